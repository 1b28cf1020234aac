using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.save.storage;

namespace Orrowin.shell;

/// <summary>
/// The login scene's start of the services, the same for the desktop, the showcase and the tests: the
/// player's preferences in the data folder, the service hub with its core and game tables, the start-up
/// packs ("main_cfg" and the current resolution's pack), then the atlas resolver that binds the delivered
/// atlases. The toast pool exists from here on.
/// </summary>
public static class GameStartUp
{
    /// <summary>The name of the scene object that carries the atlas resolver across scenes.</summary>
    public const string k_resolverObject = "SpriteAtlasResolver";

    /// <summary>Starts everything and calls <paramref name="ready"/> once the services and packs are up.</summary>
    public static void StartServices(Action ready)
    {
        GameHost host = GameHost.Current;
        if (ToastMgr.Destroyed() || host.FindFirst<ToastMgr>() == null)
        {
            ToastMgr.Create(host);
        }
        UsePreferencesOf(GameBoot.Options.DataFolder);
        // The debug options' remembered values, and in debug mode their panel on F1.
        Orrowin.debug.DebugOptions.StartUp(host);
        QoServices.StartUpServices(() =>
        {
            EnsureAtlasResolver(host);
            ready();
        });
    }

    /// <summary>
    /// Registers the persistency service on the preferences file of the data folder, before the core table
    /// boots (which takes a registered one as it is); without a folder the preferences live in memory.
    /// </summary>
    public static void UsePreferencesOf(string? dataFolder)
    {
        if (ServiceLocator.Instance.HasService<IPersistencyService>())
        {
            return;
        }
        ServiceLocator.Instance.LoadServices(new[]
        {
            new KeyValuePair<Type, IService>(typeof(IPersistencyService),
                dataFolder is { } folder ? PersistencyService.ForDataFolder(folder) : new PersistencyService(PlayerPrefs.Store)),
        });
    }

    /// <summary>The atlas resolver, once per run: it answers the engine's atlas requests from the loaded packs.</summary>
    public static void EnsureAtlasResolver(GameHost host)
    {
        if (host.FindFirst<SpriteAtlasResolver>() != null)
        {
            return;
        }
        var resolver = new SceneObject(host, k_resolverObject);
        resolver.KeepAcrossScenes();
        resolver.AddComponent<SpriteAtlasResolver>();
    }
}

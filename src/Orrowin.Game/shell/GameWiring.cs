using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.shell.audio;
using Orrowin.shell.camera;

namespace Orrowin.shell;

/// <summary>
/// Joins the foundation's hooks to the game objects that own them, all in one place: the lower layers
/// declare a hook with a harmless default, and the game sets it here when it boots. <see cref="Reset"/>
/// puts back what was there before, so each run (and each test) starts clean.
/// </summary>
public static class GameWiring
{
    /// <summary>The longest address the open-address stand-in writes to the log.</summary>
    public const int k_maxLoggedUrl = 200;

    private static Saved? s_saved;

    public static bool IsInstalled => s_saved != null;

    /// <summary>Sets every hook to its owner. Installing twice keeps the first saved defaults.</summary>
    public static void Install()
    {
        s_saved ??= Saved.Take();

        Utils.MapGridToWorld = Board.MapGridToWorld;

        Tween.MainCamera = static () => CameraManager.Camera?.SceneObject;
        Tween.CameraShakeHandler = static () => CameraManager.ShakeHandler?.SceneObject;

        FloatingText.PlayClip = PlayClipByName;
        // No live-event bar on this edition yet: event currency texts rise where they appear.
        FloatingText.EventBarWorldPosition = static () => null;

        QoUtils.OpenUrl = LogOpenUrl;
        // The desktop window is always wider than tall.
        ToastMgr.ScreenOrientation = static () => 0;

        Component_ResolutionChange.QuitGame = QuitGame;
        ObjectHooks.Install();
        GameObjectLinks.Install();
    }

    /// <summary>Puts back the hooks as they were before <see cref="Install"/>.</summary>
    public static void Reset()
    {
        s_saved?.Restore();
        s_saved = null;
        ObjectHooks.Reset();
        GameObjectLinks.Reset();
    }

    /// <summary>The login scene has started: the term update asks the application server for newer terms.</summary>
    public static void LoginSceneStarted()
    {
        if (WexaTermUpdate.PersistentDataPath.Length == 0 && GameBoot.Options.DataFolder is { Length: > 0 } folder)
        {
            WexaTermUpdate.PersistentDataPath = folder;
        }
        if (WexaTermUpdate.PersistentDataPath.Length == 0)
        {
            // Without a data folder the term file would land in the working folder; the kept terms wait for the next start.
            EngineLog.Log("[wexa] no data folder is set; the term update is skipped");
            return;
        }
        Utils.CheckWexaupdate();
    }

    /// <summary>The game's own quit: save, flush, then close the window.</summary>
    public static void QuitGame()
    {
        if (Game.Instance is { IsDestroyed: false } game)
        {
            game.AndroidQuitConfirmed();
            return;
        }
        if (GameHost.HasCurrent)
        {
            GameHost.Current.Quit();
        }
    }

    /// <summary>Plays an audio manager clip field by name at full volume, when there is an audio manager.</summary>
    private static void PlayClipByName(string name)
    {
        if (AudioManager.Instance is { } audio && audio.GetClipByVariableName(name) is { } clip)
        {
            audio.Play(clip, 1f);
        }
    }

    /// <summary>
    /// The desktop edition opens no addresses: starting a browser with an address from the data or the server
    /// would run a program with outside input. The request is logged, shortened, for the developer.
    /// </summary>
    private static void LogOpenUrl(string url)
    {
        string shown = url.Length > k_maxLoggedUrl ? url[..k_maxLoggedUrl] + "…" : url;
        EngineLog.Log("Open address (not opened on desktop): " + shown.ReplaceLineEndings(" "));
    }

    private sealed record Saved(
        Func<float, float, Vector2> MapGridToWorld,
        Func<SceneObject?> MainCamera,
        Func<SceneObject?> CameraShakeHandler,
        Action<string>? PlayClip,
        Func<Vector2?> EventBarWorldPosition,
        Action<string> OpenUrl,
        Func<int> ScreenOrientation,
        Action QuitGame)
    {
        public static Saved Take() => new(
            Utils.MapGridToWorld,
            Tween.MainCamera,
            Tween.CameraShakeHandler,
            FloatingText.PlayClip,
            FloatingText.EventBarWorldPosition,
            QoUtils.OpenUrl,
            ToastMgr.ScreenOrientation,
            Component_ResolutionChange.QuitGame);

        public void Restore()
        {
            Utils.MapGridToWorld = MapGridToWorld;
            Tween.MainCamera = MainCamera;
            Tween.CameraShakeHandler = CameraShakeHandler;
            FloatingText.PlayClip = PlayClip;
            FloatingText.EventBarWorldPosition = EventBarWorldPosition;
            QoUtils.OpenUrl = OpenUrl;
            ToastMgr.ScreenOrientation = ScreenOrientation;
            Component_ResolutionChange.QuitGame = QuitGame;
        }
    }
}

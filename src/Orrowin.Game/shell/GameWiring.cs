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
/// The shell's answers the composition root points hooks at (<see cref="GameRoot"/>): the game's quit, the
/// clips of floating texts, the addresses the desktop does not open; and the login scene's term update.
/// </summary>
public static class GameWiring
{
    /// <summary>The longest address the open-address stand-in writes to the log.</summary>
    public const int k_maxLoggedUrl = 200;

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
    public static void PlayClipByName(string name)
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
    public static void LogOpenUrl(string url)
    {
        string shown = url.Length > k_maxLoggedUrl ? url[..k_maxLoggedUrl] + "…" : url;
        EngineLog.Log("Open address (not opened on desktop): " + shown.ReplaceLineEndings(" "));
    }
}

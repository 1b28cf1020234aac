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
    /// <summary>The longest address written to the log.</summary>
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

    /// <summary>The term of the toast that tells the player an address could not be opened.</summary>
    public const string k_addressNotOpenedTerm = "Script/AddressNotOpened";

    /// <summary>
    /// Opens an address with the platform's opener when the address rule allows it (https, mailto, plain http
    /// only to this machine). A refused address, or an opener that fails, is reported and the player is told;
    /// the log shows the address without its query, so no code or token in it is written down.
    /// </summary>
    public static void OpenAddress(string url)
    {
        string shown = ShownAddress(url);
        if (!Orrowin.Engine.Platform.AddressRule.IsAllowed(url, out Uri? address, out string reason))
        {
            GuiManager.ErrorMessage("Address not opened (" + reason + "): " + shown);
            ToastMgr.Instance?.Toast(ScriptLocalization.Get(k_addressNotOpenedTerm));
            return;
        }
        if (GameHost.CurrentOrNull is not { } host)
        {
            GuiManager.ErrorMessage("Address not opened (no running game): " + shown);
            return;
        }
        try
        {
            Orrowin.Engine.Platform.PlatformServices.Of(host).Opener.Open(address!);
            EngineLog.Log("Opened address: " + shown);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or ArgumentException or IOException)
        {
            GuiManager.ErrorMessage("Address not opened (" + ex.Message + "): " + shown);
            ToastMgr.Instance?.Toast(ScriptLocalization.Get(k_addressNotOpenedTerm));
        }
    }

    /// <summary>An address as the log shows it: without query or fragment, shortened, on one line.</summary>
    internal static string ShownAddress(string? url)
    {
        string text = url ?? "";
        int cut = text.IndexOfAny(['?', '#']);
        if (cut >= 0)
        {
            text = text[..cut] + "?…";
        }
        if (text.Length > k_maxLoggedUrl)
        {
            text = text[..k_maxLoggedUrl] + "…";
        }
        return text.ReplaceLineEndings(" ");
    }

    /// <summary>Puts a text on the platform's clipboard (a memory clipboard in a run without a window).</summary>
    public static void CopyToClipboard(string text)
    {
        if (GameHost.CurrentOrNull is { } host)
        {
            Orrowin.Engine.Platform.PlatformServices.Of(host).Clipboard.SetText(text ?? "");
        }
        else
        {
            GuiManager.ErrorMessage("Nothing copied: no running game.");
        }
    }
}

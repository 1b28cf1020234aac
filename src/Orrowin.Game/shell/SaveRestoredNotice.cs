using System.Globalization;
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.save.storage.sqlite;

namespace Orrowin.shell;

/// <summary>
/// Tells the player, once, that the saved game was rebuilt from its backup at this start (instead of a
/// silent roll-back): a dialog naming the time of that backup, shown when the first board or the world map
/// has loaded. A scene change that sweeps the dialog away brings it back after the next one; closing it ends it.
/// The same dialog tells a player whose store held nothing to rebuild from and no backup: the file was kept
/// aside and the game started anew.
/// </summary>
public static class SaveRestoredNotice
{
    public const string k_headerTerm = "Script/SaveRestored_Title";
    public const string k_bodyTerm = "Script/SaveRestored_Body";
    public const string k_startedAnewTitleTerm = "Script/SaveStartedAnew_Title";
    public const string k_startedAnewBodyTerm = "Script/SaveStartedAnew_Body";

    /// <summary>The notice of one game: when its store came back from a copy, and the dialog telling it.</summary>
    private sealed class State
    {
        public DateTime? Pending;
        public bool Anew;
        public ModalDialogDefinition? Dialog;
    }

    private static State S => GameContext.Current.Get<State>();

    private static DateTime? s_pending { get => S.Pending; set => S.Pending = value; }
    private static ModalDialogDefinition? s_dialog { get => S.Dialog; set => S.Dialog = value; }

    /// <summary>The backup time still to be told (UTC), or none.</summary>
    public static DateTime? Pending => s_pending;

    /// <summary>The dialog's body for a backup taken at <paramref name="utc"/>, in the player's local time.</summary>
    public static string BodyText(DateTime utc) => string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get(k_bodyTerm), TimeText(utc));

    /// <summary>A backup's time as the player reads it: local date and minute.</summary>
    public static string TimeText(DateTime utc) =>
        DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>Shows the notice when the store was rebuilt this run and the player has not closed it yet.</summary>
    public static void ShowIfPending()
    {
        s_pending ??= QoSyncManagerSQLite.TakeRestoredNotice();
        S.Anew |= QoSyncManagerSQLite.TakeStartedAnewNotice();
        if (s_pending is not { } time && !S.Anew)
        {
            return;
        }
        if (s_dialog != null && (ReferenceEquals(PopupManager.CurrentDefinition, s_dialog) || PopupManager.ModalDialogs.Contains(s_dialog)))
        {
            return;
        }
        // Told by its button only: a dialog that a scene change destroys reports itself closed as well.
        ModalDialogDefinition dialog = s_pending is { } restored
            ? ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get(k_headerTerm), BodyText(restored),
                ScriptLocalization.Script.Button_Okay, true, null, Told)
            : ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get(k_startedAnewTitleTerm), ScriptLocalization.Get(k_startedAnewBodyTerm),
                ScriptLocalization.Script.Button_Okay, true, null, Told);
        dialog.CloseWithExternalTap = false;
        s_dialog = dialog;
        PopupManager.Show(dialog, PopupAdditionMode.ENQUEUE);
    }

    private static void Told()
    {
        s_pending = null;
        S.Anew = false;
        s_dialog = null;
    }
}

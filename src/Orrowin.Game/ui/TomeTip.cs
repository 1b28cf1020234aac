using Orrowin.foundation.framework;
using Orrowin.shell;

namespace Orrowin.ui;

/// <summary>
/// SEAM: the tutorial tips, as a recorder until the tip window is built. A tip "shown" is recorded in the
/// shown-tips list (kept in the settings store, so a tip shown once stays shown across runs) and in
/// <see cref="Shown"/>; nothing is drawn.
/// </summary>
public static class TomeTip
{
    public const string k_shownKeyPrefix = "tip_shown_";

    /// <summary>The tips shown in this run, oldest first.</summary>
    public static readonly List<string> Shown = new();

    /// <summary>Shows a game tip when tutorials are on or the tip is forced; answers whether it was shown.</summary>
    public static bool ShowGameTip(string tipId, bool force = false)
    {
        if (!Game.TutorialOn && !force)
        {
            return false;
        }
        Shown.Add(tipId);
        if (Store is { } store)
        {
            store.SetBool(k_shownKeyPrefix + tipId, true, true);
        }
        return true;
    }

    private static Orrowin.save.storage.IPersistencyService? Store =>
        ServiceLocator.Instance.HasService<Orrowin.save.storage.IPersistencyService>() ? QoServices.GetDB() : null;

    /// <summary>
    /// Shows a tip dialog; a tip with a cinematic of its id plays it first on the level's controller. Answers
    /// whether anything was shown (false for an empty id or with tutorials off).
    /// </summary>
    public static bool ShowDialog(string tipId)
    {
        if (tipId.Length == 0 || !Game.TutorialOn)
        {
            return false;
        }
        Shown.Add(tipId);
        if (Orrowin.levels.hud.CinematicsDefinitions.Get(tipId) is { CinematicsTiming: Orrowin.levels.hud.CinematicsTimingID.Before } row
            && Orrowin.levels.hud.InLevel_UIEventHandler.Current?.QoCinematicController is { } cinematics)
        {
            cinematics.TryStartCinematic(row, null);
        }
        return true;
    }

    /// <summary>Whether the tip is in the shown-tips list.</summary>
    public static bool WasShown(string tipId) => Shown.Contains(tipId) || (Store?.GetBool(k_shownKeyPrefix + tipId, false) ?? false);

    public static void ResetStatics() => Shown.Clear();
}

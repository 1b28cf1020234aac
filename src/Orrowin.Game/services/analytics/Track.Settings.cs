using Orrowin.foundation.framework;

namespace Orrowin.services.analytics;

/// <summary>The tracking reports of the player's settings, logged and kept on the game (the newest last).</summary>
public static partial class Track
{
    /// <summary>One settings report: the setting's tracking name (or the report's name) and its new state.</summary>
    public readonly record struct SettingReport(string Name, bool State);

    private sealed class SettingCaptures
    {
        public readonly List<SettingReport> Reports = new();
    }

    public const string k_tutorialSetting = "Tutorial";
    public const string k_resetTutorial = "ResetTutorial";

    /// <summary>The settings reports of this game, the newest last (at most 100 kept).</summary>
    public static IReadOnlyList<SettingReport> SettingReports => GameContext.Current.Get<SettingCaptures>().Reports;

    /// <summary>A setting was switched by the player: its tracking name and its new state.</summary>
    public static void SettingChanged(string name, bool state) => KeepSetting(name, state);

    /// <summary>The tutorial tips were switched on or off.</summary>
    public static void TutorialSettingChanged(bool state) => KeepSetting(k_tutorialSetting, state);

    /// <summary>The player reset the tutorial.</summary>
    public static void ResetTutorial() => KeepSetting(k_resetTutorial, true);

    private static void KeepSetting(string name, bool state)
    {
        foundation.logging.EngineLog.Log("[track] setting_changed " + name + " " + (state ? "on" : "off"));
        List<SettingReport> kept = GameContext.Current.Get<SettingCaptures>().Reports;
        if (kept.Count >= 100)
        {
            kept.RemoveAt(0);
        }
        kept.Add(new SettingReport(name, state));
    }
}

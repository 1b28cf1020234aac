/*
 * Handles the parts of the level panel that react to a press or to the energy balance.
 * BuildInfoButtons runs once, after Build has made the labels, because it hangs its objects on
 * them. Each press handler then reads m_currentLevelData at the moment of the press, picks a camp
 * or a level text, and passes it to Explain, which stacks a popup. The energy video follows its
 * own path: ShowVideoButtonIfShort decides whether to offer it, Update withdraws the offer, and
 * WatchEnergyVideo starts it and listens for the reward that refreshes the panel.
 */
using System.Globalization;
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.config;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.levels.worldmap;
using Orrowin.save.storage;
using Orrowin.services.ads;
using Orrowin.shell;

namespace Orrowin.levels;

// The panel's information buttons (best time or dragon power, the score, the progress reward or healed land),
// the progress reward's icon and bar, and the video that tops up energy short of the level's cost.
public sealed partial class Component_WUI_LevelInfoPanel
{
    public const string k_timeButtonName = "TimeDragonPowerButton";
    public const string k_pointsButtonName = "PointsButton";
    public const string k_progressButtonName = "RewardHealProgressButton";
    public const string k_videoButtonName = "RewardedVideoButton";

    /// <summary>
    /// Null until BuildInfoButtons runs, and still null afterwards if the label that should carry
    /// them is missing, so callers use null checks.
    /// </summary>
    public UiButton? RewardedVideoButton { get; private set; }
    public UiImage? Slot3Icon { get; private set; }
    public UiSlider? Slot3Slider { get; private set; }

    public bool RewardedVideoShowing => RewardedVideoButton is { } b && b.SceneObject.ActiveSelf;

    /// <summary>Invisible buttons over the three figures open their explanations; the video button sits by the cost.</summary>
    private void BuildInfoButtons(GameHost host)
    {
        // The three labels must exist by now, because Overlay skips a null label and would leave
        // that figure without a button.
        Overlay(host, Label_BestTime, k_timeButtonName, TimeDragonPowerClicked);
        Overlay(host, Label_HighScore, k_pointsButtonName, PointsClicked);
        Overlay(host, Label_Progress, k_progressButtonName, RewardHealProgressClicked);
        if (Label_Progress != null)
        {
            // The icon and the slider below lie over the progress label's invisible button. With
            // RaycastTarget off they don't take the presses meant for it.
            Slot3Icon = new SceneObject(host, "Slot3Icon", Label_Progress.SceneObject).AddComponent(new UiImage { RaycastTarget = false });
            Slot3Icon.SetRect(0f, 0f, 30f, 30f);
            Slot3Slider = new SceneObject(host, "Slot3Slider", Label_Progress.SceneObject).AddComponent(new UiSlider
            {
                Interactable = false,
                RaycastTarget = false,
                FillColor = Color_ProgressBarLightBlue,
                HandleColor = new Color(0, 0, 0, 0),
            });
            // The bar starts 36 in, past the 30 wide icon and a gap of 6, and is 380 - 32 - 36 =
            // 312 wide, so it ends at 348, the label's right edge.
            Slot3Slider.SetRect(36f, 26f, k_width - 32f - 36f, 6f);
        }
        if (Label_Cost != null)
        {
            RewardedVideoButton = new SceneObject(host, k_videoButtonName, Label_Cost.SceneObject).AddComponent(new UiButton
            {
                Text = "\u25B6 +\u26A1",
                Color = new Color(90, 120, 200),
                FontSize = 18f,
                CornerRadius = 8f,
            });
            // Left is 380 - 32 - 84 = 264, so the 84 wide button ends at 348, flush with the right
            // edge of the cost label.
            RewardedVideoButton.SetRect(k_width - 32f - 84f, 4f, 84f, 32f);
            RewardedVideoButton.Clicked += _ => WatchEnergyVideo();
            // Starts hidden. ShowForLevel calls ShowVideoButtonIfShort once a level is set, since
            // the cost is unknown before that.
            RewardedVideoButton.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Makes the button a child of the label and stretches it, so the press area follows the
    /// label's place and size without figures of its own.
    /// </summary>
    private void Overlay(GameHost host, UiLabel? label, string name, Action clicked)
    {
        if (label == null)
        {
            return;
        }
        UiButton button = new SceneObject(host, name, label.SceneObject).AddComponent(new UiButton { Color = new Color(0, 0, 0, 0) });
        button.SetStretch();
        button.Clicked += _ => clicked();
    }

    /// <summary>The progress reward's icon and bar: only for a level with progress rewards (not the camp, not a challenge).</summary>
    private void FillProgressSlot(LevelData row)
    {
        // UpdateLevelInfo blanks the progress text for the camp, for a challenge and for a level
        // without progress rewards. The same three cases hide the icon and bar here, so neither is
        // left without its text.
        bool show = !row.IsAHomeArea && !row.IsChallenge && row.HasProgressRewards;
        Slot3Icon?.SceneObject.SetActive(show);
        Slot3Slider?.SceneObject.SetActive(show);
        if (!show)
        {
            return;
        }
        // The wins needed depend on how many rewards were already collected. UpdateLevelInfo makes
        // the same call for its "won / needed" text, so change both together or bar and text will
        // disagree.
        int total = GlobalTuning.LevelData.WinsNeededForProgressReward(row.NumProgressRewardsCollected);
        if (Slot3Icon != null)
        {
            Slot3Icon.Sprite = Level.ProgressRewardPrefabName(row);
        }
        if (Slot3Slider != null)
        {
            // The cast to float comes before the division, or whole numbers would give 0 until the
            // last win: 2 wins of 5 gives 0.4. A total of 0 skips the division and leaves the bar
            // empty, and surplus wins stop at 1.
            Slot3Slider.Value = total > 0 ? Math.Clamp((float)row.TimesWonSinceLastReward / total, 0f, 1f) : 0f;
        }
    }

    /// <summary>The video button shows while videos are on and the energy held is short of the cost.</summary>
    private void ShowVideoButtonIfShort()
    {
        // A level shown starts the energy videos' count again once its window has passed.
        Game.Instance?.player.ResetRvChaliceCount();
        // The only place that turns the button on. The config switch is tested here and not in
        // VideoWanted, so Update doesn't look at it.
        RewardedVideoButton?.SceneObject.SetActive(ReraderIppConfig.REWARDED_VIDEO_ENABLED && VideoWanted);
    }

    /// <summary>
    /// The comparison is strict: with a cost of 3, holding 2 energy wants a video and holding 3
    /// does not. GetCost includes additionalCost, so the offer matches the cost on the label.
    /// </summary>
    private bool VideoWanted => m_currentLevelData != null && Currencies.Energy < GetCost() && QoAds.CanShowRewardedVideo;

    protected override void Update()
    {
        // Only hides. It withdraws the offer as soon as energy reaches the cost or no video can be
        // shown, and testing the button first spares the cost lookup on updates where it is
        // already off.
        if (RewardedVideoShowing && !VideoWanted)
        {
            RewardedVideoButton!.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// The video that EnergyVideoPaid was last attached to, kept so that pressing again on the same
    /// one doesn't add the handler twice.
    /// </summary>
    private SceneVideoReward? m_energyVideo;

    /// <summary>
    /// The scene's energy video (the level scene's on the in-level display, else the map's): its offer opens; a paid
    /// video tops energy up and the panel shows the new cost state.
    /// </summary>
    public void WatchEnergyVideo()
    {
        // The in-level display wins when it exists, even if its ChaliceVideo is null; the map's
        // video is used only without that display.
        SceneVideoReward? video = InLevel_UIEventHandler.Current is { } hud ? hud.ChaliceVideo : WorldMap_UIEventHandler.Current?.ChaliceVideo;
        if (video == null)
        {
            return;
        }
        // Compares by identity, since another scene brings another video object that needs its own
        // handler. A second handler on the same video would refresh the panel twice for one
        // reward.
        if (!ReferenceEquals(video, m_energyVideo))
        {
            m_energyVideo = video;
            video.Rewarded += EnergyVideoPaid;
        }
        video.WatchRewardedVideoButtonClicked();
    }

    private void EnergyVideoPaid()
    {
        // The reward arrives some time after the press, so the panel may have been destroyed or
        // have no level data by then.
        if (IsDestroyed || m_currentLevelData == null)
        {
            return;
        }
        // UpdateLevelInfo redraws the cost but leaves the video button alone, so the button is
        // decided again right after it.
        UpdateLevelInfo();
        ShowVideoButtonIfShort();
    }

    // ---- the explanations ----

    private static void Explain(string titleTerm, string body, string buttonTerm, MatchObjectDefinition? focal = null, bool rays = false) =>
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get(titleTerm), body, ScriptLocalization.Get(buttonTerm),
            true, focal, rays, null), PopupAdditionMode.STACK);

    /// <summary>The camp's dragon power, or the level's fastest win.</summary>
    public void TimeDragonPowerClicked()
    {
        if (m_currentLevelData is not { } row)
        {
            return;
        }
        if (row.IsAHomeArea)
        {
            // The two texts are joined before the replacement, so the placeholder is filled
            // whichever half holds it. A camp without HomeStats gets the "None" text instead of a
            // zero.
            string body = row.HomeStats is { } stats
                ? (ScriptLocalization.Get("Script/Dialog_LevelInfo_DragonPower_TallyA") + " " + ScriptLocalization.Get("Script/Dialog_LevelInfo_DragonPower_TallyB"))
                    .Replace("{DRAGONPOWER}", Globals.FormatWithCommas(stats.m_dragonPower), StringComparison.Ordinal)
                : ScriptLocalization.Get("Script/Dialog_LevelInfo_DragonPower_None");
            Explain("Script/TotalDragonPower", body, "Script/Button_Right");
            return;
        }
        // A negative BestTime counts as no time even on a completed level, the same test the label
        // uses for its "-". FormatTime drops fractions, so 75.9 seconds reads 1:15.
        Explain("Script/Dialog_LevelInfo_FastestTime_Title", row.EverCompleted && row.BestTime >= 0f
            ? ScriptLocalization.Get("Script/Dialog_LevelInfo_FastestTime_Tally") + " [A804FF]" + FormatTime(row.BestTime) + "[-]!"
            : ScriptLocalization.Get("Script/Dialog_LevelInfo_FastestTime_None"), "Script/Button_Okay");
    }

    /// <summary>The camp's running score, or the level's high score.</summary>
    public void PointsClicked()
    {
        if (m_currentLevelData is not { } row)
        {
            return;
        }
        if (row.IsAHomeArea)
        {
            Explain("Script/Dialog_LevelInfo_HomeScore_Title", row.HomeStats is { } stats
                ? ScriptLocalization.Get("Script/Dialog_LevelInfo_HomeScore_Tally").Replace("{HIGHSCOREPOINTS}", Globals.FormatWithCommas(stats.m_runningScore), StringComparison.Ordinal)
                : ScriptLocalization.Get("Script/Dialog_LevelInfo_HomeScore_None"), "Script/Button_Okay");
            return;
        }
        // Goes by EverCompleted and not by the score, so a completed level with a score of 0 still
        // reports 0.
        Explain("Script/Dialog_LevelInfo_Points_Title", row.EverCompleted
            ? ScriptLocalization.Get("Script/Dialog_LevelInfo_Points_Tally").Replace("{HIGHSCOREPOINTS}", Globals.FormatWithCommas(row.HighScore), StringComparison.Ordinal)
            : ScriptLocalization.Get("Script/Dialog_LevelInfo_Points_None"), "Script/Button_Okay");
    }

    /// <summary>The camp's healed land, or the wins a level still needs for its next progress reward.</summary>
    public void RewardHealProgressClicked()
    {
        if (m_currentLevelData is not { } row)
        {
            return;
        }
        if (row.IsAHomeArea)
        {
            Explain("Script/Dialog_LevelInfo_HealedLand_Title", row.HomeStats is { } stats
                ? ScriptLocalization.Get("Script/Dialog_LevelInfo_HealedLand_Tally").Replace("{TOTALHEALEDLAND}", Globals.FormatWithCommas(stats.m_healedLand), StringComparison.Ordinal)
                : ScriptLocalization.Get("Script/Dialog_LevelInfo_HealedLand_None"), "Script/Button_Okay");
            return;
        }
        // The invisible button stays over the label even when its text is blank, so a press on a
        // level without progress rewards has to end here.
        if (!row.HasProgressRewards)
        {
            return;
        }
        int needed = Level.WinsNeededForNextProgressReward(row);
        // The lookup gives null for an unknown name. The popup then has no picture and no rays,
        // and its text falls back to the prefab name.
        MatchObjectDefinition? reward = MatchObjectDefinition.Definitions.GetValueOrDefault(Level.ProgressRewardPrefabName(row));
        // Only exactly 1 takes the singular text; 0 takes the plural one.
        string body = ScriptLocalization.Get(needed == 1 ? "Script/Dialog_MultiWinReward_Body_Singular" : "Script/Dialog_MultiWinReward_Body_Plural")
            .Replace("{WINSNEEDED}", needed.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{REWARDNAME}", reward?.Name ?? Level.ProgressRewardPrefabName(row), StringComparison.Ordinal);
        Explain("Script/Dialog_MultiWinReward_Progress", body, "Script/Button_Sweet", reward, reward != null);
    }
}

using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.levels.goals;
using Orrowin.levels.worldmap;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.ui;

namespace Orrowin.levels;

/// <summary>
/// The panel that describes a level or the camp before the player enters it: name, rewards (or their lock),
/// best time, high score, the progress towards the next multi-win reward, the energy cost and the play and
/// reset buttons. The world map opens it when a location is tapped; play enters through the world map.
/// </summary>
public sealed partial class Component_WUI_LevelInfoPanel : Component
{
    public const float k_width = 380f;
    /// <summary>Tall enough for its rows, short enough to leave the map's top bars and bottom buttons uncovered.</summary>
    public const float k_height = 564f;
    public const float k_margin = 20f;
    public const int k_canvasSortOrder = 20;
    /// <summary>What the best time and high score read before the level was ever won.</summary>
    private const string k_noValue = "-";
    public static readonly Color Color_ProgressBarLightBlue = new(182, 156, 255);

    public string m_currentLevelID = "";
    public LevelData? m_currentLevelData;
    public WorldMapLocation? m_currentLocation;
    public int additionalCost;

    /// <summary>The camp object the level was opened from (0 from the world map).</summary>
    public ulong OriginID;

    public UiLabel? Label_LevelName { get; private set; }
    public UiLabel? Label_Rewards { get; private set; }
    public UiLabel? Label_BestTime { get; private set; }
    public UiLabel? Label_HighScore { get; private set; }
    public UiLabel? Label_Progress { get; private set; }
    public UiLabel? Label_Cost { get; private set; }
    public UiButton? PlayButton { get; private set; }
    public UiButton? ResetBtn { get; private set; }
    public UiButton? CloseButton { get; private set; }
    private SceneObject? m_box;

    /// <summary>How much of the screen's width, in screen pixels, the panel covers (the camera centres in what is left).</summary>
    public float CameraScreenOffsetWidth => m_box is { ActiveSelf: true } ? (k_width + 2f * k_margin) * (PlayButton?.Scale ?? 1f) : 0f;

    public bool Showing => m_box is { ActiveSelf: true };

    public static Component_WUI_LevelInfoPanel Create(GameHost host, SceneObject? parent = null)
    {
        var root = new SceneObject(host, "LevelInfoPanel", parent);
        root.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        Component_WUI_LevelInfoPanel panel = root.AddComponent<Component_WUI_LevelInfoPanel>();
        panel.Build(host, root);
        return panel;
    }

    private void Build(GameHost host, SceneObject root)
    {
        m_box = new SceneObject(host, "LevelInfoContainer", root);
        // Opaque: no part of the map shows through the panel.
        UiPanel box = m_box.AddComponent(new UiPanel { Color = new Color(30, 36, 58, 255), CornerRadius = 16f, RaycastTarget = true });
        box.AnchorMin = box.AnchorMax = new Vector2(1f, 0.5f);
        box.Pivot = new Vector2(1f, 0.5f);
        box.Position = new Vector2(-k_margin, 0f);
        box.Size = new Vector2(k_width, k_height);
        // In the tablet layout the panel keeps its shape from its height (its width follows it).
        m_box.AddComponent(new Orrowin.ui.widgets.UIAdapter { widgets = [box] });
        float y = 24f;
        Label_LevelName = Label(host, "LevelName", 30f, new Color(255, 230, 150), ref y, 44f);
        float rewardsTop = y;
        Label_Rewards = Label(host, "Rewards", 18f, Color.White, ref y, k_rewardsHeight);
        Label_Rewards.Wrap = true;
        BuildRewardSlots(host, rewardsTop);
        Label_BestTime = Label(host, "BestTime", 20f, Color.White, ref y, 34f);
        Label_HighScore = Label(host, "HighScore", 20f, Color.White, ref y, 34f);
        Label_Progress = Label(host, "Progress", 18f, Color_ProgressBarLightBlue, ref y, 34f);
        Label_Cost = Label(host, "EnergyCost", 24f, new Color(140, 230, 120), ref y, 40f);
        PlayButton = Button(host, "PlayButton", new Color(70, 170, 90), k_height - 140f);
        PlayButton.Clicked += _ => PlayLevelButtonClicked();
        ResetBtn = Button(host, "ResetBtn", new Color(190, 90, 70), k_height - 80f);
        ResetBtn.Text = ScriptLocalization.Get("Script/Button_Reset");
        ResetBtn.Clicked += _ => ResetLevelSaveFile();
        BuildInfoButtons(host);
        CloseButton = new SceneObject(host, "CloseButton", m_box).AddComponent(new UiButton { Text = "X", Color = new Color(90, 90, 110), FontSize = 22f });
        CloseButton.SetRect(k_width - 52f, 12f, 40f, 40f);
        CloseButton.Clicked += _ => Hide();
        m_box.AddComponent(new Component_WUI_CloseOnBackKey { OnBack = Hide });
        m_box.SetActive(false);
    }

    private UiLabel Label(GameHost host, string name, float size, Color color, ref float y, float height)
    {
        UiLabel label = new SceneObject(host, name, m_box).AddComponent(new UiLabel { FontSize = size, Color = color });
        label.SetRect(16f, y, k_width - 32f, height);
        y += height + 6f;
        return label;
    }

    private UiButton Button(GameHost host, string name, Color color, float y)
    {
        UiButton button = new SceneObject(host, name, m_box).AddComponent(new UiButton { Color = color, FontSize = 24f, CornerRadius = 10f });
        button.SetRect(40f, y, k_width - 80f, 50f);
        return button;
    }

    // ---- showing ----------------------------------------------------------------------------------

    public bool IsShowingFor(string levelId) => Showing && m_currentLevelID == levelId;

    public string? GetCurrentLevelID() => Showing ? m_currentLevelID : null;

    public void ShowForLevel(string levelId, int extraCost)
    {
        m_currentLevelID = levelId;
        additionalCost = extraCost;
        m_currentLocation = Game.InLevelOrHome ? null : WorldMapManager.Exists ? WorldMapManager.Instance!.GetLocationForLevelID(levelId) : null;
        m_currentLevelData = LevelDataManager.LevelData.GetValueOrDefault(levelId);
        UpdateLevelInfo();
        m_box?.SetActive(true);
        ShowVideoButtonIfShort();
    }

    public void Hide() => m_box?.SetActive(false);

    /// <summary>
    /// The energy cost shown: the level's cost, with a save 0 below 1 or cost + times left unfinished, plus the
    /// caller's extra, capped at the energy cap; the same figure the entry charges.
    /// </summary>
    public int GetCost() => m_currentLevelData == null ? 0
        : WorldMapManager.GetEnergyCost(m_currentLevelData, additionalCost, WorldMapManager.LevelSaveFileExists(m_currentLevelID));

    public void UpdateLevelInfo()
    {
        if (m_currentLevelData is not { } row || Label_LevelName == null)
        {
            return;
        }
        bool camp = row.IsAHomeArea;
        Label_LevelName.Text = m_currentLocation?.GetLevelName() ?? ScriptLocalization.Get(row.m_locKey_nameOnMapOverride.Length > 0 ? row.m_locKey_nameOnMapOverride : row.m_locKey_levelBanner)
            .Replace(LevelData.k_NUMBER_SIGN, row.LevelChainNumber, StringComparison.Ordinal);
        FillRewardSlots(row);
        SetRewardsLayout(false);
        if (camp)
        {
            Label_Rewards!.Text = ScriptLocalization.Get("Script/LevelInfo_BestDragons") + "   " + ScriptLocalization.LabelValue(ScriptLocalization.Get("Script/TotalDragonPower"), Globals.FormatWithCommas(row.HomeStats?.m_dragonPower ?? 0));
            Label_BestTime!.Text = "";
            Label_HighScore!.Text = ScriptLocalization.LabelValue(ScriptLocalization.Get("Script/Dialog_LevelInfo_HomeScore_Title"), Globals.FormatWithCommas(row.HomeStats?.m_runningScore ?? 0));
        }
        else
        {
            Label_Rewards!.Text = !WorldMapManager.UnlockedRewardsYet
                ? ScriptLocalization.Get("Script/ToUnlockRewards")
                : ScriptLocalization.Get("Script/LevelInfo_Rewards");
            Label_BestTime!.Text = ScriptLocalization.LabelValue(ScriptLocalization.Get("Script/Dialog_LevelInfo_FastestTime_Title"),
                row.EverCompleted && row.BestTime >= 0f ? FormatTime(row.BestTime) : k_noValue);
            Label_HighScore!.Text = ScriptLocalization.LabelValue(ScriptLocalization.Get("Script/Dialog_LevelInfo_Points_Title"), row.EverCompleted ? Globals.FormatWithCommas(row.HighScore) : k_noValue);
        }
        Label_Progress!.Text = !camp && row.HasProgressRewards
            ? ScriptLocalization.Get("Script/Level_Wins").Replace("{0}", row.TimesWonSinceLastReward.ToString(CultureInfo.InvariantCulture) + " / "
                + GlobalTuning.LevelData.WinsNeededForProgressReward(row.NumProgressRewardsCollected).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            : "";
        FillProgressSlot(row);
        bool saved = WorldMapManager.LevelSaveFileExists(m_currentLevelID);
        ResetBtn!.SceneObject.SetActive(saved && !m_currentLevelID.StartsWith(Globals.k_homeLevelID, StringComparison.Ordinal));
        PlayButton!.Text = ScriptLocalization.Get(saved ? "Script/Level_Continue" : row.EverCompleted ? "Script/Level_PlayAgain" : "Script/Level_Play");
        if (row.IsChallenge)
        {
            // The challenge block takes the place of the standard parts.
            SetRewardsLayout(true);
            PlayButton.Text = ScriptLocalization.Get("Script/Challenge_PlayChallenge");
            FillChallengeBlock(row);
            Label_BestTime.Text = "";
            Label_HighScore.Text = "";
            Label_Progress.Text = "";
        }
        int cost = GetCost();
        Label_Cost!.Text = cost < 1 ? "" : "\u26A1 " + cost.ToString(CultureInfo.InvariantCulture);
    }

    public const float k_rewardsHeight = 24f + k_slotSize + 22f + k_chestRowHeight;

    /// <summary>The challenge block fills the rewards area with its rows; the standard parts give it to the slots.</summary>
    private void SetRewardsLayout(bool challenge)
    {
        if (challenge)
        {
            ClearSlots();
            VictoryChestRow?.SetActive(false);
        }
        Label_Rewards?.SetRect(16f, challenge ? 74f + 24f + k_slotSize + 22f : 74f, k_width - 32f, challenge ? k_chestRowHeight : 22f);
    }

    public static string FormatTime(float seconds)
    {
        int s = Math.Max(0, (int)seconds);
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    // ---- buttons ----------------------------------------------------------------------------------

    public void PlayLevelButtonClicked()
    {
        if (m_currentLevelID.Length == 0)
        {
            GuiManager.ErrorMessage("Trying to enter level when LevelInfoPanel's current level ID is set to an empty string.");
            return;
        }
        if (WorldMapManager.TryEnterLevelAndChargeProperEnergyCost(m_currentLevelID, true, null, m_currentLocation, OriginID, additionalCost))
        {
            Hide();
        }
        else
        {
            UpdateLevelInfo();
        }
    }

    /// <summary>Asks first; then 1 energy drops the level's save and its goals, and the panel shows the fresh level.</summary>
    public void ResetLevelSaveFile()
    {
        string levelId = m_currentLevelID;
        PopupManager.Show(ModalGeneric2ButtonDefinition.Presets.Destructive2Button(ScriptLocalization.Get("Script/Dialog_ResetLevel_Title"),
            ScriptLocalization.Get("Script/WorldResetStage"), ScriptLocalization.Get("Script/Button_Reset"), true, () => ConfirmReset(levelId)), PopupAdditionMode.STACK);
    }

    public void ConfirmReset(string levelId)
    {
        if (!Currencies.CanAfford(CurrencyID.Energy, 1))
        {
            WorldMapManager.ShowNotEnoughEnergyDialog(1);
            return;
        }
        Currencies.Charge(CurrencyID.Energy, 1, EnumEconSpendType.PLAY_LEVEL);
        QoSaveLoad.ClearLevelData(levelId);
        if (LevelDataManager.LevelData.TryGetValue(levelId, out LevelData? row))
        {
            row.TimesExitedWithoutEnd = 0;
            GoalManager.ResetLevelGoals(row);
        }
        m_currentLocation?.HideInProgressText();
        if (m_currentLevelID == levelId)
        {
            UpdateLevelInfo();
        }
    }
}

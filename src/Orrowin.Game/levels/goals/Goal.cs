using Orrowin.board;
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.save.records;

namespace Orrowin.levels.goals;

public enum GoalChainID
{
    NONE = -1,
    A = 0,
    B = 1,
    C = 2,
}

/// <summary>
/// One task of an area from the goal sheet: make, match or own so many objects, heal land, reach a score or a
/// dragon power. Filed into its area as a star goal, a quest of a chain, a fog area's goal or an unlock goal.
/// </summary>
public sealed partial class Goal
{
    public GameActionTypeID GoalType;
    public GoalChainID ChainID = GoalChainID.NONE;
    public int ChainQuestNumber;
    public string LocalID = "";
    public string LevelID = "";
    public string m_locKey_text = "";
    public string m_locKey_helpText = "";
    public string PrefabName = "";
    public CategoryID TargetCategory = CategoryID.NONE;
    public string IconPrefabName = "";
    public FogGroupID FogGroup = FogGroupID.NONE;
    public int TimesToComplete = 1;
    public int TimesDoneSoFar;
    public bool m_completed;
    public bool EverViewed;
    public string m_countLabelText = "";
    public int SkipCostGems = -1;
    public int OverrideStarRewardIndex = -1;
    public bool isPremiumAdd;
    public int PremiumID;
    public int CostResource = -1, CostScore = -1, CostPremium = -1;
    public bool PlusCompleted;

    public Goal(string levelId, string localId, GameActionTypeID type, GoalChainID chain, FogGroupID fogGroup, string textKey, string helpKey,
        string targetPrefab, CategoryID targetCategory, string iconPrefab, int count, int overrideStarIndex, int skipCost)
    {
        LevelID = levelId;
        LocalID = localId;
        GoalType = type;
        ChainID = chain;
        FogGroup = fogGroup;
        m_locKey_text = textKey;
        m_locKey_helpText = helpKey;
        PrefabName = targetPrefab;
        TargetCategory = targetCategory;
        IconPrefabName = iconPrefab;
        OverrideStarRewardIndex = overrideStarIndex;
        SkipCostGems = skipCost;
        if (count > 0)
        {
            TimesToComplete = count;
            UpdateCountText();
        }
        if (LevelDataManager.LevelData.TryGetValue(levelId, out LevelData? data))
        {
            data.TryVerifyUniqueLocalID_AndAddToGoalIDMap(this);
            AddGoalToLevelData(data);
            if (type == GameActionTypeID.DragonPowerPlus)
            {
                data.plusMapGoals.Add(this);
            }
        }
    }

    public bool Complete => m_completed;

    /// <summary>The goal's text with the target's names and the count put in; empty without a text key.</summary>
    public string Text
    {
        get
        {
            if (m_locKey_text.Length == 0)
            {
                return "";
            }
            // Shown every frame by the fog indicators: made again only when the language's text or the count changes.
            string template = ScriptLocalization.Get(m_locKey_text);
            string language = LanguageManager.CurrentLangaugeCode;
            if (!ReferenceEquals(template, m_textTemplate) || !ReferenceEquals(language, m_textLanguage) || m_textCount != TimesToComplete)
            {
                m_text = DoSubstitutions(template);
                m_textTemplate = template;
                m_textLanguage = language;
                m_textCount = TimesToComplete;
            }
            return m_text;
        }
    }

    private string m_text = "";
    private string? m_textTemplate;
    private string? m_textLanguage;
    private int m_textCount;

    public string HelpText => m_locKey_helpText.Length == 0 ? "" : DoSubstitutions(ScriptLocalization.Get(m_locKey_helpText));

    /// <summary>"{NAME}" (only for a target template) and "{PLURAL}" from the target's or else the icon's definition, then "{#}" the count.</summary>
    public string DoSubstitutions(string text)
    {
        MatchObjectDefinition? def = MatchObjectDefinition.Definitions.TryGetValue(PrefabName, out MatchObjectDefinition? target) ? target
            : MatchObjectDefinition.Definitions.TryGetValue(IconPrefabName, out MatchObjectDefinition? icon) ? icon : null;
        if (def != null)
        {
            if (PrefabName.Length > 0)
            {
                text = text.Replace("{NAME}", def.Name, StringComparison.Ordinal);
            }
            if (text.Contains("{PLURAL}", StringComparison.Ordinal))
            {
                string plural = def.NamePlural;
                if (plural.Length == 0)
                {
                    Orrowin.foundation.logging.EngineLog.Error("[" + LevelID + ":" + LocalID + "]" + text + " - " + def.PrefabName + " 找不到复数形式");
                }
                text = text.Replace("{PLURAL}", plural, StringComparison.Ordinal);
            }
        }
        return text.Replace("{#}", TimesToComplete.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }
    public bool IsFogGoal => FogGroup != FogGroupID.NONE;
    public string CountLabelText => m_countLabelText;

    /// <summary>Files the goal by its role: unlock goal, fog goal, quest of a chain (camps and events) or star goal.</summary>
    private void AddGoalToLevelData(LevelData data)
    {
        if (GoalType == GameActionTypeID.UnlockLevel)
        {
            data.UnlockLevelGoals[LocalID] = this;
        }
        else if (IsFogGoal)
        {
            if (data.FogGoals.ContainsKey(FogGroup))
            {
                // One goal a fog area: a second row for the group is a slip in the sheet, kept out rather than ending the reading.
                GuiManager.ErrorMessage("填表错误: 关卡[" + LevelID + "]的迷雾区域 " + FogGroup + " 已有任务, 忽略 " + this);
                return;
            }
            data.FogGoals.Add(FogGroup, this);
        }
        else if (data.IsAHomeArea || data.IsEventLevel)
        {
            if (ChainID == GoalChainID.NONE)
            {
                GuiManager.ErrorMessage("Home Levels require that the normal goals have a Chain ID set.");
                return;
            }
            data.AddChainGoal(this);
            LevelDataManager.TotalHomeStarsPossible++;
        }
        else if (ChainID != GoalChainID.NONE)
        {
            GuiManager.ErrorMessage("Normal Levels aren't supposed to have goals with Chain IDs set! They are only supposed to have a max of 3 goals!");
        }
        else
        {
            data.ActiveStarGoals.Add(this);
            LevelDataManager.TotalLevelStarsPossible++;
        }
    }

    public void SatisfyOnce()
    {
        TimesDoneSoFar++;
        if (TimesDoneSoFar <= TimesToComplete)
        {
            UpdateCountText();
        }
        TryComplete();
        RaiseProgressedUnlessComplete();
    }

    private void RaiseProgressedUnlessComplete()
    {
        if (!m_completed)
        {
            L.Progressed?.Invoke(this);
        }
    }

    /// <summary>Sets the count to the current total of what the goal counts; it may fall until the goal completes.</summary>
    public void SetSatisfactionCount(int n)
    {
        if (n < TimesDoneSoFar)
        {
            TimesDoneSoFar = n;
            UpdateCountText();
        }
        else if (n > TimesDoneSoFar)
        {
            TimesDoneSoFar = Math.Min(n, TimesToComplete);
            UpdateCountText();
            TryComplete();
            RaiseProgressedUnlessComplete();
        }
    }

    public void TryComplete()
    {
        if (m_completed)
        {
            return;
        }
        if (TimesDoneSoFar >= TimesToComplete)
        {
            m_completed = true;
            if (shell.Game.Instance?.CurrentLevel?.Data.ActiveStarGoals.Contains(this) == true)
            {
                Orrowin.services.analytics.QoAnalyticsHelper.SendEventQuestEvent(LocalID);
            }
            L.Completed?.Invoke(this);
            ReportHomeStars();
        }
    }

    public const string k_rewardImpactParticles = "ParticleRoot_EarthImpact";

    /// <summary>The goal names one of the fallen stars as its own reward.</summary>
    public bool HasOverrideStar => OverrideStarRewardIndex >= 0 && OverrideStarRewardIndex < PrefabDB.kPrefabNames_FallenStars.Length;

    /// <summary>The goal's fallen star when it names one, else the current level's goal reward; none without either.</summary>
    public string? GetNormalRewardPrefab() => HasOverrideStar
        ? PrefabDB.kPrefabNames_FallenStars[OverrideStarRewardIndex]
        : shell.Game.Instance?.CurrentLevel?.Data.GoalRewardPrefab;

    /// <summary>
    /// The reward of a completed star goal lands in a free cell near the middle of the screen (in a loot orb
    /// when the board is full) with an impact, a shake of the camera and its sound; none without a reward.
    /// Where the level's reward is a fallen star, a purple star may fall in its place; a goal's own reward
    /// that is no fallen star still drops beside the purple star.
    /// </summary>
    public objects.DrawnObject? DropReward()
    {
        if (!Board.Exists)
        {
            return null;
        }
        System.Numerics.Vector3 center = shell.camera.CameraManager.Instance?.ScreenCenterWorldCoords ?? new System.Numerics.Vector3(Board.Instance!.BoundsRect.Center, 0f);
        System.Numerics.Vector2 at = new(center.X, center.Y);
        objects.DrawnObject? purple = null;
        if (IsNormalFallenStar(shell.Game.Instance?.CurrentLevel?.Data.GoalRewardPrefab) && MatchObjectDefinition.Definitions.ContainsKey(PrefabDB.kPrefabName_PurpleStar)
            && PurpleStarManager.CanCreatePurpleStar())
        {
            purple = Land(PrefabDB.kPrefabName_PurpleStar, at, objects.CreateReason.Default);
        }
        if (GetNormalRewardPrefab() is not { Length: > 0 } prefab || (purple != null && IsNormalFallenStar(prefab)))
        {
            return purple;
        }
        return Land(prefab, at, objects.CreateReason.FromGoal) ?? purple;
    }

    private static bool IsNormalFallenStar(string? prefab) =>
        prefab != null && MatchObjectDefinition.Definitions.TryGetValue(prefab, out MatchObjectDefinition? def) && def.HasCategory(CategoryID.NormalFallenStars);

    private static objects.DrawnObject? Land(string prefab, System.Numerics.Vector2 at, objects.CreateReason reason)
    {
        objects.DrawnObject? landed = objects.DrawnObject.CreateInFreeCell(prefab, at, true, reason, particleTemplate: k_rewardImpactParticles);
        if (landed == null)
        {
            return null;
        }
        Tween.ShakeCamera();
        hud.HudSound.Play("SFX_StarImpact");
        return landed;
    }

    /// <summary>Completes the goal at once (paid skip, or land healing that leaves nothing to count).</summary>
    public void Skip()
    {
        TimesDoneSoFar = TimesToComplete;
        UpdateCountText();
        TryComplete();
    }

    public void ForceComplete() => m_completed = true;

    /// <summary>
    /// A goal the developer tools completed: when it is a star goal of the current level, the heads-up display
    /// completes it (after its feedback delay), the alarm-clock offers are told and the camp's star count reported.
    /// </summary>
    public void Debug_TryCompleteGoalInUI()
    {
        if (shell.Game.Instance?.CurrentLevel?.Data.ActiveStarGoals.Contains(this) != true)
        {
            return;
        }
        L.Completed?.Invoke(this);
        ReportHomeStars();
    }

    /// <summary>In a home area the camp's star count (its goals completed in all chains) goes to the game statistics.</summary>
    private static void ReportHomeStars()
    {
        if (shell.Game.InAHomeArea && shell.Game.Instance?.CurrentLevel?.Data is { } data && QoServices.isReady)
        {
            QoServices.GetGameStatsService().Update(GameStatsService.k_homeTotalStar, data.GoalsCompleteInAllChains);
        }
    }

    public void Reset()
    {
        m_completed = false;
        EverViewed = false;
        TimesDoneSoFar = 0;
        UpdateCountText();
    }

    public void UpdateCountText() => m_countLabelText = TimesDoneSoFar + " / " + TimesToComplete;

    /// <summary>Who listens to the goals of one game.</summary>
    private sealed class Listeners
    {
        public Action<Goal>? Completed;
        public Action<Goal>? Progressed;
    }

    private static Listeners L => GameContext.Current.Get<Listeners>();

    /// <summary>Raised when a goal completes (the heads-up display and the win listen).</summary>
    public static event Action<Goal>? Completed
    {
        add => L.Completed += value;
        remove => L.Completed -= value;
    }

    /// <summary>Raised when a goal advanced without completing (the heads-up display plays its progress feedback).</summary>
    public static event Action<Goal>? Progressed
    {
        add => L.Progressed += value;
        remove => L.Progressed -= value;
    }

    public SaveData_Goal GetSaveDataObject()
    {
        SaveData_Goal record = Orrowin.save.records.IResetInstance<SaveData_Goal>.Get();
        record.m_localID = LocalID;
        record.m_timesDoneSoFar = TimesDoneSoFar;
        record.m_completed = m_completed;
        record.m_everViewed = EverViewed;
        record.m_Resource = CostResource;
        record.m_Score = CostScore;
        record.m_skipCost = CostPremium;
        record.m_PlusCompleted = PlusCompleted;
        return record;
    }

    public void InitFromSaveData(SaveData_Goal record)
    {
        TimesDoneSoFar = record.m_timesDoneSoFar;
        m_completed = record.m_completed;
        EverViewed = record.m_everViewed;
        if (record.m_skipCost >= 0)
        {
            CostPremium = record.m_skipCost;
        }
        if (record.m_Resource >= 0)
        {
            CostResource = record.m_Resource;
        }
        if (record.m_Score >= 0)
        {
            CostScore = record.m_Score;
        }
        PlusCompleted = record.m_PlusCompleted;
        if (TimesToComplete > 0)
        {
            UpdateCountText();
        }
    }

    public override string ToString() => "任务: 类型=[" + GoalType + "] 说明=[" + Text + "] 所在地图=[" + LevelID + "] GoalId=[" + LocalID + "]";
}

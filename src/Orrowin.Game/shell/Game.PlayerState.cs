namespace Orrowin.shell;

/// <summary>The object info bar's data kept by the game (its status is saved in the player record).</summary>
/// <summary>Which form of the object info bar shows, kept with the player data; the full bar for a new player.</summary>
public sealed class ObjectInfoData
{
    public enum ObjectBarStatus
    {
        Hidden = 0,
        Full = 1,
        Function = 2,
        Third = 3,
    }

    public string Guid = "";

    public ObjectBarStatus Status = ObjectBarStatus.Full;
}

/// <summary>The player-wide values of the game object that the player record saves and restores.</summary>
public sealed partial class Game
{
    /// <summary>Loot orbs show their label and their info (saved in the player record with number and colour).</summary>
    public static bool ShowOrbLabel { get => S.ShowOrbLabel; set => S.ShowOrbLabel = value; }
    public static bool ShowOrbInfo { get => S.ShowOrbInfo; set => S.ShowOrbInfo = value; }

    /// <summary>The bubble options: crack all bubbles of a chain, or single bubbles.</summary>
    public static bool CrackAll { get => S.CrackAll; set => S.CrackAll = value; }
    public static bool CrackSingle { get => S.CrackSingle; set => S.CrackSingle = value; }

    /// <summary>Farm effects are shown.</summary>
    public static bool FarmEffect { get => S.FarmEffect; set => S.FarmEffect = value; }

    public bool ShowingObjectInfoBar;
    public ObjectInfoData oInfoBarData = new();
    public bool ScrollLock_SavedState;
    public bool hasRecivedJapenPreregist;
    /// <summary>The player's head icon (an image name); none until one is chosen, which shows <see cref="DefaultHeadIcon"/>.</summary>
    public string? headIcon;

    public const string DefaultHeadIcon = "Grass";
    public bool ConvertedRewardKey;
    public List<string> FixedRewardKeyIDs = new();
    public ulong cloudDBReadTime;
    public ulong cloudDBWriteTime;
    public bool NotificationPermissionPromptShown_1;
    public bool NotificationPermissionPromptShown_2;

    /// <summary>The camp's daily quest, made from the player record at load (a fresh one without).</summary>
    public Orrowin.liveops.DailyQuestManager? m_dailyQuestManager;
}

/// <summary>The settings the settings record saves besides the game's own switches.</summary>
public sealed partial class Game
{
    public static bool OverlayMergeEnabled { get => S.OverlayMergeEnabled; set => S.OverlayMergeEnabled = value; }
    public static bool OverlayTipsSeen { get => S.OverlayTipsSeen; set => S.OverlayTipsSeen = value; }
    public static bool Event_Dupe_Disabled { get => S.EventDupeDisabled; set => S.EventDupeDisabled = value; }
    public static bool HideOrbTutorialSeen { get => S.HideOrbTutorialSeen; set => S.HideOrbTutorialSeen = value; }
    public static bool EnableExtraBar { get => S.EnableExtraBar; set => S.EnableExtraBar = value; }
    public static bool DragonBookAutoOpen { get => S.DragonBookAutoOpen; set => S.DragonBookAutoOpen = value; }
    public static ushort PreferBarId { get => S.PreferBarId; set => S.PreferBarId = value; }
    public static bool BlackHoleTipsSeen { get => S.BlackHoleTipsSeen; set => S.BlackHoleTipsSeen = value; }
    public static bool LongTouchIndicatorEnabled { get => S.LongTouchIndicatorEnabled; set => S.LongTouchIndicatorEnabled = value; }
    public static bool LongTouchTipsSeen { get => S.LongTouchTipsSeen; set => S.LongTouchTipsSeen = value; }

    /// <summary>The player's ads-personalization choice (the settings dialog); not stored, it goes out as the channel's event.</summary>
    public static bool AdsPersonalization { get => S.AdsPersonalization; set => S.AdsPersonalization = value; }

    /// <summary>The player's rewarded-video counters; a new, empty one whenever the player record is applied.</summary>
    public Orrowin.services.QoPlayer player = new();
}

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
    public static bool ShowOrbLabel = true;
    public static bool ShowOrbInfo = true;

    /// <summary>The bubble options: crack all bubbles of a chain, or single bubbles.</summary>
    public static bool CrackAll;
    public static bool CrackSingle;

    /// <summary>Farm effects are shown.</summary>
    public static bool FarmEffect = true;

    public bool ShowingObjectInfoBar;
    public ObjectInfoData oInfoBarData = new();
    public bool ScrollLock_SavedState;
    public bool hasRecivedJapenPreregist;
    public string? headIcon;
    public bool ConvertedRewardKey;
    public List<string> FixedRewardKeyIDs = new();
    public ulong cloudDBReadTime;
    public ulong cloudDBWriteTime;
    public bool NotificationPermissionPromptShown_1;
    public bool NotificationPermissionPromptShown_2;

    /// <summary>The camp's daily quest, made from the player record at load (a fresh one without).</summary>
    public Orrowin.liveops.DailyQuestManager? m_dailyQuestManager;

    private static void ResetPlayerStateStatics()
    {
        ShowOrbLabel = true;
        ShowOrbInfo = true;
        CrackAll = false;
        CrackSingle = false;
        FarmEffect = true;
        ResetSettingsStatics();
    }
}

/// <summary>The settings the settings record saves besides the game's own switches.</summary>
public sealed partial class Game
{
    public static bool OverlayMergeEnabled;
    public static bool OverlayTipsSeen;
    public static bool Event_Dupe_Disabled;
    public static bool HideOrbTutorialSeen;
    public static bool EnableExtraBar;
    public static bool DragonBookAutoOpen;
    public static ushort PreferBarId;
    public static bool BlackHoleTipsSeen;
    public static bool LongTouchIndicatorEnabled;
    public static bool LongTouchTipsSeen;

    /// <summary>The player's rewarded-video counters; a new, empty one whenever the player record is applied.</summary>
    public Orrowin.services.QoPlayer player = new();

    private static void ResetSettingsStatics()
    {
        OverlayMergeEnabled = false;
        OverlayTipsSeen = false;
        Event_Dupe_Disabled = false;
        HideOrbTutorialSeen = false;
        EnableExtraBar = false;
        DragonBookAutoOpen = false;
        PreferBarId = 0;
        BlackHoleTipsSeen = false;
        LongTouchIndicatorEnabled = false;
        LongTouchTipsSeen = false;
    }
}

using Orrowin.foundation.framework;

namespace Orrowin.shell;

/// <summary>The build settings record "GlobalDefine"; the values are set per build, only these defaults are fixed.</summary>
public sealed class GlobalDefine
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public GlobalDefine Current = new();
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    /// <summary>
    /// Per premium land (land 1 first): the tiles it opens, shown in its description, and its discount percent,
    /// shown on its offer.
    /// </summary>
    public List<(int, int)> LandInfo { get; init; } = new() { (40, 50), (60, 40), (60, 40), (80, 30), (80, 30), (100, 25), (100, 25), (120, 20), (120, 20) };
    public bool insertAdsIndicator { get; init; }
    public string DoubleTipsLevelName { get; init; } = "Level_Start_4";
    public bool enabled { get; init; }
    public bool initalEventEnabeld { get; init; } = true;
    public string eventFileName { get; init; } = "";
    public bool activityDev { get; init; }
    public bool LoadLocalEvent { get; init; }
    public long initalEventDuration { get; set; } = 172800;
    public ulong firestoreInterval { get; init; } = 3600;
    public List<string> validEventLevel { get; init; } = new();
    public string channelVersion { get; init; } = "";
    public string icon { get; init; } = "";
    public int hardVersionCode { get; init; }

    public void ResetEventDuration() => initalEventDuration = 172800;

    /// <summary>The desktop build's record: live events on, the novice event on for its two days, the premium lands' offers.</summary>
    public static GlobalDefine Desktop() => new()
    {
        enabled = true,
        initalEventEnabeld = true,
        initalEventDuration = 172800,
        // The premium lands 1 to 4: the number their description names and the discount their panel shows.
        LandInfo = [(20, 50), (30, 40), (40, 30), (50, 25)],
    };

    /// <summary>The record of this build; the boot sets it from the game's settings.</summary>
    public static GlobalDefine Current { get => F.Current; set => F.Current = value; }
}

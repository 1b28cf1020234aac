using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;

namespace Orrowin.services;

/// <summary>
/// The player's rewarded-video counters and the alternative dialog switch, kept on the game object and saved
/// in the settings record. Each count has its window: the window starts with the first video of a count, and
/// the count starts again once the window's minutes have passed. The counts are only kept; nothing limits the
/// videos by them.
/// </summary>
public sealed class QoPlayer
{
    /// <summary>The clock the cool-downs are measured on.</summary>
    public static Func<DateTime> UtcNow { get => s_utcNowHook.Value; set => s_utcNowHook.Value = value; }
    private static readonly Hook<Func<DateTime>> s_utcNowHook = new("QoPlayer.UtcNow");

    public const int k_defaultChaliceCooldownMinutes = -1;
    public const int k_defaultDragonSleepCooldownMinutes = 1440;

    public int rvChaliceWatchCount;
    public long rvChaliceWatchTime;
    public int rvDragonSleepWatchCount;
    public long rvDragonSleepWatchTime;
    public bool isLurioEnabled;

    private static int ChaliceCooldown => Minutes(static () => ReraderIppConfig.RV_CHALICE_COOLDOWN, k_defaultChaliceCooldownMinutes);

    private static int DragonSleepCooldown => Minutes(static () => ReraderIppConfig.RV_DRAGON_SLEEP_COOLDOWN, k_defaultDragonSleepCooldownMinutes);

    /// <summary>Counts an energy video watched: a passed window clears the count first; the first of a count starts the window.</summary>
    public void IncrementRvChaliceCount() => Increment(ref rvChaliceWatchCount, ref rvChaliceWatchTime, ChaliceCooldown);

    /// <summary>Counts a dragon-sleep wake-up video watched, in its own window.</summary>
    public void IncrementRvDragonSleepCount() => Increment(ref rvDragonSleepWatchCount, ref rvDragonSleepWatchTime, DragonSleepCooldown);

    /// <summary>Clears the energy-video count once its window has passed.</summary>
    public void ResetRvChaliceCount()
    {
        if (IsTimerExpired(rvChaliceWatchTime, ChaliceCooldown))
        {
            rvChaliceWatchCount = 0;
        }
    }

    /// <summary>Clears the dragon-sleep video count once its window has passed.</summary>
    public void ResetRvDragonSleepCount()
    {
        if (IsTimerExpired(rvDragonSleepWatchTime, DragonSleepCooldown))
        {
            rvDragonSleepWatchCount = 0;
        }
    }

    /// <summary>Clears the energy-video count at once, whatever its window.</summary>
    public void ForceResetChaliceCount() => rvChaliceWatchCount = 0;

    /// <summary>
    /// Whether now (UTC) is at or after the window's start (a file time; 0 is never) plus the minutes. A stored
    /// start that is no date is reported and counts as passed, so its count starts again.
    /// </summary>
    public static bool IsTimerExpired(long startFileTime, int minutes)
    {
        try
        {
            return UtcNow() >= DateTime.FromFileTimeUtc(startFileTime).AddMinutes(minutes);
        }
        catch (ArgumentOutOfRangeException e)
        {
            GuiManager.ErrorMessage("The rewarded-video time " + startFileTime + " is no date; its count starts again. " + e.Message);
            return true;
        }
    }

    private static void Increment(ref int count, ref long windowStart, int minutes)
    {
        if (IsTimerExpired(windowStart, minutes))
        {
            count = 0;
        }
        if (count == 0)
        {
            windowStart = UtcNow().ToFileTimeUtc();
        }
        count++;
    }

    private static int Minutes(Func<int> read, int fallback)
    {
        try
        {
            return read();
        }
        catch (QoException)
        {
            return fallback;
        }
    }
}

using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;

namespace Orrowin.services;

/// <summary>
/// The player's rewarded-video counters and the alternative dialog switch, kept on the game object and saved
/// in the settings record. SEAM: the rewarded videos count through it once they are built.
/// </summary>
public sealed class QoPlayer
{
    /// <summary>The clock the cool-downs are measured on.</summary>
    public static Func<DateTime> UtcNow { get => Hook.Installed(field, "QoPlayer.UtcNow"); set; }

    public int rvChaliceWatchCount;
    public long rvChaliceWatchTime;
    public int rvDragonSleepWatchCount;
    public long rvDragonSleepWatchTime;
    public bool isLurioEnabled;

    public static void ResetStaticFields() => UtcNow = static () => DateTime.UtcNow;

    /// <summary>Counts an energy video watched; the first of a count starts its cool-down.</summary>
    public void IncrementRvChaliceCount()
    {
        if (rvChaliceWatchCount == 0)
        {
            rvChaliceWatchTime = UtcNow().ToFileTimeUtc();
        }
        rvChaliceWatchCount++;
    }

    /// <summary>Counts a dragon woken by video: a window that has passed starts again, its first video starts it.</summary>
    public void IncrementRvDragonSleepCount()
    {
        ResetRvDragonSleepCount();
        if (rvDragonSleepWatchCount == 0)
        {
            rvDragonSleepWatchTime = UtcNow().ToFileTimeUtc();
        }
        rvDragonSleepWatchCount++;
    }

    /// <summary>Clears the energy-video count once its cool-down since the first video has passed.</summary>
    public void ResetRvChaliceCount()
    {
        if (CoolDownPassed(rvChaliceWatchTime, Minutes(static () => ReraderIppConfig.RV_CHALICE_COOLDOWN, -1)))
        {
            rvChaliceWatchCount = 0;
        }
    }

    /// <summary>Clears the dragon-sleep video count once its cool-down since the first video has passed.</summary>
    public void ResetRvDragonSleepCount()
    {
        if (CoolDownPassed(rvDragonSleepWatchTime, Minutes(static () => ReraderIppConfig.RV_DRAGON_SLEEP_COOLDOWN, 1440)))
        {
            rvDragonSleepWatchCount = 0;
        }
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

    /// <summary>A stored time that is no date counts as passed, and is reported.</summary>
    private static bool CoolDownPassed(long fileTime, int minutes)
    {
        if (fileTime < 0 || fileTime > DateTime.MaxValue.ToFileTimeUtc())
        {
            GuiManager.ErrorMessage("The rewarded-video time " + fileTime + " is no date; its count starts again.");
            return true;
        }
        return UtcNow() - DateTime.FromFileTimeUtc(fileTime) >= TimeSpan.FromMinutes(minutes);
    }
}

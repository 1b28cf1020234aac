using Orrowin.shell;

namespace Orrowin.creatures;

/// <summary>The creatures' part of the game's data load, one loader per step.</summary>
public static class CreaturesDataLoad
{
    /// <summary>Step 17: the dragons' shouts, and their display scales with them (read while the sheets are open).</summary>
    public static void LoadShouts()
    {
        Shouts.LoadShouts();
        MonsterScale.definition = MonsterScaleScriptObject.Load();
    }

    /// <summary>Step 22: the dragons' sleeping times.</summary>
    public static void LoadSleepingTimes() => dragons.SleepingTimeData.LoadData();
}

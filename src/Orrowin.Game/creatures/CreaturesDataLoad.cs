using Orrowin.shell;

namespace Orrowin.creatures;

/// <summary>
/// The creatures' part of the game's data load, one loader per step; each reports that the creatures are
/// not built yet until their own sheets and records replace its body.
/// </summary>
public static class CreaturesDataLoad
{
    private const string k_owner = "the creatures";

    /// <summary>Step 17: the dragons' shouts, and their display scales with them (read while the sheets are open).</summary>
    public static void LoadShouts()
    {
        Shouts.LoadShouts();
        MonsterScale.definition = MonsterScaleScriptObject.Load();
    }

    /// <summary>Step 22: the dragons' sleeping times.</summary>
    public static void LoadSleepingTimes() => dragons.SleepingTimeData.LoadData();

    /// <summary>Step 28: the owned dragons from their record (the stored text, or null for a new game).</summary>
    public static void InitOwnedMonsters(string? record) =>
        DataLoadSeam.NotBuilt(k_owner, record == null ? "owned dragons (none stored)" : "owned dragons (a stored record waits)");
}

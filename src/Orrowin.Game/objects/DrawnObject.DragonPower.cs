namespace Orrowin.objects;

/// <summary>How dragon-power gains are shown: each newly counted object, or the net gain of a merge.</summary>
public enum DragonPowerHeadlineStyleID
{
    SpecificToEveryDragon = 0,
    OverallDelta = 1,
}

// The running dragon power of the loaded board: every object of a kind with power adds it once when it is
// initialised and takes it away when it is destroyed; a dragon moving into a home keeps its share.
public partial class DrawnObject
{
    public static DragonPowerHeadlineStyleID DragonPowerHeadlineStyle { get => Registry.DragonPowerHeadlineStyle; set => Registry.DragonPowerHeadlineStyle = value; }

    /// <summary>The total changed (previous, new); the goals listen here.</summary>
    public static event Action<int, int>? OnDragonPowerChanged { add => Registry.OnDragonPowerChanged += value; remove => Registry.OnDragonPowerChanged -= value; }

    /// <summary>The object went through the counting step since it was created or loaded.</summary>
    public bool m_dragonPowerTalliedThisLoad;

    /// <summary>The object's share is in the total now.</summary>
    private bool m_dragonPowerCounted;

    /// <summary>Pictures never count; other objects count when their kind has dragon power.</summary>
    public bool ShouldCountDragonPower =>
        _matchState is not (MatchStateID.Icon or MatchStateID.DrawOnly) && (MatchDefinition?.HasDragonPower ?? false);

    public static void AddDragonPower(int amount) => Registry.AddDragonPower(amount);

    /// <summary>Adds the object's power to the total, once per load.</summary>
    public void TryTrackNewDragonPower()
    {
        if (m_dragonPowerTalliedThisLoad)
        {
            return;
        }
        m_dragonPowerTalliedThisLoad = true;
        if (ShouldCountDragonPower)
        {
            m_dragonPowerCounted = true;
            OwnRegistry.AddDragonPower(DragonPower);
        }
    }

    /// <summary>
    /// The camp's dragon power: the running total while the camp is loaded and counted, else the value saved with
    /// the camp's statistics ("_homeStats"), 0 when there is none.
    /// </summary>
    public static int GetCampDragonPower()
    {
        int total = TotalDragonPower;
        if (ObjectPlay.IsInHomeArea() && shell.Game.GameState != shell.GameStateID.LoadingLevel && total > 0)
        {
            return total;
        }
        return TryGetCampDragonPower_FromSavedHomeStats();
    }

    public static int TryGetCampDragonPower_FromSavedHomeStats() => HomeStats()?.m_dragonPower ?? 0;

    public static int TryGetCampHealedTiled_FromSavedHomeStats() => HomeStats()?.m_healedLand ?? 0;

    private static save.records.SaveData_HomeStats? HomeStats()
    {
        if (!levels.LevelDataManager.LevelData.TryGetValue(shell.Globals.k_homeLevelID, out levels.LevelData? camp))
        {
            foundation.presentation.GuiManager.ErrorMessage("Could not find level with ID: " + shell.Globals.k_homeLevelID);
            return null;
        }
        return camp.HomeStats;
    }

    /// <summary>
    /// Takes the object's power out of the total. Only a share that was added is taken away, so an object that
    /// dies before its initialisation (a failed placement, a throw-away record) leaves the total alone.
    /// </summary>
    public void ReduceDragonPower()
    {
        if (!m_dragonPowerCounted)
        {
            return;
        }
        m_dragonPowerCounted = false;
        OwnRegistry.AddDragonPower(-DragonPower);
    }

    /// <summary>The developer console's override of the total.</summary>
    public static void CheatDragonPowerTo(int power)
    {
        Registries r = Registry;
        int before = r.TotalDragonPower;
        r.TotalDragonPower = power;
        r.OnDragonPowerChanged?.Invoke(before, power);
    }

    /// <summary>A new scene counts the power of its own board from nothing (the old objects are gone without taking theirs away).</summary>
    public static void SceneChangeCleanup_DragonPower() => TotalDragonPower = 0;
}

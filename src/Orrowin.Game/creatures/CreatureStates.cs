namespace Orrowin.creatures;

/// <summary>What a dragon is doing; saved with it so that it resumes the same work.</summary>
public enum MonsterStateID
{
    Idle = 0,
    Attack = 1,
    Harvest = 2,
    Build = 3,
    WorkOn = 4,
    DropItem = 5,
    Wander = 6,
    Sleep = 7,
    Relax = 8,
    Farming = 9,
    Temp = 10,
    WaitFarming = 11,
}

/// <summary>The enemy director's spawning phase; the binary save stores the member name.</summary>
public enum EnemyDirectorSpawnStateID
{
    LeadInToSpawnZone = 0,
    InSpawnZone = 1,
    FinishedNormalSpawns = 2,
}

/// <summary>The enemy director's onslaught phase; the binary save stores the member name.</summary>
public enum OnslaughtStateID
{
    NoOnslaughts = 0,
    BetweenWaves = 1,
    Wave = 2,
}

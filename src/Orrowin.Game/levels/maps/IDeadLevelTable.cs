namespace Orrowin.levels.maps;

/// <summary>
/// Where tileset sheets register the dead-land levels they define. The board's dead-land table answers it;
/// until that is wired in, <see cref="DeadLevelRowTable"/> keeps the rows.
/// </summary>
public interface IDeadLevelTable
{
    bool HasDeadLevel(int level);

    /// <summary>Registers one level; callers ask <see cref="HasDeadLevel"/> first, a repeated level is theirs to refuse.</summary>
    void AddDeadLevel(int level, int deadHP, float deadSaturation, float deadBrightness, int revivalScore,
        string? elfId, string? questId, float workTime);
}

/// <summary>One dead-land level as a tileset sheet defines it.</summary>
public sealed record DeadLevelRow(int Level, int DeadHP, float DeadSaturation, float DeadBrightness, int RevivalScore,
    string? ElfId, string? QuestId, float WorkTime);

/// <summary>The plain table of dead-land levels: by level, and in the order of registration.</summary>
public sealed class DeadLevelRowTable : IDeadLevelTable
{
    private readonly Dictionary<int, DeadLevelRow> m_byLevel = new();
    private readonly List<DeadLevelRow> m_inOrder = new();

    public IReadOnlyList<DeadLevelRow> LowToHighDeadLevels => m_inOrder;

    /// <summary>The highest level registered; 0 when none is.</summary>
    public int MaxDeadLevel { get; private set; }

    public bool HasDeadLevel(int level) => m_byLevel.ContainsKey(level);

    public void AddDeadLevel(int level, int deadHP, float deadSaturation, float deadBrightness, int revivalScore,
        string? elfId, string? questId, float workTime)
    {
        var row = new DeadLevelRow(level, deadHP, deadSaturation, deadBrightness, revivalScore, elfId, questId, workTime);
        m_byLevel.Add(level, row);
        m_inOrder.Add(row);
        MaxDeadLevel = Math.Max(MaxDeadLevel, level);
    }
}

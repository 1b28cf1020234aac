using Orrowin.foundation.framework;

namespace Orrowin.objects;

/// <summary>
/// How a level's autosave splits its objects' records across the workers (<see cref="DrawnObject.AddLevelFileRecords"/>),
/// one setting per game (tests change theirs): a list shorter than <see cref="MinObjects"/> stays on the calling
/// thread, a longer one is cut into batches of <see cref="Batch"/> objects that the calling thread and up to
/// <see cref="Workers"/> pool workers take.
/// </summary>
public sealed class RecordBuildSplit
{
    /// <summary>Below this many objects a split costs more than it saves (the 2,000-object camp's build is about 0.5–1.5 ms).</summary>
    public const int k_minObjects = 512;

    /// <summary>
    /// Objects a thread takes at a time: a worker that loses its core in the middle of a batch holds the frame up by
    /// what is left of that batch, so batches are short (tens of microseconds).
    /// </summary>
    public const int k_batch = 64;

    /// <summary>The workers one build asks for at most: beyond three the calling thread's share no longer shrinks much.</summary>
    public const int k_maxWorkers = 3;

    public int MinObjects = k_minObjects;
    public int Batch = k_batch;
    public int Workers = Math.Clamp(Environment.ProcessorCount - 1, 0, k_maxWorkers);

    /// <summary>Whether the calling thread takes batches too (a test that must see the workers fill every record sets it off).</summary>
    public bool CallerTakes = true;

    /// <summary>How many objects the workers filled at this game's last split build (checks and tests).</summary>
    public int LastOnWorkers;

    /// <summary>Whether this game's last level record built across the workers found workers asked for ahead still waiting (checks and tests).</summary>
    public bool LastAskedAhead;

    /// <summary>
    /// How many times this game asked for workers ahead of an autosave (checks and tests). Whether the autosave then
    /// found them still waiting (<see cref="LastAskedAhead"/>) depends on the frame's length; this does not.
    /// </summary>
    public int AheadAsks;

    /// <summary>
    /// Whether this game's last level record built across the workers let the workers asked for ahead go because they
    /// had not kept their cores (<see cref="SplitWork.WorkersKeptTheirCores"/>), and built on the calling thread alone.
    /// </summary>
    public bool LastWorkersLetGo;

    /// <summary>The current game's setting.</summary>
    public static RecordBuildSplit Current => GameContext.Current.Get<RecordBuildSplit>();

    /// <summary>
    /// The workers for a build of <paramref name="objects"/> objects' records, asked for as the level's record starts (they
    /// wake while its board's record is built and its objects are put in order); none for a list that stays serial.
    /// </summary>
    public SplitWork? Begin(int objects) => objects >= MinObjects ? SplitWork.Begin(Workers) : null;

    /// <summary>
    /// How long workers asked for a frame ahead of the autosave (<see cref="BeginAhead"/>) wait for its records: a few
    /// frames, so that one frame longer than the last still finds them.
    /// </summary>
    public const double k_aheadWaitMilliseconds = 50;

    /// <summary>
    /// The same workers, asked for in the frame before the level's timer autosave is due: a pool thread asleep can take
    /// from a tenth of a millisecond to, on a loaded machine, more than the whole build to start, and this way it has
    /// started and waits when the autosave's record hands the objects out. None for a list that stays serial.
    /// The split is made once and asked for again at the next autosave, once it is spent (see <see cref="SplitWork.BeginAgain"/>).
    /// </summary>
    public SplitWork? BeginAhead(int objects)
    {
        if (objects < MinObjects)
        {
            return null;
        }
        SplitWork? split = SplitWork.BeginAgain(m_ahead, Workers, k_aheadWaitMilliseconds);
        m_ahead = split ?? m_ahead;
        AheadAsks += split != null ? 1 : 0;
        return split;
    }

    // The split of the last ask ahead (or the spare a level's load made), asked for again when it is spent.
    private SplitWork? m_ahead;

    /// <summary>Makes the split the first ask ahead takes, with this setting itself: a level's load does, so that the first autosave's frame before makes neither.</summary>
    public void PrepareAhead() => m_ahead ??= SplitWork.Spare();
}

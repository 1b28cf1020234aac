namespace Orrowin.creatures.workers;

/// <summary>
/// The worker and farm feature as far as saved work bars need it: the work states.
/// SEAM: the workers feature brings the manager itself (work tables, sending workers).
/// </summary>
public static partial class ElfWorkManager
{
    public enum WorkStatus
    {
        None = 0,
        Working = 1,
        Complete = 2,
        Waiting = 3,
    }
}

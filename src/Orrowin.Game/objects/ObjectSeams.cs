using System.Numerics;
using Orrowin.board;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.save.storage;

namespace Orrowin.objects;

/// <summary>
/// The object animations (appear, potential merge, pushed, bounce). SEAM: each call is a no-op until the
/// animation work fills them in; the callers already call them where the animations belong.
/// </summary>
public static class ObjectAnim
{
    public static void PlayNewObjectAppear(DrawnObject obj, bool resetToRestingScale = true) { }

    public static void PlayPotentialMatch(DrawnObject master, DrawnObject partner, MetaCell? masterTarget) { }

    public static void StopPotentialMatch(DrawnObject obj) { }

    public static void PlayPotentialMatch_OnOwner(DrawnObject owner) { }

    public static void StopPotentialMatch_OnOwner(DrawnObject owner) { }

    public static void PlayPushed(DrawnObject pushed, MetaCell toward) { }

    public static void StopPushed(DrawnObject pushed) { }

    public static void PlayHitBoundary(DrawnObject obj) { }

    public static void PlayDieFromTimeout(DrawnObject obj) { }
}

/// <summary>
/// Where the objects are being played and who the player is moving: the place (home area, score-puzzle
/// event), the merge options, the object mover's active object and the pause. SEAM: the shell and levels
/// work set these from the current level, the player's settings and the object mover; the defaults are an
/// away level with the default options, so a bare board plays like one.
/// </summary>
public static class ObjectPlay
{
    public static Func<bool> IsInHomeArea = static () => false;

    public static Func<bool> IsScorePuzzleEventLevel = static () => false;

    public static Func<bool> IsPaused = static () => false;

    public static Func<bool> CampMergeRequiresOverlapToInitiate = static () => false;

    public static Func<bool> LevelMergeRequiresOverlapToInitiate = static () => false;

    public static Func<bool> CampAllowChainReactions = static () => true;

    public static Func<bool> LevelForbiddenChainReactions = static () => false;

    public static Func<bool> PreferDragonMerge5 = static () => false;

    /// <summary>The object mover's active object, else its previous one.</summary>
    public static Func<DrawnObject?> MoverObject = static () => null;

    /// <summary>The world size of the camera's view (flights into the interface move at a share of it).</summary>
    public static Func<Vector2> CameraWorldSize = static () => new Vector2(16f, 9f);

    /// <summary>Whether idle objects may turn their update off; read on every call, true while the setting store is not up.</summary>
    public static Func<bool> UpdateOptimisationEnabled = ReadUpdateOptimisation;

    private static bool ReadUpdateOptimisation() =>
        !ServiceLocator.Instance.HasService<IPersistencyService>() || ReraderIppConfig.UPDATE_OPTIMISATION_ENABLED;

    /// <summary>Chain reactions are off for the current place.</summary>
    public static bool ChainReactionsOff =>
        (IsInHomeArea() && !CampAllowChainReactions()) || (!IsInHomeArea() && LevelForbiddenChainReactions());

    public static void ResetStatics()
    {
        IsInHomeArea = static () => false;
        IsScorePuzzleEventLevel = static () => false;
        IsPaused = static () => false;
        CampMergeRequiresOverlapToInitiate = static () => false;
        LevelMergeRequiresOverlapToInitiate = static () => false;
        CampAllowChainReactions = static () => true;
        LevelForbiddenChainReactions = static () => false;
        PreferDragonMerge5 = static () => false;
        MoverObject = static () => null;
        CameraWorldSize = static () => new Vector2(16f, 9f);
        UpdateOptimisationEnabled = ReadUpdateOptimisation;
    }
}

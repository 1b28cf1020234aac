using System.Numerics;
using Orrowin.board;
using Orrowin.Engine;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.shell.particles;
using Orrowin.shell.mover;

namespace Orrowin.shell;

/// <summary>
/// Joins the game object to the board objects: the pause and the player's merge options they read every frame,
/// the object mover they ask about, the chain-combo text, the particles' owner and dead-land tests, and the
/// clean-up of their static registries at every scene change. <see cref="Reset"/> puts the defaults back.
/// </summary>
public static class GameObjectLinks
{
    public static bool IsInstalled { get; private set; }

    public static void Install()
    {
        IsInstalled = true;
        ObjectPlay.IsPaused = static () => Game.IsSimulationPaused;
        Orrowin.objects.components.Component_BurstToTarget.IsSimulationPaused = static () => Game.IsSimulationPaused;
        ObjectPlay.PreferDragonMerge5 = static () => Game.PreferDragonMerge5;
        ObjectPlay.CampMergeRequiresOverlapToInitiate = static () => Game.CampMergeRequiresOverlapToInitiate;
        ObjectPlay.LevelMergeRequiresOverlapToInitiate = static () => Game.LevelMergeRequiresOverlapToInitiate;
        ObjectPlay.CampAllowChainReactions = static () => Game.CampAllowChainReactions;
        ObjectPlay.LevelForbiddenChainReactions = static () => Game.LevelForbiddenChainReactions;
        ObjectPlay.SaveGrantWithBoard = Game.SaveGrantWithBoard;
        ObjectPlay.MoverObject = static () => MasterObjectMover.Instance.ActiveObject ?? MasterObjectMover.Instance.PreviousObject;

        Component_ParticleStopDeath.IsOwnerDying = static owner => owner is DrawnObject o && (o.IsDying || o.IsDestroyed);
        Component_EffectController.HasDeadLand = StandsOnDeadLand;

        ChainMatchInfo.ChainTextRequested -= ShowChainText;
        ChainMatchInfo.ChainTextRequested += ShowChainText;

        // In the order the old scene's registries go; the menus of the level interface add theirs when they exist.
        Subscribe(DrawnObject.SceneChangeCleanup);
        Subscribe(DrawnObject.SceneChangeCleanup_DragonPower);
        Subscribe(ParticleManager.SceneChangeCleanup);
        Subscribe(ResetObjectMover);
        Subscribe(CriticalMassRemoval.SceneChangeCleanup);
        Subscribe(ChainMatchInfo.SceneChangeCleanup);
    }

    public static void Reset()
    {
        if (!IsInstalled)
        {
            return;
        }
        IsInstalled = false;
        RecentChainTexts.Clear();
        ObjectPlay.ResetStatics();
        Orrowin.objects.components.Component_BurstToTarget.IsSimulationPaused = static () => false;
        Component_ParticleStopDeath.ResetStatics();
        Component_EffectController.HasDeadLand = static _ => false;
        ChainMatchInfo.ChainTextRequested -= ShowChainText;
        Game.SceneChangeCleanupActions -= DrawnObject.SceneChangeCleanup;
        Game.SceneChangeCleanupActions -= DrawnObject.SceneChangeCleanup_DragonPower;
        Game.SceneChangeCleanupActions -= ParticleManager.SceneChangeCleanup;
        Game.SceneChangeCleanupActions -= ResetObjectMover;
        Game.SceneChangeCleanupActions -= CriticalMassRemoval.SceneChangeCleanup;
        Game.SceneChangeCleanupActions -= ChainMatchInfo.SceneChangeCleanup;
    }

    /// <summary>The last chain texts shown (localization key and chain count), newest last; for the developer.</summary>
    public static readonly List<(string Key, int Count)> RecentChainTexts = new();

    private static void Subscribe(Action cleanup)
    {
        Game.SceneChangeCleanupActions -= cleanup;
        Game.SceneChangeCleanupActions += cleanup;
    }

    private static void ResetObjectMover() => MasterObjectMover.Instance.SceneChangeCleanup();

    private static void ShowChainText(string key, int count, Vector3 at)
    {
        RecentChainTexts.Add((key, count));
        if (RecentChainTexts.Count > 16)
        {
            RecentChainTexts.RemoveAt(0);
        }
        FloatingText.CreateChainText(key, count, at);
    }

    /// <summary>An effect stands on dead land when its board object carries dead land, or, without one, when the cell under it is dead.</summary>
    private static bool StandsOnDeadLand(SceneObject effect)
    {
        SceneObject top = effect;
        while (top.Parent != null)
        {
            top = top.Parent;
        }
        if (top.GetComponentInChildren<DrawnObject>(includeInactive: true) is { } owner)
        {
            return owner.Dead;
        }
        Vector3 p = effect.Transform.Position;
        return Board.Exists && Board.Instance!.GetCell(p.X, p.Y) is { Dead: true };
    }
}

using System.Numerics;
using Orrowin.board;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.shell.mover;
using Orrowin.shell.particles;

namespace Orrowin.shell;

/// <summary>
/// The game's answers to the board objects that the composition root installs (<see cref="GameRoot"/>): the
/// chain-combo text, the effects' dead-land test and the object mover's clean-up at a scene change.
/// </summary>
public static class GameObjectLinks
{
    /// <summary>The chain texts of one game.</summary>
    private sealed class State
    {
        public readonly List<(string Key, int Count)> RecentChainTexts = new();
    }

    /// <summary>The last chain texts shown (localization key and chain count), newest last; for the developer.</summary>
    public static List<(string Key, int Count)> RecentChainTexts => GameContext.Current.Get<State>().RecentChainTexts;

    /// <summary>The object mover lets go of the old scene's objects.</summary>
    public static void ResetObjectMover() => MasterObjectMover.Instance.SceneChangeCleanup();

    /// <summary>Shows a chain-combo text where the chain happened, and keeps it among the recent ones.</summary>
    public static void ShowChainText(string key, int count, Vector3 at)
    {
        List<(string Key, int Count)> recent = RecentChainTexts;
        recent.Add((key, count));
        if (recent.Count > 16)
        {
            recent.RemoveAt(0);
        }
        FloatingText.CreateChainText(key, count, at);
    }

    /// <summary>An effect stands on dead land when its board object carries dead land, or, without one, when the cell under it is dead.</summary>
    public static bool StandsOnDeadLand(SceneObject effect)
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

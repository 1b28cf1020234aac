using Orrowin.creatures;
using Orrowin.data;
using Orrowin.Engine;

namespace Orrowin.objects.components;

/// <summary>
/// The camp's dragon monument: dragons sent to it work on it, and when its work is done it grows into the next
/// monument of its chain (the last one stays). The work it needs grows with its level.
/// </summary>
public sealed class RididareMonument : Component
{
    /// <summary>Work a monument needs per item level (a level-1 dragon adds 1 for each half second of work).</summary>
    public const float k_workPerLevel = 6f;

    public DrawnObject? Owner { get; private set; }

    public WorkableOn? Work { get; private set; }

    /// <summary>Monuments are the dragon idols of the board; each gets its work when it is initialised.</summary>
    public static RididareMonument? TryAttach(DrawnObject obj)
    {
        if (obj.IsIcon || obj.SceneObject is not { } node || obj.MatchDefinition?.Categories is not { } categories
            || !categories.Contains(CategoryID.MonsterIdol))
        {
            return null;
        }
        RididareMonument monument = node.GetComponent<RididareMonument>() ?? node.AddComponent(new RididareMonument());
        monument.Owner = obj;
        monument.Work = WorkableOn.Attach(obj, k_workPerLevel * Math.Max(1, obj.MatchDefinition.ItemLevel));
        monument.Work.OnDone += monument.Completed;
        return monument;
    }

    public MatchObjectDefinition? NextMonument
    {
        get
        {
            MatchObjectDefinition? def = Owner?.MatchDefinition;
            if (def == null || !def.HasChain)
            {
                return null;
            }
            foreach (MatchObjectDefinition other in MatchObjectDefinition.Definitions.Values)
            {
                if (other.HasChain && other.EnglishChainName == def.EnglishChainName && other.ChainPosition == def.ChainPosition + 1)
                {
                    return other;
                }
            }
            return null;
        }
    }

    private void Completed(WorkableOn work)
    {
        if (Owner is not { IsDestroyed: false } owner || NextMonument is not { } next)
        {
            return;
        }
        DrawnObject? grown = owner.DestroyAndReplaceWith(next);
        if (grown != null)
        {
            ObjectAnim.PlayNewObjectAppear(grown);
            DrawnObject.CreateMatchParticlesFor(grown);
        }
    }
}

using Orrowin.creatures;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.presentation;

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

    public const string k_sendAllHeader = "Send All Dragons?";
    public const string k_sendAllBody = "Send all of your active dragons to work on the monument? It will spend the rest of their actions, and then they will all go to sleep. Better monuments increase Dragon Power.";
    public const string k_sendAllButton = "Send Dragons";

    /// <summary>The player tapped the monument: asks, then sends every available dragon to work on it.</summary>
    public void Tapped()
    {
        if (Owner is not { IsDestroyed: false } owner)
        {
            return;
        }
        PopupManager.Show(ModalGeneric2ButtonDefinition.Presets.Simple2Button(k_sendAllHeader, k_sendAllBody, k_sendAllButton, true, () =>
        {
            if (!owner.IsDestroyed)
            {
                Monster.SendAllAvailableToWorkOn(owner);
            }
        }), PopupAdditionMode.STACK);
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

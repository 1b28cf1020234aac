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
    /// <summary>The monuments' merge chain.</summary>
    public const string K_CHAIN_NAME = "Chain/Rididare Monuments(getvalue)";

    /// <summary>Work a monument needs, by its item level (a level-1 dragon adds 1 for each half second of work).</summary>
    public static readonly IReadOnlyList<float> WorkRequiredPerLevel = new float[]
    {
        0, 10, 100, 200, 400, 1000, 2000, 3500, 5000, 7500, 10000, 15000, 25000, 50000,
    };

    /// <summary>
    /// The work a monument needs: the table at its item level while its chain position is inside the table,
    /// else the table's last entry, reported. A level beyond the table also takes the last entry.
    /// </summary>
    public static float WorkNeededFor(MatchObjectDefinition def)
    {
        int last = WorkRequiredPerLevel.Count - 1;
        if (def.ChainPosition >= WorkRequiredPerLevel.Count)
        {
            foundation.logging.EngineLog.Error("Hit the end of the Work Required per Level array in DragonMonument component for Monument with chain position: "
                + def.ChainPosition.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return WorkRequiredPerLevel[last];
        }
        return WorkRequiredPerLevel[Math.Clamp(def.ItemLevel, 0, last)];
    }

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
        monument.Work = WorkableOn.Attach(obj, WorkNeededFor(obj.MatchDefinition));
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

using System.Numerics;
using Orrowin.board;
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.foundation.presentation;
using Orrowin.levels;

namespace Orrowin.objects;

// What an object offers creatures: general-use and harvest reservations, the harvest itself, and being carried.
public partial class DrawnObject
{
    /// <summary>The layer a carried object is drawn in, over the board's objects.</summary>
    public const string k_carriedSortingLayer = "Effects";

    /// <summary>Creatures holding the object for general use (harvest, build, farm); made on the first reservation.</summary>
    public List<DrawnObject>? m_users;

    /// <summary>Dragons holding a harvest reservation.</summary>
    public readonly List<Monster> m_harvesters = new();

    /// <summary>Game time (seconds) until which no harvest is offered after the last one; idle objects sleep, so
    /// the pause is kept as an end time rather than a timer they would have to count down.</summary>
    public double m_harvestTimeoutEnd;

    /// <summary>The creature carrying this object, while it is carried.</summary>
    public Being? CarriedBy { get; private set; }

    public bool AvailableForGeneralUse => _matchState == MatchStateID.Idle && !IsInactivation && !Dead && !IsDestroyed;

    public bool HasUsers => m_users is { Count: > 0 };

    /// <summary>Also the test of an enemy choosing an object to break.</summary>
    public bool EnemeyCanTargetForUse => AvailableForGeneralUse;

    /// <summary>A creature may be attacked while it stands, glides or was just put down.</summary>
    public bool BeingIsAttackable =>
        !IsDestroyed && _matchState is MatchStateID.Idle or MatchStateID.SwoopingToCell or MatchStateID.SwoopingToOffGridLocation
            or MatchStateID.PostSwoopStillSelected;

    /// <summary>The object can be killed: not carried, claimed for a merge or merging, dying, gone or a picture.</summary>
    public bool IsInAKillableState =>
        _matchState is not (MatchStateID.BeingCarried or MatchStateID.ReservedForMatch or MatchStateID.Matching or MatchStateID.Death
            or MatchStateID.Icon or MatchStateID.DrawOnly);

    /// <summary>Both the horizontal and the vertical distance to the target are under this object's attack range.</summary>
    public bool InRangeToAttack(DrawnObject target)
    {
        float range = MatchDefinition?.AttackInitiationRange ?? 0f;
        Vector2 d = target.Position2D - Position2D;
        return MathF.Abs(d.X) < range && MathF.Abs(d.Y) < range;
    }

    /// <summary>A construction being built and not done, and free for general use.</summary>
    public bool Build_IsAvailable => Constructible is { IsBuilding: true, Done: false } && AvailableForGeneralUse;

    /// <summary>Free for general use and a dragon can work on it.</summary>
    public bool WorkOnIsAvailable => AvailableForGeneralUse && WorkableOn != null;

    /// <summary>The object's construction site, when it is one.</summary>
    public objects.components.Component_Constructible? Constructible => SceneObject?.GetComponent<objects.components.Component_Constructible>();

    /// <summary>
    /// Sets a work object up for the work an elf starts on it: a constructible with the work's time in real time
    /// and a gem price of 1, the work's elf and its order. It is a work, not a build site (no builder comes for it),
    /// and its end gives the work's fog area back (<see cref="objects.components.Component_Constructible.StopFarm"/>).
    /// </summary>
    public objects.components.Component_Constructible? InitConstructibleInfo(creatures.workers.WorkDefinition work)
    {
        if (objects.components.Component_Constructible.GetOrAdd(this) is not { } site)
        {
            return null;
        }
        site.Init(work, 1, true);
        site.BecomeWork();
        site.ElfID = work.ElfId;
        site.RestOrderId();
        return site;
    }

    /// <summary>What dragons can work on at the object, when they can.</summary>
    public WorkableOn? WorkableOn => SceneObject?.GetComponent<WorkableOn>();

    /// <summary>What a dragon could do here at that autonomy level: break it, harvest it or build it.</summary>
    public bool HasActionsAvailable(AutonomyLevelID level)
    {
        if (IsInactivation)
        {
            return false;
        }
        return (MatchDefinition is { DragonBreakable: true } && AvailableForGeneralUse) || Harvest_IsAvailable(level) || Build_IsAvailable;
    }

    public bool TryReserveForBuild(DrawnObject reserver)
    {
        if (!Build_IsAvailable)
        {
            return false;
        }
        if (TryReserveForGeneralUse(reserver))
        {
            return true;
        }
        GuiManager.ErrorMessage("Error: Failed to reserve an object for general use after reserving it for build succeeded. Object: " + this + ". Reserver: " + reserver);
        return false;
    }

    /// <summary>Dragons attacking the object right now.</summary>
    public int m_numDragonAttackers;

    public void Attackers_DragonStartedAttacking() => m_numDragonAttackers++;

    public void Attackers_DragonFinishedAttacking() => m_numDragonAttackers = Math.Max(0, m_numDragonAttackers - 1);

    public bool HasDragonAttackers => m_numDragonAttackers > 0;

    /// <summary>An enemy reached the object to break it: it is claimed, so nothing else uses or merges it meanwhile.</summary>
    public bool TryClaimForEnemyAction()
    {
        if (!AvailableForGeneralUse)
        {
            return false;
        }
        SetMatchState(MatchStateID.ReservedByEnemy);
        return true;
    }

    public void UnclaimByEnemy() => SetMatchState(MatchStateID.Idle);

    /// <summary>The object of the list nearest to this one (the earlier on a tie), or none.</summary>
    public DrawnObject? GetClosest(IReadOnlyList<DrawnObject> list)
    {
        DrawnObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (DrawnObject o in list)
        {
            float d = Vector2.DistanceSquared(o.Position2D, Position2D);
            if (d < bestDistance)
            {
                best = o;
                bestDistance = d;
            }
        }
        return best;
    }

    public bool HarvestExhaustible => MatchDefinition is { HarvestCharges: > 0 };

    public bool TryReserveForGeneralUse(DrawnObject reserver)
    {
        if (!AvailableForGeneralUse)
        {
            return false;
        }
        (m_users ??= new List<DrawnObject>()).Add(reserver);
        return true;
    }

    public void ReleaseFromUse(DrawnObject user)
    {
        unSelectable = false;
        unselectableStatus = 0;
        m_users?.Remove(user);
    }

    /// <summary>The object may go into the bring-home menu: its kind can be taken home and it is not dying or only a picture.</summary>
    public virtual bool CanBringHome =>
        _matchState is not (MatchStateID.Dying or MatchStateID.Death or MatchStateID.Icon or MatchStateID.DrawOnly)
        && MatchDefinition is { CanTakeHome: true } && !IsDestroyed;

    /// <summary>Every live object that can be taken home: dragons first, then by creation score, highest first.</summary>
    public static List<DrawnObject> GetCanBringHomeList()
    {
        var list = new List<DrawnObject>();
        foreach (DrawnObjectList objects in DrawnObjectLists.Values)
        {
            foreach (DrawnObject obj in objects)
            {
                if (obj.CanBringHome)
                {
                    list.Add(obj);
                }
            }
        }
        if (list.Count >= 2)
        {
            list.Sort(levels.Component_WUI_BringHomeMenu.Comparer_SortForTakeHomeFromLevel);
        }
        return list;
    }

    /// <summary>1 while the object is reserved for elf work (the player cannot pick it up then); 0 otherwise.</summary>
    public int unselectableStatus;

    /// <summary>The elf work bar on the object, when it is a work object.</summary>
    public creatures.workers.Component_ElfWorkerBar? WorkBar => SceneObjectOrNullAlive ? SceneObject.GetComponent<creatures.workers.Component_ElfWorkerBar>() : null;

    /// <summary>Makes the object a work object of the work (it stands on the map's work land); one with a bar keeps it.</summary>
    public void InitFarmLandInfo(creatures.workers.WorkDefinition work) => creatures.workers.Component_ElfWorkerBar.AttachForWork(this, work);

    /// <summary>A work object nobody uses: an elf can be sent to it.</summary>
    public bool CanFarming => WorkBar != null && !HasUsers;

    /// <summary>Reserved for an elf on its way to work.</summary>
    public bool InFarming => unselectableStatus == 1;

    /// <summary>Reserves the work object for an elf: it is put down if held and cannot be picked up until released.</summary>
    public bool TryReserveForFarm(DrawnObject reserver)
    {
        if (!CanFarming)
        {
            return false;
        }
        m_users ??= new List<DrawnObject>();
        if (m_selected)
        {
            Deselect();
        }
        unselectableStatus = 1;
        unSelectable = true;
        m_users.Add(reserver);
        return true;
    }

    public bool HarvestSlotsAvailable(AutonomyLevelID level)
    {
        int cap = MatchDefinition?.MaxConcurrentHarvesters ?? 1;
        if (m_harvesters.Count < cap)
        {
            return true;
        }
        return level == AutonomyLevelID.UserDirected && m_harvesters.Exists(static h => h.AutonomyLevel == AutonomyLevelID.Autonomous);
    }

    public bool Harvest_IsAvailable(AutonomyLevelID level)
    {
        MatchObjectDefinition? def = MatchDefinition;
        if (!AvailableForGeneralUse || def?.HarvestLoot == null)
        {
            return false;
        }
        if (level != AutonomyLevelID.UserDirected)
        {
            if (def.HarvestRequiresDeadLand && Board.Exists && Board.Instance!.DeadCells.Count == 0)
            {
                return false;
            }
            if (level == AutonomyLevelID.Autonomous && def.PreventHomeAutonomyHarvest && ObjectPlay.IsInHomeArea())
            {
                return false;
            }
        }
        if (!HarvestSlotsAvailable(level))
        {
            return false;
        }
        if (Host.Time.Time < m_harvestTimeoutEnd)
        {
            return false;
        }
        if (HarvestExhaustible)
        {
            int n = m_harvesters.Count;
            if (n == 0 && m_harvestChargesLeft <= 0)
            {
                return false;
            }
            if (level == AutonomyLevelID.Autonomous && n >= m_harvestChargesLeft)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Reserves the object for the dragon's harvest. A full list takes a player-directed dragon only in the place
    /// of an autonomous harvester that agrees to go idle; when none does, nothing is reserved, so the list never
    /// holds more dragons than the object allows.
    /// </summary>
    public bool TryReserveForHarvest(Monster dragon, AutonomyLevelID level)
    {
        if (!Harvest_IsAvailable(level))
        {
            return false;
        }
        int cap = MatchDefinition?.MaxConcurrentHarvesters ?? 1;
        if (m_harvesters.Count >= cap)
        {
            if (level != AutonomyLevelID.UserDirected)
            {
                GuiManager.ErrorMessage("Trying to add harvester to reservation list m_harvesters, but it's full and this monster is autonomous so can't kick any others out : "
                    + dragon + " for object " + this);
                return false;
            }
            Monster? kicked = null;
            foreach (Monster h in m_harvesters.ToArray())
            {
                if (h.AutonomyLevel == AutonomyLevelID.Autonomous && h.SetToIdleIfInterruptible(true))
                {
                    kicked = h;
                    break;
                }
            }
            if (kicked == null || m_harvesters.Count >= cap)
            {
                GuiManager.ErrorMessage("Trying to add harvester to reservation list m_harvesters, but it's full of all user-directed monsters." + PrefabName);
                return false;
            }
        }
        m_harvesters.Add(dragon);
        if (TryReserveForGeneralUse(dragon))
        {
            return true;
        }
        GuiManager.ErrorMessage("Error: Failed to reserve an object for general use after reserving it for harvest succeeded. Object: " + this + ". Reserver: " + dragon);
        m_harvesters.Remove(dragon);
        return false;
    }

    /// <summary>
    /// An object dragons may harvest gets its two reservation lists at their full size as it is made, so the
    /// first dragon to choose it (a later, otherwise steady frame) adds to them without growing them.
    /// </summary>
    private void ReserveHarvestLists()
    {
        if (MatchDefinition is not { HarvestLoot: not null } def)
        {
            return;
        }
        int cap = Math.Max(1, def.MaxConcurrentHarvesters);
        if (m_harvesters.Capacity < cap)
        {
            m_harvesters.Capacity = cap;
        }
        m_users ??= new List<DrawnObject>(cap);
    }

    public void ReleaseFromHarvestReservation(Monster dragon)
    {
        m_harvesters.Remove(dragon);
        ReleaseFromUse(dragon);
    }

    /// <summary>A dragon finished harvesting: counts the action, makes the harvest's object, starts the pause and spends a charge.</summary>
    public DrawnObject? Harvest()
    {
        MatchObjectDefinition? def = MatchDefinition;
        if (def?.HarvestLoot == null)
        {
            return null;
        }
        GameActionHandler.RegisterAction(GameActionTypeID.HarvestFrom, this, 1);
        DrawnObject? made = def.HarvestLoot.Drop(CreateReason.Harvest);
        if (def.HarvestTimeoutSeconds > 0f)
        {
            m_harvestTimeoutEnd = Host.Time.Time + def.HarvestTimeoutSeconds;
        }
        if (HarvestExhaustible)
        {
            m_harvestChargesLeft--;
            RefreshShrinkScaleFromTapOrHarvest();
            if (m_harvestChargesLeft <= 0)
            {
                TrySetToSetToDying(DeathReasonID.HarvestedAway);
            }
        }
        return made;
    }

    /// <summary>Picked up by a creature: carried small above it until it is dropped.</summary>
    public void BeCarriedBy(Being carrier)
    {
        CarriedBy = carrier;
        SetMatchState(MatchStateID.BeingCarried);
        if (m_root != null)
        {
            m_root.Transform.LocalScale = new Vector2(k_CarryObjectSize);
        }
        if (m_renderer != null)
        {
            // Drawn over its carrier, which stands in front of the point it rides at.
            m_renderer.SortingLayer = k_carriedSortingLayer;
        }
    }

    /// <summary>Dropped by its carrier onto a cell block: full size, on the block, idle again.</summary>
    public void BeDroppedFromCarry(MetaCell cells)
    {
        CarriedBy = null;
        if (m_root != null)
        {
            m_root.Transform.LocalScale = Vector2.One;
        }
        if (m_renderer != null)
        {
            m_renderer.SortingLayer = k_objectSortingLayer;
        }
        if (RequiresCellPlacement)
        {
            OccupyMetaCell(cells);
        }
        SetRootPosition(cells.Center);
        ObjectAnim.PlayDropFromCarry_ScaleUpOnly(this);
        SetMatchState(MatchStateID.Idle);
        UpdateZ(true);
    }
}

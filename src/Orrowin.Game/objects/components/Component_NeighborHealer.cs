/*
 * Runs the healer as a state machine that Update steps once per call, from waiting, through the
 * countdown and the pulse, to the heal. Hook is the way in from taps and neighbour events: it
 * finds or attaches the component, then calls Tapped or NeighborWasHealed, which only move m_state
 * (the latter also revives the healer's own cell). CellCameBackToLife, subscribed by GetOrAdd,
 * passes a revived cell on to its neighbours' occupants. Both waits share m_delayTimer, so it must
 * be set again between them.
 */
using System.Numerics;
using Orrowin.board;
using Orrowin.Engine;
using Orrowin.foundation.presentation;
using Orrowin.shell;
using Orrowin.shell.audio;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.objects.components;

public enum NeighborHealStateID { NotStarted = 0, CountDownBeforeVFX = 1, PlayVFX = 2, CountDownToHeal = 3, Done = 4 }

/// <summary>
/// A one-cell object on dead land that wakes when a neighbouring cell comes back to life (or stands on
/// living land from the start), sends out a healing pulse 10 s later (at once when tapped) that fully heals
/// the dead cells around it, and dies with its purpose fulfilled.
/// </summary>
public sealed class Component_NeighborHealer : Component
{
    public const float k_delayBeforePulse = 10f;
    public const float k_pulseToHeal = 0.75f;
    public const string k_pulseEffect = "ParticleRoot_NeighborHealPulse";

    private bool m_initialized;
    public DrawnObject? m_drawnObject;
    public NeighborHealStateID m_state = NeighborHealStateID.NotStarted;
    public Timer m_delayTimer = new(k_delayBeforePulse, false);

    public bool IsSelfHealed => m_drawnObject is { Dead: false };

    public static Component_NeighborHealer? Of(DrawnObject obj) => obj.IsDestroyed ? null : obj.SceneObject.GetComponent<Component_NeighborHealer>();

    public static Component_NeighborHealer? GetOrAdd(DrawnObject obj)
    {
        // Destroyed objects and icons get no healer, and Hook reports the resulting null as an
        // error.
        if (obj.IsDestroyed || obj.IsIcon)
        {
            return null;
        }
        // The board tells the objects around a cell that came back to life; subscribed once however many healers stand.
        Cell.LandCellHealed -= CellCameBackToLife;
        Cell.LandCellHealed += CellCameBackToLife;
        // An existing component is reused, so its state and timer survive repeated hooks.
        return Of(obj) ?? obj.SceneObject.AddComponent(new Component_NeighborHealer { m_drawnObject = obj });
    }

    /// <summary>The hooks of the healer's definition: a dying healer ignores them, a missing component is reported.</summary>
    public static void Hook(DrawnObject obj, bool tapped)
    {
        if (obj.IsDying)
        {
            return;
        }
        Component_NeighborHealer? healer = GetOrAdd(obj);
        if (healer == null)
        {
            GuiManager.ErrorMessage("Neighbor Healer had a meta didn't have a Component_NeighborHealer. " + obj);
            return;
        }
        if (tapped)
        {
            healer.Tapped();
        }
        else
        {
            healer.NeighborWasHealed();
        }
    }

    /// <summary>Tells the objects on the four cells around a cell that came back to life (their adjacent-tile hooks).</summary>
    public static void CellCameBackToLife(Cell cell)
    {
        // A missing neighbour is null and is skipped, as are empty cells and destroyed occupants.
        foreach (Cell? n in new[] { cell.m_left, cell.m_right, cell.m_up, cell.m_down })
        {
            if (n?.Occupant is { IsDestroyed: false } occupant)
            {
                occupant.NeighborCellJustRevived(cell);
            }
        }
    }

    protected override void Update()
    {
        if (m_drawnObject == null || m_drawnObject.IsDestroyed || Game.IsSimulationPaused || m_drawnObject.IsDying)
        {
            return;
        }
        // The first active update only settles the starting state and spends no time. A healer
        // already moved on by a hook keeps its state, because only NotStarted is replaced.
        if (!m_initialized)
        {
            if (!m_drawnObject.Dead && m_state == NeighborHealStateID.NotStarted)
            {
                m_state = NeighborHealStateID.CountDownBeforeVFX;
            }
            m_initialized = true;
            return;
        }
        // Without a running host no time passes, so the countdowns stand still.
        float dt = GameHost.HasCurrent ? GameHost.Current.Time.DeltaTime : 0f;
        switch (m_state)
        {
            case NeighborHealStateID.CountDownBeforeVFX:
                // Done is tested before the timer advances, so a wait that runs out in this update
                // is acted on in the next one, and the pulse plays in the update after that.
                if (m_delayTimer.Done)
                {
                    m_state = NeighborHealStateID.PlayVFX;
                    return;
                }
                m_delayTimer.Update(dt);
                break;
            case NeighborHealStateID.PlayVFX:
                FeatureEffects.Play(k_pulseEffect, m_drawnObject.Position2D, new Color(150, 255, 170), 20, 1.5f, 2.2f);
                if (AudioManager.Instance is { } audio)
                {
                    audio.PlayAt(audio.SFX_ActivateNeighborHealerWoosh, new Vector3(m_drawnObject.Position2D, 0f));
                }
                // Replaces whatever is left of the first wait: a healer tapped after 4 s heals
                // 0.75 s after the pulse, not after the remaining 6 s.
                m_delayTimer.Set(k_pulseToHeal);
                m_state = NeighborHealStateID.CountDownToHeal;
                break;
            case NeighborHealStateID.CountDownToHeal:
                if (m_delayTimer.Done)
                {
                    HealNeighbours();
                    return;
                }
                m_delayTimer.Update(dt);
                break;
        }
    }

    private void HealNeighbours()
    {
        DrawnObject obj = m_drawnObject!;
        // Read before the object is set dying, so the loop below does not depend on what dying
        // does to m_metaCell.
        Cell? anchor = obj.m_metaCell?.Anchor;
        obj.TrySetToSetToDying(DeathReasonID.PurposeFulfilled);
        bool any = false;
        // Without an anchor the loop is empty: nothing is healed, but the state still ends at
        // Done.
        foreach (Cell? n in anchor == null ? [] : new[] { anchor.m_left, anchor.m_right, anchor.m_up, anchor.m_down })
        {
            if (n is { Dead: true, DeathComponent: { } death })
            {
                death.HitByInfiniteHeal();
                any = true;
            }
        }
        // One sound for the whole pulse, and none when no dead neighbour was found.
        if (any && AudioManager.Instance is { } audio)
        {
            audio.PlayAt(audio.SFX_ActivateNeighborHealer, new Vector3(obj.Position2D, 0f));
        }
        // Update has no case for Done, so the pulse cannot repeat.
        m_state = NeighborHealStateID.Done;
    }

    public void NeighborWasHealed()
    {
        // A healer on living land stops here, so another reviving neighbour cannot throw a later
        // state back to the countdown.
        if (m_drawnObject == null || m_drawnObject.IsDying || !m_drawnObject.Dead)
        {
            return;
        }
        MetaCell? meta = m_drawnObject.m_metaCell;
        if (meta == null)
        {
            GuiManager.ErrorMessage("Neighbor Healer had a null meta cell. " + m_drawnObject);
        }
        else if (meta.m_widthInCells * meta.m_heightInCells == 1)
        {
            // Revives the healer's own cell; the neighbours wait for the pulse.
            meta.Anchor?.DeathComponent?.InstantHeal(1f);
        }
        else
        {
            GuiManager.ErrorMessage("Neighbor Healer had a meta cell with area not 1. This case is not handled yet. " + m_drawnObject + ", " + meta);
        }
        m_state = NeighborHealStateID.CountDownBeforeVFX;
    }

    public void Tapped()
    {
        // Taps during the pulse or later are ignored, so the effect is not played twice.
        if (m_state is NeighborHealStateID.NotStarted or NeighborHealStateID.CountDownBeforeVFX)
        {
            m_state = NeighborHealStateID.PlayVFX;
        }
    }
}

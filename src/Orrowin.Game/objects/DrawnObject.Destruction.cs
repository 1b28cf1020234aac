using Orrowin.board;
using Orrowin.debug;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.shell;

namespace Orrowin.objects;

// The one way off the board: the destroy routine tells the listeners, enters Death, runs the destroyed
// script, frees the cells and the registry entries and removes the scene nodes. The engine's destroy notice
// is the safety net behind it.
public partial class DrawnObject
{
    /// <summary>The destroy routine with the stored reason.</summary>
    public void DestroyDrawnObject() => DestroyDrawnObject(m_deathReason);

    /// <summary>Removes the object from the board. It runs once: a second call on a dead object does nothing.</summary>
    public virtual void DestroyDrawnObject(DeathReasonID reason)
    {
        if (m_destroyedProperly)
        {
            return;
        }
        if (!m_initialized)
        {
            m_destroyedImmediately = true;
        }
        m_deathReason = reason;
        if (DEBUG.PrintObjectDestruction)
        {
            EngineLog.Log("Destroying: " + PrefabName + " [GUID: " + m_guid + "] (Reason: " + reason + ")");
        }
        if (m_initialized)
        {
            Raise(OwnRegistry.OnObjectDestroy, this);
        }
        if (reason != DeathReasonID.ToHouse)
        {
            ReduceDragonPower();
        }
        SetMatchState(MatchStateID.Death);
        if (reason == DeathReasonID.SlaveMatched)
        {
            ChainMatchInfo.PingFromDyingMatchSlaveInput(this);
        }
        if (!IsIcon)
        {
            InvokeScriptHook(MatchDefinition?.Event_DestroyedFunction);
        }
        Registries registry = OwnRegistry;
        if (ReferenceEquals(registry.DropTargetMostRecentTarget, this))
        {
            HideDropTargetHighlightAndInfo(registry);
            registry.DropTargetMostRecentTarget = null;
        }
        OnDrawnObjDestroyed?.Invoke(this);
        RemoveGreenArrow();
        CleanUpProjectiles();
        VacateMetaCell();
        ClearMatchPartners();
        RemoveHighlight();
        ClearCurrentPushList();
        if (m_inRegistries)
        {
            m_inRegistries = false;
            RemoveFromCategoryLists();
        }
        if (SceneObjectOrNullAlive)
        {
            Tween.StopTweensOn(this);
        }
        m_destroyedProperly = true;
        if (m_root != null && !m_root.IsDestroyed)
        {
            m_root.SetActive(false);
            m_root.Host.Destroy(m_root);
        }
    }

    /// <summary>Removes only this behaviour; the object's nodes stay (the engine's destroy notice then does nothing).</summary>
    public void DestroyComponent()
    {
        didDestroyComponent = true;
        Destroy();
    }

    /// <summary>Only this behaviour was removed, the scene node lives on.</summary>
    public bool didDestroyComponent;

    /// <summary>Set on an object made by a replacement that counts as built (a construction finishing).</summary>
    public bool m_justBuilt;

    /// <summary>Stops the object's projectile launcher when it has one.</summary>
    public virtual void CleanUpProjectiles() => Orrowin.creatures.combat.Component_ProjectileLauncher.Existing(this)?.StopShooting();

    /// <summary>Destroys an object that never had a normal life (creation or loading failed, a throw-away record).</summary>
    public void DestroyDrawnObject_Immediate() => DestroyDrawnObject_Immediate(m_deathReason);

    public void DestroyDrawnObject_Immediate(DeathReasonID reason)
    {
        m_destroyedImmediately = true;
        DestroyDrawnObject(reason);
    }

    public bool IsJustHidden => m_deathReason == DeathReasonID.ToHouse;

    public bool HasSameMetaCellSizeAs(DrawnObject other) =>
        Definition.WidthInTiles == other.Definition.WidthInTiles && Definition.HeightInTiles == other.Definition.HeightInTiles;

    /// <summary>
    /// Replaces the object by one of another definition on its place; a larger footprint is refused (reported)
    /// and leaves no object.
    /// </summary>
    public DrawnObject? DestroyAndReplaceWith(IBoardObjectDefinition newDefinition) => DestroyAndReplaceWith(newDefinition, false);

    /// <summary>
    /// Replaces the object by one of another definition on its place; <paramref name="wasConstructed"/> marks the
    /// new object as just built. A larger footprint is refused (reported) and leaves no object.
    /// </summary>
    public DrawnObject? DestroyAndReplaceWith(IBoardObjectDefinition newDefinition, bool wasConstructed)
    {
        if (newDefinition.WidthInTiles > Definition.WidthInTiles || newDefinition.HeightInTiles > Definition.HeightInTiles)
        {
            GuiManager.ErrorMessage("A drawn object (" + PrefabName + ") is trying to replace is trying to replace itself with one that has a larger grid footprint in at least one dimension (" + newDefinition.PrefabName + ")");
            DestroyDrawnObject(m_deathReason);
            return null;
        }
        System.Numerics.Vector2 oldPosition = Position2D;
        DrawnObject created = Create(newDefinition, CreateReason.Default);
        created.m_justBuilt = wasConstructed;
        MetaCell? place = null;
        if (newDefinition.RequiresCellPlacement)
        {
            place = m_targetMetaCell ?? m_metaCell;
            if (place != null && (place.m_widthInCells != newDefinition.WidthInTiles || place.m_heightInCells != newDefinition.HeightInTiles))
            {
                place = place.Board.GetMetaCell_CenteredOn(place.Center.X, place.Center.Y, newDefinition.WidthInTiles, newDefinition.HeightInTiles, false);
            }
        }
        DestroyDrawnObject(DeathReasonID.Replaced);
        created.MainInitialization();
        if (place != null)
        {
            created.SetRootPosition(place.Center);
            created.OccupyMetaCell(place);
        }
        else
        {
            created.SetRootPosition(oldPosition);
        }
        ObjectAnim.PlayNewObjectAppear(created);
        CreateMatchParticlesFor(created);
        created.PlayMatchCreatedSound();
        return created;
    }

    /// <summary>The engine removed the node: repairs the registries when the destroy routine was skipped.</summary>
    protected override void OnDestroy()
    {
        if (didDestroyComponent)
        {
            return;
        }
        m_onDestroyCalled = true;
        if (Game.IsChangingScenes || Game.IsShuttingDown)
        {
            // The registries are emptied wholesale by the scene change.
            return;
        }
        if (!m_destroyedProperly)
        {
            if (_matchState is MatchStateID.Icon or MatchStateID.DrawOnly)
            {
                DestroyDrawnObject_UI_Icon();
                return;
            }
            EngineLog.Error("DrawnObject 已经被移除, 但是DestroyDrawnObject()方法并没有被调用 " + PrefabName + " Guid:" + m_guid);
            m_destroyedImmediately = true;
            VacateMetaCell();
            if (m_inRegistries)
            {
                m_inRegistries = false;
                RemoveFromCategoryLists();
            }
            m_destroyedProperly = true;
            return;
        }
        if (OwnRegistry.DrawnObjectLists.TryGetValue(Definition, out DrawnObjectList? list) && list.Contains(this))
        {
            GuiManager.ErrorMessage("PROBLEM: DrawnObject has been destroyed properly, but is still in its category lists. Did we somehow skip calling DestroyDrawnObject()? " + PrefabName + " " + m_guid);
            RemoveFromCategoryLists();
        }
    }
}

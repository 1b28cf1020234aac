using System.Numerics;
using Orrowin.data;
using Orrowin.debug;
using Orrowin.Engine;
using Orrowin.foundation.collections;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.objects.components;
using Orrowin.shell;
using Orrowin.ui;

namespace Orrowin.objects;

/// <summary>How an object is shown inside an interface icon slot.</summary>
public struct IconOptions
{
    public Component_WUI_DrawnObjectIcon? container;
    public RenderQueueModifierID renderQueueModifier;
    public SortOrderTransferTypeID sortOrderRemapType;
    public bool anchorToBottomOfBounds;
    public bool removeParticleSystems;
    public bool changeSortingLayer;
}

// Objects used as pictures: icons inside interface slots or in the world, keyhole silhouettes and draw-only
// objects. They are put into their state before their main initialisation; icons and draw-only objects take
// no part in the board (no registries, no goals, no dragon power) and are destroyed as icons.
public partial class DrawnObject
{
    public const string k_iconAnchorName = "SuperRootForAnchor";
    public const string k_iconDefaultSortingLayer = "Default";

    public SceneObject? Icon_SuperRootForAnchor;
    public IconOptions _iconOptions;
    private bool m_iconAnchorDestroyed;

    public IconOptions IconOptions => _iconOptions;

    public void InitAsIcon(IconOptions options)
    {
        IsIcon = true;
        _iconOptions = options;
        SetMatchState(MatchStateID.Icon);
    }

    public void InitAsKeyhole() => SetMatchState(MatchStateID.Keyhole);

    public void InitAsDrawOnly()
    {
        IsIcon = true;
        SetMatchState(MatchStateID.DrawOnly);
    }

    /// <summary>Shows or hides every renderer of the object (an icon stays hidden until its slot shows it).</summary>
    public void SetIconVisible(bool visible)
    {
        if (m_root != null && !m_root.IsDestroyed)
        {
            Globals.SetRenderersVisible(m_root, visible);
        }
    }

    // ---- Icons inside interface slots ----

    /// <summary>The icon with the slot's options, not in the world, on the "Default" sorting layer.</summary>
    public static DrawnObject? CreateIcon_ForWUI(string prefabName, IconOptions options)
    {
        if (options.container == null)
        {
            GuiManager.ErrorMessage("Trying to create an icon of " + prefabName + " without an icon container.");
            return null;
        }
        return CreateIcon_ForWUI(prefabName, options.container, options.anchorToBottomOfBounds, options.removeParticleSystems,
            options.renderQueueModifier, options.changeSortingLayer, options.sortOrderRemapType, false, k_iconDefaultSortingLayer);
    }

    /// <summary>The usual icon: particles kept, drawn in front, sorting layer "Default" with orders collapsed.</summary>
    public static DrawnObject? CreateIcon_ForWUI(string prefabName, Component_WUI_DrawnObjectIcon container, bool anchorToBottomOfBounds) =>
        CreateIcon_ForWUI(prefabName, container, anchorToBottomOfBounds, false, RenderQueueModifierID.FRONT, true,
            SortOrderTransferTypeID.CollapseToZ, false, k_iconDefaultSortingLayer);

    public static DrawnObject? CreateIcon_ForWUIInWorld(string prefabName, Component_WUI_DrawnObjectIcon container, bool anchorToBottomOfBounds, string sortingLayerName) =>
        CreateIcon_ForWUI(prefabName, container, anchorToBottomOfBounds, false, RenderQueueModifierID.FRONT, true,
            SortOrderTransferTypeID.CollapseToZ, true, sortingLayerName);

    /// <summary>
    /// Shows an object of the template in the slot and returns it. A slot that already shows that template keeps
    /// its object; another object it shows is destroyed as an icon. A name without a definition shows a 1 × 1
    /// placeholder.
    /// </summary>
    public static DrawnObject? CreateIcon_ForWUI(string prefabName, Component_WUI_DrawnObjectIcon container, bool anchorToBottomOfBounds,
        bool removeParticleSystems, RenderQueueModifierID renderQueueModifier, bool changeSortingLayer,
        SortOrderTransferTypeID sortOrderRemapType, bool inWorld, string sortingLayerName)
    {
        var shown = new List<DrawnObject>();
        container.SceneObject.GetComponentsInChildren(shown, includeInactive: true);
        shown.RemoveAll(static o => o.IsDestroyed);
        if (shown.Count > 1)
        {
            GuiManager.ErrorMessage("There are multiple Drawn Objects under an WUI_DrawnObjectIcon! Including this first one: " + shown[0]);
        }
        if (shown.Count > 0)
        {
            if (shown[0].PrefabName == prefabName)
            {
                return shown[0];
            }
            shown[0].DestroyDrawnObject_UI_Icon();
        }

        DrawnObject? obj = CreateIconObject(prefabName, CreateReason.ForWUI);
        if (obj == null)
        {
            return null;
        }
        obj.InitAsIcon(new IconOptions
        {
            container = container,
            renderQueueModifier = renderQueueModifier,
            sortOrderRemapType = sortOrderRemapType,
            anchorToBottomOfBounds = anchorToBottomOfBounds,
            removeParticleSystems = removeParticleSystems,
            changeSortingLayer = changeSortingLayer,
        });
        obj.MainInitialization();

        SceneObject root = obj.m_root!;
        if (removeParticleSystems)
        {
            Globals.RemoveAllParticleSystemsFrom(root);
        }
        Globals.SetLayerOnAll(root, container.SceneObject.Layer);
        if (changeSortingLayer)
        {
            Globals.SetSortingLayerOnAll(root, sortingLayerName, sortOrderRemapType);
        }

        var anchor = new SceneObject(root.Host, k_iconAnchorName);
        anchor.Destroyed += _ => obj.m_iconAnchorDestroyed = true;
        obj.Icon_SuperRootForAnchor = anchor;
        obj.SetIconVisible(false);
        root.SetParent(anchor, false);
        anchor.SetParent(container.SceneObject, false);
        anchor.Transform.LocalPosition = Vector3.Zero;
        root.Transform.LocalPosition = Vector3.Zero;
        root.Transform.LocalScale = Vector2.One;

        container.AttachDrawnObject(obj, anchorToBottomOfBounds, renderQueueModifier, inWorld);
        if (obj.m_baseAnimComponent != null && obj.SceneObject.GetComponent<Component_LocalPositionFixer>() == null)
        {
            obj.SceneObject.AddComponent(new Component_LocalPositionFixer());
        }
        return obj;
    }

    /// <summary>An icon standing in the world, outside any slot (tap visualisers, pointers).</summary>
    public static DrawnObject? CreateIcon_ForInWorld(string prefabName)
    {
        DrawnObject? obj = CreateIconObject(prefabName, CreateReason.IconForWorld);
        if (obj == null)
        {
            return null;
        }
        obj.InitAsIcon(default);
        obj.MainInitialization();
        return obj;
    }

    private static DrawnObject? CreateIconObject(string prefabName, CreateReason reason)
    {
        if (string.IsNullOrEmpty(prefabName))
        {
            GuiManager.ErrorMessage("Tried to create drawnObject with null prefab!");
            return null;
        }
        return MatchObjectDefinition.Definitions.ContainsKey(prefabName)
            ? Create(prefabName, reason)
            : CreateTemporaryObject(prefabName, 1, 1, null);
    }

    /// <summary>
    /// Destroys an object used as a picture: no destroy events, no dragon power, no registries to leave. The
    /// anchor (or the root when there is none) goes, and the object with it.
    /// </summary>
    public void DestroyDrawnObject_UI_Icon()
    {
        if (m_destroyedProperly)
        {
            return;
        }
        if (DEBUG.PrintObjectDestruction)
        {
            EngineLog.Log("Destroying DrawnObject as Icon: " + PrefabName + " [GUID: " + m_guid + "]");
        }
        if (SceneObjectOrNullAlive)
        {
            Tween.StopTweensOn(this);
        }
        UberDictionary<ulong, DrawnObject> guidMap = OwnRegistry.GuidMap;
        if (guidMap.TryGetValue(m_guid, out DrawnObject? mapped) && ReferenceEquals(mapped, this))
        {
            OwnRegistry.RemoveFromGuidMap(m_guid);
        }
        SceneObject? anchor = Icon_SuperRootForAnchor;
        if (anchor != null && !anchor.IsDestroyed && !m_iconAnchorDestroyed)
        {
            anchor.SetParent(null, true);
        }
        m_destroyedProperly = true;
        SceneObject? node = anchor is { IsDestroyed: false } ? anchor : m_root;
        if (node != null && !node.IsDestroyed)
        {
            node.SetActive(false);
            node.Host.Destroy(node);
        }
    }
}

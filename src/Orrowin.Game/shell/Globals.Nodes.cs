using Orrowin.Engine;
using Orrowin.Engine.Rendering;

namespace Orrowin.shell;

/// <summary>How the orders in layer of the renderers under a node change when they move to another sorting layer.</summary>
public enum SortOrderTransferTypeID
{
    /// <summary>Orders stay as they are.</summary>
    LeaveAlone = 0,

    /// <summary>Orders keep their spacing, shifted so that the lowest becomes 1.</summary>
    RemapTo1AsMinimum = 1,

    /// <summary>Every order becomes 0, so depth alone decides what is in front.</summary>
    CollapseToZ = 2,
}

// Helpers that act on a node and everything under it (inactive nodes included).
public static partial class Globals
{
    public static void SetLayerOnAll(SceneObject node, int layer)
    {
        node.Layer = layer;
        foreach (SceneObject child in node.Children)
        {
            SetLayerOnAll(child, layer);
        }
    }

    public static void SetSortingLayerOnAll(SceneObject node, string sortingLayer, SortOrderTransferTypeID remap)
    {
        var renderers = new List<Renderer>();
        node.GetComponentsInChildren(renderers, includeInactive: true);
        int lowest = renderers.Count == 0 ? 0 : renderers.Min(static r => r.OrderInLayer);
        foreach (Renderer renderer in renderers)
        {
            renderer.SortingLayer = sortingLayer;
            renderer.OrderInLayer = remap switch
            {
                SortOrderTransferTypeID.RemapTo1AsMinimum => renderer.OrderInLayer - lowest + 1,
                SortOrderTransferTypeID.CollapseToZ => 0,
                _ => renderer.OrderInLayer,
            };
        }
    }

    /// <summary>Removes every particle emitter under the node (an icon must not keep spraying sparks in a menu).</summary>
    public static void RemoveAllParticleSystemsFrom(SceneObject node)
    {
        var emitters = new List<ParticleEmitter>();
        node.GetComponentsInChildren(emitters, includeInactive: true);
        foreach (ParticleEmitter emitter in emitters)
        {
            emitter.Destroy();
        }
    }

    public static void SetRenderersVisible(SceneObject node, bool visible)
    {
        var renderers = new List<Renderer>();
        node.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (Renderer renderer in renderers)
        {
            renderer.Visible = visible;
        }
    }
}

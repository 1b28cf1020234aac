using Orrowin.Engine;
using Orrowin.Engine.Rendering;

namespace Orrowin.shell;

// Helpers that act on a node and everything under it (inactive nodes included); the layer, sorting-layer and
// particle helpers live with the other scene helpers in Globals.Scene.cs.
public static partial class Globals
{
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

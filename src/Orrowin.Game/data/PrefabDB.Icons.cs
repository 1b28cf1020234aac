using Orrowin.economy.loot;
using Orrowin.Engine.Rendering;
using Orrowin.objects;

namespace Orrowin.data;

public static partial class PrefabDB
{
    /// <summary>
    /// The sprite renderer of a template's picture: a passing in-world icon of it is made, its own renderer taken,
    /// else that of its first orb, else the first among its children; the icon is destroyed at once, so the caller
    /// reads the renderer's sprite in the same frame.
    /// </summary>
    public static SpriteRenderer? GetSpriteRendererFromPrefab(string prefabName)
    {
        if (DrawnObject.CreateIcon_ForInWorld(prefabName) is not { } icon)
        {
            return null;
        }
        SpriteRenderer? found = icon.SceneObject.GetComponent<SpriteRenderer>()
            ?? icon.SceneObject.GetComponentInChildren<LootOrb>(true)?.SceneObject.GetComponent<SpriteRenderer>()
            ?? icon.SceneObject.GetComponentInChildren<SpriteRenderer>(true);
        icon.DestroyDrawnObject_UI_Icon();
        return found;
    }
}

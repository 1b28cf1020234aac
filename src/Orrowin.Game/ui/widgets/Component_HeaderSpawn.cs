using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Physics;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;
using Orrowin.liveops.dragonbook;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.ui.widgets;

/// <summary>
/// A header that shows the player's dragon: the highest discovered dragon of the head icon's breed (the grass
/// dragon before the camp has a save), fitted into the header's box.
/// </summary>
public sealed class Component_HeaderSpawn : Component
{
    public const string k_defaultDragon = "Dragon_Grass_1_Root";
    public const float k_z = -0.1f;

    /// <summary>The dragon shown, once made.</summary>
    public DrawnObject? Dragon { get; private set; }

    /// <summary>A header box on the interface: the box collider is the box the dragon is fitted into.</summary>
    public static Component_HeaderSpawn Create(GameHost host, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var root = new SceneObject(host, name, parent);
        UiPanel back = root.AddComponent(new UiPanel { Color = new Color(40, 46, 70, 220), CornerRadius = 12f, RaycastTarget = false });
        back.AnchorMin = back.AnchorMax = back.Pivot = anchor;
        back.Position = position;
        back.Size = size;
        var box = new SceneObject(host, "DragonBox", root);
        box.AddComponent(new UiObjectView { RaycastTarget = false }).SetStretch(4f);
        box.AddComponent(new BoxCollider2D { Size = size - new Vector2(8f, 8f) });
        return box.AddComponent<Component_HeaderSpawn>();
    }

    /// <summary>The dragon the header shows: the head's breed's highest discovered dragon, else the grass dragon.</summary>
    public static string DragonToShow()
    {
        if (!QoSaveLoad.HasGameData(Globals.k_homeLevelID))
        {
            return k_defaultDragon;
        }
        string chain = DragonBreedLoader.GetChainIDByImg(Game.Instance?.headIcon is { Length: > 0 } head ? head : DragonBreedLoader.k_openHeadImage);
        return DiscoveryChain.GetMaxDiscoveredElfByChain(chain) ?? k_defaultDragon;
    }

    protected override void Start()
    {
        DrawnObject? dragon = DrawnObject.CreateIcon_ForInWorld(DragonToShow());
        if (dragon?.Root is not { } root)
        {
            return;
        }
        Dragon = dragon;
        dragon.m_baseAnimComponent?.Destroy();
        dragon.m_baseAnimComponent = null;
        root.GetComponentInChildren<Component_DragMomentum>()?.Destroy();
        // Drawn among the widgets: the interface's layer, the orders folded into depth.
        Globals.SetSortingLayerOnAll(root, DrawnObject.k_iconDefaultSortingLayer, SortOrderTransferTypeID.CollapseToZ);
        root.SetParent(SceneObject, false);
        root.Transform.LocalPosition = Vector3.Zero;
        root.Transform.LocalScale = Vector2.One;
        float width = SceneObject.GetComponent<BoxCollider2D>()?.Size.X ?? 0f;
        Rect bounds = Measure(root);
        Vector2 scale = FitScale(width, bounds, root.Transform.LocalScale);
        root.Transform.LocalScale = scale;
        // The dragon stands on its feet: its middle, not its feet, goes to the middle of the box.
        Vector2 centre = new Vector2(bounds.X + bounds.Width * 0.5f, bounds.Y + bounds.Height * 0.5f) - new Vector2(root.Transform.Position.X, root.Transform.Position.Y);
        root.Transform.LocalPosition = new Vector3(-centre.X * scale.X, -centre.Y * scale.Y, k_z);
        dragon.SetIconVisible(true);
    }

    /// <summary>
    /// The root's scale that makes the larger side of <paramref name="bounds"/> the box's width, uniform in x and y;
    /// a side of 0 (nothing drawn) gives an infinite or undefined scale, which becomes 0 and is reported.
    /// </summary>
    public static Vector2 FitScale(float boxWidth, Rect bounds, Vector2 scale)
    {
        float factor = boxWidth / MathF.Max(bounds.Width, bounds.Height);
        Vector3 fitted = Globals.InfinityAndNaNCheck(new Vector3(scale.X * factor, scale.Y * factor, 1f));
        return new Vector2(fitted.X, fitted.Y);
    }

    private Rect Measure(SceneObject root)
    {
        SceneObject.GetComponent<UiObjectView>()?.Measure();
        var renderers = new List<Renderer>();
        root.GetComponentsInChildren(renderers);
        Rect? total = null;
        foreach (Renderer r in renderers)
        {
            Rect b = r.WorldBounds;
            if (r is ParticleEmitter || (b.Width <= 0f && b.Height <= 0f))
            {
                continue;
            }
            total = total is { } t ? Union(t, b) : b;
        }
        return total ?? default;
    }

    private static Rect Union(Rect a, Rect b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(a.X + a.Width, b.X + b.Width) - x, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y);
    }
}

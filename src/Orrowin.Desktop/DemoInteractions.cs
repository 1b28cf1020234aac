using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Physics;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Tweens;
using Orrowin.Engine.Ui;

namespace Orrowin.Desktop;

/// <summary>
/// Pointer play on the demo board: drag objects that have a collider and drop them onto the nearest
/// cell, drag empty ground to pan, turn the wheel to zoom. Leaves the pointer alone while it is over a
/// widget.
/// </summary>
public sealed class DemoPointerController : Component
{
    /// <summary>Limits of the camera size (half the view height in world units).</summary>
    public const float k_minCameraSize = 2f;
    public const float k_maxCameraSize = 12f;
    private const float k_zoomStep = 0.85f;

    private readonly List<Collider2D> m_hits = new();
    private SceneObject? m_dragged;
    private Vector2 m_grabOffset;
    private Vector2 m_pickedUpAt;
    private bool m_panning;
    private Vector2 m_panAnchorWorld;

    public OrthoCamera Camera { get; set; } = null!;

    /// <summary>Maps a world point to the centre of the nearest board cell, or null when off the board.</summary>
    public Func<Vector2, Vector2?> SnapToCell { get; set; } = p => p;

    /// <summary>Called when an object is picked up.</summary>
    public Action<SceneObject>? PickedUp { get; set; }

    /// <summary>Called when an object was dropped, with its cell centre.</summary>
    public Action<SceneObject, Vector2>? Dropped { get; set; }

    public int DraggableLayerMask { get; set; } = Physics2D.k_allLayers;

    protected override void Update()
    {
        InputModule input = Host.RequireModule<InputModule>();
        TweenModule tweens = Host.RequireModule<TweenModule>();
        Vector2 world = WorldAt(input.MousePosition);

        if (input.GetMouseButtonDown(MouseButton.Left) && !input.IsPointerOverWidget)
        {
            Collider2D? top = Physics2D.OverlapPointTop(Host, world, m_hits, DraggableLayerMask);
            if (top != null)
            {
                m_dragged = top.SceneObject;
                tweens.Stop(m_dragged, jumpToEnd: true);
                m_pickedUpAt = new Vector2(m_dragged.Transform.Position.X, m_dragged.Transform.Position.Y);
                m_grabOffset = m_pickedUpAt - world;
                tweens.ScaleTo(m_dragged, m_dragged.Transform.LocalScale * 1.15f, 0.1f).SetName("Lift");
                PickedUp?.Invoke(m_dragged);
            }
            else
            {
                m_panning = true;
                m_panAnchorWorld = world;
            }
        }
        else if (input.GetMouseButton(MouseButton.Left))
        {
            if (m_dragged != null && !m_dragged.IsDestroyed)
            {
                Vector3 p = m_dragged.Transform.Position;
                m_dragged.Transform.Position = new Vector3(world + m_grabOffset, p.Z);
            }
            else if (m_panning)
            {
                // Keep the ground point first pressed under the pointer.
                Pan(m_panAnchorWorld - world);
            }
        }

        if (input.GetMouseButtonUp(MouseButton.Left))
        {
            if (m_dragged != null && !m_dragged.IsDestroyed)
            {
                Drop(tweens, m_dragged, world + m_grabOffset);
            }
            m_dragged = null;
            m_panning = false;
        }

        float wheel = input.GetAxis(InputModule.k_axisScrollWheel);
        if (wheel != 0f && !input.IsPointerOverWidget)
        {
            Zoom(wheel, input.MousePosition);
        }
    }

    private void Drop(TweenModule tweens, SceneObject o, Vector2 at)
    {
        // Off the board the object goes back to the cell it came from.
        Vector2 cell = SnapToCell(at) ?? SnapToCell(m_pickedUpAt) ?? m_pickedUpAt;
        tweens.Stop(o, "Lift", jumpToEnd: true);
        tweens.MoveTo(o, new Vector3(cell, o.Transform.Position.Z), 0.15f).SetWorld().SetName("Drop");
        tweens.ScaleTo(o, o.Transform.LocalScale / 1.15f, 0.1f).SetName("Settle");
        Dropped?.Invoke(o, cell);
    }

    /// <summary>Zooms by wheel notches, keeping the world point under the pointer in place.</summary>
    private void Zoom(float notches, Vector2 screen)
    {
        Vector2 before = WorldAt(screen);
        Camera.Size = Math.Clamp(Camera.Size * MathF.Pow(k_zoomStep, notches), k_minCameraSize, k_maxCameraSize);
        Pan(before - WorldAt(screen));
    }

    private Vector2 WorldAt(Vector2 screen)
    {
        Vector3 w = Camera.ScreenToWorld(screen);
        return new Vector2(w.X, w.Y);
    }

    private void Pan(Vector2 by) => Camera.Transform.Position += new Vector3(by, 0f);
}

/// <summary>Makes the demo board playable: colliders on the objects, the pointer controller and the dialog.</summary>
public static class DemoPlay
{
    public const string k_objectsLayer = "Objects";

    public static DemoPointerController Attach(Scene scene, DemoBoard board, OrthoCamera camera, Vector2 virtualSize)
    {
        var occupied = new Dictionary<(int Col, int Row), SceneObject>();
        foreach (SceneObject root in scene.Roots)
        {
            if (root.GetComponent<Renderer>() is not { SortingLayer: k_objectsLayer } body)
            {
                continue;
            }
            Vector3 at = root.Transform.Position;
            Vector2 size, offset;
            if (body is SpriteRenderer { Size: Vector2 spriteSize } sprite)
            {
                // A sprite knows its drawn size only once drawn; its given size and pivot say where it will be.
                size = spriteSize;
                offset = new Vector2((0.5f - sprite.Pivot.X) * size.X, (0.5f - sprite.Pivot.Y) * size.Y);
            }
            else
            {
                Rect bounds = body.WorldBounds;
                size = new Vector2(bounds.Width, bounds.Height);
                offset = new Vector2(bounds.Center.X - at.X, bounds.Center.Y - at.Y);
            }
            root.AddComponent(new BoxCollider2D { Size = size, Offset = offset });
            occupied[board.WorldToCell(new Vector2(at.X, at.Y))] = root;
        }

        var controller = new SceneObject("Pointer").AddComponent(new DemoPointerController { Camera = camera });
        controller.PickedUp = o =>
        {
            foreach (var (cell, obj) in occupied)
            {
                if (obj == o)
                {
                    occupied.Remove(cell);
                    break;
                }
            }
        };
        controller.SnapToCell = p =>
        {
            (int col, int row) = board.WorldToCell(p);
            return board.Contains(col, row) && !occupied.ContainsKey((col, row)) ? board.CellToWorld(col, row) : null;
        };
        controller.Dropped = (o, centre) =>
        {
            occupied[board.WorldToCell(centre)] = o;
        };
        DemoDialog.Build(camera.Host, virtualSize);
        Orrowin.debug.DialogShowcase.Build(camera.Host, virtualSize);
        return controller;
    }
}

/// <summary>A "Dialog" button that opens a panel fading in; the panel's "Close" button fades it out.</summary>
public static class DemoDialog
{
    public const float k_fadeSeconds = 0.25f;
    private const string k_body = "Drag the objects onto the cells. Drag the ground to pan and turn the wheel to zoom.";

    /// <summary>The texts the dialog shows, so the backend's font has their glyphs.</summary>
    public static readonly string[] s_texts = ["Dialog", "Close", "Orrowin", k_body];

    public static void Build(GameHost host, Vector2 virtualSize)
    {
        var canvasObject = new SceneObject(host, "DemoUi");
        canvasObject.AddComponent(new UiCanvas { SortOrder = 10 });

        var open = new SceneObject(host, "DialogButton", canvasObject).AddComponent(new UiButton { Text = "Dialog" });
        open.SetRect(virtualSize.X - 150f, 20f, 130f, 48f);

        var panelObject = new SceneObject(host, "DialogPanel", canvasObject);
        UiPanel panel = panelObject.AddComponent(new UiPanel { CornerRadius = 14f, Color = new Color(34, 40, 58, 240) });
        panel.SetCentered(420f, 260f);
        panel.Alpha = 0f;
        var title = new SceneObject(host, "Title", panelObject).AddComponent(new UiLabel { Text = "Orrowin", FontSize = 30f });
        title.SetRect(0f, 24f, 420f, 40f);
        var body = new SceneObject(host, "Body", panelObject).AddComponent(new UiLabel
        {
            Text = k_body,
            FontSize = 18f,
            Wrap = true,
        });
        body.SetRect(30f, 80f, 360f, 90f);
        var close = new SceneObject(host, "CloseButton", panelObject).AddComponent(new UiButton { Text = "Close", Color = new Color(200, 90, 70) });
        close.SetRect(145f, 190f, 130f, 44f);
        panelObject.SetActive(false);

        TweenModule tweens = host.RequireModule<TweenModule>();
        open.Clicked += _ =>
        {
            tweens.Stop(panelObject, "Fade");
            panelObject.SetActive(true);
            tweens.Fade(panel, 1f, k_fadeSeconds).SetUnscaled();
        };
        close.Clicked += _ =>
        {
            tweens.Stop(panelObject, "Fade");
            tweens.Fade(panel, 0f, k_fadeSeconds).SetUnscaled().OnComplete(() => panelObject.SetActive(false));
        };
    }
}

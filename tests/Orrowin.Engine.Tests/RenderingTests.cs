using System.Numerics;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Resources;

namespace Orrowin.Engine.Tests;

public sealed class RenderingTests : IDisposable
{
    private readonly ManualClock m_clock = new();
    private readonly GameHost m_host;
    private readonly HeadlessGraphics m_graphics = new(new Vector2(800, 600));
    private readonly RenderModule m_render;
    private readonly List<string> m_errors = new();

    public RenderingTests()
    {
        m_host = new GameHost(m_clock);
        m_host.ErrorReported += m_errors.Add;
        m_host.ExceptionReported += (ex, where) => m_errors.Add(where + ": " + ex.Message);
        m_render = m_host.AddModule(new RenderModule(m_graphics));
    }

    public void Dispose() => m_host.Dispose();

    private void Frame(double dt = 1.0 / 60)
    {
        m_clock.Advance(dt);
        m_host.Step();
    }

    private OrthoCamera Camera(float size = 3f, float x = 0f, float y = 0f)
    {
        var o = new SceneObject("camera");
        o.Transform.Position = new Vector3(x, y, 0);
        return o.AddComponent(new OrthoCamera { Size = size });
    }

    private ShapeRenderer Shape(string name, float y = 0f, string layer = "Default", int order = 0, bool iso = false, Color? color = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(0, y, 0);
        return o.AddComponent(new ShapeRenderer
        {
            Kind = ShapeKind.Rect,
            Size = new Vector2(0.5f, 0.5f),
            SortingLayer = layer,
            OrderInLayer = order,
            IsoDepth = iso,
            Color = color ?? new Color((byte)name[0], 0, 0),
        });
    }

    /// <summary>The names of the shapes in the last frame, read back from their red channel.</summary>
    private string DrawnOrder() => string.Concat(m_graphics.LastFrame.Where(c => c.Kind == DrawKind.Polygon).Select(c => (char)c.Color.R));

    [Fact]
    public void Draw_order_follows_layers_then_order_then_iso_depth_with_ties_kept_in_enable_order()
    {
        m_render.SetSortingLayers("Ground", "Objects", "Labels");
        Camera();
        Shape("L", layer: "Labels");
        Shape("f", y: -1f, layer: "Objects", iso: true);  // front of the board
        Shape("b", y: 1f, layer: "Objects", iso: true);   // back of the board
        Shape("m", y: 0f, layer: "Objects", iso: true);
        Shape("t", y: 0f, layer: "Objects", iso: true);   // same depth as m: stays after it
        Shape("s", y: -0f, layer: "Objects", iso: true);  // -0 is the same depth as 0: after t
        Shape("p", y: -2f, layer: "Objects");             // plain renderer: before the iso ones of its order
        Shape("n", y: 3f, layer: "Objects", order: -1, iso: true); // a lower order comes first, whatever its depth
        Shape("o", y: 2f, layer: "Objects", order: 1, iso: true); // higher order beats depth
        Shape("g", layer: "Ground", order: 5);
        Shape("d", layer: "Default");
        Frame();
        Assert.Equal("dgnpbmtsfoL", DrawnOrder());

        // Moving an object re-sorts it the next frame.
        m_host.FindAll<ShapeRenderer>().Single(s => s.Name == "f").Transform.Position = new Vector3(0, 2.5f, 0);
        Frame();
        Assert.Equal("dgnpfbmtsoL", DrawnOrder());

        // A renderer that leaves takes nothing else's place in the order; one that comes back ties after the rest.
        ShapeRenderer m = m_host.FindAll<ShapeRenderer>().Single(s => s.Name == "m");
        m.Enabled = false;
        Frame();
        Assert.Equal("dgnpfbtsoL", DrawnOrder());
        m.Enabled = true;
        Frame();
        Assert.Equal("dgnpfbtsmoL", DrawnOrder());
    }

    [Fact]
    public void Unknown_layer_draws_on_default_and_is_reported_once()
    {
        m_render.SetSortingLayers("Ground");
        Camera();
        Shape("x", layer: "Nope");
        Shape("g", layer: "Ground");
        Frame();
        Frame();
        Assert.Equal("xg", DrawnOrder());
        Assert.Single(m_errors, e => e.Contains("'Nope'"));
    }

    [Fact]
    public void Hidden_disabled_and_off_screen_renderers_are_not_drawn()
    {
        Camera(size: 1f);
        Shape("a");
        Shape("h").Visible = false;
        Shape("e").Enabled = false;
        Shape("i").SceneObject.SetActive(false);
        Shape("o", y: 50f);
        Frame();
        Assert.Equal("a", DrawnOrder());
        Assert.Equal(1, m_render.DrawnRenderers);
    }

    [Fact]
    public void Camera_projects_world_y_up_to_screen_y_down_and_back()
    {
        OrthoCamera cam = Camera(size: 3f, x: 2f, y: 1f); // 600 px high view of 6 units: 100 px per unit
        Assert.Equal(100f, cam.PixelsPerUnit);
        Assert.Equal(new Vector2(400, 300), cam.WorldToScreen(new Vector3(2, 1, 0)));
        Assert.Equal(new Vector2(500, 200), cam.WorldToScreen(new Vector3(3, 2, 0)));
        Assert.Equal(new Vector2(0, 600), cam.WorldToScreen(new Vector3(-2, -2, 0)));
        Assert.Equal(new Rect(-2, -2, 8, 6), cam.VisibleWorldRect);
        foreach (var screen in new[] { new Vector2(0, 0), new Vector2(123.5f, 456.25f), new Vector2(800, 600) })
        {
            Vector3 w = cam.ScreenToWorld(screen);
            Vector2 back = cam.WorldToScreen(w);
            Assert.True(Vector2.Distance(screen, back) < 1e-3f, $"{screen} -> {w} -> {back}");
        }
    }

    [Fact]
    public void Main_camera_is_the_first_enabled_one_marked_main_on_each_host()
    {
        OrthoCamera side = Camera();
        side.IsMain = false;
        OrthoCamera a = Camera();
        OrthoCamera b = Camera();
        Assert.Same(a, OrthoCamera.MainOf(m_host));
        Assert.Same(a, OrthoCamera.Main);
        a.Enabled = false;
        Assert.Same(b, m_render.MainCamera);

        using var other = new GameHost(new ManualClock());
        Assert.Null(OrthoCamera.MainOf(other));
        Assert.Null(OrthoCamera.Main); // the current thread's host is now the new one
    }

    [Fact]
    public void Sprite_places_its_pivot_at_the_object_and_carries_material_and_flips()
    {
        m_graphics.AddSprite("egg", 64, 128);
        Camera(size: 3f); // 100 px per unit, centre (400, 300)
        var o = new SceneObject("egg");
        o.Transform.Position = new Vector3(1, 0, 0);
        var sprite = o.AddComponent(new SpriteRenderer
        {
            Sprite = "egg",
            PixelsPerUnit = 64,
            Pivot = new Vector2(0.5f, 0f),
            FlipX = true,
            Color = Color.Yellow,
            Material = new HsvMaterial(120f, 0.5f, 0.8f),
        });
        Frame();
        DrawCommand c = Assert.Single(m_graphics.LastFrame);
        Assert.Equal(DrawKind.Sprite, c.Kind);
        Assert.Equal("egg", c.Sprite);
        Assert.Equal(new Rect(450, 100, 100, 200), c.Dest); // 1x2 units, bottom centre at (500, 300)
        Assert.Equal(new Vector2(0.5f, 1f), c.Pivot);
        Assert.Equal(new Vector3(120f, 0.5f, 0.8f), c.Hsv);
        Assert.Equal(Color.Yellow, c.Color);
        Assert.True(c.FlipX);
        Assert.False(c.FlipY);

        // Material properties are read each frame; a plain sprite carries the identity.
        ((HsvMaterial)sprite.Material!).HueShift = -30f;
        sprite.Material.SetFloat(HsvMaterial.k_value, 1.5f);
        o.Transform.LocalScale = new Vector2(1, -1);
        Frame();
        c = m_graphics.LastFrame[0];
        Assert.Equal(new Vector3(-30f, 0.5f, 1.5f), c.Hsv);
        Assert.True(c.FlipY);
        sprite.Material = null;
        sprite.Size = new Vector2(0.5f, 0.5f);
        Frame();
        c = m_graphics.LastFrame[0];
        Assert.Equal(new Vector3(0, 1, 1), c.Hsv);
        Assert.Equal(50f, c.Dest.Width);
    }

    [Fact]
    public void A_sprite_under_a_moving_parent_is_drawn_and_measured_where_its_parent_now_is()
    {
        m_graphics.AddSprite("egg", 100, 100);
        Camera(size: 3f); // 100 px per unit, centre (400, 300)
        var parent = new SceneObject("parent");
        var o = new SceneObject("egg", parent);
        var sprite = o.AddComponent(new SpriteRenderer { Sprite = "egg" });
        Frame();
        Assert.Equal(new Rect(350, 250, 100, 100), m_graphics.LastFrame[0].Dest);
        // The pass works out where the object stands once; the next pass, and any read between passes, see the move.
        parent.Transform.Position = new Vector3(1, 1, 0);
        Assert.Equal(new Rect(0.5f, 0.5f, 1, 1), sprite.WorldBounds);
        parent.Transform.LocalScale = new Vector2(2, 2);
        Frame();
        Assert.Equal(new Rect(400, 100, 200, 200), m_graphics.LastFrame[0].Dest);
        Assert.Equal(new Rect(0f, 0f, 2, 2), sprite.WorldBounds);
    }

    [Fact]
    public void Quad_sprite_reaches_the_frame_with_its_corners_projected_and_its_material()
    {
        m_graphics.AddSprite("tile", 128, 64);
        Camera(size: 3f); // 100 px per unit, centre (400, 300)
        var o = new SceneObject("cell");
        o.Transform.Position = new Vector3(1, 0, 0);
        // A skewed parallelogram, as a board with its own isometric coefficients gives.
        Vector2[] corners = [new(-0.5f, 1f), new(1.2f, 0.3f), new(0.7f, -0.6f), new(-1f, 0.1f)];
        var quad = o.AddComponent(new QuadSpriteRenderer
        {
            Sprite = "tile",
            Corners = corners,
            Color = Color.Yellow,
            Material = new HsvMaterial(0f, 0.45f, 0.75f),
            Source = new Rect(0.5f, 0f, 0.5f, 1f),
        });
        corners[0] = new Vector2(99, 99); // the renderer keeps its own copy
        Frame();
        DrawCommand c = Assert.Single(m_graphics.LastFrame);
        Assert.Equal(DrawKind.TexturedQuad, c.Kind);
        Assert.Equal("tile", c.Sprite);
        Assert.Equal([new Vector2(450, 200), new Vector2(620, 270), new Vector2(570, 360), new Vector2(400, 290)], c.Points!.Select(Round));
        Assert.Equal(new Vector3(0f, 0.45f, 0.75f), c.Hsv);
        Assert.Equal(Color.Yellow, c.Color);
        Assert.Equal(new Rect(0.5f, 0f, 0.5f, 1f), c.Source);

        // The frame keeps its own points: moving the object changes the next frame only.
        DrawCommand[] first = m_graphics.LastFrame;
        o.Transform.Position = new Vector3(0, 0, 0);
        quad.Material = null;
        Frame();
        Assert.Equal(new Vector2(450, 200), Round(first[0].Points![0]));
        Assert.Equal(new Vector2(350, 200), Round(m_graphics.LastFrame[0].Points![0]));
        Assert.Equal(new Vector3(0, 1, 1), m_graphics.LastFrame[0].Hsv);

        // Off camera it is culled like any renderer; a wrong corner count is refused.
        o.Transform.Position = new Vector3(50, 0, 0);
        Frame();
        Assert.Empty(m_graphics.LastFrame);
        Assert.Throws<ArgumentException>(() => quad.Corners = [Vector2.Zero, Vector2.One, Vector2.UnitX]);
        Assert.Throws<ArgumentException>(() => new DrawList().TexturedQuad("tile", [Vector2.Zero], Color.White, Vector3.One));
        Assert.Empty(m_errors);

        static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
    }

    [Fact]
    public void Missing_sprite_draws_the_checker_and_is_reported_once()
    {
        var library = m_host.AddModule(new ResourceLibrary());
        m_graphics.Sprites = library;
        Camera();
        new SceneObject("a").AddComponent(new SpriteRenderer { Sprite = "nothing/here" });
        new SceneObject("b").AddComponent(new SpriteRenderer { Sprite = "nothing/here" });
        Frame();
        Frame();
        Assert.All(m_graphics.LastFrame, c => Assert.Equal(ResourceLibrary.k_missingSprite, c.Sprite));
        Assert.Equal(2, m_graphics.LastFrame.Length);
        Assert.Single(m_errors, e => e.Contains("nothing/here"));
    }

    [Fact]
    public void Overlay_hook_and_fade_come_after_the_world_and_the_frame_is_recorded()
    {
        Camera();
        Shape("w");
        m_render.DrawOverlay += list => list.Text("hud", new Vector2(10, 10), 20, Color.White);
        m_render.Overlay.Rect(new Rect(0, 0, 10, 10), Color.Blue);
        m_render.FadeTo(1f, 0.5f, Color.Black);
        Frame(0.25);
        DrawCommand[] f = m_graphics.LastFrame;
        Assert.Equal(new[] { DrawKind.Polygon, DrawKind.Rect, DrawKind.Text, DrawKind.Rect }, f.Select(c => c.Kind));
        Assert.Equal(new Rect(0, 0, 800, 600), f[3].Dest);
        Assert.InRange(f[3].Color.A, 126, 129);
        Assert.Equal(1, m_graphics.FrameCount);

        // The overlay list is per frame; the fade ends where it was sent.
        Frame(0.3);
        Assert.DoesNotContain(m_graphics.LastFrame, c => c.Kind == DrawKind.Rect && c.Color == Color.Blue);
        Assert.Equal(1f, m_render.FadeAlpha);
        Assert.False(m_render.IsFading);
        Assert.Equal(2, m_graphics.FrameCount);
    }

    [Fact]
    public void Recorded_frame_is_a_copy_that_later_frames_do_not_change()
    {
        Camera();
        ShapeRenderer s = Shape("s");
        Frame();
        DrawCommand[] first = m_graphics.LastFrame;
        Vector2[] before = (Vector2[])first[0].Points!.Clone();
        s.Transform.Position = new Vector3(1, 1, 0);
        Frame();
        Assert.Equal(before, first[0].Points);
        Assert.NotEqual(before, m_graphics.LastFrame[0].Points);
    }

    [Fact]
    public void Diamond_cell_and_text_are_projected_in_world_units()
    {
        Camera(size: 3f);
        var cell = new SceneObject("cell");
        cell.AddComponent(new ShapeRenderer { Kind = ShapeKind.Diamond, Size = new Vector2(2, 1), OutlineColor = Color.Black });
        var label = new SceneObject("label");
        label.Transform.Position = new Vector3(0, 1, 0);
        label.AddComponent(new TextRenderer { Text = "Egg", FontSize = 0.2f });
        Frame();
        DrawCommand[] f = m_graphics.LastFrame;
        Assert.Equal(new[] { DrawKind.Polygon, DrawKind.PolygonOutline, DrawKind.Text }, f.Select(c => c.Kind));
        Assert.Equal(new[] { new Vector2(400, 250), new Vector2(500, 300), new Vector2(400, 350), new Vector2(300, 300) }, f[0].Points);
        Assert.Equal(20f, f[2].FontSize);
        Assert.Equal(new Rect(385, 190, 0, 0), f[2].Dest); // "Egg" is 30 px wide, 20 px high, centred on (400, 200)
    }

    /// <summary>A world text given a widest width (a caption on a plate) is drawn smaller until it fits; a short one keeps its size.</summary>
    [Theory]
    [InlineData("Give", 20f)]
    [InlineData("Entregar", 15f)]
    [InlineData("交给他", 20f)]
    [InlineData("Разбудить всех", 60f / 7f)]
    public void A_world_text_wider_than_its_widest_width_is_drawn_smaller_to_fit(string text, float drawnSize)
    {
        Camera(size: 3f);
        var label = new SceneObject("label");
        TextRenderer caption = label.AddComponent(new TextRenderer { Text = text, FontSize = 0.2f, MaxWidth = 0.6f });
        Frame();
        DrawCommand drawn = m_graphics.LastFrame.Single(c => c.Kind == DrawKind.Text);
        Assert.Equal(drawnSize, drawn.FontSize, 3);
        Assert.InRange(caption.WorldBounds.Width, 0.1f, 0.6f + 1e-4f);
    }

    /// <summary>A world text moved while out of view (a label whose object jumped) is drawn where it now stands once it is back in view.</summary>
    [Fact]
    public void A_world_text_moved_while_out_of_view_is_drawn_where_it_now_stands()
    {
        Camera(size: 3f); // 100 px per unit, centre (400, 300)
        var label = new SceneObject("label");
        TextRenderer text = label.AddComponent(new TextRenderer { Text = "i", FontSize = 0.2f });
        Frame();
        label.Transform.Position = new Vector3(-20f, 0f, 0f);
        Frame();
        Frame();
        Assert.DoesNotContain(m_graphics.LastFrame, c => c.Kind == DrawKind.Text);
        label.Transform.Position = new Vector3(1f, 0f, 0f);
        Assert.Equal(1f, text.WorldBounds.Center.X, 3);
        Frame();
        DrawCommand drawn = m_graphics.LastFrame.Single(c => c.Kind == DrawKind.Text);
        Assert.Equal(495f, drawn.Dest.X, 3); // "i" is 10 px wide, centred on (500, 300)
    }

    [Fact]
    public void A_renderer_that_throws_is_reported_once_and_the_rest_still_draw()
    {
        Camera();
        new SceneObject("bad").AddComponent(new Throwing());
        Shape("a");
        Frame();
        Frame();
        Assert.Equal("a", DrawnOrder());
        Assert.Single(m_errors, e => e.Contains("Throwing.Draw"));
    }

    [Fact]
    public void Culling_with_kept_bounds_draws_exactly_what_the_bounds_as_they_stand_put_in_view()
    {
        // Bobs, jumps, turns, scalings, new parents, new pivots and sprites of other sizes, on objects three deep
        // and a camera that wanders: each frame draws exactly the renderers whose bounds now overlap the view.
        m_graphics.AddSprite("small", 40, 40);
        m_graphics.AddSprite("wide", 300, 60);
        OrthoCamera camera = Camera(size: 1.5f);
        var random = new Random(58);
        var objects = new List<SceneObject>();
        var renderers = new List<Renderer>();
        for (int i = 0; i < 60; i++)
        {
            SceneObject? parent = i % 3 == 0 ? null : objects[i - 1];
            var o = new SceneObject("o" + i, parent);
            o.Transform.LocalPosition = new Vector3(random.NextSingle() * 8f - 4f, random.NextSingle() * 6f - 3f, 0f);
            objects.Add(o);
            var color = new Color((byte)i, 7, 0);
            renderers.Add(i % 2 == 0
                ? o.AddComponent(new SpriteRenderer { Sprite = "small", Color = color })
                : o.AddComponent(new ShapeRenderer { Kind = ShapeKind.Rect, Size = new Vector2(0.3f, 0.3f), Offset = new Vector2(0.1f, 0f), Color = color }));
        }
        for (int frame = 0; frame < 400; frame++)
        {
            for (int k = 0; k < 6; k++)
            {
                Transform t = objects[random.Next(objects.Count)].Transform;
                int what = random.Next(10);
                if (what < 5)
                {
                    // An idle bob's step, well inside the slack.
                    t.LocalPosition += new Vector3((random.NextSingle() - 0.5f) * 0.1f, (random.NextSingle() - 0.5f) * 0.1f, 0f);
                }
                else if (what == 5)
                {
                    t.LocalPosition = new Vector3(random.NextSingle() * 8f - 4f, random.NextSingle() * 6f - 3f, 0f);
                }
                else if (what == 6)
                {
                    t.LocalScale = new Vector2(0.5f + random.NextSingle() * 3.5f, random.Next(2) == 0 ? -1f : 3f);
                }
                else if (what == 7)
                {
                    t.LocalRotation = random.Next(3) * 30f;
                }
                else if (what == 8)
                {
                    SceneObject o = t.SceneObject, other = objects[random.Next(objects.Count)];
                    bool underItself = false;
                    for (SceneObject? p = other; p != null; p = p.Parent)
                    {
                        underItself |= p == o;
                    }
                    o.SetParent(underItself || random.Next(4) == 0 ? null : other, keepWorldPosition: random.Next(2) == 0);
                }
                else if (renderers[random.Next(renderers.Count)] is SpriteRenderer sprite)
                {
                    sprite.Sprite = random.Next(2) == 0 ? "small" : "wide";
                    sprite.Pivot = new Vector2(random.Next(3) * 0.5f, random.Next(3) * 0.5f);
                }
            }
            // The camera drifts slowly and jumps now and then.
            camera.Transform.Position = frame % 50 == 0
                ? new Vector3(random.NextSingle() * 6f - 3f, random.NextSingle() * 4f - 2f, 0f)
                : camera.Transform.Position + new Vector3(0.03f, -0.01f, 0f);
            Rect view = camera.VisibleWorldRect;
            var expected = renderers.Where(r => Overlaps(view, r.WorldBounds)).Select(r => (int)r.Color.R).Order().ToList();
            Frame();
            var drawn = m_graphics.LastFrame.Where(c => c.Color.G == 7).Select(c => (int)c.Color.R).Order().ToList();
            Assert.True(expected.SequenceEqual(drawn), $"frame {frame}: expected [{string.Join(", ", expected)}], drawn [{string.Join(", ", drawn)}]");
        }
    }

    [Fact]
    public void A_kept_box_allows_for_a_small_move_scaled_by_the_parents()
    {
        // A step within the slack tells no renderer, yet under a parent scaled eight times it moves the sprite eight
        // times as far: from just outside the view into it.
        m_graphics.AddSprite("small", 40, 40);
        Camera(size: 1.5f); // the view spans x -2 to 2
        var root = new SceneObject("root");
        root.Transform.LocalScale = new Vector2(8f, 8f);
        var bob = new SceneObject("bob", root);
        bob.Transform.LocalPosition = new Vector3(0.49375f, 0f, 0f); // 3.2 wide, centred at 3.95: its left edge at 2.35
        bob.AddComponent(new SpriteRenderer { Sprite = "small" });
        Frame(); // drawn once at the size it has before it knows its sprite's, and measured
        Frame();
        Assert.Equal(0, m_render.DrawnRenderers);
        bob.Transform.LocalPosition -= new Vector3(0.055f, 0f, 0f); // left edge at 1.91
        Frame();
        Assert.Equal(1, m_render.DrawnRenderers);
    }

    private static bool Overlaps(Rect a, Rect b) => b.X <= a.XMax && b.XMax >= a.X && b.Y <= a.YMax && b.YMax >= a.Y;

    private sealed class Throwing : Renderer
    {
        public override Rect WorldBounds => new(0, 0, 1, 1);
        protected internal override void Draw(RenderContext context) => throw new InvalidOperationException("boom");
    }
}

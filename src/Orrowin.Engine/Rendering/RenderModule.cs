using System.Numerics;
using Orrowin.Engine.Resources;

namespace Orrowin.Engine.Rendering;

/// <summary>
/// Draws the frame at the last stage of the host's frame: every enabled, visible renderer the main
/// camera can see, sorted by layer, order and iso depth and projected to screen pixels; then the
/// screen-space overlay (<see cref="Overlay"/>, filled by game code during the frame, then whatever
/// <see cref="DrawOverlay"/> adds, e.g. the widget kit); then the camera fade; and hands the list to the
/// graphics device. Sorting reuses its buffers, so a steady scene draws without allocating.
/// </summary>
public sealed class RenderModule : EngineModule
{
    public const string k_defaultLayer = "Default";

    private readonly DrawList m_frame = new();
    private readonly List<string> m_layers = new() { k_defaultLayer };
    private readonly Dictionary<string, int> m_layerIndex = new(StringComparer.Ordinal) { [k_defaultLayer] = 0 };
    private readonly HashSet<string> m_reported = new(StringComparer.Ordinal);

    // Names already reported, kept apart so that a frame drawing a missing sprite builds no message text.
    private readonly HashSet<string> m_reportedSprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_reportedLayers = new(StringComparer.Ordinal);
    private readonly HashSet<Renderer> m_failed = new();
    private Entry[] m_entries = new Entry[256];
    private RenderRegistry m_registry = null!;
    private RenderContext m_context = null!;
    private float m_fadeFrom;
    private float m_fadeTo;
    private float m_fadeDuration;
    private float m_fadeElapsed;

    // The sort keys packed so that two compares of whole numbers order the list: the layer above the order
    // in the first, the iso flag above the depth in the second (as a float mapped to bits that sort the same
    // way), then the enable serial.
    private struct Entry
    {
        public ulong LayerAndOrder;
        public ulong IsoAndDepth;
        public long Serial;
        public Renderer Renderer;
    }

    private static ulong LayerAndOrder(int layer, int order) => ((ulong)(uint)layer << 32) | (uint)(order ^ int.MinValue);

    private static ulong IsoAndDepth(bool iso, float depth)
    {
        if (!iso)
        {
            return 0;
        }
        // -0 and 0 are the same depth; a depth that is not a number goes first, as float comparison puts it.
        uint bits = float.IsNaN(depth) ? 0u : BitConverter.SingleToUInt32Bits(depth + 0f);
        uint sortable = float.IsNaN(depth) ? 0u : (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
        return (1ul << 32) | sortable;
    }

    private readonly struct EntryOrder : IComparer<Entry>
    {
        /// <summary>The order as one delegate made once: sorting with it allocates nothing per frame.</summary>
        public static readonly Comparison<Entry> s_comparison = static (a, b) => default(EntryOrder).Compare(a, b);

        public int Compare(Entry a, Entry b)
        {
            int c = a.LayerAndOrder.CompareTo(b.LayerAndOrder);
            if (c != 0) return c;
            c = a.IsoAndDepth.CompareTo(b.IsoAndDepth);
            return c != 0 ? c : a.Serial.CompareTo(b.Serial);
        }
    }

    public RenderModule(IGraphicsDevice graphics) => Graphics = graphics ?? throw new ArgumentNullException(nameof(graphics));

    public IGraphicsDevice Graphics { get; }

    /// <summary>Screen-space commands for this frame, drawn over the world; cleared after each frame.</summary>
    public DrawList Overlay { get; } = new();

    /// <summary>Called at the render stage to add screen-space commands over the world and the overlay list.</summary>
    public event Action<DrawList>? DrawOverlay;

    /// <summary>The frame as last handed to the device.</summary>
    public DrawList LastFrame => m_frame;

    /// <summary>Clear colour used when there is no main camera.</summary>
    public Color ClearColor { get; set; } = new(40, 44, 52);

    /// <summary>Colour of the fade drawn over everything.</summary>
    public Color FadeColor { get; set; } = Color.Black;

    /// <summary>0 = no fade, 1 = the screen is covered by <see cref="FadeColor"/>.</summary>
    public float FadeAlpha { get; set; }

    public bool IsFading => m_fadeDuration > 0f;

    /// <summary>Renderers drawn in the last frame (after culling).</summary>
    public int DrawnRenderers { get; private set; }

    public int FramesRendered { get; private set; }

    public OrthoCamera? MainCamera => m_registry?.MainCamera;

    /// <summary>The sorting layers, back to front.</summary>
    public IReadOnlyList<string> SortingLayers => m_layers;

    /// <summary>Sets the sorting layers back to front; "Default" goes first when the list leaves it out.</summary>
    public void SetSortingLayers(params string[] layers)
    {
        m_layers.Clear();
        m_layerIndex.Clear();
        if (Array.IndexOf(layers, k_defaultLayer) < 0)
        {
            m_layers.Add(k_defaultLayer);
        }
        foreach (string name in layers)
        {
            if (string.IsNullOrWhiteSpace(name) || m_layers.Contains(name))
            {
                throw new ArgumentException($"Sorting layer names must be unique and not empty ('{name}').", nameof(layers));
            }
            m_layers.Add(name);
        }
        for (int i = 0; i < m_layers.Count; i++)
        {
            m_layerIndex[m_layers[i]] = i;
        }
    }

    public int SortingLayerIndex(string name) => m_layerIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Fades from the current <see cref="FadeAlpha"/> to <paramref name="alpha"/> over unscaled seconds.</summary>
    public void FadeTo(float alpha, float seconds, Color? color = null)
    {
        if (color is Color c)
        {
            FadeColor = c;
        }
        m_fadeFrom = FadeAlpha;
        m_fadeTo = Math.Clamp(alpha, 0f, 1f);
        m_fadeElapsed = 0f;
        m_fadeDuration = seconds;
        if (seconds <= 0f)
        {
            FadeAlpha = m_fadeTo;
            m_fadeDuration = 0f;
        }
    }

    protected internal override void OnAdded()
    {
        m_registry = RenderRegistry.For(Host);
        m_registry.VirtualSize = Graphics.VirtualSize;
        m_context = new RenderContext(this);
    }

    protected internal override void LateUpdate()
    {
        if (m_fadeDuration <= 0f)
        {
            return;
        }
        m_fadeElapsed += Host.Time.UnscaledDeltaTime;
        float t = Math.Clamp(m_fadeElapsed / m_fadeDuration, 0f, 1f);
        FadeAlpha = m_fadeFrom + (m_fadeTo - m_fadeFrom) * t;
        if (t >= 1f)
        {
            m_fadeDuration = 0f;
        }
    }

    protected internal override void Render()
    {
        m_registry.VirtualSize = Graphics.VirtualSize;
        m_frame.Clear();
        OrthoCamera? camera = m_registry.MainCamera;
        DrawnRenderers = 0;
        if (camera != null)
        {
            DrawWorld(camera);
        }
        m_frame.AddRange(Overlay);
        if (DrawOverlay != null)
        {
            try
            {
                DrawOverlay(m_frame);
            }
            catch (Exception ex)
            {
                Host.ReportException(ex, "RenderModule.DrawOverlay");
            }
        }
        if (FadeAlpha > 0f)
        {
            Vector2 view = Graphics.VirtualSize;
            m_frame.Rect(new Rect(0, 0, view.X, view.Y), FadeColor.WithAlpha(Math.Clamp(FadeAlpha, 0f, 1f) * FadeColor.A / 255f));
        }
        Overlay.Clear();
        FramesRendered++;
        Graphics.Present(camera?.Background ?? ClearColor, m_frame);
    }

    private void DrawWorld(OrthoCamera camera)
    {
        m_registry.BeginPass();
        try
        {
            CullSortAndDraw(camera);
        }
        finally
        {
            m_registry.EndPass();
        }
    }

    private void CullSortAndDraw(OrthoCamera camera)
    {
        List<Renderer> renderers = m_registry.Renderers;
        Rect view = camera.VisibleWorldRect;
        CullBox[] boxes = m_registry.Boxes;
        int n = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            // A renderer whose kept box is out of view is out of view wherever its transforms' slack lets it be:
            // culled from the dense array alone. The others are looked at as they stand now.
            ref CullBox box = ref boxes[i];
            if (box.Kept && !Overlaps(view, box.Bounds))
            {
                continue;
            }
            Renderer r = renderers[i];
            if (!r.Visible || r.DrawnByInterface)
            {
                continue;
            }
            Rect bounds = r.WorldBounds;
            if (!box.Kept && r.BoundsFollowPlacement)
            {
                box.Bounds = r.KeptBounds(bounds);
                box.Kept = true;
            }
            // Whether the object is active is asked last, of the few in view: most renderers are culled without
            // a look at their object.
            if (!Overlaps(view, bounds) || !r.IsActiveAndEnabled)
            {
                continue;
            }
            // The list holds the renderers in view only, so it grows to what a view shows, doubling when it must.
            if (n == m_entries.Length)
            {
                Array.Resize(ref m_entries, n * 2);
            }
            m_entries[n++] = new Entry
            {
                LayerAndOrder = LayerAndOrder(LayerOf(r), r.OrderInLayer),
                IsoAndDepth = IsoAndDepth(r.IsoDepth, r.IsoDepth ? -r.PlacedPosition.Y : 0f),
                Serial = r.Serial,
                Renderer = r,
            };
        }
        Span<Entry> span = m_entries.AsSpan(0, n);
        span.Sort(EntryOrder.s_comparison);
        m_context.List = m_frame;
        m_context.Camera = camera;
        for (int i = 0; i < n; i++)
        {
            Renderer r = m_entries[i].Renderer;
            m_entries[i].Renderer = null!;
            try
            {
                r.Draw(m_context);
                DrawnRenderers++;
            }
            catch (Exception ex)
            {
                // One report per renderer, not one per frame.
                if (m_failed.Add(r))
                {
                    Host.ReportException(ex, $"{r.GetType().Name}.Draw on '{r.SceneObject.Name}'");
                }
            }
        }
    }

    internal int LayerOf(Renderer r)
    {
        if (m_layerIndex.TryGetValue(r.SortingLayer, out int i))
        {
            return i;
        }
        if (m_reportedLayers.Add(r.SortingLayer))
        {
            ReportOnce("layer:" + r.SortingLayer, $"Sorting layer '{r.SortingLayer}' of '{r.SceneObject.Name}' does not exist; drawing it on '{k_defaultLayer}'.");
        }
        return m_layerIndex[k_defaultLayer];
    }

    private static bool Overlaps(Rect a, Rect b) =>
        b.X <= a.XMax && b.XMax >= a.X && b.Y <= a.YMax && b.YMax >= a.Y;

    /// <summary>The sprite to draw for a name: itself when known, else the missing-sprite checker (reported once).</summary>
    public string ResolveSprite(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return ResourceLibrary.k_missingSprite;
        }
        if (Graphics.HasSprite(name))
        {
            return name;
        }
        ResourceLibrary? library = Host.GetModule<ResourceLibrary>();
        if (library != null)
        {
            return library.ResolveSprite(name);
        }
        if (m_reportedSprites.Add(name))
        {
            ReportOnce("sprite:" + name, $"Sprite '{name}' was not found; drawing the missing-sprite checker.");
        }
        return ResourceLibrary.k_missingSprite;
    }

    private void ReportOnce(string key, string message)
    {
        if (m_reported.Add(key))
        {
            Host.ReportError(message);
        }
    }
}

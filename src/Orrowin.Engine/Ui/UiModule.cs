using System.Numerics;
using Orrowin.Engine.Input;
using Orrowin.Engine.Rendering;

namespace Orrowin.Engine.Ui;

/// <summary>
/// The widget kit: lays out every enabled <see cref="UiCanvas"/>, hit-tests the pointer against it and
/// routes presses, drags, the wheel and typing to widgets, and draws the widgets in screen space.
///
/// Add it to the host after the <see cref="InputModule"/>: its BeginFrame runs right after input polling,
/// so by the components' Update <see cref="InputModule.IsPointerOverWidget"/> tells game code to leave
/// the pointer alone. A press that begins over a widget belongs to the widget kit until it is released;
/// a press that begins elsewhere (on the board) stays with the board, even when it is dragged over a
/// widget. Fully transparent widgets do not catch the pointer.
/// </summary>
public sealed class UiModule : EngineModule
{
    /// <summary>How far a press must move, in inches, before it counts as a drag (scroll views take over).</summary>
    public const float k_dragThresholdInches = 0.1f;

    private readonly List<UiCanvas> m_canvases = new();
    private readonly List<UiCanvas> m_sorted = new();
    private readonly List<Entry> m_entries = new();
    private readonly Stack<int> m_open = new();
    private Func<string, float, Vector2>? m_measure;
    private RenderModule? m_render;
    private long m_nextSerial;
    private UiWidget? m_pressed;
    private UiWidget? m_hovered;
    private Vector2 m_pressOrigin;
    private bool m_dragging;
    private bool m_boardPress;
    private UiTextInput? m_focused;
    private bool m_orderChecked;

    private struct Entry
    {
        public UiWidget Widget;
        public UiCanvas Canvas;
        public Rect Clip;
        public bool HasClip;
        public int End;
    }

    /// <summary>
    /// Widgets drawn through the host's <see cref="RenderModule"/>: its virtual size, its font's text
    /// measures and its main camera for world-space canvases. The render module may be added before or
    /// after this one.
    /// </summary>
    public UiModule()
    {
    }

    /// <summary>Widgets without a render module (tools, tests): they are drawn into <see cref="Output"/>.</summary>
    /// <param name="virtualSize">The virtual resolution screen-space canvases fill.</param>
    /// <param name="measureText">Text measurement of the backend's font; an estimate when null.</param>
    public UiModule(Vector2 virtualSize, Func<string, float, Vector2>? measureText = null)
    {
        m_virtualSize = virtualSize;
        m_measure = measureText;
    }

    private Vector2? m_virtualSize;

    /// <summary>The virtual resolution: as given, else the render module's.</summary>
    public Vector2 VirtualSize
    {
        get => m_virtualSize ?? m_render?.Graphics.VirtualSize ?? Vector2.Zero;
        set => m_virtualSize = value;
    }

    /// <summary>
    /// Whether widgets take the pointer and the keyboard. While off, widgets are still laid out and drawn,
    /// a press in progress is cancelled, nothing is hovered or focused and the pointer stays the game's.
    /// </summary>
    public bool InputEnabled { get; set; } = true;

    /// <summary>
    /// A canvas that owns the input while it is set and enabled (a developer panel over the game): only its widgets
    /// are hit, hovered and focused, and the pointer counts as over a widget everywhere, so nothing below it reacts.
    /// </summary>
    public UiCanvas? InputOwner { get; set; }

    private UiCanvas? ActiveOwner => InputOwner is { IsActiveAndEnabled: true } owner ? owner : null;

    /// <summary>Maps a world point to screen pixels; the main camera's mapping when not set.</summary>
    public Func<Vector3, Vector2>? WorldToScreen { get; set; }

    /// <summary>Screen pixels per world unit; the main camera's when not set.</summary>
    public Func<float>? PixelsPerWorldUnit { get; set; }

    /// <summary>
    /// The widgets drawn at the last Render stage when there is no render module. With a render module
    /// the widgets go into its frame, over the world and its overlay, under the camera fade.
    /// </summary>
    public DrawList Output { get; } = new();

    /// <summary>The interactive widget under the pointer this frame, or null.</summary>
    public UiWidget? Hovered => m_hovered;

    /// <summary>The widget holding the current press, or null.</summary>
    public UiWidget? Pressed => m_pressed;

    /// <summary>The text field being edited, or null.</summary>
    public UiTextInput? Focused => m_focused;

    public Vector2 MeasureText(string text, float fontSize) =>
        m_measure?.Invoke(text, fontSize) ?? m_render?.Graphics.MeasureText(text, fontSize) ?? EstimateText(text, fontSize);

    protected internal override void OnAdded() => AttachRenderer();

    /// <summary>The render module the widgets draw through, once there is one.</summary>
    internal RenderModule? RenderModule
    {
        get
        {
            AttachRenderer();
            return m_render;
        }
    }

    /// <summary>Draws through the host's render module once there is one.</summary>
    private void AttachRenderer()
    {
        if (m_render != null) return;
        m_render = Host.GetModule<RenderModule>();
        if (m_render != null)
        {
            m_render.DrawOverlay += list =>
            {
                Layout();
                Draw(list);
            };
        }
    }

    internal long Register(UiCanvas canvas)
    {
        if (!m_canvases.Contains(canvas)) m_canvases.Add(canvas);
        return ++m_nextSerial;
    }

    internal void Unregister(UiCanvas canvas) => m_canvases.Remove(canvas);

    /// <summary>Gives a text field the keyboard (null ends editing).</summary>
    public void Focus(UiTextInput? input)
    {
        if (m_focused == input) return;
        UiTextInput? old = m_focused;
        m_focused = input;
        old?.SetFocused(false);
        input?.SetFocused(true);
    }

    // --- Frame ---------------------------------------------------------------------------------

    protected internal override void BeginFrame()
    {
        AttachRenderer();
        InputModule? input = Host.GetModule<InputModule>();
        Layout();
        if (input == null)
        {
            return;
        }
        if (!InputEnabled)
        {
            ReleaseInput();
            return;
        }
        if (!m_orderChecked)
        {
            m_orderChecked = true;
            int inputAt = IndexOf(input), uiAt = IndexOf(this);
            if (inputAt > uiAt)
            {
                Host.ReportError("UiModule was added before InputModule: widgets see last frame's input and the board is not told about widget presses. Add InputModule first.");
            }
        }
        Vector2 pos = input.MousePosition;
        UiCanvas? owner = ActiveOwner;
        if (owner != null && m_focused != null && m_focused.Canvas != owner)
        {
            Focus(null);
        }
        UiWidget? hit = HitTest(pos);
        UiWidget? handler = hit == null ? null : HandlerOf(hit);
        SetHovered(handler);

        if (m_pressed != null && !m_pressed.IsActiveAndEnabled)
        {
            m_pressed.PointerCancel();
            m_pressed = null;
        }

        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            m_dragging = false;
            m_pressOrigin = pos;
            if (hit != null)
            {
                m_boardPress = false;
                m_pressed = handler;
                Focus(handler as UiTextInput);
                m_pressed?.PointerDown(pos);
                // A press on a plain panel is still the widget kit's: hold it so the board never sees it.
                m_pressed ??= hit;
            }
            else
            {
                m_boardPress = true;
                Focus(null);
            }
        }
        else if (input.GetMouseButton(MouseButton.Left) && m_pressed != null)
        {
            Drag(input, pos);
        }

        input.IsPointerOverWidget = owner != null || m_pressed != null || (hit != null && !m_boardPress);

        if (input.GetMouseButtonUp(MouseButton.Left))
        {
            if (m_pressed != null)
            {
                UiWidget w = m_pressed;
                m_pressed = null;
                w.PointerUp(pos, Contains(w, pos));
            }
            m_boardPress = false;
            m_dragging = false;
        }

        float wheel = input.GetAxis(InputModule.k_axisScrollWheel);
        if (wheel != 0f && hit != null && !m_boardPress)
        {
            ScrollViewAt(hit)?.Wheel(wheel);
        }

        Keyboard(input);
    }

    protected internal override void Render()
    {
        AttachRenderer();
        if (m_render != null) return;
        Output.Clear();
        Layout();
        Draw(Output);
    }

    private int IndexOf(EngineModule m)
    {
        for (int i = 0; i < Host.Modules.Count; i++)
        {
            if (Host.Modules[i] == m) return i;
        }
        return -1;
    }

    private void Drag(InputModule input, Vector2 pos)
    {
        UiWidget w = m_pressed!;
        if (w is UiSlider)
        {
            if (input.MouseDelta != Vector2.Zero) w.PointerDrag(pos, input.MouseDelta);
            return;
        }
        if (!m_dragging)
        {
            if (Vector2.Distance(pos, m_pressOrigin) < k_dragThresholdInches * input.Dpi) return;
            m_dragging = true;
            UiScrollView? sv = w as UiScrollView ?? ScrollViewAbove(w);
            if (sv != null && sv != w)
            {
                w.PointerCancel();
                m_pressed = w = sv;
            }
            w.PointerDrag(pos, pos - m_pressOrigin);
            return;
        }
        if (input.MouseDelta != Vector2.Zero) w.PointerDrag(pos, input.MouseDelta);
    }

    private void Keyboard(InputModule input)
    {
        if (m_focused != null && (!m_focused.IsActiveAndEnabled || !m_focused.Interactable))
        {
            Focus(null);
        }
        if (m_focused == null) return;
        input.IsKeyboardCapturedByWidget = true;
        UiTextInput f = m_focused;
        if (input.GetKeyDown(KeyCode.Backspace)) f.Backspace();
        if (input.TypedCharacters.Length > 0) f.Type(input.TypedCharacters);
        if (input.GetKeyDown(KeyCode.Enter))
        {
            Focus(null);
            f.Submit();
        }
        else if (input.GetKeyDown(KeyCode.Escape))
        {
            Focus(null);
        }
    }

    private void ReleaseInput()
    {
        if (m_pressed != null)
        {
            UiWidget w = m_pressed;
            m_pressed = null;
            w.PointerCancel();
        }
        SetHovered(null);
        Focus(null);
        m_dragging = false;
        m_boardPress = false;
    }

    private void SetHovered(UiWidget? w)
    {
        if (m_hovered == w) return;
        if (m_hovered != null) m_hovered.IsHovered = false;
        m_hovered = w;
        if (w != null) w.IsHovered = true;
    }

    // --- Layout, hit test, drawing ----------------------------------------------------------------

    /// <summary>Lays out every canvas now (the module does it at BeginFrame and Render).</summary>
    public void Layout()
    {
        m_entries.Clear();
        m_sorted.Clear();
        foreach (UiCanvas c in m_canvases)
        {
            if (!c.IsActiveAndEnabled) continue;
            int i = m_sorted.Count;
            m_sorted.Add(c);
            while (i > 0 && (m_sorted[i - 1].SortOrder > c.SortOrder || (m_sorted[i - 1].SortOrder == c.SortOrder && m_sorted[i - 1].Serial > c.Serial)))
            {
                m_sorted[i] = m_sorted[i - 1];
                m_sorted[--i] = c;
            }
        }
        foreach (UiCanvas c in m_sorted)
        {
            Rect root;
            float scale;
            if (c.Mode == UiCanvasMode.ScreenSpace)
            {
                root = new Rect(0f, 0f, VirtualSize.X, VirtualSize.Y);
                scale = c.ReferenceResolution is { X: > 0f, Y: > 0f } reference
                    ? Math.Max(1e-6f, Math.Min(VirtualSize.X / reference.X, VirtualSize.Y / reference.Y))
                    : 1f;
            }
            else
            {
                OrthoCamera? camera = OrthoCamera.MainOf(Host);
                Vector3 at = c.Transform.Position;
                Vector2? centre = WorldToScreen != null ? WorldToScreen(at) : camera?.WorldToScreen(at);
                float? ppu = PixelsPerWorldUnit != null ? PixelsPerWorldUnit() : camera?.PixelsPerUnit;
                if (centre == null || ppu == null) continue;
                scale = ppu.Value / Math.Max(1e-6f, c.UnitsPerWorldUnit);
                root = Rect.FromCenter(centre.Value, c.WorldSize * scale);
            }
            c.ScreenRect = root;
            LayoutChildren(c, c.SceneObject, root, scale, c.Alpha, default, false);
        }
    }

    private void LayoutChildren(UiCanvas canvas, SceneObject parent, Rect parentRect, float scale, float alpha, Rect clip, bool hasClip)
    {
        UiGridLayout? grid = parent.GetComponent<UiGridLayout>();
        UiScrollView? scroll = parent.GetComponent<UiScrollView>();
        int cell = 0;
        bool contentPlaced = false;
        IReadOnlyList<SceneObject> children = parent.Children;
        for (int ci = 0; ci < children.Count; ci++)
        {
            SceneObject child = children[ci];
            if (!child.ActiveInHierarchy) continue;
            UiWidget? w = child.GetComponent<UiWidget>();
            if (w == null)
            {
                LayoutChildren(canvas, child, parentRect, scale, alpha, clip, hasClip);
                continue;
            }
            UiGridLayout? ownGrid = child.GetComponent<UiGridLayout>();
            if (ownGrid is { FitHeight: true })
            {
                w.Size = new Vector2(w.Size.X, ownGrid.HeightFor(CountWidgetChildren(child)));
            }
            Rect r;
            if (grid != null)
            {
                r = grid.Cell(parentRect, cell++, scale);
            }
            else if (scroll != null && !contentPlaced)
            {
                contentPlaced = true;
                r = w.Layout(parentRect, scale);
                scroll.Clamp(new Vector2(r.Width, r.Height) / scale, new Vector2(parentRect.Width, parentRect.Height) / scale);
                r = r with { X = r.X - scroll.ScrollPosition.X * scale, Y = r.Y - scroll.ScrollPosition.Y * scale };
            }
            else
            {
                r = w.Layout(parentRect, scale);
            }
            w.ScreenRect = r;
            w.Scale = scale;
            w.EffectiveAlpha = alpha * Math.Clamp(w.Alpha, 0f, 1f);
            w.ClipRect = hasClip ? clip : null;
            int index = m_entries.Count;
            m_entries.Add(new Entry { Widget = w, Canvas = canvas, Clip = clip, HasClip = hasClip });
            Rect childClip = clip;
            bool childHasClip = hasClip;
            if (w is UiScrollView)
            {
                childClip = hasClip ? Intersect(clip, r) : r;
                childHasClip = true;
            }
            LayoutChildren(canvas, child, r, scale, w.EffectiveAlpha, childClip, childHasClip);
            Entry e = m_entries[index];
            e.End = m_entries.Count;
            m_entries[index] = e;
        }
    }

    private static int CountWidgetChildren(SceneObject o)
    {
        // By index: an enumerator over the read-only list would be boxed, an allocation every frame.
        int n = 0;
        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject c = children[i];
            if (c.ActiveInHierarchy && c.GetComponent<UiWidget>() != null) n++;
        }
        return n;
    }

    /// <summary>The top-most widget that catches the pointer at a screen point (of the input owner while one is set), or null.</summary>
    public UiWidget? HitTest(Vector2 point)
    {
        UiCanvas? owner = ActiveOwner;
        for (int i = m_entries.Count - 1; i >= 0; i--)
        {
            Entry e = m_entries[i];
            if (owner != null && e.Canvas != owner) continue;
            UiWidget w = e.Widget;
            if (!w.RaycastTarget || !w.Enabled || w.EffectiveAlpha <= 0.001f) continue;
            if (e.HasClip && !e.Clip.Contains(point)) continue;
            if (w.ScreenRect.Contains(point)) return w;
        }
        return null;
    }

    /// <summary>Appends the draw commands of every canvas, back to front, as laid out last.</summary>
    public void Draw(DrawList list)
    {
        m_open.Clear();
        for (int i = 0; i < m_entries.Count; i++)
        {
            while (m_open.Count > 0 && m_entries[m_open.Peek()].End <= i)
            {
                m_entries[m_open.Pop()].Widget.DrawAfterChildren(list);
            }
            UiWidget w = m_entries[i].Widget;
            if (w.Enabled)
            {
                try
                {
                    w.Draw(list, this);
                }
                catch (Exception ex)
                {
                    Host.ReportException(ex, $"{w.GetType().Name}.Draw on '{w.Name}'");
                }
            }
            m_open.Push(i);
        }
        while (m_open.Count > 0)
        {
            m_entries[m_open.Pop()].Widget.DrawAfterChildren(list);
        }
    }

    private static UiWidget? HandlerOf(UiWidget hit)
    {
        for (SceneObject? o = hit.SceneObject; o != null; o = o.Parent)
        {
            if (o.GetComponent<UiWidget>() is UiWidget w && w.Enabled && w.HandlesPointer) return w;
            if (o.GetComponent<UiCanvas>() != null) break;
        }
        return null;
    }

    private static UiScrollView? ScrollViewAbove(UiWidget w)
    {
        for (SceneObject? o = w.SceneObject.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<UiScrollView>() is UiScrollView sv && sv.Enabled) return sv;
            if (o.GetComponent<UiCanvas>() != null) break;
        }
        return null;
    }

    private static UiScrollView? ScrollViewAt(UiWidget w) => w as UiScrollView ?? ScrollViewAbove(w);

    private static bool Contains(UiWidget w, Vector2 p) =>
        w.ScreenRect.Contains(p) && (w.ClipRect is not Rect clip || clip.Contains(p));

    private static Rect Intersect(Rect a, Rect b)
    {
        float x = Math.Max(a.X, b.X), y = Math.Max(a.Y, b.Y);
        return new Rect(x, y, Math.Max(0f, Math.Min(a.XMax, b.XMax) - x), Math.Max(0f, Math.Min(a.YMax, b.YMax) - y));
    }

    private static Vector2 EstimateText(string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
}

using System.Numerics;
using Orrowin.Engine.Rendering;

namespace Orrowin.Engine.Ui;

/// <summary>
/// A widget that shows the world objects placed under it (an object used as an icon) among the widgets:
/// their renderers are drawn by the view, in the widget order, instead of by the world camera. One world
/// unit under the view is one canvas unit, and the view's object (its transform's position) sits at the
/// centre of the view's rectangle; world y points up as everywhere in the world. The objects' renderers
/// keep their sorting layers and orders among themselves, and the view's alpha fades them.
/// </summary>
public sealed class UiObjectView : UiWidget
{
    private readonly List<Renderer> m_renderers = new();
    private readonly List<(int Layer, int Order, long Serial, Renderer Renderer)> m_sorted = new();
    private SceneObject? m_eye;
    private OrthoCamera? m_camera;
    private RenderContext? m_context;

    /// <summary>The box the objects are fitted into, in canvas units: the laid-out rectangle, or <see cref="UiWidget.Size"/> before the first layout.</summary>
    public Vector2 BoxSize => ScreenRect.Width > 0f && Scale > 0f ? new Vector2(ScreenRect.Width / Scale, ScreenRect.Height / Scale) : Size;

    /// <summary>The renderers under the view as last collected.</summary>
    public IReadOnlyList<Renderer> Renderers => m_renderers;

    /// <summary>Takes the renderers now under the view away from the world camera.</summary>
    public void Collect()
    {
        m_renderers.Clear();
        SceneObject.GetComponentsInChildren(m_renderers);
        for (int i = 0; i < m_renderers.Count; i++)
        {
            m_renderers[i].DrawnByInterface = true;
        }
    }

    /// <summary>Brings the bounds of every renderer under the view up to date, shown or not (see <see cref="Renderer.Measure"/>).</summary>
    public void Measure()
    {
        Collect();
        IGraphicsDevice? graphics = Host.GetModule<RenderModule>()?.Graphics;
        if (graphics == null)
        {
            return;
        }
        for (int i = 0; i < m_renderers.Count; i++)
        {
            m_renderers[i].Measure(graphics);
        }
    }

    // Before the world is drawn, so nothing under the view shows in the world for a frame.
    protected internal override void LateUpdate() => Collect();

    protected override void OnDestroy()
    {
        if (m_eye is { IsDestroyed: false } eye)
        {
            eye.Destroy();
        }
    }

    internal override void Draw(DrawList list, UiModule ui)
    {
        if (m_renderers.Count == 0 || ui.RenderModule is not { } render)
        {
            return;
        }
        if (m_camera == null || m_eye is not { IsDestroyed: false })
        {
            // A camera that never joins the host's cameras: it only maps the view's world onto its rectangle.
            m_eye = new SceneObject(Host, SceneObject.Name + "_Eye");
            m_eye.SetActive(false);
            m_camera = m_eye.AddComponent(new OrthoCamera { IsMain = false });
        }
        m_context ??= new RenderContext(render);
        float ppu = Math.Max(1e-4f, Scale);
        Vector2 view = m_camera.ViewportSize;
        Vector3 origin = Transform.Position;
        Vector2 centre = new(ScreenRect.X + ScreenRect.Width * 0.5f, ScreenRect.Y + ScreenRect.Height * 0.5f);
        m_camera.Size = view.Y / (2f * ppu);
        m_eye.Transform.Position = new Vector3(origin.X - (centre.X - view.X * 0.5f) / ppu, origin.Y + (centre.Y - view.Y * 0.5f) / ppu, 0f);

        m_sorted.Clear();
        for (int i = 0; i < m_renderers.Count; i++)
        {
            Renderer r = m_renderers[i];
            if (r.IsDestroyed || !r.Visible || !r.IsActiveAndEnabled)
            {
                continue;
            }
            m_sorted.Add((render.LayerOf(r), r.OrderInLayer, r.Serial, r));
        }
        m_sorted.Sort(static (a, b) => a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Serial.CompareTo(b.Serial));
        m_context.List = list;
        m_context.Camera = m_camera;
        int first = list.Count;
        foreach ((_, _, _, Renderer r) in m_sorted)
        {
            try
            {
                r.Draw(m_context);
            }
            catch (Exception ex)
            {
                Host.ReportException(ex, $"{r.GetType().Name}.Draw on '{r.SceneObject.Name}' in the view '{Name}'");
            }
        }
        float alpha = EffectiveAlpha;
        if (alpha < 1f)
        {
            for (int i = first; i < list.Count; i++)
            {
                ref DrawCommand c = ref list[i];
                c.Color = Fade(c.Color, alpha);
            }
        }
    }
}

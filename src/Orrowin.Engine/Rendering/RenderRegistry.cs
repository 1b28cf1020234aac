using System.Numerics;
using System.Runtime.CompilerServices;

namespace Orrowin.Engine.Rendering;

/// <summary>
/// The renderers and cameras enabled on one host. Renderers and cameras join it themselves (OnEnable) and
/// leave it (OnDisable), so the render module never walks the scene. A renderer leaves in constant time (the
/// last one takes its place): the draw order comes from the sort keys and the enable serial, not from the list.
/// One registry per host; it goes away with its host.
/// </summary>
internal sealed class RenderRegistry
{
    public static readonly Vector2 k_defaultVirtualSize = new(1280, 720);

    private static readonly ConditionalWeakTable<GameHost, RenderRegistry> s_byHost = new();

    public readonly List<Renderer> Renderers = new();

    /// <summary>
    /// Beside each renderer of <see cref="Renderers"/>, at the same index, the world box it may be seen in until
    /// its placement moves past its transforms' slack: culling reads this dense array and skips a renderer whose
    /// box is out of view without touching the renderer, its object or its transforms.
    /// </summary>
    public CullBox[] Boxes = new CullBox[256];
    public readonly List<OrthoCamera> Cameras = new();
    private long m_nextSerial;

    /// <summary>The virtual resolution cameras project into (set by the render module).</summary>
    public Vector2 VirtualSize = k_defaultVirtualSize;

    /// <summary>
    /// The render module's pass over the world (culling, sorting, drawing) while it runs, 0 outside it. Nothing
    /// moves during a pass, so a renderer works out where its object stands once a pass.
    /// </summary>
    public int Pass;
    private int m_lastPass;

    public void BeginPass() => Pass = m_lastPass = m_lastPass == int.MaxValue ? 1 : m_lastPass + 1;

    public void EndPass() => Pass = 0;

    public static RenderRegistry For(GameHost host) => s_byHost.GetValue(host, static _ => new RenderRegistry());

    public long NextSerial() => ++m_nextSerial;

    public void AddRenderer(Renderer renderer)
    {
        int i = Renderers.Count;
        if (i == Boxes.Length)
        {
            Array.Resize(ref Boxes, i * 2);
        }
        Boxes[i] = default;
        renderer.RegistryIndex = i;
        Renderers.Add(renderer);
    }

    public void RemoveRenderer(Renderer renderer)
    {
        int i = renderer.RegistryIndex;
        if (i < 0 || i >= Renderers.Count || !ReferenceEquals(Renderers[i], renderer))
        {
            return;
        }
        int last = Renderers.Count - 1;
        Renderer moved = Renderers[last];
        Renderers[i] = moved;
        Boxes[i] = Boxes[last];
        moved.RegistryIndex = i;
        Renderers.RemoveAt(last);
        renderer.RegistryIndex = -1;
    }

    public void ForgetBox(int index)
    {
        if (index >= 0 && index < Renderers.Count)
        {
            Boxes[index].Kept = false;
        }
    }

    public OrthoCamera? MainCamera
    {
        get
        {
            for (int i = 0; i < Cameras.Count; i++)
            {
                if (Cameras[i].IsMain)
                {
                    return Cameras[i];
                }
            }
            return null;
        }
    }
}

/// <summary>A renderer's bounds grown by how far its placement may drift before a transform tells it.</summary>
internal struct CullBox
{
    public Rect Bounds;
    public bool Kept;
}

/*
 * Builds a centred row of circles under a spawner's scene object and polls the spawner's remaining
 * charges to hide them. TryAttach makes the node and its marks, Start gathers their renderers, and
 * Update compares the charge count with the marks showing. Once the spawner or its charges are
 * gone, Remove destroys the node and the marks with it, leaving the spawner's own object alone.
 */
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.presentation;

namespace Orrowin.objects.components;

/// <summary>
/// Small marks over a spawner with limited charges, one per charge it still has (up to its number of marks):
/// the marks go as the charges are used, and the visualiser itself goes with the last charge.
/// </summary>
public sealed class SpawnVisualizer : Component
{
    public const int k_defaultVisuals = 3;
    public const float k_markSize = 0.09f;
    public const float k_markSpacing = 0.14f;
    public const float k_markHeight = 0.72f;

    private static readonly Color s_markColour = new(255, 236, 150);

    public DrawnObject? m_drawnObject;
    private readonly List<Renderer> m_visualizers = new();
    private int m_visualsEnabled;

    /// <summary>Marks shown now.</summary>
    public int VisualsEnabled => m_visualsEnabled;

    /// <summary>A visualiser under a spawner with limited charges, in a level or the camp.</summary>
    public static SpawnVisualizer? TryAttach(DrawnObject obj, int visuals = k_defaultVisuals)
    {
        // The pattern also fails on a null definition, so an object that spawns nothing gets no
        // marks.
        if (obj.IsIcon || obj.MatchDefinition?.SpawnDefinition is not { HasInfiniteSpawns: false } || !shell.Game.InLevelOrHome)
        {
            return null;
        }
        var node = new SceneObject(obj.Host, "SpawnVisualizer", obj.SceneObject);
        for (int i = 0; i < visuals; i++)
        {
            var mark = new SceneObject(obj.Host, "Charge_" + i, node);
            // Centres the row on the spawner: three marks sit at x = -0.14, 0 and 0.14.
            mark.Transform.LocalPosition = new Vector3((i - (visuals - 1) * 0.5f) * k_markSpacing, k_markHeight, -0.1f);
            mark.AddComponent(new ShapeRenderer { Kind = ShapeKind.Circle, Size = new Vector2(k_markSize), Color = s_markColour, SortingLayer = "Labels" });
        }
        // Added after the marks, because Start counts the node's children only once.
        return node.AddComponent(new SpawnVisualizer { m_drawnObject = obj });
    }

    protected override void Start()
    {
        if (m_drawnObject == null)
        {
            Remove("SpawnVisualizer was not a direct child of a DrawnObject. It needs to be. Suiciding now.");
            return;
        }
        foreach (SceneObject child in SceneObject.Children)
        {
            if (child.GetComponent<Renderer>() is { } r)
            {
                m_visualizers.Add(r);
            }
        }
        if (m_visualizers.Count == 0)
        {
            Remove("SpawnVisualizer could not find any sprite renderers childed to it.");
            return;
        }
        m_visualsEnabled = m_visualizers.Count;
    }

    protected override void Update()
    {
        if (m_drawnObject is not { IsDestroyed: false } obj || obj.SceneObject.GetComponent<Component_Spawner>() == null)
        {
            Remove(null);
            return;
        }
        int charges = obj.m_spawnChargesLeft;
        // With three marks and five charges nothing changes until two are left. The shown count
        // only falls, so charges regained later bring no mark back.
        if (charges >= m_visualsEnabled)
        {
            return;
        }
        if (charges <= 0)
        {
            Remove(null);
            return;
        }
        for (int i = 0; i < m_visualizers.Count; i++)
        {
            // Hides from the right: two charges of three keep marks 0 and 1, which stay where they
            // were.
            m_visualizers[i].SceneObject.SetActive(i < charges);
        }
        m_visualsEnabled = charges;
    }

    /// <summary>
    /// A null message is the normal end, with nothing reported; text marks a set-up error.
    /// </summary>
    private void Remove(string? message)
    {
        if (!string.IsNullOrEmpty(message))
        {
            GuiManager.ErrorMessage(message);
        }
        Enabled = false;
        m_visualsEnabled = 0;
        Host.Destroy(SceneObject);
    }
}

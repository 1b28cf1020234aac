using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;

namespace Orrowin.objects.components;

/// <summary>
/// An egg nest shows the eggs it still holds: one egg drawn in the nest for each tap it has left, up to the
/// eggs its template carries.
/// </summary>
public sealed class Component_Nest : Component
{
    /// <summary>The eggs a nest's template draws in it.</summary>
    public const int k_eggsInNest = 4;

    public const string k_eggNodePrefix = "NestEgg_";

    /// <summary>The egg scene objects of the nest, in the order they are shown.</summary>
    public readonly List<SceneObject> m_eggSceneObjectRenderers = new();

    public DrawnObject? m_drawnObject;

    private bool m_started;

    /// <summary>The nest of the object, made with its eggs when it has none; none for pictures and objects without a node.</summary>
    public static Component_Nest? GetOrAdd(DrawnObject obj)
    {
        if (obj.IsDestroyed || obj.IsIcon)
        {
            return null;
        }
        if (obj.SceneObject.GetComponent<Component_Nest>() is { } existing)
        {
            return existing;
        }
        Component_Nest nest = obj.SceneObject.AddComponent(new Component_Nest { m_drawnObject = obj });
        nest.MakeEggs(obj);
        return nest;
    }

    public static Component_Nest? Of(DrawnObject? obj) => obj is { IsDestroyed: false } ? obj.SceneObject.GetComponent<Component_Nest>() : null;

    /// <summary>The egg of the nest's kind ("Nest_Crimson_3" holds "Egg_Crimson"), drawn small and side by side in the nest.</summary>
    private void MakeEggs(DrawnObject obj)
    {
        string eggSprite = EggSpriteOf(obj.PrefabName);
        float cell = DrawnObject.CellWorldWidth;
        float size = cell * 0.26f;
        for (int i = 0; i < k_eggsInNest; i++)
        {
            var egg = new SceneObject(k_eggNodePrefix + i, obj.SceneObject);
            // Two in front, two behind, so every egg shows; each stands a hair in front of the nest's foot so it
            // draws over the nest, and its art is lifted into the bowl by its pivot.
            float x = (i % 2 == 0 ? -1f : 1f) * cell * (i < 2 ? 0.1f : 0.22f);
            float lift = cell * (i < 2 ? 0.14f : 0.2f);
            egg.Transform.LocalPosition = new Vector3(x, -0.002f * (2 - i / 2), 0f);
            egg.AddComponent(new SpriteRenderer
            {
                Sprite = eggSprite,
                Pivot = new Vector2(0.5f, 0.2f - lift / size),
                Size = new Vector2(size),
                SortingLayer = DrawnObject.k_objectSortingLayer,
                IsoDepth = true,
            });
            m_eggSceneObjectRenderers.Add(egg);
        }
    }

    public static string EggSpriteOf(string nestPrefab)
    {
        string[] parts = nestPrefab.Split('_');
        return parts.Length >= 2 ? "Egg_" + parts[1] : "Egg_Crimson";
    }

    protected override void Start()
    {
        if (m_started)
        {
            return;
        }
        m_started = true;
        // A nest whose eggs are all taken shows none (also one brought back from a save); an endless one shows them all.
        if (m_drawnObject is { IsDestroyed: false } obj)
        {
            UpdateEggVisibility(obj.MatchDefinition is { InfiniteTaps: true } ? k_eggsInNest : obj.HasTapsAvailable ? obj.m_tapsLeft : 0);
        }
    }

    /// <summary>The nest was tapped and has this many eggs left.</summary>
    public void Tapped(int eggsLeft) => UpdateEggVisibility(eggsLeft);

    /// <summary>The first n eggs show, the others hide.</summary>
    public void UpdateEggVisibility(int n)
    {
        for (int i = 0; i < m_eggSceneObjectRenderers.Count; i++)
        {
            if (!m_eggSceneObjectRenderers[i].IsDestroyed)
            {
                m_eggSceneObjectRenderers[i].SetActive(i < n);
            }
        }
    }

    /// <summary>How many eggs show now.</summary>
    public int EggsShown => m_eggSceneObjectRenderers.Count(e => !e.IsDestroyed && e.ActiveSelf);
}

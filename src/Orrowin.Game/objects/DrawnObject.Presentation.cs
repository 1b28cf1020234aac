using System.Numerics;
using Orrowin.board;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Resources;
using Orrowin.Engine.Tweens;
using Orrowin.foundation.framework;
using Orrowin.objects.components;
using Orrowin.shell;
using Orrowin.shell.audio;
using Orrowin.shell.particles;

namespace Orrowin.objects;

// What an object looks like beyond its own sprite: the parts its animations move, its idle bob, the look of a
// loot orb with what it holds inside, and the burst and sound of a merge output.
public partial class DrawnObject : IAnimatedObject
{
    /// <summary>Pixels across one cell in the art; sprites drawn to the cell grid use it for their world size.</summary>
    public const float k_artPixelsPerCell = 128f;

    public const string k_matchParticles = "ParticleRoot_MatchLow";
    public const string k_shopBuyImpactParticles = "ParticleRoot_ShopBuyImpact";
    public const string k_lootOrbContentsNodeName = "OrbContents";

    /// <summary>Seconds a merge burst lives before it is removed.</summary>
    public const float k_matchParticlesLifetime = 1.5f;

    /// <summary>The idle bob's height in world units and the longest random wait before it first starts.</summary>
    public const float k_idleBobHeight = 0.04f;
    public const float k_idleBobMaxFirstDelay = 3f;

    public Component_BaseAnimTween? m_baseAnimComponent;
    private SpriteRenderer? m_lootOrbContentsRenderer;

    // ---- The parts the animations move ----

    SceneObject IAnimatedObject.Root => m_root ?? SceneObject;

    SceneObject IAnimatedObject.AnimTarget => m_localPositionAnimTarget ?? SceneObject;

    Vector2 IAnimatedObject.RestingScale => m_restingScale;

    Vector3 IAnimatedObject.OriginalPosition => m_originalPosition;

    public Component_BaseAnimTween? BaseAnimComponent => m_baseAnimComponent is { IsDestroyed: false } anim ? anim : null;

    Component_BaseAnimTween? IAnimatedObject.BaseAnim => BaseAnimComponent;

    /// <summary>World units per art pixel of the cell grid.</summary>
    public static float WorldUnitsPerArtPixel => CellWorldWidth / k_artPixelsPerCell;

    /// <summary>Resting objects bob gently, each starting after its own random wait so a board does not bob in step.</summary>
    private void AttachIdleTween()
    {
        if (Definition.IsFog || m_baseAnimComponent != null)
        {
            return;
        }
        m_baseAnimComponent = SceneObject.AddComponent(new Component_BaseAnimTween
        {
            m_TweenPosY = k_idleBobHeight,
            m_randomAnimDelayMax = k_idleBobMaxFirstDelay,
        });
        if (IsLootOrb)
        {
            // Many orbs on one board stop floating: the scene keeps at most fifteen floating orbs.
            SceneObject.AddComponent(new shell.particles.CriticalMassRemoval { m_removalType = shell.particles.MassRemovalTypeID.OrbFloatingAnim, m_componentToRemoveForOptimization = m_baseAnimComponent });
        }
    }

    // ---- Loot orbs ----

    public bool IsLootOrb => Definition.HasCategory(k_categoryLootOrbs);

    /// <summary>The template names the orb holds: names first, then the instances, as its bundle orders them.</summary>
    public IEnumerable<string> LootOrbContents
    {
        get
        {
            if (m_customLootBundle == null)
            {
                yield break;
            }
            for (int i = 0; i < m_customLootBundle.Count; i++)
            {
                yield return m_customLootBundle.GetPrefabAtIndex(i)!;
            }
        }
    }

    /// <summary>Puts one more template name into the orb (its look follows within the frame).</summary>
    public void AddToLootOrb(string prefabName) => economy.loot.LootOrb.AddTreasure(this, prefabName);

    /// <summary>
    /// An orb that holds something is drawn in the colour of its rarest item (the orb look of that rarity, 1 to 6;
    /// every orb looks like the first with the colours off), with that item inside and the number of items when
    /// there are several; an orb row of the design data that holds nothing keeps its own art.
    /// </summary>
    public void RefreshLootOrbLook()
    {
        if (!IsLootOrb || m_renderer == null || m_customLootBundle is not { HasLoot: true } bundle)
        {
            return;
        }
        (Orrowin.data.RarityID rarity, int index) = bundle.QueryHighestLvPrefabIndex();
        string shown = bundle.GetPrefabAtIndex(index)!;
        float orbSize = 96f * WorldUnitsPerArtPixel * Math.Max(1, Definition.WidthInTiles);
        m_renderer.Sprite = economy.loot.LootOrb.OrbLookFor(rarity, shell.Game.ShowOrbColor);
        // The orb art stands on a point 0.15 of its height up; its bubble's centre is 0.39 of its height above that.
        m_renderer.Pivot = new Vector2(0.5f, 0.15f);
        m_renderer.Size = new Vector2(orbSize, orbSize);
        if (m_lootOrbContentsRenderer == null || m_lootOrbContentsRenderer.IsDestroyed)
        {
            var node = new SceneObject(k_lootOrbContentsNodeName, SceneObject);
            m_lootOrbContentsRenderer = node.AddComponent(new SpriteRenderer
            {
                SortingLayer = m_renderer.SortingLayer,
                OrderInLayer = m_renderer.OrderInLayer,
                IsoDepth = m_renderer.IsoDepth,
            });
        }
        // Same node height as the orb so that depth sorting keeps it in front; the pivot lifts it into the bubble.
        float iconSize = orbSize * 0.5f;
        // The item shows as its template draws itself (a template without a picture of its own: the sprite of its name).
        m_lootOrbContentsRenderer.Sprite = Orrowin.data.PrefabDB.GetSpriteRendererFromPrefab(shown)?.Sprite ?? shown;
        m_lootOrbContentsRenderer.Size = new Vector2(iconSize, iconSize);
        m_lootOrbContentsRenderer.Pivot = new Vector2(0.5f, 0.5f - 0.39f * orbSize / iconSize);
        int count = bundle.GetAllItems().Count;
        if (m_lootOrbCountLabel == null || m_lootOrbCountLabel.IsDestroyed)
        {
            var node = new SceneObject(k_lootOrbCountNodeName, SceneObject);
            m_lootOrbCountLabel = node.AddComponent(new Orrowin.Engine.Rendering.TextRenderer
            {
                FontSize = orbSize * 0.22f,
                ShadowColor = new Orrowin.Engine.Color(0, 0, 0, 180),
                SortingLayer = m_renderer.SortingLayer,
                OrderInLayer = m_renderer.OrderInLayer + 1,
                IsoDepth = m_renderer.IsoDepth,
            });
            node.Transform.LocalPosition = new Vector3(orbSize * 0.3f, orbSize * 0.25f, 0f);
        }
        m_lootOrbCountLabel.Text = count > 1 ? count.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        m_lootOrbCountLabel.SceneObject.SetActive(shell.Game.ShowOrbNumber);
    }

    private Orrowin.Engine.Rendering.TextRenderer? m_lootOrbCountLabel;

    /// <summary>Whether the orb's label shows (the orb settings' label switch).</summary>
    public bool LootOrbLabelVisible { get; private set; } = true;

    /// <summary>Whether the orb is drawn (resting orbs hide in the camp while orbs are hidden).</summary>
    public bool LootOrbVisible { get; private set; } = true;

    public void SetLootOrbLabelVisible(bool visible)
    {
        LootOrbLabelVisible = visible;
        ObjectLabel?.SetVisible(visible);
    }

    /// <summary>Shows or hides the orb's drawing (bubble, contents and count); the object itself goes on.</summary>
    public void SetLootOrbVisible(bool visible)
    {
        LootOrbVisible = visible;
        if (m_renderer != null)
        {
            m_renderer.Visible = visible;
        }
        if (m_lootOrbContentsRenderer is { IsDestroyed: false } contents)
        {
            contents.Visible = visible;
        }
        if (m_lootOrbCountLabel is { IsDestroyed: false } count)
        {
            count.Visible = visible;
        }
    }

    public const string k_lootOrbCountNodeName = "LootOrbCount";

    /// <summary>The orb's count label text ("" for one item), or null before the orb shows contents.</summary>
    public string? LootOrbCountText => m_lootOrbCountLabel is { IsDestroyed: false } l ? l.Text : null;

    /// <summary>The sprite drawn inside the orb, or null for an orb without contents.</summary>
    public string? LootOrbContentsSprite => m_lootOrbContentsRenderer is { IsDestroyed: false } r ? r.Sprite : null;

    private static Orrowin.data.MatchObjectDefinition? MatchObjectDefinitionLookup(string name) =>
        Orrowin.data.MatchObjectDefinition.Definitions.TryGetValue(name, out Orrowin.data.MatchObjectDefinition? def) ? def : null;

    // ---- Merge feedback ----

    /// <summary>
    /// The burst of a merge output at its position: bigger and denser for higher item levels (start size grows by
    /// a fifth per level above 1, and L × L − 1 extra particles come out at once); a dragon made in a home area
    /// also gets the shop impact on its animation node.
    /// </summary>
    public static void CreateMatchParticlesFor(DrawnObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.m_root == null)
        {
            return;
        }
        int level = Math.Max(1, obj.MatchDefinition?.ItemLevel ?? 1);
        SceneObject burst = ParticleManager.CreateFromPrefab(k_matchParticles);
        burst.Transform.Position = new Vector3(obj.Position2D, obj.Z - 0.5f);
        var emitters = new List<ParticleEmitter>();
        burst.GetComponentsInChildren(emitters, includeInactive: true);
        if (emitters.Count == 0)
        {
            emitters.Add(burst.AddComponent(new ParticleEmitter
            {
                Sprite = "Sparkle",
                Rate = 0f,
                Lifetime = 0.6f,
                Speed = 1.6f,
                StartSize = 0.22f,
                EndSize = 0.02f,
                SortingLayer = k_objectSortingLayer,
                OrderInLayer = 50,
                Seed = (int)(obj.m_guid & 0x7fffffff),
                PlayOnEnable = false,
            }));
            emitters[0].Burst(8);
        }
        int extra = level * level - 1;
        foreach (ParticleEmitter emitter in emitters)
        {
            emitter.StartSize += emitter.StartSize * (level - 1) * 0.2f;
            if (extra > 0)
            {
                emitter.Burst(extra);
            }
        }
        if (burst.GetComponent<Component_ParticleAutoKill>() == null)
        {
            burst.AddComponent(new Component_ParticleAutoKill { m_useTimeout = true, m_timeToLive = k_matchParticlesLifetime });
        }
        if (ObjectPlay.IsInHomeArea() && obj.MatchDefinition is Orrowin.data.MonsterDefinition && obj.m_localPositionAnimTarget != null)
        {
            SceneObject impact = ParticleManager.CreateFromPrefab(k_shopBuyImpactParticles);
            impact.Transform.Position = new Vector3(obj.Position2D, obj.Z - 0.5f);
            impact.SetParent(obj.m_localPositionAnimTarget);
        }
    }

    /// <summary>The merge sound of the new object: its own appear clip, else the merge bundle's clip for its item level.</summary>
    public void PlayMatchCreatedSound()
    {
        if (!AudioManager.Exists)
        {
            return;
        }
        AudioManager audio = AudioManager.Instance!;
        Vector3 at = new(DrawnPosition2D, 0f);
        if (MatchDefinition?.SFX_UniqueAppearByMatchingSound is { } unique)
        {
            audio.PlayAt(unique, at, 1f);
            return;
        }
        audio.PlayAt_ItemLevelBased(audio.SFX_Bundle_Match3_Object, BundlePlayTypeID.BasedOnItemLevel, at, Math.Max(1, MatchDefinition?.ItemLevel ?? 1), 1f);
    }

    /// <summary>The object's own appear clip, when its definition has one.</summary>
    public void TryPlayUniqueAppearSound()
    {
        if (AudioManager.Exists && MatchDefinition?.SFX_UniqueAppearByMatchingSound is { } unique)
        {
            AudioManager.Instance!.PlayAt(unique, new Vector3(DrawnPosition2D, 0f), 1f);
        }
    }

    /// <summary>Where the object is drawn: its root plus the offset its animations give it.</summary>
    public Vector2 DrawnPosition2D =>
        Position2D + (m_localPositionAnimTarget != null ? new Vector2(m_localPositionAnimTarget.Transform.LocalPosition.X, m_localPositionAnimTarget.Transform.LocalPosition.Y) : Vector2.Zero);

    private static TweenModule? Tweens => GameHost.HasCurrent ? GameHost.Current.GetModule<TweenModule>() : null;

    /// <summary>Whether a sprite of that name can be drawn; true when nothing can tell (no window, no library).</summary>
    public static Func<string, bool> HasSprite { get => s_hasSpriteHook.Value; set => s_hasSpriteHook.Value = value; }
    private static readonly Hook<Func<string, bool>> s_hasSpriteHook = new("DrawnObject.HasSprite");

    internal static bool DefaultHasSprite(string name)
    {
        if (!GameHost.HasCurrent)
        {
            return true;
        }
        GameHost host = GameHost.Current;
        RenderModule? render = host.GetModule<RenderModule>();
        ResourceLibrary? library = host.GetModule<ResourceLibrary>();
        if (render == null && library == null)
        {
            return true;
        }
        return (render?.Graphics.HasSprite(name) ?? false) || (library?.HasSprite(name) ?? false);
    }
}

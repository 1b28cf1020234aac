using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.objects.components;

/// <summary>
/// The little presentational parts a building's template carries: the shadow at its feet (hidden while the
/// building stands on dead land), the sparkle of a newly placed building (not shown again when it comes back
/// from a save) and the December hat on a dragon home's roof.
/// </summary>
public static class SmallVisuals
{
    public const string k_shadowNodeName = "Shadow";
    public const string k_hatNodeName = "ChristmasHat";
    public const string k_newBuildSparkleNodeName = shell.particles.EffectTemplates.k_newBuilding;

    private static readonly Color s_shadowColour = new(0, 0, 0, 70);

    /// <summary>The hat's red.</summary>
    public static readonly Color s_hatColour = new(214, 40, 48);

    public const string k_newChestArtNodeName = "NewChestArt";
    public const string k_newChestArtSuffix = "_NewArt";

    /// <summary>
    /// Adds the template's visual parts: the treasure chests their current art over the old one and their glint; buildings
    /// (homes and monuments) their shadow, arrival sparkle and hat. Other objects carry none.
    /// </summary>
    public static void Attach(DrawnObject obj)
    {
        if (!obj.IsIcon && obj.MatchDefinition is { } chest && chest.HasCategory(CategoryID.TreasureChests)
            && obj.Renderer is { } oldArt && obj.SceneObject.FindChild(k_newChestArtNodeName) == null
            && DrawnObject.HasSprite(chest.PrefabName + k_newChestArtSuffix))
        {
            var node = new SceneObject(k_newChestArtNodeName, obj.SceneObject);
            node.AddComponent(new SpriteRenderer
            {
                Sprite = chest.PrefabName + k_newChestArtSuffix,
                Pivot = oldArt.Pivot,
                PixelsPerUnit = oldArt.PixelsPerUnit,
                Size = oldArt.Size,
                SortingLayer = oldArt.SortingLayer,
                OrderInLayer = oldArt.OrderInLayer,
                IsoDepth = oldArt.IsoDepth,
                Visible = false,
            });
            node.AddComponent(new LockedChestTestGraphicSwap());
        }
        if (!obj.IsIcon && obj.MatchDefinition is { } closed && closed.HasCategory(CategoryID.TreasureChests)
            && obj.Root is { IsDestroyed: false } chestRoot && chestRoot.FindChild(shell.particles.EffectTemplates.k_chestGlint) == null)
        {
            // A closed chest glints now and then (the scene keeps at most sixteen of these).
            SceneObject glint = shell.particles.ParticleManager.CreateFromPrefab(shell.particles.EffectTemplates.k_chestGlint);
            glint.SetParent(chestRoot);
            glint.Transform.LocalPosition = new Vector3(0f, 0.35f * DrawnObject.CellWorldWidth, -0.2f);
        }
        if (obj.IsIcon || obj.Root is not { IsDestroyed: false } root || obj.MatchDefinition is not { } def
            || !(def.HasCategory(CategoryID.MonsterHouse) || def.HasCategory(CategoryID.MonsterIdol))
            || root.FindChild(k_shadowNodeName) != null)
        {
            return;
        }
        float width = DrawnObject.CellWorldWidth * Math.Max(1, def.WidthInTiles);

        var shadow = new SceneObject(k_shadowNodeName, root);
        shadow.AddComponent(new ShapeRenderer
        {
            Kind = ShapeKind.Ellipse,
            Size = new Vector2(width * 0.6f, width * 0.22f),
            Color = s_shadowColour,
            SortingLayer = "Shadows",
        });
        shadow.AddComponent(new ShadowCompanion());
        obj.SceneObject.AddComponent(new Component_DisableOnDeath { target = shadow });

        SceneObject sparkle = shell.particles.ParticleManager.CreateFromPrefab(k_newBuildSparkleNodeName);
        sparkle.SetParent(root);
        sparkle.Transform.LocalPosition = new Vector3(0f, width * 0.25f, -0.2f);
        obj.SceneObject.AddComponent(new RemoveParticlesOnLoadFromSave { ParticlesToRemove = sparkle, Owner = obj });

        if (def.HasCategory(CategoryID.MonsterHouse))
        {
            // On the animated node so that the hat bobs with the roof.
            var hat = new SceneObject(k_hatNodeName, obj.SceneObject);
            hat.Transform.LocalPosition = new Vector3(width * 0.06f, width * 0.3f, 0f);
            hat.AddComponent(new ShapeRenderer
            {
                Kind = ShapeKind.Polygon,
                Points = [new Vector2(-width * 0.11f, 0f), new Vector2(width * 0.11f, 0f), new Vector2(width * 0.04f, width * 0.2f)],
                Color = s_hatColour,
                SortingLayer = "Effects",
            });
            var brim = new SceneObject("Brim", hat);
            brim.AddComponent(new ShapeRenderer { Kind = ShapeKind.Ellipse, Size = new Vector2(width * 0.26f, width * 0.05f), Color = Color.White, SortingLayer = "Effects", OrderInLayer = 1 });
            var bobble = new SceneObject("Bobble", hat);
            bobble.Transform.LocalPosition = new Vector3(width * 0.04f, width * 0.2f, 0f);
            bobble.AddComponent(new ShapeRenderer { Kind = ShapeKind.Circle, Size = new Vector2(width * 0.06f), Color = Color.White, SortingLayer = "Effects", OrderInLayer = 1 });
            hat.AddComponent(new ChristmasHat());
        }
    }
}

/// <summary>
/// The chests' current art: it hides the object's old art and shows its own in its place, again in the first
/// two frames (the object's set-up may show the old art again), and keeps tinting itself like the old art so
/// highlights and dead land still show on it.
/// </summary>
public sealed class LockedChestTestGraphicSwap : Component
{
    public SpriteRenderer? originalArt;
    public SpriteRenderer? newArt;
    private int m_updatedFrames;

    public bool Swapped => originalArt is { Visible: false } && newArt is { Visible: true };

    protected override void Start()
    {
        originalArt = SceneObject.Parent?.GetComponent<SpriteRenderer>();
        newArt = SceneObject.GetComponent<SpriteRenderer>();
        if (newArt == null)
        {
            EngineLog.Error("Could not get new chest art! We need it set, as this is the new default as of 5/15/2018! chest: " + SceneObject.Parent?.Name);
            return;
        }
        Swap();
    }

    private void Swap()
    {
        if (originalArt != null)
        {
            originalArt.Visible = false;
        }
        if (newArt != null)
        {
            newArt.Visible = true;
        }
    }

    protected override void LateUpdate()
    {
        if (m_updatedFrames < 2)
        {
            m_updatedFrames++;
            Swap();
        }
        if (originalArt != null && newArt != null)
        {
            newArt.Color = originalArt.Color;
            newArt.Material = originalArt.Material;
            newArt.FlipX = originalArt.FlipX;
        }
    }
}

/// <summary>An object's shadow; turned off where the object is shown without one.</summary>
public sealed class ShadowCompanion : Component
{
    public void TurnOffShadow() => SceneObject.SetActive(false);

    public void TurnOnShadow() => SceneObject.SetActive(true);

    public bool IsShowing => SceneObject.ActiveSelf;
}

/// <summary>Switches its target off while the object it sits on has dead land, and on again once that is healed.</summary>
public sealed class Component_DisableOnDeath : Component
{
    public const float k_checkEverySeconds = 1f;

    public SceneObject? target;

    private bool m_stopped;
    private float m_untilCheck;

    /// <summary>True while this component holds its target switched off.</summary>
    public bool Stopped => m_stopped;

    protected override void OnEnable()
    {
        m_untilCheck = 0f;
        Check();
        m_untilCheck = k_checkEverySeconds;
    }

    protected override void Update()
    {
        m_untilCheck -= Host.Time.DeltaTime;
        if (m_untilCheck <= 0f)
        {
            m_untilCheck = k_checkEverySeconds;
            Check();
        }
    }

    private void Check()
    {
        if (target is not { IsDestroyed: false } || SceneObject.GetComponent<DrawnObject>() is not { } owner)
        {
            return;
        }
        if (owner.Dead)
        {
            if (target.ActiveSelf)
            {
                target.SetActive(false);
                m_stopped = true;
            }
        }
        else if (m_stopped)
        {
            target.SetActive(true);
            m_stopped = false;
        }
    }
}

/// <summary>Removes the template's effect from an object that came back from a save: it belongs to its arrival.</summary>
public sealed class RemoveParticlesOnLoadFromSave : Component
{
    public SceneObject? ParticlesToRemove;
    public DrawnObject? Owner;

    protected override void Start()
    {
        if (ParticlesToRemove == null)
        {
            EngineLog.Error("RemoveParticlesOnLoadFromSave component did not have ParticlesToRemove reference set in editor.");
            Destroy();
        }
        else if (Owner == null)
        {
            EngineLog.Error("RemoveParticlesOnLoadFromSave component did not have DrawnObject Owner reference set in editor.");
            Destroy();
        }
    }

    protected override void Update()
    {
        if (Owner is { LoadedFromSave: true } && ParticlesToRemove is { IsDestroyed: false } particles)
        {
            particles.Destroy();
        }
        Destroy();
    }
}

/// <summary>A hat that is worn only in December of the device's local calendar.</summary>
public sealed class ChristmasHat : Component
{
    public const int DECEMBER = 12;

    protected override void Start()
    {
        if (Utils.LocalNow().Month != DECEMBER)
        {
            SceneObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (SceneObject.GetComponent<ShapeRenderer>() is { IsDestroyed: false } art)
        {
            art.Visible = false;
        }
    }
}

/// <summary>
/// Keeps a switch of the loot orbs' visibility in step with the hide-orbs setting however it changes (the
/// hidden-orbs ship, the settings). <see cref="ToggleOrb"/> opens the explanation of hidden orbs.
/// </summary>
public sealed class OrbToggleVisible : Component
{
    public Orrowin.Engine.Ui.UiToggle? toggle;
    public bool inited;

    /// <summary>On: the switch reads "orbs hidden"; off: it reads "orbs shown in the camp".</summary>
    public bool ShowsHidden = true;

    protected override void Start() => Init();

    /// <summary>Sets the switch and starts listening (at once for a switch on a panel that is still hidden).</summary>
    public void Init()
    {
        if (inited)
        {
            return;
        }
        toggle ??= SceneObject.GetComponent<Orrowin.Engine.Ui.UiToggle>();
        Set(liveops.PlayerSwitches.m_hideOrbs);
        economy.loot.LootController.OnOrbToggled += Set;
        inited = true;
    }

    private void Set(bool hidden) => toggle?.SetWithoutNotify(ShowsHidden ? hidden : !hidden);

    public void ToggleOrb()
    {
        if (inited)
        {
            economy.loot.LootController.ShowTogglePanel();
        }
    }

    protected override void OnDestroy()
    {
        if (inited)
        {
            economy.loot.LootController.OnOrbToggled -= Set;
        }
    }
}

/// <summary>The top and bottom markers a template sets for stacking (a carrier's back, a carried object's foot); the object takes them when it is made.</summary>
public sealed class Component_DrawnPositionHelper : Component
{
    public SceneObject? Top;
    public SceneObject? Bottom;
}

/// <summary>Marks an inner sprite of a template; it does nothing itself.</summary>
public sealed class InnerSprite : Component
{
}

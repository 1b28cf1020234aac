using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;

namespace Orrowin.shell.particles;

/// <summary>
/// The templates of the looping effects that live beside the board: the level-dying haze, the smoke of land being
/// worn down, the glow of a key
/// waiting on its keyhole, a dragon home's smoke and sleep bubbles, the sparkle of a new building and the
/// glint of a closed chest. The decorative ones on board objects keep their particles on an "Effect" child that
/// starts switched off and is shown by an effect controller (the player's effects setting, no dead land under
/// them), and stop emitting when their object dies; the building sparkles and chest glints count toward the
/// scene's caps. The haze, the smoke and the key glow tell the player something and always show.
/// </summary>
public static class EffectTemplates
{
    public const string k_levelDying = data.PrefabDB.kPrefabName_ParticlesLevelDying;
    public const string k_keyholePending = data.PrefabDB.kPrefabName_Particles_KeyholdPendingUnlock;
    public const string k_tileDeadening = data.PrefabDB.kPrefabName_ParticlesTileDeadeningInProgress;
    public const string k_chimneySmoke = data.PrefabDB.kPrefabName_Particles_ChimneySmoke;
    public const string k_zzz = data.PrefabDB.kPrefabName_Particles_Zzz;
    public const string k_newBuilding = "ParticleRoot_NewBuilding";
    public const string k_chestGlint = "ParticleRoot_ChestGlint";

    /// <summary>The name of the child that holds a decorative effect's particles.</summary>
    public const string k_effectChildName = "Effect";

    private const string k_effectsLayer = "Effects";
    private const string k_labelsLayer = "Labels";

    public static void Register()
    {
        // The dying haze is a warning over dead land, not an object effect: neither dead land nor the effects switch hides it.
        PrefabDB.RegisterResource(k_levelDying, static (host, parent) => Plain(host, parent, k_levelDying, new ParticleEmitter
        {
            Rate = 14f,
            Lifetime = 3.2f,
            Speed = 0.35f,
            Direction = 90f,
            Spread = 50f,
            EmitRadius = 3.5f,
            StartSize = 0.55f,
            EndSize = 1.2f,
            StartColor = new Color(92, 54, 118, 120),
            EndColor = new Color(60, 30, 80, 0),
            SortingLayer = k_effectsLayer,
        }));
        // Land an enemy is wearing down smokes darkly while its meter shows.
        PrefabDB.RegisterResource(k_tileDeadening, static (host, parent) => Plain(host, parent, k_tileDeadening, new ParticleEmitter
        {
            Rate = 6f,
            Lifetime = 1.2f,
            Speed = 0.3f,
            Direction = 90f,
            Spread = 70f,
            EmitRadius = 0.3f,
            StartSize = 0.16f,
            EndSize = 0.32f,
            StartColor = new Color(96, 60, 118, 170),
            EndColor = new Color(60, 36, 80, 0),
            SortingLayer = k_effectsLayer,
        }));
        PrefabDB.RegisterResource(k_keyholePending, static (host, parent) => Plain(host, parent, k_keyholePending, new ParticleEmitter
        {
            Sprite = "Sparkle",
            Rate = 7f,
            Lifetime = 1.1f,
            Speed = 0.45f,
            Direction = 90f,
            Spread = 40f,
            EmitRadius = 0.35f,
            StartSize = 0.16f,
            EndSize = 0.03f,
            StartColor = new Color(255, 226, 120),
            SortingLayer = k_labelsLayer,
        }));
        PrefabDB.RegisterResource(k_chimneySmoke, static (host, parent) => Decorative(host, parent, k_chimneySmoke, new ParticleEmitter
        {
            Rate = 3f,
            Lifetime = 2.4f,
            Speed = 0.3f,
            Direction = 85f,
            Spread = 15f,
            StartSize = 0.12f,
            EndSize = 0.3f,
            StartColor = new Color(200, 200, 200, 170),
            SortingLayer = k_labelsLayer,
        }));
        PrefabDB.RegisterResource(k_zzz, static (host, parent) => Decorative(host, parent, k_zzz, new ParticleEmitter
        {
            Rate = 1.2f,
            Lifetime = 2f,
            Speed = 0.25f,
            Direction = 80f,
            Spread = 20f,
            StartSize = 0.14f,
            EndSize = 0.2f,
            StartColor = new Color(210, 210, 255),
            SortingLayer = k_labelsLayer,
        }));
        PrefabDB.RegisterResource(k_newBuilding, static (host, parent) => Capped(Decorative(host, parent, k_newBuilding, new ParticleEmitter
        {
            Sprite = "Sparkle",
            Rate = 4f,
            Lifetime = 1.2f,
            Speed = 0.2f,
            Direction = 90f,
            Spread = 180f,
            StartSize = 0.12f,
            EndSize = 0.02f,
            StartColor = new Color(255, 245, 180),
            SortingLayer = k_effectsLayer,
        }), MassRemovalTypeID.MiscParticles));
        PrefabDB.RegisterResource(k_chestGlint, static (host, parent) => Capped(Decorative(host, parent, k_chestGlint, new ParticleEmitter
        {
            Sprite = "Sparkle",
            Rate = 1.5f,
            Lifetime = 0.9f,
            Speed = 0.1f,
            Direction = 90f,
            Spread = 360f,
            EmitRadius = 0.25f,
            StartSize = 0.15f,
            EndSize = 0.01f,
            StartColor = new Color(255, 250, 210),
            SortingLayer = k_effectsLayer,
        }), MassRemovalTypeID.ChestParticles));
    }

    private static SceneObject Plain(GameHost host, SceneObject? parent, string name, ParticleEmitter emitter)
    {
        var root = new SceneObject(host, name, parent);
        root.AddComponent(emitter);
        return root;
    }

    /// <summary>
    /// A root whose particles sit on the switched-off "Effect" child under an effect controller; on a board
    /// object the particles also stop when the object dies.
    /// </summary>
    private static SceneObject Decorative(GameHost host, SceneObject? parent, string name, ParticleEmitter emitter)
    {
        var root = new SceneObject(host, name, parent);
        var effect = new SceneObject(host, k_effectChildName, root);
        effect.AddComponent(emitter);
        effect.AddComponent(new Component_ParticleStopDeath());
        effect.SetActive(false);
        Component_EffectController controller = root.AddComponent(new Component_EffectController());
        controller.EffectObject.Add(effect);
        return root;
    }

    private static SceneObject Capped(SceneObject root, MassRemovalTypeID kind)
    {
        root.AddComponent(new CriticalMassRemoval { m_removalType = kind, m_objectToRemoveForOptimization = root });
        return root;
    }
}

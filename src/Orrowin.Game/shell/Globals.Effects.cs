using System.Collections;
using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Routines;
using Orrowin.foundation.framework;
using Orrowin.shell.audio;
using Orrowin.shell.camera;
using Orrowin.shell.particles;

namespace Orrowin.shell;

/// <summary>Timed effects: fireworks over the screen and the delayed dragon-power text of the camp.</summary>
public static partial class Globals
{
    public const string k_fireworksTemplate = "FireworksFX";
    public const float k_fireworkZ = -5f;
    public const float k_fireworkGapMin = 0.2f;
    public const float k_fireworkGapMax = 0.4f;
    public const float k_dragonPowerDelayCreature = 4f;
    public const float k_dragonPowerDelayOther = 2f;

    /// <summary>Whether dragon-power texts show the overall change (the objects' headline style); per dragon until it says otherwise.</summary>
    public static Func<bool> DragonPowerHeadlineIsOverallDelta { get => s_dragonPowerHeadlineIsOverallDeltaHook.Value; set => s_dragonPowerHeadlineIsOverallDeltaHook.Value = value; }
    private static readonly Hook<Func<bool>> s_dragonPowerHeadlineIsOverallDeltaHook = new("Globals.DragonPowerHeadlineIsOverallDelta");

    /// <summary>Whether an object is a creature (its dragon-power text waits longer); the creatures subsystem wires it.</summary>
    public static Func<SceneObject, bool> IsCreatureObject { get => s_isCreatureObjectHook.Value; set => s_isCreatureObjectHook.Value = value; }
    private static readonly Hook<Func<SceneObject, bool>> s_isCreatureObjectHook = new("Globals.IsCreatureObject");

    /// <summary>Shows the rising dragon-power text for an amount at a world point: the floating text, or a plain rising text when its template is missing.</summary>
    public static Action<Vector3, int> CreateDragonPowerUpAtLocation { get => s_createDragonPowerUpAtLocationHook.Value; set => s_createDragonPowerUpAtLocationHook.Value = value; }
    private static readonly Hook<Action<Vector3, int>> s_createDragonPowerUpAtLocationHook = new("Globals.CreateDragonPowerUpAtLocation");

    /// <summary>Plays a random clip of the fireworks sound bundle; the audio manager wires it.</summary>
    public static Action PlayFireworksSound { get => s_playFireworksSoundHook.Value; set => s_playFireworksSoundHook.Value = value; }
    private static readonly Hook<Action> s_playFireworksSoundHook = new("Globals.PlayFireworksSound");

    /// <summary>Fireworks starting at the top centre of the screen, the later ones scattered.</summary>
    public static Routine? PlayFireworks(int amount)
    {
        Rect screen = ScreenWorldRect();
        return PlayFireworksAt(amount, new Vector3(screen.Center.X, screen.YMax, k_fireworkZ));
    }

    /// <summary>At least one firework at the point, then the rest scattered 0.2 to 0.4 s apart, stopping when the scene changes.</summary>
    public static Routine? PlayFireworksAt(int amount, Vector3 worldPosition) => SceneAttachment.AttachRoutine(FireworksRoutine(amount, worldPosition));

    private static IEnumerator FireworksRoutine(int amount, Vector3 first)
    {
        SceneID scene = Game.Instance?.m_currentScene ?? SceneID.APP_LOADER;
        PlayOneFirework(first);
        for (int played = 1; played < amount; played++)
        {
            yield return Orrowin.Engine.Routines.Wait.Seconds(Random(k_fireworkGapMin, k_fireworkGapMax));
            if ((Game.Instance?.m_currentScene ?? SceneID.APP_LOADER) != scene)
            {
                yield break;
            }
            // Scattered over the upper half of the screen, 10 % to 90 % of its width.
            Rect area = ScreenWorldRectByRatio(0.1f, 0.5f, 0.9f, 1f);
            PlayOneFirework(new Vector3(Random(area.X, area.XMax), Random(area.Y, area.YMax), k_fireworkZ));
        }
    }

    /// <summary>How many fireworks were started since the last reset (the developer's count, tests).</summary>
    public static int FireworksPlayed { get => F.FireworksPlayed; private set => F.FireworksPlayed = value; }

    private static void PlayOneFirework(Vector3 position)
    {
        if (!GameHost.HasCurrent)
        {
            return;
        }
        SceneObject firework = NewFirework(GameHost.Current);
        firework.Transform.Position = new Vector3(position.X, position.Y, k_fireworkZ);
        FireworksPlayed++;
        PlayFireworksSound();
    }

    /// <summary>A firework: the template when the art brings one, else the built-in burst (no missing-template report).</summary>
    public static SceneObject NewFirework(GameHost host) =>
        PrefabDB.PrefabExists(k_fireworksTemplate) && PrefabDB.GetPrefab(k_fireworksTemplate) is { } template ? template.Instantiate() : BuildFirework(host);

    /// <summary>The built-in firework: one burst of sparks that fall and fade, removed when the last one is gone.</summary>
    public static SceneObject BuildFirework(GameHost host, SceneObject? parent = null)
    {
        var firework = new SceneObject(host, k_fireworksTemplate, parent);
        int hue = RandomInt(0, 5);
        Color[] colours = [new(255, 214, 90), new(255, 110, 90), new(120, 220, 255), new(170, 255, 120), new(255, 140, 230), new(255, 255, 255)];
        ParticleEmitter sparks = firework.AddComponent(new ParticleEmitter
        {
            Rate = 0f,
            Lifetime = 1.1f,
            Speed = 3.2f,
            SpeedVariation = 0.35f,
            Spread = 360f,
            Gravity = new Vector2(0f, -2.4f),
            StartColor = colours[hue],
            EndColor = colours[hue].WithAlpha(0f),
            StartSize = 0.16f,
            EndSize = 0.03f,
            MaxParticles = 80,
            PlayOnEnable = false,
            Seed = RandomInt(0, int.MaxValue - 1),
        });
        sparks.Burst(70);
        firework.AddComponent<Component_ParticleAutoKill>();
        return firework;
    }

    /// <summary>
    /// After a dragon's power changed in the camp, and only with the overall headline style: the change
    /// rises over the owner 4 s later for a creature, 2 s for anything else, if the player is still in a
    /// home area; over the place it had when asked if the owner has gone meanwhile.
    /// </summary>
    public static Routine? Specific_ThrowDragonPowerFloatingText(SceneObject? dragonPowerOwnerToShowOver, int deltaToShow)
    {
        if (dragonPowerOwnerToShowOver == null || dragonPowerOwnerToShowOver.IsDestroyed || !DragonPowerHeadlineIsOverallDelta() || !Game.InAHomeArea)
        {
            return null;
        }
        return SceneAttachment.AttachRoutine(DragonPowerTextRoutine(dragonPowerOwnerToShowOver, deltaToShow));
    }

    private static IEnumerator DragonPowerTextRoutine(SceneObject owner, int delta)
    {
        Vector3 atCall = owner.Transform.Position;
        yield return Orrowin.Engine.Routines.Wait.Seconds(IsCreatureObject(owner) ? k_dragonPowerDelayCreature : k_dragonPowerDelayOther);
        if (!Game.InAHomeArea)
        {
            yield break;
        }
        CreateDragonPowerUpAtLocation(owner.IsDestroyed ? atCall : owner.Transform.Position, delta);
    }

    internal static void DefaultDragonPowerText(Vector3 position, int delta)
    {
        if (!GameHost.HasCurrent || Orrowin.foundation.presentation.FloatingText.CreateDragonPowerUpAtLocation(position, delta) != null)
        {
            return;
        }
        PlainDragonPowerText(position, delta);
    }

    /// <summary>The plain dragon-power text: "+N" that rises one unit and fades over 1.5 s.</summary>
    public static void PlainDragonPowerText(Vector3 position, int delta)
    {
        if (!GameHost.HasCurrent)
        {
            return;
        }
        var text = new SceneObject(GameHost.Current, "DragonPowerText");
        text.Transform.Position = position;
        text.AddComponent(new TextRenderer
        {
            Text = (delta >= 0 ? "+" : "") + delta.ToString(CultureInfo.InvariantCulture),
            FontSize = 0.45f,
            Color = new Color(255, 120, 90),
            ShadowColor = new Color(0, 0, 0, 160),
        });
        text.AddComponent<Component_RiseAndFade>();
    }

    /// <summary>The world rectangle the main camera sees (a unit square round the origin without one).</summary>
    public static Rect ScreenWorldRect() => (CameraManager.Camera ?? OrthoCamera.Main)?.VisibleWorldRect ?? new Rect(-0.5f, -0.5f, 1f, 1f);

    /// <summary>The part of the screen's world rectangle between the given ratios of its width and height (0 = left / bottom).</summary>
    public static Rect ScreenWorldRectByRatio(float xMin, float yMin, float xMax, float yMax)
    {
        Rect r = ScreenWorldRect();
        return new Rect(r.X + r.Width * xMin, r.Y + r.Height * yMin, r.Width * (xMax - xMin), r.Height * (yMax - yMin));
    }

    internal static void ResetEffects()
    {
        FireworksPlayed = 0;
    }
}

/// <summary>Moves its object up and fades its text, then removes it.</summary>
public sealed class Component_RiseAndFade : Component
{
    public float m_seconds = 1.5f;
    public float m_rise = 1f;
    private float m_age;
    private Vector3 m_start;
    private TextRenderer? m_text;
    private Color m_colour;

    protected override void Start()
    {
        m_start = SceneObject.Transform.Position;
        m_text = SceneObject.GetComponent<TextRenderer>();
        m_colour = m_text?.Color ?? Color.White;
    }

    protected override void Update()
    {
        m_age += Host.Time.DeltaTime;
        float t = Math.Clamp(m_age / m_seconds, 0f, 1f);
        SceneObject.Transform.Position = m_start + new Vector3(0f, m_rise * t, 0f);
        if (m_text != null)
        {
            m_text.Color = m_colour.WithAlpha(m_colour.A / 255f * (1f - t));
        }
        if (t >= 1f)
        {
            SceneObject.Destroy();
        }
    }
}

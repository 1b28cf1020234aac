using System.Collections.Immutable;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.shell;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.objects.components;

public enum HSVChannelID
{
    H = 0,
    S = 1,
    V = 2,
}

/// <summary>A tint of hue shift (degrees), saturation factor and brightness (10 reads as white, -1 as black).</summary>
public sealed class HSV
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public HsvMaterial? s_material;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const float V_WHITE = 10f;
    public const float V_BLACKOUT = -1f;
    public const string k_PROPERTYNAME_HSV_HUE = "_Hue";
    public const string k_PROPERTYNAME_HSV_SATURATION = "_Saturation";
    public const string k_PROPERTYNAME_HSV_VALUE = "_Value";
    public const string k_HSV_MaterialName = "Resource_Material_HSV";

    private static HsvMaterial? s_material { get => F.s_material; set => F.s_material = value; }

    public float H, S = 1f, V = 1f;

    public HSV() { }

    public HSV(float h, float s, float v)
    {
        H = h;
        S = s;
        V = v;
    }

    /// <summary>The shared tint material, made on first use and kept for the process.</summary>
    public static HsvMaterial HSV_Material => s_material ??= new HsvMaterial(name: k_HSV_MaterialName);

    public static string GetMaterialPropertyName(HSVChannelID channel) => channel switch
    {
        HSVChannelID.H => k_PROPERTYNAME_HSV_HUE,
        HSVChannelID.S => k_PROPERTYNAME_HSV_SATURATION,
        _ => k_PROPERTYNAME_HSV_VALUE,
    };

    public static float DefaultValue(HSVChannelID channel) => channel == HSVChannelID.H ? 0f : 1f;

    public static HSV GetLerpSnapshot(HSV start, HSV end, float fraction) =>
        new(start.H + (end.H - start.H) * fraction, start.S + (end.S - start.S) * fraction, start.V + (end.V - start.V) * fraction);

    /// <summary>The same tint as <see cref="GetLerpSnapshot(HSV, HSV, float)"/>, written into <paramref name="into"/>.</summary>
    public static void Lerp(HSV start, HSV end, float fraction, HSV into)
    {
        into.H = start.H + (end.H - start.H) * fraction;
        into.S = start.S + (end.S - start.S) * fraction;
        into.V = start.V + (end.V - start.V) * fraction;
    }

    public static HSV GetLerpSnapshot(HSV start, HSV end, float elapsed, float total) => GetLerpSnapshot(start, end, total > 0f ? elapsed / total : 1f);

    /// <summary>Writes the tint; the engine's tint material reads the hue as its hue shift.</summary>
    public void ApplyTo(Material material)
    {
        if (material is HsvMaterial hsv)
        {
            hsv.HueShift = H;
            hsv.Saturation = S;
            hsv.Value = V;
        }
        material.SetFloat(k_PROPERTYNAME_HSV_HUE, H);
        material.SetFloat(k_PROPERTYNAME_HSV_SATURATION, S);
        material.SetFloat(k_PROPERTYNAME_HSV_VALUE, V);
    }

    public static HSV ExtractFrom(Material material, bool reportMissing)
    {
        var result = new HSV();
        foreach (HSVChannelID channel in new[] { HSVChannelID.H, HSVChannelID.S, HSVChannelID.V })
        {
            string property = GetMaterialPropertyName(channel);
            float value;
            if (material.HasFloat(property))
            {
                value = material.GetFloat(property);
            }
            else if (material is HsvMaterial hsv)
            {
                value = channel switch { HSVChannelID.H => hsv.HueShift, HSVChannelID.S => hsv.Saturation, _ => hsv.Value };
            }
            else
            {
                value = DefaultValue(channel);
                if (reportMissing)
                {
                    GuiManager.ErrorMessage("Trying to extract HSV values from an HSV material, but it's not actually an HSV material. Material: " + material.Name + ". Property: " + property + ".");
                }
            }
            switch (channel)
            {
                case HSVChannelID.H: result.H = value; break;
                case HSVChannelID.S: result.S = value; break;
                default: result.V = value; break;
            }
        }
        return result;
    }

    /// <summary>The scratch list of the calling thread (each game steps on its own thread), empty between uses.</summary>
    [ThreadStatic]
    private static List<SpriteRenderer>? t_sprites;

    /// <summary>The tint of the first sprite under the object; null when it has no sprite.</summary>
    public static HSV? ExtractFrom(SceneObject obj)
    {
        List<SpriteRenderer> sprites = t_sprites ??= new();
        sprites.Clear();
        obj.GetComponentsInChildren(sprites, includeInactive: true);
        if (sprites.Count == 0)
        {
            return null;
        }
        Material? material = sprites[0].Material;
        sprites.Clear();
        return material == null ? new HSV() : ExtractFrom(material, false);
    }

    public override string ToString() => FormattableString.Invariant($"HSV({H}, {S}, {V})");
}

/// <summary>
/// A short flash: a private copy of the tint material fades from a start tint to the object's own tint,
/// then the old materials come back. A white flash when an object is tapped for loot or takes damage, a
/// hue nudge on each step of a build animation. While it exists further flashes are ignored.
/// </summary>
public sealed class Flasher : Component
{
    public const float k_FLASH_FAST = 0.15f;

    private SceneObject? m_root;
    private readonly List<SpriteRenderer> m_spriteRenderers = new();
    private readonly List<Material?> m_originalMaterials = new();
    private HsvMaterial? m_sharedHSVMaterial;
    private float m_totalTargetDuration, m_secondsElapsed;
    private HSV m_start = new(), m_current = new(), m_end = new();
    // The fading tint, made with the flash (the frame that starts it), written in place each frame after.
    private readonly HSV m_lerped = new();
    private bool m_done;

    public HSV Current => m_current;
    public HsvMaterial? FlashMaterial => m_sharedHSVMaterial;

    public static bool IsFlashing(SceneObject? obj) => obj != null && obj.GetComponent<Flasher>() != null;

    public static void FlashWhite(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || IsFlashing(obj) || HSV.ExtractFrom(obj) is not { } tint)
        {
            return;
        }
        Flash(obj, new HSV(tint.H, tint.S, HSV.V_WHITE), tint, k_FLASH_FAST);
    }

    public static void NudgeHue(SceneObject? obj, bool alsoBrighten)
    {
        if (obj == null || obj.IsDestroyed || IsFlashing(obj) || HSV.ExtractFrom(obj) is not { } tint)
        {
            return;
        }
        Flash(obj, new HSV(tint.H + 180f, tint.S, alsoBrighten ? tint.V + 0.5f : tint.V), tint, k_FLASH_FAST);
    }

    public static Flasher Flash(SceneObject obj, HSV start, HSV target, float seconds)
    {
        Flasher f = obj.AddComponent<Flasher>();
        f.Begin(obj, start, target, seconds);
        return f;
    }

    private void Begin(SceneObject root, HSV start, HSV target, float seconds)
    {
        m_root = root;
        m_start = start;
        m_end = target;
        m_current = start;
        m_totalTargetDuration = seconds;
        m_sharedHSVMaterial = (HsvMaterial)HSV.HSV_Material.Clone();
        start.ApplyTo(m_sharedHSVMaterial);
        root.GetComponentsInChildren(m_spriteRenderers, includeInactive: true);
        foreach (SpriteRenderer sprite in m_spriteRenderers)
        {
            m_originalMaterials.Add(sprite.Material);
            sprite.Material = m_sharedHSVMaterial;
        }
    }

    protected override void Update()
    {
        if (m_root == null || m_root.IsDestroyed || m_done)
        {
            Enabled = false;
            Destroy();
            return;
        }
        m_secondsElapsed += Host.Time.DeltaTime;
        if (m_secondsElapsed >= m_totalTargetDuration)
        {
            m_current = m_end;
            m_done = true;
        }
        else
        {
            HSV.Lerp(m_start, m_end, m_totalTargetDuration > 0f ? m_secondsElapsed / m_totalTargetDuration : 1f, m_lerped);
            m_current = m_lerped;
        }
        m_current.ApplyTo(m_sharedHSVMaterial!);
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < m_spriteRenderers.Count; i++)
        {
            if (ReferenceEquals(m_spriteRenderers[i].Material, m_sharedHSVMaterial))
            {
                m_spriteRenderers[i].Material = m_originalMaterials[i];
            }
        }
        m_spriteRenderers.Clear();
        m_originalMaterials.Clear();
        m_sharedHSVMaterial = null;
    }
}

/// <summary>Shows a sprite for 0.2 s at random intervals (short double blinks, medium or long gaps).</summary>
public sealed class Component_Blinker : Component
{
    public static readonly (float Min, float Max) k_blinkTimeShort = (0.1f, 0.2f);
    public static readonly (float Min, float Max) k_blinkTimeMedium = (3f, 5f);
    public static readonly (float Min, float Max) k_blinkTimeLong = (10f, 12f);
    private static readonly ImmutableArray<float> s_weights = [0.3f, 0.5f, 0.7f];

    private SpriteRenderer? m_sprite;
    private readonly Timer m_blinkDelay = new(1f, false);
    private readonly Timer m_blinkDuration = new(0.2f, false);
    private bool m_blinking;
    private int m_updatesToFirstUnblink = 3;
    private bool m_firstUnblinkHappened;

    public bool Showing => m_sprite?.Visible ?? false;

    protected override void Start()
    {
        m_sprite = SceneObject.GetComponent<SpriteRenderer>();
        if (m_sprite == null)
        {
            GuiManager.ErrorMessage("Blinker Component needs to be attached to a game object with a sprite renderer or WUI sprite.");
            Destroy();
            return;
        }
        m_blinkDelay.Set(Globals.Random(k_blinkTimeLong.Min, k_blinkTimeLong.Max));
    }

    /// <summary>Draws a gap range: short, medium or long by the weights 0.3, 0.5 and 0.7.</summary>
    public static (float Min, float Max) DrawGapRange()
    {
        float r = Globals.Random(0f, 1.5f);
        if (r < s_weights[0])
        {
            return k_blinkTimeShort;
        }
        return r < s_weights[0] + s_weights[1] ? k_blinkTimeMedium : k_blinkTimeLong;
    }

    protected override void Update()
    {
        if (m_sprite == null)
        {
            return;
        }
        if (!m_firstUnblinkHappened)
        {
            if (--m_updatesToFirstUnblink <= 0)
            {
                m_firstUnblinkHappened = true;
                Unblink();
            }
            return;
        }
        float dt = Host.Time.DeltaTime;
        if (m_blinking)
        {
            m_blinkDuration.Update(dt);
            if (m_blinkDuration.Done)
            {
                Unblink();
            }
            return;
        }
        m_blinkDelay.Update(dt);
        if (m_blinkDelay.Done)
        {
            m_sprite.Visible = true;
            m_blinking = true;
        }
    }

    private void Unblink()
    {
        m_sprite!.Visible = false;
        m_blinkDuration.Reset();
        (float min, float max) = DrawGapRange();
        m_blinkDelay.Set(Globals.Random(min, max));
        m_blinking = false;
    }
}

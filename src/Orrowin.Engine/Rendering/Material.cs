using System.Numerics;

namespace Orrowin.Engine.Rendering;

/// <summary>
/// A named set of float properties a renderer draws with. The base material changes nothing; kinds the
/// backends understand (<see cref="HsvMaterial"/>) read their properties into the draw command.
/// </summary>
public class Material
{
    private readonly Dictionary<string, float> m_floats = new(StringComparer.Ordinal);

    public Material(string name = "Default") => Name = name;

    public string Name { get; }

    public IReadOnlyDictionary<string, float> Floats => m_floats;

    public bool HasFloat(string property) => m_floats.ContainsKey(property);

    public float GetFloat(string property, float fallback = 0f) => m_floats.TryGetValue(property, out float v) ? v : fallback;

    public void SetFloat(string property, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), $"Material property '{property}' must be a finite number.");
        }
        m_floats[property] = value;
    }

    /// <summary>Hue shift in degrees, saturation and value multipliers; (0, 1, 1) leaves colours as they are.</summary>
    public virtual Vector3 Hsv => new(0f, 1f, 1f);

    /// <summary>A copy with its own properties, so one object can be tinted without touching the others.</summary>
    public virtual Material Clone()
    {
        var copy = new Material(Name);
        copy.CopyFrom(this);
        return copy;
    }

    protected void CopyFrom(Material other)
    {
        foreach (KeyValuePair<string, float> kv in other.m_floats)
        {
            m_floats[kv.Key] = kv.Value;
        }
    }
}

/// <summary>Shifts the hue and scales saturation and value of what it draws (colour variants of one sprite).</summary>
public sealed class HsvMaterial : Material
{
    public const string k_hueShift = "_HueShift";
    public const string k_saturation = "_Saturation";
    public const string k_value = "_Value";

    public HsvMaterial(float hueShiftDegrees = 0f, float saturation = 1f, float value = 1f, string name = "HSV") : base(name)
    {
        HueShift = hueShiftDegrees;
        Saturation = saturation;
        Value = value;
    }

    /// <summary>Degrees added to the hue (any value; it wraps).</summary>
    public float HueShift { get => GetFloat(k_hueShift); set => SetFloat(k_hueShift, value); }

    /// <summary>Saturation multiplier (0 = grey, 1 = unchanged).</summary>
    public float Saturation { get => GetFloat(k_saturation, 1f); set => SetFloat(k_saturation, Math.Max(0f, value)); }

    /// <summary>Value (brightness) multiplier (0 = black, 1 = unchanged).</summary>
    public float Value { get => GetFloat(k_value, 1f); set => SetFloat(k_value, Math.Max(0f, value)); }

    public override Vector3 Hsv => new(HueShift, Saturation, Value);

    public override Material Clone()
    {
        var copy = new HsvMaterial(name: Name);
        copy.CopyFrom(this);
        return copy;
    }
}

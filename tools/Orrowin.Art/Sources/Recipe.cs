using System.Text.Json;
using SkiaSharp;

namespace Orrowin.Art.Sources;

/// <summary>Parameters of a recipe: colours and numbers by name, with defaults in the generator.</summary>
public sealed class RecipeParams
{
    private readonly Dictionary<string, JsonElement> m_values;

    public RecipeParams(Dictionary<string, JsonElement>? values = null) => m_values = values ?? [];

    public RecipeParams With(RecipeParams? overrides)
    {
        var merged = new Dictionary<string, JsonElement>(m_values);
        if (overrides != null)
        {
            foreach (var (k, v) in overrides.m_values)
            {
                merged[k] = v;
            }
        }
        return new RecipeParams(merged);
    }

    /// <summary>
    /// A colour by name. A value may also be a list with one entry per tier ("petal": ["#f78fb3", "#ffa53d"]):
    /// the entry of <paramref name="tier"/> (from 1), the last one for the tiers beyond the list.
    /// </summary>
    public SKColor Color(string name, string fallback, int tier = 1)
    {
        string text = At(name, tier) is { ValueKind: JsonValueKind.String } v ? v.GetString()! : fallback;
        return SKColor.TryParse(text, out var c) ? c : SKColor.Parse(fallback);
    }

    public float Float(string name, float fallback, int tier = 1) =>
        At(name, tier) is { ValueKind: JsonValueKind.Number } v ? v.GetSingle() : fallback;

    public string Text(string name, string fallback, int tier = 1) =>
        At(name, tier) is { ValueKind: JsonValueKind.String } v ? v.GetString()! : fallback;

    /// <summary>The value of a name, or of its tier's entry when it is a per-tier list.</summary>
    private JsonElement? At(string name, int tier)
    {
        if (!m_values.TryGetValue(name, out var v))
        {
            return null;
        }
        if (v.ValueKind != JsonValueKind.Array)
        {
            return v;
        }
        int n = v.GetArrayLength();
        return n == 0 ? null : v[Math.Clamp(tier - 1, 0, n - 1)];
    }

    public JsonElement? Element(string name) => m_values.TryGetValue(name, out var v) ? v : null;

    public static RecipeParams FromJson(JsonElement? element)
    {
        var dict = new Dictionary<string, JsonElement>();
        if (element is { ValueKind: JsonValueKind.Object } obj)
        {
            foreach (var p in obj.EnumerateObject())
            {
                dict[p.Name] = p.Value.Clone();
            }
        }
        return new RecipeParams(dict);
    }
}

/// <summary>Where a recipe or a template came from, for error messages.</summary>
public readonly record struct SourcePos(string File, int Line, int Column);

/// <summary>
/// One sprite to draw: a generator with its parameters, drawn into a box of the given size in
/// full-resolution pixels. The pivot is a fraction of the box (0,0 top left); objects stand on it.
/// </summary>
public sealed record Recipe(
    string Name,
    string Atlas,
    string Generator,
    float Width,
    float Height,
    float PivotX,
    float PivotY,
    RecipeParams Params,
    int Tier,
    int MaxTier,
    SourcePos Source)
{
    /// <summary>0 for the first tier of a chain, 1 for its last.</summary>
    public float Growth => MaxTier <= 1 ? 0.5f : Math.Clamp((Tier - 1) / (float)(MaxTier - 1), 0f, 1f);

    /// <summary>Nine-slice insets (left, top, right, bottom) for interface frames, in full-resolution pixels.</summary>
    public float[]? Slice { get; init; }
}

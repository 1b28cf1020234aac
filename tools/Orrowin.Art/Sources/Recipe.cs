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

    public SKColor Color(string name, string fallback)
    {
        string text = m_values.TryGetValue(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;
        return SKColor.TryParse(text, out var c) ? c : SKColor.Parse(fallback);
    }

    public float Float(string name, float fallback) =>
        m_values.TryGetValue(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    public string Text(string name, string fallback) =>
        m_values.TryGetValue(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;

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

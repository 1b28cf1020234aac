using System.Text.Json.Serialization;

namespace Orrowin.Engine.Resources;

/// <summary>
/// The atlas index of one resolution level, the "index.json" next to its pages: the art build
/// writes it and <see cref="SpriteAtlas"/> reads it, both through these types, so the two cannot drift.
/// </summary>
public sealed class AtlasIndexFile
{
    [JsonPropertyName("level")] public string Level { get; set; } = "";
    [JsonPropertyName("scale")] public float Scale { get; set; } = 1;
    [JsonPropertyName("pages")] public List<AtlasPageEntry> Pages { get; set; } = [];
    [JsonPropertyName("sprites")]
    [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
    public SortedDictionary<string, AtlasSpriteEntry> Sprites { get; set; } = new(StringComparer.Ordinal);
}

public sealed class AtlasPageEntry
{
    [JsonPropertyName("atlas")] public string Atlas { get; set; } = "";
    [JsonPropertyName("file")] public string File { get; set; } = "";
    [JsonPropertyName("width")] public int Width { get; set; }
    [JsonPropertyName("height")] public int Height { get; set; }
}

/// <summary>
/// One sprite: its page, its pixel rectangle on the page, its pivot as a fraction of the rectangle,
/// its size in full-resolution units (the same at every level, so the game lays out alike) and its
/// nine-slice insets in page pixels, left out where it has none.
/// </summary>
public sealed class AtlasSpriteEntry
{
    [JsonPropertyName("page")] public int Page { get; set; }
    [JsonPropertyName("x")] public int X { get; set; }
    [JsonPropertyName("y")] public int Y { get; set; }
    [JsonPropertyName("w")] public int W { get; set; }
    [JsonPropertyName("h")] public int H { get; set; }
    [JsonPropertyName("pivotX")] public float PivotX { get; set; }
    [JsonPropertyName("pivotY")] public float PivotY { get; set; }
    [JsonPropertyName("unitW")] public float UnitW { get; set; }
    [JsonPropertyName("unitH")] public float UnitH { get; set; }
    [JsonPropertyName("slice")][JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public float[]? Slice { get; set; }
    /// <summary>Where the sprite is drawn (<see cref="SpriteHitMask"/> text), left out where it was not measured.</summary>
    [JsonPropertyName("hit")][JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string? Hit { get; set; }
}

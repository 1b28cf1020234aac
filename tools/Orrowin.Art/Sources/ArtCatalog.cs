/*
 * Builds the list of recipes that the atlas, preview and chain sheet writers draw from. The static
 * Load collects rows from the template sheets, and the instance Load keeps the first row of each
 * name, then runs ReadSprites and ReadObjects over the two JSON files. That order matters:
 * ReadObjects works from the filled Templates list and skips names ReadSprites has already added.
 * Problems that are reported to the diagnostics skip only the item or source concerned, so one run
 * can list several, and a caller must check for errors before using the catalog.
 */
using System.Text.Json;

namespace Orrowin.Art.Sources;

/// <summary>
/// Every sprite the art build draws: the fixed sprites of content/art/sprites.json (ground, fog,
/// effects, interface) and one sprite per object template of the design data, each mapped to a
/// recipe through content/art/objects.json: an explicit entry, else the first matching name rule,
/// else the first of its categories that has a kind. A template that maps to nothing is an error
/// at the sheet cell that names it.
/// </summary>
public sealed class ArtCatalog
{
    public const string SpritesFile = "sprites.json";
    public const string ObjectsFile = "objects.json";
    public const string OwnTemplateList = "templates.csv";

    public List<Recipe> Recipes { get; } = [];
    /// <summary>
    /// Holds one row per distinct name, in the order the sheets were read.
    /// </summary>
    public List<TemplateRow> Templates { get; } = [];

    /// <summary>Reads the art folder and the template sheets. Problems go to <paramref name="diagnostics"/>.</summary>
    public static ArtCatalog Load(string artDir, IEnumerable<string> templateSheets, IReadOnlySet<string> generators, Diagnostics diagnostics)
    {
        var catalog = new ArtCatalog();
        var rows = new List<TemplateRow>();
        foreach (var sheet in templateSheets)
        {
            if (!File.Exists(sheet))
            {
                diagnostics.Error(sheet, 1, 1, "template sheet not found");
                continue;
            }
            rows.AddRange(TemplateSheet.Read(sheet, diagnostics));
        }
        catalog.Load(artDir, rows, generators, diagnostics);
        return catalog;
    }

    public void Load(string artDir, List<TemplateRow> rows, IReadOnlySet<string> generators, Diagnostics diagnostics)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            // Names compare by exact case, and the first row wins; later rows with the same name
            // are passed over without an error.
            if (seen.Add(row.Name))
            {
                Templates.Add(row);
            }
        }

        using (var sprites = JsonSource.Load(Path.Combine(artDir, SpritesFile), diagnostics))
        {
            if (sprites != null)
            {
                ReadSprites(sprites, generators, diagnostics);
            }
        }
        using var objects = JsonSource.Load(Path.Combine(artDir, ObjectsFile), diagnostics);
        if (objects != null)
        {
            ReadObjects(objects, generators, diagnostics);
        }

        // Template names are unique by now and ReadObjects skips fixed sprites, so a duplicate can
        // only come from the sprites file. Names are compared across atlases, and only the first
        // duplicated name is reported, at its second definition.
        var duplicate = Recipes.GroupBy(r => r.Name).FirstOrDefault(g => g.Count() > 1);
        if (duplicate != null)
        {
            var second = duplicate.Skip(1).First().Source;
            diagnostics.Error(second.File, second.Line, second.Column, $"sprite {duplicate.Key} is defined twice");
        }
    }

    /// <summary>
    /// Expands each entry into one or more recipes: one per cell size if it has "cells", else one
    /// per tier. An unknown generator drops the whole entry, with an error at the place its name
    /// pattern is found.
    /// </summary>
    private void ReadSprites(JsonSource source, IReadOnlySet<string> generators, Diagnostics diagnostics)
    {
        if (!source.Document.RootElement.TryGetProperty("atlases", out var atlases))
        {
            diagnostics.Error(source.File, 1, 1, "expected an \"atlases\" object");
            return;
        }
        foreach (var atlas in atlases.EnumerateObject())
        {
            foreach (var entry in atlas.Value.EnumerateArray())
            {
                string pattern = entry.GetProperty("name").GetString()!;
                var pos = source.Locate(pattern);
                string generator = entry.TryGetProperty("generator", out var g) ? g.GetString()! : "";
                if (!generators.Contains(generator))
                {
                    diagnostics.Error(pos.File, pos.Line, pos.Column, $"sprite {pattern}: unknown generator \"{generator}\"");
                    continue;
                }
                var (w, h) = Pair(entry, "size", 128, 128);
                var (px, py) = Pair(entry, "pivot", 0.5f, 0.5f);
                var p = RecipeParams.FromJson(entry.TryGetProperty("params", out var pe) ? pe : null);
                float[]? slice = entry.TryGetProperty("slice", out var se) ? se.EnumerateArray().Select(x => x.GetSingle()).ToArray() : null;

                if (entry.TryGetProperty("cells", out var cells))
                {
                    // An isometric area of w x h cells: "Highlight_Blue{w}x{h}".
                    foreach (var c in cells.EnumerateArray())
                    {
                        int cw = c[0].GetInt32(), ch = c[1].GetInt32();
                        string name = pattern.Replace("{w}", cw.ToString()).Replace("{h}", ch.ToString());
                        // The cell counts reach the generator as ordinary parameters, combined
                        // with the entry's own.
                        var cp = p.With(RecipeParams.FromJson(JsonDocument.Parse($"{{\"cellsW\":{cw},\"cellsH\":{ch}}}").RootElement));
                        // The size follows from the cells: 2 x 3 gives (2 + 3) * 64 + 16 = 336 by
                        // (2 + 3) * 32 + 16 = 176. The pivot is always the centre, so "size",
                        // "pivot" and "tiers" have no effect on an entry with cells.
                        Recipes.Add(new Recipe(name, atlas.Name, generator, (cw + ch) * 64 + 16, (cw + ch) * 32 + 16, 0.5f, 0.5f, cp, 1, 1, pos) { Slice = slice });
                    }
                    continue;
                }
                // Without "tiers" the loop runs once, as tier 1 of 1. With [1, 3] it makes three
                // recipes, each told that the top tier is 3.
                int first = 1, last = 1;
                if (entry.TryGetProperty("tiers", out var tiers))
                {
                    first = tiers[0].GetInt32();
                    last = tiers[1].GetInt32();
                }
                for (int t = first; t <= last; t++)
                {
                    string name = pattern.Replace("{n}", t.ToString());
                    Recipes.Add(new Recipe(name, atlas.Name, generator, w, h, px, py, p, t, last, pos) { Slice = slice });
                }
            }
        }
    }

    /// <summary>
    /// A kind with its defaults already resolved, shared by the templates that map to it.
    /// </summary>
    private sealed record Kind(string Generator, float W, float H, float Px, float Py, RecipeParams Params);

    private void ReadObjects(JsonSource source, IReadOnlySet<string> generators, Diagnostics diagnostics)
    {
        var root = source.Document.RootElement;
        // Size falls back in steps: the mapping's own, then the kind's, then this file-wide pair,
        // then 128. The pivot has no step for the mapping.
        var (dw, dh) = Pair(root, "size", 128, 128);
        var (dpx, dpy) = Pair(root, "pivot", 0.5f, 0.8f);
        string atlas = root.TryGetProperty("atlas", out var a) ? a.GetString()! : "objects";

        var kinds = new Dictionary<string, Kind>(StringComparer.Ordinal);
        foreach (var k in root.GetProperty("kinds").EnumerateObject())
        {
            // A kind that names no generator uses the one that shares its own name.
            string generator = k.Value.TryGetProperty("generator", out var g) ? g.GetString()! : k.Name;
            if (!generators.Contains(generator))
            {
                var pos = source.Locate(k.Name);
                diagnostics.Error(pos.File, pos.Line, pos.Column, $"kind {k.Name}: unknown generator \"{generator}\"");
                // The kind is left out of the dictionary, so each template that maps to it is
                // reported as well, as having an unknown kind.
                continue;
            }
            var (w, h) = Pair(k.Value, "size", dw, dh);
            var (px, py) = Pair(k.Value, "pivot", dpx, dpy);
            kinds[k.Name] = new Kind(generator, w, h, px, py, RecipeParams.FromJson(k.Value.TryGetProperty("params", out var pe) ? pe : null));
        }

        // When "templates" is absent this is a default element, on which TryGetProperty would
        // throw; hence the ValueKind test before it is used below.
        var explicitMap = root.TryGetProperty("templates", out var t) ? t : default;
        var rules = root.TryGetProperty("rules", out var r) ? r.EnumerateArray().ToList() : [];
        var categories = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (root.TryGetProperty("categories", out var cats))
        {
            foreach (var c in cats.EnumerateObject())
            {
                categories[c.Name] = c.Value.GetString()!;
            }
        }

        // Taken before the loop adds object recipes, so it holds only the sprites that were drawn
        // by name; a template with such a name keeps that sprite.
        var fixedNames = Recipes.Select(x => x.Name).ToHashSet(StringComparer.Ordinal);
        var maxTier = Templates.GroupBy(x => TemplateSheet.ChainOf(x.Name)).ToDictionary(gr => gr.Key, gr => gr.Max(x => x.Tier));
        // Chains numbered from 0 are drawn as if numbered from 1, so their first two tiers do not share a look.
        var fromZero = Templates.Where(x => TemplateSheet.NumberedZero(x.Name)).Select(x => TemplateSheet.ChainOf(x.Name)).ToHashSet(StringComparer.Ordinal);

        foreach (var row in Templates)
        {
            if (fixedNames.Contains(row.Name))
            {
                continue;
            }
            JsonElement? mapping = null;
            if (explicitMap.ValueKind == JsonValueKind.Object && explicitMap.TryGetProperty(row.Name, out var e))
            {
                mapping = e;
            }
            // Rules are tried in file order and the first match wins. With no match,
            // FirstOrDefault returns a default element rather than null, and the pattern turns
            // that into null.
            mapping ??= rules.FirstOrDefault(rule => Matches(rule, row.Name)) is { ValueKind: JsonValueKind.Object } m ? m : null;
            string? kindName = mapping?.TryGetProperty("kind", out var kn) == true ? kn.GetString() : null;
            // A mapping without "kind" still gets here, so a rule can set only parameters, tier or
            // size and leave the kind to the categories. These are tried in the row's order,
            // skipping any that have no kind.
            kindName ??= row.Categories.Select(c => categories.GetValueOrDefault(c)).FirstOrDefault(x => x != null);
            if (kindName == null)
            {
                string cats2 = row.Categories.Count == 0 ? "no categories" : "categories " + string.Join(", ", row.Categories);
                diagnostics.Error(row.File, row.Line, row.Column,
                    $"object template {row.Name} has no art ({cats2}): give it a recipe in content/art/{ObjectsFile} (templates, rules or categories)");
                continue;
            }
            if (!kinds.TryGetValue(kindName, out var kind))
            {
                diagnostics.Error(row.File, row.Line, row.Column, $"object template {row.Name} maps to unknown art kind \"{kindName}\"");
                continue;
            }
            var p = kind.Params.With(RecipeParams.FromJson(mapping?.TryGetProperty("params", out var mp) == true ? mp : null));
            string chain = TemplateSheet.ChainOf(row.Name);
            int shift = fromZero.Contains(chain) ? 1 : 0;
            // An explicit tier wins and is not shifted. In a chain numbered from 0, the zero
            // template becomes tier 1 and a row with Tier 2 becomes tier 3.
            int tier = mapping?.TryGetProperty("tier", out var te) == true ? te.GetInt32()
                : shift == 1 && TemplateSheet.NumberedZero(row.Name) ? 1 : row.Tier + shift;
            // The top moves with the shift and is never below the tier: an explicit tier of 9 in a
            // chain whose highest is 5 gives a top of 9. An explicit "maxTier" then replaces it
            // without that check.
            int top = Math.Max(maxTier.GetValueOrDefault(chain, tier) + shift, tier);
            if (mapping?.TryGetProperty("maxTier", out var mt) == true)
            {
                top = mt.GetInt32();
            }
            var (w, h) = mapping is { } mm ? Pair(mm, "size", kind.W, kind.H) : (kind.W, kind.H);
            // The source is the sheet cell, not the JSON, so a later error about this recipe
            // points at the template's row.
            Recipes.Add(new Recipe(row.Name, atlas, kind.Generator, w, h, kind.Px, kind.Py, p, tier, top, new SourcePos(row.File, row.Line, row.Column)));
        }
    }

    /// <summary>
    /// The tests a rule has must all hold, with exact case: prefix "Tree_" and suffix "_1" match
    /// "Tree_Oak_1" but not "Tree_Oak_2". A rule with none of the three matches nothing, so it
    /// can't swallow every template.
    /// </summary>
    private static bool Matches(JsonElement rule, string name)
    {
        bool ok = true;
        if (rule.TryGetProperty("prefix", out var p)) ok &= name.StartsWith(p.GetString()!, StringComparison.Ordinal);
        if (rule.TryGetProperty("suffix", out var s)) ok &= name.EndsWith(s.GetString()!, StringComparison.Ordinal);
        if (rule.TryGetProperty("contains", out var c)) ok &= name.Contains(c.GetString()!, StringComparison.Ordinal);
        return ok && (rule.TryGetProperty("prefix", out _) || rule.TryGetProperty("suffix", out _) || rule.TryGetProperty("contains", out _));
    }

    /// <summary>
    /// Only an array of exactly two elements is read; a single number or a longer array gives the
    /// defaults without an error.
    /// </summary>
    private static (float, float) Pair(JsonElement e, string name, float a, float b) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2
            ? (v[0].GetSingle(), v[1].GetSingle())
            : (a, b);
}

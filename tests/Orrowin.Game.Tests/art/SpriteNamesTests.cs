using System.Reflection;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine.Resources;
using Orrowin.Game.Tests.objects;
using Orrowin.objects;

namespace Orrowin.Game.Tests.art;

/// <summary>
/// Every sprite and template name the game code asks for by a fixed name or builds from a pattern is in the built
/// atlas, or is one of the documented kinds of template that code builds without a sprite of its own.
/// </summary>
public sealed class SpriteNamesTests : ObjectTestBase
{
    /// <summary>
    /// Templates that code builds rather than draws from the atlas, each with the sprite that stands in for their
    /// picture (null: nothing of the atlas is drawn). A name matching none of these must be an atlas sprite.
    /// </summary>
    private static readonly (string What, Func<string, bool> Matches, string? StandIn)[] s_builtInCode =
    [
        ("particle effects: emitters made in code whose particles draw the shared sparkle",
            n => n.StartsWith("ParticleRoot_", StringComparison.Ordinal) || n.StartsWith("Particles_", StringComparison.Ordinal) || n.EndsWith("FX", StringComparison.Ordinal),
            "Sparkle"),
        ("floating texts: drawn with the interface font", n => n.StartsWith("FloatingTextPro_", StringComparison.Ordinal), null),
        ("interface panels, dialogs, menu items and map labels: laid out in code from the panel, button and icon sprites",
            n => (n.StartsWith("WUI", StringComparison.Ordinal) && !IsInWorldMeter(n))
                 || n.StartsWith("ModalDialog", StringComparison.Ordinal) || n.StartsWith("QoLeaderboard_", StringComparison.Ordinal)
                 || n.StartsWith("MapLevel_", StringComparison.Ordinal) || n.StartsWith("NextLevel_", StringComparison.Ordinal)
                 || n.StartsWith("HomeInfo_", StringComparison.Ordinal) || n.StartsWith("WorldMapText-", StringComparison.Ordinal)
                 || n is "LanguageSelectorItem" or "BanHao_Tips" or "TomeTipContainer" or "MysticCloud_HowToUnlock" or "DropTarget_Root" or "ScreenshotSetCapture"
                 || n == PrefabDB.kPrefabName_ScreenBackdrop,
            "Panel"),
        ("the ground grid, drawn by the board itself", n => n == PrefabDB.kPrefabName_GroundGrid, null),
        ("the empty root node objects hang from", n => n == PrefabDB.kPrefabName_Root, null),
    ];

    /// <summary>The cell blocks the highlight code has a sized sprite for.</summary>
    private static readonly (int W, int H)[] s_highlightSizes = [(1, 1), (1, 2), (2, 1), (2, 2), (3, 2), (3, 3)];

    private static readonly Lazy<HashSet<string>> s_atlas = new(() =>
    {
        var set = SpriteAtlasSet.Open(Path.Combine(ArtPaths.BuiltContent, "atlases"))
                  ?? throw new InvalidOperationException("no atlases were built next to the tests");
        return set.Current.Names.ToHashSet(StringComparer.Ordinal);
    });

    private static HashSet<string> Atlas => s_atlas.Value;

    private static bool IsInWorldMeter(string name) =>
        name.StartsWith("WUI_InWorld_ProgressMeter_", StringComparison.Ordinal) || name.StartsWith("WUI_InWorld_TimedownMeter", StringComparison.Ordinal);

    /// <summary>The fixed names: the template table, the fog pieces, the cell wall and the object presentation's own names.</summary>
    private static IEnumerable<(string Source, string Name)> FixedNames()
    {
        foreach (FieldInfo f in typeof(PrefabDB).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (!f.Name.StartsWith("kPrefabName", StringComparison.Ordinal))
            {
                continue;
            }
            switch (f.GetValue(null))
            {
                case string s when s.EndsWith('_'):
                    // A base that code completes with a number ("FloatingTextPro_InfoNormal_").
                    yield return ("PrefabDB." + f.Name, s + "1");
                    break;
                case string s:
                    yield return ("PrefabDB." + f.Name, s);
                    break;
                case string[] list:
                    foreach (string s in list)
                    {
                        yield return ("PrefabDB." + f.Name, s);
                    }
                    break;
            }
        }
        foreach (string particles in PrefabDB.s_currencyHitUIParticles.Values)
        {
            yield return ("PrefabDB.s_currencyHitUIParticles", particles);
        }
        foreach (string fog in FogMap.fogPrefabMap.Values.Append(FogMap.k_fallbackFogPrefab))
        {
            yield return ("FogMap", fog);
        }
        yield return ("Cell.k_defaultWallTemplate", Orrowin.board.Cell.k_defaultWallTemplate);
        yield return ("DrawnObject", DrawnObject.k_selectedHighlightBase);
        yield return ("DrawnObject", DrawnObject.k_circleHighlight);
        yield return ("DrawnObject", DrawnObject.k_greenArrowTemplate);
        yield return ("DrawnObject", DrawnObject.k_matchParticles);
        yield return ("DrawnObject", DrawnObject.k_shopBuyImpactParticles);
        // The merge burst's own particles when its template brings none.
        yield return ("DrawnObject.CreateMatchParticlesFor", "Sparkle");
    }

    [Fact]
    public void Every_fixed_name_is_in_the_atlas_or_built_in_code_over_sprites_that_are()
    {
        var missing = new List<string>();
        foreach ((string source, string name) in FixedNames().Distinct())
        {
            if (Atlas.Contains(name))
            {
                continue;
            }
            var rule = s_builtInCode.FirstOrDefault(r => r.Matches(name));
            if (rule.What == null)
            {
                missing.Add(source + ": \"" + name + "\"");
            }
            else if (rule.StandIn != null && !Atlas.Contains(rule.StandIn))
            {
                missing.Add(source + ": \"" + name + "\" stands in with \"" + rule.StandIn + "\", which is missing too");
            }
        }
        Assert.True(missing.Count == 0, "not in the atlas:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_in_world_meter_has_its_fill()
    {
        string[] meters = FixedNames().Select(x => x.Name).Where(IsInWorldMeter).Distinct().ToArray();

        Assert.Contains(PrefabDB.kPrefabName_ProgressBar_InWorld_HP_Normal, meters);
        Assert.All(meters, m =>
        {
            Assert.Contains(m, Atlas);
            Assert.Contains(m + "_Fill", Atlas);
        });
    }

    [Fact]
    public void Every_highlight_the_objects_ask_for_is_drawn_as_itself()
    {
        DrawnObject.HasSprite = Atlas.Contains;
        Build(40, 8);
        var asked = new SortedSet<string>(StringComparer.Ordinal);
        int x = 0;
        foreach ((int w, int h) in s_highlightSizes)
        {
            // What an object can do picks the family: merges (selection), does not merge (yellow), inactivated
            // (purple), cannot be moved (brown); the blue one marks it as a drop target.
            DrawnObject merges = Put(Sized(Def($"Merges{w}x{h}", "Merged"), w, h), x, 0);
            DrawnObject loner = Put(Sized(Def($"Loner{w}x{h}"), w, h), x, 3);
            MatchObjectDefinition rock = Sized(Def($"Rock{w}x{h}"), w, h);
            rock.Draggable = false;
            DrawnObject fixedObj = Put(rock, x + 3, 0);
            DrawnObject inactive = Put(Sized(Def($"Cocoon{w}x{h}"), w, h), x + 3, 3);
            inactive.IsInactivation = true;
            foreach (DrawnObject obj in new[] { merges, loner, fixedObj, inactive })
            {
                obj.Select();
                Assert.True(obj.Highlighted, obj + " shows no highlight");
                asked.Add(obj.m_highlight!.Name);
                asked.Add(obj.GetBlueHighlightPrefabName());
                obj.Deselect();
            }
            x += 6;
        }
        // Loose objects, not bound to cells, get rings.
        MatchObjectDefinition loose = Def("Loose", "Merged");
        loose.RequiresCellPlacement = false;
        DrawnObject looseObj = Put(loose, 38, 6);
        looseObj.Select();
        asked.Add(looseObj.m_highlight!.Name);
        looseObj.IsInactivation = true;
        asked.Add(looseObj.GetBlackHighlightPrefabName());
        looseObj.IsInactivation = false;
        loose.Draggable = false;
        asked.Add(looseObj.GetBrownHighlightPrefabName());
        asked.Add(looseObj.GetBlueHighlightPrefabName());
        MatchObjectDefinition looseLoner = Def("LooseLoner");
        looseLoner.RequiresCellPlacement = false;
        asked.Add(Put(looseLoner, 36, 6).GetBlackHighlightPrefabName());

        Assert.Contains("Highlight_SelectedObject3x2", asked);
        Assert.Contains("Highlight_Purple2x1", asked);
        Assert.Contains("Highlight Circle_Yellow1x1", asked);
        Assert.DoesNotContain(asked, n => !Atlas.Contains(n));
        // A size without its own sprite falls back to this one, stretched.
        Assert.Contains(DrawnObject.k_selectedHighlightBase, Atlas);
        Assert.False(Reported("Could not find highlight") || Reported("Highlight template") || Reported("Unhandled object dimensions"));
    }

    private static MatchObjectDefinition Sized(MatchObjectDefinition def, int w, int h)
    {
        def.WidthInTiles = w;
        def.HeightInTiles = h;
        return def;
    }
}

/*
 * Checks the shipped event records from two sides. Lint compiles the shipped sheets once, then
 * runs the event records through EventCompiler, with a chosen change to a file's text, to the
 * known maps or to the set of files, so a test can plant one fault and look for its message. The
 * last test reads the same content through the game's own loaders and checks the values that come
 * out. Nothing is written to the content folders; changes exist only in memory.
 */
extern alias content;

using content::Orrowin.Content;
using Orrowin.data;
using Orrowin.Game.Tests.data;
using Orrowin.levels;
using Orrowin.liveops.events;

namespace Orrowin.Game.Tests.liveops.events;

/// <summary>The shipped event records: the content tool's lint of them, and the records as the game reads them.</summary>
public sealed class EventContentTests : DataTestBase
{
    /// <summary>
    /// Climbs five folders from the test's output folder to reach the content folder, so it depends
    /// on how deep that output folder lies.
    /// </summary>
    private static string Source(string folder) => Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", folder);

    /// <summary>
    /// Compiled on first use and then shared, because each lint needs the same template names,
    /// level links and maps. If the sheets do not compile, the Lazy keeps the exception and each
    /// test that lints fails with the same error list.
    /// </summary>
    private static readonly Lazy<(SheetCompiler sheets, HashSet<string> maps)> s_shipped = new(() =>
    {
        var compiler = new SheetCompiler();
        foreach (string file in Directory.GetFiles(Source("sheets"), "*.csv"))
        {
            compiler.AddSource(file, File.ReadAllText(file));
        }
        Assert.True(compiler.Compile(), string.Join("\n", compiler.Errors));
        var maps = Directory.GetFiles(Source("maps"), "*.tmx").Select(f => Path.GetFileNameWithoutExtension(f)).ToHashSet(StringComparer.Ordinal);
        return (compiler, maps);
    });

    /// <summary>
    /// The change gets the file name without its extension and the file's text; returning an empty
    /// text leaves that file out. hasMap replaces the check against the shipped maps, and extra
    /// adds records that exist only in the test. Errors are left for the caller to inspect.
    /// </summary>
    private static EventCompiler Lint(Func<string, string, string> change, Func<string, bool>? hasMap = null, params (string name, string text)[] extra)
    {
        (SheetCompiler sheets, HashSet<string> maps) = s_shipped.Value;
        var events = new EventCompiler(sheets.TemplateNames, sheets.LevelLinks.Keys.ToHashSet(StringComparer.Ordinal), hasMap ?? maps.Contains);
        foreach (string file in Directory.GetFiles(Source("events"), "*.json").Order(StringComparer.Ordinal))
        {
            string text = change(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file));
            if (text.Length > 0)
            {
                events.AddSource(file, text);
            }
        }
        foreach ((string name, string text) in extra)
        {
            events.AddSource(Path.Combine(Source("events"), name + ".json"), text);
        }
        events.Compile();
        return events;
    }

    /// <summary>
    /// Changes one named file and passes the others through. It throws when the searched text is
    /// absent, so a record that was reworded cannot quietly turn a fault case into a lint of
    /// unaltered content.
    /// </summary>
    private static Func<string, string, string> In(string name, string from, string to) =>
        (file, text) => file != name ? text : text.Contains(from, StringComparison.Ordinal) ? text.Replace(from, to, StringComparison.Ordinal) : throw new ArgumentException(from);

    [Fact]
    public void The_shipped_records_pass_the_lint()
    {
        EventCompiler events = Lint(static (_, text) => text);
        Assert.Empty(events.Errors);
        Assert.Equal(["events/Desert", "events/Frost", "events/InitalEvent"], events.Outputs.Keys.Order(StringComparer.Ordinal));
    }

    public static TheoryData<string, string, string, string> Faults => new()
    {
        { "Frost", "\"RewardObjectID\": \"Egg_Verdant\"", "\"RewardObjectID\": \"Egg_Nowhere\"", "RewardData.Tiers[5].RewardObjectID: no template \"Egg_Nowhere\"" },
        { "Frost", "\"Tier\": 600", "\"Tier\": 300", "RewardData.Tiers[5].Tier: 300 does not rise above 400" },
        { "Frost", "\"StartDateTimestamp\": 0", "\"StartDateTimestamp\": 60", "times are relative to the start" },
        { "Frost", "\"levelName\": \"Level_Event_Frost\"", "\"levelName\": \"Level_Frost_Gone\"", "CustomParameters.levelName: no level row \"Level_Frost_Gone\"" },
        { "Frost", "\"Quantity\": 2", "\"Quantity\": 1000000", "Quantity: 1000000 is not from 1 to 999" },
        { "Frost", "\"MaxResource\": 200", "\"MaxResource\": 100001", "the points 100 to 100001" },
        { "Frost", "\"ios\": \"1.0.0\"", "\"web\": \"1.0.0\"", "platformMinVersion" },
        { "Frost", "\"en\": \"Frost Festival\", ", "", "no English title" },
        { "Frost", "\"ID\": \"Frost_1\"", "\"ID\": \"Level_Event_Novice\"", "only \"InitalEvent\" holds the novice event" },
        { "Frost", "\"Action\": \"MatchCombo\"", "\"Action\": \"MergeCombo\"", "cannot be read: CustomParameters.actionRewards[2].Action" },
        { "InitalEvent", "\"ID\": \"Level_Event_Novice\"", "\"ID\": \"Frost_1\"", "also the ID of" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_in_a_record_fails_the_build_and_names_it(string file, string from, string to, string error)
    {
        EventCompiler events = Lint(In(file, from, to));
        Assert.Contains(events.Errors, e => e.Message.Contains(error, StringComparison.Ordinal));
        // One fault holds back the output of all records, including those without a fault.
        Assert.Empty(events.Outputs);
    }

    [Fact]
    public void An_event_level_needs_a_map_a_novice_record_and_a_plain_file_name()
    {
        // Three separate lints. A level whose map is missing is reported as having no level row;
        // an empty text drops the novice record; and the hyphen in "Frost-2" is reported although
        // its content is only "{}".
        Assert.Contains(Lint(static (_, t) => t, id => id != "Level_Event_Frost").Errors, e => e.Message.Contains("levelName: no level row", StringComparison.Ordinal));
        Assert.Contains(Lint(static (f, t) => f == "InitalEvent" ? "" : t).Errors, e => e.Message.Contains("\"InitalEvent.json\" is missing", StringComparison.Ordinal));
        Assert.Contains(Lint(static (_, t) => t, null, ("Frost-2", "{}")).Errors, e => e.Message.Contains("file name \"Frost-2\"", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_ships_the_novice_event_and_the_server_event_whole()
    {
        try
        {
            ShippedRecordsReadWhole();
        }
        finally
        {
            // The definitions are static, so they are reset even when an assertion fails;
            // otherwise they would stay loaded for later tests.
            MatchObjectDefinition.ResetStaticFields();
        }
    }

    private static void ShippedRecordsReadWhole()
    {
        // Order matters: design data and the level sheet are loaded before definitions are created
        // from the records, and the goals are loaded before the level's goal chains are counted.
        DesignData.LoadAllNow();
        LevelDataManager.LoadSheet();
        QoLiveEventResponse novice = QoEventContent.ReadShipped(QoEventContent.k_initialEvent)!;
        Assert.Equal(("Level_Event_Novice", "Level_Home"), (novice.ID, novice.CustomParameters!.levelName));
        Assert.True(QoEventDefinition.TryCreate(novice, QoEventContent.Catalog, out _, out string error), error);

        QoLiveEventResponse frost = QoEventContent.ReadShipped("Frost")!;
        // On failure, the reason handed back through error becomes the assertion's message.
        Assert.True(frost.TryInit(out error), error);
        Assert.True(QoEventDefinition.TryCreate(frost, QoEventContent.Catalog, out QoEventDefinition? def, out error), error);
        Orrowin.levels.goals.GoalManager.LoadSheet();
        LevelData frostLevel = LevelDataManager.LevelData[def!.GetLevelId()];
        Assert.True(frostLevel.IsEventLevel);
        Assert.Equal(3, frostLevel.GoalChainTotalCount);
        Assert.Equal(6, def.GetMaxLevel());
        Assert.Equal(["extra_large", "large", "medium", "small"], frost.GachaData!.GachaTierMap.Keys.Order(StringComparer.Ordinal));
        Assert.Equal([1, 5, 25], def.GetCurrencyToPrefabNameDict().Keys.Order());
        Assert.Equal([GameActionTypeID.Match, GameActionTypeID.Match5Groups, GameActionTypeID.MatchCombo], def.GetActionRewards()!.Select(r => r.Action));
        List<QoeventActionRewardMultiplier> factors = def.GetActionRewards()!.SelectMany(r => r.Multipliers!).ToList();
        // At least one multiplier must be limited to a category and one to a rarity, so a record
        // whose limits were all read as the defaults would fail.
        Assert.Contains(factors, m => m.Category != CategoryID.ANY);
        Assert.Contains(factors, m => m.BreedRarity != RarityID.NONE);
        Assert.Equal("Frost Festival", def.liveEventResponse.GetLocalization("title", "en"));

        // A name that climbs out of the events folder gets null, just like a name that does not
        // exist.
        Assert.Null(QoEventContent.ReadShipped("../Levels/Level_Home"));
        Assert.Null(QoEventContent.ReadShipped("Nothing"));
        Assert.Null(QoEventContent.GetLocalEvent("Nothing"));
        Assert.Equal("Frost_1", QoEventContent.GetLocalEvent("Frost")!.ID);
        Assert.NotNull(ExcelDatabase.GetBuiltIn("_Data_Breeds"));
    }
}

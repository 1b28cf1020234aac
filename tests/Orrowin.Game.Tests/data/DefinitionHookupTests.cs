/*
 * Loads the design tables and checks what a definition gets from outside its own row: its template
 * from PrefabDB, its texts from the localization terms, its merge outputs and its egg, nest, chest
 * and vault partners. Most tests put small in-memory sheets in place, call DesignData.LoadAllNow
 * and then read the static tables it fills. Templates or loot tables a test needs are registered
 * before that load. Expected failures are read back from the error lines the base class collects.
 */
using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.Engine;
using Orrowin.Engine.Ui;

namespace Orrowin.Game.Tests.data;

/// <summary>Definitions meet the template lookup and the localization terms.</summary>
public sealed class DefinitionHookupTests : DataTestBase
{
    /// <summary>
    /// Once a sheet is put here, sheets come from memory alone, and a name the test has not put
    /// there yields null instead of the built-in data.
    /// </summary>
    private void Objects(params string[] rows) =>
        Sheet("_Data_Object Definitions", DefinitionTests.k_objectHeader + "\n" + string.Join("\n", rows) + "\n");

    /// <summary>
    /// Puts no sheet in memory, so the load reads the starter data. A new starter object without a
    /// template or an English term fails here under its prefab name.
    /// </summary>
    [Fact]
    public void Every_starter_definition_has_its_template_and_English_texts()
    {
        DesignData.LoadAllNow();
        LocalizationPackage terms = LanguageManager.Package;
        terms.InitializeIfNeeded();
        // Without this an empty table would let the loop below pass without checking anything.
        Assert.NotEmpty(MatchObjectDefinition.Definitions.Values);
        foreach (MatchObjectDefinition d in MatchObjectDefinition.Definitions.Values)
        {
            Assert.True(PrefabDB.PrefabExists(d.PrefabName), d.PrefabName);
            foreach (string key in new[] { d.m_locKey_Name, d.m_locKey_NamePlural, d.m_locKey_Description, d.m_locKey_Chain })
            {
                // An empty key counts as having no text and is accepted; a key that is filled in
                // must have its English term.
                Assert.True(key.Length == 0 || terms.HasTerm("en", key), d.PrefabName + ": no English term " + key);
            }
        }
        var defs = MatchObjectDefinition.Definitions;
        // The template is this game's; a bare host made after it only gives the object a place.
        Prefab sproutTemplate = defs["Dreamflower_1"].Prefab!;
        using var host = new GameHost(new ManualClock());
        SceneObject made = sproutTemplate.Instantiate(new SceneObject(host, "Board"));
        Assert.Equal("Dreamflower_1", made.Name);

        MatchObjectDefinition sprout = defs["Dreamflower_1"];
        Assert.Equal("Sprout", sprout.Name);
        Assert.Equal("Sprouts", sprout.NamePlural);
        Assert.Equal("Life Plants", sprout.ChainName);
        Assert.StartsWith("Tap it for life essence", sprout.DescriptionShort_Base);
        Assert.Equal("Sprout - Level 1", sprout.InfoPanelHeadlineText);
        Assert.Equal("Level 1", sprout.GetVisibleLevelText);
        Assert.Equal("Lv 1", sprout.GetVisibleLevelTextShortParenthetical);
        Assert.Equal("Ember Hatchling - Level 1 Harvester", defs["Dragon_Crimson_1_Root"].InfoPanelHeadlineText);
        Assert.Equal("", sprout.ActionText);
        Assert.Equal("Legendary", defs["Dreamflower_6"].Rarity!.Name);
        Assert.Empty(m_errors);
    }

    [Fact]
    public void Merge_outputs_resolve_through_the_template_lookup_before_the_loot_tables()
    {
        Objects(DefinitionTests.Row("In_A"), DefinitionTests.Row("In_B"), DefinitionTests.Row("In_C"), DefinitionTests.Row("Out_Def"));
        // The chance of a chance drop is 0 in these rows, so the default output is the whole
        // result and the lists can be compared exactly.
        Sheet("_Data_Combos", DefinitionTests.k_comboHeader + "\n"
            + "In_A,Out_Def,,0,,,,,,,,\n"      // a definition: its own template
            + "In_B,Fx_Template,,0,,,,,,,,\n"  // a template that is no definition
            + "In_C,Loot_Both,,0,,,,,,,,\n");  // a template and a loot table: the template wins
        PrefabDB.RegisterResource("Fx_Template", (host, parent) => new SceneObject(host, "Fx", parent));
        PrefabDB.RegisterResource("Loot_Both", (host, parent) => new SceneObject(host, "Both", parent));
        // The table called Loot_Both yields Out_Def. The two possible outcomes for In_C therefore
        // differ: the name itself while the template exists, Out_Def once the lookup falls through
        // to the loot table.
        var loot = new LootTable("Out_Def", "Loot_Both");
        LootTable.Register(loot);
        try
        {
            DesignData.LoadAllNow();
            var d = MatchObjectDefinition.Definitions;
            Assert.Equal(new[] { "Out_Def" }, d["In_A"].GetMatchOutputList());
            Assert.Equal(new[] { "Fx_Template" }, d["In_B"].GetMatchOutputList());
            Assert.Equal(new[] { "Loot_Both" }, d["In_C"].GetMatchOutputList());

            // Without its template the same name goes to the loot table of that name.
            PrefabDB.WithdrawResource("Loot_Both");
            Assert.Equal(new[] { "Out_Def" }, d["In_C"].GetMatchOutputList());
        }
        finally
        {
            // Runs after a failed assertion too. On the normal path Loot_Both has been withdrawn
            // already, so withdrawing a missing name has to be harmless.
            PrefabDB.WithdrawResource("Fx_Template");
            PrefabDB.WithdrawResource("Loot_Both");
        }
    }

    [Fact]
    public void A_template_of_its_own_is_kept_and_the_plain_ones_go_with_the_tables()
    {
        // Registered before the load, which must then keep this template instead of making a plain
        // one. The object's name differs from the resource name, so the instance shows which of
        // the two built it.
        PrefabDB.RegisterResource("Own_Art", (host, parent) => new SceneObject(host, "Own art object", parent));
        try
        {
            Objects(DefinitionTests.Row("Own_Art"), DefinitionTests.Row("Plain_One"));
            DesignData.LoadAllNow();
            Prefab own = MatchObjectDefinition.Definitions["Own_Art"].Prefab!;
            Prefab plainTemplate = MatchObjectDefinition.Definitions["Plain_One"].Prefab!;
            SceneObject board;
            using (var host = new GameHost(new ManualClock()))
            {
                // The host's game reports to the engine log as a development build does, in either build configuration.
                Orrowin.foundation.presentation.GuiManager.DevelopmentBuild = true;
                board = new SceneObject(host, "Board");
                Assert.Equal("Own art object", own.Instantiate(board).Name);
                Assert.Equal("Plain_One", plainTemplate.Instantiate(board).Name);
            }

            // The definition is held from before the reset, so that its Prefab can be read
            // afterwards without going through the table.
            MatchObjectDefinition plain = MatchObjectDefinition.Definitions["Plain_One"];
            DesignData.ResetStaticFields();
            Assert.False(PrefabDB.PrefabExists("Plain_One"));
            Assert.True(PrefabDB.PrefabExists("Own_Art"));
            // The template was found through this same property before the reset, so the property
            // must not go on handing out the withdrawn one.
            Assert.Null(plain.Prefab);
            Assert.True(Reported("Failed to load a prefab with name: Plain_One"));
        }
        finally
        {
            PrefabDB.WithdrawResource("Own_Art");
        }
    }

    [Fact]
    public void Texts_of_empty_and_missing_keys()
    {
        // Row fills in a name and a plural key for each object, so the cases with other keys are
        // made by overwriting the fields after the load.
        Objects(DefinitionTests.Row("Keyless"), DefinitionTests.Row("Levelless"));
        DesignData.LoadAllNow();
        MatchObjectDefinition keyless = MatchObjectDefinition.Definitions["Keyless"];
        keyless.m_locKey_Name = "";
        keyless.m_locKey_NamePlural = "";
        Assert.Equal("", keyless.Name);
        Assert.Equal("", keyless.ChainName);
        Assert.Equal("", keyless.DescriptionShort_Base);
        Assert.Equal("", keyless.NamePlural);
        // The other empty texts are just compared, but an empty plural key must also leave an
        // error line.
        Assert.True(Reported("尝试获取该物品的复数形式,但是没有在物品表中定义: "));

        MatchObjectDefinition levelless = MatchObjectDefinition.Definitions["Levelless"];
        levelless.m_locKey_Name = "Object/Stone_1";
        levelless.VisibleLevel = 0;
        // With visible level 0 the headline is the bare name, where a level of 1 gives the form
        // "Sprout - Level 1".
        Assert.Equal("Pebble", levelless.InfoPanelHeadlineText);
        Assert.Equal("", levelless.GetVisibleLevelText);
        // A key the tables lack shows the key itself (and is reported once).
        levelless.m_locKey_NamePlural = "Object/Nobody_Plural";
        Assert.Equal("Object/Nobody_Plural", levelless.NamePlural);
        Assert.True(Reported("Missing localization term: Object/Nobody_Plural"));
    }

    [Fact]
    public void Egg_map_sets_find_their_nest_chest_and_vault_through_templates()
    {
        // Vault_Missing and Egg_R get no object row on purpose. The first is a filled cell that
        // finds no template, the second an egg without a template whose partner cells are empty.
        Objects(DefinitionTests.Row("Egg_Q"), DefinitionTests.Row("Nest_Q"), DefinitionTests.Row("Chest_Q"));
        Sheet("_Data_EggNestChestMap", "Egg,Nest,Chest,Vault\nEgg_Q,Nest_Q,Chest_Q,Vault_Missing\nEgg_R,,,\n");
        DesignData.LoadAllNow();
        EggNestChestSet q = EggNestChestMap.Map["Egg_Q"];
        Assert.NotNull(q.EggPrefab);
        Assert.False(q.NullNest);
        Assert.Same(MatchObjectDefinition.Definitions["Chest_Q"], EggNestChestMap.TryGetChestDefinition("Egg_Q"));
        // A name that finds nothing ends up as an empty cell does, with the Null flag set and no
        // definition, but it is reported as well.
        Assert.True(q.NullVault);
        Assert.Null(EggNestChestMap.TryGetVaultDefinition("Egg_Q"));
        Assert.True(Reported("Could not find a prefab to load with the name [Vault_Missing]"));
        EggNestChestSet r = EggNestChestMap.Map["Egg_R"];
        // The row stays in the map even though neither the egg nor a partner was found, so readers
        // must check the flags before using a partner.
        Assert.True(r.NullNest && r.NullChest && r.NullVault);
        Assert.Null(r.EggPrefab);
    }

    [Fact]
    public void Rarity_labels_take_the_grade_colours()
    {
        Rarity rare = Rarity.Rarities[RarityID.Rare];
        var label = new UiLabel();
        rare.FormatRarityLabel(label, "Shiny");
        Assert.Equal("Shiny", label.Text);
        Assert.Equal(Color.FromFloats(0.09f, 0f, 1f, 1f), label.Color);
        Assert.Equal(Color.FromFloats(0.863f, 0.863f, 0.863f, 0.557f), label.EffectColor);
        Assert.Equal("Rare", rare.Name);
        // Rarities compare by grade, so Epic ranks above Rare.
        Assert.True(Rarity.Rarities[RarityID.Epic] > rare);
    }
}

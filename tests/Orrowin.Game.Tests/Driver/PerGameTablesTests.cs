using Orrowin.creatures;
using Orrowin.creatures.dragons;
using Orrowin.creatures.workers;
using Orrowin.data;
using Orrowin.economy.eggbank;
using Orrowin.economy.loot;
using Orrowin.economy.shops;
using Orrowin.economy.store;
using Orrowin.levels.hud;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// Two whole games in one process, each in its camp: the tables each game's data load reads from its own
/// sheets (the sheets read whole, the object definitions with their chains, categories, recipes, shots, enemy
/// waves and egg map, the shouts, the egg bank's drops, the gem packs, the Globals sheet's report), its object
/// templates, its atlas level and its random source are its own. What one game changes, the other
/// does not see.
/// </summary>
public sealed class PerGameTablesTests
{
    private static GameDriver Camp()
    {
        GameDriver game = GameDriver.Start(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        return game;
    }

    [Fact]
    public void Each_game_loads_its_own_tables_and_sees_none_of_the_others_changes()
    {
        using GameDriver a = Camp();
        using GameDriver b = Camp();

        // Both loads read the same shipped sheets, each into tables of its own.
        foreach (GameDriver game in new[] { a, b })
        {
            game.Read(() =>
            {
                Assert.True(Globals.loaded);
                Assert.Empty(Globals.MissingGlobalRows);
                Assert.NotEmpty(Shouts.ShoutSets);
                Assert.NotEmpty(QoEggBankItemDropManager.DropChances);
                Assert.NotEmpty(PremiumCurrencyPackDefinition.Definitions);
                Assert.True(ExcelTextDatabase.ExcelInstance.ContainsKey(ExcelTextDatabase.kDailyQuests));
                return 0;
            });
        }
        Assert.NotSame(a.Read(static () => Shouts.ShoutSets), b.Read(static () => Shouts.ShoutSets));
        Assert.NotSame(a.Read(static () => ExcelTextDatabase.ExcelInstance), b.Read(static () => ExcelTextDatabase.ExcelInstance));
        Assert.Equal(a.Read(static () => PremiumCurrencyPackDefinition.Definitions.Count), b.Read(static () => PremiumCurrencyPackDefinition.Definitions.Count));

        // A gift pack's copy of a store pack joins the packs of the game that made it only.
        string master = a.Read(static () => PremiumCurrencyPackDefinition.Definitions[0].EngineID);
        int packsOfB = b.Read(static () => PremiumCurrencyPackDefinition.Definitions.Count);
        a.Do(() => Assert.NotNull(PremiumCurrencyPackDefinition.AddNewDefinitionFromInstance(master, "GiftPack_OnlyInA")));
        Assert.NotNull(a.Read(static () => PremiumCurrencyPackDefinition.GetBundlePackDefinition("GiftPack_OnlyInA")));
        Assert.Null(b.Read(static () => PremiumCurrencyPackDefinition.GetBundlePackDefinition("GiftPack_OnlyInA")));
        Assert.Equal(packsOfB, b.Read(static () => PremiumCurrencyPackDefinition.Definitions.Count));

        // Each load reads the object sheets into tables of its own: the second finds none of the first's rows (no
        // "same Prefab Name" report), and what one game's play changes in a definition stays that game's.
        foreach (GameDriver game in new[] { a, b })
        {
            lock (game.Log)
            {
                Assert.DoesNotContain(game.Log, static line => line.Text.Contains("same Prefab Name", StringComparison.Ordinal));
            }
        }
        Assert.NotSame(a.Read(static () => MatchObjectDefinition.Definitions), b.Read(static () => MatchObjectDefinition.Definitions));
        Assert.Equal(a.Read(static () => MatchObjectDefinition.Definitions.Count), b.Read(static () => MatchObjectDefinition.Definitions.Count));
        Assert.NotSame(a.Read(static () => MatchObjectDefinition.CategoryObjects), b.Read(static () => MatchObjectDefinition.CategoryObjects));
        Assert.NotSame(a.Read(static () => DiscoveryChain.DiscoveryChains), b.Read(static () => DiscoveryChain.DiscoveryChains));
        Assert.NotSame(a.Read(static () => ProjectileDefinition.Definitions), b.Read(static () => ProjectileDefinition.Definitions));
        Assert.NotSame(a.Read(static () => EnemyScenarioDefinition.Scenarios), b.Read(static () => EnemyScenarioDefinition.Scenarios));
        Assert.NotSame(a.Read(static () => EggNestChestMap.Map), b.Read(static () => EggNestChestMap.Map));
        Assert.NotSame(a.Read(static () => Rarity.Rarities), b.Read(static () => Rarity.Rarities));
        Assert.Equal(a.Read(static () => MatchObjectDefinition.s_maxStartingHPFound), b.Read(static () => MatchObjectDefinition.s_maxStartingHPFound));
        DiscoveryItemStateID flowerInB = b.Read(static () => MatchObjectDefinition.Definitions["Dreamflower_1"].m_discoveryState);
        DiscoveryItemStateID otherState = flowerInB == DiscoveryItemStateID.Discovered ? DiscoveryItemStateID.Undiscovered : DiscoveryItemStateID.Discovered;
        a.Do(() => MatchObjectDefinition.Definitions["Dreamflower_1"].m_discoveryState = otherState);
        Assert.Equal(otherState, a.Read(static () => MatchObjectDefinition.Definitions["Dreamflower_1"].m_discoveryState));
        Assert.Equal(flowerInB, b.Read(static () => MatchObjectDefinition.Definitions["Dreamflower_1"].m_discoveryState));
        // The loot, shop, work, mastery and cinematics tables: the second load filled its own, and a table, a group's
        // odds, a shop row and a work's time changed in one game leave the other's as its load read them.
        b.Do(static () =>
        {
            Assert.NotEmpty(LootTable.LootTables);
            Assert.NotEmpty(LootListDefinition.Definitions);
            Assert.NotEmpty(ShopMenu_ItemDefinition.MenuItemDefinitionsPerTag);
            Assert.NotEmpty(BuildMenu_ItemDefinition.MenuItemDefinitions);
            Assert.NotEmpty(TimedShopMenu_ItemDefinition.Slot1MenuItemDefinitions);
            Assert.NotEmpty(OrderDefinition.OrderDefinitions);
            Assert.NotEmpty(SleepingTimeData.Rows);
            Assert.NotEmpty(CinematicsDefinitions.Rows);
        });
        Assert.NotSame(a.Read(static () => LootTable.LootTables), b.Read(static () => LootTable.LootTables));
        string group = a.Read(static () => LootAdsDefinition.Definitions.Keys.First());
        string work = a.Read(static () => WorkDefinition.WorkDefinitions.Keys.First());
        (long odds, int shopRows, int workTime) ofB = b.Read(() => (LootAdsDefinition.Definitions[group].GroupProb, ShopMenu_ItemDefinition.All.Count, WorkDefinition.WorkDefinitions[work].WorkTime));
        a.Do(() =>
        {
            LootTable.Register(new LootTable("Dreamflower_1", "Loot_OnlyInA"));
            LootAdsDefinition.Definitions[group].GroupProb = ofB.odds + 1;
            ShopMenu_ItemDefinition.All.RemoveAt(0);
            WorkDefinition.WorkDefinitions[work].WorkTime = ofB.workTime + 60;
        });
        Assert.Equal((true, ofB.odds + 1, ofB.shopRows - 1, ofB.workTime + 60),
            a.Read(() => (LootTable.Exists("Loot_OnlyInA"), LootAdsDefinition.Definitions[group].GroupProb, ShopMenu_ItemDefinition.All.Count, WorkDefinition.WorkDefinitions[work].WorkTime)));
        Assert.Equal((false, ofB.odds, ofB.shopRows, ofB.workTime),
            b.Read(() => (LootTable.Exists("Loot_OnlyInA"), LootAdsDefinition.Definitions[group].GroupProb, ShopMenu_ItemDefinition.All.Count, WorkDefinition.WorkDefinitions[work].WorkTime)));

        // Each game has its own templates, the definitions' plain ones too; one taken out of one game is still there in the other.
        foreach (GameDriver game in new[] { a, b })
        {
            Assert.True(game.Read(static () => PrefabDB.HasResource("Dreamflower_1") && PrefabDB.HasResource("Dragon_Crimson_1_Root")));
        }
        Assert.True(a.Read(static () => PrefabDB.HasResource(PrefabDB.kPrefabName_Modal_1Button)));
        a.Do(static () => PrefabDB.WithdrawResource(PrefabDB.kPrefabName_Modal_1Button));
        Assert.False(a.Read(static () => PrefabDB.HasResource(PrefabDB.kPrefabName_Modal_1Button)));
        Assert.True(b.Read(static () => PrefabDB.HasResource(PrefabDB.kPrefabName_Modal_1Button)));

        // The atlas level one game switches to leaves the other's.
        string levelOfB = b.Read(static () => SpriteAtlasResolver.Loader!.Level);
        string other = levelOfB == "low" ? "high" : "low";
        a.Do(() => SpriteAtlasResolver.SetLevel(other));
        Assert.Equal(other, a.Read(static () => SpriteAtlasResolver.Loader!.Level));
        Assert.Equal(levelOfB, b.Read(static () => SpriteAtlasResolver.Loader!.Level));

        // Each game draws from its own generator: draws in one do not move the other's on.
        a.Do(static () => Globals.Seed(5));
        b.Do(static () => Globals.Seed(5));
        int[] drawsOfA = a.Read(static () => Enumerable.Range(0, 3).Select(static _ => Globals.RandomInt(0, 1_000_000)).ToArray());
        Assert.Equal(drawsOfA[0], b.Read(static () => Globals.RandomInt(0, 1_000_000)));
        Assert.Equal(drawsOfA[1], b.Read(static () => Globals.RandomInt(0, 1_000_000)));
    }
}

using Orrowin.board;
using Orrowin.data;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.camera;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The level egg a chest's table names: in the camp it becomes the egg's chest (a drop of the below-minimum
/// table while the camp's dragon power is under the egg's minimum), never an object of its own name.
/// </summary>
public sealed class LevelEggDriverTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    private static readonly string[] s_standIns = ["Chest_Wood_1", "Chest_Wood_2", "EggChest_Crimson", "NestVault_Crimson", "EggChest_Verdant", "NestVault_Verdant"];

    [Fact]
    public void A_camp_chest_that_rolls_the_level_egg_drops_the_eggs_chest()
    {
        // The camp's own wooden chests first, then more from the tester's debug panel.
        GameDriver game = BootDebug(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        game.Frames(3);
        Globals.Seed(7);
        var dropped = new List<string>();
        DrawnObject? chest = null;
        // A roll gives the level egg 6 times in 100: tap wooden chests until one has come out.
        for (int taps = 0; taps < 200 && !dropped.Any(s_standIns.Contains); taps++)
        {
            if (chest is not { IsDestroyed: false } || chest.m_tapsLeft <= 0)
            {
                if (!game.Board.LivingCells.Any(c => c.Occupant is { PrefabName: "Chest_Wood_1", IsDestroyed: false, Idle: true }))
                {
                    game.SpawnWithDebugTools("Chest_Wood_1", 10);
                }
                chest = CampPlacement.Own(game, "Chest_Wood_1");
            }
            var before = new HashSet<DrawnObject>(DrawnObject.GetAllDrawnObjects());
            CameraManager.Instance!.CenterAt(chest.X, chest.Y);
            game.Frames(2);
            game.Tap(game.ScreenOf(chest));
            game.Seconds(1.5);
            foreach (DrawnObject drop in DrawnObject.GetAllDrawnObjects().Where(o => !before.Contains(o) && !o.IsDestroyed && o != chest).ToList())
            {
                dropped.Add(drop.PrefabName);
                // Clear the ground for the next tap.
                drop.DestroyDrawnObject_Immediate(DeathReasonID.Debug);
            }
        }
        Assert.DoesNotContain(Globals.k_LEVEL_EGG, dropped);
        Assert.Contains(dropped, s_standIns.Contains);
        Assert.All(dropped, name => Assert.True(MatchObjectDefinition.Definitions.ContainsKey(name), name));
    }

    [Fact]
    public void The_level_egg_resolves_by_place_and_dragon_power()
    {
        GameDriver game = Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        game.Frames(2);
        // The camp's board names its eggs; every one has its chests and the same minimum.
        List<MatchObjectDefinition> eggs = game.Board.LevelEggPrefabNames.Select(n => MatchObjectDefinition.Definitions[n]).ToList();
        Assert.NotEmpty(eggs);
        int minimum = eggs[0].LEVEL_EGG_Proxy_MinDragonPower;
        Assert.True(minimum > 0);
        Assert.All(eggs, e => Assert.Equal(minimum, e.LEVEL_EGG_Proxy_MinDragonPower));
        var seen = new HashSet<string>();

        // Below the egg's minimum the camp gets a drop of the below-minimum table.
        DrawnObject.TotalDragonPower = minimum - 1;
        for (int i = 0; i < 50; i++)
        {
            seen.Add(DrawnObject.ResolvePrefabName(Globals.k_LEVEL_EGG));
        }
        Assert.Subset(new HashSet<string> { "Chest_Wood_1", "Chest_Wood_2" }, seen);

        // Far above it the tier-2 chest comes about one time in five, else the chest.
        DrawnObject.TotalDragonPower = minimum * 100;
        var chests = eggs.Select(e => e.LEVEL_EGG_HomeProxy).ToHashSet();
        var tier2Chests = eggs.Select(e => e.LEVEL_EGG_HomeProxy_Tier2).ToHashSet();
        int tier2 = 0;
        for (int i = 0; i < 1000; i++)
        {
            string name = DrawnObject.ResolvePrefabName(Globals.k_LEVEL_EGG);
            Assert.True(chests.Contains(name) || tier2Chests.Contains(name), name);
            tier2 += tier2Chests.Contains(name) ? 1 : 0;
        }
        Assert.InRange(tier2, 140, 260);

        // Any other name stands for itself.
        Assert.Equal("Chest_Wood_1", DrawnObject.ResolvePrefabName("Chest_Wood_1"));
    }
}

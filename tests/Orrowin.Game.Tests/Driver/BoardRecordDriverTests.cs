using Orrowin.creatures;
using Orrowin.data;
using Orrowin.Game.Tests.save.records;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The board-side save files in the whole game: written by one run, applied by the next on the same data.</summary>
[Collection(Orrowin.Game.Tests.foundation.StaticHubsCollection.Name)]
public sealed class BoardRecordDriverTests
{
    [Fact]
    public void Discovery_and_owned_dragons_of_one_run_are_applied_in_the_next()
    {
        using var game = GameDriver.Start();
        game.UntilWorldMap();
        List<MatchObjectDefinition> defs = MatchObjectDefinition.Definitions.Values.Where(d => d.m_discoveryStateInExcel == DiscoveryItemStateID.Undiscovered).Take(3).ToList();
        defs[0].m_discoveryState = DiscoveryItemStateID.Discovered;
        defs[1].m_discoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable;
        MatchObjectDefinition.TapArrow_EverTappedList.Add(defs[2].PrefabName);
        SaveData_DrawnObject dragon = RecordValues.ObjectFull();
        dragon.m_prefabName = defs[2].PrefabName;
        OwnedMonsterManager.TryAddMonster(dragon);

        game.Restart();
        game.UntilWorldMap();

        Assert.Equal(DiscoveryItemStateID.Discovered, MatchObjectDefinition.Definitions[defs[0].PrefabName].m_discoveryState);
        Assert.Equal(DiscoveryItemStateID.JustDiscoveredAndUnlockable, MatchObjectDefinition.Definitions[defs[1].PrefabName].m_discoveryState);
        Assert.Contains(Orrowin.ui.Menu_ItemsDiscovered.NewDiscoveryList, d => d.PrefabName == defs[1].PrefabName);
        Assert.True(MatchObjectDefinition.Definitions[defs[2].PrefabName].EverTapped);
        SaveData_DrawnObject back = Assert.Single(OwnedMonsterManager.Data!.OwnedMonsters.Values);
        Assert.Equal(3000000000UL, back.m_guid);
        Assert.Equal(RecordFixture.Json("dragon"), back.m_monsterData!.Export().WriteToJson());
        Assert.Contains(SaveData_OwnedMonsters.k_saveFileName, game.SaveStore.FileNames(""));
        Assert.Empty(game.Game!.FailedDataLoadSteps);
    }
}

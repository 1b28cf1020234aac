/*
 * Boots the game with its real content and queries Level's static helpers from the world map,
 * without entering a level. One test gathers missing templates across levels; the other stores
 * camp saves built by CampSave through QoSaveLoad, then reads them back by level id. Both wait for
 * the world map before querying.
 */
using Orrowin.levels;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>What each level needs to load, and what its save file tells, as the booted game with its real content knows them.</summary>
public sealed class LevelAssetsDriverTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    [Fact]
    public void Every_level_with_a_map_needs_only_templates_the_game_has_and_the_camp_needs_its_plinth_and_added_lands()
    {
        GameDriver game = Boot();
        game.UntilWorldMap();
        var missing = new List<string>();
        // Ids whose map does not load are skipped. Gaps are collected across levels before
        // asserting, so one bad level does not hide the next.
        foreach (string id in LevelDataManager.LevelData.Keys.Where(id => Orrowin.levels.maps.MapData.TryLoad(id) != null))
        {
            missing.AddRange(Level.MissingAssets(Level.GetRequiredAssetsForLevel(id)).Select(n => id + ": " + n));
        }
        Assert.Empty(missing);

        HashSet<string> camp = Level.GetRequiredAssetsForLevel(Globals.k_homeLevelID);
        Assert.Contains("Levels/Level_Home_PlinthOnly", camp);
        Assert.Contains("Levels/Level_Home - Add PL9", camp);
        Assert.Contains("Hut_1", camp);
    }

    /// <summary>
    /// Builds a minimal save as JSON: a map version and a fog map of two arrays, each rows long,
    /// with entries left at their default.
    /// </summary>
    private static string CampSave(int rows, int mapVersion) => new Orrowin.save.records.SaveData_Level
    {
        m_mapVersion = mapVersion,
        m_boardData = new Orrowin.save.records.SaveData_Board
        {
            m_fogMapData = new Orrowin.save.records.SaveData_FogMap { m_fogMap = [new Orrowin.board.FogGroupID[rows], new Orrowin.board.FogGroupID[rows]] },
        },
    }.Export().WriteToJson();

    [Fact]
    public void A_camp_save_tells_its_premium_land_and_map_version_and_a_level_without_a_save_has_version_minus_one()
    {
        GameDriver game = Boot();
        game.UntilWorldMap();
        int current = Level.GetMostCurrentMapVersionNumber(Globals.k_homeLevelID);
        Assert.Equal(LevelDataManager.LevelData[Globals.k_homeLevelID].MapVersion, current);
        // Only the fog arrays' length differs between passes: 25 means no premium land, 35 means
        // premium. The second save reuses the id, so the reads must reflect the latest write.
        foreach ((int rows, bool premium) in new[] { (25, false), (35, true) })
        {
            Orrowin.save.storage.QoSaveLoad.SaveCamp(Globals.k_homeLevelID, CampSave(rows, current));
            Assert.Equal(premium, Level.DoesSaveFileHasPremiumLand(Globals.k_homeLevelID));
            Assert.Equal(current, Level.GetSaveFileMapVersion_IfSaveExists(Globals.k_homeLevelID));
            Assert.True(Level.IsSaveFileMapVersionCurrent(Globals.k_homeLevelID));
        }
        // With no save, the version is -1 and never counts as current, yet the file name still
        // follows from the id.
        Assert.False(Level.DoesSaveFileHasPremiumLand("Level_Start_2"));
        Assert.Equal(-1, Level.GetSaveFileMapVersion_IfSaveExists("Level_Start_2"));
        Assert.False(Level.IsSaveFileMapVersionCurrent("Level_Start_2"));
        Assert.Null(Level.LoadSaveFileWithID("Level_Start_2"));
        Assert.Equal("Level_Start_2.txt", Level.GetSaveFileName("Level_Start_2"));
    }
}

/*
 * Constructs FogMap from the map layer alone or from the layer checked against a saved grid, and
 * follows it into use. The constructor settles the grid that queries, unlocks and saving work on.
 * FinishInitialization is a separate step that turns the grid into fog areas with pieces, so tests
 * that inspect areas call it first. After a load, AppearUnlockFogs applies the recorded unlocks to
 * those areas.
 */
using Orrowin.board;
using Orrowin.save.records;

namespace Orrowin.Game.Tests.board;

public sealed class FogMapTests : BoardTestBase
{
    /// <summary>
    /// Groups not listed have no goal, a case the template test relies on for Z.
    /// </summary>
    private static FogGoalTypeID Goals(FogGroupID group) => group switch
    {
        FogGroupID.A => FogGoalTypeID.DragonPower,
        FogGroupID.B => FogGoalTypeID.PremiumLand,
        FogGroupID.C => FogGoalTypeID.PremiumLand5,
        _ => FogGoalTypeID.None,
    };

    private static FogMap Fresh(TestMap map) => new(map, Goals, null, null);

    /// <summary>
    /// The grid is indexed column first, as grid[x][y]. Cells not named keep the enum's zero value,
    /// which the tests treat as clear.
    /// </summary>
    private static FogGroupID[][] Grid(int w, int h, params (int X, int Y, FogGroupID G)[] fog)
    {
        var grid = new FogGroupID[w][];
        for (int x = 0; x < w; x++)
        {
            grid[x] = new FogGroupID[h];
        }
        foreach ((int x, int y, FogGroupID g) in fog)
        {
            grid[x][y] = g;
        }
        return grid;
    }

    [Fact]
    public void The_enumeration_keeps_its_save_names_and_values()
    {
        // Unlocked groups are saved by name, so renaming a member would break existing saves.
        Assert.Equal(660, Enum.GetValues<FogGroupID>().Length);
        Assert.Equal(277, (int)FogGroupID.A298);
        Assert.Equal(279, (int)FogGroupID.Key_A);
        Assert.Equal(409, (int)FogGroupID.AA);
        Assert.Equal(659, (int)FogGroupID.WorkFog_110);
        Assert.True(FogGroupIDs.TryParse("Key_C", out FogGroupID key) && key == FogGroupID.Key_C);
        // Enum.TryParse would accept "17" as a numeric value; this parser must refuse it.
        Assert.False(FogGroupIDs.TryParse("17", out _));
    }

    [Fact]
    public void A_new_level_takes_its_fog_from_the_map_layer()
    {
        var map = new TestMap(3, 2).Fog(0, 0, FogGroupID.A).Fog(1, 1, FogGroupID.B).Fog(2, 1, FogGroupID.NONE);
        FogMap fog = Fresh(map);
        // The NONE at (2, 1) does not count as fog, so three entries give a total of 2.
        Assert.Equal(2, fog.m_totalFog);
        Assert.True(fog.FoggedAt(0, 0));
        Assert.True(fog.IsClearAt(2, 1));
        Assert.Equal(FogGroupID.B, fog.GetFogGroupId(1, 1));
    }

    [Fact]
    public void A_saved_grid_is_checked_against_a_changed_map()
    {
        // The map now: fog A at (0,0) and (1,0); new land at (2,0) with fog A; (2,1) without ground under fog A and B.
        var map = new TestMap(3, 2).Fog(0, 0, FogGroupID.A).Fog(1, 0, FogGroupID.A).Fog(2, 0, FogGroupID.A)
            .NoGround(2, 1).Fog(2, 1, FogGroupID.A).NoGround(1, 1).Fog(1, 1, FogGroupID.B);
        // Indexed [x][y] like the grid. The false values in column 2 mark cells that the save did
        // not know.
        var hadRecord = new[] { new[] { true, true }, new[] { true, true }, new[] { false, false } };
        var saved = new SaveData_FogMap
        {
            // (0,0) still fogged; (0,1) fogged in the save but clear in the map now; (1,0) cleared by the player.
            m_fogMap = Grid(3, 2, (0, 0, FogGroupID.A), (0, 1, FogGroupID.B)),
            m_unlockedFogArea = ["Level_Home - Add PL8"],
        };
        var fog = new FogMap(map, Goals, hadRecord, saved);
        // Where the save knew the cell, fog stays only if save and map both have it: (0, 0) has
        // both, (0, 1) only the save, (1, 0) and (1, 1) only the map. Where it did not, the map
        // decides, so (2, 0) and (2, 1) are fogged.
        Assert.Equal(FogGroupID.A, fog.GetFogGroupId(0, 0));
        Assert.Equal(FogGroupID.NONE, fog.GetFogGroupId(0, 1));
        Assert.Equal(FogGroupID.NONE, fog.GetFogGroupId(1, 0));
        Assert.Equal(FogGroupID.A, fog.GetFogGroupId(2, 0));
        Assert.Equal(FogGroupID.A, fog.GetFogGroupId(2, 1));
        Assert.Equal(FogGroupID.NONE, fog.GetFogGroupId(1, 1));
        Assert.Equal(["Level_Home - Add PL8"], fog.unlockedFogArea);
        // The record leaves its group list null, which is read as an empty list.
        Assert.Empty(fog.unlockedFogAreaGroup);
    }

    /// <summary>
    /// Three misfits against a board of 3 by 2: a grid too narrow, one too short, and a null grid,
    /// which the zero width selects.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    [InlineData(0, 0)]
    public void A_saved_grid_that_does_not_fit_the_board_falls_back_to_the_maps_fog(int w, int h)
    {
        var map = new TestMap(3, 2).Fog(2, 1, FogGroupID.A);
        var saved = new SaveData_FogMap { m_fogMap = w == 0 ? null : Grid(w, h, (0, 0, FogGroupID.B)), m_unlockedFogAreaGroup = ["B"] };
        var fog = new FogMap(map, Goals, null, saved);
        Assert.True(Reported("The saved fog map does not fit the board"));
        Assert.Equal(3, fog.Width);
        Assert.Equal(2, fog.Height);
        Assert.Equal(FogGroupID.A, fog.GetFogGroupId(2, 1));
        Assert.Equal(FogGroupID.NONE, fog.GetFogGroupId(0, 0));
        // Only the grid is given up; the unlocks from the same record are kept.
        Assert.Equal(["B"], fog.unlockedFogAreaGroup);
    }

    [Fact]
    public void Out_of_range_queries_are_reported_and_read_as_clear()
    {
        FogMap fog = Fresh(new TestMap(2, 2).Fog(0, 0, FogGroupID.A));
        Assert.True(fog.IsClearAt(-1, 0));
        Assert.True(Reported("Fog Map x index out of bounds: -1"));
        Assert.Equal(FogGroupID.NONE, fog.GetFogGroupId(0, 5));
        Assert.True(Reported("Fog Map y index out of bounds: 5"));
        // The other queries agree outside the grid: not fogged, and null for the area.
        Assert.False(fog.FoggedAt(7, 7));
        Assert.Null(fog.GetFogAreaAt(-1, 3));
    }

    [Fact]
    public void Unlocks_are_recorded_once_and_empty_values_change_nothing()
    {
        FogMap fog = Fresh(new TestMap(1, 1));
        fog.UnlockMap(FogGroupID.NONE, "");
        Assert.Empty(fog.unlockedFogArea);
        Assert.Empty(fog.unlockedFogAreaGroup);
        fog.UnlockMap(FogGroupID.WorkFog_3, "Level_Home - Add PL2");
        fog.UnlockMap(FogGroupID.WorkFog_3, "Level_Home - Add PL2");
        Assert.Equal(["Level_Home - Add PL2"], fog.unlockedFogArea);
        Assert.Equal(["WorkFog_3"], fog.unlockedFogAreaGroup);
        SaveData_FogMap record = fog.GetSaveDataObject();
        // The record holds the live grid and not a copy, so a change made in that grid before the
        // record is written reaches the save too.
        Assert.Same(fog.m_fogMap, record.m_fogMap);
        Assert.Equal(["WorkFog_3"], record.m_unlockedFogAreaGroup!);
    }

    [Fact]
    public void Fog_areas_get_their_templates_and_at_most_thirty_pieces_animate()
    {
        // Each row is one group of ten pieces, so 60 pieces compete for the 30 animated places.
        var map = new TestMap(10, 6);
        for (int x = 0; x < 10; x++)
        {
            for (int y = 0; y < 6; y++)
            {
                map.Fog(x, y, y switch { 0 => FogGroupID.A, 1 => FogGroupID.B, 2 => FogGroupID.C, 3 => FogGroupID.Key_D, 4 => FogGroupID.WorkFog_2, _ => FogGroupID.Z });
            }
        }
        // This key is what puts WorkFog_2, and no other group, into ExistsKeyHoleFogGroups.
        map.Key(0, 4, FogGroupID.WorkFog_2);
        Build(map);
        FogMap fog = Fresh(map);
        fog.FinishInitialization(m_board);

        Assert.Equal(6, fog.FogAreas.Count);
        Assert.Equal(30, fog.FogAreas.Values.Sum(a => a.Pieces.Count(p => p.Animated)));
        Assert.Equal("Fog_Purple", fog.FogAreas[FogGroupID.A].Pieces[0].Template);
        Assert.Equal("Fog_Gold", fog.FogAreas[FogGroupID.B].Pieces[0].Template);
        Assert.Equal("Fog_Cloud_Dungeon", fog.FogAreas[FogGroupID.Key_D].Pieces[0].Template);
        Assert.Equal("Fog_Cloud_Dungeon_Hidden", fog.FogAreas[FogGroupID.WorkFog_2].Pieces[0].Template);
        Assert.Equal(FogMap.k_cloudDungeonAreaTemplate, fog.FogAreas[FogGroupID.WorkFog_2].m_prefabName);
        Assert.Equal(FogMap.k_fogAreaTemplate, fog.FogAreas[FogGroupID.A].m_prefabName);
        // The area of C is filed under 5, matching its goal PremiumLand5, while GetPremiumFogArea
        // without an argument returns the area with the plain PremiumLand goal.
        Assert.Same(fog.FogAreas[FogGroupID.C], fog.PremiumFogAreas[5]);
        Assert.Same(fog.FogAreas[FogGroupID.B], fog.GetPremiumFogArea());
        Assert.Equal([FogGroupID.WorkFog_2], m_board.ExistsKeyHoleFogGroups);
        // Z has no fog goal in the level: reported once, drawn as plain fog.
        Assert.Equal(1, ReportCount("Fog group Z has no fog goal with a fog template"));
        // Every position is fogged, and a fogged position gets no cell.
        Assert.Empty(m_board.AllCells);
    }

    [Fact]
    public void A_board_without_fog_makes_no_areas()
    {
        FogMap fog = Fresh(new TestMap(4, 4));
        // Without fog there is nothing to place, so a null board is accepted.
        fog.FinishInitialization(null);
        Assert.Empty(fog.FogAreas);
        Assert.Equal(0, fog.m_totalFog);
    }

    [Fact]
    public void After_a_load_unlocked_maps_appear_and_unlocked_groups_clear()
    {
        var map = new TestMap(3, 1).Fog(0, 0, FogGroupID.A).Fog(1, 0, FogGroupID.WorkFog_1).Fog(2, 0, FogGroupID.B);
        FogMap fog = Fresh(map);
        fog.FinishInitialization(m_board);
        fog.UnlockMap(FogGroupID.B, "Level_Home - Add PL1");
        // The callback turns a recorded map name into its groups. Of these, A appears but stays
        // fogged while WorkFog_1 is cleared; B is cleared because its own group was recorded as
        // unlocked.
        fog.AppearUnlockFogs(name => name == "Level_Home - Add PL1" ? [FogGroupID.A, FogGroupID.WorkFog_1] : null, m_board);
        Assert.Equal(1, fog.FogAreas[FogGroupID.A].AppearCount);
        Assert.False(fog.FogAreas[FogGroupID.A].Unfogged);
        Assert.True(fog.FogAreas[FogGroupID.WorkFog_1].Unfogged);
        Assert.True(fog.FogAreas[FogGroupID.B].Unfogged);
    }

    [Fact]
    public void Cells_read_their_fog_from_the_board_and_the_map()
    {
        var map = new TestMap(2, 1).Fog(1, 0, FogGroupID.A);
        Build(map);
        m_board.m_fogMap = Fresh(map);
        m_board.m_fogMap.FinishInitialization(m_board);
        Cell clear = m_board.CellAt(0, 0)!;
        Assert.False(clear.Fogged);
        Assert.Null(clear.FogArea);
        Assert.Null(m_board.CellAt(1, 0));
        // The same cell gave a null area above. Once the grid changes under it, it answers with
        // the area of A, so an earlier answer must not be kept.
        m_board.m_fogMap.Set(0, 0, FogGroupID.A);
        Assert.Same(m_board.m_fogMap.FogAreas[FogGroupID.A], clear.FogArea);
    }
}

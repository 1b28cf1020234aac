using Orrowin.board;
using Orrowin.foundation.collections;
using Orrowin.Game.Tests.shell;
using Orrowin.levels;
using Orrowin.levels.maps;
using Orrowin.levels.worldmap;
using Orrowin.save.records;

namespace Orrowin.Game.Tests.levels;

/// <summary>
/// A friend's camp read from their save files and the camp's own maps: the lands their board holds come with
/// the map, the others stay out, and texts that are no camp give none. Nothing in the game opens a friend camp,
/// so it is tested here directly.
/// </summary>
public sealed class FriendCampTests : BoardPlayTestBase
{
    private const string k_pl3 = MapData.k_levelsFolder + "Level_Home - Add PL3";

    /// <summary>
    /// The save of a camp as its board writes it (its open cells), with one cell of the third land when
    /// <paramref name="withLand3"/>, as a board keeps it once that land's fog is gone.
    /// </summary>
    private SaveData_Level CampSave(bool withLand3)
    {
        UseOfferBundles();
        Board board = NewBoard();
        board.LoadNewBoard(null, MapData.Load(Board.k_homeLevelId, Level.GetBoardMapResourceNames(Board.k_homeLevelId)));
        SaveData_Board saved = board.GetSaveDataObject();
        Assert.DoesNotContain(saved.m_cellsData, c => QoFriendCamp.pl3Indices.Contains(new QoIndex(c.m_xIndex, c.m_yIndex)));
        if (withLand3)
        {
            QoIndex cell = QoFriendCamp.pl3Indices.First();
            saved.m_cellsData.Add(new SaveData_Cell { m_xIndex = cell.x, m_yIndex = cell.y });
        }
        return new SaveData_Level { m_boardData = saved };
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_friends_map_holds_the_third_land_exactly_when_their_saved_board_stands_on_it(bool bought)
    {
        HashSet<QoIndex> land = QoFriendCamp.pl3Indices;
        Assert.NotEmpty(land);
        QoIndex cell = land.First();

        var friend = new QoFriendCamp(CampSave(bought), new SaveData_OwnedMonsters());
        Assert.DoesNotContain(m_engineLog, l => l.Level >= Orrowin.foundation.logging.EngineLogLevel.Error);

        Assert.Equal(bought, friend.HasItemOverPremiumLand3());
        Assert.Equal(bought, friend.AdditiveMaps().Contains(k_pl3));
        // Every camp has the second land while its offer runs, the last two lands and the plinth island.
        Assert.Contains(MapData.k_levelsFolder + "Level_Home - Add PL2", friend.AdditiveMaps());
        Assert.Contains(MapData.k_levelsFolder + "Level_Home - Add PL9", friend.AdditiveMaps());
        Assert.Contains(Level.GetLevelResourceName(Level.k_plinthMapName), friend.AdditiveMaps());
        Assert.NotNull(friend.map);
        Assert.Equal(bought, friend.map!.GroundTileAt(cell.x, cell.y) != null);
    }

    [Fact]
    public void A_friend_camp_reads_from_the_save_files_texts_and_a_text_that_is_no_camp_gives_none()
    {
        SaveData_Level camp = CampSave(true);
        QoFriendCamp friend = QoFriendCamp.FromSaveTexts(camp.Export().ToString(), null)!;
        Assert.Equal(camp.m_boardData!.m_cellsData.Count, friend.level!.m_boardData!.m_cellsData.Count);
        Assert.True(friend.HasItemOverPremiumLand3());
        Assert.Contains(k_pl3, friend.AdditiveMaps());

        // No camp, or one that does not read: nothing to show. Dragons that do not read leave the camp without them.
        Assert.Null(QoFriendCamp.FromSaveTexts(null, null));
        Assert.Null(QoFriendCamp.FromSaveTexts("{\"1\":", null));
        Assert.Null(QoFriendCamp.FromSaveTexts("[1, 2]", null));
        QoFriendCamp lonely = QoFriendCamp.FromSaveTexts(camp.Export().ToString(), "not json")!;
        Assert.Null(lonely.monsters);
        Assert.NotNull(lonely.map);
    }
}

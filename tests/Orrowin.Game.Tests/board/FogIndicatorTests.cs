/*
 * Starts up small fogged maps and reads back the resulting Component_FogArea objects. FogOf keeps
 * the start-up in order: build the board, attach the fog map, call FinishInitialization to make
 * the areas, then SetVisibilityOfFogUI to decide which indicators show. The keyhole tests write
 * these steps out themselves, because the keyhole has to be placed between them. The rectangle
 * cases need no board and call SetOffsetToCancelOverlap on a lone area.
 */
using System.Numerics;
using Orrowin.board;

namespace Orrowin.Game.Tests.board;

/// <summary>Fog indicators: where they stand, when they show, their neighbours, and stepping aside from keyholes.</summary>
public sealed class FogIndicatorTests : BoardTestBase
{
    /// <summary>
    /// B alone is premium, so an indicator on another group needs a different reason to show.
    /// </summary>
    private static FogGoalTypeID Goals(FogGroupID group) => group == FogGroupID.B ? FogGoalTypeID.PremiumLand : FogGoalTypeID.DragonPower;

    // Row of six: land at x = 0; A touches it; C sits between A and the far groups; B (premium) and A298 stand apart.
    private static TestMap Row() => new TestMap(6, 1)
        .Fog(1, 0, FogGroupID.A).Fog(2, 0, FogGroupID.C).Fog(3, 0, FogGroupID.B).Fog(4, 0, FogGroupID.A298).Fog(5, 0, FogGroupID.WorkFog_2);

    private FogMap FogOf(TestMap map, Func<FogGroupID, int>? positions = null)
    {
        Board board = Build(map);
        var fog = new FogMap(map, Goals, null, null);
        if (positions != null)
        {
            // Replaced before start-up, so the count is in place when visibility is worked out.
            fog.MapPositionsOfGroup = positions;
        }
        board.m_fogMap = fog;
        fog.FinishInitialization(board);
        fog.SetVisibilityOfFogUI(board);
        return fog;
    }

    [Fact]
    public void Indicators_show_next_to_land_and_for_premium_land_and_never_for_the_hidden_groups()
    {
        FogMap fog = FogOf(Row());
        // Land lies only at x = 0. A at 1 touches it, C at 2 does not and stays hidden, and B at 3
        // shows through its premium goal alone.
        Assert.True(fog.FogAreas[FogGroupID.A].IndicatorVisible);
        Assert.False(fog.FogAreas[FogGroupID.C].IndicatorVisible);
        Assert.True(fog.FogAreas[FogGroupID.B].IndicatorVisible);
        Assert.False(fog.FogAreas[FogGroupID.A298].IndicatorVisible);
        Assert.False(fog.FogAreas[FogGroupID.WorkFog_2].IndicatorVisible);
        // An area that is no longer whole (the map has more of its positions than pieces) shows.
        FogMap partly = FogOf(Row(), g => g == FogGroupID.C ? 3 : 0);
        // C has one piece against three map positions, which is enough to show it although it
        // still touches no land.
        Assert.True(partly.FogAreas[FogGroupID.C].IndicatorVisible);
    }

    [Fact]
    public void Areas_know_the_groups_that_touch_them_and_stand_over_their_middle_piece()
    {
        FogMap fog = FogOf(new TestMap(3, 3).Fog(0, 0, FogGroupID.A).Fog(1, 0, FogGroupID.A).Fog(2, 0, FogGroupID.A).Fog(1, 1, FogGroupID.C));
        Assert.Equal([FogGroupID.C], fog.FogAreas[FogGroupID.A].m_fogAreaNeighbors.Keys);
        Assert.Equal([FogGroupID.A], fog.FogAreas[FogGroupID.C].m_fogAreaNeighbors.Keys);
        // The pieces of A lie at x = 0, 1 and 2, so the middle one is at (1, 0).
        Vector2 middle = CenterOf(1, 0);
        Assert.Equal(new Vector2(middle.X, middle.Y + Component_FogArea.k_fogVerticalNudge), fog.FogAreas[FogGroupID.A].IndicatorPosition);
    }

    [Fact]
    public void An_unlocked_cloud_dungeon_keyhole_clears_its_dungeon_again_after_a_load()
    {
        TestMap map = new TestMap(3, 1).Fog(1, 0, FogGroupID.Key_A).Fog(2, 0, FogGroupID.Key_B);
        Board board = Build(map);
        // The keyhole is already unlocked when the fog starts up, as it would be after a load.
        // Start-up must then clear Key_A, while Key_B, which has no keyhole here, stays fogged.
        board.CellAt(0, 0)!.InitKeyhole(FogGroupID.Key_A, "Key", true, _ => new TestDefinition("Key"));
        var fog = new FogMap(map, Goals, null, null);
        board.m_fogMap = fog;
        fog.FinishInitialization(board);
        fog.SetVisibilityOfFogUI(board);
        Assert.True(fog.FogAreas[FogGroupID.Key_A].Unfogged);
        Assert.False(fog.FogAreas[FogGroupID.Key_B].Unfogged);
    }

    public static TheoryData<string, Vector2, Vector2, Vector2> Overlaps()
    {
        Vector2 half = Component_FogArea.k_indicatorSize * 0.5f;
        // The half sizes are 0.8 and 0.35. The sliver covers 0.3 x 0.1, under 3 percent of the
        // box, and is ignored. The rectangle below covers the full width and 0.45 of the height,
        // giving 0.75 * 0.45 = 0.3375 upwards; the one on the right covers 0.6 of the width and
        // the full height, giving 0.75 * 0.6 = 0.45 to the left. Both moves follow the axis with
        // the smaller overlap.
        return new TheoryData<string, Vector2, Vector2, Vector2>
        {
            // The indicator stands at the origin: a box of 1.6 x 0.7.
            { "no overlap", new Vector2(5f, 5f), new Vector2(6f, 6f), Vector2.Zero },
            { "a sliver under a quarter", new Vector2(-half.X, half.Y - 0.1f), new Vector2(-half.X + 0.3f, half.Y + 1f), Vector2.Zero },
            { "a wide overlap below moves it up", new Vector2(-2f, -1f), new Vector2(2f, 0.1f), new Vector2(0f, 0.75f * (0.1f + half.Y)) },
            { "a tall overlap on the right moves it left", new Vector2(0.2f, -2f), new Vector2(3f, 2f), new Vector2(-0.75f * (half.X - 0.2f), 0f) },
        };
    }

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void An_indicator_steps_aside_from_a_rectangle_it_covers_by_a_quarter_or_more(string _, Vector2 min, Vector2 max, Vector2 expected)
    {
        var area = new Component_FogArea(FogGroupID.A, FogMap.k_fogAreaTemplate);
        area.SetOffsetToCancelOverlap(min, max);
        Assert.Equal(expected.X, area.Offset.X, 4);
        Assert.Equal(expected.Y, area.Offset.Y, 4);
    }

    [Fact]
    public void The_board_moves_a_dungeons_indicator_off_its_keyholes_silhouette()
    {
        TestMap map = new TestMap(3, 1).Fog(1, 0, FogGroupID.Key_C);
        Board board = Build(map);
        var fog = new FogMap(map, Goals, null, null);
        board.m_fogMap = fog;
        fog.FinishInitialization(board);
        Component_FogArea area = fog.FogAreas[FogGroupID.Key_C];
        MetaCell meta = board.GetMetaCell(0, 0, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!;
        // The silhouette gets the indicator's own rectangle, a complete overlap, so the quarter
        // limit is surely passed. The factory is replaced before MakeCellKeyhole runs.
        CloudDungeon.SilhouetteFactory = (_, _) => new FixedSilhouette(area.IndicatorRect.Min, area.IndicatorRect.Max);
        CloudDungeon.MakeCellKeyhole(meta, FogGroupID.Key_C, new TestDefinition("Key"));

        board.EliminateOverlap();

        Assert.NotEqual(Vector2.Zero, area.Offset);
        Vector2 before = area.Offset;
        // With the keyhole unlocked, another pass must leave the offset as it is, neither adding
        // to it nor setting it back to zero.
        board.CellAt(0, 0)!.IsUnlocked = true;
        board.EliminateOverlap();
        Assert.Equal(before, area.Offset);
    }

    /// <summary>
    /// Reports just the bounds it was given and is never dead or destroyed, so the rectangle alone
    /// decides the result.
    /// </summary>
    private sealed class FixedSilhouette(Vector2 min, Vector2 max) : IKeySilhouette
    {
        public string PrefabName => "Key";
        public (Vector2 Min, Vector2 Max) TotalBounds => (min, max);
        public bool ShowsDead => false;
        public bool Destroyed => false;
        public void MakeDead() { }
        public void Destroy() { }
    }
}

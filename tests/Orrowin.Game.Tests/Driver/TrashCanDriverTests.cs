/*
 * Plays the trash can in a running game, from the drop through the question to digesting, and
 * checks by prefab count that nothing is lost on the way. Each test gets a camp with a freshly
 * built can from CampWithTrashCan, and most drag a stone onto it with DropInto and answer the
 * dialog by clicking its button. The can's state must be reached in that order: an empty can takes
 * the drop, waits in Prepare for the answer, then digests or gives the object back.
 */
using Orrowin.board;
using Orrowin.creatures;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The trash can takes a dropped object after a confirmation, digests it, gives it back on request and loses nothing.</summary>
public sealed class TrashCanDriverTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it. A deconstruction cannot carry a using
    /// itself, so each test binds the game again with a using declaration.
    /// </summary>
    private static (GameDriver Game, Component_TrashCan Can) CampWithTrashCan()
    {
        GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        DrawnObject can = CampPlacement.Build(game, "build_trashcan");
        Monster.Cheat_AllAutonomyOn = false;
        return (game, Component_TrashCan.Of(can)!);
    }

    /// <summary>
    /// The can must stand on the board, because the drag ends at the anchor of the cell it
    /// occupies.
    /// </summary>
    private static void DropInto(GameDriver game, DrawnObject obj, Component_TrashCan can) =>
        CampPlacement.DragInView(game, obj, can.m_drawnObject!.m_metaCell!.Anchor!);

    private static int Count(string prefab) => DrawnObject.GetObjectCountOfType(Orrowin.data.MatchObjectDefinition.Definitions[prefab]);

    [Fact]
    public void A_dropped_object_is_digested_after_the_confirmation_and_survives_a_restart_until_its_time_is_over()
    {
        (GameDriver game, Component_TrashCan can) = CampWithTrashCan();
        using GameDriver _ = game;
        DrawnObject stone = CampPlacement.Own(game, "Stone_1_Root");
        // Counted with the stone still on the board, so a finished drop leaves one less.
        int stones = Count("Stone_1_Root");

        DropInto(game, stone, can);
        // The dropped object is destroyed before the question is answered. From here the can alone
        // holds what is needed to give it back.
        Assert.True(stone.IsDestroyed);
        Assert.Equal(TrashStatus.Prepare, can.rubbishState);
        game.Frames(30);
        game.Click("BlueButton");
        game.Frames(3);
        Assert.True(can.IsDigesting);
        Assert.Equal("Stone_1_Root", can.GetRubbishPrefabName());
        Assert.Equal(stones - 1, Count("Stone_1_Root"));
        // The end is a fixed point in time, so the 200 s away must not move it. The second absence
        // brings the total to 700 s, past the 600 s of digestion.
        long end = can.EndTime;

        // Away for 200 s: still digesting with the rest of its time.
        ulong guid = can.m_drawnObject!.GUID;
        game.Restart(200);
        CampPlacement.InCamp(game);
        // The restart builds the board anew, so the can is found again by its GUID; the old
        // reference belongs to the game before.
        can = Component_TrashCan.Of(DrawnObject.GuidMap[guid])!;
        Assert.True(can.IsDigesting);
        Assert.Equal(end, can.EndTime);
        Assert.Equal("Stone_1_Root", can.GetRubbishPrefabName());

        // Away past its end: empty at once, the stone gone for good.
        game.Restart(500);
        CampPlacement.InCamp(game);
        can = Component_TrashCan.Of(DrawnObject.GuidMap[guid])!;
        Assert.True(can.CanTrash);
        Assert.Null(can.rubbish);
        Assert.Equal(stones - 1, Count("Stone_1_Root"));
    }

    [Fact]
    public void A_declined_drop_and_a_take_back_give_the_object_back_and_a_video_cuts_the_time_by_its_share()
    {
        (GameDriver game, Component_TrashCan can) = CampWithTrashCan();
        using GameDriver _ = game;
        // Taken before Own, so the equal counts below hold only if Own leaves the number of stones
        // unchanged.
        int stones = Count("Stone_1_Root");
        DropInto(game, CampPlacement.Own(game, "Stone_1_Root"), can);
        game.Frames(30);
        game.Click("RedButton");
        game.Frames(3);
        Assert.True(can.CanTrash);
        Assert.Equal(stones, Count("Stone_1_Root"));
        game.Frames(90);

        // The declined stone came back as another object, since the dropped one was destroyed. Any
        // living stone serves for the second try.
        DrawnObject stone = DrawnObject.GuidMap.Values.First(o => o.PrefabName == "Stone_1_Root" && !o.IsDestroyed);
        DropInto(game, stone, can);
        game.Frames(30);
        game.Click("BlueButton");
        game.Frames(3);
        Assert.True(can.IsDigesting);

        // The video: the share of the can's group (0.5) of the 600 s left, rounded up.
        game.Until(() => PopupManager.CurrentDefinition == null, "the dialog gone");
        game.Tap(game.ScreenOf(can.m_drawnObject!));
        game.Frames(2);
        Assert.NotNull(can.Meter);
        long end = can.EndTime;
        // A video service that has a video and pays it as soon as it is shown.
        Orrowin.services.ads.QoAds.ReplaceService(new Orrowin.Game.Tests.services.ads.ScriptedAds { PayAtOnce = true });
        can.Meter!.SpeedUpButton!.Press();
        game.Frames(3);
        Assert.Equal([Component_TrashCan.k_videoTag], Orrowin.services.ads.QoAds.ShownTags);
        // A few frames have passed since digestion began, hence a range: 600 s left gives a cut of
        // 300, and 598 s gives 299.
        Assert.InRange(end - can.EndTime, 299, 300);

        can.TakeBackButton!.Press();
        game.Frames(30);
        game.Click("BlueButton");
        game.Frames(3);
        Assert.True(can.CanTrash);
        Assert.Null(can.Meter);
        Assert.Equal(stones, Count("Stone_1_Root"));
    }

    [Fact]
    public void A_can_saved_while_asking_gives_the_object_back_at_the_start_and_a_sold_can_gives_back_what_it_held()
    {
        (GameDriver game, Component_TrashCan can) = CampWithTrashCan();
        using GameDriver _ = game;
        int stones = Count("Stone_1_Root");
        // The question stays unanswered, so the restart finds the can still in Prepare.
        DropInto(game, CampPlacement.Own(game, "Stone_1_Root"), can);
        ulong guid = can.m_drawnObject!.GUID;

        game.Restart();
        CampPlacement.InCamp(game);
        can = Component_TrashCan.Of(DrawnObject.GuidMap[guid])!;
        Assert.True(can.CanTrash);
        Assert.Equal(stones, Count("Stone_1_Root"));

        DrawnObject stone = DrawnObject.GuidMap.Values.First(o => o.PrefabName == "Stone_1_Root" && !o.IsDestroyed);
        DropInto(game, stone, can);
        game.Frames(30);
        game.Click("BlueButton");
        game.Frames(3);
        Assert.True(can.IsDigesting);
        // Destroyed directly as sold while digesting, so no dialog is involved and the stone must
        // return by the can's own removal.
        can.m_drawnObject!.DestroyDrawnObject(DeathReasonID.Sold);
        game.Frames(3);
        Assert.Equal(stones, Count("Stone_1_Root"));
    }

    [Fact]
    public void Dragons_undestroyable_objects_and_a_second_object_stay_out()
    {
        (GameDriver game, Component_TrashCan can) = CampWithTrashCan();
        using GameDriver _ = game;
        MetaCell target = can.m_drawnObject!.m_metaCell!;
        Assert.False(Component_TrashCan.TryTakeDropped(Monster.Monsters[0], target));
        DrawnObject otherCan = CampPlacement.Place(game, "Trashcan_1");
        Assert.False(Component_TrashCan.TryTakeDropped(otherCan, target));

        // No answer follows, so the can is still asking when the second stone is offered. The
        // refusal must also leave that stone whole.
        Assert.True(Component_TrashCan.TryTakeDropped(CampPlacement.Own(game, "Stone_1_Root"), target));
        DrawnObject second = CampPlacement.Own(game, "Stone_1_Root");
        Assert.False(Component_TrashCan.TryTakeDropped(second, target));
        Assert.False(second.IsDestroyed);
    }

    /// <summary>
    /// The lowest share is 0.05, not zero, and unreadable text gets it too. "0,5" must not pass as
    /// 5 through a thousands separator, which would end at 1. NaN parses as a number but fails
    /// every comparison, so a plain clamp would let it through.
    /// </summary>
    [Theory]
    [InlineData("0.5", 0.5f)]
    [InlineData("1", 1f)]
    [InlineData("3", 1f)]
    [InlineData("0", 0.05f)]
    [InlineData("-0.2", 0.05f)]
    [InlineData("0,5", 0.05f)]
    [InlineData("NaN", 0.05f)]
    [InlineData("Stone_1_Root", 0.05f)]
    public void The_video_share_is_read_in_the_invariant_culture_and_kept_within_zero_and_one(string item, float share) =>
        Assert.Equal(share, Component_TrashCan.ParseShare(item));
}

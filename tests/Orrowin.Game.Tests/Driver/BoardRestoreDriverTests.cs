/*
 * Drives the whole game through two board scenarios and checks the state each one leaves behind.
 * The first plants two objects in the camp, writes their guids to the saved entrance list and
 * restarts twice, comparing the count of waiting rewards after each start with the one before. It
 * alters shared object definitions, so everything it sets must be put back at the end and set
 * again after the design data is reloaded. The second stays in one run of a small level and
 * follows a key from its silhouette on the keyhole to the opened fog area, reading counts before
 * the drop to compare afterwards.
 */
using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.shell.input;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The camp restored from its save in the whole game: completed level entrances are paid once, together with the list that names them.</summary>
public sealed class BoardRestoreDriverTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    /// <summary>Stands in for the level-list panel hook, which the restore recognises by its name.</summary>
    private static class ListPanel
    {
        /// <summary>
        /// Only the method's name and signature matter, so the body stays empty; renaming it would
        /// stop the restore from recognising the hook.
        /// </summary>
        public static void CustomCall_ShowEventLevelListPanel(Component_OnTapBehavior _) { }
    }

    [Fact]
    public void Completed_level_entrances_in_the_camp_are_marked_complete_and_their_rewards_paid_once_across_restarts()
    {
        // The hook and the extra loot are read before anything is changed, because the finally
        // block writes these two values back.
        GameDriver game = Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        game.Frames(3);
        MatchObjectDefinition entrance = MatchObjectDefinition.Definitions["Egg_Jeweled"];
        Action<Component_OnTapBehavior>? hook = entrance.TapBehavior!.Event_CustomTapFunctionAlways;
        string extra = entrance.ExtraLootID;
        try
        {
            MatchObjectDefinition.Definitions["Egg_Jeweled"].TapBehavior!.Event_CustomTapFunctionAlways = ListPanel.CustomCall_ShowEventLevelListPanel;
            MatchObjectDefinition.Definitions["Egg_Jeweled"].ExtraLootID = "Group_Orb_Weighted";
            // Two separate cells, so that the two objects do not compete for one place; keyholes
            // are left out.
            Cell[] free = game.Board.EmptyLivingCells.Where(c => !c.IsKeyhole).Take(2).ToArray();
            DrawnObject level = MatchObjectDefinition.Definitions["Chest_Wood_1"].CreateInMetaCell(game.Board.GetMetaCell(free[0].m_xIndex, free[0].m_yIndex, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!)!;
            // Save parts the object already has are kept and only the level item is replaced; new
            // ones are made only when there are none.
            level.m_heldSaveParts ??= new SaveData_DrawnObject().SetPrevention(true);
            level.m_heldSaveParts.MLevelItem = new SaveData_LevelItem { MStatus = 2, MLevelID = "Level_Isles_1" };
            DrawnObject list = MatchObjectDefinition.Definitions["Egg_Jeweled"].CreateInMetaCell(game.Board.GetMetaCell(free[1].m_xIndex, free[1].m_yIndex, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!)!;
            (ulong levelGuid, ulong listGuid) = (level.m_guid, list.m_guid);
            // Both guids go into the list, but the payment expected below is a single entry, not
            // one for each guid.
            QoSaveLoad.SaveEnterLevelItem(new SaveData_EnterLevelItem { items = [levelGuid, listGuid] });
            // The baseline for the payment check: rewards may already be waiting, and a missing
            // record counts as zero. With 2 waiting here, the check after the restart expects 3.
            int waiting = QoSaveLoad.LoadBringHomeRecord()?.m_drawnObjectsData?.Count ?? 0;

            game.Restart();
            // The design data is read again at start-up: the entrance's hook is set on the fresh definition before the camp is built.
            game.Until(() => MatchObjectDefinition.Definitions.TryGetValue("Egg_Jeweled", out MatchObjectDefinition? fresh) && !ReferenceEquals(fresh, entrance)
                && Orrowin.economy.loot.LootAdsDefinition.Definitions.ContainsKey("Group_Orb_Weighted"), "the design data again");
            // Proves that the wait ended early enough: were the board already built, the hook
            // would be set too late for the restore to see it.
            Assert.False(Board.Exists);
            MatchObjectDefinition.Definitions["Egg_Jeweled"].TapBehavior!.Event_CustomTapFunctionAlways = ListPanel.CustomCall_ShowEventLevelListPanel;
            MatchObjectDefinition.Definitions["Egg_Jeweled"].ExtraLootID = "Group_Orb_Weighted";
            game.UntilInLevel();
            game.Frames(2);
            // An empty list, rather than a missing one, is what keeps the next start from paying
            // again.
            Assert.Empty(QoSaveLoad.LoadEnterLevelItem()!.items);
            // Looked up by guid because the object held from before the restart belongs to the
            // previous run.
            Assert.Equal(Board.k_levelItemComplete, DrawnObject.TryGetFromGuidMap(levelGuid)!.m_heldSaveParts!.MLevelItem!.MStatus);
            // The paid reward waits with the others; the camp drops what waits as orbs as it loads.
            int paid = (QoSaveLoad.LoadBringHomeRecord()?.m_drawnObjectsData?.Count ?? 0)
                + game.Game!.CurrentLevel!.BroughtHomeOrbs.Sum(o => o.CustomLootBundle.Count);
            Assert.Equal(waiting + 1, paid);

            // The list was consumed with the payment: a second start pays nothing more.
            game.Restart();
            // The definitions are not altered again for this start, since the list is already
            // empty and there is no entrance left to recognise.
            game.UntilInLevel();
            game.Frames(2);
            // (The camp may have taken the waiting rewards in by now; none has been added.)
            Assert.InRange(QoSaveLoad.LoadBringHomeRecord()?.m_drawnObjectsData?.Count ?? 0, 0, paid);
            Assert.Empty(QoSaveLoad.LoadEnterLevelItem()!.items);
            Assert.Equal(Board.k_levelItemComplete, DrawnObject.TryGetFromGuidMap(levelGuid)!.m_heldSaveParts!.MLevelItem!.MStatus);
        }
        finally
        {
            // Two definitions may carry the changes: the one from the first start and the one now
            // registered. If the test fails before the reload they are the same object, and
            // writing it twice does no harm.
            foreach (MatchObjectDefinition def in new[] { entrance, MatchObjectDefinition.Definitions["Egg_Jeweled"] })
            {
                def.TapBehavior!.Event_CustomTapFunctionAlways = hook;
                def.ExtraLootID = extra;
            }
        }
    }

    [Fact]
    public void The_small_levels_key_dropped_on_its_keyhole_opens_the_cloud_dungeon_one_piece_every_fifth_of_a_second()
    {
        // Resuming is switched off so that the start enters the named level and not a board left
        // earlier.
        GameDriver game = Boot(new GameDriverOptions { EnterLevelFromWorldMap = "Level_Isles_1", ResumeLeftLevel = false });
        game.UntilInLevel();
        game.Frames(3);
        Board board = game.Board;
        Cell keyhole = board.AllCells.Single(c => c.IsLockedKeyhole);
        Assert.Equal(FogGroupID.Key_A, keyhole.KeyedFogGroupId);
        BoardView view = board.SceneObject.GetComponent<BoardView>()!;
        Assert.Equal(1, view.DrawnKeySilhouettes);
        Component_FogArea dungeon = board.m_fogMap!.FogAreas[FogGroupID.Key_A];
        // Counted before the key is dropped, because the wait for the opening is worked out from
        // it.
        int pieces = dungeon.Pieces.Count;
        // Until the area opens, its pieces have coordinates but the board has no cell at them.
        Assert.All(dungeon.Pieces, p => Assert.Null(board.CellAt(p.X, p.Y)));
        // The silhouette is a key object too, so the one in the Keyhole state is excluded; Single
        // then fails unless exactly one movable key is left.
        DrawnObject key = DrawnObject.GetAllDrawnObjects().Single(o => !o.IsDestroyed && o.PrefabName == "Key_Cloud_Dungeon" && o.State != MatchStateID.Keyhole);

        // The tap and the drag below work through screen positions, so the keyhole is brought into
        // view first.
        CameraManager.Instance!.CenterAt(keyhole.Center.X, keyhole.Center.Y);
        game.Frames(2);
        // The silhouette is the key's own object, out of reach of the pointer; its indicator answers a tap.
        Component_KeyObject silhouette = Assert.IsType<Component_KeyObject>(keyhole.KeyObjectSilhoutte);
        DrawnObject shadowKey = silhouette.drawnObject!;
        Assert.NotSame(shadowKey, BoardPointer.ObjectAtWorldPoint(board, shadowKey.DrawnPosition2D));
        Assert.False(shadowKey.ShouldSave());
        Assert.False(shadowKey.IsInASelectableState);
        Component_KeyIndicator indicator = silhouette.KeyIndicator!;
        Assert.False(indicator.ShowsDead);
        Vector3 above = indicator.SceneObject.Transform.Position;
        // The indicator's position is projected with its depth set to zero, which gives the screen
        // point to tap.
        game.Tap(game.Camera.WorldToScreen(new Vector3(above.X, above.Y, 0f)));
        game.Frames(2);
        Assert.Equal(ScriptLocalization.Get(Component_KeyIndicator.k_popupTerm), indicator.PopupText);
        // The note's text stays inside its box.
        Orrowin.Engine.Rect box = indicator.Popup!.GetComponent<Orrowin.Engine.Rendering.ShapeRenderer>()!.WorldBounds;
        Orrowin.Engine.Rect words = indicator.Popup.GetComponentInChildren<Orrowin.Engine.Rendering.TextRenderer>()!.WorldBounds;
        Assert.InRange(words.X, box.X, box.X + box.Width);
        Assert.InRange(words.X + words.Width, box.X, box.X + box.Width);

        game.DragTo(key, keyhole.m_xIndex, keyhole.m_yIndex);
        game.Until(() => dungeon.Unfogged, "the dungeon to open");
        // Unfogged turns true before the last piece is down, so the wait covers every piece plus
        // half a second. At a fifth of a second each, ten pieces would take 2 seconds and the wait
        // would be 2.5.
        game.Seconds(pieces * Component_FogArea.k_secondsPerPiece + 0.5);
        Assert.All(dungeon.Pieces, p => Assert.NotNull(board.CellAt(p.X, p.Y)));
        // The area leaves the map once opened, which is why its pieces are checked through the
        // reference taken earlier.
        Assert.False(board.m_fogMap.FogAreas.ContainsKey(FogGroupID.Key_A));
        Assert.Equal(0, view.DrawnKeySilhouettes);
        Assert.True(shadowKey.IsDestroyed);
        Assert.True(indicator.IsDestroyed);
    }
}

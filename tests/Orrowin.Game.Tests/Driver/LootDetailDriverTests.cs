/*
 * Drives the running game to test the dialog that a tap on a loot orb opens in the camp. Two of
 * the tests build their own orbs with Orb and open one through OpenDetail; the third stores
 * rewards in the save and lets the entry to the camp bring them out as a bubble. From there the
 * tests click buttons by name, step frames and compare the orb's bundle or the board with a count
 * taken beforehand. The orb has to have landed before the tap, which OpenDetail sees to.
 */
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.ui;

namespace Orrowin.Game.Tests.Driver;

/// <summary>A camp orb's tap shows what it holds: the player bursts it, takes out chosen items, or opens every orb one a frame.</summary>
public sealed class LootDetailDriverTests
{
    /// <summary>
    /// Counts Orb calls across the tests of this class, as it is static and not reset. Only its
    /// remainder by 3 matters, so three calls in a row get three different offsets whatever value
    /// it starts from.
    /// </summary>
    private static int s_orbs;

    /// <summary>An orb over a free cell away from the others, holding the items.</summary>
    private static DrawnObject Orb(GameDriver game, params string[] items)
    {
        System.Numerics.Vector3 eye = CameraManager.Instance!.Position;
        // Free cells are ranked by distance from the camera, so the orb lands near the middle of
        // the view. The skip is 2, 7 or 12 as s_orbs goes 0, 1, 2, then 2 again; fewer than 13
        // free cells could make First throw.
        Orrowin.board.Cell cell = game.Board.AllCells.Where(c => c.EmptyAndAlive && !c.IsKeyhole)
            .OrderBy(c => System.Numerics.Vector2.Distance(Orrowin.board.Board.MapGridToWorld(c.m_xIndex + 0.5f, c.m_yIndex + 0.5f), new System.Numerics.Vector2(eye.X, eye.Y)))
            .Skip(5 * (s_orbs++ % 3) + 2).First();
        // The orb is made from a live instance of the first item, so at least one name is
        // required. That instance is then destroyed with the ToBubble reason, and the other names
        // go into the bundle as plain strings without being created on the board.
        DrawnObject first = DrawnObject.Create(items[0])!;
        first.SetRootPosition(Orrowin.board.Board.MapGridToWorld(cell.m_xIndex + 0.5f, cell.m_yIndex + 0.5f));
        DrawnObject orb = DrawnObject.CreateLootOrbFromInstance(first);
        first.DestroyDrawnObject_Immediate(DeathReasonID.ToBubble);
        foreach (string name in items.Skip(1))
        {
            orb.CustomLootBundle.PrefabLoot.Add(name);
        }
        Globals.SwoopDropToFreeMetaCell(orb);
        game.Frames(2);
        return orb;
    }

    /// <summary>
    /// Waits for the orb to be idle, taps it and gives the dialog 30 frames to show. Single then
    /// also fails if two detail dialogs are active at once.
    /// </summary>
    private static Component_LootDetailModel OpenDetail(GameDriver game, DrawnObject orb)
    {
        game.Until(() => orb.State == MatchStateID.Idle, "the orb to land");
        game.Tap(game.ScreenOf(orb));
        game.Frames(30);
        Assert.Contains(game.Host.FindAll<Component_LootDetailModel>(), m => m.SceneObject.ActiveInHierarchy);
        return game.Host.FindAll<Component_LootDetailModel>().Single(m => m.SceneObject.ActiveInHierarchy);
    }

    private static int Count(string prefab) => DrawnObject.GetObjectCountOfType(Orrowin.data.MatchObjectDefinition.Definitions[prefab]);

    [Fact]
    public void Two_chosen_of_four_come_out_and_the_orb_keeps_the_rest_and_nothing_chosen_only_says_so()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        Orrowin.creatures.Monster.Cheat_AllAutonomyOn = false;
        DrawnObject orb = Orb(game, "Stone_1_Root", "Temple_1", "Temple_1", "GiftPack_1");
        // Taken after the orb is made, so the later rise by two is what came out of it.
        int temples = Count("Temple_1");
        Component_LootDetailModel dialog = OpenDetail(game, orb);
        Assert.Equal(4, dialog.items.Count);

        // Nothing is chosen yet, so this click must leave the dialog open.
        game.Click("TakeChosenButton");
        game.Frames(3);
        Assert.True(dialog.SceneObject.ActiveInHierarchy);

        foreach (Component_LootDetailItem cell in dialog.items.Where(i => i.prefabName == "Temple_1"))
        {
            cell.OnItemClick();
        }
        game.Click("TakeChosenButton");
        game.Frames(30);
        Assert.Equal(temples + 2, Count("Temple_1"));
        // Both sides are in ordinal order, so the check does not depend on how the bundle orders
        // what is left.
        Assert.Equal(new[] { "GiftPack_1", "Stone_1_Root" }, orb.CustomLootBundle.GetAllItems().Order(StringComparer.Ordinal));
        Assert.False(orb.IsDestroyed);
    }

    [Fact]
    public void Opening_every_orb_from_the_dialog_opens_one_a_frame()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        Orrowin.creatures.Monster.Cheat_AllAutonomyOn = false;
        // Set before the dialog opens, since the assertions below expect the open-all button in
        // place of the single-orb one.
        Orrowin.shell.Game.CrackAll = true;
        List<DrawnObject> orbs = [Orb(game, "Stone_1_Root", "Temple_1"), Orb(game, "Temple_1", "Stone_1_Root"), Orb(game, "Temple_1", "Temple_1")];
        Component_LootDetailModel dialog = OpenDetail(game, orbs[0]);
        Assert.True(dialog.CrachAllBundlesButton!.SceneObject.ActiveSelf);
        Assert.False(dialog.OpenBundle1Button!.SceneObject.ActiveSelf);

        game.Click("CrachAllBundlesButton");
        game.Frames(30);
        game.Click("BlueButton");
        // A dying orb counts as opened, and so does a destroyed one, so the number does not drop
        // when an orb finishes dying and is removed.
        int Opened() => orbs.Count(o => o.IsDestroyed || o.State is MatchStateID.Dying or MatchStateID.Death);
        // One orb a frame: the count never rises by more than one between frames.
        var counts = new List<int> { Opened() };
        // Stops at three opened or after 60 frames. Counts of 0, 1, 2, 3 give steps of 1 and pass;
        // 0, 2, 3 has a step of 2 and fails, as would a falling count.
        for (int i = 0; i < 60 && counts[^1] < 3; i++)
        {
            game.Frame();
            counts.Add(Opened());
        }
        Assert.Equal(3, counts[^1]);
        Assert.All(counts.Zip(counts.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, 1));
    }
    [Fact]
    public void A_camp_bubble_with_more_rewards_than_the_grid_shows_scrolls_them_clear_of_its_buttons()
    {
        using GameDriver game = GameDriver.Start();
        game.UntilWorldMap();
        // Eighteen level rewards waiting for the camp, as wins leave them (the grid shows twelve at once).
        string[] rewards = Enumerable.Range(0, 18).Select(i => i % 3 == 2 ? "Premium_1_Root" : "Chest_Wood_2").ToArray();
        // The rewards are saved while still on the world map, because it is the entry to the camp
        // below that turns them into a bubble.
        game.Do(() =>
        {
            foreach (string reward in rewards)
            {
                Orrowin.save.storage.SaveLoad.AddItemToSavedBringHomeRewards(reward, Orrowin.save.storage.SaveLoad.BringHomeType.Level, CreateReason.Default);
            }
        });
        game.ToCamp();
        game.Frames(30);
        Orrowin.creatures.Monster.Cheat_AllAutonomyOn = false;
        // Found by its bundle size of 18; Single fails if the rewards were split over several orbs
        // or if two orbs match.
        DrawnObject bubble = game.Read(() => game.Game!.CurrentLevel!.BroughtHomeOrbs.Single(o => o.CustomLootBundle.Count == rewards.Length));
        // OpenDetail taps at the bubble's screen position, so the camera is brought over it first.
        game.Do(() => CameraManager.Instance!.CenterAt(bubble.X, bubble.Y));
        game.Frames(5);
        Component_LootDetailModel dialog = OpenDetail(game, bubble);
        Assert.Equal(rewards.Length, dialog.items.Count);
        List<string> problems = game.Read(() => ScreenTextLayout.WidgetProblems(game.Host).Concat(ScreenTextLayout.Problems(game.Host)).ToList());
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        // The list ends above the dialog's buttons; the rows below its edge are out of it until scrolled.
        Orrowin.Engine.Rect list = game.Read(() => dialog.GridScroll!.ScreenRect);
        // Screen Y grows downwards, so a button's top at or past the list's YMax means it lies
        // below the list. Only active buttons parented directly to the dialog are compared.
        Assert.All(game.Read(() => game.Host.FindAll<Orrowin.Engine.Ui.UiButton>().Where(b => b.SceneObject.ActiveInHierarchy && b.SceneObject.Parent == dialog.SceneObject).ToList()),
            b => Assert.True(b.ScreenRect.Y >= list.YMax, b.SceneObject.Name + " lies in the list"));
        Component_LootDetailItem last = dialog.items[^1];
        Assert.False(list.Contains(game.Read(() => last.button!.ScreenRect.Center)));
        // The pointer is put over the list before the wheel turns, so that the scroll goes to it.
        game.Input.Move(list.Center);
        game.Wheel(-3f);
        game.Frames(2);
        Orrowin.Engine.Rect shown = game.Read(() => last.button!.ScreenRect);
        // The whole cell must be inside the list, top and bottom, with one unit of tolerance for
        // rounding.
        Assert.True(shown.Y >= list.Y - 1f && shown.YMax <= list.YMax + 1f, "the last reward " + shown + " is not scrolled into the list " + list);

        // Tapped there, the last reward is chosen (its mark in its own corner) and taken out of the bubble.
        string taken = last.prefabName;
        // Names repeat in the bundle (twelve of one, six of the other), so taking one out shows as
        // the count falling by one, not as the name disappearing.
        int before = bubble.CustomLootBundle.GetAllItems().Count(n => n == taken);
        game.Tap(shown.Center);
        game.Frames(2);
        Assert.True(last.IsChosen());
        Orrowin.Engine.Rect mark = game.Read(() => last.toggle!.ScreenRect);
        Assert.True(mark.X >= shown.X && mark.XMax <= shown.XMax && mark.Y >= shown.Y && mark.YMax <= shown.YMax, "the mark " + mark + " is not on its cell " + shown);
        game.Click("TakeChosenButton");
        game.Frames(30);
        Assert.Equal(before - 1, bubble.CustomLootBundle.GetAllItems().Count(n => n == taken));
    }
}

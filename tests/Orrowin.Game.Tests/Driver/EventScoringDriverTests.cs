using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.liveops.events;
using Orrowin.levels;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.shell.camera;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The event level as a player meets it: merges and event points earn points with their "+n", reached tiers go
/// to the take-home rewards (in the camp's novice event, onto the board as labelled orbs), a restart keeps the
/// points and pays no tier twice, and a new run of the event on the same level starts on a fresh board.
/// The current event is installed from the shipped "Frost" record (a stand-in for the fetch), and the level is
/// entered through the manager's <see cref="QoEventManager.EnterEvent"/>, standing in for the confirm button of
/// the event's dialog.
/// </summary>
public sealed class EventScoringDriverTests
{
    private const string k_frostLevel = "Level_Event_Frost";

    /// <summary>Camp dragons until the camp's dragon power reaches <paramref name="power"/>, saved with the camp on the way out.</summary>
    internal static void RaiseCampDragonPower(GameDriver game, int power)
    {
        CampPlacement.InCamp(game);
        using (game.Enter())
        {
            MatchObjectDefinition dragon = MatchObjectDefinition.Definitions["Dragon_Crimson_3_Root"];
            while (DrawnObject.TotalDragonPower < power)
            {
                DrawnObject made = DrawnObject.Create(dragon, CreateReason.Default);
                made.SetRootPosition(creatures.Monster.Monsters[0].Position2D + new System.Numerics.Vector2(0.2f * creatures.Monster.Monsters.Count, 0f));
                made.MainInitialization();
                game.Frame();
            }
        }
        game.Frames(2);
    }

    /// <summary>The Frost event installed and its level entered, with the camp strong enough for it.</summary>
    private readonly Orrowin.Game.Tests.services.CaptureAnalyticsAdapter m_analytics = new();

    private GameDriver InFrostLevel(string? id = null)
    {
        GameDriver game = GameDriver.Start(new GameDriverOptions { BeforeBoot = m_analytics.Join });
        RaiseCampDragonPower(game, 25);
        game.ToWorldMap();
        EnterFrost(game, id);
        return game;
    }

    private static void EnterFrost(GameDriver game, string? id)
    {
        game.Do(() => ShippedEventInstall.Install("Frost", id: id));
        game.Do(QoEventManager.EnterEvent);
        game.Until(() => game.State == GameStateID.InLevel && game.Read(() => Orrowin.shell.Game.Instance?.CurrentLevel?.ID) == k_frostLevel && game.Read(() => Board.Exists),
            "the event level");
        game.Frames(3);
    }

    /// <summary>
    /// <paramref name="n"/> of a template merged: all but one in a free row (or column) of n cells, the last one
    /// away from them, dragged to the row's free end.
    /// </summary>
    internal static void Merge(GameDriver game, string prefab, int n)
    {
        using GameDriver.Scope inGame = game.Enter();
        Board board = game.Board;
        HashSet<Cell> free = board.EmptyLivingCells.Where(c => !c.IsKeyhole).ToHashSet();
        Cell? At(int x, int y) => board.CellAt(x, y) is { } c && free.Contains(c) ? c : null;
        (Cell start, int dx, int dy) = free.OrderBy(c => System.Numerics.Vector2.Distance(game.ScreenOfCell(c.m_xIndex, c.m_yIndex), game.Camera.ViewportSize * 0.5f))
            .SelectMany(c => new[] { (c, 1, 0), (c, 0, 1) })
            .First(t => Enumerable.Range(1, n - 1).All(i => At(t.c.m_xIndex + i * t.Item2, t.c.m_yIndex + i * t.Item3) != null));
        int x = start.m_xIndex, y = start.m_yIndex;
        (int tx, int ty) = (x + (n - 1) * dx, y + (n - 1) * dy);
        // The last one waits nearest the free end where it touches none of the row, not even at a corner.
        Cell away = free.Where(c => Enumerable.Range(0, n).All(i => Math.Max(Math.Abs(c.m_xIndex - (x + i * dx)), Math.Abs(c.m_yIndex - (y + i * dy))) > 1))
            .OrderBy(c => Math.Abs(c.m_xIndex - tx) + Math.Abs(c.m_yIndex - ty)).First();
        MatchObjectDefinition def = MatchObjectDefinition.Definitions[prefab];
        for (int i = 0; i < n - 1; i++)
        {
            def.CreateInMetaCell(board.GetMetaCell(x + i * dx, y + i * dy, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!, true);
        }
        DrawnObject last = def.CreateInMetaCell(board.GetMetaCell(away.m_xIndex, away.m_yIndex, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!, true)!;
        game.Frames(3);
        System.Numerics.Vector2 end = Board.MapGridToWorld(tx + 0.5f, ty + 0.5f);
        CameraManager.Instance!.CenterAt((last.X + end.X) / 2f, (last.Y + end.Y) / 2f);
        game.Frames(2);
        game.DragTo(last, tx, ty);
        game.Until(() => board.CellAt(tx, ty)?.Occupant is { } made && made.PrefabName != prefab && made.State == MatchStateID.Idle, "the merge of " + prefab);
    }

    /// <summary>An object of the template on a free cell in view, tapped as a player taps it.</summary>
    internal static void PlaceAndTap(GameDriver game, string prefab)
    {
        DrawnObject placed = game.Read(() => CampPlacement.Place(game, prefab));
        game.Frames(3);
        game.Do(() => CameraManager.Instance!.CenterAt(placed.X, placed.Y));
        game.Until(() => CameraManager.Instance is { } c && c.IsIdle(), "the camera to settle", 600);
        game.Frames(2);
        game.Tap(game.ScreenOf(placed));
    }

    private static int Points(GameDriver game) => game.Read(QoEventManager.GetCurrentEventCurrency);

    internal static List<string> EventFloatingTexts(GameDriver game) => game.Read(() => game.Host.FindAll<FloatingText>()
        .Where(t => !t.IsDestroyed && t.SceneObject.Name.StartsWith("FloatingTextPro_EngagementEventCurrency", StringComparison.Ordinal))
        .Select(t => t.SceneObject.GetComponentInChildren<TextRenderer>()!.Text).ToList());

    internal static List<(string Template, SaveLoad.BringHomeType Type)> TakeHome(GameDriver game) => game.Read(() =>
        (QoSaveLoad.LoadBringHomeRecord()?.m_drawnObjectsData ?? new List<SaveData_DrawnObject>())
        .Select(o => (o.m_prefabName ?? "", o.m_bringHomeType)).ToList());

    [Fact]
    public void In_the_event_level_merges_and_event_points_earn_points_and_a_reached_tier_goes_home_once_across_a_restart()
    {
        using GameDriver game = InFrostLevel();
        Assert.True(game.Read(() => QoEventManager.IsPlayerInEventLevelAndEventIsPlayable(k_frostLevel)));
        var rewards = new List<IReadOnlyDictionary<string, string>>();
        m_analytics.Tracked += e =>
        {
            if (e.Name == "event_reward")
            {
                rewards.Add(e.Data);
            }
        };

        // Three stones: the plain factor 1, "+1" (flowers of the third level would finish the level).
        game.MergeOnBoard("Stone_2_Root");
        Assert.Contains("+1", EventFloatingTexts(game));
        Assert.Equal(1, Points(game));
        Assert.Empty(TakeHome(game));

        // An event point of 25 tapped: it flies to the event bar, and the first tier (25) goes to the take-home rewards.
        PlaceAndTap(game, "EventPoint_25");
        game.Until(() => Points(game) == 26, "the event point's 25 points");
        Assert.Equal(new[] { ("Chest_Wood_1", SaveLoad.BringHomeType.EventCurrencyReward) }, TakeHome(game));
        Assert.Equal("1", Assert.Single(rewards)["tier_id"]);

        // A restart right away keeps the points that paid the tier, and the tier is not paid again.
        game.Restart();
        game.Until(() => game.State is GameStateID.WorldMap or GameStateID.InLevel && game.Read(() => Orrowin.shell.Game.IsLoaded), "the game after the restart");
        game.Do(() => ShippedEventInstall.Install("Frost"));
        Assert.Equal(26, Points(game));
        if (game.Read(() => Orrowin.shell.Game.Instance?.CurrentLevel?.ID) != k_frostLevel)
        {
            game.ToWorldMap();
            game.Do(QoEventManager.EnterEvent);
            game.Until(() => game.State == GameStateID.InLevel && game.Read(() => Orrowin.shell.Game.Instance?.CurrentLevel?.ID) == k_frostLevel && game.Read(() => Board.Exists), "the event level");
            game.Frames(3);
        }
        PlaceAndTap(game, "EventPoint_1");
        game.Until(() => Points(game) == 27, "the event point's 1 point");
        Assert.Single(TakeHome(game));
        Assert.Single(game.Read(QoEventManager.userEventData.ToList));
    }

    private static int OnBoard(GameDriver game, string prefab) =>
        game.Read(() => DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && !o.IsIcon && o.PrefabName == prefab));

    /// <summary>After a restart: the event installed again and its level entered when the start did not go there.</summary>
    private static void BackInFrost(GameDriver game)
    {
        game.Until(() => game.State is GameStateID.WorldMap or GameStateID.InLevel && game.Read(() => Orrowin.shell.Game.IsLoaded), "the game after the restart");
        game.Do(() => ShippedEventInstall.Install("Frost"));
        if (game.Read(() => Orrowin.shell.Game.Instance?.CurrentLevel?.ID) != k_frostLevel)
        {
            game.ToWorldMap();
            EnterFrost(game, null);
        }
        game.Until(() => game.Read(() => Board.Exists), "the event board");
        game.Frames(3);
    }

    [Fact]
    public void A_tapped_event_point_killed_at_any_moment_after_the_tap_is_either_still_on_the_board_unpaid_or_gone_and_paid()
    {
        using GameDriver game = InFrostLevel();
        foreach (double after in new[] { 0.1, 0.6, 2.0, 10.0 })
        {
            // An event point on the saved board, then tapped.
            if (OnBoard(game, "EventPoint_25") == 0)
            {
                game.Read(() => CampPlacement.Place(game, "EventPoint_25"));
                game.Frames(3);
                game.Do(() => QoSaveLoad.RequestSave(SaveReason.Pause));
                game.Frames(2);
            }
            int points = Points(game);
            int takeHome = TakeHome(game).Count;
            DrawnObject point = game.Read(() => DrawnObject.GetAllDrawnObjects().First(o => !o.IsDestroyed && !o.IsIcon && o.PrefabName == "EventPoint_25"));
            game.Do(() => CameraManager.Instance!.CenterAt(point.X, point.Y));
            game.Frames(2);
            game.Tap(game.ScreenOf(point));
            game.Seconds(after);

            game.KillAndRestart();
            BackInFrost(game);
            (int Points, int Objects, int TakeHome) seen = (Points(game), OnBoard(game, "EventPoint_25"), TakeHome(game).Count);
            Assert.True(seen.Points == points && seen.Objects == 1 && seen.TakeHome == takeHome
                || seen.Points == points + 25 && seen.Objects == 0 && seen.TakeHome >= takeHome,
                "killed " + after + " s after the tap: " + seen + " from " + (points, 1, takeHome));
        }
        // However the kills fell, the first tier went home once.
        Assert.Single(TakeHome(game), r => r.Template == "Chest_Wood_1");
    }

    [Fact]
    public void The_same_run_keeps_the_event_board_and_a_new_run_of_the_event_on_the_level_starts_a_fresh_one()
    {
        using GameDriver game = InFrostLevel();
        DrawnObject stone = game.Read(() => CampPlacement.Place(game, "Stone_3_Root"));
        (float x, float y) = (stone.X, stone.Y);
        bool StoneThere() => game.Read(() => DrawnObject.GetAllDrawnObjects().Any(o => !o.IsDestroyed && o.PrefabName == "Stone_3_Root"
            && Math.Abs(o.X - x) < 0.01f && Math.Abs(o.Y - y) < 0.01f));
        game.ToWorldMap();

        EnterFrost(game, null);
        Assert.True(StoneThere(), "the same run's board is kept");
        game.ToWorldMap();

        int lines = game.Log.Count;
        EnterFrost(game, "Frost_2");
        Assert.Contains(game.Log.Skip(lines), l => l.Text.Contains("[EVENT]重置地图数据 Frost_1 -> Frost_2", StringComparison.Ordinal));
        Assert.False(StoneThere(), "the new run's board is fresh");
        Assert.Equal("Frost_2", game.Read(() => LevelDataManager.Get(k_frostLevel)!.lastEventID));
        Assert.Equal(0, Points(game));
    }

    [Fact]
    public void The_novice_event_in_the_camp_drops_a_reached_tier_as_a_labelled_orb_at_one_and_a_half_scale()
    {
        using GameDriver game = GameDriver.Start();
        RaiseCampDragonPower(game, 20);
        game.Do(() => ShippedEventInstall.Install(QoEventContent.k_initialEvent));
        Assert.True(game.Read(() => QoEventManager.IsPlayerInEventLevelAndEventIsPlayable(Globals.k_homeLevelID)));
        // The camp greets the live event with its promo; the player closes it.
        game.Until(() => game.Read(() => Orrowin.foundation.presentation.PopupManager.ModalDialogs.Count > 0), "the event's promo");
        game.Frames(60); // come in fully: a dialog on its way in takes no presses
        game.Click("BlueButton"); // in the camp already: "Okay" closes it
        game.Until(() => game.Read(() => Orrowin.foundation.presentation.PopupManager.ModalDialogs.Count == 0), "the promo closed");
        float plainOrb = game.Read(() =>
        {
            DrawnObject orb = Orrowin.economy.loot.LootOrb.Create("Chest_Wood_1", CreateReason.Default)!;
            float scale = orb.RestingScale.X;
            orb.DestroyDrawnObject_Immediate(DeathReasonID.Error);
            return scale;
        });

        // Five-merges of flowers: 1 for the merge and 3 for the group of five, until the first tier (20).
        for (int i = 0; i < 5; i++)
        {
            HashSet<DrawnObject> before = game.Read(() => DrawnObject.GetAllDrawnObjects().ToHashSet());
            Merge(game, "Dreamflower_1", 5);
            // The crowded camp makes room as a player does: the new flowers are sold.
            game.Do(() =>
            {
                foreach (DrawnObject made in DrawnObject.GetAllDrawnObjects().Where(o => !before.Contains(o) && !o.IsDestroyed && o.PrefabName.StartsWith("Dreamflower_", StringComparison.Ordinal)).ToList())
                {
                    made.TrySell(true, false);
                }
            });
            game.Frames(30);
        }
        game.Frames(10);
        Assert.Equal(20, Points(game));
        DrawnObject reward = game.Read(() => DrawnObject.GetAllDrawnObjects().Single(o => !o.IsDestroyed && o.HasCustomLoot
            && o.LabelText == ScriptLocalization.Get(QoEventManager.k_inCampRewardLabelTerm)));
        Assert.Equal(plainOrb * 1.5f, reward.RestingScale.X, 3);
        Assert.True(reward.CustomLootBundle.IsLevelReward);
        Assert.Empty(TakeHome(game));
    }
}

using Orrowin.data;
using Orrowin.Game.Tests.save;
using Orrowin.levels.hud;
using Orrowin.levels.worldmap;
using Orrowin.liveops;
using Orrowin.objects;
using Orrowin.objects.components;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The Christmas map as a player meets it: the camp's entrance while the stand-in's window is open, the way in, and the entrance's end.</summary>
public sealed class XMasMapDriverTests
{
    private const string k_entrance = "XMasEntrance_1";

    private static List<DrawnObject> Entrances() =>
        DrawnObject.GuidMap.Values.Where(o => o.PrefabName == k_entrance && !o.IsDestroyed && !o.IsIcon).ToList();

    private static void Post(SaveStandInHost server, string path)
    {
        using var http = new HttpClient(server.Handler, disposeHandler: false) { BaseAddress = new Uri(SaveStandInHost.k_address) };
        Assert.True(http.PostAsync(path, null).GetAwaiter().GetResult().IsSuccessStatusCode, path);
    }

    /// <summary>From the start (its queries answered by the stand-in) into the camp.</summary>
    private static void ToCamp(GameDriver game)
    {
        game.UntilWithThreads(() => game.Read(() => Orrowin.shell.Game.IsLoaded) && game.State is Orrowin.shell.GameStateID.WorldMap or Orrowin.shell.GameStateID.InLevel, "the start", 30);
        game.ToCamp();
    }

    /// <summary>The stand-in opens the Christmas window for that long from the game's now; the game learns it on its next resume. Answers the end.</summary>
    private static long OpenWindow(GameDriver game, SaveStandInHost server, long seconds)
    {
        long now = game.Read(QoEventManager.ServerNowSeconds);
        Post(server, $"control/worldmaps/open?map=XMas&start={now - 60}&end={now + seconds}");
        game.Pause(true);
        game.Pause(false);
        game.UntilWithThreads(() => EventWorldMapMgr.MapEnabled(EventWorldMapMgr.EVENT_XMAS), "the open Christmas window");
        game.Seconds(1.1);
        return now + seconds;
    }

    /// <summary>The entrance's widget is up: its button, tapped, leaves for the Christmas map.</summary>
    private static void EnterThroughTheEntrance(GameDriver game, DrawnObject entrance)
    {
        // The player brings the entrance into the middle of the screen, clear of the bars around its edges.
        game.Do(() => Orrowin.shell.camera.CameraManager.Instance!.CenterAt(entrance.X, entrance.Y));
        game.Frames(3);
        WorldButton button = Component_WUI_InWorld_Adapter.Shown(Component_OnTapBehavior.k_xmasWidget)!.Meter!.SpeedUpButton!;
        game.Tap(game.Read(() => game.Camera.WorldToScreen(button.Transform.Position)));
        game.UntilWorldMap();
        Assert.Equal(EventWorldMapMgr.EVENT_XMAS, Orrowin.shell.Game.worldMapName);
        game.Until(() => WorldMapManager.Instance != null, "the Christmas map's manager");
        Assert.NotNull(WorldMapManager.Instance!.GetLocationForLevelID("Level_XMas_1"));
        Assert.Null(WorldMapManager.Instance.GetLocationForLevelID("Level_Start_1"));
    }

    [Fact]
    public void An_open_window_puts_the_entrance_with_its_countdown_in_the_camp_its_button_opens_the_christmas_map_and_a_closed_window_loads_the_standard_one()
    {
        using var server = new SaveStandInHost(new Dictionary<string, string?> { ["Control:Enabled"] = "true" });
        using GameDriver game = GameDriver.Start(new GameDriverOptions { Server = SaveStandInHost.k_address, Http = server.Handler });
        ToCamp(game);
        game.Seconds(1.1);
        Assert.Empty(Entrances());
        Assert.False(InLevel_UIEventHandler.Current!.Land2TimedOfferButton!.SceneObject.ActiveSelf);

        // The window opens on the server; the game asks again when it comes back to the front.
        long now = game.Read(QoEventManager.ServerNowSeconds);
        long end = OpenWindow(game, server, (2 * 24 + 3) * 3600);
        InLevel_UIEventHandler hud = InLevel_UIEventHandler.Current!;
        Assert.True(hud.Land2TimedOfferButton!.SceneObject.ActiveSelf);
        // Two days and three hours less the moments since the window opened (the clock's server offset may still settle).
        Assert.Contains(hud.Land2TimedOfferLabel!.Text, new[] { "2d 2h", "2d 3h" });
        DrawnObject entrance = Assert.Single(Entrances());
        LifeTimer life = entrance.SceneObject.GetComponent<LifeTimer>()!;
        // Less the server's seconds gone by since (as many as a busy machine takes) and the game's few of the frames.
        long after = game.Read(QoEventManager.ServerNowSeconds);
        Assert.InRange(life.TimeRemaining, end - after - 5, end - now);

        // Its tap shows the time left; the button on it leaves for the Christmas map.
        game.Tap(game.ScreenOf(entrance));
        game.Frames(2);
        Component_ProgressMeter meter = Component_WUI_InWorld_Adapter.Shown(Component_OnTapBehavior.k_xmasWidget)!.Meter!;
        Assert.Contains(ScriptLocalization.Get("Script/Time_Day_Plural").Replace("{0}", "", StringComparison.Ordinal).Trim(), meter.TimeText);
        Assert.Same(entrance, Component_WUI_InWorld_Adapter.Shown(Component_OnTapBehavior.k_xmasWidget)!.Target);
        EnterThroughTheEntrance(game, entrance);

        // A restart while the window is open comes back on the Christmas map (the start waits for the windows);
        // in the camp the one entrance, its time running on.
        Post(server, "control/worldmaps/hold");
        game.Restart(3600);
        game.UntilWithThreads(() => game.Read(() => Orrowin.shell.Game.IsLoaded && EventWorldMapMgr.AwaitingAnswer), "the start to ask for the windows", 30);
        game.Frames(120);
        Assert.Equal(Orrowin.shell.GameStateID.GameLoad, game.State);
        Post(server, "control/worldmaps/release");
        game.UntilWithThreads(() => game.State == Orrowin.shell.GameStateID.WorldMap && WorldMapManager.Instance != null, "the map", 30);
        Assert.Equal(EventWorldMapMgr.EVENT_XMAS, Orrowin.shell.Game.worldMapName);
        Assert.NotNull(WorldMapManager.Instance!.GetLocationForLevelID("Level_XMas_1"));
        game.ToCamp();
        entrance = Assert.Single(Entrances());
        // Less the hour away, and the seconds the start's waits for the windows and the map took (a busy machine's).
        long back = game.Read(QoEventManager.ServerNowSeconds);
        Assert.InRange(entrance.SceneObject.GetComponent<LifeTimer>()!.TimeRemaining, end - back - 5, end - now - 3600);

        // The window closes while the player is on the Christmas map: the next start loads the standard map.
        game.Until(() => Orrowin.shell.camera.CameraManager.Instance is { } c && c.IsIdle(), "the camp's camera to settle", 600);
        game.Tap(game.ScreenOf(entrance));
        game.Frames(2);
        EnterThroughTheEntrance(game, entrance);
        Post(server, "control/worldmaps/close?map=XMas");
        game.Restart();
        game.UntilWithThreads(() => game.State == Orrowin.shell.GameStateID.WorldMap && WorldMapManager.Instance != null, "the map", 30);
        Assert.Equal(Orrowin.shell.Game.k_legacyWorldMapName, Orrowin.shell.Game.worldMapName);
        Assert.NotNull(WorldMapManager.Instance!.GetLocationForLevelID("Level_Start_1"));
        Assert.Null(WorldMapManager.Instance.GetLocationForLevelID("Level_XMas_1"));

        // Days later the entrance's life is over: its loot comes out in one orb and it is gone, once.
        game.Restart((2 * 24 + 4) * 3600);
        ToCamp(game);
        game.Seconds(1.5);
        Assert.Empty(Entrances());
        DrawnObject orb = Assert.Single(DrawnObject.GuidMap.Values, o => o.IsLootOrb && !o.IsDestroyed && o.CustomLootBundle.GetAllItems().Contains("Premium_1_Root"));
        Assert.Equal(["Magic_Coin_2_Root", "Magic_Coin_2_Root", "Premium_1_Root"], orb.CustomLootBundle.GetAllItems().Order(StringComparer.Ordinal));
        game.Restart();
        ToCamp(game);
        game.Seconds(1.5);
        Assert.Empty(Entrances());
        Assert.Single(DrawnObject.GuidMap.Values, o => o.IsLootOrb && !o.IsDestroyed && o.CustomLootBundle.GetAllItems().Contains("Premium_1_Root"));
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_camps_countdown_and_the_christmas_map_fill_a_window_of_either_shape_and_stay_readable(int w, int h)
    {
        using var server = new SaveStandInHost(new Dictionary<string, string?> { ["Control:Enabled"] = "true" });
        using GameDriver game = GameDriver.Start(new GameDriverOptions { Server = SaveStandInHost.k_address, Http = server.Handler, Window = new System.Numerics.Vector2(w, h) });
        ToCamp(game);
        OpenWindow(game, server, 5 * 3600);
        DrawnObject entrance = Assert.Single(Entrances());
        Assert.Equal("4h 59m", InLevel_UIEventHandler.Current!.Land2TimedOfferLabel!.Text);
        Assert.Empty(ScreenTextLayout.Problems(game.Host));

        game.Until(() => Orrowin.shell.camera.CameraManager.Instance is { } c && c.IsIdle(), "the camp's camera to settle", 600);
        game.Tap(game.ScreenOf(entrance));
        game.Frames(2);
        EnterThroughTheEntrance(game, entrance);
        game.Frames(30);
        Assert.Empty(ScreenShapeDriverTests.BareCorners(game));
        Assert.Empty(ScreenTextLayout.Problems(game.Host, acrossCanvases: true));
    }
}

/*
 * Presses the testers' runtime buttons in a live debug game and checks their effect on the host,
 * scene, log, store, ads and toasts. Each test gets its game from Start, waits for the world map,
 * the camp or the sign-in screen, then sets options by member name and presses buttons. The game,
 * and for the purchase test an in-process store server, sit in fields so that Dispose can shut
 * them down even when an assertion fails. Tests that click something outside the panel close it
 * first, since the open panel holds the pointer.
 */
using System.Numerics;
using Orrowin.debug;
using Orrowin.DevServer;
using Orrowin.economy.offers;
using Orrowin.economy.store;
using Orrowin.Engine;
using Orrowin.Engine.Platform;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.platform;
using Orrowin.services;
using Orrowin.services.ads;
using Orrowin.services.ads.video;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The testers' runtime tools through the options panel of a debug game: game speed, frame rate, screen sleep and
/// the memory test change the running game; the atlas sheets load in front of the camera in rows of ten; the crash,
/// store and ad tests reach their services; the scene round trip runs until stopped.
/// </summary>
public sealed class DebugRuntimeDriverTests : IDisposable
{
    /// <summary>
    /// Owned by the test instance and set by Start; stays null if a test fails before the game is
    /// up, which Dispose allows for.
    /// </summary>
    private GameDriver? m_game;
    private StoreServerInProcess? m_server;

    /// <summary>
    /// The game goes before the server because it sends its requests through the server's Http, so
    /// nothing is left running against a server already disposed.
    /// </summary>
    public void Dispose()
    {
        m_game?.Dispose();
        m_server?.Dispose();
    }

    /// <summary>
    /// Replaces any earlier game, so at most one is held at a time. It returns right after the
    /// start: the caller still has to wait for the screen it needs. Passing options replaces the
    /// default whole, so SkipInitialEvent must then be set again if wanted.
    /// </summary>
    private GameDriver Start(GameDriverOptions? options = null)
    {
        m_game?.Dispose();
        m_game = GameDriver.StartDebug(options ?? new GameDriverOptions { SkipInitialEvent = true });
        return m_game;
    }

    /// <summary>
    /// Needs the whole line to match, so it suits fixed messages; use LoggedContaining for lines
    /// with variable parts.
    /// </summary>
    private static bool Logged(GameDriver game, string text) => game.Read(() => game.Log.Any(l => l.Text == text));

    private static bool LoggedContaining(GameDriver game, string text) => game.Read(() => game.Log.Any(l => l.Text.Contains(text, StringComparison.Ordinal)));

    private static DebugOptions Options(GameDriver game) => game.Read(() => DebugOptions.Current!);

    [Fact]
    public void Speed_frame_rate_and_screen_sleep_options_set_the_running_game_and_the_memory_test_holds_its_blocks_until_cleared()
    {
        GameDriver game = Start();
        game.UntilWorldMap();

        // Each press sets the speed outright and does not multiply the last one: TimeHalf after
        // TimeX3 must give 0.5, not 1.5. NormalTime comes last so the rest of the test runs at
        // speed 1.
        foreach ((string member, float scale) in new[] { ("TimeX3", 3f), ("TimeHalf", 0.5f), ("TimeX5", 5f), ("TimeX2", 2f), ("TimeX4", 4f), ("NormalTime", 1f) })
        {
            game.PressDebugOption(member);
            Assert.Equal((member, scale), (member, game.Read(() => game.Host.Time.TimeScale)));
        }

        // Off is the low rate and the system's sleep setting, not the engine's defaults.
        foreach ((string member, string value, Func<int> read, int expected) in new (string, string, Func<int>, int)[]
        {
            ("HighFps", "True", () => game.Host.TargetFrameRate, 60),
            ("HighFps", "False", () => game.Host.TargetFrameRate, 30),
            ("SetNeverSleep", "True", () => game.App.SleepTimeout, Application.k_neverSleep),
            ("SetNeverSleep", "False", () => game.App.SleepTimeout, Application.k_systemSetting),
        })
        {
            game.SetDebugOption(member, value);
            // The member and value sit in both tuples only so that a failure names the row of the
            // table that broke.
            Assert.Equal((member, value, expected), (member, value, game.Read(read)));
            Assert.Equal(value, game.DebugOptionText(member));
        }
        // Typing the number only fills the field; the button then applies it to the host's frame
        // rate.
        game.SetDebugOption("targetFps", "45");
        game.PressDebugOption("SetTargetFPS");
        Assert.Equal(45, game.Read(() => game.Host.TargetFrameRate));

        for (int i = 0; i < 3; i++)
        {
            game.PressDebugOption("AddMonoMemory");
        }
        // A collection between adding and counting shows that the option still holds its three
        // blocks and that they are not garbage.
        game.PressDebugOption("GCCollect");
        Assert.Equal(3L * DebugOptions.k_memoryBlockBytes, Options(game).HeldMemoryBytes);
        // The process's other memory comes and goes with the rest of the suite, so the blocks are weighed by what
        // clearing them gives back (a frame's own new objects are far below the slack).
        long held = GC.GetTotalMemory(forceFullCollection: true);
        game.PressDebugOption("RemoveMonoMemory");
        long cleared = GC.GetTotalMemory(forceFullCollection: true);
        // The slack is 1 MiB (1 shifted left by 20). With blocks of 50 MiB, clearing must give
        // back at least 150 - 1 = 149 MiB.
        Assert.True(held - cleared >= 3L * DebugOptions.k_memoryBlockBytes - (1L << 20), "three blocks of 50 MiB were held until cleared");
        Assert.Equal(0, Options(game).HeldMemoryBlocks);
    }

    [Fact]
    public void Every_configured_atlas_has_its_sprite_sheet_and_eleven_loads_fill_a_row_of_ten_then_start_the_next()
    {
        GameDriver game = Start(new GameDriverOptions { SkipInitialEvent = true, EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();

        // The start and end lines prove that the check ran through; without them, the missing
        // error lines below could just mean that nothing was checked.
        game.PressDebugOption("CheckAtlasBug");
        Assert.True(Logged(game, "开始检查"));
        Assert.True(Logged(game, "检查结束,若错误过多,请等待图片都加载完成之后.再次尝试检测"));
        Assert.False(LoggedContaining(game, "没有该预制体"), game.LastLog(20));
        Assert.False(LoggedContaining(game, "的纹理为空"), game.LastLog(20));
        Assert.False(LoggedContaining(game, "atlasName 为空"));

        // Finds the loaded sheets as live children of the camera object. Destroyed ones are left
        // out, so the count covers only what is still in the scene.
        List<SceneObject> Loaded(string name) => game.Read(() => game.Camera.SceneObject.Children.Where(c => c.Name == name && !c.IsDestroyed).ToList());

        // An unknown name shows nothing.
        game.SetDebugOption("SpriteAtlasName", "nothing_sprites");
        game.PressDebugOption("LoadAtlasSprites");
        Assert.Empty(Loaded("nothing_sprites"));

        game.SetDebugOption("SpriteAtlasName", "objects" + AtlasSpriteSheets.k_suffix);
        // Eleven is one more than a row holds, the smallest number that shows the wrap.
        for (int i = 0; i < 11; i++)
        {
            game.PressDebugOption("LoadAtlasSprites");
        }
        List<SceneObject> shown = Loaded("objects_sprites");
        Assert.Equal(11, shown.Count);
        // Index 10 is the eleventh sheet: back at x -15 and half a unit lower, at 6.5 instead of
        // 7. Index 9 ends the first row at x 12, which fits ten sheets set 3 apart from -15.
        Assert.Equal(new Vector3(-15f, 6.5f, 3f), game.Read(() => shown[10].Transform.LocalPosition));
        Assert.Equal(new Vector3(12f, 7f, 3f), game.Read(() => shown[9].Transform.LocalPosition));
        Assert.Equal(new Vector2(0.5f, 0.5f), game.Read(() => shown[0].Transform.LocalScale));
        Assert.True(game.Read(() => shown[0].Children.Count) > 100, "the sheet shows the atlas's sprites");

        game.PressDebugOption("ShowAtlasInfo");
        Assert.True(LoggedContaining(game, "图集:objects"));
    }

    [Fact]
    public void The_crash_test_reports_its_message_or_null_and_the_merge_error_line_goes_to_the_log()
    {
        GameDriver game = Start();
        game.UntilWorldMap();

        // The report goes to the crash log, whose lines also reach the engine log: the text, then the exception.
        game.PressDebugOption("TestFirebaseException");
        game.SetDebugOption("ExceptionMsg", "boom 1");
        game.PressDebugOption("TestFirebaseException");
        List<(EngineLogLevel Level, string Text)> log = game.Read(() => game.Log.ToList());
        // Collects the log positions of the exception entries, because the message is checked by
        // its place: it must be the line directly before the exception.
        int[] reports = [.. log.Select((l, i) => (l, i)).Where(x => x.l.Level == EngineLogLevel.Exception && x.l.Text.StartsWith("System.Exception: DebugException", StringComparison.Ordinal)).Select(x => x.i)];
        Assert.Equal(2, reports.Length);
        // The first press came before any message was set and must report "null"; the second
        // reports the typed text. The order of the pairs follows the order of the presses.
        Assert.Equal([(EngineLogLevel.Error, "null"), (EngineLogLevel.Error, "boom 1")], reports.Select(i => log[i - 1]));

        game.PressDebugOption("TestMergeBugErr");
        Assert.True(LoggedContaining(game, DebugOptions.k_mergeBugLine), game.LastLog(8));
        game.PressDebugOption("LogException");
        Assert.True(LoggedContaining(game, "System.InvalidOperationException: " + DebugOptions.k_testException));
    }

    /// <summary>
    /// Copies the ledger into a list, so one check works on a snapshot while the store may go on
    /// adding entries.
    /// </summary>
    private static List<StoreStandIn.Entry> Begun(StoreStandIn store) => store.Ledger.ToList();

    [Fact]
    public void Purchase_options_set_at_the_login_screen_reach_the_store_and_an_unknown_product_only_toasts()
    {
        m_server = new StoreServerInProcess();
        // AutoPlay is off so the game stops at the sign-in screen, where FakeStore can be switched
        // on before the Play click below takes the game on to the store.
        GameDriver game = Start(new GameDriverOptions
        {
            SkipInitialEvent = true,
            AutoPlay = false,
            Server = StoreServerInProcess.k_address,
            Http = m_server.Http,
            EnterLevelFromWorldMap = Globals.k_homeLevelID,
        });
        SignInSteps.UntilSignInReady(game);
        SignInSteps.CloseFirstStartDialog(game);
        game.SetDebugOption("FakeStore", "True");
        game.CloseDebugPanel();
        game.Click("PlayButton");
        // The waits that depend on the server use the variant with threads, since the replies do
        // not come from the game's own frames alone.
        game.UntilWithThreads(() => game.State == GameStateID.InLevel && Orrowin.board.Board.Exists, "the camp", 60);
        game.UntilWithThreads(() => game.Read(() => Billing._status) == BillingStatus.Ready, "the store ready", 30);

        game.SetDebugOption("IAPID", "orrowin.nothing");
        game.PressDebugOption("ShowIAP");
        game.Until(() => game.Toasts().Contains("找不到orrowin.nothing对应的商品"), "the unknown product's toast");
        // Still Ready: an unknown id must not start a purchase, or the real one below would find
        // the store busy.
        Assert.Equal(BillingStatus.Ready, game.Read(() => Billing._status));

        // The option expects the store's product id, not the engine's, so the id is looked up from
        // the pack definition.
        string storeId = game.Read(() => PremiumCurrencyPackDefinition.Definitions.First(p => p.EngineID == "gems_small").GooglePlayProductID);
        game.SetDebugOption("IAPID", storeId);
        game.PressDebugOption("ShowIAP");
        game.CloseDebugPanel();
        // The fake store's sheet: it also offers the choices only a fake store has.
        game.UntilWithThreads(() => game.Read(() => game.Host.FindFirst<StoreSheet>()) is { SceneObject.ActiveInHierarchy: true }, "the store sheet", 30);
        game.Frames(2);
        Assert.True(game.Read(() => game.Host.FindAll<UiButton>().Any(b => b.SceneObject.Name == StoreSheet.k_buttonPrefix + "Unknown" && b.SceneObject.ActiveInHierarchy)));
        // The status stays Processing while the sheet waits for an answer; the Approve click is
        // what moves the purchase on.
        Assert.Equal(BillingStatus.Processing, game.Read(() => Billing._status));
        game.Click(StoreSheet.k_buttonPrefix + "Approve");
        game.UntilWithThreads(() => Begun(m_server.Store).Count(e => e.StoreId == storeId) == 1 && Begun(m_server.Store).All(e => e.Confirmed), "the purchase confirmed", 30);
        // Runs on a little after the confirmation, then counts again, so that a second entry
        // arriving late would be caught.
        game.Frames(30);
        Assert.Single(Begun(m_server.Store));
    }

    [Fact]
    public void The_test_ads_take_over_and_their_dialog_decides_the_test_video_and_the_publishers_video_toasts_how_it_ended()
    {
        GameDriver game = Start();
        game.UntilWorldMap();
        game.Seconds(1);

        game.PressDebugOption("UseTestAdsPlugin");
        game.CloseDebugPanel();
        // IsType returns the service under its concrete type, so this both proves that the swap
        // took place and gives the object asked later whether a video is playing.
        NativeDialogAds ads = game.Read(() => Assert.IsType<NativeDialogAds>(ServiceLocator.Instance.GetService<IAdvertising>()));
        Assert.True(Logged(game, "[debug] 切换到测试广告模式"));

        game.PressDebugOption("TestVideoAds");
        game.CloseDebugPanel();
        game.Until(() => game.DialogText() != null, "the test video's dialog");
        Assert.Equal(("提示", "测试视频广告"), game.DialogText());
        game.Seconds(0.5);
        game.Click("RedButton");
        game.Until(() => game.Toasts().Contains(NativeDialogAds.k_cancelToast), "the cancel toast");
        // Cancelling must not count as watching: the done toast may come only after the blue
        // button in the next round.
        Assert.DoesNotContain(DebugOptions.k_testVideoDone, game.Toasts());

        game.PressDebugOption("TestVideoAds");
        game.CloseDebugPanel();
        game.Until(() => game.DialogText() != null, "the next test video's dialog");
        game.Seconds(0.5);
        game.Click("BlueButton");
        game.Until(() => game.Toasts().Contains(DebugOptions.k_testVideoDone), "the test video's end");
        Assert.True(Logged(game, DebugOptions.k_testVideoRewarded));
        Assert.False(game.Read(ads.IsRewardedVideoPlaying));

        // The publisher's overlay; pressed again while it is up, the second play is refused at once.
        game.PressDebugOption("PlayCustomVideo");
        game.CloseDebugPanel();
        game.Until(() => game.Read(() => game.Host.FindAll<UiWidget>().Any(w => w.SceneObject.Name == CoolDownInfo.k_closeName && w.SceneObject.ActiveInHierarchy)), "the publisher's overlay");
        game.PressDebugOption("PlayCustomVideo");
        game.CloseDebugPanel();
        // The result is appended to the toast text. "False" arrives while the first video is still
        // up, so it can only belong to the second request; WatchVideo then ends the first, which
        // reports "True".
        game.Until(() => game.Toasts().Contains(DebugOptions.k_customVideoDone + "False"), "the refused second play");
        game.WatchVideo();
        game.Until(() => game.Toasts().Contains(DebugOptions.k_customVideoDone + "True"), "the custom video's toast");
    }

    [Fact]
    public void The_scene_round_trip_goes_camp_and_world_map_in_turn_until_stopped()
    {
        GameDriver game = Start(new GameDriverOptions { SkipInitialEvent = true, EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        game.PressDebugOption("TestMemoryLink");
        game.CloseDebugPanel();
        var seen = new List<GameStateID>();
        // The frame limit keeps a stuck round trip from hanging the test: the loop ends with fewer
        // than four states and the comparison below fails.
        for (int i = 0; i < 4000 && seen.Count < 4; i++)
        {
            game.Frame();
            GameStateID state = game.State;
            // Records a state only when it is one of the two and differs from the last one
            // recorded. InLevel, InLevel, some other state, WorldMap gives just two entries, so
            // time spent in a state does not matter.
            if (state is GameStateID.WorldMap or GameStateID.InLevel && (seen.Count == 0 || seen[^1] != state))
            {
                seen.Add(state);
            }
        }
        Assert.Equal([GameStateID.InLevel, GameStateID.WorldMap, GameStateID.InLevel, GameStateID.WorldMap], seen);

        game.PressDebugOption("TestMemoryLink_Stop");
        game.CloseDebugPanel();
        // Leaves time for a change of scene already under way to finish before the state is noted;
        // the longer wait after it would show a trip that still goes on.
        game.Seconds(1.5);
        GameStateID stopped = game.State;
        game.Seconds(6);
        Assert.Equal(stopped, game.State);
    }

    [Fact]
    public void The_other_buttons_reach_their_services_in_the_camp()
    {
        GameDriver game = Start(new GameDriverOptions { SkipInitialEvent = true, EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();

        // Press, then what the tester finds: a log line or a toast.
        foreach ((string member, Func<bool> found) in new (string, Func<bool>)[]
        {
            ("PrintBread", () => game.Read(() => game.Log.Any(l => l.Level == EngineLogLevel.Warning && l.Text.Contains("[bread]", StringComparison.Ordinal)))),
            ("GotoShop", () => Logged(game, "Opening app store page: market://details?id=" + QoUtils.k_packageIdentifier)),
            ("ShowLocalPush", () => LoggedContaining(game, "User declined: ")),
            ("TestGetDeviceLanguage", () => game.Toasts().Any(t => t.StartsWith(DebugOptions.k_deviceLanguage + "English", StringComparison.Ordinal))),
            ("PrintRendererInfo", () => Logged(game, DebugOptions.k_nothingChosen) && game.Toasts().Contains(DebugOptions.k_nothingFound)),
            ("PrintMemoryUsage", () => LoggedContaining(game, "[memory] working set")),
            // The built-in test bundle gives what its pack may not give: it is refused, and said so.
            ("AddTestServerBundle", () => LoggedContaining(game, ServerTimedBundleMgr.k_testBundleRefused + "the bundle \"TestTimedOffer1\" gives \"Christmas_Camp_XmasTree\"")
                && game.Read(() => ServerTimedBundleMgr.GetInstance().serverBundleDefinitions.All(b => b.Id != "TestTimedOffer1"))),
        })
        {
            game.PressDebugOption(member);
            game.Frames(3);
            Assert.True(found(), member + ": " + game.LastLog(5));
        }

        // The stored language choice goes; the language in use stays.
        game.Do(() => Orrowin.data.LanguageManager.CurrentLangaugeCode = "fr");
        // Confirms that the choice was really stored, so that the press below has something to
        // clear.
        Assert.Equal("fr", game.Read(() => QoServices.GetDB().GetString(Orrowin.data.LocalizationPackage.k_languagePersistencyKey, "")));
        game.PressDebugOption("TestClearI2Language");
        Assert.Equal("", game.Read(() => QoServices.GetDB().GetString(Orrowin.data.LocalizationPackage.k_languagePersistencyKey, "")));

        // The native dialog: its confirm button is logged.
        game.PressDebugOption("ShowDialog");
        game.CloseDebugPanel();
        game.Until(() => game.DialogText() != null, "the native dialog");
        Assert.Equal(("测试", "测试信息"), game.DialogText());
        game.Seconds(0.5);
        game.Click("BlueButton");
        game.Until(() => Logged(game, "Yes button pressed"), "the confirm line");

        // The bundle service takes the load test: a bundle that needs its state resolved asks for Wi-Fi.
        game.SetDebugOption("testStatus", "NeedWiFi");
        game.CloseDebugPanel();
        game.Do(() => QoServices.GetService<Orrowin.data.IBundleMgr>().ResolveState(Orrowin.data.AssetBundleMgr.Instance.BundleNames.First(), Orrowin.data.BundleLoadState.None));
        game.Until(() => game.DialogText() != null, "the Wi-Fi question");
        Assert.Equal(("测试需要WiFi", "资源包过大,是否允许使用 数据流量进行下载"), game.DialogText());
        game.Seconds(0.5);
        game.Click("RedButton");
        game.Until(() => game.DialogText() == null, "the question answered");

        // The developer toasts show only while the developer mode is on.
        game.Do(() => ToastMgr.Instance!.ToastDebug("dev one"));
        game.SetDebugOption("DevelopedMode", "True");
        game.Do(() => ToastMgr.Instance!.ToastDebug("dev two"));
        game.Frames(2);
        Assert.DoesNotContain("dev one", game.Toasts());
        Assert.Contains("dev two", game.Toasts());

        // The special gift's two chests are not in this content: said once, nothing made.
        int objects = game.Read(() => Orrowin.objects.DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed));
        game.PressDebugOption("CreateSpeGift");
        game.Frames(10);
        Assert.Single(game.Toasts(), t => t == DebugOptions.k_templatesAbsent + "ItemLimit_HomeChest_1, Gold_Chest_1");
        Assert.Equal(objects, game.Read(() => Orrowin.objects.DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed)));
    }
}

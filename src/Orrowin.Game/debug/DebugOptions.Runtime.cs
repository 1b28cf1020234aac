/*
 * Puts the panel's runtime switches and test actions into effect: speed, frame rate, sleep, memory
 * load, purchases, ads, error reports and atlas checks. Speed, frame rate and sleep go to the
 * current host, and without a host the engine is left alone. Bundle, atlas, purchase and ad
 * actions call their managers directly, while the store switches are only held here until
 * StoreSwitches reads them. Private fields carry state from one press to the next, such as a typed
 * id or atlas name that another button then uses. The scene round trip runs as a routine on the
 * main-thread dispatcher and shares stopTest with its stop button.
 */
using System.Collections;
using System.Globalization;
using Orrowin.data;
using Orrowin.economy.offers;
using Orrowin.economy.store;
using Orrowin.Engine;
using Orrowin.Engine.Platform;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Resources;
using Orrowin.Engine.Routines;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.liveops;
using Orrowin.save.storage;
using Orrowin.services;
using Orrowin.services.ads;
using Orrowin.services.ads.video;
using Orrowin.services.analytics;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.ui.dialogs;
using Application = Orrowin.Engine.Platform.Application;
using G = Orrowin.shell.Game;

namespace Orrowin.debug;

/// <summary>
/// The options that change how the game runs (speed, frame rate, screen sleep, memory), test the store, the ads,
/// notices and native dialogs, provoke crash and error reports, and print what is known of sprites, atlases and
/// memory. The store reads <see cref="FakeStore"/>, <see cref="DelayBillingInitialization"/> and
/// <see cref="DelayBillingTime"/> when it starts, only in debug mode.
/// </summary>
public sealed partial class DebugOptions
{
    /// <summary>
    /// ShowIAP puts the typed id between this text and its tail, so the id "abc" gives
    /// "找不到abc对应的商品".
    /// </summary>
    public const string k_productNotFound = "找不到";
    public const string k_productNotFoundTail = "对应的商品";
    public const string k_testVideoTag = "test_video";
    public const string k_testVideoDone = "测试广告结束";
    public const string k_testVideoRewarded = "测试广告结束,可以获得奖励";
    public const string k_customVideoDone = "播放自定义视频完成";
    public const string k_mergeBugLine = "物品Mushroom_3x1合成发生错误:从属物品数组中的物品不应为空,Stack: at DrawnObject.Update_Matching_CheckForFinaleReadiness";
    public const string k_testException = "测试exception";
    public const string k_nothingChosen = "没有选中物体";
    public const string k_deviceLanguage = "系统语言:";
    public const string k_testGiftStoreId = "timelimit_offer_1";
    public const string k_analyticsPack = "premium_land";

    /// <summary>One block of the memory test: 50 MiB.</summary>
    public const int k_memoryBlockBytes = 52_428_800;

    /// <summary>The suffix of the resource that shows every sprite of one atlas.</summary>
    public const string k_atlasSpritesSuffix = AtlasSpriteSheets.k_suffix;

    // --- fields of this family (one container per game) ---

    private string _exceptionMsg = "";
    /// <summary>
    /// Raised by the stop button and lowered by SceneRoundTrip after it leaves its loop, so that a
    /// later start can run again.
    /// </summary>
    private bool stopTest;
    private BundleLoadTest _testStatus = BundleLoadTest.None;
    private string _iapId = "";
    /// <summary>
    /// This list is what keeps the test blocks reachable. Dropping a block from it is enough to let
    /// the collector free it.
    /// </summary>
    private readonly List<byte[]> testMemory = new();
    /// <summary>
    /// The switch's own memory, not the host's rate. SetTargetFPS can move the rate to another
    /// number while this value stays as it was.
    /// </summary>
    private bool _isHighFps;
    private bool _neverSleep;
    private string _spriteAtlasName = "";

    /// <summary>How many atlas resources were put in front of the camera so far: the next one's place.</summary>
    private int index;

    /// <summary>The blocks the memory test holds now.</summary>
    public int HeldMemoryBlocks => testMemory.Count;

    /// <summary>The bytes the memory test holds now.</summary>
    public long HeldMemoryBytes => testMemory.Sum(b => (long)b.Length);

    /// <summary>
    /// Looked up on every use and not cached, so callers must test for null each time and never act
    /// on a host that is no longer current.
    /// </summary>
    private static GameHost? Host => GameHost.CurrentOrNull;

    // --- game speed ---

    [DebugOption("游戏速度", "倍速X0.5")]
    public void TimeHalf() => SetTimeScale(0.5f);

    [DebugOption("游戏速度", "倍速X1")]
    public void NormalTime() => SetTimeScale(1f);

    [DebugOption("游戏速度", "倍速X2")]
    public void TimeX2() => SetTimeScale(2f);

    [DebugOption("游戏速度", "倍速X3")]
    public void TimeX3() => SetTimeScale(3f);

    [DebugOption("游戏速度", "倍速X4")]
    public void TimeX4() => SetTimeScale(4f);

    [DebugOption("游戏速度", "倍速X5")]
    public void TimeX5() => SetTimeScale(5f);

    /// <summary>
    /// The common path of the speed buttons. The scale replaces the current one and does not
    /// multiply it, so X2 followed by X3 runs at 3, not 6.
    /// </summary>
    private static void SetTimeScale(float scale)
    {
        if (Host is { } host)
        {
            host.Time.TimeScale = scale;
        }
    }

    // --- development tests ---

    [DebugOption("开发测试", "启用高帧率")]
    public bool HighFps
    {
        get => _isHighFps;
        set
        {
            _isHighFps = value;
            // Switching off sets 30, not the rate that was in force before. With 45 set through
            // targetFps, turning this on and off again ends at 30.
            SetFrameRate(value ? 60 : 30);
        }
    }

    /// <summary>The debug toasts show while set (read by the toast layer, only in debug mode).</summary>
    [DebugOption("开发测试", "开发模式")]
    public bool DevelopedMode
    {
        // Nothing is stored here. Both accessors go to ToastMgr, so the panel and the toast layer
        // share one value.
        get => ToastMgr.DevelopedMode;
        set => ToastMgr.DevelopedMode = value;
    }

    /// <summary>
    /// Typing a number changes nothing by itself; the rate moves only when SetTargetFPS passes this
    /// value to the host.
    /// </summary>
    [DebugOption("开发测试", "目标帧率")]
    public int targetFps { get; set; }

    [DebugOption("开发测试", "设置帧率")]
    public void SetTargetFPS() => SetFrameRate(targetFps);

    [DebugOption("开发测试", "常亮")]
    public bool SetNeverSleep
    {
        get => _neverSleep;
        set
        {
            // Stored before the module is looked for, so the panel shows the chosen state even
            // when there is no application module to apply it to.
            _neverSleep = value;
            if (Host?.GetModule<Application>() is { } app)
            {
                // Switching off hands control back to the system setting; a timeout that was set
                // before the switch went on is not restored.
                app.SleepTimeout = value ? Application.k_neverSleep : Application.k_systemSetting;
            }
        }
    }

    /// <summary>
    /// Each press adds one more block and the blocks pile up until RemoveMonoMemory runs: three
    /// presses hold 157,286,400 bytes.
    /// </summary>
    [DebugOption("开发测试", "增加50MbMono内存")]
    public void AddMonoMemory()
    {
        byte[] block = new byte[k_memoryBlockBytes];
        // Touch every page so the block is really held, not only reserved.
        for (int i = 0; i < block.Length; i += 4096)
        {
            // One write for each 4096 bytes is enough to touch a page of that size, so a block
            // takes 12,800 writes instead of one for every byte.
            block[i] = 1;
        }
        testMemory.Add(block);
        EngineLog.Log("[debug] memory test holds " + testMemory.Count.ToString(CultureInfo.InvariantCulture) + " blocks of 50 MiB");
    }

    [DebugOption("开发测试", "清空增加的Mono内存")]
    public void RemoveMonoMemory()
    {
        // Must come before the collection: while the list still refers to the blocks, the
        // collector has to keep them.
        testMemory.Clear();
        // Arrays this large live on the large object heap, which is collected only together with
        // the oldest generation, hence MaxGeneration. Blocking means the collection is over when
        // the method returns, so a memory reading taken next already shows it.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    [DebugOption("开发测试", "图集名称")]
    public string SpriteAtlasName { get => _spriteAtlasName; set => _spriteAtlasName = value ?? ""; }

    [DebugOption("开发测试", "加载指定图集的图片")]
    public void LoadAtlasSprites()
    {
        // Comes before the HasResource question so that the lookup can find the sheets registered
        // here.
        AtlasSpriteSheets.RegisterTemplates();
        // A missing resource and a missing camera end in the same warning. The return comes before
        // index grows, so a failed try uses up no place.
        if (!PrefabDB.HasResource(_spriteAtlasName) || CameraManager.Camera?.SceneObject is not { } camera)
        {
            EngineLog.Warning("[debug] no resource \"" + _spriteAtlasName + "\" or no camera to show it in front of");
            return;
        }
        // The null-forgiving mark relies on the HasResource test above; keep the two together.
        SceneObject shown = PrefabDB.GetPrefab(_spriteAtlasName)!.Instantiate();
        shown.SetParent(camera, keepWorldPosition: true);
        // Position and scale are set after SetParent because they are values in the camera's
        // space, and keepWorldPosition would otherwise leave a local pose worked out from the old
        // world position. Load 0 goes to (-15, 7, 3); load 13 is column 3 of row 1 and goes to
        // (-6, 6.5, 3).
        shown.Transform.LocalPosition = AtlasLoadPlace(index);
        shown.Transform.LocalScale = new System.Numerics.Vector2(0.5f, 0.5f);
        // Earlier sheets stay where they are; counting up keeps the next one from landing on top
        // of the last.
        index++;
    }

    /// <summary>Where the atlas load of this number goes in front of the camera: rows of ten, 3 apart, rows 0.5 apart.</summary>
    public static System.Numerics.Vector3 AtlasLoadPlace(int number) => new(((number % 10) - 5) * 3f, 7f - (0.5f * (number / 10)), 3f);

    /// <summary>
    /// HighFps and SetTargetFPS both end here, so whichever was used last decides the rate.
    /// </summary>
    private static void SetFrameRate(int fps)
    {
        if (Host is { } host)
        {
            host.TargetFrameRate = fps;
        }
    }

    // --- debugging ---

    [DebugOption("Debug", "崩溃log")]
    public string ExceptionMsg { get => _exceptionMsg; set => _exceptionMsg = value ?? ""; }

    /// <summary>
    /// An empty message is replaced by the word "null", so the provoked error carries a visible
    /// text even if nothing was typed.
    /// </summary>
    [DebugOption("Debug", "测试FB崩溃")]
    public void TestFirebaseException()
    {
        InitConsole();
        Utils.TryThrowException(string.IsNullOrEmpty(_exceptionMsg) ? "null" : _exceptionMsg);
    }

    /// <summary>
    /// Sends a fixed sample line and touches no object on the map. Without a logger the press does
    /// nothing.
    /// </summary>
    [DebugOption("Debug", "测试物品合成失败日志")]
    public void TestMergeBugErr()
    {
        LoggerManager.Logger?.Log(NetLogLevel.Error, LoggerManager.NetWorkEventID, k_mergeBugLine);
    }

    [DebugOption("Debug", "内存信息")]
    public void PrintMemoryUsage()
    {
        InitConsole();
        NativeMgr.Ins.PrintMemoryUsage();
    }

    [DebugOption("Debug", "打印Bread")]
    public void PrintBread()
    {
        InitConsole();
        Logger.PrintBread();
    }

    [DebugOption("Debug", "执行gc")]
    public void GCCollect() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);

    /// <summary>
    /// The exception is created and logged but not thrown, so control returns to the panel normally
    /// and the exception has no stack trace of its own.
    /// </summary>
    [DebugOption("Debug", "logexception")]
    public void LogException() => EngineLog.Exception(new InvalidOperationException(k_testException));

    /// <summary>
    /// Looks up each sprite of the selected objects, inactive children included, in the current
    /// atlas and prints its page file and rectangle. It only reads, and the error level is used for
    /// ordinary output too.
    /// </summary>
    [DebugOption("Debug", "打印render信息")]
    public void PrintRendererInfo()
    {
        List<Orrowin.objects.DrawnObject>? selected = GetSelectedObjects(false);
        if (selected == null)
        {
            EngineLog.Error(k_nothingChosen);
            return;
        }
        SpriteAtlas? atlas = AtlasSpriteSheets.CurrentAtlas();
        var renderers = new List<SpriteRenderer>();
        foreach (Orrowin.objects.DrawnObject obj in selected)
        {
            EngineLog.Error("DrawnObject: " + obj.SceneObject.Name);
            // The list is shared by all selected objects. Clearing it keeps the previous object's
            // renderers out of this one's output, whether the call below appends or replaces.
            renderers.Clear();
            obj.SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (SpriteRenderer renderer in renderers)
            {
                string sprite = renderer.Sprite ?? "";
                EngineLog.Error("SpriteName = " + sprite);
                // No atlas at all and a sprite the atlas lacks are reported alike. The null test
                // has to stay first, as TryGet is called on the same variable, and past this block
                // both atlas and placed are set.
                if (atlas == null || !atlas.TryGet(sprite, out AtlasSprite placed))
                {
                    EngineLog.Error("该sprite没有texture");
                    continue;
                }
                EngineLog.Error("Texture = " + atlas.Pages[placed.Page].File);
                EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "textureRect = {0}", placed.Pixels));
                EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "textureRectOffset = {0}", new System.Numerics.Vector2(placed.Pixels.X, placed.Pixels.Y)));
            }
        }
    }

    // --- native test ---

    [DebugOption("原生测试", "应用崩溃")]
    public void NativeCrashTest() => NativeMgr.Ins.NativeOSCrash();

    // --- bundle quality tests ---

    [DebugOption("清晰度设置", "模拟下载失败")]
    public BundleLoadTest testStatus
    {
        get => _testStatus;
        set
        {
            // The field is written whether or not a bundle manager is registered, and the getter
            // reads the field, so the panel shows the choice and not the manager's own state.
            _testStatus = value;
            if (ServiceLocator.Instance.HasService<IBundleMgr>())
            {
                QoServices.GetService<IBundleMgr>().SetBundleLoadTest(value);
            }
        }
    }

    [DebugOption("清晰度设置", "打印Atlas信息")]
    public void ShowAtlasInfo() => AtlasConfig.PrintInfo();

    [DebugOption("清晰度设置", "清除所有缓存")]
    public void SetAtlasClear()
    {
        // Asking for the service first makes the button harmless to press before a bundle manager
        // is registered; it then clears nothing.
        if (ServiceLocator.Instance.HasService<IBundleMgr>())
        {
            QoServices.GetService<IBundleMgr>().ClearCache();
        }
    }

    /// <summary>Sets the atlas loader's level (not shown in the panel).</summary>
    public void SetAtlasLevel(string level) => SpriteAtlasResolver.SetLevel(level);

    // --- in-app purchases ---

    [DebugOption("内购", "内购id", Sort = -10)]
    public string IAPID { get => _iapId; set => _iapId = value ?? ""; }

    /// <summary>
    /// Finds the pack by the typed id and starts a real purchase attempt through Billing, unlike
    /// SendEventRewardGift, which delivers a pack without going to the store.
    /// </summary>
    [DebugOption("内购", "调用内购", Sort = -9)]
    public void ShowIAP()
    {
        PremiumCurrencyPackDefinition? pack = PremiumCurrencyPackDefinition.GetDefinitions(_iapId);
        if (pack == null)
        {
            Toast(k_productNotFound + _iapId + k_productNotFoundTail);
            return;
        }
        Billing.TryMakePurchase(pack);
    }

    [DebugOption("内购", "购买活动礼包", Sort = -8)]
    public void SendEventRewardGift()
    {
        // Takes the first event offer in catalogue order; with several in the catalogue the later
        // ones are not reachable from this button.
        if (PremiumCurrencyPackDefinition.Definitions.FirstOrDefault(p => p.IsEventOffer) is not { } pack)
        {
            EngineLog.Error("[debug] no event offer pack in the catalogue");
            return;
        }
        // The task is discarded, so the button returns before the delivery ends. That is
        // acceptable only because DeliverAsBought reports its own result and failures.
        _ = DeliverAsBought(pack);
    }

    /// <summary>A pack delivered as a purchase without an order: its goods and their save, no store.</summary>
    private static async Task DeliverAsBought(PremiumCurrencyPackDefinition pack)
    {
        // Nobody awaits this task, so an exception that left it would go unseen. Catching here
        // turns a failed delivery into a log line, with running out of memory left to pass
        // through.
        try
        {
            bool given = await ProductDeliverManager.Instance.DoDeliver(pack);
            EngineLog.Log("[debug] " + pack.EngineID + (given ? " delivered" : " not delivered"));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Error("[debug] the delivery of " + pack.EngineID + " failed: " + e);
        }
    }

    [DebugOption("内购", "生成特殊内购礼包", Sort = -7)]
    public void CreateSpeGift()
    {
        // The returned command object does the spawning below, so it is needed even though no
        // console text is printed here.
        ConsoleCommands commands = InitConsole();
        // Both or none: a gift whose template this content lacks is reported once and nothing is made.
        string[] absent = [.. s_specialGift.Where(t => !MatchObjectDefinition.Definitions.ContainsKey(t))];
        if (absent.Length > 0)
        {
            string text = k_templatesAbsent + string.Join(", ", absent);
            EngineLog.Error("[debug] " + text);
            Toast(text);
            return;
        }
        // Reached only when both templates exist, so the loop cannot stop halfway because one of
        // them is missing.
        foreach (string template in s_specialGift)
        {
            commands.SpawnObjectType(template);
        }
    }

    /// <summary>The special purchase gift's two objects, in spawn order.</summary>
    public static readonly IReadOnlyList<string> s_specialGift = ["ItemLimit_HomeChest_1", "Gold_Chest_1"];

    public const string k_templatesAbsent = "没有该物品模板: ";

    /// <summary>
    /// StoreSwitches hands this on unchanged as seconds, and outside debug mode it answers 0
    /// whatever is held here.
    /// </summary>
    [DebugOption("内购", "延迟商店初始化时间(秒)", Sort = 13)]
    public float DelayBillingTime { get; set; }

    [DebugOption("内购", "延迟商店初始化", Sort = 14)]
    public bool DelayBillingInitialization { get; set; }

    [DebugOption("内购", "FakeStore", Sort = 99)]
    public bool FakeStore { get; set; }

    [DebugOption("内购", "添加测试服务器礼包", Sort = 100)]
    public void AddTestServerBundle() => ServerTimedBundleMgr.GetInstance().AddTestBundle();

    /// <summary>What the store reads when it starts: the three store options, only in debug mode (else the defaults).</summary>
    public static (bool FakeStore, bool Delay, float DelaySeconds) StoreSwitches() =>
        GameDebugHelper.isDebugMode && Current is { } options
            ? (options.FakeStore, options.DelayBillingInitialization, options.DelayBillingTime)
            : (false, false, 0f);

    // --- analytics ---

    [DebugOption("分析", "分析_支付")]
    public void TrySendAnalyticsPay()
    {
        InitConsole();
        // Sends a revenue event of 3000 CNY without any purchase. The definition and CONTENT_ID
        // come from the same constant, so that the event names one product throughout.
        QoAnalyticsHelper.SendRevenueEvent(PremiumCurrencyPackDefinition.GetBundlePackDefinition(k_analyticsPack),
            new BillingData { REVENUE = 3000m, CURRENCY = "CNY", CONTENT_ID = k_analyticsPack });
    }

    // --- tests ---

    [DebugOption("测试", "测试广告播放")]
    public void TestVideoAds() => QoAds.ShowRewardedVideo(k_testVideoTag, null, (tag, _) =>
    {
        // The tag sent with the request comes back in the answer, and an answer carrying another
        // tag is ignored.
        if (tag == k_testVideoTag)
        {
            NativeMgr.Toast(k_testVideoDone);
            EngineLog.Error(k_testVideoRewarded);
        }
    });

    [DebugOption("测试", "切换到测试广告模式")]
    public void UseTestAdsPlugin()
    {
        EngineLog.Log("[debug] 切换到测试广告模式");
        // The press works one way: no reference to the replaced service is kept here, so this
        // option cannot put it back.
        QoAds.ReplaceService(new NativeDialogAds());
    }

    [DebugOption("测试", "播放自定义视频")]
    public void PlayCustomVideo()
    {
        EngineLog.Log("[debug] 播放自定义视频");
        // Without a helper the toast says "False" at once, the same text as a video that played
        // but earned nothing.
        if (VideoHelper.Ins is not { } helper)
        {
            NativeMgr.Toast(k_customVideoDone + "False");
            return;
        }
        helper.PlayVideo(earned => NativeMgr.Toast(k_customVideoDone + (earned ? "True" : "False")));
    }

    [DebugOption("测试", "测试内存泄漏")]
    public void TestMemoryLink()
    {
        if (G.Instance != null)
        {
            // The round trip loads scenes and waits between them, so it is queued as a routine
            // that spreads over many frames instead of running inside the press.
            EngineMainThreadDispatcher.Instance.Enqueue(SceneRoundTrip());
        }
    }

    /// <summary>
    /// Only raises the flag; the routine notices it at its next check. A press during the
    /// one-second wait still prevents the next scene request, because the flag is read again after
    /// the wait.
    /// </summary>
    [DebugOption("测试", "测试内存泄漏(打断测试)")]
    public void TestMemoryLink_Stop() => stopTest = true;

    /// <summary>Camp to world map and back, a second after each arrival, until stopped.</summary>
    private IEnumerator SceneRoundTrip()
    {
        while (!stopTest)
        {
            GameStateID state = G.GameState;
            // Covers other states, such as those between two scenes. The yield before continue is
            // essential: without it the loop would spin inside a single frame and the state could
            // never change.
            if (state is not (GameStateID.WorldMap or GameStateID.InLevel) || G.Instance == null)
            {
                yield return null;
                continue;
            }
            yield return Wait.Seconds(1);
            // Stopped, or the scene changed meanwhile: look again.
            if (stopTest || G.Instance is not { } game || G.GameState != state)
            {
                // Needs no yield of its own, since the wait above has already given up at least
                // one frame in this turn.
                continue;
            }
            if (state == GameStateID.WorldMap)
            {
                game.Request_LoadHome(false);
            }
            else
            {
                game.Request_LoadWorldMap();
            }
            // Gives the request a frame to take effect. If the state is still the same on the next
            // turn, another full second passes before the scene is asked for again.
            yield return null;
        }
        // Reached only through a stop; without the reset the next round trip would end before its
        // first request.
        stopTest = false;
    }

    [DebugOption("测试", "清空选中的本地化语言")]
    public void TestClearI2Language()
    {
        if (ServiceLocator.Instance.HasService<IPersistencyService>())
        {
            // Removes the stored choice only; this method does not change the language in use.
            QoServices.GetDB().Remove(LocalizationPackage.k_languagePersistencyKey);
        }
    }

    /// <summary>
    /// Without a host or an application module the toast shows the label with nothing after it.
    /// </summary>
    [DebugOption("测试", "获取当前系统语言")]
    public void TestGetDeviceLanguage() =>
        Toast(k_deviceLanguage + (Host?.GetModule<Application>()?.Device.SystemLanguage ?? ""));

    [DebugOption("测试", "检测本地化更新")]
    public void TestI2update() => Utils.CheckWexaupdate();

    [DebugOption("测试", "显示网页公告")]
    public void ShowNoticeURL() => NoticeHelper.Instance?.ShowNotice();

    [DebugOption("测试", "跳转应用商店")]
    public void GotoShop() => Component_WUI_ModalRateApp.openAPPinMarket(QoUtils.k_packageIdentifier, true);

    [DebugOption("测试", "清除显示礼包购买信息")]
    public void ClearServerTimedBundleSavedata() => ServerTimedBundleMgr.GetInstance().RemoveAllSavedData();

    /// <summary>
    /// Calls the manager's purchase handler directly with a fixed store id, so Billing takes no
    /// part in it.
    /// </summary>
    [DebugOption("测试", "发放限时礼包1")]
    public void TestSendGift() => ServerTimedBundleMgr.GetInstance().OnPurchase(k_testGiftStoreId);

    /// <summary>
    /// Posts and schedules nothing. It asks the platform's push service whether it has permission
    /// and logs one of two lines.
    /// </summary>
    [DebugOption("测试", "10s后执行本地通知")]
    public void ShowLocalPush()
    {
        IPushNotification push = PushNotificationService.GetPlatformService();
        EngineLog.Log(push.HasPermission() ? "Authorization granted" : "User declined: " + "this platform posts no notifications");
    }

    /// <summary>Not shown; does nothing.</summary>
    public void ShowLocalNotification()
    {
    }

    [DebugOption("测试", "原生对话框")]
    public void ShowDialog() => NativeMgr.ShowTwoButtonDialog("测试", "测试信息", "确定", "取消", answer =>
        EngineLog.Log(NativeMgr.IsConfirmed(answer) ? "Yes button pressed" : "No button pressed"));

    /// <summary>
    /// Makes a temporary sprite sheet for each atlas config and logs the sprites that the current
    /// atlas does not contain. The start and end lines also use the error level, so their presence
    /// is no sign of a failure.
    /// </summary>
    [DebugOption("测试", "验证图集未显示的BUG")]
    public void CheckAtlasBug()
    {
        InitConsole();
        EngineLog.Error("开始检查");
        AtlasSpriteSheets.RegisterTemplates();
        // Fetched once for the whole run. If it is null, every renderer on every sheet is
        // reported.
        SpriteAtlas? atlas = AtlasSpriteSheets.CurrentAtlas();
        var renderers = new List<SpriteRenderer>();
        // ToArray fixes the list before the loop, so a config added or removed while sheets are
        // being made cannot break the enumeration.
        foreach (AtlasConfig config in AtlasConfig.GetAllAtlasConfig().ToArray())
        {
            string name = config.name;
            if (string.IsNullOrEmpty(name))
            {
                EngineLog.Error("配置文件的 atlasName 为空");
                continue;
            }
            string resource = name + k_atlasSpritesSuffix;
            if (!PrefabDB.HasResource(resource) || PrefabDB.GetPrefab(resource) is not { } prefab)
            {
                EngineLog.Error(resource + " 为空 没有该预制体");
                continue;
            }
            SceneObject sheet = prefab.Instantiate();
            try
            {
                renderers.Clear();
                sheet.GetComponentsInChildren(renderers, includeInactive: true);
                foreach (SpriteRenderer renderer in renderers)
                {
                    if (atlas == null || !atlas.Contains(renderer.Sprite ?? ""))
                    {
                        EngineLog.Error(resource + "中的 " + renderer.Sprite + " 的纹理为空. 需要检查");
                    }
                }
            }
            finally
            {
                // In a finally block so that the sheet leaves the scene even if the check throws;
                // otherwise each failed run would leave a copy behind.
                sheet.Destroy();
            }
        }
        EngineLog.Error("检查结束,若错误过多,请等待图片都加载完成之后.再次尝试检测");
    }
}

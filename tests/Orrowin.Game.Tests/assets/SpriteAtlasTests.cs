/*
 * Checks which sprite atlas a requester receives as resolution bundles load and the level changes.
 * The constructor writes one small atlas pack per level plus the atlas table, and StartAtlases
 * then brings up bundles, resolution service and resolver in that order. Request registers a
 * callback that appends each delivered atlas name to m_delivered. The tests load bundles or switch
 * levels, let time pass with Seconds, and compare that list, so both the names and their order
 * count.
 */
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.platform;

namespace Orrowin.Game.Tests.assets;

public sealed class SpriteAtlasTests : AssetTestBase
{
    private DefaultResolutionService m_resolution = null!;
    private readonly List<string> m_delivered = new();

    public SpriteAtlasTests()
    {
        foreach ((string pack, string level) in new[] { (Low, "low"), (Mid, "mid"), (High, "high") })
        {
            File.WriteAllText(Path.Combine(m_root, pack, "index.json"),
                "{\"level\":\"" + level + "\",\"scale\":1,\"pages\":[{\"atlas\":\"objects\",\"file\":\"objects_0.png\",\"width\":64,\"height\":64}]," +
                "\"sprites\":{\"coin\":{\"page\":0,\"x\":0,\"y\":0,\"w\":32,\"h\":32,\"pivotX\":0.5,\"pivotY\":0.5,\"unitW\":64,\"unitH\":64}}}");
        }
        // The three packs hold the same coin, so only the level and the atlas name tell them
        // apart. "objects" maps each level to its bundle, while "bare" has no levels and must
        // answer with its own name.
        File.WriteAllText(Path.Combine(m_root, Cfg, "AtlasConfig.json"),
            "{\"objects\":{\"SpriteAtlasName\":\"objects\",\"MainCnt\":1,\"Levels\":{" +
            "\"low\":{\"AssetBundleName\":\"main_atlas_low\",\"SpriteAtlasName\":\"objects_low\"}," +
            "\"mid\":{\"AssetBundleName\":\"main_atlas_mid\",\"SpriteAtlasName\":\"objects_mid\"}," +
            "\"high\":{\"AssetBundleName\":\"main_atlas\",\"SpriteAtlasName\":\"objects_high\"}},\"InGame\":[\"mid\"]}," +
            "\"bare\":{\"SpriteAtlasName\":\"bare\"}}");
    }

    /// <summary>
    /// With readConfig false the table's bundle stays unloaded, so a request meets an unconfigured
    /// atlas. Stored preferences must be set before this call, because the resolution is determined
    /// in it.
    /// </summary>
    private void StartAtlases(bool readConfig = true)
    {
        StartBundles();
        m_resolution = new DefaultResolutionService(m_db, m_bundles) { RoutineStarter = r => m_host.Routines.Start(r) };
        ServiceLocator.Instance.BootService(typeof(IResolutionService), m_resolution);
        m_resolution.DeterminedResolution();
        if (readConfig)
        {
            m_bundles.LoadBundle(Cfg);
            Seconds(0.2);
        }
        new SceneObject(m_host, "resolver").AddComponent<SpriteAtlasResolver>();
        Frame();
    }

    private void Request() => SpriteAtlasResolver.Loader!.AtlasRegister("objects", a => m_delivered.Add(a.Name));

    [Fact]
    public void The_default_level_is_delivered_first_and_the_current_one_replaces_it()
    {
        MakeDelivery(notDownloaded: []);
        // The stored 3 gives level "high", while "mid" stays the default, so the two levels differ
        // and both deliveries can be told apart.
        m_db.SetInt(DefaultResolutionService.RESOLUTION_SETTING_KEY, 3);
        StartAtlases();
        Assert.Equal("high", SpriteAtlasResolver.Loader!.Level);
        Request();
        m_bundles.LoadBundle(Mid);
        Seconds(0.2);
        m_bundles.LoadBundle(High);
        Seconds(0.2);
        Assert.Equal(["objects_mid", "objects_high"], m_delivered);
        Assert.Equal("objects_high", AtlasConfig.GetOrCreateConfig("objects").ShownAtlasName);
        Assert.Contains("当前显示的Atlas:[objects_high]", AtlasConfig.PrintInfo());
    }

    [Fact]
    public void When_the_current_level_arrives_first_the_default_is_not_delivered()
    {
        MakeDelivery(notDownloaded: []);
        m_db.SetInt(DefaultResolutionService.RESOLUTION_SETTING_KEY, 3);
        StartAtlases();
        Request();
        m_bundles.LoadBundle(High);
        Seconds(0.2);
        // The default arrives 0.2 seconds after the current level here, and must add nothing to
        // the list.
        m_bundles.LoadBundle(Mid);
        Seconds(0.2);
        Assert.Equal(["objects_high"], m_delivered);
    }

    [Fact]
    public void A_request_before_the_configuration_delivers_nothing_until_the_next_level_change()
    {
        StartAtlases(readConfig: false);
        Request();
        Assert.Contains("当前AtlasConfig_objects为空", EngineLines(EngineLogLevel.Error));
        m_bundles.LoadBundle(Cfg);
        m_bundles.LoadBundle(Mid);
        Seconds(0.3);
        Assert.Empty(m_delivered);
        // Mid is already loaded, yet nothing was delivered. SetConfig itself triggers the
        // delivery: no frame runs between it and the assertion.
        AtlasConfig.GetOrCreateConfig("objects").SetConfig(new AssetBundleCfg
        {
            SpriteAtlasName = "objects",
            Levels = { ["mid"] = new AssetBundleInfo { AssetBundleName = Mid, SpriteAtlasName = "objects_mid" } },
        });
        Assert.Equal(["objects_mid"], m_delivered);
    }

    [Fact]
    public void An_older_answer_is_dropped_and_an_unknown_level_falls_back_to_the_default()
    {
        MakeDelivery(notDownloaded: [Low]);
        StartAtlases();
        m_bundles.LoadBundle(Mid);
        Seconds(0.2);
        Request();
        // Drops the delivery made by Request, so the list holds only the answers to the level
        // changes below.
        m_delivered.Clear();
        m_bundles.LoadBundle(Low);
        SpriteAtlasResolver.SetLevel("low");
        m_bundles.LoadBundle(High);
        // Low still has to be downloaded when high is asked for, so its answer comes late.
        SpriteAtlasResolver.SetLevel("high");
        Seconds(3);
        // Proves that low did arrive within the three seconds; objects_low is missing because its
        // answer was dropped, not because the bundle failed.
        Assert.True(m_bundles.IsBundleLoaded(Low));
        Assert.Equal(["objects_high"], m_delivered);
        // "ultra" has no entry in the table, so the loaded mid atlas is delivered once more.
        SpriteAtlasResolver.SetLevel("ultra");
        Assert.Equal(["objects_high", "objects_mid"], m_delivered);
    }

    [Fact]
    public void A_second_callback_is_reported_and_deliveries_keep_the_first()
    {
        StartAtlases();
        m_bundles.LoadBundle(Mid);
        Seconds(0.2);
        Request();
        var second = new List<string>();
        SpriteAtlasResolver.Loader!.AtlasRegister("objects", a => second.Add(a.Name));
        Assert.Contains("objects有多个回调函数", EngineLines(EngineLogLevel.Error));
        Assert.Empty(second);
        Assert.NotEmpty(m_delivered);
        AtlasConfig bare = AtlasConfig.GetOrCreateConfig("bare");
        Assert.True(bare.IsConfigured);
        Assert.Equal("bare", bare.GetSpriteAtlasName());
    }

    [Fact]
    public void The_late_binding_request_binds_the_delivered_atlas_and_its_sprites()
    {
        StartAtlases();
        m_bundles.LoadBundle(Mid);
        Seconds(0.2);
        BundleAtlas? bound = SpriteAtlasManager.Request("objects");
        Assert.Same(bound, SpriteAtlasManager.Bound("objects"));
        Assert.NotNull(bound);
        Assert.True(bound!.TryGetSprite("coin", out var coin));
        // 32 is the coin's packed width from index.json, not its unitW of 64.
        Assert.Equal(32, coin.Pixels.Width);
        Assert.Equal("mid", bound.Level);
    }
}

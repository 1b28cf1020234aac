using Orrowin.data;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.services.ads;
using Orrowin.services.analytics;
using Orrowin.shell;

namespace Orrowin.Game.Tests.assets;

public sealed class StartUpTests : AssetTestBase
{
    private readonly List<string> m_progress = new();
    private readonly List<(string, int)> m_loadEvents = new();

    public StartUpTests()
    {
        QoApp.ResetStaticFields();
        QoServices.ResetStaticFields();
        QoAnalyticsHelper.Reset();
        ToastMgr.ResetStatics();
        QoAnalyticsHelper.LoadEventSent += (t, s) => m_loadEvents.Add((t, s));
        QoServices.AssetDelivery = () => m_delivery;
        QoServices.SettingsFolders = () => [];
        ServiceLocator.LoadProgress += m_progress.Add;
    }

    public override void Dispose()
    {
        QoApp.ResetStaticFields();
        QoServices.ResetStaticFields();
        QoAnalyticsHelper.Reset();
        ToastMgr.ResetStatics();
        WexaTermUpdate.Reset();
        base.Dispose();
    }

    [Fact]
    public void Services_boot_in_order_one_a_frame_then_the_start_up_packs_load()
    {
        bool ready = false;
        QoServices.StartUpServices(() => ready = true);
        Assert.True(FramesUntil(() => ready, 20));
        Assert.Equal(Enumerable.Range(1, 12).Select(i => i + "/14"), m_progress);
        Assert.True(QoServices.isReady);
        Assert.Equal([("core_services_init", 1), ("additional_services_init", 2)], m_loadEvents);
        Assert.IsType<IronSourceAds>(QoServices.GetAds());
        Assert.True(QoServices.GetBundleMgr().IsBundleLoaded(Cfg));
        Assert.True(QoServices.GetBundleMgr().IsBundleLoaded(Mid));
        Assert.Equal(ResolutionEnum.Middle, QoServices.GetResolutionService().QueryCurrentResolution());
        Assert.NotNull(QoServices.GetTimerService());
        Assert.Equal(1, ((Orrowin.economy.BundleService)QoServices.GetBundleService()).RefreshCount);
    }

    [Theory]
    [InlineData(2100, true, typeof(EngineAds))]
    [InlineData(2100, false, typeof(IronSourceAds))]
    [InlineData(2101, true, typeof(IronSourceAds))]
    public void The_engine_ads_serve_low_memory_devices_that_asked_for_them(int memory, bool flag, Type expected)
    {
        m_db.SetBool(QoServices.LowMemoryUseEngine, flag);
        QoServices.TotalMemoryMB = () => memory;
        bool ready = false;
        QoServices.Init(() => ready = true);
        Assert.True(FramesUntil(() => ready, 20));
        Assert.IsType(expected, QoServices.GetAds());
    }

    [Fact]
    public void A_failed_start_up_pack_is_reported_and_start_up_goes_on()
    {
        Directory.Delete(Path.Combine(m_root, Mid), true);
        bool ready = false;
        QoServices.StartUpServices(() => ready = true);
        Assert.True(FramesUntil(() => ready, 20));
        Assert.Equal(BundleLoadState.Failed, QoServices.GetBundleMgr().QueryBundleLoadStatus(Mid));
    }

    [Fact]
    public void Start_up_hands_the_file_secrets_to_the_settings_contexts()
    {
        string dir = Path.Combine(m_root, "settings");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, EditionSettings.k_fileName), "{\"ORROWIN_SHARED_SECRET\":\"s3\"}");
        QoServices.SettingsFolders = () => [dir];
        ContextInitializer.Secrets = new DeploymentSecrets();
        bool ready = false;
        QoServices.Init(() => ready = true);
        Assert.True(FramesUntil(() => ready, 20));
        Assert.Equal("s3", Context.GetInstance().GetData("ctx/common", "shared_s"));
        ContextInitializer.Secrets = new DeploymentSecrets();
    }

    [Fact]
    public void Secrets_come_from_the_untracked_file_and_the_environment_and_are_never_logged()
    {
        string dir = Path.Combine(m_root, "cfg");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, EditionSettings.k_fileName), "{\"ORROWIN_SHARED_SECRET\":\"file-secret\",\"ORROWIN_GDPR_HASH_SECRET\":\"hash-from-file\"}");
        var env = new Dictionary<string, string> { ["ORROWIN_GDPR_HASH_SECRET"] = "hash-from-env" };
        EditionSettings settings = EditionSettings.Load([Path.Combine(m_root, "none"), dir], n => env.GetValueOrDefault(n));
        DeploymentSecrets secrets = settings.ToSecrets();
        Assert.Equal("file-secret", secrets.SharedSecret);
        Assert.Equal("hash-from-env", secrets.GdprHashSecret);
        Assert.Equal("", secrets.AdjustAppToken);
        Assert.DoesNotContain(m_engineLog, l => l.Text.Contains("file-secret") || l.Text.Contains("hash-from"));
        Assert.Equal("", EditionSettings.Load([], _ => null)[EditionSettings.SharedSecret]);
    }
}

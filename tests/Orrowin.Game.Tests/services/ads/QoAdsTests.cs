using System.Globalization;
using Orrowin.data;
using Orrowin.debug;
using Orrowin.Engine.Ui;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.Driver;
using Orrowin.Game.Tests.shell;
using Orrowin.save.storage;
using Orrowin.services.ads;
using Orrowin.shell;

namespace Orrowin.Game.Tests.services.ads;

/// <summary>
/// The ad facade in the running game with a service driven by hand: shows numbered from 1, each paying its own
/// callback once, the close check on real time, the services asked before a show, and child mode.
/// </summary>
public sealed class QoAdsTests : RealContentGameTestBase
{
    private readonly ScriptedAds m_ads = new();
    private readonly List<(string Tag, object? Data)> m_paid = new();

    private GameDriver StartWithScriptedAds(string? level = null)
    {
        GameDriver game = Boot(new GameDriverOptions { EnterLevelFromWorldMap = level, SkipInitialEvent = true });
        if (level == null)
        {
            game.UntilWorldMap();
        }
        else
        {
            game.UntilInLevel();
        }
        UseScriptedAds(game);
        return game;
    }

    private void UseScriptedAds(GameDriver game) => game.Do(() =>
    {
        // The network lines reach the engine log too.
        GameDebugHelper.isDebugMode = true;
        QoAds.ReplaceService(m_ads);
    });

    private void Show(GameDriver game, string tag, object? data = null) => game.Do(() => QoAds.ShowRewardedVideo(tag, data, (t, d) => m_paid.Add((t, d))));

    private static bool Logged(GameDriver game, string line) => game.Log.Any(l => l.Text.Contains(line, StringComparison.Ordinal));

    private static bool Toasted(GameDriver game, string term) =>
        game.Read(() => game.Host.FindAll<UiLabel>().Any(l => l.SceneObject.ActiveInHierarchy && l.Text == ScriptLocalization.Get(term)));

    private static bool NoRewardDialogShown(GameDriver game) => game.Read(() =>
        PopupManager.CurrentDefinition is ModalGeneric1ButtonDefinition d && d.HeaderText == ScriptLocalization.Get(QoAds.k_noRewardHeaderTerm)
            && d.BodyText == ScriptLocalization.Get(QoAds.k_noRewardBodyTerm));

    [Fact]
    public void Shows_are_numbered_from_one_and_each_reward_pays_the_show_it_names_once()
    {
        GameDriver game = StartWithScriptedAds();
        object first = new(), second = new();
        Show(game, "first", first);
        Show(game, "second", second);
        Assert.Equal([1, 2], m_ads.Shows);
        Assert.Equal(["first", "second"], game.Read(() => QoAds.ShownTags));

        // The first show's reward pays the first callback, whatever came after it; a second reward for it pays nothing.
        game.Do(() => m_ads.Reward(1));
        Assert.Equal([("first", first)], m_paid);
        Assert.True(Toasted(game, QoAds.k_rewardToastTerm));
        game.Do(() => m_ads.Reward(1));
        Assert.Single(m_paid);

        // A number no show had (a test service's 0) pays the latest show still waiting, and says so.
        game.Do(() => m_ads.Reward(0));
        Assert.Equal([("first", first), ("second", second)], m_paid);
        Assert.True(Logged(game, string.Format(CultureInfo.InvariantCulture, QoAds.k_noStatusLine, "second", 0)));
        game.Do(() => m_ads.Reward(0));
        game.Do(() => m_ads.Reward(2));
        Assert.Equal(2, m_paid.Count);
        Assert.Empty(game.Read(() => QoAds.PendingShows.ToList()));
    }

    [Fact]
    public void A_close_without_reward_is_told_after_five_real_seconds_and_a_late_reward_is_still_paid_once()
    {
        GameDriver game = StartWithScriptedAds();
        Show(game, "late");
        game.Do(() => m_ads.Close(1));
        game.Seconds(4.5);
        Assert.False(NoRewardDialogShown(game));
        game.Seconds(1);
        game.Until(() => NoRewardDialogShown(game), "the no-reward dialog");
        Assert.True(Logged(game, string.Format(CultureInfo.InvariantCulture, QoAds.k_noRewardLine, 1)));
        Assert.False(game.Read(() => QoAds.RewardAdsStatusMap.ContainsKey(1)));

        // Its callback still waits: the reward coming long after pays it, with the line of a number without status.
        game.Do(() => m_ads.Reward(1));
        Assert.Equal([("late", (object?)null)], m_paid);
        Assert.True(Logged(game, string.Format(CultureInfo.InvariantCulture, QoAds.k_noStatusLine, "late", 1)));

        // A reward 2 s after the close: paid at once, the check only logs it.
        game.Do(() => PopupManager.RemoveCurrentOrFromQueue(PopupManager.CurrentDefinition!));
        game.Until(() => !NoRewardDialogShown(game), "the no-reward dialog closed");
        Show(game, "soon");
        game.Do(() => m_ads.Close(2));
        game.Seconds(2);
        game.Do(() => m_ads.Reward(2));
        Assert.Equal(2, m_paid.Count);
        game.Seconds(3.5);
        Assert.True(Logged(game, string.Format(CultureInfo.InvariantCulture, QoAds.k_lateRewardLine, 2)));
        Assert.False(NoRewardDialogShown(game));

        // Paid before the close: settled at the close, no check follows.
        m_ads.PayAtOnce = true;
        Show(game, "watched");
        Assert.Equal(3, m_paid.Count);
        Assert.Empty(game.Read(() => QoAds.RewardAdsStatusMap));
    }

    [Theory]
    [InlineData("UnlockPlusDragonPowerMap", QoAds.k_mapOpeningToastTerm)]
    [InlineData("ElfWorkerOrder", QoAds.k_elfOrderToastTerm)]
    [InlineData("chalice", QoAds.k_rewardToastTerm)]
    public void The_reward_toast_is_the_tag_s_own(string tag, string term)
    {
        GameDriver game = StartWithScriptedAds();
        m_ads.PayAtOnce = true;
        Show(game, tag);
        Assert.True(Toasted(game, term));
    }

    [Fact]
    public void The_services_are_asked_before_a_show_and_child_mode_refuses_one()
    {
        GameDriver game = StartWithScriptedAds();

        // Nothing can show: the player is told, no show is numbered, no callback.
        m_ads.Available = false;
        Assert.False(game.Read(() => QoAds.CanShowRewardedVideo));
        Show(game, "none");
        Assert.True(Toasted(game, QoAds.k_notReadyTerm));
        Assert.Empty(m_ads.Shows);

        // An outside provider that can show takes it; its reward pays though its close is never heard.
        var outside = new ScriptedAds();
        game.Do(() => QoAds.UseExternalProviders(outside));
        Assert.Equal((1, 1), (outside.Awakened, outside.Started));
        Assert.True(game.Read(() => QoAds.CanShowRewardedVideo));
        Show(game, "outside");
        Assert.Equal([1], outside.Shows);
        Assert.Equal((0, 0), outside.ListenerCount(AdEvent.REWARDED_DISMISSED));
        game.Do(() => outside.Reward(1));
        Assert.Equal("outside", Assert.Single(m_paid).Tag);

        // Playing anywhere holds the game's late input step.
        outside.Playing = true;
        Assert.True(game.Read(() => QoAds.IsPlayingRewardVideo() && Orrowin.shell.Game.IsDebugPanelOrRewardedVideoShowing()));
        outside.Playing = false;
        Assert.False(game.Read(() => QoAds.IsPlayingRewardVideo()));

        // A load is asked for only when none is loaded or loading.
        m_ads.Loaded = true;
        game.Do(QoAds.PrepareRewardedVideo);
        m_ads.Loaded = false;
        m_ads.Loading = true;
        game.Do(QoAds.PrepareRewardedVideo);
        m_ads.Loading = false;
        game.Do(QoAds.PrepareRewardedVideo);
        Assert.Equal(1, m_ads.Prepares);

        // The interstitial placements reach the main service.
        game.Do(() => Enumerable.Range(1, 7).ToList().ForEach(QoAds.ShowInsertAds));
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], m_ads.InsertAds);

        // Child mode, decided at the start: after a start with it on, nothing offered, nothing loaded, and a show
        // asked for anyway is refused.
        game.Do(() => PlayerPrefs.Store.SetInt("child_mode_on", 1));
        game.Restart();
        game.UntilWorldMap();
        UseScriptedAds(game);
        m_ads.Available = true;
        int prepares = m_ads.Prepares;
        Assert.False(game.Read(() => QoAds.CanShowRewardedVideo));
        game.Do(QoAds.PrepareRewardedVideo);
        Show(game, "child");
        Assert.Equal(prepares, m_ads.Prepares);
        Assert.Empty(m_ads.Shows);
        Assert.Single(m_paid);
    }

    [Theory]
    [InlineData("", 1000, true, typeof(LocalVideoAds))]
    [InlineData("", 4000, false, typeof(LocalVideoAds))]
    [InlineData("http://127.0.0.1:5080/ads/", 2100, true, typeof(EngineAds))]
    [InlineData("http://127.0.0.1:5080/ads/", 2101, true, typeof(IronSourceAds))]
    [InlineData("http://127.0.0.1:5080/ads/", 2000, false, typeof(IronSourceAds))]
    public void The_main_service_is_the_local_video_without_an_ad_server(string adServer, int memoryMB, bool lowMemoryUseEngine, Type expected) =>
        Assert.IsType(expected, QoServices.NewMainAdService(adServer, memoryMB, lowMemoryUseEngine));

    [Fact]
    public void A_default_run_starts_the_facade_on_the_local_video()
    {
        GameDriver game = Boot(new GameDriverOptions { SkipInitialEvent = true });
        game.UntilWorldMap();
        Assert.True(game.Read(() => QoAds.Initialized));
        Assert.IsType<LocalVideoAds>(game.Read(() => ServiceLocator.Instance.GetService<IAdvertising>()));
    }
}

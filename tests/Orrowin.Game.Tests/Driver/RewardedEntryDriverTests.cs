using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.economy.wallet;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.levels.worldmap;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.services.ads;
using Orrowin.services.ads.video;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The rewarded videos a player starts themselves: the camp's video chests (button, offer, video, loot where the
/// chest stands, the last video of the big one taking it away, the daily refill) and the energy video on the map
/// and in the level scene; an early close pays nothing, a watched video pays once, and a stop right after the
/// reward pays it at the next start, once.
/// </summary>
public sealed class RewardedEntryDriverTests
{
    private const string k_daily = "VideoChest_1";
    private const string k_big = "VideoChest_2";

    /// <summary>The log lines with the text, from the line at <paramref name="from"/> on (the log runs on across restarts).</summary>
    private static int Count(GameDriver game, string text, int from = 0) =>
        game.Read(() => game.Log.Skip(from).Count(l => l.Text.Contains(text, StringComparison.Ordinal)));

    private static int Mark(GameDriver game) => game.Read(() => game.Log.Count);

    private static WatchVideoAds Ads(GameDriver game, DrawnObject chest) => game.Read(() => chest.SceneObject.GetComponent<WatchVideoAds>()!);

    private static void InCamp(GameDriver game)
    {
        CampPlacement.InCamp(game);
    }

    /// <summary>A tap on the chest, then on its video button, as the player's finger does.</summary>
    private static void TapChestAndButton(GameDriver game, DrawnObject chest)
    {
        game.Tap(game.ScreenOf(chest));
        game.Frames(3);
        WatchVideoAds ads = Ads(game, chest);
        Assert.True(game.Read(() => ads.ButtonShowing), "the video button over " + chest.PrefabName);
        System.Numerics.Vector2 at = game.Read(() => game.Camera.WorldToScreen(ads.Button!.SceneObject.Transform.Position));
        game.Tap(at);
        game.Frames(3);
    }

    private static void UntilOffer(GameDriver game)
    {
        game.Until(() => game.Read(static () => PopupManager.CurrentDefinition?.PrefabName) == PrefabDB.kPrefabName_Modal_AdsWin
            && game.Read(static () => PopupManager.GetCurrentTransition()) is { State: UIStateTransitionID.FullyVisible }, "the video offer", 180);
        game.Frames(2);
    }

    [Fact]
    public void A_camp_video_chest_offers_its_video_pays_its_loot_where_it_stands_and_the_big_one_goes_with_its_last_video()
    {
        using GameDriver game = GameDriver.Start();
        InCamp(game);
        DrawnObject big = game.CampObject(k_big);
        WatchVideoAds ads = Ads(game, big);
        Assert.Equal(2, game.Read(() => ads.adsLeftCount));

        // The offer: stacked, with its title and the loot group's text; the video plays on the panel.
        TapChestAndButton(game, big);
        UntilOffer(game);
        var offer = game.Read(static () => (ModalGeneric2ButtonDefinition)PopupManager.CurrentDefinition!);
        Assert.Equal(("Watch a video", game.Read(() => ScriptLocalization.Get(LootAdsDefinition.Definitions["Ads_VideoChest_Big"].key))), (offer.HeaderText, offer.BodyText));
        Assert.False(game.Read(() => ads.ButtonShowing));
        game.Click("BlueButton");
        game.Until(() => game.VideoPanelShown != null, "the video panel", GameDriver.k_videoUpFrames);
        Assert.Contains(game.Log, l => l.Text == "当前的 广告次数2");

        // Closed early: nothing is paid, the chest keeps its videos.
        game.CloseVideoEarly();
        game.Frames(30);
        Assert.Equal(2, game.Read(() => ads.adsLeftCount));
        Assert.Equal(0, Count(game, "获得物品->"));
        game.DismissNoRewardNotice();

        // Watched: its loot swoops out beside it, one video less, and the camp is saved with it at once.
        TapChestAndButton(game, big);
        UntilOffer(game);
        game.Click("BlueButton");
        game.WatchVideo();
        game.Frames(60);
        Assert.Equal(1, game.Read(() => ads.adsLeftCount));
        Assert.Equal(1, Count(game, "获得物品->Magic_Coin_2_Root"));
        Assert.Equal(1, Count(game, "获得物品->Stone_1_Root"));
        game.KillAndRestart();
        InCamp(game);
        big = game.CampObject(k_big);
        ads = Ads(game, big);
        Assert.Equal(1, game.Read(() => ads.adsLeftCount));

        // The last video: the chest dies as tapped, its loot still comes out where it stood.
        System.Numerics.Vector2 stood = game.Read(() => big.Position2D);
        var created = new List<(string Prefab, System.Numerics.Vector2 At)>();
        game.Do(() => DrawnObject.OnObjectSpawn += o => created.Add((o.PrefabName, o.Position2D)));
        TapChestAndButton(game, big);
        UntilOffer(game);
        game.Click("BlueButton");
        game.WatchVideo();
        Assert.True(game.Read(() => big.IsDying || big.IsDestroyed));
        Assert.Contains(created, c => c.Prefab == "Magic_Coin_2_Root" && System.Numerics.Vector2.Distance(c.At, stood) < 0.01f);
        game.Frames(120);
        Assert.DoesNotContain(game.Read(() => DrawnObject.GuidMap.Values.ToList()), o => o.PrefabName == k_big && !o.IsDestroyed && !o.IsDying);
    }

    [Fact]
    public void The_daily_chest_at_no_videos_offers_none_until_the_next_day_and_a_stop_after_its_reward_pays_it_once_at_the_next_start()
    {
        // The local day follows the device's clock, which runs on while the game is closed.
        using GameDriver game = GameDriver.Start(new GameDriverOptions { AfterHooks = static _ => Orrowin.foundation.framework.Utils.LocalNow = static () => Orrowin.foundation.time.QoDate.UtcNow.ToLocalTime() });
        InCamp(game);
        DrawnObject chest = game.CampObject(k_daily);
        WatchVideoAds ads = Ads(game, chest);
        Assert.Equal(1, game.Read(() => ads.adsLeftCount));

        // Stopped hard right after the reward was committed, before its loot was saved.
        TapChestAndButton(game, chest);
        UntilOffer(game);
        game.Click("BlueButton");
        game.Until(() => game.VideoPanelShown is { } panel && panel.Finished, "the video's end", GameDriver.k_videoUpFrames + 20 * 60);
        game.StopAtNextFlush();
        game.Click(VideoPanel.k_closeName);
        game.Frames(5);
        int stopped = Mark(game);
        game.RestartFromStop();
        InCamp(game);
        chest = game.CampObject(k_daily);
        ads = Ads(game, chest);
        Assert.Equal(0, game.Read(() => ads.adsLeftCount));
        Assert.Equal(2, Count(game, "获得物品->Magic_Coin_1_Root", stopped));
        Assert.Empty(game.Read(static () => QoAds.Journal.Entries));

        // Paid and saved: nothing more at the next start; at 0 a tap offers no video.
        int paid = Mark(game);
        game.KillAndRestart();
        InCamp(game);
        Assert.Equal(0, Count(game, "获得物品->", paid));
        chest = game.CampObject(k_daily);
        game.Tap(game.ScreenOf(chest));
        game.Frames(3);
        Assert.False(game.Read(() => Ads(game, chest).ButtonShowing));

        // The next day the chest has its video again.
        game.Restart(closedSeconds: 24 * 3600);
        InCamp(game);
        chest = game.CampObject(k_daily);
        Assert.Equal(1, game.Read(() => Ads(game, chest).adsLeftCount));
        game.Tap(game.ScreenOf(chest));
        game.Frames(3);
        Assert.True(game.Read(() => Ads(game, chest).ButtonShowing));
    }

    [Fact]
    public void The_energy_video_pays_once_on_the_map_and_in_the_level_scene_and_a_stop_after_its_reward_pays_it_once_at_the_next_start()
    {
        // Energy spent down to 5 with the tester's console.
        using GameDriver game = GameDriver.StartDebug();
        game.UntilWorldMap();
        game.Frames(5);
        // Just after an energy unit came in, so that the energy clock brings none during the test.
        game.SetCurrencyWithDebugConsole(CurrencyID.Energy, 5);
        game.Clock.Advance(Math.Max(0, game.Read(static () => Currencies.SecondsUntilNextEnergy()) - 1));
        game.Until(() => game.Read(static () => Currencies.Energy) == 6, "the next energy unit", 180);
        WorldMap_UIEventHandler hud = game.Read(static () => WorldMapManager.Instance!.Hud!);
        game.Do(() => hud.UpdateUI());
        game.Frame();
        Assert.True(game.Read(() => hud.RewardedVideoButtonShowing));

        // Closed early: no energy, no count.
        game.Click("RewardedVideoButton");
        game.Click("WatchVideoConfirm");
        game.CloseVideoEarly();
        game.Frames(10);
        Assert.Equal(6, game.Read(static () => Currencies.Energy));
        game.DismissNoRewardNotice();
        Assert.Equal(0, game.Read(() => game.Game!.player.rvChaliceWatchCount));

        // Watched: one energy, its note, the count saved with the essentials.
        game.Click("RewardedVideoButton");
        game.Click("WatchVideoConfirm");
        game.WatchVideo();
        game.Frames(5);
        Assert.Equal(7, game.Read(static () => Currencies.Energy));
        Assert.True(game.Read(() => hud.gotChaliceRewardPopup!.ActiveSelf));
        Assert.Equal("You received 1 energy!", game.Read(() => hud.GotChaliceRewardLabel!.Text));
        Assert.Equal(1, game.Read(() => game.Game!.player.rvChaliceWatchCount));
        Assert.Equal(["确认", "确认", "成功"], game.Read(static () => SceneVideoReward.RewardedFunnelSteps.Where(s => s != "显示").ToList()));
        game.Click("GotChaliceClose");
        game.Frames(30);
        Assert.True(game.Read(() => hud.RewardedVideoButtonShowing));

        // Stopped hard right after the next reward was committed: the next start pays it once.
        game.Click("RewardedVideoButton");
        game.Click("WatchVideoConfirm");
        game.Until(() => game.VideoPanelShown is { } panel && panel.Finished, "the video's end", GameDriver.k_videoUpFrames + 20 * 60);
        game.StopAtNextFlush();
        game.Click(VideoPanel.k_closeName);
        game.Frames(5);
        Assert.Equal(8, game.Read(static () => Currencies.Energy));
        int stopped = Mark(game);
        game.RestartFromStop();
        game.UntilWorldMap();
        Assert.Equal(8, game.Read(static () => Currencies.Energy));
        Assert.Equal(1, game.Read(() => game.Game!.player.rvChaliceWatchCount));
        Assert.Empty(game.Read(static () => QoAds.Journal.Entries));
        Assert.Equal(1, Count(game, "[QoAds] energy video paid: 1 of 1", stopped));

        // After the flush nothing more is paid.
        int flushed = Mark(game);
        game.KillAndRestart();
        game.UntilWorldMap();
        Assert.Equal(8, game.Read(static () => Currencies.Energy));
        Assert.Equal(0, Count(game, "[QoAds] energy video paid", flushed));

        // The level scene's energy video is the same handler: offer, video, energy and its note.
        InCamp(game);
        SceneVideoReward video = game.Read(static () => InLevel_UIEventHandler.Current!.ChaliceVideo);
        game.Do(() => video.WatchRewardedVideoButtonClicked());
        game.Frames(2);
        game.Click("WatchVideoConfirm");
        game.WatchVideo();
        game.Frames(5);
        Assert.Equal(9, game.Read(static () => Currencies.Energy));
        Assert.True(game.Read(() => video.gotChaliceRewardPopup!.ActiveSelf));
        game.Click("GotChaliceClose");
        Assert.False(game.Read(() => video.gotChaliceRewardPopup!.ActiveSelf));
    }

    [Fact]
    public void A_press_without_videos_or_loot_says_so_an_empty_roll_still_counts_and_energy_at_its_cap_pays_only_what_fits()
    {
        // The energy one short of its cap set with the tester's console.
        using GameDriver game = GameDriver.StartDebug();
        InCamp(game);
        DrawnObject chest = game.CampObject(k_daily);
        WatchVideoAds ads = Ads(game, chest);

        // No video left: the refresh time in the console, no offer, the button hidden.
        game.Do(() => { ads.adsLeftCount = 0; ads.ShowButton(); });
        long refresh = game.Read(() => ads.adsRefreshTime);
        game.Do(() => ads.Button!.Press());
        game.Frames(5);
        Assert.Contains(game.Log, l => l.Text == "当前的 广告剩余 不足" + refresh.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Null(game.Read(static () => PopupManager.CurrentDefinition));
        Assert.False(game.Read(() => ads.ButtonShowing));

        // A loot group the sheets lack: the error, no offer.
        DrawnObject lost = CampPlacement.Place(game, k_daily);
        WatchVideoAds lostAds = Ads(game, lost);
        game.Do(() => lost.MatchDefinition!.AdsLootID = "Ads_NoSuchGroup");
        game.Do(() => { lostAds.ShowButton(); lostAds.Button!.Press(); });
        game.Frames(5);
        Assert.Contains(game.Log, l => l.Level == Orrowin.foundation.logging.EngineLogLevel.Error && l.Text == "找不到广告掉落组信息[Ads_NoSuchGroup]");
        Assert.Null(game.Read(static () => PopupManager.CurrentDefinition));
        game.Do(() => lost.MatchDefinition!.AdsLootID = "Ads_VideoChest_Daily");

        // A roll that gives nothing: the error, but the video was counted.
        game.Do(static () => LootAdsDefinition.Definitions["Ads_VideoChest_Daily"].GroupProb = 0);
        TapChestAndButton(game, lost);
        UntilOffer(game);
        game.Click("BlueButton");
        game.WatchVideo();
        game.Frames(5);
        Assert.Contains(game.Log, l => l.Level == Orrowin.foundation.logging.EngineLogLevel.Error && l.Text == "该掉落组没有掉落物品Ads_VideoChest_Daily");
        Assert.Equal(0, game.Read(() => lostAds.adsLeftCount));
        Assert.Equal(0, Count(game, "获得物品->"));

        // Three energy a video, one short of the cap: the one that fits is received and told.
        game.Do(static () => Orrowin.foundation.framework.QoServices.GetDB().SetInt(Orrowin.foundation.config.OWConsts.RV_CHALICE_REWARD, 3));
        int cap = game.Read(static () => Currencies.GetCap(CurrencyID.Energy));
        game.SetCurrencyWithDebugConsole(CurrencyID.Energy, cap - 1);
        SceneVideoReward video = game.Read(static () => InLevel_UIEventHandler.Current!.ChaliceVideo);
        game.Do(() => video.WatchRewardedVideoButtonClicked());
        game.Frames(2);
        game.Click("WatchVideoConfirm");
        game.WatchVideo();
        game.Frames(5);
        Assert.Equal(cap, game.Read(static () => Currencies.Energy));
        Assert.Equal("You received 1 energy!", game.Read(() => video.GotChaliceRewardLabel!.Text));
        Assert.Equal(1, Count(game, "[QoAds] energy video paid: 1 of 3"));
    }
}

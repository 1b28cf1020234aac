using Orrowin.data;
using Orrowin.DevServer;
using Orrowin.economy.offers;
using Orrowin.economy.store;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.liveops.events;
using Orrowin.objects;
using Orrowin.platform;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.ui;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The server's timed offers and the gift objects in the running camp, bought at the stand-in store: the camp's
/// offer icon counts down and its dialog opens once by itself; buying drops one large orb; a bought bundle never
/// returns after a restart. A gift object opens the same dialog with its time left, keeps its offer over a
/// restart, and once bought drops its extra loot, dies, and gives its contents in one orb.
/// </summary>
public sealed class ServerOfferDriverTests : IDisposable
{
    private const string k_address = StoreServerInProcess.k_address;
    private const string k_bundle = "[{\"Id\":\"SpringOffer1\",\"DiscountOff\":\"60%\",\"IapId\":\"timelimit_offer_2\",\"StartTime\":0,\"EndTime\":4102444800,"
        + "\"SpriteName\":\"Chest_Wood_4\",\"RewardItems\":[{\"PrefabName\":\"Chest_Wood_3\",\"Amount\":2,\"isInCamp\":true},{\"PrefabName\":\"Egg_Crimson\",\"isInCamp\":true}]}]";

    private readonly StoreServerInProcess m_server = new();

    public ServerOfferDriverTests() => m_server.Bundles.Override = k_bundle;

    public void Dispose() => m_server.Dispose();

    private StoreStandIn Store => m_server.Store;

    private TimedBundleStandIn Bundles => m_server.Bundles;

    private GameDriver StartInCamp() => GameDriver.Start(new GameDriverOptions
    {
        EnterLevelFromWorldMap = Globals.k_homeLevelID,
        Server = k_address,
        Http = m_server.Http,
    });

    private static void UntilReady(GameDriver game)
    {
        game.UntilWithThreads(() => game.State == GameStateID.InLevel && Orrowin.board.Board.Exists, "the camp", 60);
        game.UntilWithThreads(() => game.Read(() => Billing._status) == BillingStatus.Ready, "the store ready", 30);
    }

    private static void Approve(GameDriver game)
    {
        game.UntilWithThreads(() => game.Read(() => game.Host.FindFirst<StoreSheet>()) is { SceneObject.ActiveInHierarchy: true }, "the store sheet", 30);
        game.Frames(2);
        game.Click(StoreSheet.k_buttonPrefix + StoreSheet.k_approve);
    }

    private static List<Component_WUI_ServerTimedOffer> Icons(GameDriver game) => game.Read(() =>
        InLevel_UIEventHandler.Current!.ServerTimedOffers!.serverTimedOffers?.Where(o => !o.IsDestroyed && o.SceneObject.ActiveInHierarchy).ToList() ?? []);

    private static Component_WUI_ModalEventTimedOffer? OfferDialog(GameDriver game) => game.Read(() =>
        game.Host.FindAll<Component_WUI_ModalEventTimedOffer>().FirstOrDefault(d => d.SceneObject.ActiveInHierarchy));

    /// <summary>The reward orbs on the board with the names they hold.</summary>
    private static List<(DrawnObject Orb, List<string> Names)> RewardOrbs(GameDriver game) => game.Read(() => DrawnObject.GetAllDrawnObjects()
        .Where(o => !o.IsDestroyed && o.PrefabName == DrawnObject.LootOrbDefinition.PrefabName && o.HasCustomLoot)
        .Select(o => (o, o.CustomLootBundle.GetAllItems().Order(StringComparer.Ordinal).ToList()))
        .ToList());

    [Fact]
    public void A_server_offer_counts_down_in_the_camp_opens_itself_once_and_bought_drops_one_large_orb_and_never_returns()
    {
        using GameDriver game = StartInCamp();
        UntilReady(game);
        game.UntilWithThreads(() => Icons(game).Count == 1, "the offer's icon", 30);
        Component_WUI_ServerTimedOffer icon = Icons(game).Single();
        Assert.Equal("SpringOffer1", game.Read(() => icon.SceneObject.Name));
        game.Seconds(1.5);
        // The icon sits below the scroll lock, clear of it and of the settings button.
        Assert.Empty(game.Read(() => ScreenTextLayout.WidgetProblems(game.Host)));
        string shown = game.Read(() => icon.CountdownLabel!.Text);
        Assert.Equal(game.Read(() => QoEventDefinition.FormatTimeSpanWithUnits(icon.GetDefinition()!.GetEndTimeUnits())), shown);

        // The dialog opened by itself, once: the items, the discount, the store's price.
        game.UntilWithThreads(() => OfferDialog(game) != null, "the offer's dialog by itself", 30);
        game.Frames(30);
        Component_WUI_ModalEventTimedOffer dialog = OfferDialog(game)!;
        Assert.Equal(ScriptLocalization.Get("Script/Discount_Off").Replace("{0}", "60%", StringComparison.Ordinal), game.Read(() => dialog.DiscountLabel!.Text));
        string chest = game.Read(() => MatchObjectDefinition.Definitions["Chest_Wood_3"].Name);
        Assert.Contains(("Chest_Wood_3", chest, "+2"), game.Read(() => dialog.Items.Select(e => (e.IconName, e.ItemName!.Text, e.ItemAmount!.Text)).ToList()));
        Assert.Equal("$4.99", game.Read(() => dialog.m_blueButton!.Text));
        Assert.StartsWith(ScriptLocalization.Get(Component_WUI_ModalEventTimedOffer.k_timeLeftTerm).Replace("{0}", "", StringComparison.Ordinal),
            game.Read(() => dialog.TimeLeft!.Text));

        game.Click("BlueButton");
        Approve(game);
        game.UntilWithThreads(() => Store.Ledger.Count == 1 && Store.Ledger.Single().Confirmed, "the delivery and confirmation", 30);
        game.Frames(10);
        var orbs = RewardOrbs(game);
        (DrawnObject orb, List<string> names) = Assert.Single(orbs);
        Assert.True(game.Read(() => orb.CustomLootBundle.IsLevelReward));
        Assert.Equal(["Chest_Wood_3", "Chest_Wood_3", "Egg_Crimson"], names);
        Assert.Equal(ScriptLocalization.Get(ServerTimedBundleMgr.k_orbLabelTerm), game.Read(() => orb.LabelText));
        Assert.Equal(1.5f, game.Read(() => orb.RestingScale.X / DrawnObject.Create(DrawnObject.LootOrbDefinition)!.RestingScale.X), 3);
        game.Until(() => Icons(game).Count == 0, "the bought offer's icon gone");

        // The player is told what was bought and where it is; the okay takes the camera to the bubble.
        var told = game.Read(() => (ModalGeneric1ButtonDefinition)PopupManager.CurrentDefinition!);
        string egg = game.Read(() => MatchObjectDefinition.Definitions["Egg_Crimson"].Name);
        Assert.Equal(ScriptLocalization.Get(ProductDeliverManager.k_boughtGoodsHereBodyTerm).Replace("{0}", chest + " ×2, " + egg, StringComparison.Ordinal), told.BodyText);
        game.Click("BlueButton");
        game.Until(() => PopupManager.CurrentDefinition == null && CameraManager.Instance!.IsIdle(), "the camera at the bubble", 600);
        Assert.True(new System.Drawing.RectangleF(0f, 0f, 1280f, 720f).Contains(game.ScreenOf(orb).X, game.ScreenOf(orb).Y), "the bubble in view");

        // Listed again by the server after a restart: a bought bundle is not offered, and its dialog does not open.
        game.Restart();
        UntilReady(game);
        game.Seconds(3);
        Assert.True(Bundles.Requests >= 2);
        Assert.Empty(Icons(game));
        Assert.Null(OfferDialog(game));
        Assert.Equal(1, Store.Ledger.Single().Confirmations);
        // The camp played on once the dialog closed (its own bubbles may have come): the bought one is there once.
        Assert.Single(RewardOrbs(game), o => o.Names.SequenceEqual(["Chest_Wood_3", "Chest_Wood_3", "Egg_Crimson"]));
    }

    [Fact]
    public void A_gift_object_keeps_its_offer_over_a_restart_opens_it_with_its_time_left_and_bought_ends_with_its_loot_and_one_orb()
    {
        Bundles.Override = "[]";
        using GameDriver game = StartInCamp();
        UntilReady(game);
        DrawnObject gift = CampPlacement.Place(game, "GiftPack_1");
        game.Frames(2);
        long uid = game.Read(() => Component_GiftPack.Of(gift)!.GiftUid);
        Assert.Equal("ItemLimit_2022_B612Bag_1", game.Read(() => Component_GiftPack.Of(gift)!.giftItem!.GiftId));
        ulong guid = gift.GUID;
        game.Clock.Advance(60);
        game.Frames(2);

        game.Restart(60);
        UntilReady(game);
        game.Frames(5);
        gift = game.Read(() => DrawnObject.GuidMap[guid]);
        Assert.Equal(uid, game.Read(() => Component_GiftPack.Of(gift)!.GiftUid));

        // Tapped, it opens the timed offer with the time its life has left.
        int energy = game.Read(() => DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && o.PrefabName == "Energy_1"));
        game.Do(() => Orrowin.shell.camera.CameraManager.Instance!.CenterAt(gift.Position.X, gift.Position.Y));
        game.Frames(2);
        for (int i = 0; i < 3 && OfferDialog(game) == null; i++)
        {
            game.Tap(game.Camera.WorldToScreen(gift.Position));
            game.Frames(20);
        }
        Component_WUI_ModalEventTimedOffer dialog = OfferDialog(game) ?? throw new Xunit.Sdk.XunitException("the gift's offer did not open");
        Assert.True(game.Read(() => dialog.isGiftPack));
        double left = game.Read(() => dialog._offerDefinition!.GetEndTimeUnits().TotalSeconds);
        Assert.InRange(left, 470, 481);
        Assert.Equal("$2.99", game.Read(() => dialog.m_blueButton!.Text));

        game.Click("BlueButton");
        Approve(game);
        game.UntilWithThreads(() => Store.Ledger.Count == 1 && Store.Ledger.Single().Confirmed, "the gift's delivery", 30);
        game.Until(() => gift.IsDestroyed, "the gift object gone");
        Assert.Equal(DeathReasonID.LifeTimedOut, gift.DeathReason);
        game.Frames(10);
        Assert.Equal(energy + 1, game.Read(() => DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && o.PrefabName == "Energy_1")));
        Assert.Equal(["Chest_Wood_3", "Chest_Wood_3", "Egg_Crimson"], Assert.Single(RewardOrbs(game)).Names);
        Assert.True(game.Read(() => GiftPackMgr.GiftInfos[uid].hasPurchased));

        game.Restart();
        UntilReady(game);
        game.Frames(10);
        Assert.True(game.Read(() => GiftPackMgr.GiftInfos[uid].hasPurchased));
        Assert.Equal(0, game.Read(() => GiftPackMgr.GiftMetaInfos["ItemLimit_2022_B612Bag_1"].uid));
        Assert.Single(RewardOrbs(game));
    }

    [Fact]
    public void An_offer_with_an_object_this_version_does_not_know_stays_open_under_the_update_message_and_sells_nothing()
    {
        // The server lists no bundle with such an object; a gift object's contents come as they are.
        m_server.Bundles.Override = "[]";
        using GameDriver game = StartInCamp();
        UntilReady(game);
        bool confirmed = false;
        game.Do(() =>
        {
            var offer = new ServerTimedOfferDefinition(
                [new QoEventRewardItem { PrefabName = "Chest_Wood_3" }, new QoEventRewardItem { PrefabName = "Egg_FromANewerVersion" }],
                "timelimit_offer_2", "60%", 3600, null);
            offer.ConfirmCallback = () => confirmed = true;
            PopupManager.Show(offer, PopupAdditionMode.STACK);
        });
        game.UntilWithThreads(() => OfferDialog(game) != null, "the offer's dialog", 30);
        game.Frames(30);
        Component_WUI_ModalEventTimedOffer dialog = OfferDialog(game)!;
        // The unknown item shows as the unknown entry and marks the offer invalid.
        List<string?> icons = game.Read(() => dialog.Items.Select(e => e.IconName).ToList());
        Assert.Contains(Modal_FinalEventMissionReward_Item.k_unknownTemplate, icons);
        Assert.True(game.Read(() => dialog.invalid && dialog.Items.Any(e => e.isInvalid())));

        game.Click("BlueButton");
        game.Frames(30);
        Component_WUI_ModalDialog1ButtonPlain message = game.Read(() => PopupManager.GetCurrentTransition()?.SceneObject.GetComponent<Component_WUI_ModalDialog1ButtonPlain>())!;
        Assert.NotSame(dialog, message);
        Assert.Equal(ScriptLocalization.Get("Script/Dialog_Purchase_Error"), game.Read(() => message.m_headerLabel!.Text));

        // The message's Okay leads back to the offer as it was, nothing at the store.
        game.Tap(game.Read(() => message.m_blueButton!.ScreenRect.Center));
        game.Frames(40);
        Component_WUI_ModalEventTimedOffer? again = game.Read(() => PopupManager.GetCurrentTransition()?.SceneObject.GetComponent<Component_WUI_ModalEventTimedOffer>());
        Assert.NotNull(again);
        Assert.Equal(icons, game.Read(() => again.Items.Select(e => e.IconName).ToList()));
        Assert.Empty(Store.Ledger);
        Assert.False(confirmed, "a refused purchase is not a confirmed offer");
    }
}

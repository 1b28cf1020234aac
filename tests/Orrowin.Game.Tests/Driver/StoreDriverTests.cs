/*
 * Drives a running game against a store hosted in the test process and checks each purchase from
 * both ends: the dialogs, gems and board the player sees, and the entries and confirmations in the
 * store's ledger. A test starts the game in the camp, waits for the board and for the store, takes
 * its starting counts, then buys and answers the store sheet. Most purchase steps are passed on to
 * GemShop, while the dialog, balance and board checks are done here. The ledger belongs to the
 * test and not to the game, so it outlives a restart, which is how repeated or missing deliveries
 * are caught.
 */
using Orrowin.data;
using Orrowin.DevServer;
using Orrowin.economy.shops;
using Orrowin.economy.store;
using Orrowin.economy.wallet;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.platform;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// Real-money purchases in the camp, through the player's buttons: the gem bar's "+" (or the combined shop's gem
/// tab), a pack's buy button on the gem pack screen, then the store sheet. Without a store address the screen
/// gives the store's message instead; with the stand-in store the rows follow its prices, Cancel and Decline
/// reach the player's dialogs, an approval gives the gems and bonus items once and is confirmed, and an approval
/// the game quit before hearing of is delivered once at the next start.
/// </summary>
public sealed class StoreDriverTests : IDisposable
{
    private const string k_address = StoreServerInProcess.k_address;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the tests share no ledger: each
    /// server writes to a file with its own GUID in the name.
    /// </summary>
    private readonly StoreServerInProcess m_server = new();

    /// <summary>
    /// Runs after the test method has returned, when its `using` has already disposed the game, so
    /// the handler is not taken away from a game still sending requests.
    /// </summary>
    public void Dispose() => m_server.Dispose();

    private StoreStandIn Store => m_server.Store;

    /// <summary>
    /// Server and Http go together: no port is opened, so the address only works through the
    /// in-process handler. With both null the game has no store to ask.
    /// </summary>
    private GameDriver StartInCamp(bool withStore) => GameDriver.Start(new GameDriverOptions
    {
        EnterLevelFromWorldMap = Globals.k_homeLevelID,
        Server = withStore ? k_address : null,
        Http = withStore ? m_server.Http : null,
    });

    private static void OpenGemScreen(GameDriver game) => GemShop.OpenScreen(game);

    private static List<Component_WUI_PremiumMenuScrollItem> Rows(GameDriver game) => GemShop.Rows(game);

    private static Component_WUI_PremiumMenuScrollItem Row(GameDriver game, string packId) => GemShop.Row(game, packId);

    private static void PressRow(GameDriver game, string packId) => GemShop.PressRow(game, packId);

    /// <summary>
    /// The tests call this without opening the gem screen first, whereas PressRow is called on a
    /// screen that is already open.
    /// </summary>
    private static void Buy(GameDriver game, string packId) => GemShop.Press(game, packId);

    /// <summary>Waits for the purchase dialog with the two terms, then closes it with its one button.</summary>
    private static void CloseDialog(GameDriver game, string titleTerm, string bodyTerm)
    {
        // The wait looks only at the dialog's type. Another one-button dialog would end it too,
        // and would then fail on the texts compared below.
        game.UntilWithThreads(() => game.Read(() => PopupManager.CurrentDefinition) is ModalGeneric1ButtonDefinition, "the purchase dialog", 30);
        var dialog = (ModalGeneric1ButtonDefinition)game.Read(() => PopupManager.CurrentDefinition)!;
        // The expected texts are looked up by term, so the check holds in whichever language the
        // game runs.
        Assert.Equal((ScriptLocalization.Get(titleTerm), ScriptLocalization.Get(bodyTerm), ScriptLocalization.Get(Billing.k_okayTerm)),
            (dialog.HeaderText, dialog.BodyText, dialog.ConfirmButtonLabel));
        game.Frames(30);
        game.Click("BlueButton");
        // The next step must not start under an open dialog. A second dialog taking this one's
        // place would also keep the wait from ending.
        game.Until(() => PopupManager.CurrentDefinition == null, "the purchase dialog closed");
    }

    /// <summary>
    /// Both conditions are needed: the board counts and the shop buttons used afterwards depend on
    /// the level being entered and its board being there.
    /// </summary>
    private static void UntilCamp(GameDriver game) =>
        game.UntilWithThreads(() => game.State == GameStateID.InLevel && Orrowin.board.Board.Exists, "the camp", 60);

    private static void UntilStoreReady(GameDriver game) => GemShop.UntilStoreReady(game);

    private static void Choose(GameDriver game, string choice) => GemShop.Choose(game, choice);

    /// <summary>
    /// Tests read this before buying and compare differences, so the balance a new game starts with
    /// does not matter.
    /// </summary>
    private static int Gems(GameDriver game) => game.Read(() => Currencies.GetCurrencyAmount(CurrencyID.Premium));

    /// <summary>
    /// Objects already destroyed can still be listed, so they are left out of the count.
    /// </summary>
    private static int OnBoard(GameDriver game, string prefab) =>
        game.Read(() => Orrowin.objects.DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && o.PrefabName == prefab));

    /// <summary>
    /// A text without a renderer gives an empty string, which keeps the list usable without
    /// matching any message looked for.
    /// </summary>
    private static List<string> FloatingTexts(GameDriver game) => game.Read(() => game.Host.FindAll<FloatingText>()
        .Where(t => !t.IsDestroyed).Select(t => t.SceneObject.GetComponentInChildren<Orrowin.Engine.Rendering.TextRenderer>()?.Text ?? "").ToList());

    private static void CloseBoughtGems(GameDriver game, int gems) => GemShop.CloseBoughtGems(game, gems);

    [Fact]
    public void Without_a_store_address_the_combined_shops_gem_tab_gives_the_stores_message_and_nothing_is_asked_of_the_store()
    {
        using GameDriver game = StartInCamp(withStore: false);
        UntilCamp(game);
        // The failure is waited for before the shop is opened, so the tab is pressed with the
        // store's state settled and not still starting.
        game.Until(() => Billing._status == BillingStatus.Error, "the store to fail at once");
        game.Frames(10);
        game.Click("HUD_ShopButton");
        game.Frames(2);
        game.Click(Component_WUI_UberShop.k_tabPrefix + ShopButtonID.IapShop);
        CloseDialog(game, "Script/Dialog_Purchase_Fail_Title", "Script/Dialog_Purchase_Fail_Body");
        Assert.False(game.Read(static () => Component_WUI_PremiumCurrencyMenu.IsShowing));
        Assert.Null(game.Read(() => game.Host.FindFirst<StoreSheet>()));
        // A purchase under way would show Processing here, so the unchanged status shows that
        // pressing the tab started none.
        Assert.Equal(BillingStatus.Error, game.Read(() => Billing._status));
    }

    [Fact]
    public void The_gem_screen_lists_the_stores_packs_in_order_and_its_buttons_reach_the_store_sheet_whose_cancel_and_decline_reach_the_players_dialogs()
    {
        using GameDriver game = StartInCamp(withStore: true);
        UntilCamp(game);
        UntilStoreReady(game);
        OpenGemScreen(game);

        // The pass first, then by cost down, an unlimited pack before a one-time one; the store's prices on the buttons.
        List<Component_WUI_PremiumMenuScrollItem> rows = Rows(game);
        // Only the first five rows are compared, so packs added further down do not break this.
        // The prices below pair with these ids by position: daily_pass at $4.99 stands above
        // gems_large at $9.99, so price alone does not decide the order.
        Assert.Equal(["daily_pass", "gems_large", "gems_medium", "gems_once", "gems_small"], rows.Select(r => r.m_packDefinition!.EngineID).Take(5));
        Assert.Equal(["$4.99", "$9.99", "$4.99", "$1.99", "$0.99"], rows.Take(5).Select(r => r.m_cost!.Text));
        Assert.StartsWith("30 " + ScriptLocalization.Get("Script/Days") + " x ", rows[0].AmountText, StringComparison.Ordinal);
        Component_WUI_PremiumMenuScrollItem large = Row(game, "gems_large");
        Assert.Equal("+1,200", large.AmountText);
        // Its bonus items: two chests (" x2") and one egg (no count); its value stamp.
        Assert.Equal([" x2", "", ""], large.names.Select(n => n.Text));
        // The egg and the unused third slot both have an empty count text, so only the active
        // state of the icon's parent tells them apart.
        Assert.Equal([true, true, false], large.drawnObjectIcons.Select(i => i.SceneObject.Parent!.ActiveSelf));
        Assert.True(large.ValueStampShown);
        Assert.Equal(ScriptLocalization.Get("Script/ValueMultiple").Replace("{0}", "1.5", StringComparison.Ordinal), large.m_valueLabel!.Text);
        Assert.False(Row(game, "gems_small").ValueStampShown);
        game.Click(Component_WUI_PremiumCurrencyMenu.k_closeButtonName);
        game.Until(() => !Component_WUI_PremiumCurrencyMenu.IsShowing, "the gem pack screen closed");
        game.Frames(30);
        // Opened again, the amount is written plainly.
        OpenGemScreen(game);
        Assert.Equal("+1200", Row(game, "gems_large").AmountText);
        PressRow(game, "gems_small");
        // Read between the press and the answer, while the sheet is still waiting for the player.
        Assert.Equal(BillingStatus.Processing, game.Read(() => Billing._status));
        Choose(game, StoreSheet.k_cancel);
        // The spelling of these keys is part of the lookup; changing it here alone would ask for a
        // different term.
        CloseDialog(game, "Script/Dialog_Purcahase_Cancelled_Title", "Script/Dialog_Purcahse_UserCancelled_Body");
        // A failure in the camp is logged with the camp as its scene.
        Assert.Equal("家园", game.Read(BillingProviderOversea.SceneText));

        Buy(game, "gems_small");
        Choose(game, StoreSheet.k_decline);
        CloseDialog(game, "Script/Dialog_Purcahase_Declined_Title", "Script/Dialog_Purcahse_Declined_Body");
        // Neither cancelling nor declining writes an entry, which is why the approval below can
        // wait for a count of exactly one.
        Assert.Empty(Store.Ledger);

        Buy(game, "gems_small");
        Choose(game, StoreSheet.k_approve);
        // The ledger entry is the store's side and Ready is the game's. The entry can be there
        // before the game has taken the answer, so both are awaited.
        game.UntilWithThreads(() => Store.Ledger.Count == 1 && game.Read(() => Billing._status) == BillingStatus.Ready, "the approval", 30);
        StoreStandIn.Entry entry = Store.Ledger.Single();
        // The entry carries two names for the same pack: the store's product id, and the game's
        // own pack id as the payload.
        Assert.Equal(("orrowin.gems.small", "gems_small"), (entry.StoreId, entry.Payload));
        Assert.Null(game.Read(() => game.Host.FindFirst<StoreSheet>()));
        // The receipt must not reach the log, not even as part of a longer line.
        Assert.DoesNotContain(game.Log, l => l.Text.Contains(entry.Receipt, StringComparison.Ordinal));
    }

    [Fact]
    public void An_approved_pack_gives_its_gems_and_bonus_items_once_and_is_confirmed_and_a_one_time_pack_sells_out()
    {
        using GameDriver game = StartInCamp(withStore: true);
        UntilCamp(game);
        UntilStoreReady(game);
        // Starting counts for the whole test. The first pack must add 1200 gems, two chests and
        // one egg to them, and the second 300 gems more.
        int gems = Gems(game);
        (int chests, int eggs) = (OnBoard(game, "Chest_Wood_2"), OnBoard(game, "Egg_Crimson"));
        Buy(game, "gems_large");
        Choose(game, StoreSheet.k_approve);
        CloseBoughtGems(game, 1200);
        // Count is tested first because Single throws on an empty ledger, and the entry may not be
        // written yet when this wait begins.
        game.UntilWithThreads(() => Store.Ledger.Count == 1 && Store.Ledger.Single().Confirmed, "the delivery and confirmation", 30);
        Assert.Equal(gems + 1200, Gems(game));
        Assert.False(game.Read(() => ShopSaveManager.IapIndicator.ContainsKey("orrowin.gems.large")));
        // The bonus items land in the camp, each told with "+" name "!".
        Assert.Equal((chests + 2, eggs + 1), (OnBoard(game, "Chest_Wood_2"), OnBoard(game, "Egg_Crimson")));
        string chestName = game.Read(() => MatchObjectDefinition.Definitions["Chest_Wood_2"].Name);
        // Two chests give two texts, one for each item, and not one text with a count.
        Assert.Equal(2, FloatingTexts(game).Count(t => t == "+" + chestName + "!"));

        // A one-time pack: bought once, its row is sold out on the screen, and gone from it after a restart.
        Buy(game, "gems_once");
        Choose(game, StoreSheet.k_approve);
        CloseBoughtGems(game, 300);
        // The large pack's entry is still in the ledger, so the second purchase brings the count
        // to two.
        game.UntilWithThreads(() => Store.Ledger.Count == 2 && Store.Ledger.All(e => e.Confirmed), "the one-time pack confirmed", 30);
        OpenGemScreen(game);
        Component_WUI_PremiumMenuScrollItem once = Row(game, "gems_once");
        Assert.True(once.SoldOut);
        Assert.False(once.m_button!.Interactable);
        Assert.Equal(gems + 1500, Gems(game));
        // Taps the button's place on the screen, as a player could, and then gives a wrongly
        // opened sheet some frames to appear.
        game.Tap(game.Read(() => once.m_button.ScreenRect.Center));
        game.Frames(10);
        Assert.Null(game.Read(() => game.Host.FindFirst<StoreSheet>()));

        game.Restart();
        UntilCamp(game);
        UntilStoreReady(game);
        // Nothing signals that a second delivery did not happen, so frames are run to let a late
        // one show in the counts below.
        game.Frames(60);
        Assert.All(Store.Ledger, e => Assert.Equal(1, e.Confirmations));
        Assert.Equal(gems + 1500, Gems(game));
        Assert.Equal((chests + 2, eggs + 1), (OnBoard(game, "Chest_Wood_2"), OnBoard(game, "Egg_Crimson")));
        OpenGemScreen(game);
        Assert.DoesNotContain(Rows(game), r => r.m_packDefinition!.EngineID == "gems_once");
    }

    [Fact]
    public void An_approval_the_game_quit_before_hearing_of_is_delivered_once_at_the_next_start_and_confirmed()
    {
        using GameDriver game = StartInCamp(withStore: true);
        UntilCamp(game);
        UntilStoreReady(game);
        int gems = Gems(game);
        // The answer is set before the purchase, so no Choose call follows Buy.
        Store.Script(StoreSheet.k_approveThenQuit);
        Buy(game, "gems_small");
        game.UntilWithThreads(() => game.Host.QuitRequested, "the game to quit after the approval", 30);
        // The purchase is now approved in the ledger but unconfirmed, the state from which the
        // next start has to deliver it.
        Assert.False(Store.Ledger.Single().Confirmed);

        game.Restart();
        UntilCamp(game);
        // Nothing is bought after the restart, so this confirmation can only come from the
        // purchase left open before it.
        game.UntilWithThreads(() => Store.Ledger.Single().Confirmed, "the delivery and confirmation at the next start", 30);
        Assert.Equal(gems + 80, Gems(game));
        Assert.Equal(1, Store.Ledger.Single().Confirmations);

        // Reported again although delivered: only confirmed.
        Store.ReReport(Store.Ledger.Single().Transaction);
        game.Restart();
        UntilCamp(game);
        // The count goes from 1 to 2 while the gems stay at 80 above the start: a repeated report
        // has to be confirmed again, but not paid again.
        game.UntilWithThreads(() => Store.Ledger.Single().Confirmations == 2, "the second confirmation", 30);
        Assert.Equal(gems + 80, Gems(game));
    }

    /// <summary>A receipt's claims re-encoded with another product, its signature kept: what a player's edit of a receipt gives.</summary>
    private static string Altered(string receipt, string storeId)
    {
        // The three parts are header, claims and signature. The signature covers the first two, so
        // it no longer fits once the product is changed.
        string[] parts = receipt.Split('.');
        string claims = Microsoft.IdentityModel.Tokens.Base64UrlEncoder.Decode(parts[1]);
        var node = (System.Text.Json.Nodes.JsonObject)System.Text.Json.Nodes.JsonNode.Parse(claims)!;
        node[StoreStandIn.k_productClaim] = storeId;
        return parts[0] + "." + Microsoft.IdentityModel.Tokens.Base64UrlEncoder.Encode(node.ToJsonString()) + "." + parts[2];
    }

    /// <summary>A receipt with the store's claims signed by a key of the forger's own.</summary>
    private static string SignedElsewhere(string transaction, string storeId)
    {
        // Issuer, audience and product claim are the ones the store uses, so the signing key is
        // what gives this receipt away.
        var key = new Microsoft.IdentityModel.Tokens.RsaSecurityKey(System.Security.Cryptography.RSA.Create(2048)) { KeyId = "forger" };
        return new Microsoft.IdentityModel.JsonWebTokens.JsonWebTokenHandler().CreateToken(new Microsoft.IdentityModel.Tokens.SecurityTokenDescriptor
        {
            Issuer = StoreStandIn.k_receiptIssuer,
            Audience = StoreStandIn.k_receiptAudience,
            Subject = new System.Security.Claims.ClaimsIdentity([new System.Security.Claims.Claim("sub", transaction)]),
            Claims = new Dictionary<string, object> { [StoreStandIn.k_productClaim] = storeId },
            SigningCredentials = new Microsoft.IdentityModel.Tokens.SigningCredentials(key, Microsoft.IdentityModel.Tokens.SecurityAlgorithms.RsaSha256),
        });
    }

    [Fact]
    public void Made_up_altered_foreign_and_replayed_receipts_pay_nothing_and_stay_unconfirmed_while_the_stores_own_pays_once_over_a_kill()
    {
        const string k_small = "orrowin.gems.small";
        // The genuine receipt serves three cases: under its own transaction it must pay, with its
        // product altered it must be refused, and unaltered under transaction 0004 it must be
        // refused because it was issued for 0001. The other two refused receipts are plain encoded
        // JSON with no signature, and a token signed with a foreign key.
        string real = Store.Receipt("GPA.real-purchase-0001", k_small, "order-real");
        (string Transaction, string Receipt)[] refused =
        [
            ("GPA.made-up-purchase-0002", Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("{\"orderId\":\"GPA.made-up-purchase-0002\",\"productId\":\"" + k_small + "\",\"purchaseState\":0}"))),
            ("GPA.real-purchase-0001-b", Altered(real, "orrowin.gems.large")),
            ("GPA.foreign-key-0003", SignedElsewhere("GPA.foreign-key-0003", k_small)),
            ("GPA.replayed-receipt-0004", real),
        ];
        using GameDriver game = StartInCamp(withStore: true);
        UntilCamp(game);
        UntilStoreReady(game);
        int gems = Gems(game);

        // The store reports them all as pending at the next start.
        Store.Inject(new StoreStandIn.Entry { Transaction = "GPA.real-purchase-0001", StoreId = k_small, Receipt = real, OrderId = "order-real" });
        foreach ((string transaction, string receipt) in refused)
        {
            // "-b" marks the altered receipt. Its entry names the large pack, as the altered
            // claims do, so the refusal cannot come from a mismatch between the two.
            Store.Inject(new StoreStandIn.Entry { Transaction = transaction, StoreId = transaction.Contains("-b", StringComparison.Ordinal) ? "orrowin.gems.large" : k_small, Receipt = receipt, OrderId = "order-" + transaction });
        }
        game.Restart();
        UntilCamp(game);
        game.UntilWithThreads(() => Store.Ledger.Single(e => e.Transaction == "GPA.real-purchase-0001").Confirmed, "the store's own receipt delivered and confirmed", 30);
        // At least four, because a refusal may be logged more than once.
        game.UntilWithThreads(() => game.Read(() => game.Log.Count(l => l.Text.Contains("is refused (", StringComparison.Ordinal))) >= refused.Length, "the four refusals", 30);
        game.Frames(30);
        // Five purchases were pending and one pays its 80 gems. Accepting the altered receipt
        // would have added 1200 more.
        Assert.Equal(gems + 80, Gems(game));
        foreach ((string transaction, _) in refused)
        {
            // The transaction is passed as the failure message, so a failing run names the receipt
            // concerned.
            Assert.False(Store.Ledger.Single(e => e.Transaction == transaction).Confirmed, transaction);
            // Logged with the transaction masked as the store's lines mask it.
            Assert.Contains(game.Log, l => l.Text.Contains("the purchase " + StandInStore.Masked(transaction) + " of", StringComparison.Ordinal));
            // Only lines beginning with "[store]" are held to the masking here.
            Assert.DoesNotContain(game.Log, l => l.Text.Contains(transaction, StringComparison.Ordinal) && l.Text.StartsWith("[store]", StringComparison.Ordinal));
        }
        // Refused receipts must not leave billing in an error or busy state, or the player could
        // not go on buying.
        Assert.Equal(BillingStatus.Ready, game.Read(() => Billing._status));

        // Killed and started again: the refused ones are reported and refused again, the real one is not paid twice.
        game.KillAndRestart();
        UntilCamp(game);
        UntilStoreReady(game);
        game.Frames(120);
        Assert.Equal(gems + 80, Gems(game));
        Assert.Equal(1, Store.Ledger.Single(e => e.Transaction == "GPA.real-purchase-0001").Confirmations);
        Assert.All(refused, r => Assert.False(Store.Ledger.Single(e => e.Transaction == r.Transaction).Confirmed));
    }
}

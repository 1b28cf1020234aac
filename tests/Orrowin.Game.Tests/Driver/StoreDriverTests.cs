using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Orrowin.data;
using Orrowin.DevServer;
using Orrowin.economy;
using Orrowin.foundation.presentation;
using Orrowin.platform;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// Real-money purchases in the camp: without a store address they are refused with their dialog; with the
/// stand-in store the store sheet's Cancel and Decline reach the player's dialogs and an approval is reported
/// to the game and held pending at the store; an approval the game quit before hearing of is delivered once at
/// the next start. The gem pack screen's buttons end in <see cref="Billing.TryMakePurchase"/>; until that
/// screen is in, the tests ask for the purchase as its buttons do.
/// </summary>
public sealed class StoreDriverTests : IDisposable
{
    private const string k_address = "http://127.0.0.1:5080/";

    private readonly string m_ledger = Path.Combine(Path.GetTempPath(), "orrowin-store-ledger-" + Guid.NewGuid().ToString("N") + ".json");
    private readonly WebApplication m_app;
    private readonly HttpMessageHandler m_http;

    public StoreDriverTests()
    {
        m_app = Orrowin.DevServer.DevServer.Build([], c => c.AddInMemoryCollection(new Dictionary<string, string?> { ["Store:Ledger"] = m_ledger }), h => h.UseTestServer());
        m_app.StartAsync().GetAwaiter().GetResult();
        m_http = m_app.GetTestServer().CreateHandler();
    }

    public void Dispose()
    {
        m_http.Dispose();
        m_app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        File.Delete(m_ledger);
    }

    private StoreStandIn Store => m_app.Services.GetRequiredService<StoreStandIn>();

    private GameDriver StartInCamp(bool withStore) => GameDriver.Start(new GameDriverOptions
    {
        EnterLevelFromWorldMap = Globals.k_homeLevelID,
        Server = withStore ? k_address : null,
        Http = withStore ? m_http : null,
    });

    private static void Buy(GameDriver game, string packId) =>
        game.Read(() =>
        {
            Billing.TryMakePurchase(PremiumCurrencyPackDefinition.GetBundlePackDefinition(packId)!);
            return true;
        });

    /// <summary>Waits for the purchase dialog with the two terms, then closes it with its one button.</summary>
    private static void CloseDialog(GameDriver game, string titleTerm, string bodyTerm)
    {
        game.UntilWithThreads(() => game.Read(() => PopupManager.CurrentDefinition) is ModalGeneric1ButtonDefinition, "the purchase dialog", 30);
        var dialog = (ModalGeneric1ButtonDefinition)game.Read(() => PopupManager.CurrentDefinition)!;
        Assert.Equal((ScriptLocalization.Get(titleTerm), ScriptLocalization.Get(bodyTerm), ScriptLocalization.Get(Billing.k_okayTerm)),
            (dialog.HeaderText, dialog.BodyText, dialog.ConfirmButtonLabel));
        game.Frames(30);
        game.Click("BlueButton");
        game.Until(() => PopupManager.CurrentDefinition == null, "the purchase dialog closed");
    }

    private static void UntilCamp(GameDriver game) =>
        game.UntilWithThreads(() => game.State == GameStateID.InLevel && Orrowin.board.Board.Exists, "the camp", 60);

    private static void UntilStoreReady(GameDriver game) =>
        game.UntilWithThreads(() => game.Read(() => Billing._status) == BillingStatus.Ready, "the store ready", 30);

    private static void Choose(GameDriver game, string choice)
    {
        game.UntilWithThreads(() => game.Read(() => game.Host.FindFirst<StoreSheet>()) is { SceneObject.ActiveInHierarchy: true }, "the store sheet", 30);
        game.Frames(2);
        game.Click(StoreSheet.k_buttonPrefix + choice);
    }

    [Fact]
    public void Without_a_store_address_a_purchase_is_refused_with_the_not_available_dialog()
    {
        using GameDriver game = StartInCamp(withStore: false);
        UntilCamp(game);
        game.Until(() => Billing._status == BillingStatus.Error, "the store to fail at once");
        Buy(game, "gems_small");
        CloseDialog(game, Billing.k_errorTitle, Billing.k_notAvailableBody);
        Assert.Equal(BillingStatus.Error, game.Read(() => Billing._status));
    }

    [Fact]
    public void The_store_sheets_cancel_and_decline_reach_the_players_dialogs_and_an_approval_is_reported_and_held_pending()
    {
        using GameDriver game = StartInCamp(withStore: true);
        UntilCamp(game);
        UntilStoreReady(game);
        Assert.Equal("$0.99", game.Read(() => PremiumCurrencyPackDefinition.GetBundlePackDefinition("gems_small")!.LocalizedCost));

        Buy(game, "gems_small");
        Assert.Equal(BillingStatus.Processing, game.Read(() => Billing._status));
        Choose(game, StoreSheet.k_cancel);
        CloseDialog(game, "Script/Dialog_Purcahase_Cancelled_Title", "Script/Dialog_Purcahse_UserCancelled_Body");
        // A failure in the camp is logged with the camp as its scene.
        Assert.Equal("家园", game.Read(BillingProviderOversea.SceneText));

        Buy(game, "gems_small");
        Choose(game, StoreSheet.k_decline);
        CloseDialog(game, "Script/Dialog_Purcahase_Declined_Title", "Script/Dialog_Purcahse_Declined_Body");
        Assert.Empty(Store.Ledger);

        Buy(game, "gems_small");
        Choose(game, StoreSheet.k_approve);
        game.UntilWithThreads(() => Store.Ledger.Count == 1 && game.Read(() => Billing._status) == BillingStatus.Ready, "the approval", 30);
        StoreStandIn.Entry entry = Store.Ledger.Single();
        Assert.Equal(("orrowin.gems.small", "gems_small"), (entry.StoreId, entry.Payload));
        Assert.Null(game.Read(() => game.Host.FindFirst<StoreSheet>()));
        Assert.DoesNotContain(game.Log, l => l.Text.Contains(entry.Receipt, StringComparison.Ordinal));
    }

    [Fact]
    public void An_approval_on_the_store_sheet_gives_the_gems_once_and_is_confirmed_and_the_next_start_reports_nothing()
    {
        using GameDriver game = StartInCamp(withStore: true);
        UntilCamp(game);
        UntilStoreReady(game);
        int gems = game.Read(() => Currencies.GetCurrencyAmount(CurrencyID.Premium));
        Buy(game, "gems_small");
        Choose(game, StoreSheet.k_approve);
        game.UntilWithThreads(() => Store.Ledger.Count == 1 && Store.Ledger.Single().Confirmed, "the delivery and confirmation", 30);
        Assert.Equal(gems + 80, game.Read(() => Currencies.GetCurrencyAmount(CurrencyID.Premium)));
        Assert.False(game.Read(() => ShopSaveManager.IapIndicator.ContainsKey("orrowin.gems.small")));

        game.Restart();
        UntilCamp(game);
        UntilStoreReady(game);
        game.Frames(60);
        Assert.Equal((1, gems + 80), (Store.Ledger.Single().Confirmations, game.Read(() => Currencies.GetCurrencyAmount(CurrencyID.Premium))));
    }

    [Fact]
    public void An_approval_the_game_quit_before_hearing_of_is_delivered_once_at_the_next_start_and_confirmed()
    {
        using GameDriver game = StartInCamp(withStore: true);
        UntilCamp(game);
        UntilStoreReady(game);
        int gems = game.Read(() => Currencies.GetCurrencyAmount(CurrencyID.Premium));
        Store.Script(StoreSheet.k_approveThenQuit);
        Buy(game, "gems_small");
        game.UntilWithThreads(() => game.Host.QuitRequested, "the game to quit after the approval", 30);
        Assert.False(Store.Ledger.Single().Confirmed);

        game.Restart();
        UntilCamp(game);
        game.UntilWithThreads(() => Store.Ledger.Single().Confirmed, "the delivery and confirmation at the next start", 30);
        Assert.Equal(gems + 80, game.Read(() => Currencies.GetCurrencyAmount(CurrencyID.Premium)));
        Assert.Equal(1, Store.Ledger.Single().Confirmations);

        // Reported again although delivered: only confirmed.
        Store.ReReport(Store.Ledger.Single().Transaction);
        game.Restart();
        UntilCamp(game);
        game.UntilWithThreads(() => Store.Ledger.Single().Confirmations == 2, "the second confirmation", 30);
        Assert.Equal(gems + 80, game.Read(() => Currencies.GetCurrencyAmount(CurrencyID.Premium)));
    }
}

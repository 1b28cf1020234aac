using Orrowin.board;
using Orrowin.data;
using Orrowin.economy.shops;
using Orrowin.economy.store;
using Orrowin.economy.wallet;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.shell;
using Orrowin.shell.camera;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The ways to the gem pack screen in the running game, and the camp's premium land offer.</summary>
public sealed class GemPackDriverTests
{
    private static string? DialogHeader(GameDriver game) => game.Read(() =>
        PopupManager.GetCurrentTransition()?.SceneObject.FindChild("Header")?.GetComponent<Orrowin.Engine.Ui.UiLabel>()?.Text);

    private static int StoreNotReadyLines(GameDriver game) =>
        game.Log.Count(l => l.Text.StartsWith(Component_WUI_PremiumCurrencyMenu.k_storeNotReady, StringComparison.Ordinal));

    /// <summary>Waits for the store's not-ready message (the store failed at once: no address), then closes it.</summary>
    /// <summary>Waits for the store's cannot-buy message (no store address in tests) and closes it by its button.</summary>
    internal static void CloseStoreMessage(GameDriver game)
    {
        string title = ScriptLocalization.Get("Script/Dialog_Purchase_Fail_Title");
        game.Until(() => PopupManager.CurrentDefinition is ModalGeneric1ButtonDefinition { HeaderText: var header } && header == title, "the store's message");
        var dialog = (ModalGeneric1ButtonDefinition)game.Read(() => PopupManager.CurrentDefinition)!;
        Assert.Equal((ScriptLocalization.Get("Script/Dialog_Purchase_Fail_Title"), ScriptLocalization.Get("Script/Dialog_Purchase_Fail_Body")),
            (dialog.HeaderText, dialog.BodyText));
        game.Frames(30);
        game.Click("BlueButton");
        game.Until(() => PopupManager.CurrentDefinition == null, "the store's message closed");
    }

    [Fact]
    public void With_no_store_address_the_gem_button_gives_the_stores_message_and_not_the_screen_and_so_does_running_short_of_gems()
    {
        // Short of gems with the store down: the tester's console spends them.
        using GameDriver game = GameDriver.StartDebug();
        CampPlacement.InCamp(game);
        game.Until(() => Billing._status == BillingStatus.Error, "the store to fail at once");
        game.Frames(10);

        // The gem bar's button: the store is not ready, so its message comes instead of the packs.
        game.Click(Component_WUI_PremiumPurchaseButton.k_buttonName);
        CloseStoreMessage(game);
        Assert.Equal(1, StoreNotReadyLines(game));
        Assert.False(game.Read(static () => Component_WUI_PremiumCurrencyMenu.IsShowing));
        Assert.Empty(game.Read(static () => Component_WUI_PremiumCurrencyMenu.WUI_MenuItems));

        // Short of gems for a goal's skip: the not-enough-gems dialog, whose button leads the same way.
        game.SetCurrencyWithDebugConsole(CurrencyID.Premium, 3);
        game.Click("HUD_GoalButton_0");
        game.Frames(5);
        game.Click("HUD_SkipQuestButton");
        game.Frames(30);
        Assert.Equal(ScriptLocalization.Script.Dialog_NotEnoughGems_Title, DialogHeader(game));
        game.Click("BlueButton");
        CloseStoreMessage(game);
        Assert.Equal(2, StoreNotReadyLines(game));
        Assert.Equal(3, game.Read(static () => Currencies.Premium));
        Assert.False(game.Read(static () => Component_WUI_PremiumCurrencyMenu.IsShowing));
    }

    [Fact]
    public void The_camps_premium_land_offers_itself_with_its_discount_and_description_when_its_fog_is_tapped()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        game.Frames(3);
        BoardView view = game.Board.SceneObject.GetComponent<BoardView>()!;
        FogAreaIndicator indicator = view.FogIndicators.First(i => i.Showing && i.Area!.GoalType == FogGoalTypeID.PremiumLand);
        Component_FogArea area = indicator.Area!;
        bool complete = area.IsGoalComplete;
        game.Do(() => CameraManager.Instance!.CenterAt(indicator.Transform.Position.X, indicator.Transform.Position.Y));
        game.Frames(2);
        game.Tap(game.Camera.WorldToScreen(indicator.Transform.Position));
        game.Frames(2);

        InLevel_UIEventHandler hud = InLevel_UIEventHandler.Current!;
        Assert.True(hud.PremiumLandPanelShowing);
        (int tiles, int discount) = GlobalDefine.Current.LandInfo[0];
        string term = complete ? "Script/PremiumLand_Description" : "Script/PremiumLand_Description_Locked";
        Assert.Equal(ScriptLocalization.Get(term).Replace("{0}", tiles.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal),
            hud.PremiumLand_Description!.Text);
        Assert.Equal("-" + discount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%", hud.PremiumLand_Discount!.Text);
        Assert.Equal("Premium Land 1", hud.PremiumLand!.LandPreview!.Sprite);
        Assert.Equal(PremiumCurrencyPackDefinition.GetPremiumLandDefinition()!.LocalizedCost, hud.PremiumLand_Price!.Text);
        Assert.Equal(complete, hud.PremiumLand_PurchaseButton!.Interactable);

        // Tapping the panel closes it; the land stays as it was.
        game.Click("FogGoals_PremiumLand_InfoPanel");
        Assert.False(hud.PremiumLandPanelShowing);
        Assert.False(area.Unfogged);
    }
}

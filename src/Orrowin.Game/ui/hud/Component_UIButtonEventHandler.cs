using Orrowin.economy.shops;
using Orrowin.Engine;
using Orrowin.foundation.logging;
using Orrowin.levels.hud;
using Orrowin.services.ads;
using Orrowin.services.analytics;
using Orrowin.shell;

namespace Orrowin.ui.hud;

/// <summary>
/// The handlers of the main heads-up buttons: each press opens its screen through the level's heads-up display
/// and sends its store-funnel or interface event once. The retired booster buttons only say so.
/// </summary>
public sealed class Component_UIButtonEventHandler : Component
{
    public const string k_storeOpen = "storeOpen";
    public const string k_deprecated = "Competition events are deprecated!";
    public const int k_uberShopInterstitialPlacement = 3;

    /// <summary>The heads-up display the handlers open their screens through (the current level's when none is set).</summary>
    public InLevel_UIEventHandler? m_hud;

    private InLevel_UIEventHandler? Hud => m_hud is { IsDestroyed: false } hud ? hud : InLevel_UIEventHandler.Current;

    /// <summary>"map" on the world map, else "in_game".</summary>
    public static string Screen => Game.GameState == GameStateID.WorldMap ? "map" : "in_game";

    /// <summary>The shop's screen: "event" in an event level, else <see cref="Screen"/>.</summary>
    public static string ShopScreen => Game.Instance?.CurrentLevel is { Data.IsEventLevel: true } ? "event" : Screen;

    private static void StoreOpen(string storeType, string screen) =>
        QoAnalyticsHelper.SendStoreFunnelEvent(storeType, k_storeOpen, null, -1, screen);

    /// <summary>Opens the build menu (a press on an open menu closes it and opens no store).</summary>
    public void BuildButton_Pressed()
    {
        if (Component_WUI_BuildMenu.Current is not { } menu)
        {
            return;
        }
        menu.BuildMenuButtonPressed();
        if (menu.PanelOpen)
        {
            StoreOpen(Component_WUI_BuildMenu.k_storeType, Screen);
        }
    }

    public void ShopButton_Pressed()
    {
        Component_WUI_ShopMenu.TriggerShopMenu(ShopButtonID.ChestShop);
        StoreOpen("shop", ShopScreen);
    }

    public void EggShopButton_Pressed()
    {
        Component_WUI_ShopMenu.TriggerShopMenu(ShopButtonID.EggShop);
        StoreOpen("egg_shop", Screen);
    }

    public void EggBankButton_Pressed()
    {
        QoAnalyticsHelper.SendUIEvent("InGame", "EggBank");
        Hud?.ShowEggBank();
    }

    public void DragonBookButton_Pressed()
    {
        QoAnalyticsHelper.SendUIEvent("InGame", "DragonBook");
        Hud?.ShowDragonBook();
    }

    public void GachaButton_Pressed()
    {
        EngineLog.Log("Gacha button pressed");
        StoreOpen("gacha", "event");
        Hud?.OpenGacha();
    }

    /// <summary>The challenge level's shop tutorial button: the shop (which ends that tutorial step).</summary>
    public void ChallengeLevel_ShopTutorialButton_Pressed()
    {
        Hud?.ShowUberShop();
        StoreOpen("shop", "in_game");
    }

    public void UberShop_Buton_Pressed()
    {
        QoAds.ShowInsertAds(k_uberShopInterstitialPlacement);
        Hud?.ShowUberShop();
    }

    public void Land2TimedOffer_Pressed()
    {
    }

    public void BoosterShovel_Pressed() => EngineLog.Error(k_deprecated);

    public void BoosterBomb_Pressed() => EngineLog.Error(k_deprecated);

    public void BoosterSwapper_Pressed() => EngineLog.Error(k_deprecated);
}

using Orrowin.economy.shops;
using Orrowin.Engine;
using Orrowin.Engine.Ui;

namespace Orrowin.levels.hud;

// The shop button and the combined shop it opens (their own type, answered for here under their names).
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The shop button, its badge and sash, and the combined shop.</summary>
    public HUD_ShopButton ShopButton { get; }

    public UiButton? UberShopButton => ShopButton.UberShopButton;
    public UiLabel? UberShopBadge => ShopButton.UberShopBadge;

    /// <summary>The shop button's new-item sash: rows of the shops wait for their unlock tap, or the timed shop's offer is unseen.</summary>
    public SceneObject? UberShopNewSash => ShopButton.UberShopNewSash;

    /// <summary>The combined shop of the scene, which the shop button opens; null until it is first opened.</summary>
    public Component_WUI_UberShop? UberShop => ShopButton.UberShop;

    /// <summary>Opens the combined shop unless it shows already (the challenge's shop tutorial moves on when it waits for this).</summary>
    public void ShowUberShop() => ShopButton.ShowUberShop();

    /// <summary>Told each time the shop button asks for the shop (after the combined shop has opened).</summary>
    public static event Action? ShopRequested { add => F.ShopRequested += value; remove => F.ShopRequested -= value; }

    internal static void RaiseShopRequested() => F.ShopRequested?.Invoke();

    /// <summary>How often the shop button opened the shop in this scene.</summary>
    public int ShopOpenCount => ShopButton.ShopOpenCount;

    /// <summary>Whether a shop panel is open (the challenge clock stands still while one is).</summary>
    public static Func<bool> IsAnyShopShowing { get => HUD_ShopButton.IsAnyShopShowing; set => HUD_ShopButton.IsAnyShopShowing = value; }

    /// <summary>The shop badge: what the player can afford in the shops (the combined shop's recount).</summary>
    public static Func<int> ShopPipCount { get => HUD_ShopButton.ShopPipCount; set => HUD_ShopButton.ShopPipCount = value; }

    /// <summary>Recounts the shop badge; the label's text is set only when the count changes.</summary>
    public void RefreshUberShop() => ShopButton.RefreshUberShop();

    /// <summary>A press on the shop button.</summary>
    public void UberShop_Buton_Pressed() => ButtonHandler.UberShop_Buton_Pressed();
}

using System.Numerics;
using Orrowin.foundation.framework;

namespace Orrowin.economy.shops;

/// <summary>
/// The shop screens the combined shop opens from its tabs, each its own panel. A screen opened from the combined
/// shop draws inside <see cref="k_pageSize"/> centred at <see cref="k_pageOffset"/>, below the combined shop's tab
/// strip, on a canvas of its own sort order over the shop's frame; opened on its own it may sit anywhere.
/// </summary>
public static class ShopScreens
{
    public static readonly Vector2 k_pageSize = new(780f, 470f);
    public static readonly Vector2 k_pageOffset = new(0f, 40f);

    // The canvases of the combined shop, back to front, each with an order of its own: with two sharing one, which
    // is drawn over the other would hang on which was made first (the timed shop's page is made with the board
    // scene, the combined shop the first time it opens). All lie under the dialogs (UIPanelManager.k_modalCanvasSortOrder).

    /// <summary>The combined shop's frame: its veil over the board, its tab strip and close button.</summary>
    public const int k_frameSortOrder = 60;

    /// <summary>The item shop's pages (eggs, chests, nests, vaults, premium), in the frame.</summary>
    public const int k_pageSortOrder = k_frameSortOrder + 2;

    /// <summary>The timed shop's page, in the frame: over the item shop's pages, as it stood while the combined shop was made first.</summary>
    public const int k_timedShopSortOrder = k_pageSortOrder + 1;

    /// <summary>The gem pack screen opened from the combined shop: over any page, whose not-enough-gems dialog may open it while the page shows.</summary>
    public const int k_gemPageSortOrder = k_timedShopSortOrder + 1;

    /// <summary>Opens the timed shop's screen. Set by the timed shop.</summary>
    public static Action OpenTimedShop { get => s_openTimedShopHook.Value; set => s_openTimedShopHook.Value = value; }
    private static readonly Hook<Action> s_openTimedShopHook = new("ShopScreens.OpenTimedShop");

    /// <summary>Closes the timed shop's screen when it shows.</summary>
    public static Action CloseTimedShop { get => s_closeTimedShopHook.Value; set => s_closeTimedShopHook.Value = value; }
    private static readonly Hook<Action> s_closeTimedShopHook = new("ShopScreens.CloseTimedShop");

    /// <summary>True while the timed shop's screen shows.</summary>
    public static Func<bool> TimedShopShowing { get => s_timedShopShowingHook.Value; set => s_timedShopShowingHook.Value = value; }
    private static readonly Hook<Func<bool>> s_timedShopShowingHook = new("ShopScreens.TimedShopShowing");

    /// <summary>The timed shop's pip count (rows the player can buy now).</summary>
    public static Func<int> TimedShopCount { get => s_timedShopCountHook.Value; set => s_timedShopCountHook.Value = value; }
    private static readonly Hook<Func<int>> s_timedShopCountHook = new("ShopScreens.TimedShopCount");

    /// <summary>The timed shop's rows not yet seen.</summary>
    public static Func<int> TimedShopNewItemCount { get => s_timedShopNewItemCountHook.Value; set => s_timedShopNewItemCountHook.Value = value; }
    private static readonly Hook<Func<int>> s_timedShopNewItemCountHook = new("ShopScreens.TimedShopNewItemCount");

    /// <summary>Opens the combined shop of the scene again (the gem pack screen, closed after it was opened from the shop's gem tab). Set by the combined shop.</summary>
    public static Action ShowCombinedShop { get => s_showCombinedShopHook.Value; set => s_showCombinedShopHook.Value = value; }
    private static readonly Hook<Action> s_showCombinedShopHook = new("ShopScreens.ShowCombinedShop");

    /// <summary>Closes the combined shop when it shows (a screen opening over it). Set by the combined shop.</summary>
    public static Action CloseCombinedShop { get => s_closeCombinedShopHook.Value; set => s_closeCombinedShopHook.Value = value; }
    private static readonly Hook<Action> s_closeCombinedShopHook = new("ShopScreens.CloseCombinedShop");

    /// <summary>True while the combined shop shows.</summary>
    public static Func<bool> CombinedShopShowing { get => s_combinedShopShowingHook.Value; set => s_combinedShopShowingHook.Value = value; }
    private static readonly Hook<Func<bool>> s_combinedShopShowingHook = new("ShopScreens.CombinedShopShowing");
}

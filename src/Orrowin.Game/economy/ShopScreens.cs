using System.Numerics;
using Orrowin.foundation.framework;

namespace Orrowin.economy;

/// <summary>
/// The shop screens the combined shop opens from its tabs, each its own panel. A screen opened from the combined
/// shop draws inside <see cref="k_pageSize"/> centred at <see cref="k_pageOffset"/>, below the combined shop's tab
/// strip, on a canvas sorted at <see cref="k_pageSortOrder"/>; opened on its own it may sit anywhere.
/// </summary>
public static class ShopScreens
{
    public static readonly Vector2 k_pageSize = new(780f, 470f);
    public static readonly Vector2 k_pageOffset = new(0f, 40f);
    public const int k_pageSortOrder = 62;

    /// <summary>Opens the timed shop's screen. Set by the timed shop.</summary>
    public static Action OpenTimedShop { get => Hook.Installed(field, "ShopScreens.OpenTimedShop"); set; }

    /// <summary>Closes the timed shop's screen when it shows.</summary>
    public static Action CloseTimedShop { get => Hook.Installed(field, "ShopScreens.CloseTimedShop"); set; }

    /// <summary>True while the timed shop's screen shows.</summary>
    public static Func<bool> TimedShopShowing { get => Hook.Installed(field, "ShopScreens.TimedShopShowing"); set; }

    /// <summary>The timed shop's pip count (rows the player can buy now).</summary>
    public static Func<int> TimedShopCount { get => Hook.Installed(field, "ShopScreens.TimedShopCount"); set; }

    /// <summary>The timed shop's rows not yet seen.</summary>
    public static Func<int> TimedShopNewItemCount { get => Hook.Installed(field, "ShopScreens.TimedShopNewItemCount"); set; }

    /// <summary>Opens the combined shop of the scene again (the gem pack screen, closed after it was opened from the shop's gem tab). Set by the combined shop.</summary>
    public static Action ShowCombinedShop { get => Hook.Installed(field, "ShopScreens.ShowCombinedShop"); set; }

    /// <summary>Closes the combined shop when it shows (a screen opening over it). Set by the combined shop.</summary>
    public static Action CloseCombinedShop { get => Hook.Installed(field, "ShopScreens.CloseCombinedShop"); set; }

    /// <summary>True while the combined shop shows.</summary>
    public static Func<bool> CombinedShopShowing { get => Hook.Installed(field, "ShopScreens.CombinedShopShowing"); set; }

    /// <summary>Sets every hook to "no timed shop".</summary>
    public static void ResetStaticFields()
    {
        ShowCombinedShop = static () => { };
        CloseCombinedShop = static () => { };
        CombinedShopShowing = static () => false;
        OpenTimedShop = static () => { };
        CloseTimedShop = static () => { };
        TimedShopShowing = static () => false;
        TimedShopCount = static () => 0;
        TimedShopNewItemCount = static () => 0;
    }
}

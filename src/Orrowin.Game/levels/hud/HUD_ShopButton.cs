using System.Numerics;
using Orrowin.data;
using Orrowin.economy.shops;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.ui;
using static Orrowin.levels.hud.HudWidgets;

namespace Orrowin.levels.hud;

/// <summary>
/// The shop button at the top right and the combined shop it opens: its count of what the player can afford on a
/// red disc, and the "NEW" sash while rows wait for their unlock tap or the timed shop's offer is unseen.
/// </summary>
public sealed class HUD_ShopButton
{
    private readonly InLevel_UIEventHandler m_hud;

    public HUD_ShopButton(InLevel_UIEventHandler hud) => m_hud = hud;

    public UiButton? UberShopButton { get; private set; }
    public UiLabel? UberShopBadge { get; private set; }

    /// <summary>The shop button's new-item sash: rows of the shops wait for their unlock tap, or the timed shop's offer is unseen.</summary>
    public SceneObject? UberShopNewSash { get; private set; }

    /// <summary>
    /// The combined shop of the scene, which the shop button opens; null until it is first opened (it is built
    /// then: most visits to a board never open it, and the first board frame need not wait for its tabs and pages).
    /// </summary>
    public Component_WUI_UberShop? UberShop { get; private set; }

    private GameHost? m_host;

    /// <summary>Whether a shop panel is open (the challenge clock stands still while one is).</summary>
    public static Func<bool> IsAnyShopShowing { get => s_isAnyShopShowingHook.Value; set => s_isAnyShopShowingHook.Value = value; }
    private static readonly Hook<Func<bool>> s_isAnyShopShowingHook = new("InLevel_UIEventHandler.IsAnyShopShowing");

    /// <summary>The shop badge: what the player can afford in the shops (the combined shop's recount).</summary>
    public static Func<int> ShopPipCount { get => s_shopPipCountHook.Value; set => s_shopPipCountHook.Value = value; }
    private static readonly Hook<Func<int>> s_shopPipCountHook = new("InLevel_UIEventHandler.ShopPipCount");

    /// <summary>How often the shop button opened the shop in this scene.</summary>
    public int ShopOpenCount { get; private set; }

    private int m_shownPips = -1;

    internal void Build(GameHost host, SceneObject root)
    {
        m_host = host;
        UberShopButton = CornerButton(host, root, "HUD_ShopButton", ScriptLocalization.Get("Script/HUD_Shop"), new Vector2(1f, 1f), new Vector2(-18f, -84f), DialogTemplates.k_orangeButtonColor);
        UberShopButton.Clicked += _ => m_hud.UberShop_Buton_Pressed();
        // The count on its red disc at the button's top-right corner (the "NEW" sash takes the top-left one).
        var badge = new SceneObject(host, "Badge", UberShopButton.SceneObject);
        badge.AddComponent(new UiPanel { Color = new Color(220, 40, 40), CornerRadius = 15f, RaycastTarget = false }).SetRect(126f, -10f, 30f, 30f);
        UberShopBadge = Label(host, badge, "Count", "", 18f, Color.White);
        UberShopBadge.SetStretch();
        badge.SetActive(false);
        UberShopNewSash = new SceneObject(host, "NewItemSash", UberShopButton.SceneObject);
        UberShopNewSash.AddComponent(new UiPanel { Color = new Color(70, 180, 90), CornerRadius = 6f, RaycastTarget = false }).SetRect(-8f, -10f, 50f, 20f);
        Label(host, UberShopNewSash, "Label", ScriptLocalization.Get("Script/UberShop_New"), 13f, Color.White).SetStretch();
        UberShopNewSash.SetActive(false);
    }


    /// <summary>Opens the combined shop unless it shows already (the challenge's shop tutorial moves on when it waits for this).</summary>
    public void ShowUberShop()
    {
        if (m_hud.ChallengeController is { ShopTutorialState: QoChallengeLevelController.TutorialState.ShowShopButton })
        {
            // The tabs are built again with the tutorial's rows.
            Component_WUI_ShopMenu.ClearGrid();
        }
        m_hud.ChallengeController?.ShopOpenedFromTutorial();
        ShopOpenCount++;
        if (UberShop == null && m_host != null)
        {
            UberShop = Component_WUI_UberShop.Create(m_host);
        }
        if (UberShop is { IsDestroyed: false, Showing: false } shop)
        {
            shop.Show();
        }
        InLevel_UIEventHandler.RaiseShopRequested();
    }

    /// <summary>Recounts the shop badge; the label's text is set only when the count changes.</summary>
    public void RefreshUberShop()
    {
        int pips = ShopPipCount();
        if (UberShopBadge == null || pips == m_shownPips)
        {
            return;
        }
        m_shownPips = pips;
        UberShopBadge.Text = pips.ToString(System.Globalization.CultureInfo.InvariantCulture);
        UberShopBadge.SceneObject.Parent!.SetActive(pips > 0);
    }
}

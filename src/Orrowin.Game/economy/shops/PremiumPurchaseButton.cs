/*
 * Builds a round "+" button inside a currency bar and routes its taps by whether purchases are
 * allowed. AttachTo creates the nodes, hands the component its button and lock icon, and wires the
 * click to Event_Tapped. OnEnable and Update both go through one refresh method, which caches the
 * last purchase state seen, so the polling in Update only does work when that state changes.
 */
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.shell;

namespace Orrowin.economy.shops;

/// <summary>
/// The gem bar's purchase button: opens the gem pack screen, or, while purchases are off (child mode,
/// no-purchase mode), tells the player so. A lock stands on it exactly while purchases are off.
/// </summary>
public sealed class Component_WUI_PremiumPurchaseButton : Component
{
    public const string k_buttonName = "HUD_GemPurchaseButton";
    public const float k_size = 30f;

    public SceneObject? m_purchaseLockIcon;
    public UiButton? m_button;
    private bool m_lockShown;
    private bool m_statusKnown;

    /// <summary>
    /// Reads the icon itself, not the cached flag, so it is false while no icon is assigned.
    /// </summary>
    public bool LockShown => m_purchaseLockIcon is { ActiveSelf: true };

    /// <summary>The button at the right end of a currency bar.</summary>
    public static Component_WUI_PremiumPurchaseButton AttachTo(SceneObject bar)
    {
        GameHost host = bar.Host;
        var node = new SceneObject(host, k_buttonName, bar);
        UiButton button = node.AddComponent(new UiButton { Color = Orrowin.ui.DialogTemplates.k_greenButtonColor, CornerRadius = k_size / 2f, FontSize = 22f, Text = "+" });
        button.AnchorMin = button.AnchorMax = button.Pivot = new Vector2(1f, 0.5f);
        button.Position = new Vector2(-4f, 0f);
        button.Size = new Vector2(k_size, k_size);
        var lockIcon = new SceneObject(host, "PurchaseLock", node);
        // Works out to an offset of 10.5 and -9 with a 24 by 24 size; with RaycastTarget off, the
        // icon does not catch taps meant for the button.
        lockIcon.AddComponent(new UiImage { Sprite = "Icon_Lock", RaycastTarget = false }).SetRect(k_size * 0.35f, -k_size * 0.3f, k_size * 0.8f, k_size * 0.8f);
        lockIcon.SetActive(false);
        Component_WUI_PremiumPurchaseButton component = node.AddComponent<Component_WUI_PremiumPurchaseButton>();
        component.m_button = button;
        component.m_purchaseLockIcon = lockIcon;
        button.Clicked += _ => component.Event_Tapped();
        return component;
    }

    protected override void OnEnable() => UpdateStatusForCurrentNoPurchaseMode();

    /// <summary>Follows the no-purchase setting as it is switched.</summary>
    protected override void Update()
    {
        // The flag is the inverse of CanMakePurchase, so equal values mean it is stale: false and
        // true need nothing, false and false trigger a refresh.
        if (!m_statusKnown || m_lockShown == Game.CanMakePurchase)
        {
            UpdateStatusForCurrentNoPurchaseMode();
        }
    }

    public void UpdateStatusForCurrentNoPurchaseMode()
    {
        m_lockShown = !Game.CanMakePurchase;
        m_statusKnown = true;
        if (m_purchaseLockIcon != null && m_purchaseLockIcon.ActiveSelf != m_lockShown)
        {
            m_purchaseLockIcon.SetActive(m_lockShown);
        }
    }

    public void Event_Tapped()
    {
        // Both reports go out before the check, so taps made while purchases are off are counted
        // too.
        services.analytics.QoAnalyticsHelper.SendUIEvent("PremiumCurrencyMenu", "Purchase");
        Component_WUI_PremiumCurrencyMenu.LogStoreFunnel("storeOpen", null);
        if (Game.CanMakePurchase)
        {
            Component_WUI_PremiumCurrencyMenu.TriggerMenu(false, false);
            return;
        }
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Script.Dialog_PurchaseFail_NoPurchaseMode_Title,
            ScriptLocalization.Script.Dialog_PurchaseFail_NoPurchaseMode_Body), PopupAdditionMode.STACK);
    }
}

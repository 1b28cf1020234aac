/*
 * Builds, fills and settles a confirmation dialog that leads to exactly one of two caller-supplied
 * actions per showing. Register ties the template name to Build, which lays out the panel and
 * stores the widgets in the component's fields. InitFromDefinition then unpacks the definition
 * into Init, which hooks the buttons once, resets the answer flag, fills the widgets and plays the
 * show transition. Both buttons, an outside tap and the disabling of the dialog all end in OnClick
 * or OnClose, and the shared m_settled flag lets only the first of them through.
 */
using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;

namespace Orrowin.ui;

/// <summary>The upgrade confirmation's definition: the objects before and after, the bonus and the gem price.</summary>
public sealed class ModalUpgradeConfirmDefinition : ModalDialogDefinition
{
    /// <summary>
    /// Serves both as the name the definition asks for and as the key Build is registered under, so
    /// the two cannot drift apart.
    /// </summary>
    public const string k_template = "ModalUpgradeConfirm";

    public readonly MatchObjectDefinition From;
    public readonly MatchObjectDefinition To;
    public readonly MatchObjectDefinition? Bonus;
    /// <summary>
    /// Only goes into the bonus text; with a null Bonus it is not read.
    /// </summary>
    public readonly int BonusQuantity;
    public readonly int UpgradeCost;
    public readonly Action? Confirmed;
    public readonly Action? Declined;

    public ModalUpgradeConfirmDefinition(MatchObjectDefinition from, MatchObjectDefinition to, MatchObjectDefinition? bonus, int bonusQuantity, int upgradeCost,
        Action? confirmed, Action? declined) : base(k_template)
    {
        From = from;
        To = to;
        Bonus = bonus;
        BonusQuantity = bonusQuantity;
        UpgradeCost = upgradeCost;
        Confirmed = confirmed;
        Declined = declined;
        SetObscureScreen(true);
    }
}

/// <summary>
/// Asks to upgrade an object straight to the next of its chain for gems: the object before and after with
/// their levels, the bonus it yields ("{0} x{1}") and the price, white when the player can pay it and red
/// otherwise. Confirming runs the caller's confirmed action (which charges), closing its declined action;
/// either runs at most once per showing. The dialog itself charges nothing.
/// </summary>
public sealed class Component_WUI_ModalUpgradeConfirm : Component, IModalDialog
{
    public static readonly Color k_affordableColor = Color.White;
    public static readonly Color k_unaffordableColor = new(255, 0, 0);

    /// <summary>
    /// Build assigns these after adding the component, and Init skips the text or icon of each one
    /// that is null.
    /// </summary>
    public Component_WUI_DrawnObjectIcon? FromItem, ToItem, BonusItem;
    public UiLabel? FromDescription, ToDescription, BonusDescription, UpgradeCostLabel, Header;
    public UiButton? ConfirmButton, CloseButton;
    public Component_WUI_UITransition? m_transitioner;

    private Action? _onPurchaseConfirmed;
    private Action? _onPurchaseDeclined;
    /// <summary>
    /// Survives repeated showings, because the Clicked handlers stay attached when Init runs again
    /// on the same component.
    /// </summary>
    private bool m_bound;
    /// <summary>
    /// True once this showing has its answer. OnClick and OnClose both test and set it, so
    /// whichever comes second does nothing; Init clears it.
    /// </summary>
    private bool m_settled;

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        // Another definition type is turned away before any field or widget of this component
        // changes.
        if (definition is not ModalUpgradeConfirmDefinition d)
        {
            PurchaseDialogParts.Refuse(SceneObject, definition);
            return;
        }
        Init(d.From, d.To, d.Bonus, d.BonusQuantity, d.UpgradeCost, d.Confirmed, d.Declined);
    }

    /// <summary>"{0}\n({1})": the name and, below it, the item level.</summary>
    public static string LevelDescription(MatchObjectDefinition def) =>
        string.Format(CultureInfo.InvariantCulture, "{0}\n({1})", def.Name,
            ScriptLocalization.Get("Script/ObjectLevelLabel_WithNumber").Replace("{0}", def.ItemLevel.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));

    /// <summary>
    /// Can run again on the same component: each call replaces the texts, icons and both actions,
    /// so nothing of an earlier showing is answered by a later one.
    /// </summary>
    public void Init(MatchObjectDefinition from, MatchObjectDefinition to, MatchObjectDefinition? bonus, int bonusQuantity, int upgradeCost,
        Action? confirmed, Action? declined)
    {
        // Binding waits until here because the button fields are still null when Build adds the
        // component.
        Bind();
        m_settled = false;
        ShowIcon(FromItem, from);
        ShowIcon(ToItem, to);
        ShowIcon(BonusItem, bonus);
        if (BonusDescription != null)
        {
            // The bonus text hangs under the dialog, not under the card that ShowIcon hides, so it
            // has to be emptied separately when there is no bonus. A quantity of 3 reads as the
            // bonus name followed by " x3".
            BonusDescription.Text = bonus == null ? "" : string.Format(CultureInfo.InvariantCulture, "{0} x{1}", bonus.Name, bonusQuantity);
        }
        if (FromDescription != null)
        {
            FromDescription.Text = LevelDescription(from);
        }
        if (ToDescription != null)
        {
            ToDescription.Text = LevelDescription(to);
        }
        _onPurchaseConfirmed = confirmed;
        _onPurchaseDeclined = declined;
        if (UpgradeCostLabel != null)
        {
            UpgradeCostLabel.Text = upgradeCost.ToString(CultureInfo.InvariantCulture);
            // The colour is worked out once per showing and only informs: OnClick does not look at
            // the balance, so the confirmed action also runs when the price is red.
            UpgradeCostLabel.Color = Currencies.CanAfford(CurrencyID.Premium, upgradeCost) ? k_affordableColor : k_unaffordableColor;
        }
        (m_transitioner ??= SceneObject.GetComponent<Component_WUI_UITransition>())?.Show();
    }

    private static void ShowIcon(Component_WUI_DrawnObjectIcon? icon, MatchObjectDefinition? def)
    {
        if (icon == null)
        {
            return;
        }
        // Clears the icon left by an earlier showing, also when the new definition is null and
        // nothing is drawn in its place.
        icon.CleanDrawn();
        // No bonus: its card goes with its icon.
        (icon.SceneObject.Parent ?? icon.SceneObject).SetActive(def != null);
        // An object without a prefab name keeps its card visible, with an empty icon.
        if (def != null && !string.IsNullOrEmpty(def.PrefabName))
        {
            objects.DrawnObject.CreateIcon_ForWUI(def.PrefabName, icon, true);
        }
    }

    /// <summary>The confirm button: the confirmed action, then the dialog hides.</summary>
    public void OnClick()
    {
        if (m_settled)
        {
            return;
        }
        // Set before the action and Hide, so that if either disables the dialog, the OnClose call
        // in OnDisable does not report a decline after a confirmation.
        m_settled = true;
        _onPurchaseConfirmed?.Invoke();
        m_transitioner?.Hide();
    }

    /// <summary>The close button (or an outside tap): the declined action, then the dialog hides.</summary>
    public void OnClose()
    {
        if (m_settled)
        {
            return;
        }
        // Set first for the same reason as in OnClick: the action or Hide may lead back here
        // through OnDisable.
        m_settled = true;
        _onPurchaseDeclined?.Invoke();
        m_transitioner?.Hide();
    }

    /// <summary>
    /// The tap component already subscribed to; without it Update would add another handler each
    /// frame.
    /// </summary>
    private Component_WUI_CloseWithExternalTap? m_hookedTap;

    protected override void Update()
    {
        // The queue adds the outside-tap close after filling the dialog: its close counts as declining.
        Component_WUI_CloseWithExternalTap? tap = SceneObject.GetComponent<Component_WUI_CloseWithExternalTap>();
        // A different tap component on a later showing is hooked as well, while the known one is
        // skipped.
        if (tap != null && tap != m_hookedTap)
        {
            m_hookedTap = tap;
            tap.OnClose += OnClose;
        }
    }

    private void Bind()
    {
        if (m_bound)
        {
            return;
        }
        m_bound = true;
        if (ConfirmButton != null)
        {
            ConfirmButton.Clicked += _ => OnClick();
        }
        if (CloseButton != null)
        {
            CloseButton.Clicked += _ => OnClose();
        }
    }

    protected override void OnDisable()
    {
        // Gone without an answer (the back key, the scene): counts as declining.
        OnClose();
        PurchaseDialogParts.DestroyUnlessCached(SceneObject);
    }

    /// <summary>Sets every sprite of the object and its descendants to opaque black.</summary>
    public static void TurnSceneObjectBlackRecursively(SceneObject obj)
    {
        var images = new List<UiImage>();
        // Inactive children are included, so a sprite hidden now is already black when it is
        // switched on later.
        obj.GetComponentsInChildren(images, includeInactive: true);
        foreach (UiImage image in images)
        {
            image.Color = Color.Black;
        }
    }

    public static readonly Vector2 k_size = new(600f, 440f);

    public static void Register() => PrefabDB.RegisterResource(ModalUpgradeConfirmDefinition.k_template, Build);

    private static SceneObject Build(GameHost host, SceneObject? parent)
    {
        Vector2 size = k_size;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, ModalUpgradeConfirmDefinition.k_template, size);
        var c = dialog.AddComponent<Component_WUI_ModalUpgradeConfirm>();
        c.Header = DialogTemplates.Header(host, dialog, 28f, size.X);
        c.Header.Text = ScriptLocalization.Get("Script/Dialog_TempleUpgrade_Title");
        c.CloseButton = DialogTemplates.CloseBox(host, dialog, size.X);
        const float iconSize = 120f, column = 180f, top = 80f;
        // Centres the three columns: (600 - 3 * 180) / 2 = 30, so they start at x 30, 210 and 390
        // and end at 570.
        float left = (size.X - 3 * column) / 2f;
        (c.FromItem, c.FromDescription) = Slot(host, dialog, "From", left, top, column, iconSize);
        (c.ToItem, c.ToDescription) = Slot(host, dialog, "To", left + column, top, column, iconSize);
        (c.BonusItem, c.BonusDescription) = Slot(host, dialog, "Bonus", left + 2 * column, top, column, iconSize);
        var arrow = new SceneObject(host, "Arrow", dialog).AddComponent(new UiLabel { Text = "\u2192", FontSize = 40f, Color = DialogTemplates.k_headerColor, RaycastTarget = false });
        // Centred on the border between the first two columns: 30 + 180 - 20 = 190, 40 wide, so
        // its middle is at 210.
        arrow.SetRect(left + column - 20f, top + iconSize / 2f - 24f, 40f, 48f);
        const float buttonW = 220f, buttonH = 56f;
        c.ConfirmButton = DialogTemplates.Button(host, dialog, "ConfirmButton", DialogTemplates.k_greenButtonColor, (size.X - buttonW) / 2f, size.Y - buttonH - 24f, buttonW, buttonH);
        var gem = new SceneObject(host, "CurrencyIcon", c.ConfirmButton.SceneObject).AddComponent(new UiImage { Sprite = Currencies.PriceIconSprite(CurrencyID.Premium), RaycastTarget = false });
        gem.SetRect(18f, (buttonH - 38f) / 2f, 38f, 38f);
        c.UpgradeCostLabel = new SceneObject(host, "UpgradeCost", c.ConfirmButton.SceneObject).AddComponent(new UiLabel
        {
            FontSize = 26f,
            Effect = UiLabelEffect.Shadow,
            EffectColor = new Color(0, 0, 0, 160),
            RaycastTarget = false,
        });
        // Starts 6 to the right of the gem, which ends at 18 + 38 = 56, and is 220 - 78 = 142
        // wide, leaving 16 free at the button's right edge.
        c.UpgradeCostLabel.SetRect(62f, 0f, buttonW - 78f, buttonH);
        c.m_transitioner = dialog.GetComponent<Component_WUI_UITransition>();
        return dialog;
    }

    private static (Component_WUI_DrawnObjectIcon, UiLabel) Slot(GameHost host, SceneObject dialog, string name, float x, float y, float width, float iconSize)
    {
        // The icon must stay a direct child of this card, since ShowIcon switches the icon's
        // parent on and off.
        var card = new SceneObject(host, name + "Card", dialog);
        card.AddComponent(new UiPanel { Color = new Color(48, 56, 80), CornerRadius = 12f, RaycastTarget = false }).SetRect(x + 10f, y, width - 20f, iconSize + 10f);
        var icon = new SceneObject(host, name + "Item", card);
        // Coordinates are relative to the card, which is inset by 10, hence the subtraction: 180 /
        // 2 - 10 - 60 = 20 leaves 20 on both sides of a 120 icon in the 160 wide card.
        icon.AddComponent(new UiObjectView()).SetRect(width / 2f - 10f - iconSize / 2f, 5f, iconSize, iconSize);
        Component_WUI_DrawnObjectIcon drawn = icon.AddComponent<Component_WUI_DrawnObjectIcon>();
        var label = new SceneObject(host, name + "Description", dialog).AddComponent(new UiLabel
        {
            FontSize = 18f,
            Color = DialogTemplates.k_bodyColor,
            Wrap = true,
            VerticalAlign = UiTextAlign.Start,
            RaycastTarget = false,
        });
        // Begins 8 below the card, whose height is the icon size plus 10; with y 80 the card ends
        // at 210 and the text runs from 218 to 298, clear of the confirm button at 360.
        label.SetRect(x + 6f, y + iconSize + 18f, width - 12f, 80f);
        return (drawn, label);
    }
}

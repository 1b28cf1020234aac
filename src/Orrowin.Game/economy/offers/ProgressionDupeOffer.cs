/*
 * Shows the gem offer for one glass case as a modal dialog and passes a click on its buy button to
 * the controller. Register ties the template name to Build, which makes the widgets and stores
 * them in the component's public fields. InitFromDefinition then hands the case and copy name to
 * Show, which fills those widgets. After that Tick reads the timer named by the case's dupe id on
 * each Update, so the dialog keeps no clock of its own. Closing, buying and expiry go through
 * Hide, while QoProgressionDupeController.Purchase does the charging.
 */
using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.objects;
using Orrowin.ui;

namespace Orrowin.economy.offers;

/// <summary>The duplicate offer of one case: the case and the copy's template.</summary>
public sealed class ModalProgressionDupeOfferDefinition : ModalDialogDefinition
{
    public const string k_template = "Modal_ProgressionDupeOffer";

    public readonly DrawnObject GlassCase;
    /// <summary>
    /// Used both as the key into MatchObjectDefinition.Definitions and as the name the icon is
    /// created from.
    /// </summary>
    public readonly string Copy;

    public ModalProgressionDupeOfferDefinition(DrawnObject glassCase, string copy) : base(k_template)
    {
        GlassCase = glassCase;
        Copy = copy;
        SetObscureScreen(true);
    }
}

/// <summary>
/// The offer to buy a case's copy: the copy, its name and level, the description, the time left with its
/// slider, and the buy button with the gem price. The dialog hides itself when the countdown runs out.
/// </summary>
public sealed class Modal_ProgressionDupeOffer : Component, IModalDialog
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public Modal_ProgressionDupeOffer? Current;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const string k_descriptionTerm = "Script/ProgressionDupe_TimerLabel";

    public Component_WUI_DrawnObjectIcon? drawnObjectIcon;
    public UiLabel? itemName, description, timer, purchaseButtonLabel;
    public UiSlider? slider;
    public UiButton? purchaseButton, closeButton;
    public Component_WUI_UITransition? transitioner;

    /// <summary>
    /// Empty until Show runs, and Tick returns at once while it is, so an earlier Update does
    /// nothing.
    /// </summary>
    public string timerId = "";
    /// <summary>
    /// Null when the copy's name has no definition; the price label is then left alone and the name
    /// shown is empty.
    /// </summary>
    public MatchObjectDefinition? matchObjectDefinition;
    public DrawnObject? glassCase;
    private bool m_bound;
    /// <summary>
    /// Set by Hide and OnDisable, cleared only by Show; while set, ticks and buy clicks are
    /// ignored.
    /// </summary>
    private bool m_done;

    /// <summary>The dialog on screen, if any.</summary>
    public static Modal_ProgressionDupeOffer? Current { get => F.Current; private set => F.Current = value; }

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        if (definition is not ModalProgressionDupeOfferDefinition d)
        {
            PurchaseDialogParts.Refuse(SceneObject, definition);
            return;
        }
        Show(d.GlassCase, d.Copy);
    }

    public void Show(DrawnObject glass, string copy)
    {
        Bind();
        m_done = false;
        Current = this;
        glassCase = glass;
        timerId = QoProgressionDupeController.GetDupeId(glass);
        MatchObjectDefinition.Definitions.TryGetValue(copy, out matchObjectDefinition);
        if (drawnObjectIcon != null)
        {
            drawnObjectIcon.CleanDrawn();
            DrawnObject.CreateIcon_ForWUI(copy, drawnObjectIcon, true);
        }
        if (purchaseButtonLabel != null && matchObjectDefinition != null)
        {
            // For display only: Purchase works out the cost again when it charges, from the same
            // CostOf and the area current at that moment.
            purchaseButtonLabel.Text = QoProgressionDupeController.CostOf(matchObjectDefinition).ToString(CultureInfo.InvariantCulture);
        }
        string name = ItemNameText(matchObjectDefinition);
        if (itemName != null)
        {
            itemName.Text = name;
        }
        if (description != null)
        {
            // Plain replacement rather than string.Format, so other braces in the translated text
            // cannot throw; {1} becomes a blank line.
            description.Text = ScriptLocalization.Get(k_descriptionTerm).Replace("{0}", name, StringComparison.Ordinal).Replace("{1}", "\n\n", StringComparison.Ordinal);
        }
        // Fills the time and slider before the first Update; needs timerId set and m_done cleared
        // above.
        Tick();
        (transitioner ??= SceneObject.GetComponent<Component_WUI_UITransition>())?.Show();
    }

    /// <summary>The copy's name, with its short level text in parentheses when it shows a level.</summary>
    public static string ItemNameText(MatchObjectDefinition? def)
    {
        if (def == null)
        {
            return "";
        }
        string level = def.GetVisibleLevelTextShortParenthetical;
        // The level text brings its own parentheses, so only a space is added: "Egg" and "(3)"
        // give "Egg (3)", and an empty text leaves no trailing space.
        return level.Length > 0 ? def.Name + " " + level : def.Name;
    }

    protected override void Update() => Tick();

    private void Tick()
    {
        if (m_done || timerId.Length == 0 || !ServiceLocator.Instance.HasService<ITimerService>())
        {
            return;
        }
        ITimerService timers = QoServices.GetTimerService();
        if (timers.GetTimer(timerId) is not { } t)
        {
            // With no such timer the dialog stays open and keeps the last values shown.
            return;
        }
        if (t.Status == EnumTimerStatus.EXPIRED)
        {
            Hide();
            return;
        }
        if (timer != null)
        {
            timer.Text = QoProgressionDupeController.FormatTimeSpanWithUnits(TimeSpan.FromSeconds(t.RemainingTime));
        }
        if (slider != null)
        {
            // The slider fills as time runs out: with 0.25 of the time left it stands at 0.75. The
            // clamp holds it within 0 to 1.
            slider.Value = (float)Math.Clamp(1.0 - t.GetRemainingTimePercentage(timers.UtcNow()), 0.0, 1.0);
        }
    }

    /// <summary>The buy button: the dialog hides, then the copy is bought (or the not-enough-gems dialog opens).</summary>
    public void OnPurchase()
    {
        if (m_done)
        {
            return;
        }
        // Hiding first sets m_done, so a second click during the purchase or the closing
        // transition cannot buy again.
        Hide();
        // The countdown's listener may have destroyed the case while the dialog was up; then
        // nothing is charged.
        if (glassCase is { IsDestroyed: false } glass)
        {
            QoProgressionDupeController.Purchase(glass);
        }
    }

    public void Hide()
    {
        m_done = true;
        // Clears the shared reference only if it is still this dialog, so one shown later is not
        // lost.
        if (Current == this)
        {
            Current = null;
        }
        transitioner?.Hide();
    }

    private void Bind()
    {
        // Show can run more than once on the same component; adding the handlers again would run
        // OnPurchase several times per click.
        if (m_bound)
        {
            return;
        }
        m_bound = true;
        if (purchaseButton != null)
        {
            purchaseButton.Clicked += _ => OnPurchase();
        }
        if (closeButton != null)
        {
            closeButton.Clicked += _ => Hide();
        }
    }

    /// <summary>
    /// Covers a dialog disabled without Hide: it gives up Current and ignores ticks and buy clicks
    /// until Show runs again.
    /// </summary>
    protected override void OnDisable()
    {
        if (Current == this)
        {
            Current = null;
        }
        m_done = true;
        PurchaseDialogParts.DestroyUnlessCached(SceneObject);
    }

    public static readonly Vector2 k_size = new(560f, 470f);

    public static void Register() => PrefabDB.RegisterResource(ModalProgressionDupeOfferDefinition.k_template, Build);

    private static SceneObject Build(GameHost host, SceneObject? parent)
    {
        Vector2 size = k_size;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, ModalProgressionDupeOfferDefinition.k_template, size);
        var c = dialog.AddComponent<Modal_ProgressionDupeOffer>();
        c.itemName = DialogTemplates.Header(host, dialog, 24f, size.X);
        c.closeButton = DialogTemplates.CloseBox(host, dialog, size.X);
        const float iconSize = 130f;
        var icon = new SceneObject(host, "Item", dialog);
        icon.AddComponent(new UiObjectView()).SetRect((size.X - iconSize) / 2f, 70f, iconSize, iconSize);
        c.drawnObjectIcon = icon.AddComponent<Component_WUI_DrawnObjectIcon>();
        c.description = new SceneObject(host, "Description", dialog).AddComponent(new UiLabel
        {
            FontSize = 18f,
            Color = DialogTemplates.k_bodyColor,
            Wrap = true,
            HorizontalAlign = UiTextAlign.Center,
            VerticalAlign = UiTextAlign.Start,
            RaycastTarget = false,
        });
        c.description.SetRect(30f, 210f, size.X - 60f, 90f);
        // Not interactable, since Tick alone sets its value.
        c.slider = new SceneObject(host, "Slider", dialog).AddComponent(new UiSlider { Interactable = false, FillColor = new Color(90, 184, 255) });
        c.slider.SetRect(80f, 310f, size.X - 160f, 20f);
        c.timer = new SceneObject(host, "Timer", dialog).AddComponent(new UiLabel
        {
            FontSize = 18f,
            Color = DialogTemplates.k_headerColor,
            HorizontalAlign = UiTextAlign.Center,
            RaycastTarget = false,
        });
        c.timer.SetRect(40f, 334f, size.X - 80f, 28f);
        const float buttonW = 200f, buttonH = 56f;
        // Centred and 24 above the bottom edge: with a 560 by 470 panel, x is 180 and y is 390.
        c.purchaseButton = DialogTemplates.Button(host, dialog, "PurchaseButton", DialogTemplates.k_greenButtonColor, (size.X - buttonW) / 2f, size.Y - buttonH - 24f, buttonW, buttonH);
        // Not a raycast target, so a click on the gem still reaches the button beneath; the label
        // below does the same.
        var gem = new SceneObject(host, "CurrencyIcon", c.purchaseButton.SceneObject).AddComponent(new UiImage { Sprite = Currencies.PriceIconSprite(CurrencyID.Premium), RaycastTarget = false });
        gem.SetRect(22f, (buttonH - 36f) / 2f, 36f, 36f);
        c.purchaseButtonLabel = new SceneObject(host, "PurchaseLabel", c.purchaseButton.SceneObject).AddComponent(new UiLabel
        {
            FontSize = 26f,
            Effect = UiLabelEffect.Shadow,
            EffectColor = new Color(0, 0, 0, 160),
            RaycastTarget = false,
        });
        // Starts at 64, just past the gem, which ends at 22 + 36 = 58, and is 120 wide, leaving 16
        // free at the right.
        c.purchaseButtonLabel.SetRect(64f, 0f, buttonW - 80f, buttonH);
        c.transitioner = dialog.GetComponent<Component_WUI_UITransition>();
        return dialog;
    }
}

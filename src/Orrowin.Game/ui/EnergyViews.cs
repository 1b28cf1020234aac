using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.ui;

/// <summary>
/// The heads-up countdown to the next unit of energy. When it first becomes active, after a pause and when
/// the countdown runs out it credits what is due (<see cref="Currencies.UpdateEnergyFromAppointment"/>) and
/// counts down to the next unit on the wallet's clock; the label shows one significant section and is
/// refreshed once a second (its text made again only when the shown value changes).
/// </summary>
public sealed class Component_EnergyAppointment : Component
{
    public UiLabel? m_labelTime;
    public UiLabel? m_labelText;
    public UiLabel? m_labelFull;

    private Timer? m_timeToAppt;
    private readonly Timer m_secondTimer = new(1f, false);
    private int m_shownSeconds = int.MinValue;
    private bool m_shownFull;
    private Action<bool>? m_onPause;

    /// <summary>Seconds left of the countdown.</summary>
    public float SecondsLeft => m_timeToAppt?.TimeLeft ?? 0f;

    protected override void Start()
    {
        m_onPause = paused =>
        {
            if (!paused)
            {
                CashInApptAndResetIfDone();
                RefreshLabel();
            }
        };
        Host.PauseChanged += m_onPause;
        CashInApptAndResetIfDone();
        RefreshLabel();
    }

    protected override void OnDestroy()
    {
        if (m_onPause != null)
        {
            Host.PauseChanged -= m_onPause;
        }
    }

    /// <summary>Credits the due units and counts down to the next one.</summary>
    public void CashInApptAndResetIfDone()
    {
        Currencies.UpdateEnergyFromAppointment();
        m_timeToAppt ??= new Timer(1f, false);
        m_timeToAppt.Set(TimeToNext());
    }

    private static float TimeToNext() => (float)Math.Max(0.0, Currencies.SecondsUntilNextEnergyExact());

    /// <summary>The debug console moved the next-energy time.</summary>
    public void Cheat_ApptChanged()
    {
        CashInApptAndResetIfDone();
        RefreshLabel();
    }

    protected override void Update()
    {
        m_secondTimer.Update(Host.Time.UnscaledDeltaTime);
        // The countdown follows the wallet's clock, which runs on through long frames and a device's sleep;
        // the unit comes in on the frame it is due.
        m_timeToAppt?.Set(TimeToNext());
        if (m_timeToAppt is { Done: true })
        {
            CashInApptAndResetIfDone();
            RefreshLabel();
        }
        if (m_secondTimer.Done)
        {
            RefreshLabel();
            m_secondTimer.Set(1f);
        }
    }

    private void RefreshLabel()
    {
        if (m_labelTime == null || m_timeToAppt == null)
        {
            return;
        }
        bool full = Currencies.IsFull(CurrencyID.Energy);
        int seconds = (int)Math.Ceiling(m_timeToAppt.TimeLeft);
        // One section shows hours, minutes or seconds: the text changes only when that figure does.
        int shown = seconds >= 3600 ? 2_000_000 + seconds / 3600 : seconds >= 60 ? 1_000_000 + seconds / 60 : seconds;
        if (full != m_shownFull || shown != m_shownSeconds)
        {
            m_shownFull = full;
            m_shownSeconds = shown;
            m_labelTime.Text = full ? ScriptLocalization.Get("Script/Dialog_Energy_Full") : Timer.GetDisplayString(seconds, false, 1);
        }
    }
}

/// <summary>The energy information dialog (template "ModalEnergyInfo").</summary>
public sealed class ModalEnergyInfoDefinition : ModalDialogDefinition
{
    public const string k_template = "ModalEnergyInfo";

    public ModalEnergyInfoDefinition() : base(k_template) { }
}

/// <summary>
/// The energy information dialog: the amount held and, every frame, the time to the next unit with two
/// significant sections, or "Script/Dialog_Energy_Full" and a disabled refill button while energy is full.
/// Refill closes it and offers the refill for gems.
/// </summary>
public sealed class Component_WUI_ModalEnergyInfo : Component, IModalDialog
{
    public UiLabel? EnergyCount;
    public UiLabel? EnergyCountdown;
    public UiButton? ButtonRefill;
    public UiButton? ButtonOkay;
    public Component_WUI_UITransition? m_transitioner;

    private bool m_bound;
    private int m_shownCount = int.MinValue;
    private long m_shownSeconds = long.MinValue;
    private bool m_shownFull;
    private bool m_refillEnabled;

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        Orrowin.services.ads.QoAds.ShowInsertAds(Orrowin.services.ads.QoAds.k_insertEnergyInfo);
        if (!m_bound)
        {
            m_bound = true;
            if (ButtonOkay != null)
            {
                ButtonOkay.Clicked += _ => Okay();
            }
            if (ButtonRefill != null)
            {
                ButtonRefill.Clicked += _ => Refill();
            }
        }
        m_shownCount = int.MinValue;
        m_shownSeconds = long.MinValue;
        m_refillEnabled = ButtonRefill?.Interactable ?? false;
        Refresh();
        (m_transitioner ??= SceneObject.GetComponent<Component_WUI_UITransition>())?.Show();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        int count = Currencies.Energy;
        if (EnergyCount != null && count != m_shownCount)
        {
            m_shownCount = count;
            EnergyCount.Text = count.ToString("n0", CultureInfo.InvariantCulture) + " / " + Currencies.GetCap(CurrencyID.Energy).ToString("n0", CultureInfo.InvariantCulture);
        }
        bool full = Currencies.IsFull(CurrencyID.Energy);
        long seconds = Math.Max(0L, Currencies.SecondsUntilNextEnergy());
        if (EnergyCountdown != null && (full != m_shownFull || (!full && seconds != m_shownSeconds)))
        {
            EnergyCountdown.Text = full ? ScriptLocalization.Get("Script/Dialog_Energy_Full") : Timer.GetDisplayString(seconds, false, 2);
        }
        m_shownFull = full;
        m_shownSeconds = seconds;
        // The button's state is written only when it changes.
        if (ButtonRefill != null && m_refillEnabled == full)
        {
            m_refillEnabled = !full;
            ButtonRefill.Interactable = m_refillEnabled;
        }
    }

    public void Okay() => m_transitioner?.Hide();

    public void Refill()
    {
        if (Currencies.IsFull(CurrencyID.Energy))
        {
            return;
        }
        m_transitioner?.Hide();
        Currencies.ShowRefillEnergyDialog();
    }

    protected override void OnDisable() => PurchaseDialogParts.DestroyUnlessCached(SceneObject);
}

/// <summary>The information dialog of one currency (template "ModalCurrencyInfo"; coins use "ModalCoinsInfo").</summary>
public sealed class ModalCurrencyInfoDefinition : ModalDialogDefinition
{
    public const string k_template = "ModalCurrencyInfo";
    public const string k_coinsTemplate = "ModalCoinsInfo";

    public readonly CurrencyID Currency;

    public ModalCurrencyInfoDefinition(CurrencyID currency) : base(currency == CurrencyID.Emblems ? k_coinsTemplate : k_template) => Currency = currency;
}

/// <summary>
/// One currency against its cap: "12,345 / 20,000" and a bar at amount over cap. Filled once when shown; it
/// does not follow the wallet while open.
/// </summary>
public class Component_WUI_ModalCurrencyInfo : Component, IModalDialog
{
    public CurrencyID m_currencyType;
    public UiLabel? Label_CurrentAmount;
    public UiSlider? Slider_CurrencyBar;
    public UiLabel? Label_Header;
    public UiButton? ButtonOkay;
    public Component_WUI_UITransition? m_transitioner;
    private bool m_bound;

    /// <summary>"{0:n0} / {0:n0}" of an amount and a cap.</summary>
    public static string AmountText(int amount, int cap) =>
        string.Format(CultureInfo.InvariantCulture, "{0:n0}", amount) + " / " + string.Format(CultureInfo.InvariantCulture, "{0:n0}", cap);

    /// <summary>Amount over cap; 0 for a cap of 0 or less.</summary>
    public static float BarValue(int amount, int cap) => cap <= 0 ? 0f : (float)amount / cap;

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        Orrowin.services.ads.QoAds.ShowInsertAds(Orrowin.services.ads.QoAds.k_insertCurrencyInfo);
        if (definition is ModalCurrencyInfoDefinition info)
        {
            m_currencyType = info.Currency;
        }
        if (!m_bound && ButtonOkay != null)
        {
            m_bound = true;
            ButtonOkay.Clicked += _ => m_transitioner?.Hide();
        }
        Show();
    }

    public void Show()
    {
        SetInfo();
        (m_transitioner ??= SceneObject.GetComponent<Component_WUI_UITransition>())?.Show();
    }

    public void SetInfo()
    {
        int amount = Currencies.GetCurrencyAmount(m_currencyType);
        int cap = Currencies.GetCap(m_currencyType);
        if (Label_Header != null)
        {
            Label_Header.Text = ScriptLocalization.Get(m_currencyType == CurrencyID.Stone ? "Script/StoneStorage" : "Script/CoinStorage");
        }
        if (Label_CurrentAmount != null)
        {
            Label_CurrentAmount.Text = AmountText(amount, cap);
        }
        if (Slider_CurrencyBar != null)
        {
            Slider_CurrencyBar.Value = BarValue(amount, cap);
        }
    }

    protected override void OnDisable() => PurchaseDialogParts.DestroyUnlessCached(SceneObject);
}

/// <summary>The coins' information dialog: the currency information dialog on coins.</summary>
public sealed class Component_WUI_ModalCoinsInfo : Component_WUI_ModalCurrencyInfo
{
}

/// <summary>The energy bar's countdown and the currency bars' information dialogs, and the templates of the dialogs.</summary>
public static class EnergyViews
{
    public static readonly Vector2 k_energyInfoSize = new(460f, 330f);
    public static readonly Vector2 k_currencyInfoSize = new(460f, 280f);

    public static void Register()
    {
        PrefabDB.RegisterResource(ModalEnergyInfoDefinition.k_template, BuildEnergyInfo);
        PrefabDB.RegisterResource(ModalCurrencyInfoDefinition.k_template, (host, parent) => BuildCurrencyInfo(host, parent, ModalCurrencyInfoDefinition.k_template, false));
        PrefabDB.RegisterResource(ModalCurrencyInfoDefinition.k_coinsTemplate, (host, parent) => BuildCurrencyInfo(host, parent, ModalCurrencyInfoDefinition.k_coinsTemplate, true));
        Component_WUI_ModalUpgradeConfirm.Register();
    }

    /// <summary>
    /// Adds to a currency bar what it shows beyond its number: the energy bar its countdown below it; the
    /// coin, stone and energy bars a press that opens their information dialog.
    /// </summary>
    public static void DecorateBar(GameHost host, SceneObject bar, CurrencyID currency)
    {
        if (currency is not (CurrencyID.Emblems or CurrencyID.Stone or CurrencyID.Energy))
        {
            return;
        }
        UiButton press = new SceneObject(host, "Button_" + currency + "Info", bar).AddComponent(new UiButton
        {
            Color = new Color(0, 0, 0, 0),
            HoverTint = Color.White,
            PressedTint = Color.White,
        });
        press.SetStretch();
        press.Clicked += _ => PopupManager.Show(currency == CurrencyID.Energy ? new ModalEnergyInfoDefinition() : new ModalCurrencyInfoDefinition(currency),
            PopupAdditionMode.STACK);
        if (currency != CurrencyID.Energy)
        {
            return;
        }
        UiLabel time = new SceneObject(host, "EnergyCountdown", bar).AddComponent(new UiLabel
        {
            FontSize = 16f,
            Color = new Color(255, 248, 230),
            Effect = UiLabelEffect.Outline,
            RaycastTarget = false,
        });
        time.AnchorMin = new Vector2(0f, 1f);
        time.AnchorMax = new Vector2(1f, 1f);
        time.Pivot = new Vector2(0.5f, 0f);
        time.Position = new Vector2(0f, 2f);
        time.Size = new Vector2(0f, 22f);
        bar.AddComponent(new Component_EnergyAppointment { m_labelTime = time });
    }

    private static SceneObject BuildEnergyInfo(GameHost host, SceneObject? parent)
    {
        Vector2 size = k_energyInfoSize;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, ModalEnergyInfoDefinition.k_template, size);
        var controller = dialog.AddComponent<Component_WUI_ModalEnergyInfo>();
        UiLabel header = DialogTemplates.Header(host, dialog, 28f, size.X);
        header.Text = ScriptLocalization.Get("Object/Energy_1");
        controller.EnergyCount = new SceneObject(host, "EnergyCount", dialog).AddComponent(new UiLabel { FontSize = 40f, Color = new Color(255, 222, 70), Effect = UiLabelEffect.Shadow });
        controller.EnergyCount.SetRect(28f, 80f, size.X - 56f, 56f);
        controller.EnergyCountdown = new SceneObject(host, "EnergyCountdown", dialog).AddComponent(new UiLabel { FontSize = 24f, Color = DialogTemplates.k_bodyColor });
        controller.EnergyCountdown.SetRect(28f, 146f, size.X - 56f, 40f);
        const float buttonW = 180f, buttonH = 56f;
        float buttonY = size.Y - buttonH - 28f;
        controller.ButtonRefill = DialogTemplates.Button(host, dialog, "ButtonRefill", DialogTemplates.k_greenButtonColor, size.X / 2f - buttonW - 10f, buttonY, buttonW, buttonH);
        controller.ButtonRefill.Text = ScriptLocalization.Get("Script/Button_Refill");
        controller.ButtonOkay = DialogTemplates.Button(host, dialog, "ButtonOkay", DialogTemplates.k_blueButtonColor, size.X / 2f + 10f, buttonY, buttonW, buttonH);
        controller.ButtonOkay.Text = ScriptLocalization.Get("Script/Button_Okay");
        controller.m_transitioner = dialog.GetComponent<Component_WUI_UITransition>();
        return dialog;
    }

    private static SceneObject BuildCurrencyInfo(GameHost host, SceneObject? parent, string name, bool coins)
    {
        Vector2 size = k_currencyInfoSize;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, name, size);
        Component_WUI_ModalCurrencyInfo controller = coins ? dialog.AddComponent<Component_WUI_ModalCoinsInfo>() : dialog.AddComponent<Component_WUI_ModalCurrencyInfo>();
        controller.Label_Header = DialogTemplates.Header(host, dialog, 28f, size.X);
        controller.Label_CurrentAmount = new SceneObject(host, "Label_CurrentAmount", dialog).AddComponent(new UiLabel { FontSize = 30f, Color = DialogTemplates.k_bodyColor, Effect = UiLabelEffect.Shadow });
        controller.Label_CurrentAmount.SetRect(28f, 76f, size.X - 56f, 44f);
        controller.Slider_CurrencyBar = new SceneObject(host, "Slider_CurrencyBar", dialog).AddComponent(new UiSlider { Interactable = false, FillColor = new Color(246, 196, 64), HandleColor = new Color(0, 0, 0, 0) });
        controller.Slider_CurrencyBar.SetRect(40f, 134f, size.X - 80f, 26f);
        const float buttonW = 180f, buttonH = 56f;
        controller.ButtonOkay = DialogTemplates.Button(host, dialog, "ButtonOkay", DialogTemplates.k_blueButtonColor, (size.X - buttonW) / 2f, size.Y - buttonH - 24f, buttonW, buttonH);
        controller.ButtonOkay.Text = ScriptLocalization.Get("Script/Button_Okay");
        controller.m_transitioner = dialog.GetComponent<Component_WUI_UITransition>();
        return dialog;
    }
}

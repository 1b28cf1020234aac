/*
 * Offers an alarm clock for real money in a two-button dialog whose body text carries a running
 * countdown. Show builds the dialog, fills its texts, and hands it to the popup manager; when the
 * popup manager reports it opened, OnOpened finds the label on screen and attaches a ticker that
 * calls Tick each frame. Tick rewrites the text until the time runs below zero. Timeout, close and
 * buy all leave through Hide, which undoes the subscription. The purchase outcome does not come
 * back to the dialog instance: the success message is a static method that needs only the offer.
 */
using System.Globalization;
using Orrowin.data;
using Orrowin.economy.store;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.services.analytics;
using Orrowin.ui;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.liveops;

/// <summary>
/// The alarm-clock offer dialog: the alarm's name and level, what the bonus does to the dragons' sleep, the
/// discount, the store price and the time left, which runs down while it shows (at 0 it closes). Buy starts
/// the store purchase of the offer's pack.
/// </summary>
public sealed class Modal_TimedBonus : ModalGeneric2ButtonDefinition
{
    public enum TimedBonusType
    {
        ALARM = 0,
    }

    public const string k_bodyTerm = "Dialogs/TimedBonus_Alarm_Offer_Body";
    public const string k_buttonHeaderTerm = "Dialogs/TimedBonus_Alarm_Offer_ButtonLabel";
    public const string k_timeLeftTerm = "Dialogs/TimedBonus_Alarm_Offer_TimeLeft";
    public const string k_successBodyTerm = "Dialogs/TimedBonus_Alarm_Success_Body";
    public const string k_sleepBonus = "{SLEEPBONUS}";
    /// <summary>
    /// Starting value of both time fields until Show overwrites them with the offer's timeout and
    /// the time remaining.
    /// </summary>
    public const float k_unshownSeconds = 180f;

    public TimedBonusType m_type = TimedBonusType.ALARM;
    public QoAlarmClock? alarmClock;
    public float m_totalSecondsStartedWith = k_unshownSeconds;
    public float m_timeLeftSeconds = k_unshownSeconds;
    public string m_label_header = "";
    public string m_label_body = "";
    public string m_label_objectLevel = "";
    public string m_label_buttonHeader = "";
    public string m_label_cost = "";
    public string m_discountAmount = "";
    public bool m_discountBadge;
    public string m_label_timer_time = "";
    /// <summary>
    /// Share of the time left, 1 at the full timeout and falling towards 0; set by Tick.
    /// </summary>
    public float m_progressMeter;

    /// <summary>
    /// The label that shows the body on screen. It is null until OnOpened finds it and again after
    /// Hide, and Tick writes to the screen only while it is set.
    /// </summary>
    private UiLabel? m_shownBody;

    private Modal_TimedBonus() : base(PrefabDB.kPrefabName_Modal_2Button) { }

    /// <summary>The dialog on show, or none.</summary>
    public static Modal_TimedBonus? Showing => PopupManager.CurrentDefinition as Modal_TimedBonus;

    /// <summary>The level interface's offer of an alarm object: its offer with the time the object has left.</summary>
    public static Modal_TimedBonus? Show(QoAlarmClock? offer, float timeRemaining)
    {
        if (offer == null)
        {
            return null;
        }
        var dialog = new Modal_TimedBonus { alarmClock = offer, m_totalSecondsStartedWith = offer.timeout, m_timeLeftSeconds = timeRemaining };
        dialog.Fill();
        dialog.SetConfirmLabel(ScriptLocalization.Get("Script/Button_Buy"));
        dialog.SetDeclineLabel(ScriptLocalization.Get("Script/Button_Close"));
        dialog.SetFocalObject(MatchObjectDefinition.Definitions.GetValueOrDefault(QoAlarmClockManager.k_boughtAlarmObject), false);
        dialog.SetCallbacks(dialog.Event_PurchaseButtonPressed);
        dialog.SetDeclineCallback(dialog.Event_CloseButtonPressed);
        // Subscribed before the dialog is handed over, so an opening that happens within the Show
        // call is not missed.
        PopupManager.Opened += dialog.OnOpened;
        PopupManager.Show(dialog, PopupAdditionMode.STACK);
        levels.hud.HudSound.Play("SFX_OpenSpecialMenu");
        QoAnalyticsHelper.SendAlarmFunnelEvent("click", offer.id, offer.attachedDrawnObjectGuid);
        return dialog;
    }

    private void Fill()
    {
        QoAlarmClock offer = alarmClock!;
        MatchObjectDefinition? alarm = MatchObjectDefinition.Definitions.GetValueOrDefault(QoAlarmClockManager.k_alarmObject);
        m_label_header = alarm?.Name ?? "";
        m_label_objectLevel = alarm?.GetVisibleLevelText ?? "";
        m_label_body = ScriptLocalization.Get(k_bodyTerm);
        if (m_type == TimedBonusType.ALARM)
        {
            // The text names the total the player would have with this offer: with 20 already held
            // and an offer of 10 it reads 30.
            m_label_body = m_label_body.Replace(k_sleepBonus, (offer.sleepReduction + QoAlarmClockManager.totalSleepReduction).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        m_label_buttonHeader = ScriptLocalization.Get(k_buttonHeaderTerm);
        // The price comes from the first pack whose engine id matches the offer; without such a
        // pack the unknown-price text stands in.
        m_label_cost = PremiumCurrencyPackDefinition.Definitions.FirstOrDefault(p => p.EngineID == offer.iapId)?.LocalizedCost ?? PremiumCurrencyPackDefinition.k_unknownPrice;
        m_discountAmount = "-" + offer.discount.ToString(CultureInfo.InvariantCulture) + "%";
        m_discountBadge = offer.discount > 0;
        // A step of zero seconds takes no time off but sets the timer text and the meter. It must
        // come before ComposeBody, which reads the timer text.
        Tick(0f);
        HeaderText = m_label_header + " " + m_label_objectLevel;
        BodyText = ComposeBody();
    }

    /// <summary>
    /// Three parts on separate lines: the body, the price line, and the time left. The discount
    /// leads the price line only when it is above 0, as in "-30%" before the button label and
    /// price.
    /// </summary>
    private string ComposeBody() =>
        m_label_body + "\n" + (m_discountBadge ? m_discountAmount + "   " : "") + m_label_buttonHeader + " " + m_label_cost + "\n"
        + ScriptLocalization.Get(k_timeLeftTerm).Replace("{0}", m_label_timer_time, StringComparison.Ordinal);

    /// <summary>One frame of the time left: the timer and the meter follow it; below 0 the dialog closes (no event).</summary>
    public void Tick(float seconds)
    {
        m_timeLeftSeconds -= seconds;
        if (m_timeLeftSeconds < 0f)
        {
            Hide();
            return;
        }
        m_label_timer_time = Timer.GetDisplayString(m_timeLeftSeconds, false);
        // With 90 seconds left of 180 this gives 0.5; the lower bound of 1 keeps a timeout of 0
        // from dividing by zero.
        m_progressMeter = m_timeLeftSeconds / Math.Max(1f, m_totalSecondsStartedWith);
        if (m_shownBody != null)
        {
            BodyText = ComposeBody();
            // The open label is written directly each frame, with the red colour prefix put back
            // when the dialog has a focal object.
            m_shownBody.Text = (FocalObjectDefinition != null ? shell.Globals.k_defaultDialogTextColorRed : "") + BodyText;
        }
    }

    public void Event_CloseButtonPressed()
    {
        Hide();
        QoAnalyticsHelper.SendAlarmFunnelEvent("close", alarmClock?.id ?? "", alarmClock?.attachedDrawnObjectGuid ?? "");
    }

    public void Event_PurchaseButtonPressed()
    {
        Hide();
        if (alarmClock is not { } offer)
        {
            return;
        }
        // Sent before the pack is looked up, so the click is counted even when no pack matches and
        // no purchase starts.
        QoAnalyticsHelper.SendAlarmFunnelEvent("buyClick", offer.id, offer.attachedDrawnObjectGuid);
        if (PremiumCurrencyPackDefinition.Definitions.FirstOrDefault(p => p.EngineID == offer.iapId) is { } pack)
        {
            Billing.TryMakePurchase(pack);
        }
        else
        {
            GuiManager.ErrorMessage("[Alarm] no store pack " + offer.iapId);
        }
    }

    /// <summary>
    /// Leaves alarmClock set, because both button handlers still read the offer after calling this.
    /// The handler is removed because the static event would otherwise keep a reference to this
    /// dialog.
    /// </summary>
    public void Hide()
    {
        PopupManager.Opened -= OnOpened;
        m_shownBody = null;
        PopupManager.RemoveCurrentOrFromQueue(this);
    }

    /// <summary>The dialog's object opened for this offer: it ticks the time left each frame while it shows.</summary>
    private void OnOpened(ModalDialogDefinition definition, SceneObject dialog)
    {
        // The event is raised for other dialogs too; only this definition's own opening counts.
        if (!ReferenceEquals(definition, this))
        {
            return;
        }
        Component_WUI_ModalDialog1ButtonPlain? view = dialog.GetComponent<Component_WUI_ModalDialog1ButtonPlain>();
        // Takes the body label below the object when that one is active, else the plain body
        // label. With no view component the label stays null: the time still runs down, but the
        // text is not refreshed.
        m_shownBody = view?.m_bodyBelowObject is { SceneObject.ActiveSelf: true } below ? below : view?.m_bodyLabel;
        (dialog.GetComponent<TimedBonusTicker>() ?? dialog.AddComponent(new TimedBonusTicker())).Dialog = this;
    }

    /// <summary>The success message after an alarm pack was delivered.</summary>
    public static void Event_PurchaseSuccess(QoAlarmClock offer)
    {
        QoAnalyticsHelper.SendAlarmFunnelEvent("success", offer.id, offer.attachedDrawnObjectGuid);
        // Uses the held total alone, without adding the offer's own reduction as the offer text
        // does.
        string body = ScriptLocalization.Get(k_successBodyTerm).Replace(k_sleepBonus, QoAlarmClockManager.totalSleepReduction.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get("Script/SuccessExclamation"), body,
            ScriptLocalization.Get("Script/Button_Awesome"), true, MatchObjectDefinition.Definitions.GetValueOrDefault(QoAlarmClockManager.k_boughtAlarmObject), true, null),
            PopupAdditionMode.STACK);
        if (shell.audio.AudioManager.Instance is { } audio)
        {
            audio.Play(audio.SFX_PremiumPurchased, 1f);
        }
    }

    /// <summary>Runs the shown offer's time down, frame by frame, while its dialog shows.</summary>
    private sealed class TimedBonusTicker : Component
    {
        public Modal_TimedBonus? Dialog;

        protected override void Update()
        {
            // The time runs only while this dialog is the current one, so it stands still when
            // another definition is current.
            if (Dialog != null && ReferenceEquals(PopupManager.CurrentDefinition, Dialog))
            {
                Dialog.Tick(Host.Time.DeltaTime);
            }
        }
    }
}

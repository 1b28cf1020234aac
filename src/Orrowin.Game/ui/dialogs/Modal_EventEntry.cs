using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.liveops.server;

namespace Orrowin.ui.dialogs;

/// <summary>
/// "ModalEventEntry": the teaser of the coming event. Its picture, title, "coming soon", the dragon power it
/// will ask, a line when this build is too old for it, and the time until it starts (written once, when the
/// dialog opens). After the countdown the button reads "Play"; whatever it reads, it only closes the dialog.
/// Without a current event the dialog does not show.
/// </summary>
public sealed class Modal_EventEntry : Component_WUI_ModalDialog1ButtonPlain
{
    public UiLabel? TitleLabel, ButtonLabel, TimeLabel, EventDescription, EntryRequirementLabel, MinVersion;
    public SceneObject? TimeContainer;
    public UiImage? TeaserImage;
    public Component_WUI_UITransition? Transitioner;

    private bool m_closeAtOnce;

    public override void InitFromDefinition(ModalDialogDefinition definition)
    {
        QoEventDefinition? ev = QoEventManager.CurrentDefinition;
        m_closeAtOnce = false;
        bool countdown = ev?.GetEventState() == EventState.Countdown;
        string button = ScriptLocalization.Get(countdown ? "Script/Button_Okay" : "Script/Level_Play");
        var filled = new ModalGeneric1ButtonDefinition(definition.PrefabName)
        {
            ObscureScreen = definition.ObscureScreen,
            CloseWithExternalTap = definition.CloseWithExternalTap,
            Persist = definition.Persist,
        };
        filled.SetConfirmLabel(button);
        filled.SetCallbacks(definition.ConfirmCallback, definition.CloseCallback);
        base.InitFromDefinition(filled);
        if (ev == null)
        {
            // The queue shows the dialog after this; it goes again on its first frame.
            EngineLog.Warning("[EVENT] the teaser was asked for without an event; it closes");
            m_closeAtOnce = true;
            return;
        }
        Transitioner ??= SceneObject.GetComponent<Component_WUI_UITransition>();
        SetText(TitleLabel, EventDialogs.Title(ev));
        SetText(EventDescription, EventDialogs.Format("Script/ComingSoon", EventDialogs.Title(ev)));
        SetText(EntryRequirementLabel, EventDialogs.Format("Script/Pre_Event_Popup_Requirements", ev.GetDragonPowerThreshold()));
        bool tooOld = !QoEventManager.isLevelEventInvalid(ev.GetMinGameCode());
        SetText(MinVersion, tooOld ? EventDialogs.Format("Script/EventMinVersion", ev.GetMinVersion()) : "");
        MinVersion?.SceneObject.SetActive(tooOld);
        if (TeaserImage != null)
        {
            string? picture = ev.HasEventTeaserTexture ? (ev.GetEventTeaserTexture() as PictureTexture)?.SpriteName : null;
            TeaserImage.Sprite = picture;
            TeaserImage.SceneObject.SetActive(picture != null);
        }
        TimeContainer?.SetActive(countdown);
        SetText(TimeLabel, countdown ? QoEventDefinition.FormatTimeSpan(ev.GetTimeUntilEventStarts()) : "");
        SetText(ButtonLabel, button);
    }

    protected override void Update()
    {
        if (m_closeAtOnce && IsOpen())
        {
            m_closeAtOnce = false;
            HideDialog();
        }
    }

    /// <summary>The button: only closes the dialog (the teaser never starts the event).</summary>
    public void OnAffirmativeButtonClick() => Hide();

    /// <summary>The close box: only closes the dialog.</summary>
    public void OnCancelClick() => Hide();
}

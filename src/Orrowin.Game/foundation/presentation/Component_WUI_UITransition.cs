/*
 * Runs a panel's fade as a small state machine. Show and the hide methods pick the next state and
 * rewind its timer; Update then counts that timer down each frame, writes the widget's alpha and
 * moves on when the time is up. Both sides share m_state and the four timers, which Initialize
 * builds on the first show or hide, so Update does nothing before that. When a fade-out ends,
 * PopupManager.CurrentTransition decides whether the component is disabled or its object is
 * switched off.
 */
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.time;
using Orrowin.shell;
using Orrowin.shell.audio;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.foundation.presentation;

/// <summary>The widget whose alpha a panel transition drives; the interface kit's panels implement it.</summary>
public interface IUIWidget
{
    float Alpha { get; set; }
}

/// <summary>
/// Values 0 to 3 each count a timer down in Update; the last two have no timer. Show,
/// HideWithParamsEx and Update switch on this without a default case, so a state they do not list
/// is ignored there.
/// </summary>
public enum UIStateTransitionID
{
    DelayBeforeTransitionIn = 0,
    TransitionIn = 1,
    DelayBeforeTransitionOut = 2,
    TransitionOut = 3,
    FullyVisible = 4,
    FullyHidden = 5,
}

public enum YesNoUnsetID
{
    UNSET = 0,
    Yes = 1,
    No = 2,
}

/// <summary>
/// Fades a panel in and out by its widget's alpha, with optional delays. A show or hide in the middle of a
/// fade reverses it at the current alpha. The dialog queue's current dialog ends its fade-out by disabling
/// this component (so the queue sees it closed) instead of hiding its object.
/// </summary>
public sealed class Component_WUI_UITransition : Component
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public Action<bool>? PageSoundPlayed;
    }

    /// <summary>
    /// Looked up on each use, so a handler added to PageSoundPlayed belongs to the game context
    /// current at that moment, and removing it needs the same context to be current.
    /// </summary>
    private static Fields F => GameContext.Current.Get<Fields>();

    /// <summary>
    /// Initialize copies the four durations into timers once. Changing them later alters the Total
    /// properties but not the fades.
    /// </summary>
    public float m_transInSeconds = 0.05f;
    public float m_delayTransInBySeconds;
    public float m_transOutSeconds = 0.05f;
    public float m_delayTransOutBySeconds;
    /// <summary>
    /// Makes Update call Hide once the panel is fully visible. With m_delayTransOutBySeconds at 2,
    /// the panel stays opaque for about 2 s and then fades.
    /// </summary>
    public bool m_triggerTransOutAfterTransIn;
    /// <summary>
    /// UNSET counts as yes in Show() and Hide(), but as no in HideImmediate().
    /// </summary>
    public YesNoUnsetID PlayPageSounds = YesNoUnsetID.UNSET;

    private Timer? m_delayBeforeTransitionIn;
    private Timer? m_delayBeforeTransitionOut;
    private Timer m_transitionInTime = new();
    private Timer m_transitionOutTime = new();
    private UIStateTransitionID m_state = UIStateTransitionID.FullyHidden;
    private IUIWidget? UI_Container;
    private bool m_initialized;

    /// <summary>Told when a fade plays its page sound: true for the open sound, false for the close sound.</summary>
    public static event Action<bool>? PageSoundPlayed { add => F.PageSoundPlayed += value; remove => F.PageSoundPlayed -= value; }

    public UIStateTransitionID State => m_state;
    /// <summary>
    /// False during both delays, even though the panel is still opaque while it waits to fade out.
    /// </summary>
    public bool IsShowing => m_state is UIStateTransitionID.TransitionIn or UIStateTransitionID.FullyVisible;
    public float TotalTransTime => m_transInSeconds + m_delayTransInBySeconds + m_transOutSeconds + m_delayTransOutBySeconds;
    public float TotalTransInTime => m_transInSeconds + m_delayTransInBySeconds;
    public float TotalTransOutTime => m_transOutSeconds + m_delayTransOutBySeconds;
    /// <summary>
    /// Null until Initialize has run, so this reads false before the first show or hide even when a
    /// delay is set.
    /// </summary>
    public bool UseDelay_TransitionIn => m_delayBeforeTransitionIn != null;
    public bool UseDelay_TransitionOut => m_delayBeforeTransitionOut != null;

    /// <summary>Puts a panel away: faded out through its transition when it has one, else switched off at once.</summary>
    public static void HideOrDeactivate(SceneObject panel)
    {
        if (panel.GetComponent<Component_WUI_UITransition>() is { } transition)
        {
            transition.Hide();
        }
        else
        {
            panel.SetActive(false);
        }
    }

    public void Show()
    {
        // A fade-out that ended as the queue's current dialog left the component disabled, and the
        // fade needs its Update again.
        Enabled = true;
        Show(PlayPageSounds != YesNoUnsetID.No);
    }

    public void Show(bool playOpenPageSound)
    {
        // Comes before the object is switched on, so that on the first show the alpha is already 0
        // when the panel becomes active.
        if (!Initialize())
        {
            return;
        }
        if (!SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(true);
        }
        switch (m_state)
        {
            case UIStateTransitionID.FullyHidden:
                if (m_delayBeforeTransitionIn != null)
                {
                    m_state = UIStateTransitionID.DelayBeforeTransitionIn;
                    m_delayBeforeTransitionIn.Reset();
                }
                else
                {
                    m_state = UIStateTransitionID.TransitionIn;
                    m_transitionInTime.Reset();
                }
                // The open sound belongs to a start from fully hidden; reversing a fade-out or
                // cancelling its delay stays silent.
                if (playOpenPageSound && Game.IsLoaded)
                {
                    AudioManager.PlayPageFlipSound();
                    F.PageSoundPlayed?.Invoke(true);
                }
                break;
            case UIStateTransitionID.TransitionOut:
                m_state = UIStateTransitionID.TransitionIn;
                m_transitionInTime.Reset();
                // The share of the fade-out already done is the share of the fade-in still to do.
                // With both at 0.05 s and the fade-out 20% done, alpha is 0.8; the fade-in gets
                // 0.05 * 0.2 = 0.01 s left, is thus 80% done, and goes on from 0.8.
                m_transitionInTime.TimeTravelToLocal(m_transitionInTime.OriginalTime * m_transitionOutTime.PercentElapsedSafe());
                break;
            case UIStateTransitionID.DelayBeforeTransitionOut:
                // The fade-out has not begun, so alpha is still 1 and no timer is needed.
                m_state = UIStateTransitionID.FullyVisible;
                break;
        }
    }

    public void Hide() => HideWithParamsEx(PlayPageSounds != YesNoUnsetID.No, false);

    /// <summary>
    /// Still fades. The true flag cuts short a delay that is already running; from FullyVisible a
    /// configured delay starts as usual.
    /// </summary>
    public void HideImmediate() => HideWithParamsEx(PlayPageSounds == YesNoUnsetID.Yes, true);

    public void HideWithParams(bool playCloseSound) => HideWithParamsEx(playCloseSound, false);

    /// <summary>Hidden at once, without the fade: what the end of a fade-out does (the queue then opens the next dialog).</summary>
    public void HideAtOnce()
    {
        if (!Initialize() || m_state == UIStateTransitionID.FullyHidden)
        {
            return;
        }
        UI_Container!.Alpha = 0f;
        m_state = UIStateTransitionID.FullyHidden;
        if (ReferenceEquals(PopupManager.CurrentTransition, this))
        {
            Enabled = false;
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }

    public void HideWithParamsEx(bool playCloseSound, bool skipAutoTransDelay = true)
    {
        if (!Initialize())
        {
            return;
        }
        switch (m_state)
        {
            case UIStateTransitionID.DelayBeforeTransitionIn:
                // Alpha is still 0 during this delay, so there is nothing to fade back.
                m_state = UIStateTransitionID.FullyHidden;
                break;
            case UIStateTransitionID.TransitionIn:
                m_state = UIStateTransitionID.TransitionOut;
                m_transitionOutTime.Reset();
                // Mirror of the reversal in Show: a fade-in 30% done leaves 30% of the fade-out to
                // run, so alpha carries on down from 0.3.
                m_transitionOutTime.TimeTravelToLocal(m_transitionOutTime.OriginalTime * m_transitionInTime.PercentElapsedSafe());
                break;
            case UIStateTransitionID.FullyVisible:
                if (m_delayBeforeTransitionOut != null)
                {
                    m_state = UIStateTransitionID.DelayBeforeTransitionOut;
                    m_delayBeforeTransitionOut.Reset();
                }
                else
                {
                    m_state = UIStateTransitionID.TransitionOut;
                    m_transitionOutTime.Reset();
                }
                // A panel that hides by itself after showing never plays the close sound.
                if (playCloseSound && !m_triggerTransOutAfterTransIn)
                {
                    AudioManager.PlayDialogClosedSound();
                    F.PageSoundPlayed?.Invoke(false);
                }
                break;
            case UIStateTransitionID.DelayBeforeTransitionOut:
                if (skipAutoTransDelay)
                {
                    m_state = UIStateTransitionID.TransitionOut;
                    m_transitionOutTime.Reset();
                }
                break;
        }
    }

    protected override void Update()
    {
        if (!m_initialized)
        {
            return;
        }
        float dt = Host.Time.DeltaTime;
        switch (m_state)
        {
            case UIStateTransitionID.DelayBeforeTransitionIn:
                m_delayBeforeTransitionIn!.Update(dt);
                if (m_delayBeforeTransitionIn.TimeLeft <= 0f)
                {
                    m_state = UIStateTransitionID.TransitionIn;
                    // The fade starts at its full length; time by which the frame overshot the
                    // delay is not carried over.
                    m_transitionInTime.Reset();
                }
                break;
            case UIStateTransitionID.TransitionIn:
                m_transitionInTime.Update(dt);
                if (m_transitionInTime.TimeLeft > 0f)
                {
                    // With a 0.05 s fade and a first frame of 0.02 s, 0.03 s is left and alpha is
                    // 0.4. The last step sets exactly 1 instead of relying on the fraction.
                    UI_Container!.Alpha = m_transitionInTime.PercentElapsedSafe();
                }
                else
                {
                    UI_Container!.Alpha = 1f;
                    m_state = UIStateTransitionID.FullyVisible;
                }
                break;
            case UIStateTransitionID.DelayBeforeTransitionOut:
                m_delayBeforeTransitionOut!.Update(dt);
                if (m_delayBeforeTransitionOut.TimeLeft <= 0f)
                {
                    m_state = UIStateTransitionID.TransitionOut;
                    m_transitionOutTime.Reset();
                }
                break;
            case UIStateTransitionID.TransitionOut:
                m_transitionOutTime.Update(dt);
                if (m_transitionOutTime.TimeLeft > 0f)
                {
                    UI_Container!.Alpha = 1f - m_transitionOutTime.PercentElapsedSafe();
                }
                else
                {
                    UI_Container!.Alpha = 0f;
                    m_state = UIStateTransitionID.FullyHidden;
                    if (ReferenceEquals(PopupManager.CurrentTransition, this))
                    {
                        Enabled = false;
                    }
                    else
                    {
                        SceneObject.SetActive(false);
                    }
                }
                break;
            case UIStateTransitionID.FullyVisible:
                if (m_triggerTransOutAfterTransIn)
                {
                    // Hide leaves FullyVisible at once, so this runs once per showing. A Show
                    // during the following delay returns to FullyVisible, and the next Update
                    // starts the delay afresh.
                    Hide();
                }
                break;
        }
    }

    /// <summary>
    /// Returns true when the widget and timers are ready. Without a widget it reports the error,
    /// destroys this component and returns false, and callers must then stop.
    /// </summary>
    private bool Initialize()
    {
        if (m_initialized)
        {
            return true;
        }
        UI_Container = SceneObject.GetComponent<IUIWidget>();
        if (UI_Container == null)
        {
            GuiManager.ErrorMessage("Component_WUI_Transition could not find a UI Widget on the object that it's attached to: " + SceneObject.Name);
            Destroy();
            return false;
        }
        UI_Container.Alpha = 0f;
        m_initialized = true;
        m_transitionInTime = new Timer(m_transInSeconds, false);
        m_transitionOutTime = new Timer(m_transOutSeconds, false);
        // A delay of zero or less leaves the timer null, which is how Show and HideWithParamsEx
        // know to go straight to the fade.
        m_delayBeforeTransitionIn = m_delayTransInBySeconds > 0f ? new Timer(m_delayTransInBySeconds, false) : null;
        m_delayBeforeTransitionOut = m_delayTransOutBySeconds > 0f ? new Timer(m_delayTransOutBySeconds, false) : null;
        return true;
    }
}

/// <summary>
/// The reversals rest on these two. The clamp keeps the fraction within 0 to 1, and the time left
/// is set by adding the difference: from 0.05 s to 0.01 s adds -0.04.
/// </summary>
internal static class TransitionTimerExtensions
{
    /// <summary>The elapsed fraction; a zero-length fade counts as done.</summary>
    public static float PercentElapsedSafe(this Timer timer) => timer.OriginalTime <= 0f ? 1f : Math.Clamp(timer.PercentElapsed, 0f, 1f);

    /// <summary>Sets the time left without touching an end moment (these timers are never real-time).</summary>
    public static void TimeTravelToLocal(this Timer timer, float timeLeft) => timer.AddTime(timeLeft - timer.TimeLeft);
}

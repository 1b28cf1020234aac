using Orrowin.Engine;
using Orrowin.Engine.Input;

namespace Orrowin.shell.input;

/// <summary>
/// The back key of this edition is Escape. A release counts as a back press only when the press began
/// while nothing else took the key: a dialog that closes on the key's press, or a text field that has the
/// keyboard, keeps that whole press, so its release cannot also walk the back history.
/// </summary>
public sealed class BackKeyWatcher : Component
{
    public const KeyCode k_backKey = KeyCode.Escape;

    private bool m_pressTaken;
    private int m_observedFrame = -1;

    protected override void Update() => Observe();

    /// <summary>Whether a back press ended this frame that nothing else took.</summary>
    public bool Released()
    {
        Observe();
        InputModule? input = Host.GetModule<InputModule>();
        return input != null && input.GetKeyUp(k_backKey) && !m_pressTaken && !input.IsKeyboardCapturedByWidget;
    }

    private void Observe()
    {
        if (m_observedFrame == Host.Time.FrameCount)
        {
            return;
        }
        m_observedFrame = Host.Time.FrameCount;
        InputModule? input = Host.GetModule<InputModule>();
        if (input != null && input.GetKeyDown(k_backKey))
        {
            // A panel that closed on this very press (its update ran before this one) has taken it too.
            m_pressTaken = Game.NumAndroidBackButtonHandlersShowing > 0 || input.IsKeyboardCapturedByWidget || ui.BackKeyClosers.TookPressIn(Host.Time.FrameCount);
        }
    }
}

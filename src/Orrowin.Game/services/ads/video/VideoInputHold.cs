using Orrowin.Engine;
using Orrowin.foundation.presentation;
using Orrowin.shell.input;
using Orrowin.ui;

namespace Orrowin.services.ads.video;

/// <summary>
/// What a video overlay takes while it shows, and gives back once when it goes: the game's own input (the board's
/// touches and the object mover), and the back key, which the overlay holds as the last closer so that no dialog
/// below it sees a back press. Pointer presses are taken by the overlay's full-screen panel above every canvas.
/// </summary>
internal sealed class VideoInputHold
{
    private readonly Component m_owner;
    private bool m_held;
    private bool m_inputBefore;

    public VideoInputHold(Component owner) => m_owner = owner;

    public void Take()
    {
        if (m_held)
        {
            return;
        }
        m_held = true;
        m_inputBefore = InputManager.Enabled;
        GuiManager.GameInputSwitch(false);
        BackKeyClosers.Opened(m_owner);
    }

    /// <summary>Swallows a back press meant for the overlay (it closes by its buttons only).</summary>
    public void SwallowBackKey() => BackKeyClosers.TakePress(m_owner);

    public void Release()
    {
        if (!m_held)
        {
            return;
        }
        m_held = false;
        BackKeyClosers.Closed(m_owner);
        GuiManager.GameInputSwitch(m_inputBefore);
    }
}

using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Tweens;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.foundation;
using Orrowin.ui;

namespace Orrowin.Game.Tests.ui;

/// <summary>
/// Dialogs as the window shows them: a 1280x720 screen with pointer input, tweens, the dialog templates, the
/// panel manager and the dialog queue, all of the test's own game.
/// </summary>
public abstract class DialogTestBase : FoundationTestBase
{
    protected static readonly Vector2 k_screen = new(1280f, 720f);
    protected static readonly Vector2 k_outside = new(100f, 100f);

    protected readonly HeadlessInputDevice m_device = new();
    protected readonly UIPanelManager m_panels;
    protected readonly List<string> m_events = new();

    protected DialogTestBase()
    {
        ResetDialogs();
        m_host.AddModule(new InputModule(m_device));
        m_host.AddModule(new UiModule(k_screen));
        m_host.AddModule(new TweenModule());
        DialogTemplates.Register();
        m_panels = UIPanelManager.Create(m_host);
        new SceneObject(m_host, "PopupManager").AddComponent<PopupManager>();
    }

    public override void Dispose()
    {
        ResetDialogs();
        base.Dispose();
    }

    private static void ResetDialogs()
    {
        Component_WUI_IsModal.s_numShowing = 0;
        Orrowin.shell.Game.NumAndroidBackButtonHandlersShowing = 0;
    }

    /// <summary>The dialog the queue shows now.</summary>
    protected SceneObject? Dialog => PopupManager.GetCurrentTransition()?.SceneObject;

    /// <summary>Frames of 50 ms for <paramref name="seconds"/>.</summary>
    protected void Run(double seconds)
    {
        for (double t = 0; t < seconds - 1e-9; t += 0.05)
        {
            Frame(0.05);
        }
    }

    /// <summary>A press and a release at one point, a frame each.</summary>
    protected void Tap(Vector2 at)
    {
        m_device.Press(at.X, at.Y);
        Frame(0.05);
        m_device.Release();
        Frame(0.05);
    }
}

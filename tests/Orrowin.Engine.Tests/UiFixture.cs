using System.Numerics;
using Orrowin.Engine.Input;
using Orrowin.Engine.Ui;

namespace Orrowin.Engine.Tests;

/// <summary>
/// A host with pointer input from a headless device and a UI module on an 800x600 screen, where a text
/// measures half its font size per character; widgets go under <see cref="m_canvas"/>.
/// </summary>
public abstract class UiFixture : IDisposable
{
    protected readonly ManualClock m_clock = new();
    protected readonly GameHost m_host;
    protected readonly HeadlessInputDevice m_device = new();
    protected readonly InputModule m_input;
    protected readonly UiModule m_ui;
    protected readonly SceneObject m_canvas;

    protected UiFixture()
    {
        m_host = new GameHost(m_clock);
        m_input = m_host.AddModule(new InputModule(m_device));
        m_ui = m_host.AddModule(new UiModule(new Vector2(800, 600), (text, size) => new Vector2(text.Length * size * 0.5f, size)));
        m_canvas = new SceneObject(m_host, "Canvas");
        m_canvas.AddComponent<UiCanvas>();
    }

    public void Dispose()
    {
        m_host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected void Frame()
    {
        m_clock.Advance(1.0 / 60);
        m_host.Step();
    }

    protected T Widget<T>(SceneObject parent, string name, float x, float y, float w, float h) where T : UiWidget, new()
    {
        var o = new SceneObject(m_host, name, parent);
        T widget = o.AddComponent<T>();
        widget.SetRect(x, y, w, h);
        return widget;
    }

    protected void Click(float x, float y)
    {
        m_device.Press(x, y);
        Frame();
        m_device.Release();
        Frame();
    }
}

using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;

namespace Orrowin.shell;

/// <summary>Shows start-up details (who, which build, the latest line) on the loading screen.</summary>
public interface IStartupLogging : IService
{
    void DisplayUserId(string text);
    void DisplayAppVersion(string text);
    void Log(string text);
}

/// <summary>
/// Writes into the start-up log panel of the live loading screen; with no loading screen up, every call
/// does nothing. The start-up sequence does not register it; a debug build or tool that wants the
/// details on screen registers it under <see cref="IStartupLogging"/>.
/// </summary>
public sealed class QoStartupLogging : AbstractService, IStartupLogging
{
    public void Awake() { }
    public void Start() { }
    public void Destroy() { }

    public void DisplayUserId(string text) => GameLoader.Instance?.StartupLog?.DisplayUserId(text);

    public void DisplayAppVersion(string text) => GameLoader.Instance?.StartupLog?.DisplayAppVersion(text);

    public void Log(string text) => GameLoader.Instance?.StartupLog?.Log(text);
}

/// <summary>The loading screen's three start-up lines in the top-left corner; empty until written.</summary>
public sealed class StartupLogPanel : Component
{
    public const float k_width = 560f;
    public const float k_lineHeight = 22f;

    public static readonly Color k_textColor = new(236, 240, 250, 220);

    public UiLabel? UserIdLabel { get; private set; }
    public UiLabel? VersionLabel { get; private set; }
    public UiLabel? LogLabel { get; private set; }

    /// <summary>Builds the panel under <paramref name="parent"/> (a widget of a canvas), its labels empty.</summary>
    public static StartupLogPanel Create(GameHost host, SceneObject parent)
    {
        var root = new SceneObject(host, "StartupLogPanel", parent);
        root.AddComponent(new UiPanel { Color = new Color(0, 0, 0, 0) }).SetRect(12f, 12f, k_width, 3 * k_lineHeight + 24f);
        StartupLogPanel panel = root.AddComponent<StartupLogPanel>();
        panel.UserIdLabel = Line(host, root, "UserIdLabel", 0);
        panel.VersionLabel = Line(host, root, "VersionLabel", 1);
        panel.LogLabel = Line(host, root, "LogLabel", 2);
        panel.LogLabel.Wrap = true;
        panel.LogLabel.SetRect(0f, 2 * k_lineHeight, k_width, k_lineHeight + 24f);
        return panel;
    }

    private static UiLabel Line(GameHost host, SceneObject parent, string name, int row)
    {
        UiLabel label = new SceneObject(host, name, parent).AddComponent(new UiLabel
        {
            Text = "",
            FontSize = 16f,
            Color = k_textColor,
            HorizontalAlign = UiTextAlign.Start,
            VerticalAlign = UiTextAlign.Start,
            Effect = UiLabelEffect.Shadow,
        });
        label.SetRect(0f, row * k_lineHeight, k_width, k_lineHeight);
        return label;
    }

    public void DisplayUserId(string text) => UserIdLabel!.Text = text ?? "";

    public void DisplayAppVersion(string text) => VersionLabel!.Text = text ?? "";

    public void Log(string text) => LogLabel!.Text = text ?? "";
}

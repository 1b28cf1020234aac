using Orrowin.Engine;
using Orrowin.Engine.Ui;

namespace Orrowin.shell;

public sealed partial class LoginPanel
{
    public const string k_debugScreenButtonText = "调试界面";
    public static readonly Color k_debugScreenColor = new(120, 80, 150);

    /// <summary>The debug builds' button to the debug screen; shown with the debug mode.</summary>
    public UiButton? DebugScreenButton { get; private set; }

    private partial void AddDebugScreenControl(GameHost host, SceneObject box)
    {
        var (x, y, width, height) = k_debugScreenRect;
        DebugScreenButton = SmallButton(host, box, "DebugScreenButton", k_debugScreenButtonText, x, y, width, height, k_debugScreenColor);
        DebugScreenButton.Clicked += _ => AppLoader.LoadDebug(Host);
        DebugScreenButton.SceneObject.SetActive(false);
    }

    /// <summary>Whether this run offers the debug screen: a development build in the debug mode.</summary>
    public static bool OffersDebugScreen => Orrowin.platform.CompanionConfig.IsDebugBuild && Orrowin.debug.GameDebugHelper.isDebugMode;
}

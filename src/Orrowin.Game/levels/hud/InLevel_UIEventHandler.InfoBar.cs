using Orrowin.Engine;
using Orrowin.ui.hud;

namespace Orrowin.levels.hud;

// The selected object's info bar (its own type, answered for here under its names).
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The info bar at the bottom of the screen.</summary>
    public HUD_InfoBar InfoBar { get; }

    public Component_ObjectInfoBar? ObjectInfoBar => InfoBar.ObjectInfoBar;

    private void BuildInfoBar(GameHost host, SceneObject root) => InfoBar.Build(host, root);

    private void InfoBarOnLevelReady() => InfoBar.OnLevelReady();

    /// <summary>The bar's action button: reported, then the selected object's action.</summary>
    public void Event_InfoBarActionButtonPressed() => InfoBar.Event_InfoBarActionButtonPressed();
}

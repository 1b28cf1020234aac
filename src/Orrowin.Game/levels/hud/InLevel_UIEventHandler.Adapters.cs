using Orrowin.ui.hud;

namespace Orrowin.levels.hud;

// The main buttons' handlers: the shop, egg bank, dragon book, gacha and shop-tutorial buttons press through them;
// the panels reach them through the display's presses.
public partial class InLevel_UIEventHandler
{
    private Component_UIButtonEventHandler? m_buttonHandler;

    /// <summary>The handlers of this display's main buttons.</summary>
    public Component_UIButtonEventHandler ButtonHandler =>
        m_buttonHandler ??= SceneObject.GetComponent<Component_UIButtonEventHandler>() ?? SceneObject.AddComponent(new Component_UIButtonEventHandler { m_hud = this });

    /// <summary>A press on the event's gacha button.</summary>
    public void GachaButton_Pressed() => ButtonHandler.GachaButton_Pressed();
}

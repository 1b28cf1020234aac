using Orrowin.ui.hud;

namespace Orrowin.levels.hud;

// The scroll-lock button (its own type, answered for here under its names).
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The scroll-lock button under the goal buttons.</summary>
    public HUD_ScrollLock ScrollLock { get; } = new();

    public const float k_scrollLockY = HUD_ScrollLock.k_scrollLockY;

    public Component_WUI_Button_ScrollLock? ScrollLockButton => ScrollLock.ScrollLockButton;
}

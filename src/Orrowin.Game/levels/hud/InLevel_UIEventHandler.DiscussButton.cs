using Orrowin.ui.dialogs;

namespace Orrowin.levels.hud;

// The camp's discuss button (its own type, answered for here under its name).
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The discuss button of the camp.</summary>
    public HUD_DiscussButton Discuss { get; } = new();

    public Discuss_Button? DiscussButton => Discuss.DiscussButton;
}

using Orrowin.Engine;
using Orrowin.ui.dialogs;

namespace Orrowin.levels.hud;

/// <summary>
/// The camp's button to the players' discussion page, made with the display (it shows itself in the camp while a
/// page is set) and put away with the rest of the display when the level is won.
/// </summary>
public sealed class HUD_DiscussButton
{
    public Discuss_Button? DiscussButton { get; private set; }

    internal void Build(GameHost host, SceneObject root) => DiscussButton = Discuss_Button.Create(host, root);

    /// <summary>The win clears the display: the button's container goes.</summary>
    internal void HideForWin() => DiscussButton?.ButtonContainerObj?.SetActive(false);
}

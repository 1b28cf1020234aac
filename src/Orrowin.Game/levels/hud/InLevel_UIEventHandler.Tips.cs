using System.Numerics;
using Orrowin.Engine;
using Orrowin.ui.tips;

namespace Orrowin.levels.hud;

// The tip window and the hint arrows (their own type, answered for here under their names).
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The tip window and the hint arrows.</summary>
    public HUD_Tips Tips { get; }

    public WUI_TomeTipDialog? TomeTipWindowComponent => Tips.TomeTipWindowComponent;

    /// <summary>A hint arrow's size on the display: the art's downward arrow, 64 by 80.</summary>
    public static Vector2 k_hintArrowSize => HUD_Tips.k_hintArrowSize;

    private void BuildTipWidgets(GameHost host, SceneObject root) => Tips.Build(host, root);

    /// <summary>A challenge level's start tip has closed: its intro starts the challenge.</summary>
    public void StartChallengeAfterTip() => Tips.StartChallengeAfterTip();
}

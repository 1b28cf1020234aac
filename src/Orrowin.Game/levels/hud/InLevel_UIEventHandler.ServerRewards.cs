using Orrowin.Engine;
using Orrowin.Engine.Ui;

namespace Orrowin.levels.hud;

// The reward button (its own type, answered for here under its names).
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The reward button and its following of the waiting rewards.</summary>
    public HUD_ServerRewards ServerRewards { get; } = new();

    public const string k_receiveRewardButtonName = HUD_ServerRewards.k_receiveRewardButtonName;

    /// <summary>The reward button (hidden while nothing waits).</summary>
    public UiButton? ReceiveRewardButton => ServerRewards.ReceiveRewardButton;

    private void BuildReceiveRewardButton(GameHost host, SceneObject root) => ServerRewards.Build(host, root);

    /// <summary>Shows the reward button exactly while rewards wait.</summary>
    public void MgrOnReceiveRewardEvent() => ServerRewards.MgrOnReceiveRewardEvent();
}

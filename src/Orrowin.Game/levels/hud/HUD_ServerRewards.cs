using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.liveops.server;
using static Orrowin.levels.hud.HudWidgets;

namespace Orrowin.levels.hud;

/// <summary>The reward button: in the column of corner buttons, shown while server rewards or make-up rewards wait.</summary>
public sealed class HUD_ServerRewards
{
    public const string k_receiveRewardButtonName = "HUD_ReceiveRewardButton";

    /// <summary>The reward button (hidden while nothing waits).</summary>
    public UiButton? ReceiveRewardButton;

    internal void Build(GameHost host, SceneObject root)
    {
        ReceiveRewardButton = CornerButton(host, root, k_receiveRewardButtonName, ScriptLocalization.Get("Script/HUD_ServerReward"), new Vector2(1f, 1f), new Vector2(-18f, -348f), new Color(210, 160, 40));
        ReceiveRewardButton.Clicked += _ => ServerRewardMgr.GetReceiveReward();
        ServerRewardMgr.ReceiveRewardEvent += MgrOnReceiveRewardEvent;
        MgrOnReceiveRewardEvent();
    }

    /// <summary>Shows the reward button exactly while rewards wait.</summary>
    public void MgrOnReceiveRewardEvent() => ReceiveRewardButton?.SceneObject.SetActive(ServerRewardMgr.hasRewards);
}

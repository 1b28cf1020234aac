using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.liveops.events;
using Orrowin.liveops.server;
using Orrowin.ui;
using Orrowin.ui.dialogs;

namespace Orrowin.debug;

/// <summary>
/// The screens nothing in the game opens by itself, each a button in the camp: a press closes the panel so the screen
/// shows. Off the camp each says "请在家园使用".
/// </summary>
public sealed partial class DebugOptions
{
    public const string k_screensCategory = "Showcases";
    public const string k_giftTitle = "Gift draw";
    public const string k_screensCanvas = "DebugScreensCanvas";

    /// <summary>Under the dialogs, as the camp's own popups.</summary>
    public const int k_screensSortOrder = UIPanelManager.k_modalCanvasSortOrder - 10;

    private Modal_Hype? m_hype;

    [DebugOption(k_screensCategory, "Report sent dialog")]
    public void ShowReportSent() => InCamp(static () => PopupManager.Show(Component_WUI_ModalReportOkay.k_template, PopupAdditionMode.STACK));

    [DebugOption(k_screensCategory, "Hype popup")]
    public void ShowHype() => InCamp(() =>
    {
        if (!Hype(InLevel_UIEventHandler.Current!).Show([HypeConstants.HYPE_SEGMENT]))
        {
            Toast("Hype popup capped by " + HypeConstants.HYPE_POPUP_MAX_SHOW_COUNT);
        }
    });

    [DebugOption(k_screensCategory, "Gift draw")]
    public void ShowGiftDraw() => InCamp(static () =>
    {
        QoGiftVO gift = QoGiftManager.GetRandomGift();
        string name = data.MatchObjectDefinition.Definitions.TryGetValue(gift.rewardId, out data.MatchObjectDefinition? d) ? d.Name : gift.rewardId;
        EngineLog.Log("[debug] gift draw: " + gift.rewardId);
        PopupManager.Show(Component_WUI_NormalDialog.Definition(k_giftTitle, name), PopupAdditionMode.STACK);
    });

    [DebugOption(k_screensCategory, "Mystic cloud lock")]
    public void ShowMysticCloudLock() => InCamp(Modal_MysticCloudLock.ShowDialog);

    [DebugOption(k_screensCategory, "Video failed notice")]
    public void ShowVideoFailed() => InCamp(static () => Component_WUI_VideoFailed.ShowNotice());

    [DebugOption(k_screensCategory, "Booster shop")]
    public void ShowBoosterShop() => OpenCompetition(CompetitionDevEntries.k_boosterShop);

    [DebugOption(k_screensCategory, "Lives counter")]
    public void ShowLivesCounter() => OpenCompetition(CompetitionDevEntries.k_livesCounter);

    [DebugOption(k_screensCategory, "Leaderboard")]
    public void ShowLeaderboard() => OpenCompetition(CompetitionDevEntries.k_leaderboard);

    [DebugOption(k_screensCategory, "Competition reward")]
    public void ShowCompetitionReward() => OpenCompetition(CompetitionDevEntries.k_competitionReward);

    [DebugOption(k_screensCategory, "Sticky reward")]
    public void ShowStickyReward() => OpenCompetition(CompetitionDevEntries.k_stickyReward);

    // The competition pieces no event opens any more open on a panel of their own over the camp.
    private void OpenCompetition(string name) => InCamp(() => CompetitionDevEntries.Open(InLevel_UIEventHandler.Current!.Host, name));

    /// <summary>Runs a screen's opening in the camp with the panel out of the way; elsewhere the place text.</summary>
    private static void InCamp(Action open)
    {
        if (!shell.Game.InAHomeArea || InLevel_UIEventHandler.Current == null)
        {
            Toast(k_useInCamp);
            return;
        }
        DebugPanel.Instance?.Close();
        open();
    }

    /// <summary>The hype popup on a canvas of the camp's display (made once per camp scene).</summary>
    private Modal_Hype Hype(InLevel_UIEventHandler hud)
    {
        if (m_hype is { IsDestroyed: false } hype && hype.Host == hud.Host)
        {
            return hype;
        }
        var canvas = new SceneObject(hud.Host, k_screensCanvas, hud.SceneObject);
        canvas.AddComponent(new UiCanvas { SortOrder = k_screensSortOrder });
        m_hype = Modal_Hype.Create(hud.Host, canvas);
        return m_hype;
    }
}

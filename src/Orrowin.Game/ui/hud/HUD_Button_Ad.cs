using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.services.ads;
using Orrowin.services.analytics;
using Orrowin.shell;

namespace Orrowin.ui.hud;

/// <summary>
/// The display's ad button: it offers an egg for watching an ad. It takes the shared spot only while an ad may be
/// offered, which this edition never allows, so it stays hidden.
/// </summary>
public sealed class HUD_Button_Ad : Component
{
    public const string k_buttonName = "HUD_AdButton";
    public const string k_focalObject = "Category_MysteryEggs_Root";

    public string[] PossibleRewardPrefabs = [];
    public string? m_prefabForCurrentReward;
    public Component_WUI_DrawnObjectIcon? m_drawnButtonIcon;

    /// <summary>The level display's ad button, when one exists.</summary>
    public static HUD_Button_Ad? Instance => InLevel_UIEventHandler.Current?.AdHudButton is { IsDestroyed: false } button ? button : null;

    /// <summary>
    /// The reward is picked when the button starts, but only where an ad may be offered: a button that can never
    /// show draws nothing from the game's shared random numbers (which the board's drops also use).
    /// </summary>
    protected override void Start()
    {
        if (AdManager.MeetsCriteriaForShowingAd())
        {
            PickReward();
        }
    }

    /// <summary>The current reward's template, picked on first need.</summary>
    public string? CurrentReward => m_prefabForCurrentReward ?? PickReward();

    private string? PickReward()
    {
        if (PossibleRewardPrefabs.Length > 0)
        {
            m_prefabForCurrentReward = RandomReward();
        }
        return m_prefabForCurrentReward;
    }

    private string RandomReward() => PossibleRewardPrefabs[Globals.RandomInt(0, PossibleRewardPrefabs.Length - 1)];

    /// <summary>Shows the current reward's object on the button.</summary>
    public void RefreshButtonRewardIcon()
    {
        if (m_drawnButtonIcon == null || CurrentReward is not { } reward)
        {
            return;
        }
        objects.DrawnObject.CreateIcon_ForWUI(reward, m_drawnButtonIcon, true);
        m_drawnButtonIcon.Enabled = true;
    }

    public void Event_Pressed()
    {
        QoAnalyticsHelper.SendUIEvent("HUD", "Ad");
        economy.wallet.InnerMetrics.Data.TimeStamp_MostRecentAdDialog = new save.records.SaveData_TimeStamp { m_timestamp = save.records.SaveData_InnerMetrics.NowSeconds() };
        MatchObjectDefinition.Definitions.TryGetValue(k_focalObject, out MatchObjectDefinition? focal);
        ModalGeneric2ButtonDefinition dialog = ModalGeneric2ButtonDefinition.Presets.Simple2Button(
            ScriptLocalization.Get("Script/Dialog_WatchAdConfirm_Title"), ScriptLocalization.Get("Script/Dialog_WatchAdConfirm_Body"),
            ScriptLocalization.Get("Script/Button_WatchForEgg"), ScriptLocalization.Get("Script/Button_HideThis"),
            WatchAd, null, static () => { }, false, true, focal, true);
        PopupManager.Show(dialog, PopupAdditionMode.STACK);
        HUDButtonSpotManager.UpdateButtonVisibility();
    }

    private void WatchAd()
    {
        if (PossibleRewardPrefabs.Length > 0)
        {
            AdManager.TryShowRewardedAd(RandomReward());
        }
    }
}

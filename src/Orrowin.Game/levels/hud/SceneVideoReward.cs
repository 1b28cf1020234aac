using System.Globalization;
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels.worldmap;
using Orrowin.save.storage;
using Orrowin.services.ads;
using Orrowin.services.analytics;
using Orrowin.shell;
using Orrowin.ui;

namespace Orrowin.levels.hud;

/// <summary>
/// The energy ("chalice") video: its offer popup, the video, and the popup that tells the energy received. The
/// world map and the level scene each hold one (the map's buttons and the level information panel open it), so
/// both pay through the same steps: energy by the settings' reward up to its cap, the watch counted, the
/// essential files saved at once.
/// </summary>
public sealed class SceneVideoReward : Component
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public readonly List<string> RewardedFunnelSteps = new();
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const string k_videoTag = "chalice";
    public const string k_funnel = "精力广告";
    public const string k_offerName = "WatchVideoForChalicePopup";
    public const string k_gotName = "GotChaliceRewardPopup";

    public SceneObject? watchVideoForChalicePopup { get; private set; }
    public SceneObject? gotChaliceRewardPopup { get; private set; }
    public UiLabel? GotChaliceRewardLabel { get; private set; }

    /// <summary>After each paid video (the map refreshes its energy button, the level information panel its cost).</summary>
    public event Action? Rewarded;

    /// <summary>The rewarded-funnel steps sent for the energy video, in order (logged; kept for the screens' read-outs).</summary>
    public static List<string> RewardedFunnelSteps => F.RewardedFunnelSteps;

    /// <summary>Over the scene's panels and dialogs (a level list's information panel opens the offer), under the video.</summary>
    public const int k_canvasSortOrder = UIPanelManager.k_modalCanvasSortOrder + 5;

    /// <summary>The offer and the confirmation on their own canvas under the parent, hidden.</summary>
    public static SceneVideoReward Create(GameHost host, SceneObject parent)
    {
        var root = new SceneObject(host, "SceneVideoReward", parent);
        root.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        SceneVideoReward reward = root.AddComponent(new SceneVideoReward());
        reward.watchVideoForChalicePopup = Popup(host, root, k_offerName, ScriptLocalization.Get("Script/Dialog_WatchVideoForChalice_Body"), out _);
        UiButton confirm = PopupButton(host, reward.watchVideoForChalicePopup, "WatchVideoConfirm", ScriptLocalization.Get("Script/Button_WatchVideo"), new Color(70, 170, 90), 40f);
        confirm.Clicked += _ => reward.WatchRewardedVideoConfirmed();
        UiButton cancel = PopupButton(host, reward.watchVideoForChalicePopup, "WatchVideoCancel", ScriptLocalization.Script.Button_Cancel, new Color(190, 90, 70), 240f);
        cancel.Clicked += _ => reward.WatchRewardedVideoCancelled();

        reward.gotChaliceRewardPopup = Popup(host, root, k_gotName, "", out UiLabel got);
        reward.GotChaliceRewardLabel = got;
        UiButton close = PopupButton(host, reward.gotChaliceRewardPopup, "GotChaliceClose", ScriptLocalization.Get("Script/Button_Okay"), new Color(70, 130, 220), 140f);
        close.Clicked += _ => reward.CloseGotChalicePopup();
        return reward;
    }

    private static SceneObject Popup(GameHost host, SceneObject root, string name, string text, out UiLabel label)
    {
        var popup = new SceneObject(host, name, root);
        popup.AddComponent(new Component_WUI_IsModal());
        popup.AddComponent(new UiPanel { Sprite = name, Color = Color.White, RaycastTarget = true }).SetCentered(440f, 220f);
        label = new SceneObject(host, "Body", popup).AddComponent(new UiLabel { Text = text, FontSize = 22f, Color = Color.White, Wrap = true });
        label.SetRect(24f, 24f, 392f, 106f);
        popup.SetActive(false);
        return popup;
    }

    private static UiButton PopupButton(GameHost host, SceneObject popup, string name, string text, Color color, float x)
    {
        UiButton button = new SceneObject(host, name, popup).AddComponent(new UiButton { Text = text, Color = color, FontSize = 22f, CornerRadius = 10f });
        button.SetRect(x, 146f, 160f, 52f);
        return button;
    }

    /// <summary>The energy a video gives (the settings' value; 1 while the settings store is not up).</summary>
    public static int ChaliceReward
    {
        get
        {
            try
            {
                return ReraderIppConfig.RV_CHALICE_REWARD;
            }
            catch (QoException)
            {
                return 1;
            }
        }
    }

    /// <summary>Whether the amount is below the energy cap.</summary>
    public static bool IsChaliceUnderThreshold(int amount) => amount < Currencies.GetCap(CurrencyID.Energy);

    public bool OfferShowing => watchVideoForChalicePopup is { ActiveSelf: true };

    public void WatchRewardedVideoButtonClicked() => watchVideoForChalicePopup?.SetActive(true);

    public void WatchRewardedVideoCancelled()
    {
        watchVideoForChalicePopup?.SetActive(false);
        RewardedFunnel("取消");
    }

    public void WatchRewardedVideoConfirmed()
    {
        RewardedFunnel("确认");
        watchVideoForChalicePopup?.SetActive(false);
        QoAds.ShowRewardedVideo(k_videoTag, null, OnChaliceVideoRewarded);
    }

    /// <summary>The video's reward: the confirmation with the energy received, then the energy paid and saved.</summary>
    public void OnChaliceVideoRewarded(string tag, object? data)
    {
        if (tag != k_videoTag)
        {
            return;
        }
        watchVideoForChalicePopup?.SetActive(false);
        int received = Pay();
        if (GotChaliceRewardLabel != null)
        {
            GotChaliceRewardLabel.Text = ScriptLocalization.Get("Script/Dialog_GotChalice_Body").Replace("{0}", received.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        if (!IsDestroyed)
        {
            gotChaliceRewardPopup?.SetActive(true);
        }
        Rewarded?.Invoke();
    }

    public void CloseGotChalicePopup() => gotChaliceRewardPopup?.SetActive(false);

    /// <summary>
    /// Pays one energy video: energy by the reward, kept at its cap; the watch counted on the player record; the
    /// essential files saved (the journal's entry leaves with them); the funnel's success and the earn of what
    /// was received. Answers the energy received (the reward less what the cap held back).
    /// </summary>
    public static int Pay()
    {
        int reward = ChaliceReward;
        int overflow = Currencies.Credit(CurrencyID.Energy, reward, EnumEconEarnType.REWARDED);
        Game.Instance?.player.IncrementRvChaliceCount();
        QoSaveLoad.SaveEssentials();
        RewardedFunnel("成功");
        int received = reward - overflow;
        EngineLog.Log("[QoAds] energy video paid: " + received.ToString(CultureInfo.InvariantCulture) + " of " + reward.ToString(CultureInfo.InvariantCulture));
        QoAnalyticsHelper.SendEconEarnEvent(CurrencyID.Energy, EnumEconEarnType.REWARDED, Game.Instance?.CurrentLevel?.ID ?? "", null, -1, received, null, null);
        return received;
    }

    public static void RewardedFunnel(string step)
    {
        RewardedFunnelSteps.Add(step);
        QoAnalyticsHelper.SendRewardedFunnelEvent(k_funnel, step);
    }
}

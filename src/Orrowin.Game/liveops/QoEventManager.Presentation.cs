using System.Globalization;
using System.Numerics;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.liveops.events;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.liveops;

/// <summary>What the heads-up display shows of the current event: its bar, its reward highlights, its view.</summary>
public static partial class QoEventManager
{
    public const string k_highlightParticles = "ParticleRoot_ShopBuyImpact";
    public const float k_highlightScale = 1.5f;

    private sealed partial class State
    {
        public HudLiveEvent? HudView;
        public QoEventDefinition? HudViewOf;
    }

    /// <summary>
    /// Shows <paramref name="progress"/> (or, when none, the progress of the current points) on the event bar:
    /// the next reward, the points reached in the current tier over the tier's width, and the tiers reached.
    /// </summary>
    public static void RefreshEventUI(QoEventProgress? progress)
    {
        if (S.Definition is not { } definition)
        {
            return;
        }
        progress ??= definition.GetEventProgress(GetCurrentEventCurrency());
        if (HudView() is { } view)
        {
            view.ProgressText = ProgressText(view.Title, progress);
        }
        if (progress != null && InLevel_UIEventHandler.Current?.EventBar is { } bar)
        {
            // The tier worked on names the next reward; once all are reached, the last one stays.
            bar.SetReward(progress.rewardId);
            bar.SetCurrentRewardProgress(progress.progressInCurrentTier, progress.pointsInCurrentTier);
            bar.SetOverallRewardProgress(progress.level);
        }
    }

    /// <summary>The current event on the level's event bar: one indicator per tier, the currency icon, the progress.</summary>
    public static void ShowOnEventBar(Component_WUI_EventBar? bar)
    {
        if (bar == null || S.Definition is not { } definition)
        {
            return;
        }
        bar.SetTierCount(definition.GetMaxLevel());
        bar.SetEventCurrencyIcon(definition);
        RefreshEventUI(null);
    }

    /// <summary>
    /// The bar rises from <paramref name="before"/> to <paramref name="after"/> where it shows; where it does
    /// not, it only shows the new progress.
    /// </summary>
    public static void AnimateEventBar(QoEventProgress? before, QoEventProgress? after)
    {
        if (S.Definition is { } definition && before != null && after != null
            && InLevel_UIEventHandler.Current?.EventBar is { SceneObject.ActiveInHierarchy: true } bar)
        {
            RefreshHudText(after);
            bar.AnimateIncrease(before, after, definition.GetRewardTiers());
            return;
        }
        RefreshEventUI(after);
    }

    private static void RefreshHudText(QoEventProgress progress)
    {
        if (HudView() is { } view)
        {
            view.ProgressText = ProgressText(view.Title, progress);
        }
    }

    /// <summary>"Title  n / m": the points in the current tier and its width; the title alone without tiers.</summary>
    public static string ProgressText(string title, QoEventProgress? progress) =>
        progress == null ? title : string.Format(CultureInfo.InvariantCulture, "{0}  {1} / {2}", title, progress.progressInCurrentTier, progress.pointsInCurrentTier);

    /// <summary>
    /// The camp's reward orbs waiting for a highlight get the shop-impact particles, last added first; the list
    /// is emptied whatever happens (an error stops the walk and is reported).
    /// </summary>
    public static void HighlightReceivedRewards()
    {
        List<DrawnObject> waiting = S.RequiresHighlight;
        try
        {
            for (int i = waiting.Count - 1; i >= 0; i--)
            {
                DrawnObject orb = waiting[i];
                if (orb.IsDestroyed)
                {
                    continue;
                }
                if (orb.AttachParticles(k_highlightParticles) is { } particles)
                {
                    particles.Transform.LocalScale *= k_highlightScale;
                }
            }
        }
        catch (Exception e)
        {
            GuiManager.ErrorMessage(e, "Failed to highlight an in-camp event reward");
        }
        finally
        {
            waiting.Clear();
        }
    }

    /// <summary>Called when the dragon power changes; the events need nothing of it.</summary>
    public static void OnDragonPowerChanged(int prevDragonPower, int currentDragonPower)
    {
    }

    /// <summary>
    /// The display's view of the current event, or none without one. One view per event: the flags the display
    /// and the popup decisions set on it stay, the rest follows the event at every read.
    /// </summary>
    public static HudLiveEvent? HudView()
    {
        State s = S;
        if (s.Definition is not { } definition)
        {
            return null;
        }
        HudLiveEvent? view = s.HudView;
        if (view == null || !ReferenceEquals(s.HudViewOf, definition))
        {
            view = NewHudView(definition);
            s.HudView = view;
            s.HudViewOf = definition;
        }
        view.State = (LiveEventStateID)(int)definition.GetEventState();
        view.PlayerInEventLevel = s.FetchStatus == EventFetchStatus.Success && AreEventsUnlockedForPlayer()
            && Game.Instance?.CurrentLevel?.ID is { } level && level == definition.GetLevelId();
        view.ServerTimeConfirmed = IsServerTimeConfirmed();
        return view;
    }

    // Apart from the view's refresh, asked for every second: only a new view makes the closure over its event.
    private static HudLiveEvent NewHudView(QoEventDefinition definition)
    {
        string title = definition.EventName;
        return new HudLiveEvent
        {
            Name = definition.GetEventName(),
            Title = title,
            Started = HasEventBeenStarted(definition),
            ShopUnlockThreshold = definition.GetShopUnlockThreshold(),
            GachaUnlockThreshold = definition.GetGachaUnlockThreshold(),
            OfferNotificationThreshold = definition.GetOfferNotificationThreshold(),
            HasGacha = definition.GetGachaData() != null,
            HasTimedOffer = definition.GetEventOfferItems() is { Count: > 0 },
            ProgressText = ProgressText(title, definition.GetEventProgress(GetCurrentEventCurrency())),
            StartedHandler = () => AddLevelToStartedList(definition),
        };
    }

    /// <summary>Where the event bar stands in the world while it shows (the "+n" texts and the event points fly there).</summary>
    public static Vector2? EventBarWorldPosition()
    {
        if (InLevel_UIEventHandler.Current?.EventProgressBar is not { ActiveInHierarchy: true } bar)
        {
            return null;
        }
        Vector3 world = GuiManager.GetWorldPositionOfGUI(bar);
        return new Vector2(world.X, world.Y);
    }

    /// <summary>
    /// The time left on the event world map <paramref name="map"/>: its first window the publisher named, while
    /// the server-corrected now lies strictly inside it; zero otherwise.
    /// </summary>
    public static TimeSpan EventMapTimeLeft(string map)
    {
        if (EventWorldMapMgr.QueriedWindows is not { } windows)
        {
            return TimeSpan.Zero;
        }
        foreach (EventWorldMapMgr.EventWorldMapDef window in windows)
        {
            if (window.worldMap != map)
            {
                continue;
            }
            long now = ServerNowSeconds();
            return now > window.startTime && now < window.endTime ? TimeSpan.FromSeconds(window.endTime - now) : TimeSpan.Zero;
        }
        return TimeSpan.Zero;
    }
}

using System.Numerics;
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.economy.offers;
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.save.records;
using Orrowin.services.analytics;
using Orrowin.shell;

namespace Orrowin.objects;

// The hooks of the summoning portals, the offer chests and vaults and the small created-effects.
public static partial class CustomCalls
{
    public static void Created_DragonPortal_Random(DrawnObject drawnObject) => OfferHookRules.SummonWhenPlaced(drawnObject, MonsterTypeID.RANDOM);

    public static void SummonDragonFromPortal(DrawnObject drawnObject) => OfferHookRules.SummonWhenPlaced(drawnObject, MonsterTypeID.RANDOM);

    public static void Created_DragonPortal_Harvester(DrawnObject drawnObject) => OfferHookRules.SummonWhenPlaced(drawnObject, MonsterTypeID.Harvester);

    public static void Created_DragonPortal_Builder(DrawnObject drawnObject) => OfferHookRules.SummonWhenPlaced(drawnObject, MonsterTypeID.Builder);

    public static void Created_DragonPortal_Defender(DrawnObject drawnObject) => OfferHookRules.SummonWhenPlaced(drawnObject, MonsterTypeID.Defender);

    public static void Created_DragonPortal_Zoomer(DrawnObject drawnObject) => OfferHookRules.SummonWhenPlaced(drawnObject, MonsterTypeID.Zoomer);

    /// <summary>Made by a merge: one firework over the object.</summary>
    public static void Created_PlayFireworks_1(DrawnObject drawnObject)
    {
        if (drawnObject.CreatedWith is CreateReason.Merge or CreateReason.MergeChance && !drawnObject.IsIcon)
        {
            Globals.PlayFireworksAt(1, new Vector3(drawnObject.Position2D, 0f));
        }
    }

    /// <summary>
    /// A new starter gold chest holds the in-game items of its offer bundle, in order, in place of its own loot. One
    /// loaded from a save keeps what it still held (filled again, a chest opened in part would give its objects twice).
    /// </summary>
    public static void Created_GoldChest_SetCustomLootContents(DrawnObject drawnObject)
    {
        if (drawnObject.LoadedFromSave)
        {
            return;
        }
        if (drawnObject.HasCustomLoot)
        {
            drawnObject.CustomLootBundle.Clear();
        }
        if (QoServices.GetBundleService().GetBundle(OfferHookRules.k_goldChestBundle) is not { BundleItems.Count: > 0 } bundle)
        {
            return;
        }
        foreach (BundleItem item in bundle.BundleItems)
        {
            if (item.Type == BundleItemType.IN_GAME_ITEM)
            {
                drawnObject.CustomLootBundle.AddLoot(item.BundleItemID);
            }
        }
    }

    /// <summary>
    /// A tap on an object that stands for an offer bundle (a timed bundle chest, the starter vault): while the offer
    /// is not bought and its countdown runs, the offer's dialog opens and the tap goes no further. Bought, the object
    /// holds the bundle's objects (its currencies go to the wallet) and opens; unbought with its time over, it holds
    /// the expired bundle's objects.
    /// </summary>
    public static bool Tap_OfferBundleObject(DrawnObject drawnObject)
    {
        if (drawnObject.IsIcon)
        {
            return false;
        }
        bool starter = drawnObject.MatchDefinition?.HasCategory(CategoryID.StarterBundle_1) ?? false;
        string bundleId = starter ? OfferHookRules.k_starterPackTimer : drawnObject.PrefabName.ToLowerInvariant();
        IBundleService bundles = QoServices.GetBundleService();
        if (bundles.GetBundle(bundleId) is not { } bundle)
        {
            return false;
        }
        bool bought = starter ? ShopSaveManager.DidPurchaseStarterPack : ShopSaveManager.HasPurchasedTimedBundleChest(bundleId);
        if (!bought && QoServices.GetTimerService().GetTimer(bundle.ID) is { Status: EnumTimerStatus.STARTED })
        {
            // The offer's own tap script opens its dialog (the starter vault's or the timed bundle's).
            components.Component_OnTapBehavior? tap = components.Component_OnTapBehavior.GetOrAdd(drawnObject);
            if (starter)
            {
                tap?.CustomCall_StarterPackDialogOpen();
            }
            else
            {
                tap?.CustomCall_TimedBundleDialogOpen();
            }
            return true;
        }
        if (drawnObject.AssignedBundleID.Length > 0 || drawnObject.HasCustomLoot)
        {
            return false;
        }
        if (bought)
        {
            bundles.CreateLootContentsFromBundle(bundle, drawnObject);
            foreach (BundleItem item in bundle.BundleItems ?? [])
            {
                CurrencyID? currency = item.Type switch
                {
                    BundleItemType.GEM => CurrencyID.Premium,
                    BundleItemType.STONE => CurrencyID.Stone,
                    BundleItemType.COIN => CurrencyID.Emblems,
                    _ => null,
                };
                if (currency is { } c && item.Amount > 0)
                {
                    Currencies.Credit(c, item.Amount, EnumEconEarnType.IAP, drawnObject);
                }
            }
        }
        else if (bundles.GetBundle(BundleService.k_starterPackExpired) is { } expired)
        {
            drawnObject.AssignedBundleID = expired.ID;
            foreach (BundleItem item in expired.BundleItems ?? [])
            {
                if (item.Type == BundleItemType.IN_GAME_ITEM)
                {
                    drawnObject.CustomLootBundle.AddLoot(item.BundleItemID);
                }
            }
        }
        return false;
    }

    public static void Created_TimeBundleChest(DrawnObject drawnObject) =>
        OfferHookRules.CreatedTimedBundle(drawnObject.PrefabName.ToLowerInvariant(), drawnObject.PrefabName, drawnObject);

    public static void CreatedTimedBundle(DrawnObject drawnObject) => Created_TimeBundleChest(drawnObject);

    public static void Created_GoldVault_SetCustomLootContents(DrawnObject drawnObject) =>
        OfferHookRules.CreatedTimedBundle(OfferHookRules.k_starterPackTimer, OfferHookRules.k_starterPackChest, drawnObject);

    /// <summary>The countdown meter over the object, without a timer (an offer whose time is not known).</summary>
    public static void AttachProgressMeterTimer(DrawnObject drawnObject) => OfferHookRules.AttachProgressMeterTimer(drawnObject, null);

    /// <summary>In the double-tap tip's level, a dream flower on the board brings the tip up.</summary>
    public static void Created_DragonGrass_1_Root(DrawnObject drawnObject)
    {
        if (Game.GameState != GameStateID.InLevel || drawnObject.IsIcon
            || board.Board.Instance?.m_ownerLevelId != GlobalDefine.Current.DoubleTipsLevelName)
        {
            return;
        }
        if (OfferHookRules.HasLiveObject("Dreamflower_2") || OfferHookRules.HasLiveObject("Dreamflower_3"))
        {
            ui.tips.TomeTip.ShowDialog(OfferHookRules.k_doubleTapTip);
        }
    }
}

/// <summary>What the portal and offer hooks share.</summary>
public static class OfferHookRules
{
    public const string k_goldChestBundle = "starter_pack_goldchest_bundle";
    public const string k_starterPackTimer = "starter_pack_bundle";
    public const string k_starterPackChest = "starter_pack";
    public const string k_countdownMeter = "WUI_InWorld_TimedownMeter";
    public const string k_doubleTapTip = "Tip_DoubleTap";
    /// <summary>The value stored under an offer's timer id once its time ran out.</summary>
    public const int k_expiredMark = 3;

    /// <summary>The offer's dialog on the display on show (the level's, else the world map's).</summary>
    public static void ShowTimedBundle(economy.offers.BundleData bundle)
    {
        if (levels.hud.InLevel_UIEventHandler.Current is { } hud)
        {
            hud.ShowTimedBundle(bundle);
        }
        else if (levels.worldmap.WorldMap_UIEventHandler.Current is { } map)
        {
            map.ShowTimedBundle(bundle);
        }
    }

    public static bool HasLiveObject(string prefabName) =>
        MatchObjectDefinition.Definitions.TryGetValue(prefabName, out MatchObjectDefinition? def)
        && DrawnObject.DrawnObjectLists.TryGetValue(def, out DrawnObjectList? list)
        && list.Any(o => !o.IsDestroyed && !o.IsIcon);

    /// <summary>The portal's hook runs while it is being made; the dragon comes once the portal stands in its place, a frame later.</summary>
    public static void SummonWhenPlaced(DrawnObject portal, MonsterTypeID type)
    {
        if (portal.IsIcon || portal.CreatedWith is not (CreateReason.Merge or CreateReason.MergeChance))
        {
            return;
        }
        if (!Orrowin.Engine.GameHost.HasCurrent)
        {
            SummonDragonFromPortal(portal, type);
            return;
        }
        Orrowin.Engine.GameHost.Current.Routines.Start(AfterAFrame(() =>
        {
            if (!portal.IsDestroyed)
            {
                SummonDragonFromPortal(portal, type);
            }
        }));
    }

    private static System.Collections.IEnumerator AfterAFrame(Action action)
    {
        yield return null;
        action();
    }

    /// <summary>
    /// A portal made by a merge brings an owned dragon of the type from the camp; with none of the type it takes
    /// any dragon at home, and with none at all it says so.
    /// </summary>
    public static Monster? SummonDragonFromPortal(DrawnObject portal, MonsterTypeID type, bool fallback = false)
    {
        if (portal.IsIcon || portal.CreatedWith is not (CreateReason.Merge or CreateReason.MergeChance))
        {
            return null;
        }
        SaveData_DrawnObject? stored = OwnedMonsterManager.GetMonsterOfTypeFromHomeArea(type, false);
        if (stored == null)
        {
            if (type == MonsterTypeID.RANDOM)
            {
                FloatingText.CreateInfoText(ScriptLocalization.Get("Script/NoDragonsToSummon"), InfoTextColorID.Red, portal);
                return null;
            }
            return SummonDragonFromPortal(portal, MonsterTypeID.RANDOM, true);
        }
        // The owned record stays the camp's; the dragon is rebuilt from a copy of it at the portal.
        SaveData_DrawnObject? record = DrawnObject.Copy(stored);
        if (record == null)
        {
            EngineLog.Error("An owned dragon's record could not be copied for a portal: " + stored.m_guid);
            return null;
        }
        record.m_exists_position = true;
        record.m_position = new Vector3(portal.Position2D, record.m_position.Z);
        if (DrawnObject.LoadFromSave_Entity(record) is not Monster dragon)
        {
            return null;
        }
        ObjectAnim.PlayNewObjectAppear(dragon);
        DrawnObject.CreateMatchParticlesFor(dragon);
        if (!fallback)
        {
            FloatingText.CreateInfoText(ScriptLocalization.Get("Script/SummonedFromCamp"), InfoTextColorID.Green, dragon);
        }
        return dragon;
    }

    /// <summary>
    /// A timed offer chest: while its timer runs it counts down over the chest (and marks the offer expired when the
    /// time is up); once bought it shows nothing; otherwise an empty countdown. An offer whose time ran out while
    /// the game was closed (its timer loaded over) is marked expired now, as it would have been while playing.
    /// </summary>
    public static void CreatedTimedBundle(string timerId, string chestId, DrawnObject drawnObject)
    {
        ITimerService timers = QoServices.GetTimerService();
        TimerData? timer = timers.GetTimer(timerId);
        string offerType = timerId.StartsWith(k_starterPackChest, StringComparison.Ordinal) ? "starter_pack" : "timed_bundle";
        void Expired(string id, double remaining)
        {
            QoServices.GetDB().SetInt(id, k_expiredMark, true);
            QoAnalyticsHelper.SendTimedBundleEvent(offerType, "expired", chestId, remaining);
            QoServices.GetBundleService().StopBundleTimer(id);
        }
        if (timer is { Status: EnumTimerStatus.EXPIRED } && !timers.HasListener(timerId))
        {
            Expired(timerId, 0);
            timer = null;
        }
        if (timer is { Status: EnumTimerStatus.STARTED })
        {
            if (!timers.HasListener(timerId))
            {
                timers.AddListener(timerId, (id, duration, remaining, status) =>
                {
                    if (status == EnumTimerStatus.EXPIRED)
                    {
                        Expired(id, remaining);
                    }
                });
            }
            QoAnalyticsHelper.SendTimedBundleEvent(offerType, "visible", chestId, timer.RemainingTime);
            AttachProgressMeterTimer(drawnObject, timer);
            return;
        }
        bool bought = offerType == "starter_pack" ? ShopSaveManager.DidPurchaseStarterPack : ShopSaveManager.HasPurchasedTimedBundleChest(timerId);
        if (!bought)
        {
            AttachProgressMeterTimer(drawnObject, null);
        }
    }

    /// <summary>The countdown meter: the bonus-vault header and the timer's time left (nothing without a timer).</summary>
    public static void AttachProgressMeterTimer(DrawnObject drawnObject, TimerData? timer)
    {
        if (drawnObject.IsIcon || drawnObject.AttachProgressBar(k_countdownMeter, true) is not { } meter)
        {
            return;
        }
        // The timer is read before the countdown steps, in the same frame.
        OfferCountdown reader = meter.SceneObject.AddComponent(new OfferCountdown { Meter = meter, Timer = timer });
        reader.Countdown = ui.hud.ProgressMeter_TimeDown.AddTo(meter, ui.hud.TimeDownEndStateID.ShowExpired);
        reader.Countdown.m_headerText = ScriptLocalization.Get("Script/BonusVault");
        reader.Countdown.m_sections = 2;
        reader.Countdown.m_secondsLeft = (float)(timer?.RemainingTime ?? 0);
        reader.Countdown.m_duration = (float)(timer?.Duration ?? 0);
    }
}

/// <summary>
/// Keeps an offer's countdown meter on its timer each frame. The time left is read through the timer service, so a
/// clock that moved on (the device asleep, its time set) shows at once and an offer past its end expires; a timer
/// that was stopped shows an empty countdown.
/// </summary>
public sealed class OfferCountdown : Orrowin.Engine.Component
{
    public components.Component_ProgressMeter? Meter;
    public TimerData? Timer;
    public ui.hud.ProgressMeter_TimeDown? Countdown;

    protected override void Update()
    {
        if (Meter == null || Meter.IsDestroyed || Countdown == null)
        {
            return;
        }
        TimerData? timer = Timer == null ? null : QoServices.GetTimerService().GetTimer(Timer.ID);
        Countdown.m_duration = (float)(timer?.Duration ?? 0);
        Countdown.m_secondsLeft = (float)(timer?.RemainingTime ?? 0);
    }
}

using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.shell;

namespace Orrowin.liveops;

/// <summary>One alarm-clock offer: its id and store pack, the object it rides on, its sleep reduction, lifetime and discount.</summary>
public sealed class QoAlarmClock
{
    public string id = "";
    public string iapId = "";
    public string prefabName = QoAlarmClockManager.k_alarmObject;
    public int sleepReduction;
    public int timeout;
    public int discount;
    /// <summary>The guid text of the alarm object that carries the offer now (empty when none).</summary>
    public string attachedDrawnObjectGuid = "";
}

/// <summary>
/// The alarm-clock offers. Reaching a star goal of the camp places an alarm object carrying the next free offer;
/// tapping it opens the offer dialog, and a bought offer places the bought alarm clock and shortens every dragon
/// home's sleep by 15 percent. Three offers exist, each sold once. Spawning follows the "abonus_enabled" switch;
/// the purchase, the dialog, the saved state and the sleep reduction work whatever it says.
/// </summary>
public static partial class QoAlarmClockManager
{
    public const string k_alarmObject = "Alarm_Bonus_0";
    public const string k_boughtAlarmObject = "Alarm_Bonus_1";
    public const string k_impactParticles = "ParticleRoot_EarthImpact";
    public const float k_impactZPush = 0.5f;
    public const int k_reductionPerAlarm = 15;
    public const int k_mergedSleepReduction = 50;
    public const int k_maxAlarmObjects = 3;
    /// <summary>Goals reached before the camp loads are retired without an alarm, except the last three.</summary>
    public const int k_goalsRetiredAtEntry = 6;

    /// <summary>The offer catalogue, in the order offers go to new alarm objects: id (= store pack), sleep reduction %, lifetime s, discount %.</summary>
    public static readonly IReadOnlyList<(string Id, int SleepReduction, int Timeout, int Discount)> k_catalogue =
    [
        ("alarm_bonus_1", 15, 1_800, 75),
        ("alarm_bonus_2", 15, 7_200, 25),
        ("alarm_bonus_3", 15, 86_400, 0),
    ];

    /// <summary>The camp star counts that place an alarm object, ascending.</summary>
    public static readonly IReadOnlyList<int> k_starGoals = [10, 15, 22, 40, 55, 70, 125, 135, 145];

    /// <summary>Asks the game to save the player record (set by the game; nothing in tests).</summary>
    public static Action? SavePlayerData { get => s_savePlayerDataHook.Value; set => s_savePlayerDataHook.Value = value; }
    private static readonly Hook<Action> s_savePlayerDataHook = new("QoAlarmClockManager.SavePlayerData");

    /// <summary>The three offers of this game, made from the catalogue.</summary>
    public static IReadOnlyList<QoAlarmClock> alarmClocks => S.AlarmClocks ??= k_catalogue
        .Select(static c => new QoAlarmClock { id = c.Id, iapId = c.Id, sleepReduction = c.SleepReduction, timeout = c.Timeout, discount = c.Discount })
        .ToList();

    // ---- queries ----

    public static bool IsEnabled() => foundation.config.ReraderIppConfig.ALARM_BONUSES_ENABLED;

    public static bool IsInHome() => Game.InAHomeArea;

    /// <summary>Completed goals in all goal chains of the level on show (0 without one).</summary>
    public static int GetStarCount() => Game.Instance?.CurrentLevel?.Data.GoalsCompleteInAllChains ?? 0;

    public static QoAlarmClock? GetAlarmClockWithId(string id)
    {
        QoAlarmClock? clock = alarmClocks.FirstOrDefault(c => c.id == id);
        if (clock == null)
        {
            EngineLog.Warning("[Alarm] no alarm clock " + id);
        }
        return clock;
    }

    public static QoAlarmClock? GetAlarmClockWithStoreId(string iapId) => alarmClocks.FirstOrDefault(c => c.iapId == iapId);

    /// <summary>Whether the store may sell the pack: an alarm offer of the catalogue not bought yet.</summary>
    public static bool CanPurchase(string iapId) => GetAlarmClockWithStoreId(iapId) is { } clock && !purchasedAlarmIds.Contains(clock.id);

    /// <summary>The first offer not bought and not held by another alarm object on the board; none when all are taken.</summary>
    public static QoAlarmClock? GetNextAlarmClock(Func<string, bool> heldOnBoard)
    {
        foreach (QoAlarmClock clock in alarmClocks)
        {
            if (!purchasedAlarmIds.Contains(clock.id) && !heldOnBoard(clock.id))
            {
                return clock;
            }
        }
        return null;
    }

    /// <summary>The alarm objects standing on a board cell.</summary>
    public static List<Component_AlarmBonus> GetAlarmBonusesOnBoard()
    {
        var found = new List<Component_AlarmBonus>();
        if (DrawnObject.CategoryObjects.TryGetValue(CategoryID.AlarmBonuses, out DrawnObjectList? list))
        {
            foreach (DrawnObject o in list)
            {
                if (!o.IsDestroyed && o.PrefabName == k_alarmObject && Component_AlarmBonus.Of(o) is { isOnCell: true } bonus)
                {
                    found.Add(bonus);
                }
            }
        }
        return found;
    }

    /// <summary>The loot orbs whose first held template is the alarm object.</summary>
    public static List<DrawnObject> GetAlarmBonusesInsideOrbs()
    {
        var found = new List<DrawnObject>();
        foreach (DrawnObject o in DrawnObject.GetAllDrawnObjects())
        {
            if (!o.IsDestroyed && o.IsLootOrb && o.HasCustomLoot && o.CustomLootBundle.GetAllItems() is [k_alarmObject, ..])
            {
                found.Add(o);
            }
        }
        return found;
    }

    public static int GetAlarmBonusCountOnBoard() => GetAlarmBonusesOnBoard().Count + GetAlarmBonusesInsideOrbs().Count;

    public static DrawnObject? GetInGameAlarmBonusWithId(string id) =>
        GetAlarmBonusesOnBoard().FirstOrDefault(b => b.alarmClock?.id == id)?.drawnObject;

    public static bool HasRemainingAlarms() => purchasedAlarmIds.Count < alarmClocks.Count;

    public static bool HasRemainingStarGoals() => spawnedStarGoals.Count < k_starGoals.Count;

    public static bool CanSpawnAlarm() => HasRemainingAlarms() && HasRemainingStarGoals() && GetAlarmBonusCountOnBoard() < k_maxAlarmObjects;

    /// <summary>The unused star goals up to the stars, ascending, as many as the bought offers and alarm objects leave room for.</summary>
    public static List<int> GetAwardingStarGoals(int stars)
    {
        int room = Math.Min(k_maxAlarmObjects, k_maxAlarmObjects - purchasedAlarmIds.Count - GetAlarmBonusCountOnBoard());
        if (room <= 0)
        {
            return [];
        }
        return k_starGoals.Where(g => g <= stars && !spawnedStarGoals.Contains(g)).Take(room).ToList();
    }

    // ---- spawning ----

    /// <summary>A star goal of the camp completed or was skipped: an alarm object for each newly reached goal.</summary>
    public static void OnStarCountUpdated()
    {
        if (IsInHome())
        {
            OnStarCountUpdated(GetStarCount());
        }
    }

    /// <summary><see cref="OnStarCountUpdated()"/> in the camp at a star count.</summary>
    public static void OnStarCountUpdated(int stars)
    {
        if (!IsEnabled() || !CanSpawnAlarm())
        {
            return;
        }
        foreach (int goal in GetAwardingStarGoals(stars))
        {
            SpawnFor(goal);
        }
    }

    /// <summary>The camp has loaded: goals reached before (but the last three) are retired, then the reached ones spawn.</summary>
    public static void OnEnterHome() => OnEnterHome(GetStarCount());

    /// <summary><see cref="OnEnterHome()"/> at a star count.</summary>
    public static void OnEnterHome(int stars)
    {
        if (!IsEnabled() || !CanSpawnAlarm())
        {
            return;
        }
        for (int i = 0; i < k_goalsRetiredAtEntry; i++)
        {
            if (k_starGoals[i] <= stars)
            {
                spawnedStarGoals.Add(k_starGoals[i]);
            }
        }
        foreach (int goal in GetAwardingStarGoals(stars))
        {
            SpawnFor(goal);
        }
    }

    /// <summary>Uses the goal and places an alarm object near the screen centre (inside a loot orb when the board is full).</summary>
    public static DrawnObject? SpawnFor(int starGoal)
    {
        spawnedStarGoals.Add(starGoal);
        DrawnObject? made = PlaceNearCentre(k_alarmObject);
        if (made != null && shell.audio.AudioManager.Instance is { } audio)
        {
            audio.PlayAt(audio.SFX_StarImpact, made.Position, 1f);
        }
        return made;
    }

    private static DrawnObject? PlaceNearCentre(string prefab)
    {
        if (!Board.Exists)
        {
            return null;
        }
        Vector3 centre = shell.camera.CameraManager.Instance?.ScreenCenterWorldCoords ?? new Vector3(Board.Instance!.BoundsRect.Center, 0f);
        DrawnObject? made = DrawnObject.CreateInFreeCell(prefab, new Vector2(centre.X, centre.Y), true, CreateReason.Default, false, k_impactParticles, k_impactZPush);
        if (made != null)
        {
            Tween.ShakeCamera();
        }
        return made;
    }

    // ---- purchase ----

    /// <summary>
    /// An alarm pack was delivered: the offer is bought, the sleep reduction grows (it never falls below what the
    /// player has), the offer's alarm object gives way to the bought alarm clock, and the success message shows. Off
    /// the camp the bought clock waits in <paramref name="bringHome"/> (the delivery's bring-home rewards, saved by the
    /// delivery with the order; without that list the player record is saved here); false for a pack that is no
    /// alarm offer, which changes nothing.
    /// </summary>
    public static bool OnPurchaseAlarm(string storeId, List<string>? bringHome = null)
    {
        if (GetAlarmClockWithStoreId(storeId) is not { } clock)
        {
            EngineLog.Error("[Alarm] no alarm offer for the pack " + storeId);
            return false;
        }
        if (!purchasedAlarmIds.Add(clock.id))
        {
            EngineLog.Warning("[Alarm] the offer " + clock.id + " was bought before; its alarm clock is placed again");
        }
        totalSleepReduction = Math.Max(totalSleepReduction, k_reductionPerAlarm * purchasedAlarmIds.Count);
        if (IsInHome() && Board.Exists)
        {
            GetInGameAlarmBonusWithId(clock.id)?.DestroyDrawnObject(DeathReasonID.Replaced);
            if (PlaceNearCentre(k_boughtAlarmObject) == null)
            {
                bringHome?.Add(k_boughtAlarmObject);
            }
        }
        else if (bringHome != null)
        {
            bringHome.Add(k_boughtAlarmObject);
        }
        else
        {
            economy.wallet.BringHomeRewards.AddAndSaveWith([k_boughtAlarmObject], economy.wallet.BringHomeRewards.k_typeLevel, CreateReason.Default);
        }
        if (bringHome == null)
        {
            // The delivery (which passes its bring-home list) writes the bought offer in the one save of its order.
            SavePlayerData?.Invoke();
        }
        Modal_TimedBonus.Event_PurchaseSuccess(clock);
        return true;
    }

    /// <summary>Alarm clocks were merged into the grand alarm: the dragons' sleep is halved from now on (never less than before).</summary>
    public static void OnAlarmsMerge()
    {
        totalSleepReduction = Math.Max(totalSleepReduction, k_mergedSleepReduction);
        SavePlayerData?.Invoke();
    }

    public static int GetSleepReduction() => totalSleepReduction;
}

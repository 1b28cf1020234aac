using System.Globalization;
using System.Numerics;
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.liveops;
using Orrowin.save.records;
using Orrowin.shell;
using Orrowin.shell.audio;

namespace Orrowin.objects.components;

public enum HomeEnterReasonID { Sleep = 0, Relax = 1 }

/// <summary>
/// A dragon home. Dragons that used up their work capacity sleep here one after another; others relax here
/// while the board is crowded. A dragon inside is not on the board: it is held as its record and recreated
/// when it leaves. Only the first sleeper has a running appointment on the device clock, so sleep goes on
/// while the game is closed, and a resumed home wakes as many sleepers as whole sleep times have passed.
/// The home also carries its sleep meter with the gem wake-up, the video wake-up of its best sleeper, the
/// Zzz and chimney effects and the sleep control of the focused home.
/// </summary>
public sealed partial class Component_MonsterHome : Component
{
    public const int k_NEW_PLAYER_BONUS_OVERALL_WORK_CAPACITY = 35;
    public const int k_NEW_PLAYER_BONUS_ENDS_AT_DRAGON_POWER = 10;
    public const int k_BONUS_WORK_CAPACITY_CAP_PER_DRAGON = 15;
    public const float k_relaxerLeaveChance = 0.05f;
    public const string k_zzzEffect = "ParticleRoot_Zzz";
    public const string k_smokeEffect = "ParticleRoot_ChimneySmoke";

    public DrawnObject? m_drawnObject;
    public readonly List<ulong> SleepersGUID = new(4);
    public readonly List<ulong> RelaxersGUID = new();
    public ulong currentSleeperGuid;
    public TimeStamp? sleepAppointmentFinishTime;
    private bool m_playedEnterExitSoundThisFrame;
    private bool m_checkedLoadedAppointment;
    private List<ulong>? m_savedSleeperOrder;

    private int SavedIndex(ulong guid)
    {
        int i = m_savedSleeperOrder!.IndexOf(guid);
        return i < 0 ? int.MaxValue : i;
    }

    /// <summary>The focused home: the one whose sleep control shows.</summary>
    /// <summary>The homes' shared choices of one game: the focused home, the home showing the video offer.</summary>
    private sealed class Homes
    {
        public Component_MonsterHome? FocusedHome;
        public Component_MonsterHome? VideoOfferHome;
        public bool VideoAvailable;
    }

    private static Homes H => GameContext.Current.Get<Homes>();

    public static Component_MonsterHome? FocusedHome { get => H.FocusedHome; set => H.FocusedHome = value; }

    /// <summary>Chance drawn once per frame for a relaxer to leave; replaceable by tests.</summary>
    public static Func<float, bool> Chance { get => s_chanceHook.Value; set => s_chanceHook.Value = value; }
    private static readonly Hook<Func<float, bool>> s_chanceHook = new("Component_MonsterHome.Chance");

    public ulong HomeGuid => m_drawnObject?.GUID ?? 0;

    /// <summary>
    /// The home's sleep time: its "Float Register 2" minutes, or for a home whose row names none the mastery
    /// table's minutes for the camp's stars and the home's level, less the alarm clocks' reduction, at least 1 s.
    /// </summary>
    public float SleepSeconds => SleepSecondsFor(SleepMinutes, QoAlarmClockManager.totalSleepReduction);

    private float SleepMinutes => m_drawnObject?.MatchDefinition?.FloatRegister2 is > 0f and var minutes
        ? minutes
        : creatures.dragons.SleepingTimeData.GetSleepingTimeAtStarCount(MasteryStars, SleepVariant);

    /// <summary>The camp's stars, by which the mastery table grows the homes' times and prices.</summary>
    public static int MasteryStars => levels.LevelDataManager.TotalHomeStarsEarned;

    /// <summary>A home's row of the mastery table by its level: the first huts low, the next mid, the rest high.</summary>
    public creatures.dragons.SleepingTimeVariant SleepVariant => (m_drawnObject?.MatchDefinition?.ItemLevel ?? 1) switch
    {
        <= 1 => creatures.dragons.SleepingTimeVariant.Low,
        2 => creatures.dragons.SleepingTimeVariant.Mid,
        _ => creatures.dragons.SleepingTimeVariant.High,
    };

    public creatures.dragons.WorkCapacityVariant CostVariant => (m_drawnObject?.MatchDefinition?.ItemLevel ?? 1) switch
    {
        <= 1 => creatures.dragons.WorkCapacityVariant.Low,
        2 => creatures.dragons.WorkCapacityVariant.Mid,
        _ => creatures.dragons.WorkCapacityVariant.High,
    };

    /// <summary>
    /// Minutes × 60 × (1 − reduction / 100). A home whose minutes are 0 or whose reduction reaches 100 % would
    /// wake everyone at once and divide by nothing on resume, so the time is never below one second.
    /// </summary>
    public static float SleepSecondsFor(float minutes, int reductionPercent) =>
        Math.Max(1f, minutes * 60f * (1f - Math.Clamp(reductionPercent, 0, 100) / 100f));

    private int SleepSecondsWhole => Math.Max(1, (int)SleepSeconds);

    public int SoftCapacity => (int)(m_drawnObject?.MatchDefinition?.Strength ?? 0f);

    public bool HasSleepSpace => SleepersGUID.Count < SoftCapacity;

    /// <summary>The home component of an object, added when the object is a home and has none.</summary>
    public static Component_MonsterHome? GetOrAdd(DrawnObject obj)
    {
        if (obj.IsDestroyed)
        {
            return null;
        }
        Component_MonsterHome? home = obj.SceneObject.GetComponent<Component_MonsterHome>();
        if (home == null)
        {
            home = obj.SceneObject.AddComponent(new Component_MonsterHome { m_drawnObject = obj });
            // The tables a nap reads (the sleep times by stars, the alarm clock's state) are made as the home is,
            // not in the otherwise steady frame the first dragon goes to sleep.
            _ = home.SleepSeconds;
        }
        return home;
    }

    public static Component_MonsterHome? Of(DrawnObject? obj) => obj == null || obj.IsDestroyed ? null : obj.SceneObject.GetComponent<Component_MonsterHome>();

    /// <summary>The homes of all objects of the category MonsterHouse; none when the category has no list.</summary>
    public static List<Component_MonsterHome>? GetAllMonsterHomes()
    {
        if (!DrawnObject.CategoryObjects.TryGetValue(CategoryID.MonsterHouse, out DrawnObjectList? list))
        {
            return null;
        }
        var homes = new List<Component_MonsterHome>(list.Count);
        foreach (DrawnObject obj in list)
        {
            if (Of(obj) is { } home)
            {
                homes.Add(home);
            }
        }
        return homes;
    }

    /// <summary>
    /// The new-player bonus for one dragon: 0 without dragons or from a total dragon power of 10 on; else
    /// (10 − power) / 10 × 35 / dragons, truncated, plus 1, at most 15.
    /// </summary>
    public static int GetNewPlayerBonusEnergyForSingleDragon() => NewPlayerBonus(Monster.NumMonsters, DrawnObject.TotalDragonPower);

    public static int NewPlayerBonus(int dragons, int dragonPower)
    {
        if (dragons <= 0 || dragonPower >= k_NEW_PLAYER_BONUS_ENDS_AT_DRAGON_POWER)
        {
            return 0;
        }
        float share = (k_NEW_PLAYER_BONUS_ENDS_AT_DRAGON_POWER - dragonPower) / (float)k_NEW_PLAYER_BONUS_ENDS_AT_DRAGON_POWER;
        int bonus = (int)(share * k_NEW_PLAYER_BONUS_OVERALL_WORK_CAPACITY / dragons) + 1;
        return Math.Min(bonus, k_BONUS_WORK_CAPACITY_CAP_PER_DRAGON);
    }

    // ---- Entering and leaving ----

    /// <summary>A held dragon listed in this home (a board restoring the home's occupants).</summary>
    public bool EnterHome(ulong guid, HomeEnterReasonID reason, bool loadedFromSave)
    {
        switch (reason)
        {
            case HomeEnterReasonID.Relax:
                RelaxersGUID.Add(guid);
                return true;
            case HomeEnterReasonID.Sleep:
                SleepersGUID.Add(guid);
                if (loadedFromSave && m_savedSleeperOrder != null)
                {
                    // Restored sleepers come back in their saved order, whatever order the board finds them in.
                    SleepersGUID.Sort((a, b) => SavedIndex(a).CompareTo(SavedIndex(b)));
                }
                if (loadedFromSave && sleepAppointmentFinishTime != null && SleepersGUID[0] == guid)
                {
                    // The saved appointment keeps running for the one it was made for.
                    currentSleeperGuid = guid;
                }
                return true;
            default:
                GuiManager.ErrorMessage("未定义的进入Home原因[HomeEnterReasonID]in EnterHome: " + reason);
                return false;
        }
    }

    /// <summary>A dragon on the board goes in: it is listed and taken off the board as its record.</summary>
    public bool EnterHome(Monster dragon, HomeEnterReasonID reason, bool loadedFromSave)
    {
        if (reason is not (HomeEnterReasonID.Sleep or HomeEnterReasonID.Relax))
        {
            GuiManager.ErrorMessage("未定义的进入Home原因[HomeEnterReasonID]in EnterHome: " + reason);
            return false;
        }
        ulong guid = dragon.GUID;
        if (!Monster.SetActiveState(dragon, false, reason == HomeEnterReasonID.Sleep ? MonsterStateID.Sleep : MonsterStateID.Relax, this))
        {
            return false;
        }
        EnterHome(guid, reason, loadedFromSave);
        // A scene without audio (a headless board) plays nothing and reports nothing each time a dragon goes in.
        if (!m_playedEnterExitSoundThisFrame && AudioManager.Exists && AudioManager.Instance is { } audio && m_drawnObject != null)
        {
            audio.PlayAt(audio.SFX_MonsterEnterHome, new Vector3(m_drawnObject.Position2D, 0f));
            m_playedEnterExitSoundThisFrame = true;
        }
        if (!loadedFromSave)
        {
            UpdateMonsterHomeRewardedVideoOverlay();
        }
        return true;
    }

    /// <summary>
    /// The held dragon comes back on the board at the home. Its entry stays held until the dragon stands on
    /// the board again: a record that does not read back keeps the dragon inside, reported, and returns none.
    /// The home's lists are the caller's.
    /// </summary>
    public Monster? ExitHome(ulong guid)
    {
        if (!Monster.InActiveMonsters.TryGetValue(guid, out MonsterInfo? info))
        {
            EngineLog.Error("精灵屋 exit 找不到 guid" + guid);
            return null;
        }
        SaveData_DrawnObject? record = info.ReadRecord();
        if (record == null)
        {
            GuiManager.ErrorMessage("精灵屋 exit: the held record of dragon " + guid + " does not read; it stays in its home");
            return null;
        }
        if (m_drawnObject != null)
        {
            record.m_exists_position = true;
            record.m_position = new Vector3(m_drawnObject.Position2D, m_drawnObject.Z);
        }
        if (record.m_monsterData != null)
        {
            record.m_monsterData.MonsterStatus = (int)MonsterStateID.Idle;
        }
        Monster? dragon = DrawnObject.LoadFromSave_Entity(record, fromHouse: true) as Monster;
        if (dragon == null)
        {
            GuiManager.ErrorMessage("精灵屋 exit: dragon " + guid + " could not be recreated; it stays in its home");
            return null;
        }
        Monster.InActiveMonsters.Remove(guid);
        dragon.KeepForNextNap(info);
        dragon.HomeCurrentlyInside = null;
        dragon.SetToIdle();
        ObjectAnim.PlayNewObjectAppear(dragon, true);
        Monster.ResumeCampMusic();
        return dragon;
    }

    /// <summary>The first n sleepers leave with their work capacity restored plus the bonus.</summary>
    public List<Monster> Wake_N_Sleepers(int n, int bonusEnergy)
    {
        var woken = new List<Monster>();
        if (n <= 0)
        {
            return woken;
        }
        var left = new List<ulong>();
        foreach (ulong guid in SleepersGUID)
        {
            if (left.Count >= n)
            {
                break;
            }
            Monster? dragon = ExitHome(guid);
            if (dragon == null)
            {
                continue;
            }
            left.Add(guid);
            dragon.RefreshWorkCapacity(bonusEnergy);
            woken.Add(dragon);
        }
        SleepersGUID.RemoveAll(left.Contains);
        currentSleeperGuid = SleepersGUID.Count > 0 ? SleepersGUID[0] : 0;
        return woken;
    }

    /// <summary>Every sleeper leaves with its work capacity restored, without bonus; relaxers stay.</summary>
    public int WakeAllSleepers()
    {
        int n = 0;
        foreach (ulong guid in SleepersGUID.ToArray())
        {
            if (ExitHome(guid) is { } dragon)
            {
                dragon.RefreshWorkCapacity(0);
                SleepersGUID.Remove(guid);
                n++;
            }
        }
        currentSleeperGuid = 0;
        UpdateProgressMeterPresence();
        return n;
    }

    /// <summary>Every sleeper, then every relaxer, leaves without any rest (the home being destroyed).</summary>
    public int EjectAllMonstersWithoutRest()
    {
        int n = 0;
        foreach (List<ulong> list in new[] { SleepersGUID, RelaxersGUID })
        {
            foreach (ulong guid in list.ToArray())
            {
                if (ExitHome(guid) != null)
                {
                    list.Remove(guid);
                    n++;
                }
            }
        }
        currentSleeperGuid = 0;
        UpdateProgressMeterPresence();
        return n;
    }

    /// <summary>A dragon that must leave at once; a current sleeper hands its appointment to the next one, restarted.</summary>
    public Monster? ExitHomeForce(ulong guid)
    {
        SleepersGUID.Remove(guid);
        RelaxersGUID.Remove(guid);
        if (guid == currentSleeperGuid)
        {
            TrySetNextSleeper();
            UpdateProgressMeterPresence();
        }
        return ExitHome(guid);
    }

    public Monster? ForceDragonOutOfHome(Monster dragon) => ExitHomeForce(dragon.GUID);

    /// <summary>The first relaxer leaves; with a greeting half the time when asked to shout.</summary>
    public Monster? EjectARelaxer(bool tryShout)
    {
        if (RelaxersGUID.Count == 0)
        {
            return null;
        }
        ulong guid = RelaxersGUID[0];
        RelaxersGUID.RemoveAt(0);
        Monster? dragon = ExitHome(guid);
        if (dragon == null)
        {
            return null;
        }
        if (Chance(0.5f) && tryShout)
        {
            FloatingText.CreateInfoText(ScriptLocalization.Get("Script/Shout_Hi"), InfoTextColorID.Green, dragon);
        }
        return dragon;
    }

    public Monster? EjectRelaxerByGuid(ulong guid)
    {
        if (!RelaxersGUID.Remove(guid))
        {
            EngineLog.Warning(string.Format(CultureInfo.InvariantCulture, "唤醒放松中的精灵失败.找不到指定的精灵Guid:{0}", guid));
            return null;
        }
        return ExitHome(guid);
    }

    /// <summary>The home's tap: a relaxer comes out.</summary>
    public void Tapped() => EjectARelaxer(true);

    /// <summary>The current sleeper's seconds left (with a running appointment) plus a full sleep per further sleeper.</summary>
    public float GetSleepSecondsLeftForAllOccupants()
    {
        float total = 0f;
        int further = SleepersGUID.Count;
        if (currentSleeperGuid != 0 && sleepAppointmentFinishTime != null)
        {
            total += Math.Max(0, sleepAppointmentFinishTime.SecondsLeft());
            further--;
        }
        return total + Math.Max(0, further) * SleepSeconds;
    }

    // ---- Frame ----

    protected override void Update()
    {
        if (m_drawnObject == null || m_drawnObject.IsDestroyed)
        {
            return;
        }
        m_playedEnterExitSoundThisFrame = false;
        if (!m_checkedLoadedAppointment)
        {
            m_checkedLoadedAppointment = true;
            if (m_drawnObject.LoadedFromSave)
            {
                CheckForAppointmentProgress();
            }
        }
        if (Game.IsSimulationPaused)
        {
            return;
        }
        PollVideoOffer();
        if (SleepersGUID.Count > 0)
        {
            if (m_spedUp)
            {
                SpedUp_WakeAllDragons();
            }
            else
            {
                if (currentSleeperGuid != 0)
                {
                    if (sleepAppointmentFinishTime == null || sleepAppointmentFinishTime.Done())
                    {
                        SleeperDone();
                    }
                    UpdateProgressMeterPresence();
                }
                else
                {
                    TrySetNextSleeper();
                }
                AdvanceEllipsis(Dt);
            }
        }
        if (RelaxersGUID.Count > 0)
        {
            Update_Relaxers();
        }
        Update_Particles();
        UpdateProgressMeter();
        UpdateSleepControl();
    }

    private static float Dt => GameHost.HasCurrent ? GameHost.Current.Time.DeltaTime : 0f;

    /// <summary>The first sleeper becomes current with a fresh appointment a full sleep time ahead.</summary>
    public void TrySetNextSleeper()
    {
        if (SleepersGUID.Count == 0)
        {
            currentSleeperGuid = 0;
            return;
        }
        currentSleeperGuid = SleepersGUID[0];
        sleepAppointmentFinishTime ??= new TimeStamp();
        sleepAppointmentFinishTime.ResetTo(SleepSecondsWhole);
    }

    private void SleeperDone()
    {
        int bonus = GetNewPlayerBonusEnergyForSingleDragon();
        ulong guid = currentSleeperGuid;
        Monster? dragon = ExitHome(guid);
        if (dragon == null)
        {
            // Kept inside: it tries again next frame with a fresh appointment rather than blocking the queue.
            sleepAppointmentFinishTime?.ResetTo(SleepSecondsWhole);
            return;
        }
        dragon.RefreshWorkCapacity(bonus);
        SleepersGUID.Remove(guid);
        currentSleeperGuid = 0;
    }

    private void Update_Relaxers()
    {
        bool roomForOne = !Monster.WouldBoardBeTooFullOfActiveMonstersWithNMore(1);
        if (Chance(k_relaxerLeaveChance) && roomForOne)
        {
            EjectARelaxer(false);
        }
    }

    /// <summary>Wakes as many sleepers as whole sleep times passed since the appointment and moves it on.</summary>
    public void CheckForAppointmentProgress()
    {
        if (sleepAppointmentFinishTime == null)
        {
            return;
        }
        int n = sleepAppointmentFinishTime.Appointment_GetElapsedCycles(SleepSecondsWhole, true);
        if (n < 0)
        {
            GuiManager.ErrorMessage("Energy Appointment wants to credit the player with negative energy. Something is wrong!");
            return;
        }
        if (n > 0)
        {
            Wake_N_Sleepers(n, 0);
        }
    }

    public void UnSuspended() => CheckForAppointmentProgress();

    /// <summary>The application came back: every home checks its appointment (not in a friend's camp).</summary>
    public static void Application_UnSuspended()
    {
        if (Game.GameState == GameStateID.InFriendCamp || !DrawnObject.CategoryObjects.TryGetValue(CategoryID.MonsterHouse, out DrawnObjectList? list))
        {
            return;
        }
        foreach (DrawnObject obj in list)
        {
            if (Of(obj) is { } home)
            {
                home.CheckForAppointmentProgress();
            }
            else
            {
                GuiManager.ErrorMessage("Monster Home Component is NULL when it should not be.");
            }
        }
    }

    /// <summary>Every home: sleepers leave with the new-player bonus, relaxers with their capacity restored.</summary>
    public static void AwakeAllDragons()
    {
        foreach (Component_MonsterHome home in GetAllMonsterHomes() ?? [])
        {
            int bonus = GetNewPlayerBonusEnergyForSingleDragon();
            foreach (ulong guid in home.SleepersGUID.ToArray())
            {
                home.ExitHome(guid)?.RefreshWorkCapacity(bonus);
            }
            foreach (ulong guid in home.RelaxersGUID.ToArray())
            {
                home.ExitHome(guid)?.RefreshWorkCapacity(0);
            }
            home.SleepersGUID.Clear();
            home.RelaxersGUID.Clear();
            home.currentSleeperGuid = 0;
            home.UpdateProgressMeterPresence();
        }
    }

    // ---- Save ----

    public SaveData_MonsterHome GetSaveDataObject() => new()
    {
        m_sleeperGuids = SleepersGUID.Count > 0 ? new List<ulong>(SleepersGUID) : null,
        m_relaxerGuids = RelaxersGUID.Count > 0 ? new List<ulong>(RelaxersGUID) : null,
        m_existsSleepAppt = sleepAppointmentFinishTime != null && SleepersGUID.Count > 0,
        m_sleepTimeAppointment = sleepAppointmentFinishTime != null && SleepersGUID.Count > 0
            ? new SaveData_TimeStamp { m_timestamp = sleepAppointmentFinishTime.m_timestamp }
            : null,
    };

    /// <summary>Names the saved occupants for the board, which holds them in this home as it restores them.</summary>
    public void InitFromSaveData(SaveData_MonsterHome record)
    {
        ulong home = HomeGuid;
        m_savedSleeperOrder = record.m_sleeperGuids != null ? new List<ulong>(record.m_sleeperGuids) : null;
        foreach (ulong guid in record.m_sleeperGuids ?? [])
        {
            if (!Monster.LoadingSleeperToHomeGuidMap.TryAdd(guid, home))
            {
                EngineLog.Warning("Tried to add duplicate monster to Monster.LoadingSleeperToHomeGuidMap: " + guid);
            }
        }
        foreach (ulong guid in record.m_relaxerGuids ?? [])
        {
            if (!Monster.LoadingRelaxerToHomeGuidMap.TryAdd(guid, home))
            {
                EngineLog.Warning("Tried to add duplicate monster to Monster.LoadingRelaxerToHomeGuidMap: " + guid);
            }
        }
        if (record.m_existsSleepAppt && record.m_sleepTimeAppointment != null)
        {
            sleepAppointmentFinishTime = new TimeStamp(record.m_sleepTimeAppointment);
        }
    }

    /// <summary>
    /// The board restores the dragons of its homes: each saved dragon named by a home is held there again
    /// instead of standing on the board. Returns whether the record was taken by a home.
    /// </summary>
    public static bool TryHoldRestoredDragon(SaveData_DrawnObject record)
    {
        bool sleeper = Monster.LoadingSleeperToHomeGuidMap.TryGetValue(record.m_guid, out ulong homeGuid);
        if (!sleeper && !Monster.LoadingRelaxerToHomeGuidMap.TryGetValue(record.m_guid, out homeGuid))
        {
            return false;
        }
        if (!DrawnObject.GuidMap.TryGetValue(homeGuid, out DrawnObject? homeObject) || Of(homeObject) is not { } home)
        {
            return false;
        }
        MonsterStateID state = sleeper ? MonsterStateID.Sleep : MonsterStateID.Relax;
        if (!Monster.HoldFromRecord(record, state, homeGuid))
        {
            return false;
        }
        home.EnterHome(record.m_guid, sleeper ? HomeEnterReasonID.Sleep : HomeEnterReasonID.Relax, true);
        return true;
    }

    /// <summary>The home object leaves the board for good: everyone inside comes out.</summary>
    public static void Destroyed(DrawnObject homeObject)
    {
        if (Of(homeObject) is not { } home)
        {
            GuiManager.ErrorMessage("Could not find Component_MonsterHome on what is supposed to be a Monster Home in the custom Destroyed_MonsterHome method. " + homeObject);
            return;
        }
        home.EjectAllMonstersWithoutRest();
        if (ReferenceEquals(FocusedHome, home))
        {
            FocusedHome = null;
        }
    }
}

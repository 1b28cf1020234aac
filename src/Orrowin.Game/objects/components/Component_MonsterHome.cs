using Orrowin.creatures;
using Orrowin.Engine;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.save.records;
using Orrowin.save.storage;

namespace Orrowin.objects.components;

/// <summary>
/// A dragon house: dragons go inside to sleep (one appointment at a time, in turn) or to relax while the camp
/// is crowded, and come out again rested. SEAM: the homes' own work (the sleep bar and its video button, the
/// mastery table's sleep times, the new-player bonus, the alarm-clock discount, the home's save record and
/// the sleep control of the focused home) replaces the parts of this component that stand in for it: the
/// sleep time is the house's "Float Register 2" minutes, else <see cref="k_defaultSleepSeconds"/>, a woken
/// dragon gets no bonus, and the dragons inside are kept only for the run (after a restart they come back
/// awake with their owned records).
/// </summary>
public sealed class Component_MonsterHome : Component
{
    /// <summary>The sleep of a house whose definition gives no sleep time.</summary>
    public const float k_defaultSleepSeconds = 30f;

    /// <summary>The chance per frame that a relaxer leaves once there is room on the board.</summary>
    public const float k_relaxerLeaveChancePerFrame = 0.05f;

    public DrawnObject? Owner { get; private set; }

    public readonly List<ulong> SleepersGUID = new();
    public readonly List<ulong> RelaxersGUID = new();
    public ulong currentSleeperGuid;

    /// <summary>Game time at which the current sleeper's appointment ends.</summary>
    public double m_sleepFinishTime;

    /// <summary>The home last selected.</summary>
    public static Component_MonsterHome? FocusedHome;

    public static Component_MonsterHome? GetOrAdd(DrawnObject home)
    {
        if (home.SceneObject is not { } node || node.IsDestroyed)
        {
            return null;
        }
        Component_MonsterHome? existing = node.GetComponent<Component_MonsterHome>();
        if (existing != null)
        {
            return existing;
        }
        Component_MonsterHome added = node.AddComponent(new Component_MonsterHome());
        added.Owner = home;
        return added;
    }

    public float SleepSeconds =>
        Owner?.MatchDefinition is { FloatRegister2: > 0f } def ? def.FloatRegister2 * 60f : k_defaultSleepSeconds;

    private double Now => Host.Time.Time;

    /// <summary>The current sleeper's time left plus one full sleep for each sleeper after it.</summary>
    public double GetSleepSecondsLeftForAllOccupants()
    {
        double left = currentSleeperGuid != 0 ? Math.Max(0, m_sleepFinishTime - Now) : 0;
        return left + Math.Max(0, SleepersGUID.Count - 1) * (double)SleepSeconds;
    }

    /// <summary>Takes the dragon in to sleep or relax; it leaves the board as a record.</summary>
    public void EnterHome(Monster dragon, HomeEnterReasonID reason, bool fromSave)
    {
        switch (reason)
        {
            case HomeEnterReasonID.Sleep:
                SleepersGUID.Add(dragon.GUID);
                break;
            case HomeEnterReasonID.Relax:
                RelaxersGUID.Add(dragon.GUID);
                break;
            default:
                GuiManager.ErrorMessage("未定义的进入Home原因[" + reason + "]in EnterHome: " + reason);
                return;
        }
        dragon.HomeCurrentlyInside = this;
        if (shell.AudioManager.Exists && Owner != null)
        {
            shell.AudioManager.Instance!.PlayAt(shell.AudioManager.Instance.SFX_MonsterEnterHome, new System.Numerics.Vector3(Owner.Position2D, 0f));
        }
        dragon.SetActiveState(false, reason == HomeEnterReasonID.Sleep ? MonsterStateID.Sleep : MonsterStateID.Relax);
    }

    /// <summary>The dragon of the id comes out: its object is made again from its record, at the home.</summary>
    public Monster? ExitHome(ulong guid, bool setToWander)
    {
        if (!Monster.InActiveMonsters.TryGetValue(guid, out MonsterInfo? info) || info.Bytes == null)
        {
            EngineLog.Log("精灵屋 exit 找不到 guid" + guid);
            return null;
        }
        Monster.InActiveMonsters.Remove(guid);
        SleepersGUID.Remove(guid);
        RelaxersGUID.Remove(guid);
        SaveData_DrawnObject? record = QoSaveLoad.Deserialize<SaveData_DrawnObject>(info.Bytes);
        if (record == null || Owner == null)
        {
            return null;
        }
        record.m_exists_position = true;
        record.m_position = new System.Numerics.Vector3(Owner.Position2D, record.m_position.Z);
        Monster? dragon = Monster.CreateFromHouseRecord(record);
        if (dragon == null)
        {
            return null;
        }
        dragon.HomeCurrentlyInside = null;
        ObjectAnim.PlayNewObjectAppear(dragon);
        if (shell.AudioManager.Exists)
        {
            shell.AudioManager.Instance!.PlayAt(shell.AudioManager.Instance.SFX_MonsterExitHome, new System.Numerics.Vector3(Owner.Position2D, 0f));
        }
        dragon.ExitedHome(setToWander, Owner);
        return dragon;
    }

    /// <summary>Lets out up to n sleepers in turn, each rested with the bonus.</summary>
    public List<Monster> Wake_N_Sleepers(int n, int bonusActions)
    {
        var woken = new List<Monster>();
        while (woken.Count < n && SleepersGUID.Count > 0)
        {
            ulong guid = SleepersGUID[0];
            if (guid == currentSleeperGuid)
            {
                currentSleeperGuid = 0;
            }
            Monster? dragon = ExitHome(guid, true);
            SleepersGUID.Remove(guid);
            if (dragon != null)
            {
                dragon.RefreshWorkCapacity(bonusActions);
                woken.Add(dragon);
            }
        }
        return woken;
    }

    /// <summary>Lets the first relaxer out.</summary>
    public Monster? EjectARelaxer(bool tryShout)
    {
        if (RelaxersGUID.Count == 0)
        {
            return null;
        }
        Monster? dragon = ExitHome(RelaxersGUID[0], true);
        if (dragon != null && tryShout && CreatureRandom.Chance(0.5f))
        {
            Shouts.Shout(ShoutCategoryID.Hi, ShoutPrefabID.FloatingTextPro_ShoutYelloPurple, dragon);
        }
        return dragon;
    }

    protected override void Update()
    {
        if (shell.Game.IsSimulationPaused || Owner == null || Owner.IsDestroyed)
        {
            return;
        }
        UpdateSleepers();
        if (RelaxersGUID.Count > 0 && !Monster.WouldBoardBeTooFullOfActiveMonstersWithNMore(1) && CreatureRandom.Chance(k_relaxerLeaveChancePerFrame))
        {
            EjectARelaxer(true);
        }
    }

    /// <summary>One appointment at a time: the first sleeper sleeps its time, comes out rested, and the next begins.</summary>
    private void UpdateSleepers()
    {
        if (currentSleeperGuid == 0)
        {
            if (SleepersGUID.Count == 0)
            {
                return;
            }
            currentSleeperGuid = SleepersGUID[0];
            m_sleepFinishTime = Now + SleepSeconds;
        }
        if (Now < m_sleepFinishTime)
        {
            return;
        }
        ulong done = currentSleeperGuid;
        currentSleeperGuid = 0;
        SleepersGUID.Remove(done);
        ExitHome(done, true)?.RefreshWorkCapacity(0);
    }
}

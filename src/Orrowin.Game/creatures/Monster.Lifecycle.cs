using System.Collections;
using Orrowin.creatures.combat;
using Orrowin.data;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.creatures;

// Birth, registries, homes and the dragon's part of the save record.
public sealed partial class Monster
{
    public const string k_dragonNameBaseLocKey = "DragonName/Name_";
    public const int k_maxDragonNameIndex = 279;
    public const float k_chanceOfDragonGreeting = 0.3f;
    public const float k_greetingDelaySeconds = 2f;

    /// <summary>Every dragon initialised on the current board, in that order.</summary>
    public static List<Monster> Monsters => Shared.Monsters;

    /// <summary>The dragons awake on the board.</summary>
    public static List<Monster> ActiveMonsters => Shared.ActiveMonsters;

    /// <summary>The dragons by build multiplier, highest first (among equals the newest first).</summary>
    public static List<Monster> BestBuilders => Shared.BestBuilders;

    /// <summary>Extra concurrent harvesters the player earned; saved with the player data.</summary>
    public static int s_earnedAdditionalConcurrentHarvesters { get => Shared.EarnedAdditionalConcurrentHarvesters; set => Shared.EarnedAdditionalConcurrentHarvesters = value; }

    /// <summary>A dragon was born (not loaded): named, greeted, with its hatch bonus.</summary>
    public static event Action<Monster>? OnBorn
    {
        add => Shared.OnBorn += value;
        remove => Shared.OnBorn -= value;
    }

    /// <summary>Delay while going inside a home.</summary>
    public readonly Timer m_monsterStateDelay = new(1f, false);

    public readonly DragonIntent m_userCampIntent = new();

    private bool m_registered;

    public static int NumConcurrentHarvestersAllowed =>
        Math.Max(1, shell.GlobalTuning.Monster.s_baseNumConcurrentHarvesters) + s_earnedAdditionalConcurrentHarvesters;

    public static int CountNumInState(MonsterStateID state)
    {
        int n = 0;
        foreach (Monster m in Monsters)
        {
            if (m.MonsterState == state)
            {
                n++;
            }
        }
        return n;
    }

    public static bool HarvesterCapHit => CountNumInState(MonsterStateID.Harvest) + CountNumInState(MonsterStateID.DropItem) >= NumConcurrentHarvestersAllowed;

    public static bool HarvesterCapForHomeStartHit => CountNumInState(MonsterStateID.Harvest) + CountNumInState(MonsterStateID.DropItem) > 0;

    public static bool IsBoardTooFullOfActiveMonsters => ActiveMonsters.Count > k_maxActiveMonsters - 1;

    public static bool AllMonstersAlseep => ActiveMonsters.Count == 0 && TotalDragonPower > 0;

    public bool IsActive => ActiveMonsters.Contains(this);

    public bool HasAHome => m_homeLevelID.Length > 0;

    public bool AwayFromHome => HasAHome && m_homeLevelID != (Orrowin.board.Board.Instance?.m_ownerLevelId ?? "");

    // ---- Initialisation and birth ----

    protected override void MainInitializationComplete()
    {
        if (!m_registered)
        {
            Register();
        }
    }

    private void Register()
    {
        if (IsIcon || State == MatchStateID.DrawOnly)
        {
            // Pictures of dragons (the dragon book, dialogs) are never registered.
            m_registered = true;
            return;
        }
        if (SceneObjectOrNullAlive && SceneObject.GetComponent<MonsterScale>() == null)
        {
            SceneObject.AddComponent(new MonsterScale()).SetMonster(this);
        }
        if (!Orrowin.board.Board.Exists)
        {
            // Made while its board is still being built: it registers on its first frame.
            return;
        }
        m_registered = true;
        m_idleMin = k_idleTimeMin;
        m_idleMax = k_idleTimeMax;
        Monsters.Add(this);
        // What the first decision reads of its game, made now where the game has none yet: the list of its enemies
        // (made when the first enemy comes, or when first asked for) and its tuning values (a game's data load sets them).
        _ = s_livingEnemiesHook.ValueOrNull?.Invoke();
        _ = NumConcurrentHarvestersAllowed;
        // What its nap needs of the game and of this thread: room in the map of held dragons for every dragon, and the
        // thread's writer for the binary form (its first record would otherwise make them in the frame of the nap).
        InActiveMonsters.EnsureCapacity(NumMonsters);
        QoSaveLoad.PrepareWriter();
        MonsterAnim.PrepareActions(this);
        InsertIntoBestBuilders();
        if (SceneObject != null)
        {
            Launcher = Component_ProjectileLauncher.Attach(this, SceneObject);
        }
        bool loaded = LoadedFromSave && m_heldSaveParts?.m_monsterData is not null;
        if (loaded)
        {
            InitMonsterFromSaveData(m_heldSaveParts!.m_monsterData!);
        }
        else
        {
            m_workCapacityLeft = m_workCapacityInitial = MonsterDef?.WorkCapacity ?? 0;
        }
        ResetIdleTimer();
        InitLevelIDs();
        TryPickTemporaryHome();
        if (!loaded)
        {
            JustBorn();
        }
    }

    private void InsertIntoBestBuilders()
    {
        float mine = MonsterDef?.BuildSpeedMultiplier ?? 1f;
        int at = BestBuilders.FindIndex(m => (m.MonsterDef?.BuildSpeedMultiplier ?? 1f) <= mine);
        BestBuilders.Insert(at < 0 ? BestBuilders.Count : at, this);
    }

    /// <summary>In the camp a dragon without a home object takes a random dragon house as the centre of its wandering.</summary>
    private void TryPickTemporaryHome()
    {
        if (!ObjectPlay.IsInHomeArea() || m_beingHomeObject is { IsDestroyed: false })
        {
            return;
        }
        if (CategoryObjects.TryGetValue(CategoryID.MonsterHouse, out DrawnObjectList? homes) && homes.Count > 0)
        {
            DrawnObject home = homes[Math.Min(homes.Count - 1, (int)(CreatureRandom.Next01() * homes.Count))];
            if (!home.IsDestroyed)
            {
                m_beingHomeObject = home;
            }
        }
    }

    /// <summary>A new dragon: awake, greeted, named and, in the camp, given extra actions by the camp's power.</summary>
    private void JustBorn()
    {
        if (!ActiveMonsters.Contains(this))
        {
            ActiveMonsters.Add(this);
        }
        TryShowGreeting();
        if (FirstName.Length == 0)
        {
            int index = Math.Min(k_maxDragonNameIndex, (int)(CreatureRandom.Next01() * (k_maxDragonNameIndex + 1)));
            FirstName = ScriptLocalization.Get(k_dragonNameBaseLocKey + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (LevelDataManager.GetNumLevelsWon() == 0)
            {
                // A new player's first dragons stay unnamed until a level has been won.
                FirstName = "";
            }
        }
        ResumeCampMusic();
        TryAddExtraActionsOnBeingHatched();
        OwnedMonsterManager.UpdateMonsterData(this);
        Shared.OnBorn?.Invoke(this);
    }

    /// <summary>A dragon about again in the camp brings back the music a camp without awake dragons silenced.</summary>
    public static void ResumeCampMusic()
    {
        if (ObjectPlay.IsInHomeArea() && shell.audio.MusicManager.Exists)
        {
            shell.audio.MusicManager.Instance!.TryStartOrContinueTrack(shell.audio.MusicSceneKind.Home);
        }
    }

    /// <summary>Counts the dragon among the awake ones (a dragon let out of a home or back from its work).</summary>
    public void MarkActive()
    {
        if (!ActiveMonsters.Contains(this))
        {
            ActiveMonsters.Add(this);
        }
    }

    /// <summary>The extra actions of a first-level dragon hatched in the camp: +8, +7, +6, +5 at camp power ≤1, 2, 3–9, ≥10.</summary>
    public static int HatchBonusForCampPower(int power) => power switch
    {
        <= 1 => 8,
        2 => 7,
        < 10 => 6,
        _ => 5,
    };

    private void TryAddExtraActionsOnBeingHatched()
    {
        if (!ObjectPlay.IsInHomeArea() || MatchDefinition?.ItemLevel != 1)
        {
            return;
        }
        m_workCapacityLeft += HatchBonusForCampPower(TotalDragonPower);
        m_workCapacityInitial = m_workCapacityLeft;
    }

    private void TryShowGreeting()
    {
        if (LoadedFromSave || !Game.InLevelOrHome || !(ObjectPlay.IsInHomeArea() || CreatureRandom.Chance(k_chanceOfDragonGreeting)))
        {
            return;
        }
        Globals.WaitThenDo(k_greetingDelaySeconds, () =>
        {
            if (!IsDestroyed && SceneObjectOrNullAlive && !m_selected)
            {
                Shouts.Shout(ShoutCategoryID.Hi, ShoutPrefabID.FloatingTextPro_ShoutYelloPurple, this);
            }
        });
    }

    /// <summary>The dragon's own part of a record read back: levels, name, carried item, actions, state and intent target.</summary>
    public void InitMonsterFromSaveData(SaveData_Monster saved)
    {
        m_homeLevelID = saved.m_homeLevelID ?? "";
        FirstName = saved.m_name ?? "";
        // A dragon away at work comes back with the camp only to be taken off the board again by its work: it is
        // not about (the camp's music and the sleepers' checks count the awake ones).
        if ((MonsterStateID)saved.MonsterStatus != MonsterStateID.Farming && !ActiveMonsters.Contains(this))
        {
            ActiveMonsters.Add(this);
        }
        if (saved is { m_exists_carryObject: true, m_carryObject: { } carried })
        {
            TakeBackCarriedItem(carried);
        }
        m_workCapacityLeft = m_workCapacityInitial = saved.m_workCapacityLeft;
        SavedMonsterState = (MonsterStateID)saved.MonsterStatus;
        SavedTargetGuid = saved.TargetUdid;
        if (HasGivenName)
        {
            // A name the player gave floats over the dragon, in its quotes.
            SetLabel(FirstName);
        }
    }

    /// <summary>The player named the dragon: a given name is stored in double quotes (a name from birth has none).</summary>
    public bool HasGivenName => FirstName.Length > 2 && FirstName[0] == '"' && FirstName[^1] == '"';

    /// <summary>The item the dragon carried when it was saved is in its hands again, on the way to a drop cell.</summary>
    private void TakeBackCarriedItem(SaveData_DrawnObject carried)
    {
        carried.m_exists_position = true;
        carried.m_position = new System.Numerics.Vector3(Position2D, Z);
        DrawnObject? item = GuidMap.ContainsKey(carried.m_guid) ? null : LoadFromSave_Entity(carried);
        if (item == null)
        {
            return;
        }
        item.VacateMetaCell();
        CarryAndDrop(item);
    }

    /// <summary>The dragon takes the board it is on as its current level, and a camp as its home the first time.</summary>
    private void InitLevelIDs()
    {
        m_currentLevelID = Orrowin.board.Board.Instance?.m_ownerLevelId ?? "";
        if (m_homeLevelID.Length == 0 && ObjectPlay.IsInHomeArea())
        {
            m_homeLevelID = m_currentLevelID;
        }
        OwnedMonsterManager.UpdateMonsterData(this);
    }

    /// <summary>Hands a dragon part that nothing holds any more to the next <see cref="GetMonsterSaveRecord"/>.</summary>
    internal static void KeepSparePart(SaveData_Monster part)
    {
        part.Reset();
        Shared.SparePart = part;
    }

    /// <summary>Hands a label part that nothing holds any more to the next <see cref="GetMonsterSaveRecord"/> with a label.</summary>
    internal static void KeepSpareLabel(SaveData_ObjectLabelComponent label)
    {
        label.m_labelText = null;
        Shared.SpareLabel = label;
    }

    /// <summary>The object's record with the dragon's own part: its levels, name, actions left, state and intent.</summary>
    public SaveData_DrawnObject GetMonsterSaveRecord()
    {
        // The held parts' dragon part is not copied: every field of the record's part is set below. A label shown
        // over the dragon (a name the player gave) goes into the spare label part when there is one.
        DragonsOfAGame shared = Shared;
        SaveData_ObjectLabelComponent? label = shared.SpareLabel;
        shared.SpareLabel = null;
        SaveData_DrawnObject record = GetSaveDataObjectForOwnDragonPart(label);
        if (label != null && !ReferenceEquals(record.m_objectLabelComponent, label))
        {
            shared.SpareLabel = label;
        }
        SaveData_Monster part = shared.SparePart ?? new SaveData_Monster();
        shared.SparePart = null;
        part.m_homeLevelID = m_homeLevelID;
        part.m_currentLevelID = m_currentLevelID;
        part.m_name = FirstName;
        part.m_workCapacityLeft = m_workCapacityLeft;
        part.MonsterStatus = (int)MonsterState;
        part.TargetUdid = m_userCampIntent.Target is { IsDestroyed: false } t ? t.GUID : 0;
        // The carried item travels inside the dragon's record, not in the level file.
        part.m_exists_carryObject = m_carryObject is { IsDestroyed: false };
        part.m_carryObject = part.m_exists_carryObject ? m_carryObject!.GetSaveDataObject() : null;
        record.m_monsterData = part;
        record.m_exists_monsterData = true;
        return record;
    }

    public override void DestroyDrawnObject(DeathReasonID reason)
    {
        if (MonsterState == MonsterStateID.Build)
        {
            StopBuilding();
        }
        else if (MonsterState == MonsterStateID.Harvest)
        {
            StopHarvesting();
        }
        else if (MonsterState == MonsterStateID.Attack)
        {
            StopAttacking();
        }
        if (m_registered && !IsIcon && !Monsters.Remove(this) && Orrowin.board.Board.Exists)
        {
            GuiManager.ErrorMessage("Trying to remove Monster from Monsters List, but it isn't there: " + NodeName + " " + GUID);
        }
        ActiveMonsters.Remove(this);
        BestBuilders.Remove(this);
        if (reason is not (DeathReasonID.UnSummoned or DeathReasonID.ToHouse))
        {
            OwnedMonsterManager.TryRemoveMonster(this);
        }
        base.DestroyDrawnObject(reason);
    }

    // ---- Homes ----

    public void ExitedHome(bool setToWander, DrawnObject home)
    {
        m_beingHomeObject = home;
        if (setToWander)
        {
            SetToWander();
        }
        else
        {
            SetToIdle();
        }
    }

    /// <summary>Picks the home with the least sleep time left for its occupants and walks there to sleep.</summary>
    public bool TrySendToSleep()
    {
        if (!TryGetHomes(out DrawnObjectList? homes))
        {
            return false;
        }
        DrawnObject? best = null;
        double bestSeconds = double.MaxValue;
        foreach (DrawnObject home in homes)
        {
            if (home.IsDestroyed)
            {
                continue;
            }
            double seconds = Component_MonsterHome.GetOrAdd(home)?.GetSleepSecondsLeftForAllOccupants() ?? double.MaxValue;
            if (best == null || seconds < bestSeconds || (seconds == bestSeconds && CreatureRandom.CoinFlip()))
            {
                best = home;
                bestSeconds = seconds;
            }
        }
        if (best == null)
        {
            return false;
        }
        Initiate(best, MonsterStateID.Sleep, AutonomyLevelID.Autonomous);
        return true;
    }

    /// <summary>A random home, to relax in while the camp is crowded.</summary>
    public bool TrySendToRelax()
    {
        if (!TryGetHomes(out DrawnObjectList? homes))
        {
            return false;
        }
        DrawnObject? home = homes[Math.Min(homes.Count - 1, (int)(CreatureRandom.Next01() * homes.Count))];
        if (home == null || home.IsDestroyed)
        {
            GuiManager.ErrorMessage("Got a Monster Home from a category list, but it was null: " + (home?.ToString() ?? ""));
            return false;
        }
        Initiate(home, MonsterStateID.Relax, AutonomyLevelID.Autonomous);
        return true;
    }

    private static bool TryGetHomes(out DrawnObjectList homes)
    {
        if (!CategoryObjects.TryGetValue(CategoryID.MonsterHouse, out homes!))
        {
            foundation.logging.EngineLog.Warning("Monster could not find any Monster Homes in this level!");
            return false;
        }
        if (homes.Count == 0)
        {
            GuiManager.ErrorMessage("Monster found a list of Monster Homes, but nothing was in it for this level!");
            return false;
        }
        return true;
    }

    /// <summary>Walks to the home; at the door a sleeper (or a relaxer while the camp is crowded) goes inside.</summary>
    private void Update_GoToHome(HomeEnterReasonID reason)
    {
        if (BadActionTarget() || m_selected || Highlighted)
        {
            SetToIdle();
            return;
        }
        DrawnObject home = m_actionTarget!;
        switch (BeingSubState_UseObjectState)
        {
            case BeingSubState_UseObjectStateID.EnRoute:
                Update_EnRoute(BeingDef?.WalkSpeed ?? 1f);
                break;
            case BeingSubState_UseObjectStateID.JustArrivedAtObject:
                if (reason == HomeEnterReasonID.Sleep || IsBoardTooFullOfActiveMonsters || ForceAllMonstersToRelax)
                {
                    m_monsterStateDelay.Set(MonsterAnim.k_PlayGoInside_AnimTime);
                    BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.StartUsingObject;
                    MonsterAnim.PlayGoInside(this, home);
                }
                else
                {
                    SetToIdle();
                }
                break;
            case BeingSubState_UseObjectStateID.StartUsingObject:
                m_monsterStateDelay.Update(Dt);
                if (!m_monsterStateDelay.Done)
                {
                    return;
                }
                BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.UsingObject;
                if (Component_MonsterHome.GetOrAdd(home)?.EnterHome(this, reason, false) != true)
                {
                    SetToIdle();
                }
                break;
        }
    }

    /// <summary>A dragon counts for the dragon book when it could merge and has no partners: inside a home always.</summary>
    public override bool IsMergeableFromDragonBookUI()
    {
        if (!Definition.Matchable || m_matchPartners is { Count: > 0 })
        {
            return false;
        }
        return HomeCurrentlyInside != null || base.IsMergeableFromDragonBookUI();
    }

    public override bool IsInASelectableState =>
        base.IsInASelectableState
        && !(MonsterState == MonsterStateID.Sleep && BeingSubState_UseObjectState == BeingSubState_UseObjectStateID.StartUsingObject)
        && MonsterState is not (MonsterStateID.Farming or MonsterStateID.WaitFarming);

    // ---- Statistics ----

    /// <summary>
    /// The kinds of the three strongest dragons, on the board and held in homes: each pick is the first of the
    /// highest dragon power, a later equal one taking its place on a coin flip; empty where there are fewer.
    /// </summary>
    public static void SetBestDragons(out string best1, out string best2, out string best3)
    {
        var pool = new List<MatchObjectDefinition>();
        foreach (Monster m in Monsters)
        {
            if (m.MatchDefinition is { } def)
            {
                pool.Add(def);
            }
        }
        foreach (MonsterInfo info in InActiveMonsters.Values)
        {
            if (info.Definition is { } def)
            {
                pool.Add(def);
            }
        }
        best1 = TakeBest(pool);
        best2 = TakeBest(pool);
        best3 = TakeBest(pool);
    }

    private static string TakeBest(List<MatchObjectDefinition> pool)
    {
        if (pool.Count == 0)
        {
            return "";
        }
        int best = 0;
        for (int i = 1; i < pool.Count; i++)
        {
            if (pool[i].DragonPower > pool[best].DragonPower || (pool[i].DragonPower == pool[best].DragonPower && CreatureRandom.CoinFlip()))
            {
                best = i;
            }
        }
        string name = pool[best].PrefabName;
        pool.RemoveAt(best);
        return name;
    }

    // ---- Scene change ----

    /// <summary>The board's dragons go with their scene; a new board counts its power from nothing.</summary>
    public static void Monster_SceneChangeCleanup()
    {
        ClearRegistries();
        TotalDragonPower = 0;
    }

    private static void ClearRegistries()
    {
        Monsters.Clear();
        ActiveMonsters.Clear();
        BestBuilders.Clear();
        ResetHomeStatics();
    }

    /// <summary>The level finished loading: the goals hear of the dragon power; in the camp the dragons in homes count too.</summary>
    public static void LevelLoadComplete()
    {
        // The dragons held in homes count from the moment their home holds them (the board's restore).
        levels.goals.GoalManager.DragonPowerChanged();
        // A dragon saved on its way to elf work takes up the walk again.
        foreach (Monster m in Monsters.ToArray())
        {
            if (m.SavedMonsterState == MonsterStateID.WaitFarming && m.SavedTargetGuid != 0
                && GuidMap.TryGetValue(m.SavedTargetGuid, out DrawnObject? work) && !work.IsDestroyed)
            {
                m.SavedMonsterState = MonsterStateID.Idle;
                workers.ElfWorkManager.StartWork(work, new MonsterInfo { Guid = m.GUID, Name = m.FirstName, State = MonsterStateID.Idle, Definition = m.MonsterDef });
            }
        }
    }
}

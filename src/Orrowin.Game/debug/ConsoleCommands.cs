/*
 * Gives a tester direct commands that change the running game: board objects, currencies, land,
 * levels, goals, enemies, shop data and test switches. Most commands check that the scene, level
 * or record they need is present, then pass the work to the manager that owns the state; if it is
 * missing they return, some with a log line or an error message. The component itself holds only
 * the removed definitions, the last object the Delete button tried and the canvases it hid;
 * switches live in the game context or in DEBUG. MapButtons must have run on the input module
 * before Update reacts to a button. Work that spans frames is written as a routine for
 * EngineMainThreadDispatcher, and a small keeper component asks for the console every frame while
 * debug mode is on.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Orrowin.board;
using Orrowin.creatures;
using Orrowin.creatures.enemies;
using Orrowin.data;
using Orrowin.economy.offers;
using Orrowin.economy.shops;
using Orrowin.economy.store;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Routines;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.levels;
using Orrowin.levels.goals;
using Orrowin.levels.hud;
using Orrowin.levels.worldmap;
using Orrowin.liveops;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.shell.mover;
using Orrowin.ui.hud;
using Orrowin.ui.tips;

namespace Orrowin.debug;

/// <summary>
/// The developer's cheat commands: one scene component ("Commonds") whose public methods each change the running
/// game in one way. The developer console calls them by name, the debug panel directly. Once a frame, while the
/// debug gate is on, it also watches the buttons "ToggleUI", "CaptureScreenshots" (Debug builds) and "Delete".
/// </summary>
public sealed partial class ConsoleCommands : Singleton<ConsoleCommands>
{
    /// <summary>The scene object the debug panel makes for the commands; the console types it.</summary>
    public const string k_objectName = "Commonds";

    public const string k_buttonToggleUI = "ToggleUI";
    public const string k_buttonCaptureScreenshots = "CaptureScreenshots";
    public const string k_buttonDelete = "Delete";

    /// <summary>The store id of the test purchase without arguments.</summary>
    public const string k_testPurchaseStoreId = "tiny";

    /// <summary>
    /// Cells healed per frame by HealAllLandEnumerator: a larger batch finishes in fewer frames but
    /// makes each of them heavier.
    /// </summary>
    public const int k_healBatch = 25;

    public const string k_noPurchaseDefinition = "Could not find purchasable item definition with Engine IAP ID: ";
    public const string k_spawnListMismatch = "Expected 2 arrays: string array of IDs, and int array of counts. They need to match in length. Lengths were not matching.";
    public const string k_campStarsOutsideCamp = "NOTICE: Add Camp Stars must be called while in Camp.";
    public const string k_chainStarsOutsideCamp = "NOTICE: Cheating camp quest stars must be called while in Camp.";
    public const string k_noEnemyScenario = "This level has no Enemy Scenario Director!";
    public const string k_lifeDeprecated = "'Life' currency is deprecated!";
    public const string k_winNoWorldMap = " ==> DEBUG ==> Failed to auto-win level: world map does not exist.";
    public const string k_winNoLevel = " ==> DEBUG ==> Failed to auto-win level: couldn't choose a level!";
    /// <summary>
    /// The {0} here and in the next text is filled by a plain Replace with the level id, not by
    /// string.Format, so other braces would need no escaping.
    /// </summary>
    public const string k_winNoData = " ==> DEBUG ==> Failed to auto-win level {0}: level data not found!";
    public const string k_winAlreadyWon = " ==> DEBUG ==> Failed to auto-win level {0}: level was already completed!";
    public const string k_winSelected = " ==> DEBUG ==> auto-win selected level: ";

    public const string k_spawnAllHeader = "Spawn All?";
    public const string k_spawnAllBody = "Do you really want to spawn ALL OBJECTS?";
    public const string k_spawnDragonsHeader = "生成精灵";
    public const string k_spawnDragonsBody = "确定生成[所有]精灵吗?";
    public const string k_doIt = "Do it!";
    public const string k_dragonsPreparing = "准备生成所有精灵";
    public const string k_dragonsWaiting = "等待3秒...";
    public const string k_dragonsDone = "生成完成";

    /// <summary>
    /// SpawnFlowers asks for three of each, so these eight names give up to 24 objects. A name
    /// without a definition of its own is treated by SpawnObjectType as a fragment and can spawn
    /// other objects instead.
    /// </summary>
    public static readonly string[] k_flowers =
        ["Dreamflower_5", "LifeTree_7", "Elder_Tree_9", "Elder_Tree_10", "Sp_Elder_Tree_7", "Green_Treen_9", "Green_Treen_4", "Green_Treen_5"];

    /// <summary>The test switches of one game (they keep their values for the whole run).</summary>
    private sealed class Switches
    {
        public bool SimulateAndroidBackButtonPress;
        public bool ChallengesModeEnabled;
    }

    /// <summary>
    /// Looked up in the current game context on each access rather than kept in a static field, so
    /// the switches belong to one game and not to the whole process.
    /// </summary>
    private static Switches S => GameContext.Current.Get<Switches>();

    /// <summary>While set, the back step reports a back press; each handler that acts on it clears it.</summary>
    public static bool TEST_SimulateAndroidBackButtonPress { get => S.SimulateAndroidBackButtonPress; set => S.SimulateAndroidBackButtonPress = value; }

    /// <summary>While set, a world-map location with a challenge level makes the challenge its active level.</summary>
    public static bool TEST_CHALLENGES_MODE_ENABLED { get => S.ChallengesModeEnabled; set => S.ChallengesModeEnabled = value; }

    /// <summary>While set, every examined merge leaves a duplicate case (outside event areas whose duplicates are off).</summary>
    public static bool TEST_ALWAYS_PROGRESSION_DUPE { get => DEBUG.TEST_ALWAYS_PROGRESSION_DUPE; set => DEBUG.TEST_ALWAYS_PROGRESSION_DUPE = value; }

    /// <summary>Definitions taken out of the table by <see cref="RemoveMatchObjectData"/>, to be put back.</summary>
    public readonly Dictionary<string, MatchObjectDefinition> dataCache = new(StringComparer.Ordinal);

    /// <summary>Maps the three buttons on the input module (once per module), as the game maps its keys.</summary>
    public static void MapButtons(Orrowin.Engine.Input.InputModule input)
    {
        // Old mappings are cleared before the new ones are made, so the keys below are the ones
        // that count for these names.
        input.ClearButton(k_buttonToggleUI);
        input.ClearButton(k_buttonCaptureScreenshots);
        input.ClearButton(k_buttonDelete);
        input.MapButton(k_buttonToggleUI, Orrowin.Engine.Input.KeyCode.F2);
        input.MapButton(k_buttonCaptureScreenshots, Orrowin.Engine.Input.KeyCode.F12);
        input.MapButton(k_buttonDelete, Orrowin.Engine.Input.KeyCode.Delete);
    }

    /// <summary>
    /// At most one button is acted on per frame, because each branch returns: the interface toggle
    /// comes first, then the screenshot button, then Delete.
    /// </summary>
    protected override void Update()
    {
        if (!GameDebugHelper.isDebugMode || Host.GetModule<Orrowin.Engine.Input.InputModule>() is not { } input)
        {
            return;
        }
        // MapButtons maps the three buttons together, so finding the first one stands for all of
        // them. Before that mapping exists, no button is queried.
        if (!input.HasButton(k_buttonToggleUI))
        {
            return;
        }
        if (input.GetButtonDown(k_buttonToggleUI))
        {
            ToggleUI();
            return;
        }
        if (input.GetButtonDown(k_buttonCaptureScreenshots))
        {
            // Outside a development build the press does nothing more, but it still ends this
            // frame's handling through the return below.
            if (GuiManager.DevelopmentBuild)
            {
                ScreenshotSetCapture.Register();
                Globals.CreateFromPrefab(ScreenshotSetCapture.k_templateName);
            }
            return;
        }
        if (!input.GetButton(k_buttonDelete))
        {
            // Letting go of the button forgets the object, so a new press may try the same one
            // again.
            m_deleteTried = null;
            return;
        }
        // Held: each selected object is sold once (one the sale refuses, e.g. the camp's last dragon, is not asked again).
        if (Game.InLevelOrHome && MasterObjectMover.Instance.ActiveObject is { IsDestroyed: false } selected && !ReferenceEquals(selected, m_deleteTried))
        {
            // Noted before the sale, so a refusal is remembered too. With one object selected and
            // the button held for 60 frames, TrySell runs once; selecting another object during
            // the hold tries that one as well.
            m_deleteTried = selected;
            selected.TrySell(true, true);
        }
    }

    /// <summary>The object the held Delete button last tried to sell.</summary>
    private DrawnObject? m_deleteTried;

    // ---- save files ----------------------------------------------------------------------------------

    public void ClearHome() => QoSaveLoad.ForceDeleteCorruptedFile(Globals.k_homeLevelID);

    public void ClearHomeStatus() => QoSaveLoad.ForceDeleteCorruptedFile("_homeStats");

    public void ClearPlayerStatus() => QoSaveLoad.ForceDeleteCorruptedFile("_playerData");

    /// <summary>
    /// The file goes first and the reload follows, so the running game reads the state without it.
    /// With no game running, only the file is deleted.
    /// </summary>
    public void ClearMonster()
    {
        QoSaveLoad.ForceDeleteCorruptedFile("_ownedMonsters");
        Game.Instance?.ReloadFromSave();
    }

    public void DeleteAllSaves() => SaveLoad.DELETE_ALL_SAVES();

    /// <summary>
    /// The player data is saved straight after the inventory is deleted, so the removal does not
    /// wait for some later save.
    /// </summary>
    public void DeleteSavedVictoryChests()
    {
        VictoryChestManager.DeleteChestsInventory();
        ShopSaveManager.SavePlayerData();
    }

    // ---- object definitions and spawning -------------------------------------------------------------

    public void RemoveMatchObjectData(string name)
    {
        if (!MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? def))
        {
            return;
        }
        // Stored before the removal, since the table may hold the only reference that can be found
        // by name. TryAdd keeps the definition cached first if the same name is removed, replaced
        // and removed again.
        dataCache.TryAdd(name, def);
        MatchObjectDefinition.Definitions.Remove(name);
    }

    /// <summary>
    /// Does nothing for a name that was never removed or that is in the table again. The cache
    /// entry stays afterwards, so removing and putting back can be repeated.
    /// </summary>
    public void ReAddMatchObjectData(string name)
    {
        if (dataCache.TryGetValue(name, out MatchObjectDefinition? def) && !MatchObjectDefinition.Definitions.ContainsKey(name))
        {
            MatchObjectDefinition.Definitions.Add(name, def);
        }
    }

    public void RemoveDreamflowerData() => RemoveMatchObjectData("Dreamflower_1");

    public void ReAddDreamflowerData() => ReAddMatchObjectData("Dreamflower_1");

    public void SpawnObjectType(string template) => SpawnObjectType(template, 1);

    /// <summary>
    /// Tries the text as an exact definition name first and as a fragment only when no such
    /// definition exists. For example, "Dreamflower_1" with count 2 makes two of that object if it
    /// is defined, while "Dreamflower", if undefined, makes two of every directly spawnable object
    /// whose name contains it.
    /// </summary>
    public void SpawnObjectType(string template, int count)
    {
        if (!Game.InLevelOrHome)
        {
            return;
        }
        if (!MatchObjectDefinition.Definitions.TryGetValue(template, out MatchObjectDefinition? def))
        {
            SpawnMass(template, count);
            return;
        }
        // An exact name that may not be spawned directly ends the command here; it does not fall
        // through to the fragment search.
        if (!def.CanSpawnDirectly)
        {
            return;
        }
        Vector2 centre = BoardCentre();
        for (int i = 0; i < count; i++)
        {
            DrawnObject? created = DrawnObject.CreateAtPointAndSwoopToFreeCell(template, centre, CreateReason.DebugTools);
            // A null result ends the whole batch, so fewer objects than asked for can appear.
            // Those already made stay.
            if (created == null)
            {
                return;
            }
            created.Test_MatchCreated_HandleSpecialCelebrations();
        }
    }

    public void SpawnMass(string fragment) => SpawnMass(fragment, 1);

    /// <summary>
    /// Matching is by ordinal text, so case matters, and an empty fragment matches every name. The
    /// count applies to each matching definition: 3 matches with count 2 ask for 6 objects. A count
    /// of zero or less makes none.
    /// </summary>
    public void SpawnMass(string fragment, int count)
    {
        if (!Game.InLevelOrHome)
        {
            return;
        }
        Vector2 centre = BoardCentre();
        // Walks a copy of the table, so a change to the definitions while objects are being
        // created cannot break the loop.
        foreach ((string name, MatchObjectDefinition def) in MatchObjectDefinition.Definitions.ToList())
        {
            if (!def.CanSpawnDirectly || !name.Contains(fragment, StringComparison.Ordinal))
            {
                continue;
            }
            for (int i = 0; i < count; i++)
            {
                DrawnObject.CreateAtPointAndSwoopToFreeCell(name, centre, CreateReason.Default);
            }
        }
    }

    /// <summary>
    /// Objects by parallel lists ("A,B" and "2,1"), created at the world origin and swooped to free cells. A count
    /// that is no number fails the command before anything is made; lists of other lengths are reported.
    /// </summary>
    public void SpawnFromList(string ids, string counts)
    {
        // The ids are used exactly as split, without trimming: "A, B" looks for "A" and " B". The
        // counts are more lenient, since NumberStyles.Integer accepts surrounding spaces and a
        // leading sign.
        string[] names = ids.Split(',');
        string[] countTexts = counts.Split(',');
        var numbers = new int[countTexts.Length];
        for (int i = 0; i < countTexts.Length; i++)
        {
            // All counts are parsed before the first object is made, which is why a bad number
            // throws with the board still unchanged.
            numbers[i] = int.Parse(countTexts[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        // Compares the lengths after splitting, so "A,B" with "2" is 2 against 1 and is reported
        // without spawning anything.
        if (names.Length != numbers.Length)
        {
            GuiManager.ErrorMessage(k_spawnListMismatch);
            return;
        }
        for (int i = 0; i < names.Length; i++)
        {
            // The two lists are read by the same index: "A,B" with "2,1" makes A twice and B once.
            // A negative count skips its object.
            for (int n = 0; n < numbers[i]; n++)
            {
                DrawnObject.CreateAtPointAndSwoopToFreeCell(names[i], Vector2.Zero, CreateReason.Default);
            }
        }
    }

    public void SpawnFlowers()
    {
        foreach (string flower in k_flowers)
        {
            SpawnObjectType(flower, 3);
        }
    }

    /// <summary>
    /// Only opens the confirmation; the spawning waits in SpawnAllObjectsConfirmed until the button
    /// is pressed.
    /// </summary>
    public void SpawnAllObjects()
    {
        if (!Game.InLevelOrHome)
        {
            return;
        }
        PopupManager.Show(ModalGeneric2ButtonDefinition.Presets.Simple2Button(k_spawnAllHeader, k_spawnAllBody, k_doIt, true, SpawnAllObjectsConfirmed), PopupAdditionMode.STACK);
    }

    /// <summary>
    /// Checks the scene again, because the level may have been left while the popup was open.
    /// </summary>
    private void SpawnAllObjectsConfirmed()
    {
        if (!Game.InLevelOrHome)
        {
            return;
        }
        Vector2 centre = BoardCentre();
        foreach ((string name, MatchObjectDefinition def) in MatchObjectDefinition.Definitions.ToList())
        {
            if (def.CanSpawnDirectly)
            {
                DrawnObject.CreateAtPointAndSwoopToFreeCell(name, centre, CreateReason.Default);
            }
        }
    }

    public void SpawnAllDragons()
    {
        if (!Game.InLevelOrHome)
        {
            return;
        }
        // The confirmed action only queues the routine, since it waits between steps and so cannot
        // finish inside the button callback.
        PopupManager.Show(ModalGeneric2ButtonDefinition.Presets.Simple2Button(k_spawnDragonsHeader, k_spawnDragonsBody, k_doIt, true,
            static () => EngineMainThreadDispatcher.Instance.Enqueue(SpawnAllDragonsRoutine())), PopupAdditionMode.STACK);
    }

    /// <summary>One of every spawnable dragon and egg whose chain is a breed of the dragon book, discovered.</summary>
    private static IEnumerator SpawnAllDragonsRoutine()
    {
        DebugOptions.Toast(k_dragonsPreparing);
        // Gives the toast a moment on screen before the loop below, which creates every object in
        // a single step.
        yield return Wait.Seconds(0.1);
        // Goal progress is switched off so that the mass spawn does not count towards goals. It
        // must be paired with the enabling call in the finally block.
        GoalManager.DisableGoalProgression();
        try
        {
            // The ids of the dragon book's breeds, compared below with a definition's chain key.
            // The set keeps that test cheap for each entry of the table.
            var breeds = new HashSet<string>(Orrowin.liveops.dragonbook.GameData.breeds.Select(static b => b.id), StringComparer.Ordinal);
            // Tested again here because time has passed since the command was given, and the level
            // may be gone by now.
            if (Game.InLevelOrHome)
            {
                Vector2 centre = BoardCentre();
                foreach ((string name, MatchObjectDefinition def) in MatchObjectDefinition.Definitions.ToList())
                {
                    // Three conditions must hold together: directly spawnable, a monster or an
                    // egg, and a chain key that is a known breed. An egg of a chain outside the
                    // dragon book is therefore left out.
                    if (!def.CanSpawnDirectly || !(def.Type == MatchObjectDefinitionTypeID.Monster || def.IsEgg) || !breeds.Contains(def.m_locKey_Chain))
                    {
                        continue;
                    }
                    DrawnObject.CreateAtPointAndSwoopToFreeCell(name, centre, CreateReason.Default);
                    def.m_discoveryState = DiscoveryItemStateID.Discovered;
                }
                // The states set in the loop are plain field writes, so the save data is marked
                // dirty once after all of them.
                Menu_ItemsDiscovered.SetSaveDataDirty(true);
            }
            DebugOptions.Toast(k_dragonsWaiting);
            // The wait lies inside the try block, so goal progress stays off for three more
            // seconds while the new objects travel to their cells.
            yield return Wait.Seconds(3.0);
        }
        finally
        {
            // Runs whether the spawning finished or threw, so a failure does not leave goal
            // progress disabled.
            GoalManager.EnableGoalProgression();
        }
        DebugOptions.Toast(k_dragonsDone);
    }

    public void DestroyAllObjects()
    {
        // Works on a copy, because objects set to dying may leave the collection during the loop.
        // Icons are passed over.
        foreach (DrawnObject obj in DrawnObject.GetAllDrawnObjects().ToList())
        {
            if (!obj.IsIcon)
            {
                obj.TrySetToSetToDying(DeathReasonID.CheatUsed);
            }
        }
    }

    public void DiscoverAll()
    {
        foreach (MatchObjectDefinition def in MatchObjectDefinition.Definitions.Values)
        {
            def.m_discoveryState = DiscoveryItemStateID.Discovered;
        }
    }

    // ---- currencies ----------------------------------------------------------------------------------

    public void SetCoins(int amount) => SetWithCap(CurrencyID.Emblems, amount);

    public void SetStone(int amount) => SetWithCap(CurrencyID.Stone, amount);

    public void SetPremium(int amount) => SetWithCap(CurrencyID.Premium, amount);

    public void SetEnergy(int amount) => SetWithCap(CurrencyID.Energy, amount);

    /// <summary>
    /// Raises the cap first so that the new amount fits under it. With a cap of 100 and an amount
    /// of 500, the cap becomes at least 500 before the 500 is set; an amount of 50 has no need of a
    /// higher cap.
    /// </summary>
    private static void SetWithCap(CurrencyID currency, int amount)
    {
        Currencies.MakeSureCapIsAtLeast(currency, amount);
        Currencies.SetCurrencyAmount(currency, amount, true);
    }

    public void SetCapCoins(int cap) => Currencies.DEBUG_CheatCapTo(CurrencyID.Emblems, cap);

    public void SetCapStone(int cap) => Currencies.DEBUG_CheatCapTo(CurrencyID.Stone, cap);

    public void SetEnergySecsLeft(int seconds)
    {
        // Whole seconds since the epoch, the unit in which the next energy time is stored. It is a
        // long, so adding the int below is done in 64 bits.
        long now = (long)(Currencies.UtcNow() - QoDate.Epoch).TotalSeconds;
        // The lower bound is applied before the cast, since a negative value has no meaning as an
        // unsigned one. If now were 1000, then 60 would give 1060 and -2000 would give 0.
        Currencies.s_nextEnergyTime = (ulong)Math.Max(0L, now + seconds);
        // Tells the energy appointment component, if the scene has one, that the time it depends
        // on has changed.
        Host.FindFirst<Orrowin.ui.Component_EnergyAppointment>()?.Cheat_ApptChanged();
    }

    /// <summary>
    /// Changes nothing: the argument is ignored and the command only logs that this currency is no
    /// longer used.
    /// </summary>
    public void SetLifeSecsLeft(int seconds) => EngineLog.Error(k_lifeDeprecated);

    public void SetDragonPower(int power) => DrawnObject.CheatDragonPowerTo(power);

    public void TestPurchase()
    {
        // The version without arguments stays silent when billing is not ready or no packs are
        // defined, instead of reporting a missing pack.
        if (Billing.Ready && PremiumCurrencyPackDefinition.Definitions.Count > 0)
        {
            TestPurchase(k_testPurchaseStoreId);
        }
    }

    public void TestPurchase(string storeId)
    {
        // The argument is compared with EngineID exactly, and the first pack in list order wins if
        // several share it.
        PremiumCurrencyPackDefinition? pack = PremiumCurrencyPackDefinition.Definitions.FirstOrDefault(p => p.EngineID == storeId);
        if (pack == null)
        {
            GuiManager.ErrorMessage(k_noPurchaseDefinition + storeId);
            return;
        }
        Billing.TryMakePurchase(pack);
    }

    // ---- land, levels and stars ----------------------------------------------------------------------

    public void HealAllLand()
    {
        if (Game.Instance?.CurrentLevel?.Board is not { } board)
        {
            return;
        }
        // The dead cells are copied first, because healing can take a cell out of the list being
        // walked. Cells without a death component are skipped.
        foreach (Cell cell in board.DeadCells.ToList())
        {
            cell.DeathComponent?.InstantHeal(1f);
        }
    }

    /// <summary>Heals the dead land 25 cells a frame; run it through <see cref="EngineMainThreadDispatcher"/>.</summary>
    public IEnumerator HealAllLandEnumerator()
    {
        if (Game.Instance?.CurrentLevel?.Board is not { } board)
        {
            yield break;
        }
        // The list is fixed when the routine starts, so cells that die while it runs are not part
        // of this pass.
        List<Cell> cells = board.DeadCells.ToList();
        int position = 0;
        // No real frame has this number, so the first batch is not held back by the check in the
        // loop.
        int lastFrame = -1;
        while (position < cells.Count)
        {
            // One batch a frame, however the runner steps a routine that has just started.
            if (Host.Time.FrameCount == lastFrame)
            {
                yield return null;
                continue;
            }
            lastFrame = Host.Time.FrameCount;
            // The last batch is cut to what is left: 60 cells are healed as 25, 25 and 10 over
            // three frames.
            int end = Math.Min(cells.Count, position + k_healBatch);
            for (; position < end; position++)
            {
                cells[position].DeathComponent?.InstantHeal(1f);
            }
            yield return null;
        }
    }

    public void HealTiles(int count)
    {
        if (Game.Instance?.CurrentLevel?.Board is not { } board)
        {
            return;
        }
        // A negative count becomes zero and heals nothing; a count above the number of dead cells
        // heals them all.
        List<Cell> cells = board.DeadCells.Take(Math.Max(0, count)).ToList();
        foreach (Cell cell in cells)
        {
            cell.DeathComponent?.InstantHeal(1f);
        }
    }

    public void KillTiles(int count)
    {
        if (Game.Instance?.CurrentLevel?.Board is not { } board)
        {
            return;
        }
        // Takes the first living cell each time and relies on MakeDead to drop it from
        // LivingCells, so the next one moves to the front. Asking for 5 with 3 living cells stops
        // after 3.
        for (int i = 0; i < count && board.LivingCells.Count > 0; i++)
        {
            Cell first = board.LivingCells[0];
            first.MakeDead(1);
            if (board.LivingCells.Count > 0 && ReferenceEquals(board.LivingCells[0], first))
            {
                // A cell that would not die ends the command rather than spin.
                return;
            }
        }
    }

    /// <summary>
    /// Does nothing without a current level or in a home area, which is not a level to be won. The
    /// land is healed before the completion call, so the level ends with its dead cells already
    /// treated.
    /// </summary>
    public void Win()
    {
        if (Game.Instance is not { CurrentLevel: { } level } game || level.Data.IsAHomeArea)
        {
            return;
        }
        HealAllLand();
        game.LevelCompleted();
    }

    public void WinNextLevel()
    {
        if (!WorldMapManager.Exists || WorldMap_UIEventHandler.Current == null)
        {
            EngineLog.Warning(k_winNoWorldMap);
            return;
        }
        // The level shown in the info panel is preferred; only when the panel is absent or names
        // none does the highest unlocked location supply its active level.
        string levelId = Host.FindFirst<Component_WUI_LevelInfoPanel>()?.GetCurrentLevelID() ?? "";
        if (levelId.Length == 0)
        {
            levelId = WorldMapManager.Instance?.GetHighestUnlockedLevel()?.ActiveLevelID ?? "";
        }
        if (levelId.Length == 0)
        {
            EngineLog.Warning(k_winNoLevel);
            return;
        }
        if (!LevelDataManager.LevelData.TryGetValue(levelId, out LevelData? data) || data == null)
        {
            EngineLog.Warning(k_winNoData.Replace("{0}", levelId, StringComparison.Ordinal));
            return;
        }
        // A level already won is refused, so its record and save file are not overwritten with the
        // small values set below.
        if (data.TimesWon >= 1)
        {
            EngineLog.Warning(k_winAlreadyWon.Replace("{0}", levelId, StringComparison.Ordinal));
            return;
        }
        EngineLog.Log(k_winSelected + levelId);
        // Must come before TimesWon is set to 1, because the test reads the old count to recognise
        // a first win.
        if (data.TimesWon == 0 && Game.Instance is { } game)
        {
            game.LevelJustCompletedForFirstTime = levelId;
        }
        // Writes the record of one modest win: one completion, a time of 1, one star and a score
        // of 100.
        data.TimesWon = 1;
        data.BestTime = 1f;
        data.MaxStarsAchieved = 1;
        data.HighScore = 100;
        LevelDataManager.LevelData[levelId] = data;
        // The level's record is saved before the world map is requested again, so a map that reads
        // its data from the save finds the win.
        QoSaveLoad.Save(levelId + LevelData.k_levelDataTagSuffix, data.GetSaveDataObject());
        Game.Instance?.Request_LoadWorldMap(true);
    }

    public void ResetTimeWin()
    {
        if (Game.Instance?.CurrentLevel?.Data is { } data)
        {
            data.TimesWon = 0;
            data.BestTime = -1f;
        }
    }

    public void SetTimesWonSinceLastReward(int count)
    {
        if (Game.Instance?.CurrentLevel?.Data is { } data)
        {
            data.TimesWonSinceLastReward = count;
        }
    }

    /// <summary>
    /// Replaces the total instead of adding to it, then refreshes the shop pips so that they follow
    /// the new number.
    /// </summary>
    public void SetStars(int stars)
    {
        LevelDataManager.TotalLevelStarsEarned = stars;
        Currencies.UpdateShopPips();
    }

    public void AddCampStars(int count) => CheatCampStars(null, count, k_campStarsOutsideCamp);

    public void AddCampStars_ForChain(string chain, int count) => CheatCampStars(chain, count, k_chainStarsOutsideCamp);

    /// <summary>
    /// Completes open camp goals (of one chain when given) in list order: a count of 1 or less completes one, more
    /// one per count; only a list that runs out first refreshes the camp's star tally.
    /// </summary>
    private static void CheatCampStars(string? chainText, int count, string outsideCamp)
    {
        if (!Game.InAHomeArea)
        {
            EngineLog.Log(outsideCamp);
            return;
        }
        GoalChainID chain = chainText == null ? GoalChainID.NONE : ChainOf(chainText);
        // Walks a copy, since completing a goal may change the list of goals.
        foreach (Goal goal in GoalManager.AllGoals.ToList())
        {
            // Leaves out goals that are complete, belong to another level or are fog goals, and
            // those of other chains when a chain was given. A chain text that names nothing has
            // become NONE, so only goals whose own chain is NONE can still match.
            if (goal.Complete || goal.LevelID != Globals.k_homeLevelID || goal.IsFogGoal || (chainText != null && goal.ChainID != chain))
            {
                continue;
            }
            goal.ForceComplete();
            goal.Debug_TryCompleteGoalInUI();
            // Tested after a goal has been completed, so a count of 3 completes one and drops to
            // 2, completes another and drops to 1, then completes the third and returns. A count
            // of 0 also completes one.
            if (count <= 1)
            {
                return;
            }
            count--;
        }
        InLevel_UIEventHandler.Current?.ForceUpdateHomeStarTally(true);
    }

    /// <summary>
    /// The chain of a text; one that names no chain is reported and becomes NONE (the enumeration's default would be
    /// chain A, which would complete the wrong goals).
    /// </summary>
    private static GoalChainID ChainOf(string text)
    {
        // The names are checked before parsing because Enum.Parse also accepts numbers: "3" would
        // otherwise pass as a chain. The comparison is ordinal, so the case must match.
        if (Enum.GetNames<GoalChainID>().Contains(text, StringComparer.Ordinal))
        {
            return Enum.Parse<GoalChainID>(text);
        }
        GuiManager.ErrorMessage(k_chainConversionError.Replace("{0}", text, StringComparison.Ordinal));
        return GoalChainID.NONE;
    }

    public const string k_chainConversionError = "转换枚举值错误 From [{0}] To [Orrowin.levels.goals.GoalChainID]";

    /// <summary>
    /// The index is a position in the level's ActiveStarGoals list, although the log text below
    /// calls it a chain ID. An index outside the list is ignored, while an empty slot is logged.
    /// </summary>
    public void SkipQuestFromChain(int index)
    {
        if (Game.Instance?.CurrentLevel?.Data is not { } data)
        {
            EngineLog.Log("CurrentLevel is null");
            return;
        }
        if (index < 0 || index >= data.ActiveStarGoals.Count)
        {
            return;
        }
        if (data.ActiveStarGoals[index] is { } goal)
        {
            goal.Skip();
        }
        else
        {
            EngineLog.Log("goal is null for chain ID: " + index.ToString(CultureInfo.InvariantCulture));
        }
    }

    public void DisableGoalProgress() => GoalManager.DisableGoalProgression();

    public void EnableGoalProgress() => GoalManager.EnableGoalProgression();

    /// <summary>A level's board save is cleared (never the level on show) and its data read again.</summary>
    public static void ResetLevel(string levelId) => Orrowin.liveops.server.ServerRewardCommands.ResetLevel(levelId);

    /// <summary>A level's best stars, when it has statistics; saved at once and read again.</summary>
    public static void SetLevelStar(string levelId, int stars)
    {
        // SetLevelStar fills this object with the files to write and, optionally, a step to run
        // after they are written. No files means there is nothing to save, so the command ends.
        var effect = new Orrowin.liveops.server.ServerRewardCommands.Effect();
        Orrowin.liveops.server.ServerRewardCommands.SetLevelStar(levelId, stars, effect);
        if (effect.Files.Count == 0)
        {
            return;
        }
        var files = new OrderedDictionary<string, Orrowin.save.records.QoSyncObject>(StringComparer.Ordinal);
        foreach ((string file, Orrowin.save.records.QoSyncObject data) in effect.Files)
        {
            files[file] = data;
        }
        // The files are handed over in one call and the follow-up step waits for its result: it
        // runs only when the write succeeded, so the game does not go on from data that never
        // reached the disk.
        QoSaveLoad.SaveAllSyncObjects(files, written =>
        {
            if (written)
            {
                effect.After?.Invoke();
            }
            else
            {
                GuiManager.ErrorMessage("SetLevelStar: the statistics of " + levelId + " were not saved");
            }
        });
    }

    /// <summary>Every level up to the chain number is unlocked with the stars.</summary>
    public static void UnlockUntil(int levelNumber, int stars) => LevelUtils.UnlockUntil(levelNumber, stars);

    // ---- enemies and creatures -----------------------------------------------------------------------

    /// <summary>The scene's enemy director when the current level has an enemy scenario; the developer log says why not.</summary>
    private static EnemyDirector? Director()
    {
        // A null result covers no current level, a level without an enemy scenario, or no director
        // instance. The callers use ?. or a null test, so they do nothing in those cases.
        if (Game.Instance?.CurrentLevel?.Data is not { } data)
        {
            return null;
        }
        if (data.EnemyScenarioID.Length == 0)
        {
            Globals.LogEngineMessage(k_noEnemyScenario);
            return null;
        }
        return EnemyDirector.Instance;
    }

    public void SpawnNextEnemy() => Director()?.Cheat_SpawnNextEnemy();

    public void NextOnslaught() => Director()?.ForceNextOnslaught();

    public void ForceAnEnemy() => Director()?.ForceAnEnemy();

    public void EnemiesOff()
    {
        if (Director() == null)
        {
            return;
        }
        // The flag is set before the enemies are cleared, so it is already in force while they
        // die. The list is copied because dying enemies may leave it.
        DEBUG.EnemiesOff = true;
        Globals.LogEngineMessage("Enemies are OFF.");
        foreach (Enemy enemy in Enemy.Enemies.ToList())
        {
            enemy.TrySetToSetToDying(DeathReasonID.CheatUsed);
        }
    }

    public void EnemiesOn()
    {
        if (Director() == null)
        {
            return;
        }
        // Only lifts the flag; the enemies removed by EnemiesOff are not brought back by this
        // command.
        DEBUG.EnemiesOff = false;
        Globals.LogEngineMessage("Enemies are back ON again.");
    }

    public void RelaxAll(bool on) => DEBUG.ForceAllMonstersToRelax = on;

    public void SleepAll(bool on) => DEBUG.ForceAllMonstersToSleep = on;

    public void WakeAll()
    {
        // The forced states are lifted first, so that dragons woken below are not held in rest or
        // sleep by these switches. This happens even when there are no monster houses and the
        // method returns early.
        DEBUG.ForceAllMonstersToRelax = false;
        DEBUG.ForceAllMonstersToSleep = false;
        if (!DrawnObject.CategoryObjects.TryGetValue(CategoryID.MonsterHouse, out DrawnObjectList? homes) || homes == null)
        {
            return;
        }
        foreach (DrawnObject obj in homes.ToList())
        {
            // An object in the category may lack the home component, and is then passed over.
            if (Component_MonsterHome.Of(obj) is { } home)
            {
                home.SpedUp_WakeAllDragons();
                home.EjectAllMonstersWithoutRest();
            }
        }
    }

    public void ToggleAutonomy() => Monster.Cheat_AllAutonomyOn = !Monster.Cheat_AllAutonomyOn;

    public void ToggleMatching() => DEBUG.DisableMatching = !DEBUG.DisableMatching;

    // ---- shop, chests and daily pass -----------------------------------------------------------------

    public void Shop_ResetOneTimePurchases() => ShopSaveManager.Debug_ResetOneTimePurchases();

    public void Shop_ResetUnlocks() => ShopSaveManager.Debug_ResetShopUnlocks();

    public void Shop_ResetTimedShop()
    {
        ShopSaveManager.Debug_ResetTimedShopEntries();
        ShopSaveManager.SavePlayerData();
        EngineLog.Warning("[Corvath] DEBUG -- reset timed shop entries");
    }

    public void SpawnNextDailyChest() => QoDailyChestsManager.FastForwardToNextChest();

    public void DailyPass_Clear() => DailyPass.Debug_ClearDailyPass();

    public void DailyPass_ClearToday() => DailyPass.Debug_SetTodayAsNotCollected();

    public void DailyPass_SetDaysLeft(int days) => DailyPass.Debug_SetDaysLeft(days);

    // ---- tutorial, timers, camera and test switches --------------------------------------------------

    public void ResetTutorial()
    {
        TomeTip.ResetAllProgress();
        QoSaveLoad.ClearTutorialData();
    }

    public void ShowTutorial(string tipId)
    {
        // The previous value is kept and put back in the finally block, even if the dialog throws.
        // Repeats are thus allowed for this one call, and a tester who had already allowed them
        // keeps that setting.
        bool before = DEBUG.Tips_AllowRepeats;
        DEBUG.Tips_AllowRepeats = true;
        try
        {
            TomeTip.ShowDialog(tipId);
        }
        finally
        {
            DEBUG.Tips_AllowRepeats = before;
        }
    }

    public void DumpTimerData()
    {
        // Reads the text the timer manager last stored, not its live timers, so changes not yet
        // stored do not appear.
        string stored = QoServices.GetDB().GetString(OWConsts.PERSISTENCY_KEY__TIMER_MANAGER_DATA, "");
        EngineLog.Log(string.IsNullOrEmpty(stored) ? "DumpTimerData: NULL" : "DumpTimerData:\n" + stored);
    }

    public void RemoveTimersFromDisk()
    {
        ITimerService timers = QoServices.GetTimerService();
        // The ids are copied before any timer is removed, since removal may change the list. A
        // null list counts as empty.
        foreach (string id in timers.GetTimerIDList()?.ToList() ?? [])
        {
            timers.RemoveTimer(id);
        }
    }

    public void ShakeCamera(float amount, float seconds) => Tween.ShakeCamera(amount, seconds);

    /// <summary>
    /// Negative values become 0, which stops scaled time; 1 is normal speed and 0.5 is half speed.
    /// </summary>
    public void TimeScale(float scale) => Host.Time.TimeScale = Math.Max(0f, scale);

    public void ToggleCameraDebug()
    {
        // Both flags are set from the opposite of the first, so they end up equal even if they
        // differed before. With coordinates on and state off, one call turns both off.
        bool on = !DEBUG.CameraDebugCoordsEnabled;
        DEBUG.CameraDebugCoordsEnabled = on;
        DEBUG.CameraDebugStateEnabled = on;
        CameraDebugLabels.Show(Host, on);
    }

    public void WorldMapFreePan() => DEBUG.CameraBoundsUnlocked = !DEBUG.CameraBoundsUnlocked;

    public void ToggleLevelUnlocks()
    {
        if (Game.InWorld)
        {
            WorldMap_UIEventHandler.Current?.UnlockAllLevelsButtonClicked();
        }
    }

    /// <summary>
    /// The interface on or off: every screen canvas of the game (the interface root first among them) is hidden and
    /// remembered, and the next toggle shows what it hid. The debug tools' own canvases stay, so the tester can
    /// still reach them.
    /// </summary>
    public void ToggleUI()
    {
        // Objects destroyed since the last toggle, for instance by a scene change, are dropped
        // first. If none is left, this call hides the interface now on screen instead of spending
        // itself on showing nothing.
        m_hiddenInterface.RemoveAll(static o => o.IsDestroyed);
        if (m_hiddenInterface.Count > 0)
        {
            foreach (SceneObject hidden in m_hiddenInterface)
            {
                hidden.SetActive(true);
            }
            m_hiddenInterface.Clear();
            return;
        }
        foreach (Orrowin.Engine.Ui.UiCanvas canvas in Host.FindAll<Orrowin.Engine.Ui.UiCanvas>().ToList())
        {
            SceneObject holder = canvas.SceneObject;
            // Canvases that are already off are not recorded, so the next toggle does not reveal
            // something the game itself had hidden.
            if (canvas.Mode != Orrowin.Engine.Ui.UiCanvasMode.ScreenSpace || !canvas.IsActiveAndEnabled || !holder.ActiveSelf || IsDebugTool(holder))
            {
                continue;
            }
            holder.SetActive(false);
            // Only what was hidden here enters the list, and a non-empty list is what makes the
            // next call a "show".
            m_hiddenInterface.Add(holder);
        }
    }

    /// <summary>The interface objects <see cref="ToggleUI"/> hid, to be shown again.</summary>
    private readonly List<SceneObject> m_hiddenInterface = new();

    /// <summary>
    /// Looks at the components on the canvas object itself, not at its children, so a game canvas
    /// that merely contains the camera labels is still hidden. A debug canvas with a component in
    /// this namespace is spared without being listed anywhere; DevMessageWindow is named
    /// separately.
    /// </summary>
    private static bool IsDebugTool(SceneObject holder)
    {
        foreach (Component component in holder.Components)
        {
            if (component.GetType().Namespace == typeof(ConsoleCommands).Namespace || component is DevMessageWindow)
            {
                return true;
            }
        }
        return false;
    }

    public void SimulateAndroidBackButtonPress() => TEST_SimulateAndroidBackButtonPress = true;

    public void ToggleChallengesTestMode() => TEST_CHALLENGES_MODE_ENABLED = !TEST_CHALLENGES_MODE_ENABLED;

    public void ToggleAlwaysProgressionDupe() => TEST_ALWAYS_PROGRESSION_DUPE = !TEST_ALWAYS_PROGRESSION_DUPE;

    public void TryShowRatingDialog()
    {
        if (Game.InWorld)
        {
            WorldMap_UIEventHandler.Current?.ShowRateAppModal();
        }
    }

    public void ShowRatingDialog()
    {
    }

    public void ResetRatingDialog()
    {
    }

    public void UnfogAll()
    {
    }

    // ---- helpers -------------------------------------------------------------------------------------

    private static Vector2 BoardCentre() => Game.Instance?.CurrentLevel?.Board is { } board ? new Vector2(board.CenterX, board.CenterY) : Vector2.Zero;
}

/// <summary>
/// Keeps the cheat-command component ("Commonds") in every scene while the debug gate is on, so its buttons answer
/// from the first frame; with the gate off it makes nothing. It lives on the game object.
/// </summary>
public sealed class ConsoleCommandsKeeper : Component
{
    protected override void Update()
    {
        if (GameDebugHelper.isDebugMode && DebugOptions.Current is { } options)
        {
            // Called every frame and not once per scene, so the console returns after a scene
            // change without a load event. InitConsole therefore has to tolerate repeated calls
            // when everything already exists.
            options.InitConsole();
        }
    }
}

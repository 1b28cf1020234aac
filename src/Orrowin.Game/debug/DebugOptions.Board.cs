/*
 * Gives the debug panel its board, camp and dragon buttons, which check the scene and then hand
 * the work to the console commands, BoardTools or the owning class. A press typically gets the
 * console through InitConsole or the selection through GetSelectedObjects, leaves with a toast, a
 * dialog or nothing when the scene does not fit, and only then acts. Routines such as the land
 * unlocking are queued on the main thread dispatcher instead of being run by the press itself. The
 * instance fields here hold what the tester entered, plus a cache of fog indicators; the one-key
 * flag lives in the game's context.
 */
using Orrowin.board;
using Orrowin.economy.loot;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.liveops;
using Orrowin.objects;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.ui;
using Orrowin.ui.hud;

namespace Orrowin.debug;

// The board, camp and dragon tools: spawning, dragon power and land, the camp clean-ups, loot orbs, auto tapping,
// moving and converting the selected objects, display switches and the double-reward test switches.
public sealed partial class DebugOptions
{
    /// <summary>What the board tools keep for the whole game: whether a one-key run is going.</summary>
    private sealed class BoardState
    {
        public bool DoingOneKey;
    }

    /// <summary>
    /// Looked up in the current context on each access instead of being cached, so the flag belongs
    /// to the game that is current at that moment.
    /// </summary>
    private static BoardState Board_S => GameContext.Current.Get<BoardState>();

    /// <summary>
    /// The templates the board tools spawn by name (the content check goes over them). Made when asked for, not
    /// with the class: the start's hook install touches this class, and the item types' templates are read by
    /// reflection, which cost every start about 10 ms before its first frame.
    /// </summary>
    public static string[] BoardTemplates() =>
    [
        "Life_Orb_9_Root", "Dragon_AfterLife_4_Root", "StoneStorage_8", "Stone_9_Root", "GoldStorage_8", "Treasure_Gem_4", "Premium_9999_Root",
        .. BoardTools.k_premiumOrb, .. BoardTools.k_flowerOrb,
        .. Enum.GetValues<DebugItemType>().Select(static t => t.Template()).Where(static t => t.Length > 0),
    ];

    /// <summary>
    /// Never null: it starts empty and the ObjName setter turns null into "", so the spawn buttons
    /// test only its length.
    /// </summary>
    private string _objName = "";
    /// <summary>
    /// Starts at 1 so a press works before the tester has set an amount. The setter accepts zero
    /// and negative values, so code that uses the amount has to cope with them.
    /// </summary>
    private int _ObjNameCnt = 1;
    private DebugItemType _debugItemType = DebugItemType.None;
    /// <summary>
    /// The panel's own copy of the animation speed. The info bar gets a value only when the
    /// DengPaoSpeed setter runs, so this 1 is not pushed to it at start.
    /// </summary>
    private float spd = 1f;
    private float orbX = 0.25f;
    /// <summary>
    /// Null until the fog toggle is first used. The list is kept between presses and replaced once
    /// an indicator in it has been destroyed.
    /// </summary>
    private List<FogAreaIndicator>? fogareas;

    /// <summary>True from a one-key press until its routine has ended (a second press meanwhile does nothing).</summary>
    public static bool DoingOneKey { get => Board_S.DoingOneKey; private set => Board_S.DoingOneKey = value; }

    /// <summary>The board of the current scene, or null (without the missing-instance report) where there is none.</summary>
    private static Board? CurrentBoard => Board.Exists && Board.Instance is { IsDestroyed: false } board ? board : null;

    private static void OneButtonDialog(string title, string text) =>
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(title, text), PopupAdditionMode.STACK);

    /// <summary>
    /// Asks InitConsole for the commands on each call, so the spawn buttons need no set-up of their
    /// own and no order among themselves.
    /// </summary>
    private void Spawn(string template) => InitConsole().SpawnObjectType(template);

    /// <summary>The one object shown in the info bar, or null after the toasts "没有找到任何物品" and "当前未选中物品".</summary>
    private DrawnObject? SelectedOrToast()
    {
        // The list pattern fails on null and on an empty list alike, so both end in the toast
        // below. With several entries only the first is used.
        if (GetSelectedObjects(false) is [var selected, ..])
        {
            return selected;
        }
        Toast(k_nothingSelected);
        return null;
    }

    // ---- spawning ----

    [DebugOption("生成物品", "物品名称")]
    public string ObjName { get => _objName; set => _objName = value ?? ""; }

    [DebugOption("生成物品", "物品数量")]
    public int ObjNameCnt { get => _ObjNameCnt; set => _ObjNameCnt = value; }

    [DebugOption("生成物品", "生成选中物品")]
    public void SpawnObjSelected()
    {
        // The tester has already been told by SelectedOrToast when nothing is selected, so the
        // exit here adds no message.
        if (SelectedOrToast() is not { } selected)
        {
            return;
        }
        // The whole amount goes to the console in a single call, so zero and negative amounts are
        // stopped here. SpawnObj needs no such test because its loop simply does not run for them.
        if (_ObjNameCnt > 0)
        {
            InitConsole().SpawnObjectType(selected.PrefabName, _ObjNameCnt);
        }
    }

    [DebugOption("生成物品", "生成")]
    public void SpawnObj()
    {
        if (_objName.Length == 0)
        {
            return;
        }
        // One console call per object: an amount of 3 makes three calls, 0 or -2 makes none.
        for (int i = 0; i < _ObjNameCnt; i++)
        {
            Spawn(_objName);
        }
    }

    [DebugOption("生成物品", "发送到当前活动地图")]
    public void SpawnObj2Event()
    {
        if (_objName.Length == 0)
        {
            return;
        }
        // The camp check comes before the event lookup, so outside the camp the tester is told
        // where to use the button, whether or not an event is current.
        if (!Game.InHomeCampArea)
        {
            Toast(k_useInCamp);
            return;
        }
        if (QoEventManager.CurrentDefinition is not { } current)
        {
            Toast("没有获取到当前的活动信息");
            return;
        }
        // The item is added to the event level under the current event's ID, not spawned on the
        // board in view. The 1 is fixed, so the amount field has no effect on this button.
        SaveLoad.AddItemRewardToEventLevel([(_objName, 1)], current.GetID());
    }

    [DebugOption("生成预定义物品", "预定义物品")]
    public DebugItemType ItemType
    {
        get => _debugItemType;
        // Choosing a value only stores and logs it; nothing appears until the spawn button reads
        // the field.
        set
        {
            _debugItemType = value;
            EngineLog.Log(" 改变 生成预定义物品 " + value);
        }
    }

    [DebugOption("生成预定义物品", "生成")]
    public void SpawnObjDefine()
    {
        // The template comes from the value's description: 能量球2 gives "Loot_Orb_2_Root". None has
        // no description and gives "", which ends the press without a message.
        string template = _debugItemType.Template();
        if (template.Length == 0)
        {
            return;
        }
        EngineLog.Log("将要生成物品" + template);
        Spawn(template);
    }

    [DebugOption("关卡", "生成最大生命球")]
    public void SpawnObjOrb() => Spawn("Life_Orb_9_Root");

    [DebugOption("关卡", "生成精灵")]
    public void SpawnObjDragon() => Spawn("Dragon_AfterLife_4_Root");

    // ---- dragon power and land ----

    [DebugOption("精灵之力", "精灵之力")]
    public int DragonPower
    {
        get => _dragonPower;
        set
        {
            // Editing the number keeps it and saves it to the player preferences at once, but
            // leaves the game's dragon power alone. SetDragonPower or the one-key run applies it.
            _dragonPower = value;
            PlayerPrefs.Store.SetInt(EDITOR_POWER_KEY, value);
            PlayerPrefs.Store.Save();
        }
    }

    [DebugOption("精灵之力", "设置精灵之力")]
    public void SetDragonPower() => InitConsole().SetDragonPower(_dragonPower);

    [DebugOption("精灵之力", "解锁云层")]
    public void UnlockGround()
    {
        if (CurrentBoard is { } board)
        {
            // Only queued here: the dispatcher runs the routine, so the press returns before the
            // land is unlocked. Without a live board nothing is queued.
            EngineMainThreadDispatcher.Instance.Enqueue(BoardTools.UnlockGround(board));
        }
    }

    [DebugOption("精灵之力", "治愈土地并售卖")]
    public void HealAndSell()
    {
        // Taken before the board check because the routine needs the commands, and so the console
        // is initialised even when there turns out to be no board.
        ConsoleCommands commands = InitConsole();
        if (CurrentBoard is { } board)
        {
            EngineMainThreadDispatcher.Instance.Enqueue(BoardTools.HealAndSell(commands, board));
        }
    }

    /// <summary>
    /// Dragon power, fog and land in one go. The run is one routine on the dispatcher; <see cref="DoingOneKey"/>
    /// holds from the press until that routine has ended, however it ends, so a second press meanwhile does nothing.
    /// </summary>
    [DebugOption("精灵之力", "一键解锁治愈售卖")]
    public void OneKey()
    {
        ConsoleCommands commands = InitConsole();
        if (CurrentBoard is not { } board || DoingOneKey)
        {
            return;
        }
        // Set before anything is queued, not when the routine starts. Otherwise a second press
        // between queuing and starting would pass the guard above and queue a second run.
        DoingOneKey = true;
        // Copied at the press, so editing the dragon power field while the run waits in the queue
        // does not change the run.
        int power = _dragonPower;
        try
        {
            EngineMainThreadDispatcher dispatcher = EngineMainThreadDispatcher.Instance;
            // A delegate is queued instead of the routine itself, because the code needs the
            // Routine handle that Start returns in order to learn when the run ends.
            dispatcher.Enqueue(() =>
            {
                try
                {
                    Orrowin.Engine.Routines.Routine run = dispatcher.Host.Routines.Start(BoardTools.OneKey(commands, board, power), dispatcher, "一键解锁治愈售卖");
                    // The routine can already be over when Start returns. Its end would then have
                    // passed before a handler was attached, so the flag is cleared directly in
                    // that case; if it were left set, later presses would be refused.
                    if (run.IsRunning)
                    {
                        run.Ended += static _ => DoingOneKey = false;
                    }
                    else
                    {
                        DoingOneKey = false;
                    }
                }
                catch
                {
                    // Covers a failure while starting the routine. The flag is released first and
                    // the exception passed on, so the failure is not hidden from whoever runs the
                    // delegate.
                    DoingOneKey = false;
                    throw;
                }
            });
        }
        catch (Exception ex)
        {
            // Reached when the dispatcher cannot be obtained or refuses the delegate. No routine
            // will then clear the flag, so it is cleared here, and the error is logged instead of
            // reaching the panel.
            EngineLog.Exception(ex);
            DoingOneKey = false;
        }
    }

    // ---- dragons ----

    [DebugOption("精灵", "生成所有精灵")]
    public void SpawnAllElfs() => InitConsole().SpawnAllDragons();

    [DebugOption("精灵", "唤醒所有精灵")]
    public void WakeAllDragon() => InitConsole().WakeAll();

    [DebugOption("精灵", "精灵休息")]
    public void RelaxAllDragon() => InitConsole().RelaxAll(true);

    [DebugOption("精灵", "精灵睡觉")]
    public void SleepAllDragon() => InitConsole().SleepAll(true);

    // ---- resources ----

    [DebugOption("资源", "增加石材上限")]
    public void SpawnStoneBuild() => Spawn("StoneStorage_8");

    [DebugOption("资源", "增加石材")]
    public void SpawnStone() => Spawn("Stone_9_Root");

    [DebugOption("资源", "增加宝石上限")]
    public void SpawnMagicBuild() => Spawn("GoldStorage_8");

    [DebugOption("资源", "增加宝石")]
    public void SpawnMagic() => Spawn("Treasure_Gem_4");

    /// <summary>
    /// Adds 10000 points to the current level; without a game or a loaded level the call is skipped
    /// silently.
    /// </summary>
    [DebugOption("资源", "增加积分")]
    public void AddHomePoint() => Game.Instance?.CurrentLevel?.UpdatePointsCount(10000);

    [DebugOption("资源", "增加金叶")]
    public void SpawnGoldenlife() => Spawn("Premium_9999_Root");

    // ---- camp ----

    [DebugOption("家园", "重置每日宝箱")]
    public void ResetDailyChest() => InitConsole().SpawnNextDailyChest();

    [DebugOption("家园", "评分")]
    public void RateApps() => InitConsole().TryShowRatingDialog();

    [DebugOption("家园", "重置家园数据")]
    public void ClearHomeAll()
    {
        // Land first, then dragons, through the same two methods as the separate buttons, so a
        // change to either of them also changes this reset.
        ClearHomeLevel();
        ClearMonster();
    }

    [DebugOption("家园", "清除地块数据")]
    public void ClearHomeLevel() => InitConsole().ClearHome();

    [DebugOption("家园", "清除龙数据")]
    public void ClearMonster() => InitConsole().ClearMonster();

    /// <summary>The daily quest's last refresh goes back to 1970, so the next check refreshes it.</summary>
    [DebugOption("家园", "刷新每日商品")]
    public void RefreshShop()
    {
        if (DailyQuestManager.Current is { } quests)
        {
            quests.quest.lastRefreshTime = DailyQuest.k_never;
        }
    }

    // ---- camp tools ----

    [DebugOption("家园工具", "清空家园所有物品")]
    public void ClearHomeEntities() => ClearHomeEntities(keepOrbs: false);

    [DebugOption("家园工具", "清空家园所有物_保留奖励球")]
    public void ClearHomeEntitiesWithoutOrb() => ClearHomeEntities(keepOrbs: true);

    private void ClearHomeEntities(bool keepOrbs)
    {
        // Called only for its effect, as the returned commands are not used. It has to stay ahead
        // of the clearing below.
        InitConsole();
        // The clearing runs while the dialog's arguments are evaluated, so it is finished before
        // the dialog opens, and its returned text is what the dialog shows.
        OneButtonDialog(BoardTools.k_clearTitle, BoardTools.ClearHomeEntities(keepOrbs));
    }

    [DebugOption("家园工具", "整理奖励球")]
    public void RingLootOrb()
    {
        // Two conditions must hold: not in a world level, and in a home area. Failing either one
        // shows the same "use in camp" dialog and leaves the orbs untouched.
        if (Game.InWorld || !Game.InAHomeArea)
        {
            OneButtonDialog(BoardTools.k_clearTitle, k_useInCamp);
            return;
        }
        DrawnObject.ListLootOrb();
    }

    [DebugOption("家园工具", "清除家园精灵")]
    public void ClearMonsters() => ClearMonster();

    [DebugOption("家园工具", "生成奖励球")]
    public void CreateLootOrb() => CreateLootOrbs(BoardTools.k_premiumOrb);

    [DebugOption("家园工具", "生成Flower奖励球")]
    public void CreateFlowerLootOrb() => CreateLootOrbs(BoardTools.k_flowerOrb);

    private static void CreateLootOrbs(string[] contents)
    {
        if (Game.InWorld || !Game.InAHomeArea)
        {
            OneButtonDialog(BoardTools.k_clearTitle, k_useInCamp);
            return;
        }
        BoardTools.CreateLootOrbs(contents);
    }

    /// <summary>
    /// "All" is no separate mode: it passes a maximum of 999 to the same move that the next button
    /// limits to 5.
    /// </summary>
    [DebugOption("家园工具", "将选中物品种类转移到地图左下角_全部")]
    public void MoveSelectedObjToLeftBorder_All() => MoveSelectedObjToLeftBorder(999);

    [DebugOption("家园工具", "将选中物品种类转移到地图左下角")]
    public void MoveSelectedObjToLeftBorder_5() => MoveSelectedObjToLeftBorder(5);

    private void MoveSelectedObjToLeftBorder(int max)
    {
        if (Game.InWorld)
        {
            OneButtonDialog(BoardTools.k_clearTitle, k_useInCamp);
            return;
        }
        // The board is tested first, so without one the selection is not even asked for. The
        // selected object names the kind to move, and max is the limit handed on.
        if (CurrentBoard is { } board && GetSelectedObjects(false) is [var selected, ..])
        {
            BoardTools.MoveKindToLowerLeft(board, selected, max);
        }
    }

    [DebugOption("家园工具", "显示选中物体的充能信息")]
    public void ShowRechargeInfoSelected() => SelectedOrToast()?.PrintChargeInfo();

    [DebugOption("家园工具", "清空当前选中的同类物品")]
    public void RemoveSameDrawnObject()
    {
        if (Game.InWorld)
        {
            OneButtonDialog(BoardTools.k_clearTitle, k_useInCamp);
            return;
        }
        // Each step may be missing, as when no level HUD is present, and the press then does
        // nothing.
        InLevel_UIEventHandler.Current?.ObjectInfoBar?.RemoveAllSelectedTypeObject();
    }

    // ---- auto tap ----

    [DebugOption("自动点击", "设置点击间隔")]
    public float AutoTapTime { get => GM_AutoTap.Auto_Tap_Interval; set => GM_AutoTap.Auto_Tap_Interval = value <= 0f ? 1f : value; }

    [DebugOption("自动点击", "开始自动点击_同类")]
    public void AutoTapStart_ALL() => AutoTapFunction(true);

    [DebugOption("自动点击", "开始自动点击_单体")]
    public void AutoTapStart_ONE() => AutoTapFunction(false);

    [DebugOption("自动点击", "结束自动点击_单体")]
    public void AutoTapStop_ONE() => RemoveAutoTap(false);

    [DebugOption("自动点击", "结束自动点击_同类")]
    public void AutoTapStop_ALL() => RemoveAutoTap(true);

    /// <summary>
    /// Both modes share one static flag, false for double tap and true for harvest, so choosing one
    /// always replaces the other.
    /// </summary>
    [DebugOption("切换自动状态", "切换为双击")]
    public void AutoTapChangeToDoubleTap() => GM_AutoTap.HARVEST = false;

    [DebugOption("切换自动状态", "切换为收获")]
    public void AutoTapChangeToHarvest() => GM_AutoTap.HARVEST = true;

    private void AutoTapFunction(bool group) => SwitchAutoTap(true, group);

    private void RemoveAutoTap(bool group) => SwitchAutoTap(false, group);

    /// <summary>
    /// Shared by the four start and stop buttons. The group flag is used twice: it decides which
    /// objects are fetched, and it is passed on to SetAutoTap with them.
    /// </summary>
    private void SwitchAutoTap(bool on, bool group)
    {
        if (Game.InWorld)
        {
            OneButtonDialog(BoardTools.k_autoTapTitle, k_useInCamp);
            return;
        }
        // This pattern only rules out null, so an empty list would still reach SetAutoTap, unlike
        // the list pattern in SelectedOrToast. The toast shows the text SetAutoTap returns.
        if (GetSelectedObjects(group) is { } objects)
        {
            Toast(BoardTools.SetAutoTap(objects, on, group));
        }
    }

    // ---- feature tests ----

    [DebugOption("功能测试", "磁铁")]
    public void TestFunctionMagnet()
    {
        if (FeatureTestTarget() is { } selected)
        {
            EngineMainThreadDispatcher.Instance.Enqueue(MagnetController.Magnet(selected));
        }
    }

    [DebugOption("功能测试", "变成风景")]
    public void TestFunctionSetInactivation() => FeatureTestTarget()?.SetInactivation();

    /// <summary>
    /// Checks for a board before the selection, so a scene without one reports the missing map and
    /// not a missing selection.
    /// </summary>
    private DrawnObject? FeatureTestTarget()
    {
        if (!Board.Exists)
        {
            Toast("没有找到地图");
            return null;
        }
        return SelectedOrToast();
    }

    // ---- loot orbs ----

    [DebugOption("测试orb", "奖励球数量显示切换")]
    public void ChangeOrbNumberVisible() => LootController.OnShowNumberToggle();

    [DebugOption("测试orb", "奖励球数量显示切换")]
    public void ChangeOrbColor() => LootController.OnOrbColorChange();

    [DebugOption("测试orb", "奖励球文字显示切换")]
    public void ChangeOrbText() => LootController.OnOrbTextChange();

    /// <summary>Kept for the tester; nothing reads it.</summary>
    [DebugOption("orb位置调整", "奖励球位置")]
    public float OrbX { get => orbX; set => orbX = value; }

    [DebugOption("orb位置调整", "重新排序")]
    public void ResortOrbColor() => HUD_OrbSorting.SortOrbs();

    [DebugOption("orb位置调整", "戳破气泡")]
    public void TapAllOrbs() => DrawnObject.TapAllLootOrb();

    [DebugOption("orb位置调整", "重新排序_选中物品")]
    public void ResortOrbColorByObj()
    {
        if (SelectedOrToast() is { } selected)
        {
            // The casts drop the fraction toward zero, so a position of (3.7, -1.2) is passed on
            // as (3, -1), neither rounded nor floored.
            System.Numerics.Vector2 at = selected.Position2D;
            DrawnObject.ListLootOrbPosition((int)at.X, (int)at.Y);
        }
    }

    // ---- animation speed ----

    [DebugOption("动画速度", "设置动画速度")]
    public float DengPaoSpeed
    {
        get => spd;
        set
        {
            // Writes both the panel's copy and the info bar's static speed. The getter returns the
            // copy, so a speed set elsewhere would not show in the panel.
            spd = value;
            Component_ObjectInfoBar.AnimationSpeed = value;
        }
    }

    // ---- board tests ----

    [DebugOption("测试", "切换关卡UI显示")]
    public void SwitchLevelUIDisplay()
    {
        if (InLevel_UIEventHandler.Current is { } hud)
        {
            hud.SetHudVisible(!hud.HudVisible);
        }
    }

    /// <summary>The fog areas' in-world indicators (found once per board) show or hide.</summary>
    [DebugOption("测试", "切换关卡世界提示雾显示")]
    public void SwitchLevelWordGogDisplay()
    {
        if (InLevel_UIEventHandler.Current == null || CurrentBoard is not { } board)
        {
            return;
        }
        // A single destroyed indicator is enough to look the whole list up again, which keeps the
        // loop below from touching destroyed objects.
        if (fogareas == null || fogareas.Any(static f => f.IsDestroyed))
        {
            // A board without a BoardView gives an empty list, so the loop below has nothing to
            // do.
            fogareas = board.SceneObject.GetComponent<BoardView>()?.FogIndicators.ToList() ?? [];
        }
        foreach (FogAreaIndicator indicator in fogareas)
        {
            // Each indicator flips its own state, so a mixed set is swapped and not evened out:
            // two shown and one hidden become two hidden and one shown.
            indicator.SceneObject.SetActive(!indicator.SceneObject.ActiveSelf);
        }
    }

    [DebugOption("测试", "切换关卡世界UI显示")]
    public void SwitchLevelWordUIDisplay()
    {
        if (InLevel_UIEventHandler.Current != null && Board.InWorldUIRoot is { } root)
        {
            root.SetActive(!root.ActiveSelf);
        }
    }

    /// <summary>
    /// Limited to the fixed fog groups AA1 and AA2; other groups are not passed to the board.
    /// </summary>
    [DebugOption("测试", "重新加载指定地块")]
    public void ReloadEntitysFromMap() => CurrentBoard?.RecreateEntitiesUnderTargetGroup([FogGroupID.AA1, FogGroupID.AA2]);

    /// <summary>The board's locked, empty keyholes become keyholes of their groups again (one copy of each key leaves the board).</summary>
    [DebugOption("测试", "重建钥匙孔")]
    public void ReCreateKeyHole() => CurrentBoard?.ReCreateKeyHole();

    [DebugOption("测试", "选中物体.变为气泡")]
    public void DrawnObject2Loot()
    {
        if (SelectedOrToast() is not { } selected)
        {
            return;
        }
        // The order matters. The object gives up its cell first, then the orb is made from the
        // still living instance, and only after that is the instance destroyed.
        selected.VacateMetaCell();
        LootOrb.CreateFromInstance(selected);
        selected.DestroyDrawnObject(DeathReasonID.ToBubble);
    }

    [DebugOption("测试", "设置选中物体的缩放0.9")]
    public void SetDrawnScale9() => SetSelectedScale(0.9f);

    [DebugOption("测试", "设置选中物体的缩放0.7")]
    public void SetDrawnScale7() => SetSelectedScale(0.7f);

    [DebugOption("测试", "设置选中物体的缩放0.5")]
    public void SetDrawnScale5() => SetSelectedScale(0.5f);

    [DebugOption("测试", "设置选中物体的缩放0.3")]
    public void SetDrawnScale3() => SetSelectedScale(0.3f);

    [DebugOption("测试", "设置选中物体的缩放0.2")]
    public void SetDrawnScale2() => SetSelectedScale(0.2f);

    private void SetSelectedScale(float scale)
    {
        if (GetSelectedObjects(false) is [var selected, ..])
        {
            selected.Test_UpdateScale(scale);
        }
    }

    [DebugOption("测试", "合并气泡")]
    public void RefineOrbs() => DrawnObject.MergeAllOrb();

    /// <summary>
    /// The labels count from 1 but SetLevel counts from 0, so level 1 passes 0 and level 2 passes
    /// 1.
    /// </summary>
    [DebugOption("测试", "设置精灵缩放等级1")]
    public void SetMonsterScale1() => creatures.MonsterScale.SetLevel(0);

    [DebugOption("测试", "设置精灵缩放等级2")]
    public void SetMonsterScale2() => creatures.MonsterScale.SetLevel(1);

    [DebugOption("测试", "计算精灵之力")]
    public void QueryAllDragonPower() => creatures.OwnedMonsterManager.QueryAllOwnedMonsterPower();

    /// <summary>The always-double switch flips and the camp's double-reward case lasts 10 seconds.</summary>
    [DebugOption("测试", "设置家园的双倍球持续时间为10")]
    public void SetCaseDuration_Home()
    {
        // The switch flips on each press while the duration is simply written, so a second press
        // turns the switch back and leaves the stored duration at 10.
        InitConsole().ToggleAlwaysProgressionDupe();
        QoServices.GetDB().SetInt(foundation.config.OWConsts.PROGRESSION_DUPE_DURATION_HOME_FIELD, 10);
    }

    [DebugOption("测试", "切换是否一定双倍")]
    public void Toggle_ALWAYS_DUPE()
    {
        InitConsole().ToggleAlwaysProgressionDupe();
        // Read after the toggle, so the log names the new state.
        EngineLog.Log(DEBUG.TEST_ALWAYS_PROGRESSION_DUPE ? "必定双倍->开启" : "必定双倍->关闭");
    }

    [DebugOption("测试", "切换活动双倍开关")]
    public void Toggle_Event_DUPE()
    {
        // The flag means "disabled", so true is logged as off (关闭) and false as enabled (启用), the
        // reverse of the always-double switch above.
        Game.Event_Dupe_Disabled = !Game.Event_Dupe_Disabled;
        EngineLog.Log(Game.Event_Dupe_Disabled ? "活动地图双倍功能->关闭" : "活动地图双倍功能->启用");
    }
}

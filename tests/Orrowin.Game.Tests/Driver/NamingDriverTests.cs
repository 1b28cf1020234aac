using Orrowin.board;
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.Engine.Input;
using Orrowin.Engine.Ui;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell.camera;
using Orrowin.ui.dialogs;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// Names and heads as a player meets them: the camp's first dragon named at the end of its moment (a bad word
/// refused), the name in quotes over it after a restart; the head picker's locked heads, opened by their breeds'
/// first dragons, closed by a tap outside, a pick shown at once and kept in the player record across a restart.
/// </summary>
public sealed class NamingDriverTests : IDisposable
{
    private GameDriver? m_driver;

    private GameDriver m_game => m_driver ?? Start();

    private GameDriver Start(GameDriverOptions? options = null)
    {
        m_driver = GameDriver.Start(options);
        m_driver.Do(static () => CreatureRandom.Seed(11));
        m_driver.UntilWorldMap();
        return m_driver;
    }

    public void Dispose()
    {
        Monster.Cheat_AllAutonomyOn = true;
        m_driver?.Dispose();
    }

    private static List<DrawnObject> Live(string prefab) =>
        DrawnObject.GuidMap.Values.Where(o => o.PrefabName == prefab && !o.IsDestroyed).ToList();

    private Modal_SetDragonName? OpenNaming() =>
        m_game.Read(() => m_game.Host.FindAll<Modal_SetDragonName>().FirstOrDefault(d => d.SceneObject.ActiveInHierarchy && d.CurrentDragon != null));

    private void Type(string text)
    {
        m_game.Do(() => m_game.Input.Type(text));
        m_game.Frames(2);
    }

    private void ClearField(Modal_SetDragonName naming)
    {
        while (naming.Input!.Text.Length > 0)
        {
            m_game.Key(KeyCode.Backspace);
        }
    }

    /// <summary>In the camp, with every dragon gone: three red dragons in a free row, and the player merges them.</summary>
    private void MergeThreeCrimsonDragons()
    {
        m_game.ToCamp();
        m_game.Frames(2);
        Board board = m_game.Board;
        QoCinematicController cinematic = InLevel_UIEventHandler.Current!.QoCinematicController!;
        Monster.Cheat_AllAutonomyOn = false;
        m_game.Until(() => !cinematic.IsInCinematic, "any cinematic over", 60 * 20);
        foreach (Monster owned in Monster.Monsters.ToList())
        {
            owned.DestroyDrawnObject(DeathReasonID.Debug);
        }
        foreach (DrawnObject wonder in Live("Obelisk_2"))
        {
            wonder.DestroyDrawnObject(DeathReasonID.Debug);
        }
        m_game.Frames(2);
        (int dx, int dy) = CampPlacement.FreeRow(board, Live("Elf_Worksite_1").FirstOrDefault()?.Position2D);
        var dragons = new List<DrawnObject>();
        foreach (int d in new[] { 0, 1, 3 })
        {
            DrawnObject dragon = DrawnObject.Create("Dragon_Crimson_1_Root", CreateReason.Default)!;
            dragon.SetRootPosition(board.CellAt(dx + d, dy)!.Center);
            dragon.MainInitialization();
            dragons.Add(dragon);
        }
        m_game.Until(() => !cinematic.IsInCinematic, "any cinematic over", 60 * 20);
        CameraManager.Instance!.CenterAt(dragons[2].X, dragons[2].Y);
        m_game.Frames(3);
        m_game.Tap(m_game.ScreenOf(dragons[2]));
        m_game.Frames(3);
        m_game.Tap(m_game.ScreenOfCell(dx + 2, dy));
        m_game.Until(() => Live("Dragon_Crimson_2_Root").Count == 1, "the merged dragon", 60 * 5);
    }

    [Fact]
    public void The_camps_first_dragon_is_named_in_its_moment_a_bad_word_refused_and_the_quoted_name_floats_over_it_after_a_restart()
    {
        ulong guid;
        // The switch is the running game's (started here).
        m_game.Do(static () => Orrowin.foundation.config.ReraderIppConfig.s_lurioSource = static () => true);
        try
        {
            // The alternative dialog set on: the camp's first merged dragon plays its moment.
            MergeThreeCrimsonDragons();
            m_game.Until(() => OpenNaming() != null, "the naming dialog at the end of the first-dragon moment", 60 * 20);
            m_game.Frames(30);
            Modal_SetDragonName naming = OpenNaming()!;
            Monster first = InLevel_UIEventHandler.Current!.FirstDragon!;
            guid = first.GUID;
            Assert.Equal(guid, naming.CurrentDragon!.Guid);
            // The hint is only a hint: the field holds the dragon's name without quotes (none for an unnamed one).
            string current = Modal_SetDragonName.EditableName(first.FirstName);
            Assert.Equal(current, naming.Input!.Text);
            Assert.Equal(current.Length > 0 ? current : ScriptLocalization.Get("Script/TapToSetName"), naming.Input.Placeholder);

            string before = first.FirstName;
            // A bad word: the message stacks over the dialog, which stays open with the dragon as it was.
            m_game.Click(Modal_SetDragonName.k_inputName);
            ClearField(naming);
            Type("Fuck");
            m_game.Click(Modal_SetDragonName.k_okButtonName);
            m_game.Frames(20);
            var dialogs = m_game.Read(() => m_game.Host.FindAll<Orrowin.ui.Component_WUI_ModalDialog1ButtonPlain>().Where(d => d.SceneObject.ActiveInHierarchy).ToList());
            Orrowin.ui.Component_WUI_ModalDialog1ButtonPlain? message = dialogs.FirstOrDefault(d => d.m_headerLabel?.Text == ScriptLocalization.Get("Script/Dialog_ProfaneName_Header"));
            Assert.True(message != null, "dialogs: " + string.Join(" | ", dialogs.Select(d => d.SceneObject.Name + ":" + d.m_headerLabel?.Text)) + " field: " + naming.Input.Text + " log: " + m_game.LastLog(15));
            Assert.StartsWith("Fuck\n\n", message.m_bodyLabel!.Text, StringComparison.Ordinal);
            Assert.Equal(before, first.FirstName);
            m_game.Click("BlueButton");
            // The naming dialog comes back from its definition, for the same dragon.
            m_game.Until(() => OpenNaming() != null, "the naming dialog back", 120);
            m_game.Frames(30);
            naming = OpenNaming()!;
            Assert.Equal(guid, naming.CurrentDragon!.Guid);

            // A name past the limit is cut to ten, stored in quotes and floats over the dragon.
            m_game.Click(Modal_SetDragonName.k_inputName);
            ClearField(naming);
            Type("Sparkywing the Bold");
            Assert.Equal("Sparkywing", naming.Input!.Text);
            m_game.Click(Modal_SetDragonName.k_okButtonName);
            m_game.Until(() => OpenNaming() == null, "the naming dialog gone", 60);
            Assert.Equal("\"Sparkywing\"", first.FirstName);
            Assert.Equal("\"Sparkywing\"", first.LabelText);
        }
        finally
        {
            Orrowin.foundation.config.ReraderIppConfig.s_lurioSource = Orrowin.foundation.config.ReraderIppConfig.NoPlayerRecordSwitch;
            Monster.Cheat_AllAutonomyOn = true;
        }

        m_game.Frames(120);
        Monster? named = m_game.Read(() => DrawnObject.TryGetFromGuidMap(guid)) as Monster;
        Assert.Equal("\"Sparkywing\"", named?.LabelText);
        // The game starts again where it was left: in the camp.
        m_game.Restart();
        m_game.UntilInLevel();
        m_game.Frames(5);
        Assert.True(m_game.Read(static () => Orrowin.shell.Game.InAHomeArea));
        DrawnObject? again = m_game.Read(() => DrawnObject.TryGetFromGuidMap(guid));
        Monster dragonAgain = Assert.IsType<Monster>(again);
        Assert.Equal("\"Sparkywing\"", dragonAgain.FirstName);
        Assert.Equal("\"Sparkywing\"", dragonAgain.LabelText);
    }

    /// <summary>Every head open exactly when its breed is found (the green one always), locked ones dark red with the lock; open heads first.</summary>
    private void CheckLocks(HeadIconChange picker)
    {
        foreach (HeadIconScrollItem item in picker._items.Values)
        {
            bool open = item.iconNmae == "Grass" || m_game.Read(() => HeadIconChange.IsDiscoveredBreed(item.id));
            Assert.Equal(open, item.unlocked);
            Assert.Equal(!open, item.lockIcon!.ActiveSelf);
            Assert.Equal(open ? item.originColor : HeadIconScrollItem.Gray, item.Sprite!.Color);
        }
        List<HeadIconScrollItem> shown = picker.container!.Children.Select(c => c.GetComponent<HeadIconScrollItem>()!).ToList();
        Assert.Equal(shown.OrderByDescending(i => i.unlocked).ThenBy(i => i.sort).ThenBy(i => i.id, StringComparer.Ordinal), shown);
    }

    /// <summary>In the camp, three blue eggs in a free row (as a nest would lay them), and the player merges them into a dragon.</summary>
    private void HatchAnAzureDragon()
    {
        Board board = m_game.Board;
        QoCinematicController cinematic = InLevel_UIEventHandler.Current!.QoCinematicController!;
        Monster.Cheat_AllAutonomyOn = false;
        foreach (DrawnObject wonder in Live("Obelisk_2"))
        {
            wonder.DestroyDrawnObject(DeathReasonID.Debug);
        }
        m_game.Frames(2);
        (int ex, int ey) = CampPlacement.FreeRow(board);
        DrawnObject last = null!;
        foreach (int d in new[] { 0, 1, 3 })
        {
            last = DrawnObject.Create("Egg_Azure", CreateReason.Default)!;
            MetaCell meta = board.GetMetaCell(ex + d, ey, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!;
            last.SetRootPosition(meta.Center);
            last.OccupyMetaCell(meta);
            last.MainInitialization();
        }
        m_game.Until(() => !cinematic.IsInCinematic, "any tip's cinematic over", 60 * 20);
        CameraManager.Instance!.CenterAt(last.X, last.Y);
        m_game.Frames(3);
        m_game.DragTo(last, ex + 2, ey);
        m_game.Until(() => Live("Dragon_Azure_1_Root").Count > 0, "the hatched dragon", 60 * 5);
        m_game.Until(() => !cinematic.IsInCinematic, "the first dragon's moment over", 60 * 30);
        m_game.Frames(30);
    }

    [Fact]
    public void Head_icons_open_when_their_breeds_first_dragon_comes_an_outside_tap_closes_the_panels_and_a_pick_is_kept_across_a_restart()
    {
        Start();
        m_game.ToCamp();
        m_game.Frames(5);
        InLevel_UIEventHandler hud = InLevel_UIEventHandler.Current!;
        Assert.Equal("Grass", hud.HeadIconShown);
        Assert.Equal("Grass", m_game.Read(() => SaveData_PlayerData.GetSaveDataObject(m_game.Game!).m_headIcon));
        Component_HeadPanel panel = m_game.Read(() => m_game.Host.FindFirst<Component_HeadPanel>()!);

        m_game.Click(Component_HeadPanel.k_toggleShowName);
        m_game.Frames(20);
        m_game.Click(Component_HeadPanel.k_headButtonName);
        m_game.Frames(20);
        HeadIconChange picker = m_game.Read(() => m_game.Host.FindFirst<HeadIconChange>()!);
        Assert.True(picker.SceneObject.ActiveInHierarchy);
        CheckLocks(picker);
        // The camp's own red dragons have opened their head; the blue breed is not found yet.
        Assert.Equal((true, false), (picker._items["Chain/Dragon_Crimson"].unlocked, picker._items["Chain/Dragon_Azure"].unlocked));

        // A tap outside closes the picker, the next one the player panel.
        System.Numerics.Vector2 outside = new(900f, 650f);
        m_game.Tap(outside);
        m_game.Frames(30);
        Assert.False(picker.SceneObject.ActiveInHierarchy);
        Assert.True(panel.isShow && panel.panel!.SceneObject.ActiveInHierarchy);
        m_game.Tap(outside);
        m_game.Frames(30);
        Assert.False(panel.isShow);
        Assert.False(panel.panel!.SceneObject.ActiveInHierarchy);

        // The blue breed's first dragon, hatched in play, opens its head the next time the picker opens.
        HatchAnAzureDragon();
        m_game.Click(Component_HeadPanel.k_toggleShowName);
        m_game.Frames(20);
        m_game.Click(Component_HeadPanel.k_headButtonName);
        m_game.Frames(20);
        CheckLocks(picker);
        HeadIconScrollItem crimson = picker._items["Chain/Dragon_Crimson"];
        HeadIconScrollItem azure = picker._items["Chain/Dragon_Azure"];
        HeadIconScrollItem gilded = picker._items["Chain/Dragon_Gilded"];
        Assert.Equal((true, true, false), (crimson.unlocked, azure.unlocked, gilded.unlocked));

        // A locked head: the toast, and the head stays.
        m_game.Click(Component_HeadPanel.k_itemPrefix + gilded.id);
        m_game.Frames(2);
        Assert.Contains(m_game.Read(() => m_game.Host.FindAll<UiLabel>()), l => l.SceneObject.ActiveInHierarchy && l.Text == ScriptLocalization.Get("Script/HeadIconLocked"));
        Assert.Equal("Grass", hud.HeadIconShown);

        m_game.Click(Component_HeadPanel.k_itemPrefix + crimson.id);
        m_game.Frames(2);
        Assert.Equal("Crimson", hud.HeadIconShown);
        m_game.UntilWithThreads(() => m_game.Read(() => QoSaveLoad.Load(QoSaveLoad.k_playerData) is { } json && SaveData_PlayerData.FromJson(json).m_headIcon == "Crimson"),
            "the player record with the new head");

        // Escape closes the picker first, then the player panel.
        m_game.Key(KeyCode.Escape);
        m_game.Frames(30);
        Assert.False(picker.SceneObject.ActiveInHierarchy);
        Assert.True(panel.isShow);
        m_game.Key(KeyCode.Escape);
        m_game.Frames(30);
        Assert.False(panel.isShow);
        Assert.False(m_game.Read(static () => Orrowin.shell.Game.IsShuttingDown));

        // The game starts again where it was left: in the camp, with the head and the breed found.
        Monster.Cheat_AllAutonomyOn = true;
        m_game.Restart();
        m_game.UntilInLevel();
        m_game.Frames(5);
        Assert.True(m_game.Read(static () => Orrowin.shell.Game.InAHomeArea));
        Assert.Equal("Crimson", InLevel_UIEventHandler.Current!.HeadIconShown);
        Assert.True(m_game.Read(static () => HeadIconChange.IsDiscoveredBreed("Chain/Dragon_Azure")));
    }
}

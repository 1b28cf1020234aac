using System.Numerics;
using Orrowin.board;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.Driver;
using Orrowin.levels;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.shell.input;
using Orrowin.shell.mover;
using Orrowin.shell.particles;
using Orrowin.ui;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.shell;

/// <summary>
/// The booted game on the real content: scene changes between the camp and the world map, and merges played
/// through the headless mouse, the game object's late input step, the object mover and the objects.
/// </summary>
public sealed class SceneAndMergeGameTests : RealContentGameTestBase
{
    private HeadlessInputDevice m_device => m_game.Input;

    private G BootIntoCamp()
    {
        Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        m_game.Until(() => G.GameState == GameStateID.InLevel && Board.Exists);
        m_game.Frames(3);
        return G.Instance!;
    }

    private static Board B => Board.Instance!;

    private static int CountOf(string prefab) => DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && o.PrefabName == prefab);

    private int Merges => m_actions.Count(a => a == GameActionTypeID.Match);

    private readonly List<GameActionTypeID> m_actions = new();

    /// <summary>The camp emptied of its objects (a clean field for a set-up), then the objects placed on their cells.</summary>
    private void Arrange(params (string Prefab, int X, int Y)[] objects)
    {
        foreach (DrawnObject o in DrawnObject.GetAllDrawnObjects())
        {
            o.DestroyDrawnObject_Immediate(DeathReasonID.Error);
        }
        foreach ((string prefab, int x, int y) in objects)
        {
            MetaCell meta = B.GetMetaCell(x, y, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!;
            Assert.True(DrawnObject.CreateInMetaCell(Orrowin.data.MatchObjectDefinition.Definitions[prefab], meta) != null, prefab + " at " + x + "," + y + " dead=" + meta.Dead + " occ=" + meta.Occupied);
        }
        m_game.Frames(3);
        GameActionHandler.OnAction += (type, _, _) => m_actions.Add(type);
    }

    /// <summary>Presses the object with the mouse, drags it in small steps onto the cell and lets go.</summary>
    private void Drag(int fromX, int fromY, int toX, int toY, Action? atRelease = null)
    {
        DrawnObject obj = B.CellAt(fromX, fromY)!.Occupant!;
        Orrowin.Engine.Rendering.OrthoCamera camera = InputManager.Camera!;
        Vector2 from = camera.WorldToScreen(new Vector3(obj.Position2D + new Vector2(0f, 0.3f), 0f));
        Vector2 to = camera.WorldToScreen(new Vector3(Board.MapGridToWorld(toX + 0.5f, toY + 0.5f), 0f));
        m_device.Press(from.X, from.Y);
        m_game.Frame();
        for (int i = 1; i <= 12; i++)
        {
            Vector2 p = Vector2.Lerp(from, to, i / 12f);
            m_device.Move(p.X, p.Y);
            m_game.Frame();
        }
        m_game.Frames(3);
        m_device.Release();
        atRelease?.Invoke();
        m_game.Frame();
    }

    /// <summary>Steps until every object has settled (nothing glides, merges or waits for its first idle frame).</summary>
    private void Settle()
    {
        m_game.Until(() => MasterObjectMover.Instance.ActiveObject == null && DrawnObject.GetAllDrawnObjects().All(o => o.IsDestroyed || (o.Idle && o.m_didFirstIdleUpdate)));
        m_game.Frames(2);
    }

    [Fact]
    public void Camp_to_world_map_and_back_leaves_exactly_the_camps_objects_and_its_dragon_power_with_the_transition_drawn_between()
    {
        G game = BootIntoCamp();
        // The camp is built with its level as the owner: the first load repairs the layout and marks it version 1.
        Assert.Equal(1, G.CampVer);
        Assert.Same(game.CurrentLevel, B.m_ownerLevel);
        Assert.Same(B, game.CurrentLevel!.Board);
        Board first = B;
        int registered = DrawnObject.GuidMap.Count;
        int power = DrawnObject.TotalDragonPower;
        Assert.True(registered > 20);
        Assert.True(power > 0, "power " + power);

        // Out by the world-map button.
        m_game.Click("HUD_WorldMapButton");
        Assert.True(ScreenTransition.Instance!.Showing);
        string flying = Orrowin.data.ScriptLocalization.Get("Script/Load_FlyingToWorldMap");
        Assert.Equal(flying, ScreenTransition.Instance.Text);
        // The frame of the press drew it.
        Assert.Contains(m_game.Graphics.LastFrame, c => c.Kind == Orrowin.Engine.Rendering.DrawKind.Text && c.Text == flying);
        // On the world map the registries hold nothing of the camp; the player goes back in.
        m_game.UntilWorldMap();
        Assert.Empty(DrawnObject.GuidMap);
        Assert.Equal(0, DrawnObject.TotalDragonPower);
        m_game.ToCamp();
        Assert.False(ReferenceEquals(B, first));
        m_game.Frames(3);
        Assert.False(ScreenTransition.Instance.Showing);

        // The second visit brings the daily quest's ship; the camp's own objects are the same.
        int ship = DrawnObject.GuidMap.Values.Count(o => o.PrefabName == Orrowin.liveops.DailyQuestManager.k_shipTemplate);
        Assert.Equal(1, ship);
        Assert.Equal(registered, DrawnObject.GuidMap.Count - ship);
        Assert.All(DrawnObject.GuidMap.Values, o => Assert.False(o.IsDestroyed));
        Assert.Equal(registered, DrawnObject.GetAllDrawnObjects().Count - ship);
        Assert.Equal(power, DrawnObject.TotalDragonPower);
        Assert.Equal(1, G.CampVer);
        Assert.Null(MasterObjectMover.Instance.ActiveObject);

        // Quit and start again on the same data folder: the same camp, counted once.
        m_game.Restart();
        m_game.UntilInLevel();
        m_game.Frames(3);
        Assert.Equal(registered + ship, DrawnObject.GuidMap.Count);
        Assert.Equal(power, DrawnObject.TotalDragonPower);
        Assert.Same(m_game.Game!.CurrentLevel, B.m_ownerLevel);
    }

    [Fact]
    public void A_paused_game_merges_nothing_until_it_resumes()
    {
        G game = BootIntoCamp();
        Arrange(("Dreamflower_1", 11, 12), ("Dreamflower_1", 12, 12), ("Dreamflower_1", 14, 10));
        Drag(14, 10, 13, 12);
        // A dialog opens while the group glides together: the level is paused while it shows.
        m_game.Until(() => DrawnObject.GetAllDrawnObjects().Any(o => o.State == MatchStateID.Matching), "a merge to start", 120);
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button("Wait", "A dialog over the camp.", "OK", true, null, false, null));
        m_game.Frames(2);
        Assert.NotEmpty(game.CurrentLevel!.ActivePausers);
        Assert.True(G.IsSimulationPaused);
        m_game.Frames(120);
        Assert.Equal(3, CountOf("Dreamflower_1"));
        Assert.Equal(0, CountOf("Dreamflower_2"));
        Assert.Equal(0, Merges);

        // The player closes it with its button; the merge goes on.
        m_game.Click("BlueButton");
        m_game.Until(() => !G.IsSimulationPaused, "the dialog to close");
        Settle();
        Assert.Equal(0, CountOf("Dreamflower_1"));
        Assert.Equal(1, CountOf("Dreamflower_2"));
        Assert.Equal(1, Merges);
    }

    [Fact]
    public void With_the_five_merge_preference_three_and_four_eggs_in_the_camp_wait_for_a_fifth()
    {
        BootIntoCamp();
        G.PreferDragonMerge5 = true;
        Arrange(("Egg_Crimson", 11, 12), ("Egg_Crimson", 12, 12), ("Egg_Crimson", 11, 9), ("Egg_Crimson", 13, 9), ("Egg_Crimson", 15, 9));
        Drag(11, 9, 13, 12);
        Settle();
        Assert.Equal(5, CountOf("Egg_Crimson"));
        Drag(13, 9, 11, 13);
        Settle();
        Assert.Equal(5, CountOf("Egg_Crimson"));
        Assert.Equal(0, Merges);

        Drag(15, 9, 12, 13);
        Settle();
        Assert.Equal(0, CountOf("Egg_Crimson"));
        Assert.Equal(1, Merges);
    }

    public static TheoryData<int, int, int> BigMerges => new()
    {
        // inputs, outputs of the next tier, leftovers
        { 9, 3, 0 },
        { 12, 4, 1 },
    };

    [Theory]
    [MemberData(nameof(BigMerges))]
    public void A_big_merge_starts_no_second_merge_of_its_own_outputs(int inputs, int outputs, int leftovers)
    {
        BootIntoCamp();
        // A block of inputs with one gap at (12, 12), the last input dragged into it from the bottom row.
        var layout = new List<(string, int, int)>();
        for (int y = 13; y >= 10 && layout.Count < inputs - 1; y--)
        {
            for (int x = 10; x <= 13 && layout.Count < inputs - 1; x++)
            {
                if ((x, y) != (12, 12))
                {
                    layout.Add(("Dreamflower_1", x, y));
                }
            }
        }
        layout.Add(("Dreamflower_1", 13, 8));
        Arrange(layout.ToArray());
        Drag(13, 8, 12, 12);
        Settle();
        m_game.Frames(60);

        Assert.Equal(1, Merges);
        Assert.Equal(outputs, CountOf("Dreamflower_2"));
        Assert.Equal(leftovers, CountOf("Dreamflower_1"));
        Assert.Equal(0, CountOf("Dreamflower_3"));
        // Every chain record is closed and nothing left behind counts as part of a chain.
        Assert.Empty(ChainMatchInfo.ChainMatchInfos);
        Assert.All(DrawnObject.GetAllDrawnObjects(), o => Assert.Equal(0, o.ChainReactionDepth));
        Assert.Equal(0, LevelUtils.levelStats.comboCount);
    }

    [Fact]
    public void A_main_output_landing_beside_two_like_objects_merges_on_and_the_chain_ends_with_its_combo_text()
    {
        BootIntoCamp();
        Arrange(("Dreamflower_1", 10, 12), ("Dreamflower_1", 11, 12), ("Dreamflower_2", 12, 13), ("Dreamflower_2", 12, 14), ("Dreamflower_1", 13, 8));
        Drag(13, 8, 12, 12);
        Settle();

        Assert.Equal(2, Merges);
        Assert.Equal(1, CountOf("Dreamflower_3"));
        Assert.Equal(0, CountOf("Dreamflower_2"));
        Assert.Equal(1, LevelUtils.levelStats.comboCount);
        (string key, int count) = Assert.Single(GameObjectLinks.RecentChainTexts);
        Assert.Equal(2, count);
        Assert.StartsWith("Misc/Combo_2", key, StringComparison.Ordinal);
        string shown = Orrowin.data.ScriptLocalization.Get(key);
        Assert.Contains(m_game.Host.FindAll<FloatingText>(), t => t.SceneObject.GetComponentInChildren<Orrowin.Engine.Rendering.TextRenderer>(true)?.Text == shown);
        m_game.Frame();
        Assert.Contains(m_game.Graphics.LastFrame, c => c.Kind == Orrowin.Engine.Rendering.DrawKind.Text && c.Text == shown);
        // The second merge of the chain, on a camp with dead land left, brings a loot orb of life essence.
        Assert.True(B.HasDeadCells);
        DrawnObject essence = DrawnObject.GetAllDrawnObjects().Single(o => !o.IsDestroyed && o.IsLootOrb && o.HasCustomLoot);
        Assert.InRange(essence.CustomLootBundle.PrefabLoot.Count, 2, 5);
        Assert.All(essence.CustomLootBundle.PrefabLoot, n => Assert.Equal("Life_Particle_1_Root", n));
        Assert.Equal(DrawnObject.k_comboBonusTerm, essence.BonusLabel);
        // Points: 20 for the first output, 30 + 0.8 × 30 for the second, one level deeper; the counter ticks up to them.
        Assert.Equal(74, G.Instance!.CurrentLevel!.Points);
        HUD_Points hud = m_game.Host.FindFirst<HUD_Points>()!;
        m_game.Until(() => hud.Number!.Text == "74");
        m_game.Frame();
        Assert.Contains(m_game.Graphics.LastFrame, c => c.Kind == Orrowin.Engine.Rendering.DrawKind.Text && c.Text == "74");
        // The chain is over: its last output starts again at depth 0.
        Assert.Empty(ChainMatchInfo.ChainMatchInfos);
        Assert.Equal(0, DrawnObject.GetAllDrawnObjects().Single(o => o.PrefabName == "Dreamflower_3").ChainReactionDepth);
    }

    [Fact]
    public void Effects_on_board_objects_stop_with_a_dying_owner_and_know_dead_land_under_it()
    {
        BootIntoCamp();
        Arrange(("Dreamflower_1", 11, 12));
        DrawnObject flower = B.CellAt(11, 12)!.Occupant!;
        var effect = new SceneObject(m_game.Host, "Sparkles", flower.Root);
        Assert.False(Component_EffectController.HasDeadLand(effect));
        Assert.False(Component_ParticleStopDeath.IsOwnerDying(flower));
        Assert.True(flower.TrySetToSetToDying(DeathReasonID.Tapped));
        Assert.True(Component_ParticleStopDeath.IsOwnerDying(flower));

        // An object standing on dead land: the effect under it is on dead land too.
        Cell dead = B.AllCells.First(c => c.Dead && c.Occupant == null);
        flower.DestroyDrawnObject_Immediate(DeathReasonID.Error);
        DrawnObject onDead = DrawnObject.CreateAtPointAndSwoopToFreeCell("Life_Particle_1_Root", dead.Center, CreateReason.Merge)!;
        Assert.True(onDead.Dead);
        Assert.True(Component_EffectController.HasDeadLand(new SceneObject(m_game.Host, "Glow", onDead.Root)));
    }

    [Fact]
    public void A_level_is_built_as_the_boards_owner_and_starts_at_the_camera_of_its_row()
    {
        Boot();
        m_game.UntilWorldMap();
        Vector2 start = Board.MapGridToWorld(5f, 5f);
        LevelDataManager.LevelData["Level_Isles_1"] = new LevelData
        {
            LevelID = "Level_Isles_1",
            HasStartCameraVars = true,
            StartCameraVars = new Vector3(start, 6f),
        };
        m_game.ToLevel("Level_Isles_1");

        Assert.Same(m_game.Game!.CurrentLevel, m_game.Board.m_ownerLevel);
        Assert.Equal("Level_Isles_1", m_game.Board.m_ownerLevelId);
        Assert.Equal(start, m_game.Board.m_cameraStartPoint);
        Assert.Equal(6f, m_game.Board.m_cameraStartZoom);
        Assert.Equal(6f, CameraManager.Instance!.Zoom, 3);
        // Not the camp: the camp's layout version is not touched.
        Assert.Equal(0, G.CampVer);
    }

    [Fact]
    public void With_the_camp_overlap_option_a_drop_beside_like_objects_merges_nothing_until_the_option_is_off()
    {
        BootIntoCamp();
        G.CampMergeRequiresOverlapToInitiate = true;
        Arrange(("Dreamflower_1", 11, 12), ("Dreamflower_1", 12, 12), ("Dreamflower_1", 14, 10));
        Drag(14, 10, 13, 12);
        Settle();
        Assert.Equal(3, CountOf("Dreamflower_1"));
        Assert.Equal(0, Merges);

        G.CampMergeRequiresOverlapToInitiate = false;
        Drag(13, 12, 12, 11);
        Settle();
        Assert.Equal(0, CountOf("Dreamflower_1"));
        Assert.Equal(1, Merges);
    }

    [Fact]
    public void With_chain_reactions_off_in_the_camp_the_main_output_stays_beside_its_like_objects()
    {
        BootIntoCamp();
        G.CampAllowChainReactions = false;
        Arrange(("Dreamflower_1", 10, 12), ("Dreamflower_1", 11, 12), ("Dreamflower_2", 12, 13), ("Dreamflower_2", 12, 14), ("Dreamflower_1", 13, 8));
        Drag(13, 8, 12, 12);
        Settle();

        Assert.Equal(1, Merges);
        Assert.Equal(3, CountOf("Dreamflower_2"));
        Assert.Equal(0, CountOf("Dreamflower_3"));
        Assert.Empty(GameObjectLinks.RecentChainTexts);
        Assert.Empty(ChainMatchInfo.ChainMatchInfos);
    }
}

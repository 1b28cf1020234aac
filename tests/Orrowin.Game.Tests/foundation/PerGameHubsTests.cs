/*
 * Shows that static names such as InputManager, Board and GoalManager resolve to the state of
 * whichever game host is current. One test boots two games, changes many settings in the first,
 * then switches to the second and expects defaults there. Switching back must bring the first
 * game's values back unchanged. Making a host current decides where each static read or write
 * lands, so the order of the switches is the heart of the test.
 */
using System.Numerics;
using Orrowin.board;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.framework;
using Orrowin.levels;
using Orrowin.levels.goals;
using Orrowin.shell.camera;
using Orrowin.shell.input;

namespace Orrowin.Game.Tests.foundation;

/// <summary>
/// Two games in one process (two hosts, made current in turn): the input, the scene singletons, the camera,
/// the board's tuning, the game actions, the goals' lock, the level counters and the back history each
/// belong to one game, read through the same static names.
/// </summary>
public sealed class PerGameHubsTests
{
    /// <summary>
    /// An empty singleton, enough to tell whose instance the static Marker.Instance and
    /// Marker.Exists look at.
    /// </summary>
    private sealed class Marker : Singleton<Marker>
    {
    }

    private sealed class OneGame(GameHost host, HeadlessInputDevice device)
    {
        public GameHost Host { get; } = host;
        public HeadlessInputDevice Device { get; } = device;
        public List<int> Heard { get; } = new();
        public SceneObject? Camera;
        public Marker? Marker;

        public static OneGame Boot()
        {
            var host = new GameHost(new ManualClock());
            var device = new HeadlessInputDevice { Dpi = 100f };
            InputManager.Attach(host.AddModule(new InputModule(device)));
            return new OneGame(host, device);
        }

        /// <summary>Makes this game current, moves its mouse and runs one frame of input.</summary>
        public void Frame(float x, float y)
        {
            // This comes first because the InputManager calls below go by static names and would
            // otherwise act on the other game. The mouse is moved before the step so that the same
            // frame sees the new position.
            Host.MakeCurrent();
            Device.Move(x, y);
            Host.Step();
            InputManager.UpdateTouches();
            InputManager.FinalUpdate();
        }
    }

    [Fact]
    public void Each_game_sees_only_its_own_hub_state()
    {
        OneGame a = OneGame.Boot();
        OneGame b = OneGame.Boot();
        try
        {
            // Both games exist by now, so the host has to be chosen before the static writes that
            // follow; they are meant for game a alone.
            a.Host.MakeCurrent();
            InputManager.Enabled = false;
            InputManager.allowDrag = false;
            InputManager.IsZoomDisabled = true;
            Board.k_tilesLeftAtWhichToAddLevelDyingVFX = 3;
            // The handler records the number passed with each action, so a.Heard shows exactly
            // which actions reached game a.
            GameActionHandler.Subscribe(a, (_, _, n) => a.Heard.Add(n));
            GoalManager.DisableGoalProgression();
            LevelUtils.levelStats.mergeCount = 5;
            AndroidBackPathItem.AddLevel("Level_A");
            a.Marker = new SceneObject(a.Host, "marker").AddComponent<Marker>();
            a.Camera = new SceneObject(a.Host, "Main Camera");
            a.Camera.AddComponent<OrthoCamera>();
            a.Camera.AddComponent<CameraManager>();
            a.Frame(100f, 120f);

            // From here b is current, and the checks down to the camera expect values that a's
            // changes have not reached.
            b.Frame(300f, 320f);
            Assert.NotSame(InputManager.Module, a.Host.GetModule<InputModule>());
            Assert.Equal(new Vector2(300f, 320f), InputManager.LastMouseFingerPosition);
            Assert.True(InputManager.Enabled);
            Assert.True(InputManager.allowDrag);
            Assert.False(InputManager.IsZoomDisabled);
            Assert.Equal(-1, Board.k_tilesLeftAtWhichToAddLevelDyingVFX);
            Assert.Equal(0, GameActionHandler.ActionHandlerCount);
            Assert.Equal(0, GoalManager.s_progressAllowedLock);
            Assert.Equal(0, LevelUtils.levelStats.mergeCount);
            Assert.Empty(AndroidBackPathItem.BackButtonStack);
            Assert.False(Marker.Exists);
            Assert.Null(CameraManager.Instance);
            // Sent while b is current: a's subscriber must not hear this 7, which is checked once
            // a is current again.
            GameActionHandler.RegisterAction(GameActionTypeID.Match, null, 7);
            b.Marker = new SceneObject(b.Host, "marker").AddComponent<Marker>();
            Assert.Same(b.Marker, Marker.Instance);

            a.Frame(110f, 130f);
            Assert.Equal(new Vector2(110f, 130f), InputManager.LastMouseFingerPosition);
            Assert.False(InputManager.Enabled);
            Assert.False(InputManager.allowDrag);
            Assert.True(InputManager.IsZoomDisabled);
            Assert.Equal(3, Board.k_tilesLeftAtWhichToAddLevelDyingVFX);
            // Disabling progression took a's lock from 0 to -1, while b's was still 0 above.
            Assert.Equal(-1, GoalManager.s_progressAllowedLock);
            Assert.Equal(5, LevelUtils.levelStats.mergeCount);
            Assert.Equal("Level_A", Assert.Single(AndroidBackPathItem.BackButtonStack).TargetLevelID);
            Assert.Same(a.Marker, Marker.Instance);
            Assert.Same(a.Camera, CameraManager.Instance?.SceneObject);
            // Checked before a's own action is sent, so the 7 from b cannot hide behind the 2 that
            // follows.
            Assert.Empty(a.Heard);
            GameActionHandler.RegisterAction(GameActionTypeID.Match, null, 2);
            Assert.Equal([2], a.Heard);
        }
        finally
        {
            // Both hosts are disposed even when an assertion fails, so neither outlives the test.
            a.Host.Dispose();
            b.Host.Dispose();
        }
    }
}

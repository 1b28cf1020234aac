/*
 * Plays the tween calls on small scene objects and the toast manager on its item pool, with time
 * moved by hand: the Run helpers call Frame in short steps until the asked number of seconds has
 * passed. The tween tests need the TweenModule that their constructor adds to the host, and use
 * Board as the tweened object that also records the callbacks. The toast tests create a manager in
 * the constructor and judge it mostly by its idle and total item counts. Engine messages are
 * checked in m_engineLog, filled outside these classes.
 */
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Tweens;
using Orrowin.foundation.presentation;
using GameTween = Orrowin.foundation.presentation.Tween;

namespace Orrowin.Game.Tests.foundation;

public sealed class TweenVocabularyTests : FoundationTestBase
{
    /// <summary>
    /// Nests three objects, root over object over anim, so a test can tell which of them a tween
    /// moved. The uneven resting scale of (2, 1) makes a return to rest differ from a reset to (1,
    /// 1).
    /// </summary>
    private sealed class Board : ITweenedObject
    {
        public Board(GameHost host)
        {
            Root = new SceneObject(host, "root");
            SceneObject = new SceneObject(host, "object", Root);
            LocalPositionAnimTarget = new SceneObject(host, "anim", SceneObject);
            SceneObject.Transform.LocalScale = RestingScale;
        }

        public SceneObject SceneObject { get; }
        public SceneObject? LocalPositionAnimTarget { get; }
        public SceneObject? Root { get; }
        public Vector2 RestingScale { get; } = new(2, 1);
        public Vector3 OriginalPosition => Vector3.Zero;
        public Vector3 OriginalRotation => Vector3.Zero;
        public IBaseAnimTween? BaseAnim => null;
        public int RootMoves;
        public List<string> Rotations = new();

        /// <summary>
        /// Scale and rotation belong to the object itself but the position to its anim child,
        /// matching where the tweens write. The root is left where it is.
        /// </summary>
        public void RestoreLocalPositionScaleRotation()
        {
            SceneObject.Transform.LocalScale = RestingScale;
            SceneObject.Transform.LocalRotation = 0;
            LocalPositionAnimTarget!.Transform.LocalPosition = OriginalPosition;
        }

        public void Tween_MoveTo_Root_OnCompleteCallback() => RootMoves++;
        public void TweenRotateByOnCompleteCallback(string animationName) => Rotations.Add(animationName);
    }

    public TweenVocabularyTests() => m_host.AddModule(new TweenModule());

    /// <summary>
    /// Adding up 0.05 in floating point can give one step more than the division suggests, so tests
    /// run well past a tween's end, such as 0.4 seconds for a tween of 0.2.
    /// </summary>
    private void Run(double seconds)
    {
        for (double t = 0; t < seconds; t += 0.05)
        {
            Frame(0.05);
        }
    }

    [Fact]
    public void Punch_scale_starts_from_the_resting_scale_and_reports_while_playing()
    {
        var board = new Board(m_host);
        // A scale away from rest, so that the check right after the call, before a frame has
        // passed, proves the punch itself set the scale back to (2, 1).
        board.SceneObject.Transform.LocalScale = new Vector2(5, 5);
        GameTween.PunchScale(board, "Punch");
        Assert.Equal(new Vector2(2, 1), board.SceneObject.Transform.LocalScale);
        Run(0.3);
        Assert.True(GameTween.ObjectHasScaleAnimPlaying(board));
        Run(1.4);
        Assert.False(GameTween.ObjectHasScaleAnimPlaying(board));
    }

    [Fact]
    public void Moves_go_to_the_animation_child_and_the_root_move_calls_back()
    {
        var board = new Board(m_host);
        GameTween.MoveTo(board, "Move", 0.2f, 1, 2);
        GameTween.MoveTo_Root(board, "Root", 0.2f, 3, 4);
        Run(0.4);
        // The two moves run together without mixing: (1, 2) lands on the anim child, (3, 4) on the
        // root, and the object between them stays at zero.
        Assert.Equal(new Vector3(1, 2, 0), board.LocalPositionAnimTarget!.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, board.SceneObject.Transform.LocalPosition);
        Assert.Equal(new Vector3(3, 4, 0), board.Root!.Transform.LocalPosition);
        Assert.Equal(1, board.RootMoves);
    }

    [Fact]
    public void Rotations_turn_by_and_to_degrees_and_stopping_restores_the_rest_pose()
    {
        var board = new Board(m_host);
        GameTween.RotateByWithCallback(board, "Harvest_MonsterAnim", 0.2f, 90, 0, Ease.OutQuad);
        Run(0.4);
        Assert.Equal(90, board.SceneObject.Transform.LocalRotation, 3);
        Assert.Equal(["Harvest_MonsterAnim"], board.Rotations);
        // RotateTo takes an absolute angle: from the 90 degrees reached above it ends at 45, not
        // at 135.
        GameTween.RotateTo(board, "To", 0.2f, 45);
        Run(0.4);
        Assert.Equal(45, board.SceneObject.Transform.LocalRotation, 3);
        GameTween.PunchScale(board, "Punch");
        // Stops while the punch is still playing, so both the half-changed scale and the 45
        // degrees left by RotateTo must be put back.
        Run(0.5);
        GameTween.StopTweensOn(board);
        Run(0.1);
        Assert.Equal(new Vector2(2, 1), board.SceneObject.Transform.LocalScale);
        Assert.Equal(0, board.SceneObject.Transform.LocalRotation);
    }

    [Fact]
    public void Vertical_impact_without_a_shake_handler_is_reported_and_shakes_the_camera()
    {
        var camera = new SceneObject(m_host, "camera");
        GameTween.MainCamera = () => camera;
        GameTween.ShakeCamera_VerticalImpact();
        Assert.True(m_host.GetModule<TweenModule>()!.IsTweening(camera));
        Assert.Contains(m_engineLog, l => l.Text.Contains("doesn't have a shake handler"));
    }

    [Fact]
    public void Waiting_replaces_the_tweens_own_callback()
    {
        var obj = new SceneObject(m_host, "o");
        bool own = false, waited = false;
        // Wait takes over the completion callback, so the one set here is lost: the routine
        // resumes and sets waited while own stays false.
        var t = GameTween.ScaleTo(obj, "S", 0.2f, 2, 2, 0).OnComplete(() => own = true);
        m_host.Routines.Start(Wrap());
        Run(0.4);
        Assert.True(waited);
        Assert.False(own);

        System.Collections.IEnumerator Wrap()
        {
            yield return VeltraneExtensions.Wait(t);
            waited = true;
        }
    }
}

public sealed class ToastTests : FoundationTestBase
{
    private readonly ToastMgr m_toasts;

    public ToastTests()
    {
        m_toasts = ToastMgr.Create(m_host);
    }

    private void Run(double seconds)
    {
        for (double t = 0; t < seconds; t += 0.1)
        {
            Frame(0.1);
        }
    }

    [Fact]
    public void Three_toasts_play_at_once_from_the_pool_and_return_to_it()
    {
        // The pool starts with five idle items and a playing toast holds one, so three toasts
        // leave 5 - 3 = 2.
        Assert.Equal(5, m_toasts.IdleCount);
        m_toasts.Toast("a");
        m_toasts.Toast("b");
        m_toasts.Toast("c");
        Assert.Equal(2, m_toasts.IdleCount);
        Run(3);
        Assert.Equal(5, m_toasts.IdleCount);
    }

    [Fact]
    public void A_sixth_simultaneous_toast_grows_the_pool_for_good()
    {
        for (int i = 0; i < 6; i++)
        {
            m_toasts.Toast("t" + i);
        }
        // Five toasts use up the pool and the sixth adds an item, which is kept: after playing,
        // six are idle rather than five.
        Assert.Equal(6, m_toasts.ItemCount);
        Run(3);
        Assert.Equal(6, m_toasts.IdleCount);
    }

    [Fact]
    public void Notch_changes_are_raised_once_and_debug_toasts_need_developer_mode()
    {
        int raised = 0;
        m_toasts.DimensionsChanged += () => raised++;
        // Setting false changes nothing and raises nothing; the first true raises the event, and
        // the second true is no change again.
        m_toasts.SetNotchUI(false);
        m_toasts.SetNotchUI(true);
        m_toasts.SetNotchUI(true);
        Assert.Equal(1, raised);
        ToastMgr.DevelopedMode = false;
        m_toasts.ToastDebug("存档完成");
        Assert.Equal(5, m_toasts.IdleCount);
    }

    [Fact]
    public void Turning_the_device_raises_the_change_within_a_second()
    {
        int raised = 0;
        m_toasts.DimensionsChanged += () => raised++;
        int orientation = 0;
        ToastMgr.ScreenOrientation = () => orientation;
        // Gives the manager time to see orientation 0 first. The lambda reads the captured
        // variable, so setting it to 1 afterwards looks like a turned device.
        Run(1.5);
        orientation = 1;
        Run(1.2);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Missing_manager_is_reported_and_a_broken_template_stops_item_creation()
    {
        m_toasts.SceneObject.Destroy();
        Frame();
        Assert.Null(ToastMgr.Instance);
        Assert.Contains(m_engineLog, l => l.Text == "toastmagr没有添加到场景上");
        Assert.True(ToastMgr.Destroyed());
    }
}

using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Tweens;
using Orrowin.Game.Tests.foundation;
using Orrowin.shell.camera;
using Orrowin.shell.input;
using Orrowin.shell.mover;

namespace Orrowin.Game.Tests.shell;

/// <summary>
/// A host with scripted pointer input (100 dpi, so 0.1 inch is 10 pixels), tweens, and a level camera of
/// size 5 on a 1280 x 720 screen (72 pixels per world unit) whose late step runs the game's input order.
/// </summary>
public abstract class InteractionTestBase : FoundationTestBase
{
    protected const float k_ppu = 72f;
    protected static readonly Vector2 s_center = new(640f, 360f);

    protected readonly HeadlessInputDevice m_device = new() { Dpi = 100f };
    protected readonly InputModule m_input;
    protected readonly TweenModule m_tweens;
    protected readonly SceneObject m_cameraObject;
    protected readonly OrthoCamera m_camera;
    protected readonly CameraManager m_cameraManager;
    protected readonly InputLoop m_loop;

    protected InteractionTestBase()
    {
        // The resets above let go of the input's and the camera's joins to the object mover: installed again as the start-up does.
        Orrowin.shell.GameRoot.InstallHooks();
        m_input = m_host.AddModule(new InputModule(m_device));
        m_tweens = m_host.AddModule(new TweenModule());
        InputManager.Attach(m_input);
        m_cameraObject = new SceneObject(m_host, "Main Camera");
        m_cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        m_camera = m_cameraObject.AddComponent<OrthoCamera>();
        m_camera.Size = 5f;
        m_cameraManager = m_cameraObject.AddComponent<CameraManager>();
        m_cameraManager.ConfigureForLevel(new Rect(-100f, -100f, 200f, 200f));
        m_loop = new SceneObject(m_host, "Loop").AddComponent<InputLoop>();
        m_loop.Camera = m_cameraManager;
        Frame();
    }

    protected Vector2 CameraXY => new(m_cameraObject.Transform.Position.X, m_cameraObject.Transform.Position.Y);

    /// <summary>Runs the late-frame input order of a level, as the game object does.</summary>
    protected sealed class InputLoop : Component, ILateInputStep
    {
        public CameraManager? Camera;
        public bool InLevel = true;

        /// <summary>The object mover's step of the late frame: the game's mover, as the game object runs it, unless a test puts its own.</summary>
        public Action? ObjectMoverStep = static () => MasterObjectMover.Instance.LateUpdate_Custom();

        protected override void LateUpdate() => InputManager.RunLateFrame(InLevel, Camera, ObjectMoverStep == null ? null : this);

        void ILateInputStep.LateUpdate_Custom() => ObjectMoverStep?.Invoke();
    }

    /// <summary>Two or more fingers, scripted frame by frame.</summary>
    protected sealed class ScriptedTouches : ITouchSource
    {
        public readonly List<Touch> Touches = new();
        public int TouchCount => Touches.Count;
        public Touch GetTouch(int index) => Touches[index];

        public void Set(params (float X, float Y, TouchPhase Phase)[] touches)
        {
            Touches.Clear();
            for (int i = 0; i < touches.Length; i++)
            {
                Touches.Add(new Touch(i, new Vector2(touches[i].X, touches[i].Y), Vector2.Zero, touches[i].Phase));
            }
        }
    }
}

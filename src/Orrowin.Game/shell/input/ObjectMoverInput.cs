using System.Numerics;

namespace Orrowin.shell.input;

/// <summary>
/// What the object mover reads of the player's pointer: the press, the fingers, the point and what lies under
/// it, and the screen-to-world mapping. The game's is <see cref="InputManager.MoverInput"/>; the mover is
/// given it when it is made.
/// </summary>
public interface IObjectMoverInput
{
    bool MainActionDown { get; }
    int FingerCount { get; }
    Vector2 MouseFingerPosition { get; }
    int MouseFingerX { get; }
    int MouseFingerY { get; }

    /// <summary>The pointer is over an interface widget (board input waits for the release).</summary>
    bool PointerOverWidget { get; }

    /// <summary>The scene object under the pointer this frame, or null.</summary>
    object? ObjectUnderCursor { get; }

    /// <summary>The board cell under the pointer this frame, or null.</summary>
    object? CellUnderCursor { get; }

    Vector3 ScreenToWorld(Vector2 screen);
    Vector2? WorldToScreen(Vector3 world);
    float ScreenToInches(float pixels);
}

/// <summary>A step of the late-frame input that runs between the touch update and the scene-object taps.</summary>
public interface ILateInputStep
{
    void LateUpdate_Custom();
}

public static partial class InputManager
{
    /// <summary>The game's pointer as the object mover reads it.</summary>
    public static IObjectMoverInput MoverInput { get; } = new GamePointer();

    private sealed class GamePointer : IObjectMoverInput
    {
        public bool MainActionDown => InputManager.MainActionDown;
        public int FingerCount => InputManager.FingerCount;
        public Vector2 MouseFingerPosition => InputManager.MouseFingerPosition;
        public int MouseFingerX => InputManager.MouseFingerX;
        public int MouseFingerY => InputManager.MouseFingerY;
        public bool PointerOverWidget => WUI_PointerOverWidget;
        public object? ObjectUnderCursor => InputManager.ObjectUnderCursor;
        public object? CellUnderCursor => InputManager.CellUnderCursor;
        public Vector3 ScreenToWorld(Vector2 screen) => InputManager.ScreenToWorld(screen);
        public Vector2? WorldToScreen(Vector3 world) => Camera?.WorldToScreen(world);
        public float ScreenToInches(float pixels) => InputManager.ScreenToInches(pixels);
    }
}

using System.Numerics;

namespace Orrowin.Engine.Input;

/// <summary>
/// What a window backend reports about the user's input. The input module calls <see cref="Poll"/> once at
/// the start of each frame and then reads the state, which must stay fixed until the next poll.
/// </summary>
public interface IInputDevice
{
    /// <summary>Takes the input that arrived since the previous poll.</summary>
    void Poll();

    /// <summary>Pointer position in virtual pixels (y down); may lie outside the virtual screen.</summary>
    Vector2 MousePosition { get; }

    bool IsMouseButtonHeld(MouseButton button);

    /// <summary>True when the button went down since the previous poll, even if it is already up again.</summary>
    bool WasMouseButtonPressed(MouseButton button);

    /// <summary>Wheel movement since the previous poll; positive away from the user.</summary>
    float WheelDelta { get; }

    bool IsKeyHeld(KeyCode key);

    /// <summary>True when the key went down since the previous poll, even if it is already up again.</summary>
    bool WasKeyPressed(KeyCode key);

    /// <summary>Characters typed since the previous poll, in order.</summary>
    ReadOnlySpan<char> TypedCharacters { get; }

    /// <summary>Dots per inch of the screen, or 0 when the platform does not say.</summary>
    float Dpi { get; }
}

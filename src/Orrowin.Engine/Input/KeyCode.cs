namespace Orrowin.Engine.Input;

/// <summary>The keys a game reads. Values are stable so a key map can be stored.</summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    Escape, Enter, Space, Backspace, Tab, Delete, Home, End,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    /// <summary>The key left of 1 ("`" and "~"): the developer console's toggle.</summary>
    BackQuote,
}

/// <summary>Mouse buttons; the left one is the main action and acts as touch 0.</summary>
public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>Phase of a touch in the frame it is reported.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    /// <summary>The platform took the touch away; a mouse never reports it.</summary>
    Canceled,
}

/// <summary>One touch of this frame, in virtual pixels (y down).</summary>
public readonly record struct Touch(int FingerId, System.Numerics.Vector2 Position, System.Numerics.Vector2 DeltaPosition, TouchPhase Phase);

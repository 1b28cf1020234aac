/*
 * Keeps scripted input in two forms. The pointer position and the held buttons and keys change as
 * soon as a scripting call is made, while press edges, wheel movement and typed characters gather
 * in pending fields. Poll moves the pending values into the fields that the queries read and then
 * empties them, so an edge is visible from one poll to the next. The scripting methods return the
 * same instance, so calls can be chained.
 */
using System.Numerics;

namespace Orrowin.Engine.Input;

/// <summary>
/// An input device driven by code: tests and tools script presses, moves, wheel turns, keys and typing
/// between frames. What was scripted before a frame is what that frame sees.
/// </summary>
public sealed class HeadlessInputDevice : IInputDevice
{
    /// <summary>
    /// Indexed by the MouseButton value, so the length must cover Left (0) to Middle (2).
    /// </summary>
    private readonly bool[] m_buttons = new bool[3];
    private readonly bool[] m_buttonsPressedPending = new bool[3];
    private readonly bool[] m_buttonsPressed = new bool[3];
    private readonly HashSet<KeyCode> m_keysHeld = new();
    private readonly HashSet<KeyCode> m_keysPressedPending = new();
    private readonly HashSet<KeyCode> m_keysPressed = new();
    private readonly List<char> m_typedPending = new();
    private char[] m_typed = new char[16];
    private int m_typedCount;
    private float m_wheelPending;

    public Vector2 MousePosition { get; private set; }
    public float WheelDelta { get; private set; }
    public float Dpi { get; set; }
    /// <summary>
    /// A view of the buffer, not a copy: the next Poll may overwrite what it shows.
    /// </summary>
    public ReadOnlySpan<char> TypedCharacters => new(m_typed, 0, m_typedCount);

    public bool IsMouseButtonHeld(MouseButton button) => m_buttons[(int)button];
    public bool WasMouseButtonPressed(MouseButton button) => m_buttonsPressed[(int)button];
    public bool IsKeyHeld(KeyCode key) => m_keysHeld.Contains(key);
    public bool WasKeyPressed(KeyCode key) => m_keysPressed.Contains(key);

    public void Poll()
    {
        m_buttonsPressedPending.CopyTo(m_buttonsPressed, 0);
        Array.Clear(m_buttonsPressedPending);
        WheelDelta = m_wheelPending;
        m_wheelPending = 0f;
        m_keysPressed.Clear();
        m_keysPressed.UnionWith(m_keysPressedPending);
        m_keysPressedPending.Clear();
        // With 20 characters pending and 16 slots, the new array gets 40. Old contents can be
        // dropped because the copy starts at 0, and m_typedCount hides leftovers of a longer
        // earlier text.
        if (m_typed.Length < m_typedPending.Count)
        {
            m_typed = new char[m_typedPending.Count * 2];
        }
        m_typedPending.CopyTo(m_typed);
        m_typedCount = m_typedPending.Count;
        m_typedPending.Clear();
    }

    public HeadlessInputDevice Move(Vector2 position)
    {
        MousePosition = position;
        return this;
    }

    public HeadlessInputDevice Move(float x, float y) => Move(new Vector2(x, y));

    public HeadlessInputDevice Press(MouseButton button = MouseButton.Left)
    {
        // Pressing a button that is already held records no new edge.
        if (!m_buttons[(int)button])
        {
            m_buttonsPressedPending[(int)button] = true;
        }
        m_buttons[(int)button] = true;
        return this;
    }

    public HeadlessInputDevice Press(float x, float y) => Move(x, y).Press();

    public HeadlessInputDevice Release(MouseButton button = MouseButton.Left)
    {
        m_buttons[(int)button] = false;
        return this;
    }

    public HeadlessInputDevice Scroll(float delta)
    {
        // Adds up until the poll: 1 and then -0.5 report 0.5.
        m_wheelPending += delta;
        return this;
    }

    public HeadlessInputDevice KeyDown(KeyCode key)
    {
        if (m_keysHeld.Add(key))
        {
            m_keysPressedPending.Add(key);
        }
        return this;
    }

    public HeadlessInputDevice KeyUp(KeyCode key)
    {
        m_keysHeld.Remove(key);
        return this;
    }

    /// <summary>A click pressed and released before the next frame.</summary>
    public HeadlessInputDevice QuickClick(float x, float y)
    {
        Move(x, y);
        // Leaves the button up with only the edge set; InputModule turns that into one held frame
        // if the button was up in the frame before.
        m_buttonsPressedPending[(int)MouseButton.Left] = true;
        m_buttons[(int)MouseButton.Left] = false;
        return this;
    }

    /// <summary>A key pressed and released before the next frame.</summary>
    public HeadlessInputDevice Tap(KeyCode key)
    {
        // A set, so two taps before one poll count as a single press.
        m_keysPressedPending.Add(key);
        m_keysHeld.Remove(key);
        return this;
    }

    public HeadlessInputDevice Type(string text)
    {
        m_typedPending.AddRange(text);
        return this;
    }
}

using System.Numerics;
using Orrowin.Engine.Input;
using Raylib_cs;
using EngineMouse = Orrowin.Engine.Input.MouseButton;
using RlMouse = Raylib_cs.MouseButton;

namespace Orrowin.Engine.Raylib;

/// <summary>
/// Mouse, wheel, keyboard and typed text from the Raylib window. The pointer is mapped from window
/// pixels into the virtual resolution through the same letterbox the graphics backend draws with.
/// Main thread only, after the window exists.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] s_keys = BuildKeyMap();
    private static readonly Dictionary<int, KeyCode> s_byRaylib = s_keys.GroupBy(k => (int)k.Raylib).ToDictionary(g => g.Key, g => g.First().Key);

    private readonly Func<Vector2, Vector2> m_windowToVirtual;
    private readonly bool[] m_held = new bool[Enum.GetValues<KeyCode>().Length];
    private readonly bool[] m_pressed = new bool[Enum.GetValues<KeyCode>().Length];
    private readonly bool[] m_buttons = new bool[3];
    private readonly bool[] m_buttonsPressed = new bool[3];
    private char[] m_typed = new char[16];
    private int m_typedCount;

    /// <param name="windowToVirtual">Maps a window pixel to a virtual pixel (the letterbox of the renderer).</param>
    public RaylibInputDevice(Func<Vector2, Vector2> windowToVirtual)
    {
        m_windowToVirtual = windowToVirtual ?? throw new ArgumentNullException(nameof(windowToVirtual));
        GlfwButtonEdges.Install();
        if (!GlfwButtonEdges.Installed)
        {
            Console.Error.WriteLine("Quick clicks within one frame may be missed: " + GlfwButtonEdges.Failure);
        }
    }

    /// <summary>A device that maps the pointer through the letterbox <paramref name="graphics"/> last drew with.</summary>
    public RaylibInputDevice(RaylibGraphics graphics) : this(p => ThroughViewport(p, graphics))
    {
    }

    /// <summary>A device that letterboxes <paramref name="virtualSize"/> into the current window size itself.</summary>
    public RaylibInputDevice(Vector2 virtualSize) : this(p => Letterbox(p, virtualSize, new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight())))
    {
    }

    public Vector2 MousePosition { get; private set; }
    public float WheelDelta { get; private set; }
    public float Dpi { get; private set; }
    public ReadOnlySpan<char> TypedCharacters => new(m_typed, 0, m_typedCount);

    public bool IsMouseButtonHeld(EngineMouse button) => m_buttons[(int)button];
    public bool WasMouseButtonPressed(EngineMouse button) => m_buttonsPressed[(int)button];
    public bool IsKeyHeld(KeyCode key) => m_held[(int)key];
    public bool WasKeyPressed(KeyCode key) => m_pressed[(int)key];

    public void Poll()
    {
        MousePosition = m_windowToVirtual(Raylib_cs.Raylib.GetMousePosition());
        WheelDelta = Raylib_cs.Raylib.GetMouseWheelMove();
        m_buttons[0] = Raylib_cs.Raylib.IsMouseButtonDown(RlMouse.Left);
        m_buttons[1] = Raylib_cs.Raylib.IsMouseButtonDown(RlMouse.Right);
        m_buttons[2] = Raylib_cs.Raylib.IsMouseButtonDown(RlMouse.Middle);
        // A press released within the same event poll leaves Raylib's state unchanged; the chained button
        // callback still saw it go down.
        m_buttonsPressed[0] = Raylib_cs.Raylib.IsMouseButtonPressed(RlMouse.Left) | GlfwButtonEdges.TakePressed(0);
        m_buttonsPressed[1] = Raylib_cs.Raylib.IsMouseButtonPressed(RlMouse.Right) | GlfwButtonEdges.TakePressed(1);
        m_buttonsPressed[2] = Raylib_cs.Raylib.IsMouseButtonPressed(RlMouse.Middle) | GlfwButtonEdges.TakePressed(2);
        ClearKeys();
        foreach ((KeyCode key, KeyboardKey rl) in s_keys)
        {
            bool held = Raylib_cs.Raylib.IsKeyDown(rl);
            // Editing keys repeat while held, as text fields expect.
            bool pressed = Raylib_cs.Raylib.IsKeyPressed(rl) || (key == KeyCode.Backspace && Raylib_cs.Raylib.IsKeyPressedRepeat(rl));
            m_held[(int)key] |= held;
            m_pressed[(int)key] |= pressed;
        }
        // Raylib queues every key that went down during the poll, also one already up again: a tap within
        // one frame is in the queue though the key's state never changed.
        for (int k = Raylib_cs.Raylib.GetKeyPressed(); k > 0; k = Raylib_cs.Raylib.GetKeyPressed())
        {
            if (s_byRaylib.TryGetValue(k, out KeyCode key))
            {
                m_pressed[(int)key] = true;
            }
        }
        m_typedCount = 0;
        for (int ch = Raylib_cs.Raylib.GetCharPressed(); ch > 0; ch = Raylib_cs.Raylib.GetCharPressed())
        {
            string s = char.ConvertFromUtf32(ch);
            if (m_typedCount + s.Length > m_typed.Length)
            {
                Array.Resize(ref m_typed, m_typed.Length * 2);
            }
            s.CopyTo(0, m_typed, m_typedCount, s.Length);
            m_typedCount += s.Length;
        }
        Vector2 scale = Raylib_cs.Raylib.GetWindowScaleDPI();
        Dpi = scale.X > 0f ? 96f * scale.X : 0f;
    }

    /// <summary>Resets the per-key state; the map fills it again from scratch each poll.</summary>
    private void ClearKeys()
    {
        Array.Clear(m_held);
        Array.Clear(m_pressed);
    }

    private static Vector2 ThroughViewport(Vector2 window, RaylibGraphics graphics)
    {
        Rect vp = graphics.ViewportInWindow;
        if (vp.Width <= 0f || vp.Height <= 0f)
        {
            // Before the first frame is shown: the letterbox the next frame will use.
            return Letterbox(window, graphics.VirtualSize, new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()));
        }
        return new Vector2((window.X - vp.X) * graphics.VirtualSize.X / vp.Width, (window.Y - vp.Y) * graphics.VirtualSize.Y / vp.Height);
    }

    /// <summary>Maps a window pixel into a virtual resolution shown centred at the largest whole-screen scale.</summary>
    public static Vector2 Letterbox(Vector2 window, Vector2 virtualSize, Vector2 windowSize)
    {
        float scale = Math.Min(windowSize.X / virtualSize.X, windowSize.Y / virtualSize.Y);
        if (scale <= 0f)
        {
            return window;
        }
        Vector2 offset = (windowSize - virtualSize * scale) * 0.5f;
        return (window - offset) / scale;
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++)
        {
            map.Add((KeyCode.A + i, KeyboardKey.A + i));
        }
        for (int i = 0; i < 10; i++)
        {
            map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        }
        for (int i = 0; i < 12; i++)
        {
            map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        }
        map.AddRange(new (KeyCode, KeyboardKey)[]
        {
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Enter, KeyboardKey.Enter), (KeyCode.Enter, KeyboardKey.KpEnter),
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.BackQuote, KeyboardKey.Grave),
        });
        return map.ToArray();
    }
}

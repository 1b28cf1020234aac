using System.Numerics;

namespace Orrowin.Engine.Input;

/// <summary>
/// The input state of the frame, polled from the device at the start of the frame. The left mouse
/// button is touch 0 (Began, Moved or Stationary while held, Ended in the frame it is let go); the wheel
/// is the axis "Mouse ScrollWheel"; keys report held, went down and went up; virtual buttons map names
/// such as "Cancel" to keys or mouse buttons.
/// </summary>
public sealed class InputModule : EngineModule
{
    public const string k_axisScrollWheel = "Mouse ScrollWheel";
    public const string k_axisMouseX = "Mouse X";
    public const string k_axisMouseY = "Mouse Y";
    /// <summary>Dots per inch assumed when the device does not report any.</summary>
    public const float k_defaultDpi = 96f;

    private static readonly int s_keyCount = Enum.GetValues<KeyCode>().Length;

    private readonly IInputDevice m_device;
    private readonly bool[] m_keysNow = new bool[s_keyCount];
    private readonly bool[] m_keysBefore = new bool[s_keyCount];
    private readonly bool[] m_keysPressed = new bool[s_keyCount];
    private readonly bool[] m_mouseNow = new bool[3];
    private readonly bool[] m_mouseBefore = new bool[3];
    private readonly Dictionary<string, VirtualButton> m_buttons = new(StringComparer.Ordinal);
    private Vector2 m_mousePosition;
    private Vector2 m_mouseDelta;
    private float m_wheel;
    private Touch m_touch0;
    private int m_touchCount;
    private bool m_polledOnce;
    private char[] m_typed = new char[16];
    private int m_typedCount;

    public InputModule(IInputDevice device)
    {
        m_device = device ?? throw new ArgumentNullException(nameof(device));
        MapButton("Cancel", KeyCode.Escape);
        MapButton("Submit", KeyCode.Enter);
        MapButton("Spacebar", KeyCode.Space);
        MapButton("Jump", KeyCode.Space);
        MapButton("MainAction", MouseButton.Left);
        MapButton("Fire1", MouseButton.Left);
        MapButton("Fire2", MouseButton.Right);
    }

    public IInputDevice Device => m_device;

    /// <summary>Pointer position in virtual pixels (y down).</summary>
    public Vector2 MousePosition => m_mousePosition;

    /// <summary>Pointer movement since the previous frame.</summary>
    public Vector2 MouseDelta => m_mouseDelta;

    /// <summary>1 while the main button is held or was released this frame, else 0.</summary>
    public int TouchCount => m_touchCount;

    /// <summary>Screen dots per inch, <see cref="k_defaultDpi"/> when unknown; for thresholds given in inches.</summary>
    public float Dpi => m_device.Dpi > 0f ? m_device.Dpi : k_defaultDpi;

    /// <summary>
    /// True when the pointer is over an interactive widget this frame, or a widget holds the current press.
    /// Board and camera code ignore the pointer while it is set. The widget kit sets it after input polling.
    /// </summary>
    public bool IsPointerOverWidget { get; internal set; }

    /// <summary>True while a text field has the keyboard: game key shortcuts should stay quiet.</summary>
    public bool IsKeyboardCapturedByWidget { get; internal set; }

    /// <summary>Characters typed this frame.</summary>
    public ReadOnlySpan<char> TypedCharacters => new(m_typed, 0, m_typedCount);

    public float PixelsToInches(float pixels) => pixels / Dpi;

    public Touch GetTouch(int index)
    {
        if (index != 0 || m_touchCount == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"Touch {index} does not exist this frame ({m_touchCount} touches).");
        }
        return m_touch0;
    }

    public bool GetMouseButton(MouseButton button) => m_mouseNow[(int)button];
    public bool GetMouseButtonDown(MouseButton button) => m_mouseNow[(int)button] && !m_mouseBefore[(int)button];
    public bool GetMouseButtonUp(MouseButton button) => !m_mouseNow[(int)button] && m_mouseBefore[(int)button];

    public bool GetKey(KeyCode key) => m_keysNow[(int)key];

    /// <summary>The key went down this frame (a press and release between two frames counts).</summary>
    public bool GetKeyDown(KeyCode key) => m_keysPressed[(int)key];

    public bool GetKeyUp(KeyCode key) => !m_keysNow[(int)key] && (m_keysBefore[(int)key] || m_keysPressed[(int)key]);

    /// <summary>Either shift key held.</summary>
    public bool Shift => GetKey(KeyCode.LeftShift) || GetKey(KeyCode.RightShift);
    public bool Control => GetKey(KeyCode.LeftControl) || GetKey(KeyCode.RightControl);
    public bool Alt => GetKey(KeyCode.LeftAlt) || GetKey(KeyCode.RightAlt);

    /// <summary>Value of a named axis: "Mouse ScrollWheel" (wheel notches), "Mouse X"/"Mouse Y" (pointer delta in pixels, y up).</summary>
    public float GetAxis(string name) => name switch
    {
        k_axisScrollWheel or "MouseScrollWheel" => m_wheel,
        k_axisMouseX or "MouseX" => m_mouseDelta.X,
        k_axisMouseY or "MouseY" => -m_mouseDelta.Y,
        _ => throw new ArgumentException($"Input axis '{name}' is not defined.", nameof(name)),
    };

    /// <summary>Adds keys and mouse buttons to a virtual button (creating it when new).</summary>
    public void MapButton(string name, params KeyCode[] keys) => Button(name).Keys.AddRange(keys);

    public void MapButton(string name, MouseButton mouse) => Button(name).Mouse.Add(mouse);

    /// <summary>Whether a virtual button of that name is mapped.</summary>
    public bool HasButton(string name) => m_buttons.ContainsKey(name);

    /// <summary>Forgets every key and mouse button of a virtual button.</summary>
    public void ClearButton(string name) => m_buttons.Remove(name);

    public bool GetButton(string name)
    {
        VirtualButton b = Lookup(name);
        foreach (KeyCode k in b.Keys)
        {
            if (GetKey(k)) return true;
        }
        foreach (MouseButton m in b.Mouse)
        {
            if (GetMouseButton(m)) return true;
        }
        return false;
    }

    public bool GetButtonDown(string name)
    {
        VirtualButton b = Lookup(name);
        foreach (KeyCode k in b.Keys)
        {
            if (GetKeyDown(k)) return true;
        }
        foreach (MouseButton m in b.Mouse)
        {
            if (GetMouseButtonDown(m)) return true;
        }
        return false;
    }

    public bool GetButtonUp(string name)
    {
        VirtualButton b = Lookup(name);
        foreach (KeyCode k in b.Keys)
        {
            if (GetKeyUp(k)) return true;
        }
        foreach (MouseButton m in b.Mouse)
        {
            if (GetMouseButtonUp(m)) return true;
        }
        return false;
    }

    protected internal override void BeginFrame()
    {
        m_device.Poll();
        Vector2 previous = m_mousePosition;
        m_mousePosition = m_device.MousePosition;
        m_mouseDelta = m_polledOnce ? m_mousePosition - previous : Vector2.Zero;
        m_polledOnce = true;
        m_wheel = m_device.WheelDelta;

        for (int i = 0; i < m_mouseNow.Length; i++)
        {
            m_mouseBefore[i] = m_mouseNow[i];
            // A click shorter than a frame still shows as a frame held, then a frame released.
            m_mouseNow[i] = m_device.IsMouseButtonHeld((MouseButton)i) || (m_device.WasMouseButtonPressed((MouseButton)i) && !m_mouseBefore[i]);
        }
        for (int i = 1; i < s_keyCount; i++)
        {
            m_keysBefore[i] = m_keysNow[i];
            m_keysNow[i] = m_device.IsKeyHeld((KeyCode)i);
            m_keysPressed[i] = (m_keysNow[i] && !m_keysBefore[i]) || m_device.WasKeyPressed((KeyCode)i);
        }

        ReadOnlySpan<char> typed = m_device.TypedCharacters;
        if (typed.Length > m_typed.Length)
        {
            m_typed = new char[typed.Length * 2];
        }
        typed.CopyTo(m_typed);
        m_typedCount = typed.Length;

        UpdateTouch();
        // The widget kit sets these again after its hit test in the same stage.
        IsPointerOverWidget = false;
        IsKeyboardCapturedByWidget = false;
    }

    private void UpdateTouch()
    {
        bool held = m_mouseNow[0], wasHeld = m_mouseBefore[0];
        if (held)
        {
            TouchPhase phase = !wasHeld ? TouchPhase.Began : m_mouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            m_touch0 = new Touch(0, m_mousePosition, wasHeld ? m_mouseDelta : Vector2.Zero, phase);
            m_touchCount = 1;
        }
        else if (wasHeld)
        {
            m_touch0 = new Touch(0, m_mousePosition, m_mouseDelta, TouchPhase.Ended);
            m_touchCount = 1;
        }
        else
        {
            m_touchCount = 0;
        }
    }

    private VirtualButton Button(string name)
    {
        if (!m_buttons.TryGetValue(name, out VirtualButton? b))
        {
            b = new VirtualButton();
            m_buttons.Add(name, b);
        }
        return b;
    }

    private VirtualButton Lookup(string name) =>
        m_buttons.TryGetValue(name, out VirtualButton? b) ? b : throw new ArgumentException($"Input button '{name}' is not defined.", nameof(name));

    private sealed class VirtualButton
    {
        public readonly List<KeyCode> Keys = new();
        public readonly List<MouseButton> Mouse = new();
    }
}

using System.Numerics;
using Orrowin.board;
using Orrowin.Engine;
using Orrowin.Engine.Physics;
using Orrowin.Engine.Rendering;
using Orrowin.shell;

namespace Orrowin.objects.components;

/// <summary>
/// A button that lives in the world (over a board object): a coloured plate with a short text that answers
/// taps through the scene-object taps of the input manager. A disabled button is dimmed and ignores taps.
/// </summary>
public sealed class WorldButton : Component, ISceneObjectInputListener
{
    private static readonly Color s_on = new(90, 190, 255, 235);
    private static readonly Color s_off = new(120, 120, 130, 160);

    public Action? OnPressed;
    private ShapeRenderer? m_plate;
    private bool m_interactable = true;

    public bool Interactable
    {
        get => m_interactable;
        set
        {
            m_interactable = value;
            if (m_plate != null)
            {
                m_plate.Color = value ? s_on : s_off;
            }
        }
    }

    public static WorldButton Create(SceneObject parent, string name, Vector2 localPosition, Vector2 size, string label, Action onPressed)
    {
        var node = new SceneObject(name, parent);
        node.Transform.LocalPosition = new Vector3(localPosition, -0.1f);
        var button = node.AddComponent(new WorldButton { OnPressed = onPressed });
        button.m_plate = node.AddComponent(new ShapeRenderer { Kind = ShapeKind.Rect, Size = size, Color = s_on, SortingLayer = "Labels", OrderInLayer = 4 });
        node.AddComponent(new TextRenderer { Text = label, FontSize = size.Y * 0.6f, Color = new Color(255, 255, 255), SortingLayer = "Labels", OrderInLayer = 5 });
        node.AddComponent(new BoxCollider2D { Size = size });
        return button;
    }

    /// <summary>What a tap on the button does (also the handle tests press it by).</summary>
    public void Press()
    {
        if (m_interactable && ActiveInHierarchy)
        {
            OnPressed?.Invoke();
        }
    }

    private bool ActiveInHierarchy => !IsDestroyed && SceneObject.ActiveInHierarchy;

    public void On_SceneObject_Tapped() => Press();
    public void On_SceneObject_DoubleTapped() => Press();
    public void On_SceneObject_Held() { }
    public void On_SceneObject_Released() { }
    public void On_SceneObject_Hovered() { }
}

/// <summary>
/// The in-world meter over a board object: a bar filling from the left, a header above it, a time text
/// under it and an optional speed-up button beside it. It stands under the board's in-world interface root
/// at the object's place and follows the object. SEAM: the shared progress-meter template of the object
/// components may take its place; the owners only set the share and the texts.
/// </summary>
public sealed class ObjectMeterBar : Component
{
    public const float k_width = 0.9f;
    public const float k_height = 0.12f;
    public const float k_heightOverRoot = 1.15f;

    private static readonly Color s_back = new(30, 26, 40, 225);

    private DrawnObject? m_owner;
    private ShapeRenderer? m_fill;
    private TextRenderer? m_header;
    private TextRenderer? m_time;
    private float m_extraHeight;

    /// <summary>The share shown, 0 to 1.</summary>
    public float Value { get; private set; }

    public string HeaderText => m_header?.Text ?? "";
    public string TimeText => m_time?.Text ?? "";
    public WorldButton? SpeedUpButton { get; private set; }

    /// <summary>Its scene node's name, which the tests and the debug tools look it up by.</summary>
    public string TemplateName { get; private set; } = "";

    public static ObjectMeterBar Attach(DrawnObject owner, string templateName, Color fill, float extraHeight = 0f)
    {
        SceneObject? parent = Board.Exists ? Board.InWorldUIRoot : null;
        var node = parent != null ? new SceneObject(templateName, parent) : new SceneObject(templateName, owner.Root);
        var meter = node.AddComponent(new ObjectMeterBar { m_owner = owner, m_extraHeight = extraHeight, TemplateName = templateName });
        node.AddComponent(new ShapeRenderer { Kind = ShapeKind.Rect, Size = new Vector2(k_width, k_height), Color = s_back, SortingLayer = "Labels", OrderInLayer = 1 });
        meter.m_fill = node.AddComponent(new ShapeRenderer { Kind = ShapeKind.Rect, Size = new Vector2(0f, k_height * 0.7f), Color = fill, SortingLayer = "Labels", OrderInLayer = 2 });
        var header = new SceneObject("ProgressBar_Header", node);
        header.Transform.LocalPosition = new Vector3(0f, k_height * 1.6f, -0.05f);
        meter.m_header = header.AddComponent(new TextRenderer { FontSize = 0.16f, Color = new Color(255, 255, 255), ShadowColor = new Color(0, 0, 0, 170), SortingLayer = "Labels", OrderInLayer = 3 });
        var time = new SceneObject("ProgressBar_Time", node);
        time.Transform.LocalPosition = new Vector3(0f, -k_height * 1.5f, -0.05f);
        meter.m_time = time.AddComponent(new TextRenderer { FontSize = 0.14f, Color = new Color(255, 240, 170), ShadowColor = new Color(0, 0, 0, 170), SortingLayer = "Labels", OrderInLayer = 3 });
        meter.Follow();
        return meter;
    }

    /// <summary>Puts the speed-up button beside the bar, wired to the handler.</summary>
    public WorldButton AddSpeedUpButton(Action onPressed)
    {
        SpeedUpButton ??= WorldButton.Create(SceneObject, "SpeedUpButton", new Vector2(k_width * 0.5f + 0.2f, 0f), new Vector2(0.3f, 0.22f), "»", onPressed);
        return SpeedUpButton;
    }

    /// <summary>Shows or hides the speed-up button.</summary>
    public void ActivateSpeedUp(bool on) => SpeedUpButton?.SceneObject.SetActive(on);

    public void SetValue(float share)
    {
        Value = Math.Clamp(share, 0f, 1f);
        if (m_fill != null)
        {
            float w = k_width * 0.94f * Value;
            m_fill.Size = new Vector2(w, k_height * 0.7f);
            m_fill.Offset = new Vector2((w - k_width * 0.94f) * 0.5f, 0f);
        }
    }

    public void SetTexts(string? header, string? time)
    {
        if (m_header != null && header != null)
        {
            m_header.Text = header;
        }
        if (m_time != null && time != null)
        {
            m_time.Text = time;
        }
    }

    /// <summary>Removes the meter with its node.</summary>
    public void DetachProgressBar()
    {
        if (!SceneObject.IsDestroyed)
        {
            SceneObject.Host.Destroy(SceneObject);
        }
    }

    protected override void LateUpdate()
    {
        if (m_owner == null || m_owner.IsDestroyed)
        {
            DetachProgressBar();
            return;
        }
        Follow();
    }

    private void Follow()
    {
        if (m_owner?.Root is { IsDestroyed: false } root && SceneObject.Parent != root)
        {
            Vector3 at = root.Transform.Position;
            SceneObject.Transform.Position = new Vector3(at.X, at.Y + k_heightOverRoot + m_extraHeight, -6f);
        }
    }
}

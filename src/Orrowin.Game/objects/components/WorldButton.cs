using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Physics;
using Orrowin.Engine.Rendering;
using Orrowin.shell.input;

namespace Orrowin.objects.components;

/// <summary>
/// A button that lives in the world (over a board object): a coloured plate with a short text that answers
/// taps through the scene-object taps of the input manager. A disabled button is dimmed and ignores taps.
/// </summary>
public sealed class WorldButton : Component, ISceneObjectInputListener
{
    private static readonly Color s_on = new(90, 190, 255, 235);
    private static readonly Color s_off = new(120, 120, 130, 160);

    /// <summary>How much of the plate's width its caption may take.</summary>
    public const float k_captionWidth = 0.86f;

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
        // The caption keeps a margin on the plate; a long word (a translation) is drawn smaller rather than past its edges.
        node.AddComponent(new TextRenderer { Text = label, FontSize = size.Y * 0.6f, MaxWidth = size.X * k_captionWidth, Color = new Color(255, 255, 255), SortingLayer = "Labels", OrderInLayer = 5 });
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

using System.Numerics;
using Orrowin.board;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.shell;

namespace Orrowin.ui.dialogs;

/// <summary>A watch-video widget that stands at its target's position plus an offset, at a fixed small scale.</summary>
public sealed class Component_WUI_WatchVideoAds : Component
{
    public const float k_scale = 0.006f;

    public SceneObject? _target;
    public Vector3 _offset;

    public void SetTarget(float x, float y, float z, SceneObject target)
    {
        _offset = new Vector3(x, y, z);
        _target = target;
    }

    public void OnUpgradeClicked()
    {
    }

    protected override void Update()
    {
        if (_target is not { IsDestroyed: false } target)
        {
            return;
        }
        SceneObject.Transform.Position = target.Transform.Position + _offset;
        SceneObject.Transform.LocalScale = new Vector2(k_scale, k_scale);
    }
}

/// <summary>
/// The in-world "watch a video" button of an object: it lives on the board's in-world interface root and follows
/// its object each late frame (raised by a displacement, in front of it), moving only when the object moved
/// measurably; when its object is gone it removes itself.
/// </summary>
public sealed class Component_VideoButton : Component
{
    /// <summary>Below this squared distance (positions closer than 0.00001) the button does not move.</summary>
    public const float k_minMoveSquared = 9.9999994e-11f;
    public const string k_objectName = "VideoButton";
    public const string k_buttonName = "RewardedVideoButton";
    public const float k_displacement = 1.1f;
    public static readonly Vector2 k_buttonSize = new(0.5f, 0.26f);

    public SceneObject? rewardedVideoButton;
    public SceneObject? m_positionRelativeTo;
    public float m_verticalDisplacement;
    public Vector3 m_lastPosition;

    /// <summary>How often the button moved (the developer's count, tests).</summary>
    public int Moves { get; private set; }

    /// <summary>The button's resource (its recipe draws the plate).</summary>
    public const string k_resourceName = "WUI_InWorld_WatchVideoButton";

    /// <summary>
    /// The button over the object, shown: raised to the top of everything the object draws, so it stands clear of
    /// the object whatever its size.
    /// </summary>
    public static Component_VideoButton Create(DrawnObject obj)
    {
        var node = new SceneObject(obj.SceneObject.Host, k_resourceName);
        Component_VideoButton button = node.AddComponent<Component_VideoButton>();
        WorldButton plate = WorldButton.Create(node, k_buttonName, Vector2.Zero, k_buttonSize, "", button.OnClickButton);
        plate.SceneObject.AddComponent(new SpriteRenderer { Sprite = k_resourceName, Size = k_buttonSize, SortingLayer = "Labels", OrderInLayer = 6 });
        plate.SceneObject.AddComponent(new TextRenderer { Text = "\u25B6", FontSize = k_buttonSize.Y * 0.6f, Color = new Color(255, 255, 255), SortingLayer = "Labels", OrderInLayer = 7 });
        button.rewardedVideoButton = plate.SceneObject;
        button.AttachObject(obj.SceneObject, Displacement(obj));
        return button;
    }

    /// <summary>From the object's position to the top of its drawn bounds, plus half the button (the default when it draws nothing).</summary>
    private static float Displacement(DrawnObject obj)
    {
        SceneObject root = obj.SceneObject;
        var renderers = new List<Renderer>();
        root.GetComponentsInChildren(renderers);
        if (renderers.Count == 0 || !root.ActiveInHierarchy)
        {
            return k_displacement;
        }
        float top = Globals.GetTotalBounds(root).YMax - root.Transform.Position.Y;
        return top > 0f ? top + k_buttonSize.Y / 2f : k_displacement;
    }

    public WorldButton? Button => rewardedVideoButton?.GetComponent<WorldButton>();

    public void AttachObject(SceneObject target, float verticalDisplacement)
    {
        m_positionRelativeTo = target;
        m_verticalDisplacement = verticalDisplacement;
        if ((Board.Exists ? Board.InWorldUIRoot : null) is { } root)
        {
            SceneObject.SetParent(root, keepWorldPosition: false);
            SceneObject.Layer = root.Layer;
        }
        // In-world widgets here are measured in world units, so the button keeps unit scale under the root.
        SceneObject.Transform.LocalPosition = Vector3.Zero;
        SceneObject.Transform.LocalRotation = 0f;
        SceneObject.Transform.LocalScale = Vector2.One;
        UpdatePosition();
    }

    public void SetVisible(bool visible) => rewardedVideoButton?.SetActive(visible);

    public bool Visible => !IsDestroyed && rewardedVideoButton is { IsDestroyed: false, ActiveSelf: true };

    public void OnClickButton() => m_positionRelativeTo?.GetComponent<WatchVideoAds>()?.OnUpgradeClicked();

    protected override void LateUpdate()
    {
        if (Verify())
        {
            UpdatePosition();
        }
    }

    /// <summary>False, and the button goes, when its object is gone.</summary>
    public bool Verify()
    {
        if (m_positionRelativeTo is { IsDestroyed: false })
        {
            return true;
        }
        Detach();
        return false;
    }

    public void Detach()
    {
        if (!SceneObject.IsDestroyed)
        {
            SceneObject.Destroy();
        }
    }

    public void UpdatePosition()
    {
        if (m_positionRelativeTo is not { IsDestroyed: false } target)
        {
            return;
        }
        Vector3 at = target.Transform.Position;
        var wanted = new Vector3(at.X, at.Y + m_verticalDisplacement, at.Z - 1f);
        if (Vector3.DistanceSquared(wanted, m_lastPosition) < k_minMoveSquared)
        {
            return;
        }
        SceneObject.Transform.Position = wanted;
        m_lastPosition = SceneObject.Transform.Position;
        Moves++;
    }
}

using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Physics;
using Orrowin.Engine.Rendering;
using Orrowin.shell;
using Orrowin.shell.input;

namespace Orrowin.objects.components;

/// <summary>
/// The silhouette of the key that opens a cloud dungeon, standing on its keyhole: a board object of the key's
/// template in the keyhole state, drawn black and half see-through, that nothing can select, drag or tap. Its
/// key indicator floats above it and tells whether the key can be used (the keyhole's land alive) and when
/// a fitting key stands on the keyhole.
/// </summary>
public sealed class Component_KeyObject : Component, IKeySilhouette
{
    public const string k_indicatorName = "Key_Cloud_Dungeon";

    /// <summary>The gap between the top of the silhouette and its indicator.</summary>
    public const float k_indicatorGap = 0.4f;

    public static readonly Color s_silhouetteTint = new(0, 0, 0, 128);

    public FogGroupID fogGroupId;
    public DrawnObject? drawnObject;
    public Component_KeyIndicator? keyIndicator;

    public Component_KeyIndicator? KeyIndicator => keyIndicator;

    public static Component_KeyObject? Of(DrawnObject? obj) => obj is { IsDestroyed: false } ? obj.SceneObject.GetComponent<Component_KeyObject>() : null;

    /// <summary>
    /// The silhouette of the key on the meta cell: the key's board object, put in the keyhole state at the meta
    /// cell's centre, with its indicator. None when the template is unknown.
    /// </summary>
    public static Component_KeyObject? CreateSilhoutte(string prefabName, MetaCell metaCell, FogGroupID fogId)
    {
        DrawnObject? obj = DrawnObject.Create(prefabName, CreateReason.Silhoutte);
        if (obj == null)
        {
            return null;
        }
        obj.SetRootPosition(metaCell.Center);
        obj.InitAsKeyhole();
        Component_KeyObject key = obj.SceneObject.AddComponent(new Component_KeyObject { drawnObject = obj, fogGroupId = fogId });
        key.MakeSilhouette();
        return key;
    }

    private void MakeSilhouette()
    {
        if (drawnObject is not { } obj)
        {
            return;
        }
        // The key and its parts in black at half strength.
        if (obj.Renderer is { } own)
        {
            own.Color = s_silhouetteTint;
        }
        foreach (SceneObject child in obj.SceneObject.Children)
        {
            if (child.GetComponent<SpriteRenderer>() is { } sprite)
            {
                sprite.Color = s_silhouetteTint;
            }
        }
        // Measured unturned, so that the indicator stands straight over it.
        float turn = obj.SceneObject.Transform.LocalRotation;
        obj.SceneObject.Transform.LocalRotation = 0f;
        keyIndicator = Component_KeyIndicator.Create(obj, k_indicatorGap);
        obj.SceneObject.Transform.LocalRotation = turn;
        // Nothing selects, drags or merges a silhouette.
        obj.unSelectable = true;
        var colliders = new List<Collider2D>();
        obj.SceneObject.GetComponentsInChildren(colliders);
        foreach (Collider2D c in colliders)
        {
            c.Destroy();
        }
    }

    // ---- What the board needs of the silhouette ----

    public string PrefabName => drawnObject?.PrefabName ?? "";

    public (Vector2 Min, Vector2 Max) TotalBounds
    {
        get
        {
            if (drawnObject?.Root is not { IsDestroyed: false } root)
            {
                return default;
            }
            Rect box = Globals.GetTotalBounds(root);
            if (keyIndicator is { IsDestroyed: false } indicator)
            {
                box = Globals.Union(box, indicator.Bounds);
            }
            return (new Vector2(box.X, box.Y), new Vector2(box.X + box.Width, box.Y + box.Height));
        }
    }

    public bool ShowsDead => keyIndicator?.ShowsDead ?? false;

    public bool Destroyed => IsDestroyed || drawnObject is not { IsDestroyed: false };

    public void MakeDead() => keyIndicator?.MakeDead();

    public void MakeAlive() => keyIndicator?.MakeAlive();

    public void ValidUnlockPending() => keyIndicator?.ValidUnlockPending();

    public void ValidUnlockPending_Ended() => keyIndicator?.ValidUnlockPending_Ended();

    /// <summary>The key opened its keyhole: the silhouette and its indicator go.</summary>
    void IKeySilhouette.Destroy()
    {
        if (drawnObject is { IsDestroyed: false } obj)
        {
            obj.Root?.Destroy();
        }
    }

    protected override void OnDestroy()
    {
        if (keyIndicator is { IsDestroyed: false } indicator)
        {
            indicator.SceneObject.Destroy();
        }
        keyIndicator = null;
    }
}

/// <summary>
/// The key indicator over a key silhouette: the key in its living colour with a sparkle while the keyhole's
/// land lives, dimmed without the sparkle while it is dead, and a ring of light while a fitting key stands on
/// the keyhole. A tap on it tells the player what the key is for.
/// </summary>
public sealed class Component_KeyIndicator : Component, ISceneObjectInputListener
{
    public const string k_popupTemplate = "WUI_InWorld_KeyObject_Popup";
    public const string k_popupTerm = "Script/KeyObject_PopupInfo";
    public const float k_popupSeconds = 4f;

    public Color aliveColor = new(255, 214, 90);
    public Color deadColor = new(110, 104, 120);
    public SpriteRenderer? spriteRenderer;
    public ParticleEmitter? particleSystem;
    public SceneObject? pendingUnlockParticles;

    public bool ShowsDead { get; private set; }

    public bool PendingShown => pendingUnlockParticles is { IsDestroyed: false } p && p.ActiveSelf;

    public Rect Bounds => spriteRenderer?.WorldBounds ?? default;

    private SceneObject? m_popup;

    /// <summary>The indicator over the object: centred on it, the gap above its top, nearer the viewer; it does not follow the object.</summary>
    public static Component_KeyIndicator Create(DrawnObject over, float gap)
    {
        Rect box = over.Root is { } root ? Globals.GetTotalBounds(root) : new Rect(over.X, over.Y, 0f, 0f);
        float size = DrawnObject.CellWorldWidth * 0.4f;
        var node = new SceneObject(Component_KeyObject.k_indicatorName + "_Indicator");
        node.Transform.Position = new Vector3(over.X, box.Y + box.Height + gap, over.Z - 2f);
        var indicator = node.AddComponent(new Component_KeyIndicator());
        indicator.spriteRenderer = node.AddComponent(new SpriteRenderer
        {
            Sprite = over.PrefabName,
            Pivot = new Vector2(0.5f, 0.5f),
            Size = new Vector2(size),
            Color = indicator.aliveColor,
            SortingLayer = "Labels",
        });
        var sparkle = new SceneObject("Sparkle", node);
        indicator.particleSystem = sparkle.AddComponent(new ParticleEmitter
        {
            Sprite = "Sparkle",
            Rate = 3f,
            Lifetime = 1f,
            Speed = 0.15f,
            Direction = 90f,
            Spread = 180f,
            StartSize = 0.08f,
            EndSize = 0.01f,
            StartColor = new Color(255, 240, 170),
            SortingLayer = "Effects",
        });
        indicator.pendingUnlockParticles = new SceneObject("PendingUnlock", node);
        indicator.pendingUnlockParticles.AddComponent(new ShapeRenderer
        {
            Kind = ShapeKind.Circle,
            Size = new Vector2(size * 1.5f),
            Color = new Color(255, 240, 150, 90),
            SortingLayer = "Labels",
            OrderInLayer = -1,
        });
        indicator.pendingUnlockParticles.SetActive(false);
        node.AddComponent(new BoxCollider2D { Size = new Vector2(size) });
        return indicator;
    }

    public void MakeDead()
    {
        ShowsDead = true;
        if (spriteRenderer != null)
        {
            spriteRenderer.Color = deadColor;
        }
        particleSystem?.SceneObject.SetActive(false);
    }

    public void MakeAlive()
    {
        ShowsDead = false;
        if (spriteRenderer != null)
        {
            spriteRenderer.Color = aliveColor;
        }
        particleSystem?.SceneObject.SetActive(true);
    }

    public void ValidUnlockPending() => pendingUnlockParticles?.SetActive(true);

    public void ValidUnlockPending_Ended() => pendingUnlockParticles?.SetActive(false);

    public bool PopupShowing => m_popup is { IsDestroyed: false };

    public string? PopupText => PopupShowing ? m_popup!.GetComponentInChildren<TextRenderer>()?.Text : null;

    public SceneObject? Popup => PopupShowing ? m_popup : null;

    /// <summary>What the key is for, in a note over the indicator for a few seconds.</summary>
    public void ShowInfoPopup()
    {
        if (PopupShowing)
        {
            return;
        }
        SceneObject? parent = Board.InWorldUIRootIfAny;
        m_popup = parent != null ? new SceneObject(k_popupTemplate, parent) : new SceneObject(k_popupTemplate);
        Vector3 at = SceneObject.Transform.Position;
        m_popup.Transform.Position = new Vector3(at.X, at.Y + 0.45f, at.Z - 0.5f);
        string text = ScriptLocalization.Get(k_popupTerm);
        // The note is as wide as its text (about 0.55 of the font size a character) with a margin.
        const float fontSize = 0.16f;
        float width = Math.Max(1.2f, text.Length * fontSize * 0.55f + 0.3f);
        m_popup.AddComponent(new ShapeRenderer
        {
            Kind = ShapeKind.Rect,
            Size = new Vector2(width, 0.42f),
            Color = new Color(30, 26, 40, 225),
            SortingLayer = "Labels",
            OrderInLayer = 6,
        });
        var label = new SceneObject("Text", m_popup);
        label.AddComponent(new TextRenderer { Text = text, FontSize = fontSize, Color = Color.White, SortingLayer = "Labels", OrderInLayer = 7 });
        Component_AutoKillTimer.AddTo(m_popup, k_popupSeconds);
        // Readable at any zoom.
        m_popup.AddComponent(new Component_MaintainScale());
    }

    protected override void OnDestroy()
    {
        if (m_popup is { IsDestroyed: false } popup)
        {
            popup.Destroy();
        }
    }

    public void On_SceneObject_Tapped() => ShowInfoPopup();
    public void On_SceneObject_DoubleTapped() => ShowInfoPopup();
    public void On_SceneObject_Held() { }
    public void On_SceneObject_Released() { }
    public void On_SceneObject_Hovered() { }
}

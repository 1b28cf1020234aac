using System.Globalization;
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.presentation;
using Orrowin.shell;
using Orrowin.shell.audio;
using Orrowin.shell.camera;
using Orrowin.shell.input;
using Orrowin.shell.mover;

namespace Orrowin.objects;

// What the player sees while choosing and moving objects: the grab and its sound, the highlight under a selected
// object or a merge partner, the blue drop-target highlight and the green arrow at a destination.
public partial class DrawnObject
{
    public const string k_selectedHighlightBase = "Highlight_SelectedObject";
    public const string k_circleHighlight = "Highlight Circle";
    public const string k_greenArrowTemplate = "GreenDownArrow_Root";

    /// <summary>Highlights lie on the ground: drawn before every object of the objects layer.</summary>
    public const int k_highlightOrderInLayer = -1;

    /// <summary>The arrow stands over everything else of the objects layer.</summary>
    public const int k_greenArrowOrderInLayer = 100;

    /// <summary>The selection or merge-partner highlight under the object, attached to its root.</summary>
    public SceneObject? m_highlight;

    /// <summary>The destination arrow; made once per object and moved on each new destination.</summary>
    public SceneObject? m_greenDownArrow;

    /// <summary>The one blue highlight shown on the object a dragged creature would act on.</summary>
    public static SceneObject? s_dropTargetHighlight { get => Registry.DropTargetHighlight; set => Registry.DropTargetHighlight = value; }

    public bool Selected => m_selected;

    public bool Highlighted => m_highlight is { IsDestroyed: false };

    /// <summary>The sprite the highlight draws, or null without one.</summary>
    public string? HighlightSprite => Highlighted ? m_highlight!.GetComponent<SpriteRenderer>()?.Sprite : null;

    /// <summary>
    /// The mover picked the object up: the camera stops following, the object punches in its grab, the pick-up
    /// sound plays, and unless its definition hides it the highlight appears under it.
    /// </summary>
    public virtual void Select()
    {
        CameraManager.Instance?.ClearFollowTarget();
        m_selected = true;
        ObjectAnim.PlayGrabbed(this);
        if (AudioManager.Exists)
        {
            AudioManager.Instance!.PlayAt(AudioManager.Instance.SFX_SelectObject1, new Vector3(Position2D, 0f));
        }
        if (!(MatchDefinition?.HideInfoAndHighlight ?? false))
        {
            HighlightGreen();
            levels.hud.InLevel_UIEventHandler.Current?.ObjectInfoBar?.ShowFor(this);
        }
    }

    private bool DraggableKind => Draggable && (MatchDefinition?.Draggable ?? true);

    private bool MatchableNow => Definition.Matchable && !IsInactivation;

    /// <summary>The highlight of a selected object or a merge partner, chosen by what the object can do.</summary>
    public void HighlightGreen()
    {
        RemoveHighlight();
        if (m_root == null || m_root.IsDestroyed)
        {
            return;
        }
        if (!DraggableKind)
        {
            AttachHighlight(GetBrownHighlightPrefabName());
        }
        else if (!MatchableNow)
        {
            AttachHighlight(GetBlackHighlightPrefabName());
        }
        else if (RequiresCellPlacement)
        {
            SetGridObjectHighlight(k_selectedHighlightBase);
        }
        else
        {
            AttachHighlight(k_circleHighlight);
        }
    }

    /// <summary>The highlight base + width + "x" + height; without such a template the plain selection highlight (false).</summary>
    public bool SetGridObjectHighlight(string baseName)
    {
        string name = baseName + SizeSuffix(Definition.WidthInTiles, Definition.HeightInTiles);
        if (HasSprite(name))
        {
            AttachHighlight(name);
            return true;
        }
        ReportMissingTemplate(OwnRegistry, name, "Could not find highlight " + name + " for " + this + ". Using " + k_selectedHighlightBase + " instead.");
        AttachHighlight(k_selectedHighlightBase);
        return false;
    }

    /// <summary>Highlight of a draggable object that cannot merge: purple when inactivated, else yellow.</summary>
    public string GetBlackHighlightPrefabName() =>
        SizedHighlight("Highlight_" + (IsInactivation ? "Purple" : "Yellow"), "Highlight Circle_" + (IsInactivation ? "Purple" : "Yellow") + "1x1", "Yellow");

    public string GetBrownHighlightPrefabName() => SizedHighlight("Highlight_Brown", "Highlight Circle_Brown1x1", "Brown");

    public string GetBlueHighlightPrefabName() => SizedHighlight("Highlight_Blue", "Highlight Circle_Blue1x1", "blue");

    private string SizedHighlight(string baseName, string circle, string colourWord)
    {
        if (!RequiresCellPlacement)
        {
            return circle;
        }
        int w = Definition.WidthInTiles, h = Definition.HeightInTiles;
        if (IsHandledHighlightSize(w, h))
        {
            return baseName + SizeSuffix(w, h);
        }
        GuiManager.ErrorMessage("Unhandled object dimensions for finding a " + colourWord + " highlight: " + this + " (" + w + ", " + h + ")");
        return circle;
    }

    private static bool IsHandledHighlightSize(int w, int h) =>
        (w, h) is (3, 3) or (3, 2) or (2, 2) or (2, 1) or (1, 2) or (1, 1);

    private static string SizeSuffix(int w, int h) =>
        w.ToString(CultureInfo.InvariantCulture) + "x" + h.ToString(CultureInfo.InvariantCulture);

    public void RemoveHighlight()
    {
        IsHighlightedAsMatchPartner = false;
        if (m_highlight != null)
        {
            if (!m_highlight.IsDestroyed)
            {
                m_highlight.Destroy();
            }
            m_highlight = null;
        }
    }

    private void AttachHighlight(string template)
    {
        var node = new SceneObject(template, m_root);
        node.Transform.LocalPosition = Vector3.Zero;
        node.AddComponent(MakeHighlightRenderer(template, this));
        m_highlight = node;
    }

    /// <summary>
    /// A highlight sprite lying on the object's cell block. A template missing from the art is reported once and
    /// drawn with the plain selection highlight stretched over the block.
    /// </summary>
    private static SpriteRenderer MakeHighlightRenderer(string template, DrawnObject owner)
    {
        string sprite = template;
        if (!HasSprite(template))
        {
            ReportMissingTemplate(owner.OwnRegistry, template, "Highlight template " + template + " is missing; drawing " + k_selectedHighlightBase + " for " + owner + ".");
            sprite = k_selectedHighlightBase;
        }
        int w = owner.RequiresCellPlacement ? Math.Max(1, owner.Definition.WidthInTiles) : 1;
        int h = owner.RequiresCellPlacement ? Math.Max(1, owner.Definition.HeightInTiles) : 1;
        // The art draws a block of w × h cells (w + h) half-cells across plus an 8-pixel margin on each side.
        var px = new Vector2((w + h) * k_artPixelsPerCell / 2f + 16f, (w + h) * k_artPixelsPerCell / 4f + 16f);
        return new SpriteRenderer
        {
            Sprite = sprite,
            Pivot = new Vector2(0.5f, 0.5f),
            Size = px * WorldUnitsPerArtPixel,
            SortingLayer = k_objectSortingLayer,
            OrderInLayer = k_highlightOrderInLayer,
        };
    }

    // Missing highlight sprites are reported once each, not on every selection.
    private static void ReportMissingTemplate(Registries r, string template, string message)
    {
        if (r.ReportedMissingTemplates.Add(template))
        {
            GuiManager.ErrorMessage(message);
        }
    }

    // ---- Green arrow ----

    /// <summary>Shows the green arrow over a destination point; the arrow is made on first use and then moved.</summary>
    public void AddGreenArrow(Vector2 point)
    {
        MasterObjectMover.Instance.SetGreenArrow(this, point);
        if (m_greenDownArrow == null || m_greenDownArrow.IsDestroyed)
        {
            m_greenDownArrow = new SceneObject(k_greenArrowTemplate + " [" + m_guidString + "]");
            m_greenDownArrow.AddComponent(new SpriteRenderer
            {
                Sprite = k_greenArrowTemplate,
                Pivot = new Vector2(0.5f, 0f),
                Size = new Vector2(64f, 80f) * WorldUnitsPerArtPixel,
                SortingLayer = k_objectSortingLayer,
                OrderInLayer = k_greenArrowOrderInLayer,
            });
        }
        // The tip points at the top of an object standing there.
        float lift = 0.8f * CellWorldWidth * Math.Max(1, Definition.WidthInTiles);
        m_greenDownArrow.Transform.Position = new Vector3(point.X, point.Y + lift, 0f);
        m_greenDownArrow.Transform.LocalScale = Vector2.One;
        m_greenDownArrow.SetActive(true);
        ObjectAnim.PlayGreenArrowAppear(m_greenDownArrow);
    }

    public void RemoveGreenArrow()
    {
        MasterObjectMover.Existing?.ForgetGreenArrow(this);
        if (m_greenDownArrow == null)
        {
            return;
        }
        if (!m_greenDownArrow.IsDestroyed)
        {
            Tweens?.Stop(m_greenDownArrow);
            if (!m_initialized)
            {
                GuiManager.ErrorMessage("Green Arrow Destroyed Immediately. Okay, you know it happens and that this was likely the cause of the bug with this object not being in the GUID map. You can remove this message now.");
            }
            m_greenDownArrow.Destroy();
        }
        m_greenDownArrow = null;
    }

    // ---- Drop-target highlight ----

    /// <summary>Shows the one blue highlight on the target (made, replaced or moved as needed) and remembers it.</summary>
    public static void ShowDropTargetHighlight(DrawnObject target)
    {
        if (target.m_root == null || target.m_root.IsDestroyed)
        {
            return;
        }
        Registries r = target.OwnRegistry;
        string template = target.GetBlueHighlightPrefabName();
        SceneObject? highlight = r.DropTargetHighlight;
        if (highlight != null && (highlight.IsDestroyed || highlight.Name != template))
        {
            if (!highlight.IsDestroyed)
            {
                highlight.Destroy();
            }
            highlight = null;
        }
        if (highlight == null)
        {
            highlight = new SceneObject(template);
            highlight.AddComponent(MakeHighlightRenderer(template, target));
        }
        r.DropTargetHighlight = highlight;
        highlight.Transform.Position = target.m_root.Transform.Position;
        highlight.SetActive(true);
        r.DropTargetMostRecentTarget = target;
    }

    public static void HideDropTargetHighlightAndInfo() => HideDropTargetHighlightAndInfo(Registry);

    private static void HideDropTargetHighlightAndInfo(Registries r)
    {
        if (r.DropTargetHighlight is { IsDestroyed: false, ActiveSelf: true } highlight)
        {
            highlight.SetActive(false);
        }
        if (r.DropTargetInfo is { IsDestroyed: false, ActiveSelf: true } info)
        {
            info.SetActive(false);
        }
    }

    public static bool DropTargetHighlightShown => s_dropTargetHighlight is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>The text shown over the drop target: what a drop there would do.</summary>
    public static SceneObject? s_dropTargetInfo { get => Registry.DropTargetInfo; set => Registry.DropTargetInfo = value; }

    public static string? DropTargetInfoText => s_dropTargetInfo is { IsDestroyed: false, ActiveSelf: true } info ? info.GetComponent<TextRenderer>()?.Text : null;

    /// <summary>The blue highlight on the target and, over its top, the text of what a drop would do.</summary>
    public static void ShowDropTargetHighlight(DrawnObject target, string infoText)
    {
        ShowDropTargetHighlight(target);
        if (target.m_root == null || target.m_root.IsDestroyed || !GameHost.HasCurrent)
        {
            return;
        }
        Registries r = target.OwnRegistry;
        SceneObject? info = r.DropTargetInfo;
        if (info == null || info.IsDestroyed)
        {
            info = new SceneObject(GameHost.Current, data.PrefabDB.kPrefabName_DropTargetInfo);
            r.DropTargetInfo = info;
            info.AddComponent(new TextRenderer
            {
                FontSize = 0.32f,
                Color = new Color(140, 200, 255),
                ShadowColor = new Color(0, 0, 0, 170),
                SortingLayer = k_carriedSortingLayer,
                OrderInLayer = 600,
            });
        }
        info.Transform.Position = target.PositionTopCenter + new Vector3(0f, 0.15f, 0f);
        info.GetComponent<TextRenderer>()!.Text = infoText;
        info.SetActive(true);
    }

    // ---- Dead-drop auto-tap feedback ----

    /// <summary>
    /// Whether letting the dragged object go here would tap it on its own; no object asks for that, so a drag never
    /// shows this feedback.
    /// </summary>
    public virtual bool CheckForDeadDropAutoTapConditions() => false;

    /// <summary>Takes the auto-tap feedback away; there is none to take.</summary>
    public virtual void HideAnyDeadDropAutoTargetFeedback() { }

    /// <summary>The auto-tap feedback: the blue highlight on the object itself with the word "Activate" over it.</summary>
    public void ShowDeadDropAutoTapTargetFeedback() => ShowDropTargetHighlight(this, data.ScriptLocalization.Get("Script/Activate"));

    // ---- Drop targets ----

    /// <summary>
    /// The object a drop at the point would act on: of the objects drawn there (not this one, never a dragon) the
    /// one with the smallest depth value, else the occupant of the cell under the point.
    /// </summary>
    public DrawnObject? GetDropTargetUnder(Vector2 point)
    {
        if (!board.Board.Exists)
        {
            return null;
        }
        board.Board b = board.Board.Instance!;
        List<DrawnObject> underPoint = OwnRegistry.UnderPoint;
        underPoint.Clear();
        BoardPointer.ObjectsAtWorldPoint(b, point, underPoint);
        DrawnObject? best = null;
        foreach (DrawnObject o in underPoint)
        {
            if (ReferenceEquals(o, this) || o is creatures.Monster || o.IsDestroyed)
            {
                continue;
            }
            if (best == null || o.Z < best.Z)
            {
                best = o;
            }
        }
        underPoint.Clear();
        if (best != null)
        {
            return best;
        }
        DrawnObject? occupant = b.GetCell(point.X, point.Y, false, false)?.Occupant;
        return ReferenceEquals(occupant, this) ? null : occupant;
    }

    /// <summary>The target under the finger when a dragon could act on it there, else the one under the dragged object's top.</summary>
    public DrawnObject? GetDropTarget()
    {
        Vector3 finger = InputManager.MouseFingerPositionWorldSpace;
        DrawnObject? underFinger = GetDropTargetUnder(new Vector2(finger.X, finger.Y));
        if (underFinger != null && underFinger.HasActionsAvailable(creatures.AutonomyLevelID.UserDirected))
        {
            return underFinger;
        }
        Vector3 top = PositionTopCenter;
        return GetDropTargetUnder(new Vector2(X, top.Y));
    }

    /// <summary>A dragon let go over an object acts on it.</summary>
    public void CheckForDropOnMonsterActionTarget(bool showFeedbackText)
    {
        if (this is not creatures.Monster { MonsterState: creatures.MonsterStateID.Idle })
        {
            return;
        }
        DrawnObject? target = GetDropTarget();
        if (target != null && !target.IsInactivation)
        {
            DroppedOnPotentialActionObject(target, showFeedbackText);
        }
    }

    /// <summary>What the object does when dropped on another; objects do nothing, dragons act.</summary>
    public virtual void DroppedOnPotentialActionObject(DrawnObject target, bool showFeedbackText) { }

    /// <summary>While dragged over a target: whether feedback is shown for it; objects show none.</summary>
    public virtual bool UpdateDragTargetFeedback(DrawnObject? target) => false;

    // ---- Labels ----

    /// <summary>The optional part the object shows or hides (a question mark and its effects), when it carries one.</summary>
    public components.Component_ObjectContainer? ObjContainer;

    /// <summary>The text over the object, when it has one.</summary>
    public components.Component_ObjectLabel? ObjectLabel => IsDestroyed ? null : SceneObject.GetComponent<components.Component_ObjectLabel>();

    public bool HasLabel => ObjectLabel is { TextObject: { IsDestroyed: false } };

    public string? LabelText => ObjectLabel is { TextObject: { IsDestroyed: false } } label ? label.Text : null;

    /// <summary>A text floating over the object (a dragon's name, a bonus); the empty text removes it.</summary>
    public void SetLabel(string text)
    {
        components.Component_ObjectLabel? label = ObjectLabel;
        if (string.IsNullOrEmpty(text))
        {
            label?.DestroyLabel();
            return;
        }
        if (label == null)
        {
            label = components.Component_ObjectLabel.Create(this, text);
            if (label != null && IsLootOrb)
            {
                label.SetVisible(LootOrbLabelVisible);
            }
            return;
        }
        label.SetLabel(text);
        label.SetPosition();
    }

    public void ClearLabel() => SetLabel("");
}

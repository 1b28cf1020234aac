using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.input;

namespace Orrowin.ui.tips;

/// <summary>
/// A level's tip object: the board object that shows the level's tip when tapped (also with tutorials off). While
/// the tip is unread and tutorials are on (or the tip is forced) its question mark glows over it, and a tip that
/// locks input holds the block over the board, so that nothing but a tap on this object does anything. Once the
/// tip is done the mark and the block go, and the object with them when the tip says so.
/// </summary>
public sealed class Component_TomeTipObj : Component
{
    public const string k_noTipReport = "TomeTipObj is reporting that there is no TomeTip set for this level in Level Data!";
    public const string k_markName = "TomeTipQuestionMark";
    public const string k_markSprite = "TomeTip_QuestionMark";

    /// <summary>The mark's side and how high over the object's foot it floats (world units, a cell is one wide).</summary>
    public const float k_markSize = 0.8f;
    public const float k_markHeight = 1.25f;

    public const string k_arrowName = "TomeTipArrow";

    /// <summary>The arrow's art (the board's tap arrow), its size in world units and its gap over the mark.</summary>
    public const string k_arrowSprite = Orrowin.data.PrefabDB.kPrefabName_TapArrow;
    public static readonly Vector2 k_arrowSize = new(0.5f, 0.75f);
    public const float k_arrowGap = 0.05f;

    public DrawnObject? Owner;

    /// <summary>The level's tip (none when the level names none, and the component is then off).</summary>
    public TomeTip? Tip;

    /// <summary>The question mark over the object.</summary>
    public SceneObject? QuestionMark;

    /// <summary>The guide's arrow over the mark (a hint arrow of kind TomeTipPointer), pointing down at the object.</summary>
    public SceneObject? Arrow;

    /// <summary>Whether the guide's arrow points at the object.</summary>
    public bool ArrowOn => Arrow is { IsDestroyed: false, ActiveInHierarchy: true };

    /// <summary>Whether the question mark shows: the level's tip is not viewed yet.</summary>
    public bool MarkerOn => QuestionMark is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>Whether this object holds the block over the board.</summary>
    public bool BlockingInput => Owner != null && ReferenceEquals(InputManager.InputBlockOwner, Owner);

    /// <summary>The tip-object behaviour on its board object (the template's creation hook).</summary>
    public static void AddTo(DrawnObject obj)
    {
        if (obj.IsDestroyed || obj.IsIcon || obj.SceneObject.GetComponent<Component_TomeTipObj>() != null)
        {
            return;
        }
        obj.SceneObject.AddComponent(new Component_TomeTipObj { Owner = obj }).Created();
    }

    /// <summary>The object's tip behaviour, added now when its template did not bring one.</summary>
    public static Component_TomeTipObj? Of(DrawnObject obj)
    {
        AddTo(obj);
        return obj.IsDestroyed ? null : obj.SceneObject.GetComponent<Component_TomeTipObj>();
    }

    private void Created()
    {
        string id = Game.Instance?.CurrentLevel?.Data?.TomeTipID ?? "";
        if (id.Length == 0 || !TomeTip.Tips.TryGetValue(id, out TomeTip? tip))
        {
            GuiManager.ErrorMessage(k_noTipReport + (id.Length > 0 ? " (" + id + ")" : ""));
            Enabled = false;
            return;
        }
        Tip = tip;
        QuestionMark = new SceneObject(Host, k_markName, SceneObject);
        QuestionMark.Transform.LocalPosition = new Vector3(0f, k_markHeight, -0.05f);
        QuestionMark.AddComponent(new SpriteRenderer
        {
            Sprite = k_markSprite,
            Size = new Vector2(k_markSize),
            SortingLayer = Orrowin.objects.components.Component_ProgressMeter.k_layer,
            OrderInLayer = 6,
        });
        Orrowin.ui.widgets.QoFlying bob = QuestionMark.AddComponent<Orrowin.ui.widgets.QoFlying>();
        bob.Init(0.12f, 0.5f, new Orrowin.foundation.collections.RangeF(0.2f, 0.8f));
        bob.StartFlying();
        QuestionMark.SetActive(false);

        // The guide's arrow: a child of the object, so it follows it wherever it is dragged or carried.
        Arrow = new SceneObject(Host, k_arrowName, SceneObject);
        Arrow.Transform.LocalPosition = new Vector3(0f, k_markHeight + k_markSize * 0.5f + k_arrowGap, -0.06f);
        Arrow.AddComponent(new SpriteRenderer
        {
            Sprite = k_arrowSprite,
            Size = k_arrowSize,
            Pivot = new Vector2(0.5f, 0f),
            SortingLayer = Orrowin.objects.components.Component_ProgressMeter.k_layer,
            OrderInLayer = 7,
        });
        Orrowin.ui.widgets.QoFlying arrowBob = Arrow.AddComponent<Orrowin.ui.widgets.QoFlying>();
        arrowBob.Init(0.1f, 0.6f, new Orrowin.foundation.collections.RangeF(0.2f, 0.8f));
        arrowBob.StartFlying();
        BouncingArrow.Add(SceneObject, HelpArrowTypeID.TomeTipPointer, Arrow);
        // Shown for an unread tip the player is to be taught, where the level asks for it; its tap takes it away.
        if (!tip.EverViewed && (Game.TutorialOn || tip.ForceEvenIfTutorialIsOff) && Game.Instance?.CurrentLevel?.Data?.ShowArrowOnTomeTip == true)
        {
            BouncingArrow.Enable(HelpArrowTypeID.TomeTipPointer);
        }
    }

    protected override void Start() => UpdateQuestionMarkAndEffectsState();

    /// <summary>The mark (and with a tip that locks input, the block) while the tip is unread and tutorials ask for it.</summary>
    public void UpdateQuestionMarkAndEffectsState()
    {
        bool unread = Enabled && Tip != null && !Tip.EverViewed && (Game.TutorialOn || Tip.ForceEvenIfTutorialIsOff);
        QuestionMark?.SetActive(unread);
        if (Owner == null)
        {
            return;
        }
        if (unread && Tip!.LockInput)
        {
            InputManager.BlockAllInputExcept(Owner);
            // The board's hint tells the player what frees it.
            Host.FindFirst<HUD_MergeHint>()?.BoardHeld();
        }
        else
        {
            InputManager.ReleaseInputBlock(Owner);
        }
    }

    /// <summary>The level's tip for a tap on the object: a manual request, its cinematic allowed.</summary>
    public bool Tapped()
    {
        BouncingArrow.Disable(HelpArrowTypeID.TomeTipPointer);
        return Enabled && Tip != null && Tip.Show(this, true, true);
    }

    public void CompletedTheTip(TomeTip tip)
    {
        if (Owner is not { IsDestroyed: false } owner)
        {
            return;
        }
        owner.Deselect();
        if (tip.DeleteOnDone)
        {
            owner.DestroyDrawnObject(DeathReasonID.PurposeFulfilled);
        }
    }

    protected override void OnDestroy()
    {
        if (Owner != null)
        {
            InputManager.ReleaseInputBlock(Owner);
        }
    }
}

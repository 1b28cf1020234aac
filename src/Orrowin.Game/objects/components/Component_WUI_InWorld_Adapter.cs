using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;

namespace Orrowin.objects.components;

/// <summary>One world widget instance: whether it shows, its scene object and the object it shows for.</summary>
public sealed class ObjStruct
{
    public bool Active;
    public SceneObject? Obj;
    public SceneObject? Owner;
}

/// <summary>Marks an owner's own height for the widgets shown over it.</summary>
public sealed class Component_WUI_InWorld_Settings : Component
{
    public float offsetY;
}

/// <summary>
/// Places a world-space widget (a progress meter with its buttons) over a scene object and toggles it. Shared
/// widgets are one per template name for the whole game: a toggle on the owner it shows for hides it, a toggle
/// on another owner moves it there. Per-call widgets (gift packs) are new every time. The widget follows its
/// owner and hides when the owner is destroyed or goes inactive.
/// </summary>
public sealed class Component_WUI_InWorld_Adapter : Component
{
    public const string k_farmLandTemplate = "WUI_InWorld_ProgressMeter_FarmLand";
    public const string k_tapGetItemsTemplate = "WUI_InWorld_ProgressMeter_TapGetitems";
    public const string k_xmasMapTemplate = "WUI_InWorld_XmasMap";
    public const string k_destructionItemTemplate = "WUI_InWorld_ProgressMeter_DestructionItem";
    public const string k_giftPackTemplate = "WUI_InWorld_GiftPack";

    // The widget templates and their bar colours.
    private static readonly System.Collections.Immutable.ImmutableArray<(string Name, Color Fill)> s_templates =
    [
        (k_farmLandTemplate, new Color(126, 222, 96)),
        (k_tapGetItemsTemplate, new Color(120, 200, 255)),
        (k_xmasMapTemplate, new Color(120, 200, 255)),
        (k_destructionItemTemplate, new Color(120, 200, 120)),
        (k_giftPackTemplate, new Color(255, 120, 200)),
    ];

    /// <summary>The shared widgets of one game, by template name.</summary>
    private sealed class State
    {
        public readonly Dictionary<string, ObjStruct> Storage = new(StringComparer.Ordinal);
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>The shared widget records by template name (a record whose object died is replaced on next use).</summary>
    public static Dictionary<string, ObjStruct> storageDictionary => S.Storage;

    public ObjStruct? _currentStruct;
    public Component_ProgressMeter? m_progressMeter;
    public DrawnObject? crtDrawn;
    public float diffY;

    public string TemplateName { get; private set; } = "";

    /// <summary>The board object the widget stands over, when its owner is one.</summary>
    public DrawnObject? Target => crtDrawn;

    public Component_ProgressMeter? Meter => m_progressMeter is { IsDestroyed: false } m ? m : null;

    /// <summary>Registers the widget templates (an object meter each) with the built-in resources.</summary>
    public static void RegisterTemplates()
    {
        foreach ((string name, Color fill) in s_templates)
        {
            PrefabDB.RegisterResource(name, (host, parent) =>
            {
                var node = new SceneObject(host, name, parent);
                Component_ProgressMeter.BuildObjectMeter(node, fill);
                return node;
            });
        }
    }

    /// <summary>The adapter of the template's shared widget while it shows, or none.</summary>
    public static Component_WUI_InWorld_Adapter? Shown(string templateName) =>
        storageDictionary.TryGetValue(templateName, out ObjStruct? rec) && rec.Active && rec.Obj is { IsDestroyed: false } obj
            ? obj.GetComponent<Component_WUI_InWorld_Adapter>() : null;

    /// <summary>Whether the template's shared widget shows over that owner.</summary>
    public static bool IsShownFor(string templateName, SceneObject owner) =>
        storageDictionary.TryGetValue(templateName, out ObjStruct? rec) && rec.Active && ReferenceEquals(rec.Owner, owner) && rec.Obj is { IsDestroyed: false };

    /// <summary>
    /// Shows the template's widget over the owner, hides it when it shows there already (shared widgets), or
    /// moves it from another owner. The slider update runs on every meter update (and once now); the speed-up
    /// action wires the speed-up button. Answers the widget's scene object.
    /// </summary>
    public static SceneObject? Toggle(string templateName, SceneObject owner, Action<Component_ProgressMeter, SceneObject>? sliderUpdate,
        Action? speedUp, bool shared, bool alwaysShowSpeedUp)
    {
        ObjStruct? rec = shared ? GetOrCreateObjStruct(templateName) : CreateNewStruct(templateName);
        if (rec?.Obj is not { } widget || widget.GetComponent<Component_WUI_InWorld_Adapter>() is not { } adapter)
        {
            return null;
        }
        if (rec.Active && ReferenceEquals(rec.Owner, owner))
        {
            widget.SetActive(false);
            rec.Active = false;
            return widget;
        }
        if (!ReferenceEquals(rec.Owner, owner))
        {
            adapter.SetUp(owner, sliderUpdate, speedUp, alwaysShowSpeedUp);
        }
        rec.Owner = owner;
        widget.SetActive(true);
        rec.Active = true;
        return widget;
    }

    /// <summary>The board object's form of <see cref="Toggle(string, SceneObject, Action{Component_ProgressMeter, SceneObject}?, Action?, bool, bool)"/>: its scene object is the owner.</summary>
    public static Component_WUI_InWorld_Adapter? Toggle(string templateName, DrawnObject owner, Action<Component_ProgressMeter, SceneObject>? sliderUpdate,
        Action? speedUp = null, bool shared = true, bool alwaysShowSpeedUp = false)
    {
        if (owner.IsDestroyed)
        {
            return null;
        }
        SceneObject? widget = Toggle(templateName, owner.SceneObject, sliderUpdate, speedUp, shared, alwaysShowSpeedUp);
        return widget is { ActiveSelf: true } ? widget.GetComponent<Component_WUI_InWorld_Adapter>() : null;
    }

    /// <summary>Hides the template's shared widget (made, hidden, when there is none yet).</summary>
    public static void Hide(string templateName)
    {
        if (GetOrCreateObjStruct(templateName) is { } rec)
        {
            rec.Active = false;
            if (rec.Obj is { IsDestroyed: false } obj)
            {
                obj.SetActive(false);
            }
        }
    }

    /// <summary>Hides the template's shared widget only when it shows over that owner.</summary>
    public static void HideFor(string templateName, SceneObject owner)
    {
        if (IsShownFor(templateName, owner))
        {
            Hide(templateName);
        }
    }

    /// <summary>The template's shared record; one whose widget was destroyed is dropped and made anew.</summary>
    public static ObjStruct? GetOrCreateObjStruct(string templateName)
    {
        Dictionary<string, ObjStruct> storage = storageDictionary;
        if (storage.TryGetValue(templateName, out ObjStruct? rec) && rec.Obj is { IsDestroyed: false })
        {
            return rec;
        }
        storage.Remove(templateName);
        rec = CreateNewStruct(templateName);
        if (rec != null)
        {
            storage[templateName] = rec;
        }
        return rec;
    }

    /// <summary>A new widget of the template, hidden, with no owner; none (reported) when the template is unknown.</summary>
    public static ObjStruct? CreateNewStruct(string templateName)
    {
        if (PrefabDB.GetPrefab(templateName) is not { } prefab)
        {
            return null;
        }
        SceneObject? parent = Board.Exists ? Board.InWorldUIRoot : null;
        SceneObject widget = prefab.Instantiate(parent);
        Component_WUI_InWorld_Adapter adapter = widget.GetComponent<Component_WUI_InWorld_Adapter>() ?? widget.AddComponent(new Component_WUI_InWorld_Adapter());
        adapter.TemplateName = templateName;
        adapter.m_progressMeter ??= widget.GetComponent<Component_ProgressMeter>() ?? Component_ProgressMeter.BuildObjectMeter(widget, new Color(126, 222, 96));
        var rec = new ObjStruct { Obj = widget, Active = false, Owner = null };
        adapter._currentStruct = rec;
        widget.SetActive(false);
        return rec;
    }

    private void SetUp(SceneObject owner, Action<Component_ProgressMeter, SceneObject>? sliderUpdate, Action? speedUp, bool alwaysShowSpeedUp)
    {
        if (Meter is not { } meter)
        {
            return;
        }
        meter.AlwaysShowSpeedUpBtn = alwaysShowSpeedUp;
        if (owner.GetComponent<Component_WUI_InWorld_Settings>() is { } settings)
        {
            diffY = settings.offsetY;
        }
        SetRoot(owner);
        if (speedUp != null)
        {
            meter.TryInitSpeedUpButton(speedUp);
        }
        else
        {
            meter.ClearSpeedUpButton();
        }
        meter.SetSliderUpdate(sliderUpdate, SceneObject);
    }

    // Attaches the meter to the owner (its drawn object's root when it is one) and listens to that object.
    private void SetRoot(SceneObject owner)
    {
        DrawnObject? drawn = owner.GetComponent<DrawnObject>();
        if (!ReferenceEquals(drawn, crtDrawn))
        {
            Unsubscribe();
            crtDrawn = drawn;
            if (drawn != null)
            {
                drawn.OnDrawnObjDestroyed += OwnerGone;
                drawn.OnProgressTrigger += OwnerProgressed;
                drawn.OnProgressInactivation += OwnerGone;
            }
        }
        SceneObject reference = drawn?.Root is { IsDestroyed: false } root ? root : owner;
        Meter?.InitOver(drawn, reference, diffY, destroyWithOwner: false);
    }

    private void Unsubscribe()
    {
        if (crtDrawn != null)
        {
            crtDrawn.OnDrawnObjDestroyed -= OwnerGone;
            crtDrawn.OnProgressTrigger -= OwnerProgressed;
            crtDrawn.OnProgressInactivation -= OwnerGone;
            crtDrawn = null;
        }
    }

    private void OwnerProgressed(DrawnObject obj) => Meter?.ForceUpdate();

    // The owner left: the widget hides and forgets it, so the next toggle sets it up anew.
    private void OwnerGone(DrawnObject obj)
    {
        Unsubscribe();
        if (_currentStruct != null)
        {
            _currentStruct.Owner = null;
            _currentStruct.Active = false;
        }
        Meter?.SetSliderUpdate(null, SceneObject);
        if (!SceneObject.IsDestroyed)
        {
            SceneObject.SetActive(false);
        }
    }

    protected override void LateUpdate()
    {
        // An owner that is no board object has no destroyed event: it is watched here.
        if (_currentStruct is { Active: true, Owner: { } owner } && crtDrawn == null && owner.IsDestroyed)
        {
            _currentStruct.Owner = null;
            _currentStruct.Active = false;
            Meter?.SetSliderUpdate(null, SceneObject);
            SceneObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (_currentStruct != null)
        {
            _currentStruct.Active = false;
            _currentStruct.Obj = null;
            _currentStruct.Owner = null;
        }
    }
}

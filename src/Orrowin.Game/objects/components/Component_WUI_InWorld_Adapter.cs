using Orrowin.Engine;

namespace Orrowin.objects.components;

/// <summary>
/// The world-space widgets the tap hooks show over an object: one shared widget per template name. A tap on
/// the object that already shows it hides it again; a tap on another object moves it there. The widget's
/// owner refreshes it each frame through its slider-update action (the meter and the widget's node).
/// </summary>
public sealed class Component_WUI_InWorld_Adapter : Component
{
    private static readonly Dictionary<string, Component_WUI_InWorld_Adapter> s_shown = new(StringComparer.Ordinal);

    private static readonly Color s_fill = new(120, 200, 255);

    public string TemplateName { get; private set; } = "";
    public DrawnObject? Target { get; private set; }
    public Component_ProgressMeter? Meter { get; private set; }
    public float FullTime { get; private set; }

    private Action<Component_ProgressMeter, SceneObject>? m_sliderUpdate;

    /// <summary>The widget of the template being shown, or none.</summary>
    public static Component_WUI_InWorld_Adapter? Shown(string templateName) =>
        s_shown.TryGetValue(templateName, out Component_WUI_InWorld_Adapter? a) && a.Meter is { IsDestroyed: false } ? a : null;

    /// <summary>
    /// Shows the template's widget over the object, or hides it when it already stands over it. A speed-up
    /// action puts the speed-up button beside the bar. Answers the widget when it is showing afterwards.
    /// </summary>
    public static Component_WUI_InWorld_Adapter? Toggle(string templateName, DrawnObject target, float fullTime,
        Action<Component_ProgressMeter, SceneObject>? sliderUpdate, Action? speedUp = null)
    {
        Component_WUI_InWorld_Adapter? shown = Shown(templateName);
        if (shown != null)
        {
            bool same = ReferenceEquals(shown.Target, target);
            Hide(templateName);
            if (same)
            {
                return null;
            }
        }
        if (target.IsDestroyed)
        {
            return null;
        }
        Component_ProgressMeter meter = Component_ProgressMeter.AttachOver(target, templateName, s_fill);
        Component_WUI_InWorld_Adapter adapter = meter.SceneObject.AddComponent(new Component_WUI_InWorld_Adapter());
        adapter.TemplateName = templateName;
        adapter.Target = target;
        adapter.Meter = meter;
        adapter.FullTime = fullTime;
        adapter.m_sliderUpdate = sliderUpdate;
        if (speedUp != null)
        {
            meter.AddSpeedUpButton(speedUp);
        }
        s_shown[templateName] = adapter;
        adapter.Refresh();
        return adapter;
    }

    /// <summary>Hides the template's widget wherever it stands.</summary>
    public static void Hide(string templateName)
    {
        if (s_shown.Remove(templateName, out Component_WUI_InWorld_Adapter? a) && a.Meter is { IsDestroyed: false } meter)
        {
            meter.DetachProgressBar();
        }
    }

    private void Refresh()
    {
        if (Meter is { IsDestroyed: false } meter)
        {
            m_sliderUpdate?.Invoke(meter, SceneObject);
        }
    }

    protected override void Update()
    {
        if (Target is not { IsDestroyed: false })
        {
            Hide(TemplateName);
            return;
        }
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (s_shown.TryGetValue(TemplateName, out Component_WUI_InWorld_Adapter? a) && ReferenceEquals(a, this))
        {
            s_shown.Remove(TemplateName);
        }
    }

    public static void ResetStatics() => s_shown.Clear();
}

using System.Numerics;
using Orrowin.Engine;
using Orrowin.foundation.presentation;
using Orrowin.objects.components;

namespace Orrowin.objects;

// The object's one in-world bar: building, working, spawning, hit points. Every user attaches it, sets it and
// detaches it again.
public partial class DrawnObject
{
    public const string k_hpMeterTemplate = "WUI_InWorld_ProgressMeter_HP_Normal";
    public const string k_buildMeterTemplate = "WUI_InWorld_ProgressMeter_Build";
    public const string k_emitMeterTemplate = "WUI_InWorld_ProgressMeter_Emit";
    public const string k_harvestMeterTemplate = "WUI_InWorld_ProgressMeter_Harvest";

    /// <summary>The width of a bar template in interface pixels.</summary>
    public const int k_meterTemplateWidthPixels = 200;

    public Component_ProgressMeter? m_meter;

    // The harvest bar a dragon shows over and over: once detached it stays under the object switched off and the
    // next harvest shows it again from empty, rather than building a new bar each time.
    private Component_ProgressMeter? m_spareHarvestMeter;

    /// <summary>Pulses the object's spawner has left (saved with the object); unused without a spawner.</summary>
    public int m_spawnChargesLeft;

    public bool HasProgressMeter => m_meter is { IsDestroyed: false };

    /// <summary>The object's progress moved on at once (a speed-up): the widgets over it update now.</summary>
    public event Action<DrawnObject>? OnProgressTrigger;

    /// <summary>The object was turned inactive: the widgets over it hide.</summary>
    public event Action<DrawnObject>? OnProgressInactivation;

    public void TriggerProgress() => OnProgressTrigger?.Invoke(this);

    private void RaiseProgressInactivation() => OnProgressInactivation?.Invoke(this);

    public Component_ProgressMeter? GetProgressBar() => HasProgressMeter ? m_meter : null;

    /// <summary>
    /// Attaches the bar of the template over the object (the height of its drawing plus the offset); an object
    /// that already has one keeps it, with a report, and gets it back.
    /// </summary>
    public Component_ProgressMeter? AttachProgressBar(string template, bool searchForLabel, float verticalOffset = 0f)
    {
        if (HasProgressMeter)
        {
            GuiManager.ErrorMessage("Trying to attach a new progress meter in DrawnObject " + NodeName + " but there already is one!");
            return m_meter;
        }
        if (m_root == null || m_root.IsDestroyed)
        {
            return null;
        }
        float height = PositionTopCenter.Y - Y + verticalOffset + 0.3f;
        if (template == k_harvestMeterTemplate && !searchForLabel && m_spareHarvestMeter is { IsDestroyed: false } spare)
        {
            m_spareHarvestMeter = null;
            m_meter = spare;
            spare.ShowAgain(new Vector3(0f, height, -1f));
            return spare;
        }
        m_meter = Component_ProgressMeter.Attach(m_root, new Vector3(0f, height, -1f), k_meterTemplateWidthPixels, searchForLabel, FillOf(template));
        m_meter.SceneObject.Name = template;
        return m_meter;
    }

    private static Color FillOf(string template) => template switch
    {
        k_hpMeterTemplate => new Color(232, 72, 60),
        k_buildMeterTemplate => new Color(240, 200, 80),
        k_emitMeterTemplate => new Color(130, 190, 255),
        _ => new Color(126, 222, 96),
    };

    public void DetachProgressBar()
    {
        if (HasProgressMeter)
        {
            if (m_meter!.TemplateName == k_harvestMeterTemplate && m_meter.IsPlainBar && m_root is { IsDestroyed: false })
            {
                m_meter.SetVisible(false);
                m_spareHarvestMeter = m_meter;
            }
            else
            {
                m_meter.DetachProgressBar();
            }
        }
        m_meter = null;
    }
}

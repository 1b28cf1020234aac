using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;

namespace Orrowin.board;

// The healing meter over dead land: "Healing land n/m" while the land heals, closed 0.75 s after the health
// reached its target. Immune land (made dead at level 49 or above 999) shows no meter.
public sealed partial class Component_FilledWithDeath
{
    public const float k_METER_TIMEOUT_HEAL_SEQUENCE = 0.75f;
    public const int k_minDynamicMeterWidth_healLand = 100;
    public const int k_superDeathLevel = 49;
    public const int k_immuneLevelsAbove = 999;
    public const float k_meterVerticalDisplacement = 0.3f;

    private SceneObject? m_meter;
    private TextRenderer? m_meterLabel;
    private float m_meterTimeout = -1f;

    /// <summary>Land made dead at level 49 or above 999 cannot be healed and shows no meter.</summary>
    public bool IsImmune => IsImmuneLevel(m_startingDeadLevel);

    public static bool IsImmuneLevel(int level) => level == k_superDeathLevel || level > k_immuneLevelsAbove;

    /// <summary>The meter shows.</summary>
    public bool isShowingInfoPopup => m_meter != null;

    /// <summary>The meter's text, or none while it does not show.</summary>
    public string? MeterText => m_meterLabel?.Text;

    /// <summary>
    /// The bar's width for land made dead at a level: from the narrowest bar up to the full width in steps of the
    /// highest healable level (the immune levels do not count; no healable level gives the full width).
    /// </summary>
    public static int MeterWidth(int fullWidth, int startingDeadLevel, int highestHealableLevel)
    {
        if (highestHealableLevel <= 0)
        {
            return fullWidth;
        }
        return k_minDynamicMeterWidth_healLand + (fullWidth - k_minDynamicMeterWidth_healLand) / highestHealableLevel * Math.Min(startingDeadLevel, highestHealableLevel);
    }

    /// <summary>The highest level of the table that is not immune; 0 without rows.</summary>
    public static int HighestHealableLevel() =>
        Table()?.LowToHighDeadLevels.Where(r => !IsImmuneLevel(r.Level)).Select(r => r.Level).DefaultIfEmpty(0).Max() ?? 0;

    /// <summary>Shows the meter over the cell unless it shows already or the land is immune; the timeout stops while it heals.</summary>
    public void TryShowMeter()
    {
        m_meterTimeout = -1f;
        if (m_meter != null || IsImmune || !GameHost.HasCurrent)
        {
            return;
        }
        SceneObject? parent = Board.InWorldUIRoot;
        // The level's heads-up display lends its pooled meters; without one the meter is made here.
        m_meter = MeterPool?.Request() ?? new SceneObject(GameHost.Current, "HealingLandMeter_" + Cell.UniqueCellID, parent);
        Vector2 at = Board.MapGridToWorld(Cell.m_xIndex + 0.5f, Cell.m_yIndex + 0.5f);
        m_meter.Transform.Position = new Vector3(at.X, at.Y + k_meterVerticalDisplacement, -5f);
        m_meterLabel = m_meter.GetComponent<TextRenderer>() ?? m_meter.AddComponent(NewMeterLabel());
        UpdateProgressMeter();
    }

    /// <summary>Starts the timeout that closes the meter.</summary>
    public void StartMeterTimeout(float seconds) => m_meterTimeout = seconds;

    public void UpdateProgressMeter()
    {
        if (m_meterLabel != null)
        {
            m_meterLabel.Text = ScriptLocalization.Script.HealingLandLabel + " " + ((int)(m_maxHP - HP)).ToString(CultureInfo.InvariantCulture)
                + "/" + m_maxHP.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The pool of healing meters of the scene's display (its objects are named <see cref="MeterPoolTemplate"/>), or none.</summary>
    public static Orrowin.foundation.collections.ObjectPool? MeterPool;

    public const string MeterPoolTemplate = "WUI_InWorld_ProgressMeter_HealLand";

    public static void ResetStatics() => MeterPool = null;

    /// <summary>The meter's label as every meter draws it.</summary>
    public static TextRenderer NewMeterLabel() => new()
    {
        FontSize = 0.22f,
        Color = new Color(170, 255, 150),
        ShadowColor = new Color(0, 0, 0, 180),
        SortingLayer = "Labels",
    };

    public void TryDestroyMeter()
    {
        if (m_meter != null && !m_meter.IsDestroyed)
        {
            if (MeterPool != null && m_meter.Name == MeterPoolTemplate)
            {
                MeterPool.Return(m_meter);
            }
            else
            {
                m_meter.Host.Destroy(m_meter);
            }
        }
        m_meter = null;
        m_meterLabel = null;
        m_meterTimeout = -1f;
    }

    private void UpdateMeter(float dt)
    {
        if (m_meterTimeout >= 0f)
        {
            m_meterTimeout -= dt;
            if (m_meterTimeout <= 0f)
            {
                TryDestroyMeter();
            }
        }
        UpdateProgressMeter();
    }
}

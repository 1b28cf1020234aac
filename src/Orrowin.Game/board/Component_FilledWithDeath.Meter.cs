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

    public const float k_METER_TIMEOUT_TAPPED_BY_PLAYER = 2f;
    public const int k_meterTemplateWidth = 300;
    public const string k_immuneLandTerm = "Script/ImmuneLand";
    public const string k_immuneLandPopupTerm = "Script/ImmuneLand_Popup";
    public const float k_immunePopupRise = 0.4f;

    private objects.components.Component_ProgressMeter? m_bar;
    private SceneObject? m_immunePopup;

    /// <summary>The bar of the meter while it shows.</summary>
    public objects.components.Component_ProgressMeter? Bar => m_bar;

    /// <summary>The immune-land text shows (in place of a meter).</summary>
    public bool ShowsImmuneText { get; private set; }

    /// <summary>The immune-land popup of a touch on land of level 49 shows.</summary>
    public bool ShowsImmunePopup => m_immunePopup is { IsDestroyed: false };

    /// <summary>
    /// Shows the meter over the cell unless something shows already; immune land shows its immune-land text
    /// instead. The timeout stops while the meter shows, so it stays while the land heals.
    /// </summary>
    public void TryShowMeter()
    {
        if (m_meter != null || !GameHost.HasCurrent)
        {
            if (m_meter != null && !ShowsImmuneText)
            {
                m_meterTimeout = -1f;
            }
            return;
        }
        if (IsImmune)
        {
            ShowImmuneInfoText();
            return;
        }
        m_meterTimeout = -1f;
        SceneObject? parent = Board.InWorldUIRoot;
        // The level's heads-up display lends its pooled meters; without one the meter is made here.
        m_meter = MeterPool?.Request() ?? new SceneObject(GameHost.Current, "HealingLandMeter_" + Cell.UniqueCellID, parent);
        Vector2 at = Board.MapGridToWorld(Cell.m_xIndex + 0.5f, Cell.m_yIndex + 0.5f);
        m_meter.Transform.Position = new Vector3(at.X, at.Y + k_meterVerticalDisplacement, -5f);
        m_meterLabel = m_meter.GetComponent<TextRenderer>() ?? m_meter.AddComponent(NewMeterLabel());
        // A pooled meter keeps its bar; it takes this land's width.
        int width = MeterWidth(k_meterTemplateWidth, m_startingDeadLevel, HighestHealableLevel());
        m_bar = m_meter.GetComponentInChildren<objects.components.Component_ProgressMeter>(true)
            ?? objects.components.Component_ProgressMeter.Attach(m_meter, new Vector3(0f, 0.18f, 0f), width, false);
        m_bar.SetWidth(width);
        UpdateProgressMeter();
    }

    /// <summary>A touch on dead land: land of level 49 shows its popup; other land its meter (or immune text) for 2 s.</summary>
    public void TryShowMeterFromPlayerTouch()
    {
        if (m_startingDeadLevel == k_superDeathLevel)
        {
            TryDestroyMeter();
            ShowImmuneInfoPopup();
            return;
        }
        TryShowMeter();
        StartMeterTimeout(k_METER_TIMEOUT_TAPPED_BY_PLAYER);
    }

    private SceneObject NewInfoNode(string name, float rise)
    {
        var node = new SceneObject(GameHost.Current, name + Cell.UniqueCellID, Board.InWorldUIRoot);
        Vector2 at = Board.MapGridToWorld(Cell.m_xIndex + 0.5f, Cell.m_yIndex + 0.5f);
        node.Transform.Position = new Vector3(at.X, at.Y + rise, -5f);
        return node;
    }

    private void ShowImmuneInfoText()
    {
        m_meter = NewInfoNode("ImmuneLand_", k_meterVerticalDisplacement);
        m_meterLabel = m_meter.AddComponent(new TextRenderer
        {
            FontSize = 0.22f,
            Color = new Color(255, 170, 150),
            ShadowColor = new Color(0, 0, 0, 180),
            SortingLayer = "Labels",
            Text = ScriptLocalization.Get(k_immuneLandTerm),
        });
        ShowsImmuneText = true;
    }

    private void ShowImmuneInfoPopup()
    {
        if (m_immunePopup is { IsDestroyed: false } old)
        {
            old.Host.Destroy(old);
        }
        m_immunePopup = NewInfoNode("ImmuneLand_Popup_", k_meterVerticalDisplacement + k_immunePopupRise);
        m_immunePopup.AddComponent(new TextRenderer
        {
            FontSize = 0.2f,
            Color = new Color(255, 236, 200),
            ShadowColor = new Color(0, 0, 0, 200),
            SortingLayer = "Labels",
            Text = ScriptLocalization.Get(k_immuneLandPopupTerm),
        });
        // The popup closes itself after a while; the land keeps no hold on it.
        m_immunePopup.AddComponent(new shell.particles.Component_ParticleAutoKill { m_useTimeout = true, m_timeToLive = 3f });
    }

    /// <summary>Starts the timeout that closes the meter.</summary>
    public void StartMeterTimeout(float seconds) => m_meterTimeout = seconds;

    public void UpdateProgressMeter()
    {
        if (m_meterLabel != null && !ShowsImmuneText)
        {
            m_meterLabel.Text = ScriptLocalization.Script.HealingLandLabel + " " + ((int)(m_maxHP - HP)).ToString(CultureInfo.InvariantCulture)
                + "/" + m_maxHP.ToString(CultureInfo.InvariantCulture);
        }
        m_bar?.SetValue(1f - HP / m_maxHP);
    }

    /// <summary>The pool of healing meters of the scene's display (its objects are named <see cref="MeterPoolTemplate"/>), or none.</summary>
    public static Orrowin.foundation.collections.ObjectPool? MeterPool
    {
        get => Orrowin.foundation.framework.GameContext.Current.Get<Meters>().Pool;
        set => Orrowin.foundation.framework.GameContext.Current.Get<Meters>().Pool = value;
    }

    /// <summary>The healing meters of one game (its pooled objects are its own host's).</summary>
    private sealed class Meters
    {
        public Orrowin.foundation.collections.ObjectPool? Pool;
    }

    public const string MeterPoolTemplate = "WUI_InWorld_ProgressMeter_HealLand";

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
        m_bar = null;
        ShowsImmuneText = false;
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

using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.services.analytics;
using Orrowin.shell.audio;

namespace Orrowin.ui.dialogs;

/// <summary>
/// The battery dialog: high performance (60 frames a second) or battery saving (30), shown as two bar gauges.
/// The toggle is only a proposal; okay applies it, the close box drops it. The settings record keeps the choice.
/// </summary>
public sealed class Modal_Battery : Component, IModalDialog
{
    public const string k_template = "ModalBattery";
    public const string k_screenName = "ModalBattery";
    public const string FillHigh = "||||||||||||";
    public const string FillLow = "||||||";
    public const int k_highFps = 60;
    public const int k_lowFps = 30;
    public const string k_fpsLogPrefix = "Setting Target FPS to: ";
    public const string k_titleTerm = "Script/Battery_Title";
    public const string k_batteryCaptionTerm = "Script/Battery_BatteryLabel";
    public const string k_fpsCaptionTerm = "Script/Battery_FrameRateLabel";
    public const string k_highTerm = "Script/Battery_HighPerformance";
    public const string k_lowTerm = "Script/Battery_BatterySaving";
    public const string k_toggleName = "BatteryPerformanceToggle";
    public const string k_okayName = "BatteryOkayButton";
    public const string k_closeName = "BatteryCloseBox";
    public static readonly Vector2 k_size = new(560f, 380f);

    /// <summary>What one game holds of the choice.</summary>
    private sealed class State
    {
        public bool IsHighPerformance = true;
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>The run's choice; true until the stored settings say otherwise.</summary>
    public static bool IsHighPerformance { get => S.IsHighPerformance; set => S.IsHighPerformance = value; }

    public UiLabel? Battery_Label;
    public UiLabel? FPS_Label;
    public Component_WUI_UITransition? m_transitioner;
    public ToggleButton? m_performanceToggle;

    /// <summary>1.0 for high performance, 0.0 for battery saving (the settings record's value).</summary>
    public static float GetPerformanceAsFloat() => IsHighPerformance ? 1f : 0f;

    /// <summary>High performance from 0.5 on.</summary>
    public static void InitPerformanceWithFloat(float value) => IsHighPerformance = value >= 0.5f;

    /// <summary>The engine's target frame rate for the choice: 60 high, 30 saving.</summary>
    public static void SetApplicationFrameRate()
    {
        int fps = IsHighPerformance ? k_highFps : k_lowFps;
        if (GameHost.CurrentOrNull is { } host)
        {
            host.TargetFrameRate = fps;
        }
        EngineLog.Log(k_fpsLogPrefix + fps.ToString(CultureInfo.InvariantCulture));
    }

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        m_transitioner ??= SceneObject.GetComponent<Component_WUI_UITransition>();
        m_performanceToggle?.Turn(IsHighPerformance);
        FillGauges();
    }

    /// <summary>Battery gauge short and frame-rate gauge long with the toggle on, the other way round off.</summary>
    private void FillGauges()
    {
        bool on = m_performanceToggle?.isOn ?? IsHighPerformance;
        SetText(Battery_Label, on ? FillLow : FillHigh);
        SetText(FPS_Label, on ? FillHigh : FillLow);
    }

    private static void SetText(UiLabel? label, string text)
    {
        if (label != null && label.Text != text)
        {
            label.Text = text;
        }
    }

    /// <summary>The toggle has flipped itself: gauges and sound follow, nothing is applied yet.</summary>
    public void Event_PerformanceToggled()
    {
        QoAnalyticsHelper.SendUIEvent(k_screenName, "Performance");
        FillGauges();
        AudioManager? audio = AudioManager.Instance;
        audio?.Play(m_performanceToggle is { isOn: true } ? audio.SFX_OptionToggleOn : audio.SFX_OptionToggleOff);
    }

    public void Event_OkayPressed()
    {
        QoAnalyticsHelper.SendUIEvent(k_screenName, "Okay");
        IsHighPerformance = m_performanceToggle?.isOn ?? IsHighPerformance;
        SetApplicationFrameRate();
        Hide();
    }

    public void Event_XPressed()
    {
        QoAnalyticsHelper.SendUIEvent(k_screenName, "X");
        m_performanceToggle?.Turn(IsHighPerformance);
        FillGauges();
        Hide();
    }

    private void Hide() => Component_WUI_UITransition.HideOrDeactivate(SceneObject);

    internal static SceneObject Build(GameHost host, SceneObject? parent)
    {
        Vector2 size = k_size;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, k_template, size);
        var controller = dialog.AddComponent<Modal_Battery>();
        controller.m_transitioner = dialog.GetComponent<Component_WUI_UITransition>();
        DialogTemplates.Header(host, dialog, 28f + DialogTemplates.k_closeBoxSize, size.X).Text = ScriptLocalization.Get(k_titleTerm);
        controller.Battery_Label = GaugeRow(host, dialog, "Battery", k_batteryCaptionTerm, 90f, new Color(120, 210, 110));
        controller.FPS_Label = GaugeRow(host, dialog, "FPS", k_fpsCaptionTerm, 140f, new Color(110, 170, 240));
        controller.m_performanceToggle = SettingsSubDialogs.Toggle(host, dialog, k_toggleName, k_highTerm, k_lowTerm, (size.X - 320f) / 2f, 204f, 320f, 52f,
            controller.Event_PerformanceToggled);
        UiButton okay = DialogTemplates.Button(host, dialog, k_okayName, DialogTemplates.k_greenButtonColor, (size.X - 180f) / 2f, size.Y - 78f, 180f, 52f);
        okay.Text = ScriptLocalization.Script.Button_Okay;
        okay.Clicked += _ => controller.Event_OkayPressed();
        UiButton close = DialogTemplates.CloseBox(host, dialog, size.X);
        close.SceneObject.Name = k_closeName;
        close.Clicked += _ => controller.Event_XPressed();
        return dialog;
    }

    private static UiLabel GaugeRow(GameHost host, SceneObject dialog, string name, string captionTerm, float y, Color fill)
    {
        var caption = new SceneObject(host, name + "Caption", dialog).AddComponent(new UiLabel
        {
            Text = ScriptLocalization.Get(captionTerm),
            FontSize = 22f,
            Color = DialogTemplates.k_bodyColor,
            HorizontalAlign = UiTextAlign.End,
        });
        caption.SetRect(28f, y, 190f, 36f);
        var gauge = new SceneObject(host, name + "_Label", dialog).AddComponent(new UiLabel
        {
            FontSize = 28f,
            Color = fill,
            HorizontalAlign = UiTextAlign.Start,
        });
        gauge.SetRect(236f, y, 290f, 36f);
        return gauge;
    }
}

/// <summary>
/// One step of the seven-step performance scale: its slider position, frame rate and the two gauges' fills.
/// Nothing in the game draws a slider; the scale stays for a slider form of the battery dialog.
/// </summary>
public sealed class BatterySliderNotch
{
    public const int k_SLIDER_NOTCH_COUNT = 7;
    public const float k_SLIDER_STEP = 1f / 6f;
    public const float k_TOLERANCE = 0.0001f;
    public const string k_notFoundMessage = "Could not find a matching BatterySliderNotch for slider value: ";
    public const string k_countMessage = "Battery Slider Notch Count does not equal the size of the Notch list: ";

    public float ApproximateSliderValue;
    public int FPS_Target;
    public string BatteryLabelFill = "";
    public string FPSLabelFill = "";

    public static readonly IReadOnlyList<BatterySliderNotch> Notches = BuildNotches();

    private static IReadOnlyList<BatterySliderNotch> BuildNotches()
    {
        (float value, int fps, int battery, int frameRate)[] table =
        [
            (0f, 30, 17, 5), (1f / 6f, 35, 15, 7), (1f / 3f, 40, 13, 9), (0.5f, 45, 11, 11),
            (2f / 3f, 50, 9, 13), (5f / 6f, 55, 7, 15), (1f, 60, 5, 17),
        ];
        var notches = new List<BatterySliderNotch>(table.Length);
        foreach ((float value, int fps, int battery, int frameRate) in table)
        {
            notches.Add(new BatterySliderNotch
            {
                ApproximateSliderValue = value,
                FPS_Target = fps,
                BatteryLabelFill = GetLabelFillString(battery),
                FPSLabelFill = GetLabelFillString(frameRate),
            });
        }
        if (notches.Count != k_SLIDER_NOTCH_COUNT)
        {
            GuiManager.ErrorMessage(k_countMessage + k_SLIDER_NOTCH_COUNT + " vs. " + notches.Count);
        }
        return notches;
    }

    /// <summary>The notch within the tolerance of <paramref name="sliderValue"/>; none reports the error and gives the last (60 fps).</summary>
    public static BatterySliderNotch GetNotchForSliderValue(float sliderValue)
    {
        foreach (BatterySliderNotch notch in Notches)
        {
            if (MathF.Abs(notch.ApproximateSliderValue - sliderValue) <= k_TOLERANCE)
            {
                return notch;
            }
        }
        GuiManager.ErrorMessage(k_notFoundMessage + sliderValue.ToString(CultureInfo.InvariantCulture));
        return Notches[^1];
    }

    /// <summary><paramref name="count"/> "I" characters; empty for 0 or less.</summary>
    public static string GetLabelFillString(int count) => count <= 0 ? "" : new string('I', count);
}

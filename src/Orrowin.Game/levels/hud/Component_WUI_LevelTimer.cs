using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.ui;

namespace Orrowin.levels.hud;

/// <summary>
/// The challenge clock on the heads-up display: a bar of the time left over the total (green, yellow below
/// half, red below a quarter with a plus button and a shaking clock), and the time left in words, or the
/// paused text. While red a tap on it offers more time.
/// </summary>
public sealed class Component_WUI_LevelTimer : Component
{
    public static readonly Color k_red = new(255, 0, 0);
    public static readonly Color k_yellow = new(255, 235, 4);
    public static readonly Color k_green = new(0, 255, 0);
    public const float k_quarter = 0.25f;
    public const float k_half = 0.5f;

    /// <summary>How far (units) and how fast (radians a second) the clock shakes while time runs short.</summary>
    public float shakeAmplitude = 15f;
    public float shakeFrequency = 60f;

    public UiImage? m_bar;
    public UiLabel? m_label;
    public UiButton? m_plusButton;
    public UiWidget? m_clock;
    public Vector2 initialClockPosition;
    public bool isBuyTimeActive;

    /// <summary>What a tap on the red clock does (the display's buy-time offer).</summary>
    public Action? BuyTimeRequested;

    /// <summary>The longest clock whose texts are all made ahead, when the clock is set (two hours).</summary>
    public const int k_preparedSeconds = 7200;

    private int m_shownSeconds = int.MinValue;
    private bool m_shownPaused;

    // The clock's texts, one for each value it shows (a second under an hour, a minute above), made for the whole
    // level as its clock is set and again after a change of language: a frame that counts a second down makes none.
    private readonly Dictionary<int, string> m_texts = new();
    private string? m_textsLanguage;
    private string? m_textsTemplate;

    public float Fraction => m_bar?.FillAmount ?? 0f;
    public Color BarColor => m_bar?.Color ?? default;

    public static Component_WUI_LevelTimer Create(GameHost host, SceneObject parent)
    {
        var root = new SceneObject(host, "LevelTimer", parent);
        UiButton back = root.AddComponent(new UiButton { Color = new Color(28, 34, 52, 230), CornerRadius = 12f });
        back.AnchorMin = back.AnchorMax = back.Pivot = new Vector2(0.5f, 0f);
        back.Position = new Vector2(0f, 86f);
        back.Size = new Vector2(340f, 58f);
        var timer = root.AddComponent<Component_WUI_LevelTimer>();
        back.Clicked += _ => timer.OnTimerClicked();
        timer.m_clock = new SceneObject(host, "Clock", root).AddComponent(new UiPanel { Color = new Color(240, 240, 250), CornerRadius = 16f, RaycastTarget = false });
        timer.m_clock.SetRect(10f, 13f, 32f, 32f);
        timer.initialClockPosition = timer.m_clock.Position;
        timer.m_bar = new SceneObject(host, "Bar", root).AddComponent(new UiImage { Color = k_green, FillMethod = UiFillMethod.Horizontal, RaycastTarget = false });
        timer.m_bar.SetRect(52f, 14f, 230f, 30f);
        timer.m_label = HudWidgets.Label(host, root, "Time", "", 18f, Color.White);
        timer.m_label.SetRect(52f, 14f, 230f, 30f);
        timer.m_plusButton = new SceneObject(host, "HUD_BuyTimePlus", root).AddComponent(new UiButton { Color = DialogTemplates.k_greenButtonColor, Text = "+", FontSize = 28f, CornerRadius = 16f });
        timer.m_plusButton.SetRect(292f, 11f, 36f, 36f);
        timer.m_plusButton.Clicked += _ => timer.OnTimerClicked();
        timer.m_plusButton.SceneObject.SetActive(false);
        root.SetActive(false);
        return timer;
    }

    /// <summary>The clock this frame: the bar's share and colour, the plus button, the shake, the label (set only when it changes).</summary>
    public void SetTimerValue(float current, float total, bool paused)
    {
        float fraction = total <= 0f ? 0f : Math.Clamp(current / total, 0f, 1f);
        if (m_bar != null)
        {
            m_bar.FillAmount = fraction;
        }
        isBuyTimeActive = false;
        if (fraction < k_quarter)
        {
            SetColor(k_red);
            m_plusButton?.SceneObject.SetActive(true);
            if (m_clock != null)
            {
                float t = GameHost.HasCurrent ? (float)Host.Time.Time : 0f;
                m_clock.Position = initialClockPosition + new Vector2(ShakeOffset(t), 0f);
            }
            isBuyTimeActive = true;
        }
        else
        {
            SetColor(fraction < k_half ? k_yellow : k_green);
            m_plusButton?.SceneObject.SetActive(false);
            if (m_clock != null)
            {
                m_clock.Position = initialClockPosition;
            }
        }
        int seconds = (int)MathF.Ceiling(Math.Max(0f, current));
        if (m_label != null && (paused != m_shownPaused || (!paused && seconds != m_shownSeconds)))
        {
            m_shownPaused = paused;
            m_shownSeconds = seconds;
            m_label.Text = paused ? ScriptLocalization.Get("Script/Paused") : TextFor(seconds);
        }
    }

    /// <summary>Makes the texts of every value a clock of <paramref name="seconds"/> shows (up to two hours).</summary>
    public void PrepareTexts(float seconds)
    {
        int upTo = (int)MathF.Ceiling(Math.Clamp(seconds, 0f, k_preparedSeconds));
        for (int s = 0; s <= upTo; s++)
        {
            TextFor(s);
        }
    }

    /// <summary>The clock's text for whole seconds left, as <see cref="FormatTimeSpan(float)"/> writes it.</summary>
    public string TextFor(int seconds)
    {
        string language = LanguageManager.CurrentLangaugeCode;
        string template = ScriptLocalization.Get("Script/Time_Second_Plural");
        if (!ReferenceEquals(language, m_textsLanguage) || !ReferenceEquals(template, m_textsTemplate))
        {
            m_texts.Clear();
            m_textsLanguage = language;
            m_textsTemplate = template;
        }
        // From an hour up the text names hours and minutes (or days and hours): one text a whole minute.
        int key = seconds < 3600 ? seconds : 3600 + (seconds - 3600) / 60;
        if (!m_texts.TryGetValue(key, out string? text))
        {
            text = FormatTimeSpan(seconds);
            m_texts.Add(key, text);
        }
        return text;
    }

    /// <summary>The clock's sideways offset at game time <paramref name="t"/> while it shakes.</summary>
    public float ShakeOffset(float t) => shakeAmplitude * MathF.Sin(shakeFrequency * t);

    private void SetColor(Color color)
    {
        if (m_bar != null && !m_bar.Color.Equals(color))
        {
            m_bar.Color = color;
        }
    }

    public void OnTimerClicked()
    {
        if (isBuyTimeActive)
        {
            BuyTimeRequested?.Invoke();
        }
    }

    /// <summary>A time in words: days and hours, hours and minutes, minutes and seconds, or seconds alone.</summary>
    public static string FormatTimeSpan(float seconds) => FormatTimeSpan(TimeSpan.FromSeconds(Math.Max(0, Math.Ceiling(seconds))));

    public static string FormatTimeSpan(TimeSpan span) => Orrowin.liveops.events.QoEventDefinition.FormatTimeSpan(span);
}

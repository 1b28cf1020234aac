using System.Globalization;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;

namespace Orrowin.shell;

/// <summary>
/// The load transition between the level, camp and world-map scenes: a full-screen cover with the loading text
/// ("Script/Load_EnteringCamp" and the like, localized), a bar and its percentage. It is kept across scenes so
/// that it stays up while the old scene goes and the new one is built, and hides once the new one is ready.
/// </summary>
public sealed class ScreenTransition : Component
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public ScreenTransition? Instance;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const int k_canvasSortOrder = 40;
    public const float k_barWidth = 480f;
    public const float k_barHeight = 22f;

    public static readonly Color k_coverColor = new(18, 26, 40, 245);

    public static ScreenTransition? Instance { get => F.Instance; private set => F.Instance = value; }

    private UiLabel? m_text;
    private UiLabel? m_percent;
    private UiImage? m_bar;
    private SceneObject? m_cover;

    public bool Showing => m_cover?.ActiveSelf ?? false;
    public string Text => m_text?.Text ?? "";
    public string PercentText => m_percent?.Text ?? "";
    public float Progress => m_bar?.FillAmount ?? 0f;

    /// <summary>The one transition screen, created on first use and kept across scenes.</summary>
    public static ScreenTransition GetOrCreate(GameHost host)
    {
        if (Instance is { IsDestroyed: false } existing)
        {
            return existing;
        }
        var obj = new SceneObject(host, "ScreenTransition");
        obj.KeepAcrossScenes();
        return obj.AddComponent<ScreenTransition>();
    }

    protected override void Awake()
    {
        Instance = this;
        SceneObject.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        m_cover = new SceneObject(Host, "Cover", SceneObject);
        m_cover.AddComponent(new UiPanel { Color = k_coverColor }).SetStretch();
        m_text = new SceneObject(Host, "LoadingText", m_cover).AddComponent(new UiLabel { FontSize = 34f, Color = GameLoader.k_textColor, Effect = UiLabelEffect.Shadow });
        m_text.SetCentered(900f, 50f, 0f, -30f);
        var back = new SceneObject(Host, "BarBack", m_cover);
        back.AddComponent(new UiPanel { Color = GameLoader.k_barBackColor, CornerRadius = 6f, RaycastTarget = false }).SetCentered(k_barWidth + 8f, k_barHeight + 8f, 0f, 30f);
        m_bar = new SceneObject(Host, "Bar", back).AddComponent(new UiImage { Color = GameLoader.k_barFillColor, FillMethod = UiFillMethod.Horizontal, FillAmount = 0f, RaycastTarget = false });
        m_bar.SetCentered(k_barWidth, k_barHeight);
        m_percent = new SceneObject(Host, "Percent", m_cover).AddComponent(new UiLabel { FontSize = 20f, Color = GameLoader.k_textColor, Effect = UiLabelEffect.Shadow });
        m_percent.SetCentered(k_barWidth, 26f, 0f, 66f);
        m_cover.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Shows the cover with the localized text of the term, the bar empty.</summary>
    public void Show(string textTerm)
    {
        m_cover!.SetActive(true);
        SetText(textTerm.Length > 0 ? ScriptLocalization.Get(textTerm) : "");
        SetProgress(0f, "");
    }

    public void Hide() => m_cover?.SetActive(false);

    public void SetText(string text) => m_text!.Text = text;

    /// <summary>The bar at the progress; with a text (even empty) the label shows the percentage rounded up.</summary>
    public void SetProgress(float progress, string? text)
    {
        float p = Math.Clamp(progress, 0f, 1f);
        m_bar!.FillAmount = p;
        if (text != null)
        {
            m_percent!.Text = string.Format(CultureInfo.InvariantCulture, "{0}%", (int)MathF.Ceiling(p * 100f));
        }
    }
}

using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Tweens;
using Orrowin.Engine.Ui;
using Orrowin.ui.widgets;

namespace Orrowin.ui.tips;

/// <summary>
/// The panel that shows the current page of a tip: header, body (wide, or narrow beside a focal object), the
/// speaker, the focal object with its name, the page counter and the next, previous and done marks. A tap on the
/// panel pages on; the last tap completes the tip and closes the panel.
/// </summary>
public sealed class WUI_TomeTipDialog : Component
{
    public const string k_punchName = "Punch TomeTip";
    public const float k_punchSeconds = 1f;
    public const float k_punchGrowth = 0.025f;
    public static readonly string[] k_neverMirroredSpeakers = { "Zore_Idle", "Dragon_RUZA_Dialog" };
    public static readonly Vector2 k_size = new(760f, 230f);

    public UiImage? m_drawnSpeaker;
    public UiImage? m_drawnFocalObject;
    public UiLabel? m_label_focusObject;
    public UiLabel? m_label_textWide;
    public UiLabel? m_label_textNarrow;
    public UiLabel? m_label_header;
    public UiLabel? m_label_pageCount;
    public UiWidget? m_obj_nextArrow;
    public UiButton? m_obj_prevArrow;
    public UiWidget? m_obj_doneCheckmark;
    public Component_AnimationEvent? AnimationEvents;

    public TomeTip? m_currentTomeTip;

    private UiButton? m_panel;
    private bool m_showing;

    /// <summary>Whether the speaker is drawn mirrored (a creature faces the text).</summary>
    public bool SpeakerMirrored { get; private set; }

    public bool FocalMirrored { get; private set; }

    public bool IsShowing => m_showing;

    /// <summary>The panel the page is drawn on (a tap on it pages on).</summary>
    public UiButton? Panel => m_panel;

    /// <summary>Told when the window opens (true) and when it closes (false): the level holds its play meanwhile.</summary>
    public event Action<bool>? ShowingChanged;

    /// <summary>Above the heads-up display's own layers (the settings button's 40), under the dialogs of the modal panel.</summary>
    public const int k_canvasSortOrder = 45;

    public static WUI_TomeTipDialog Create(GameHost host, SceneObject parent)
    {
        var root = new SceneObject(host, "TomeTipWindow", parent);
        root.AddComponent<UiRect>().SetStretch();
        // Over the screen's panels (the map's level panel, the level options) and its buttons, which its shade dims.
        root.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        WUI_TomeTipDialog window = root.AddComponent<WUI_TomeTipDialog>();
        // A full-screen catcher under the panel: while a tip shows, a tap anywhere pages on.
        UiButton catcher = new SceneObject(host, "TomeTipShade", root).AddComponent(new UiButton { Color = new Color(0, 0, 0, 90) });
        catcher.SetStretch();
        catcher.Clicked += _ => window.Tapped();
        UiButton panel = new SceneObject(host, "TomeTipPanel", root).AddComponent(new UiButton { Color = new Color(250, 244, 226), CornerRadius = 18f });
        panel.AnchorMin = panel.AnchorMax = panel.Pivot = new Vector2(0.5f, 0f);
        panel.Position = new Vector2(0f, 120f);
        panel.Size = k_size;
        panel.Clicked += _ => window.Tapped();
        window.m_panel = panel;
        SceneObject p = panel.SceneObject;
        Color ink = new(62, 44, 34);
        window.m_drawnSpeaker = new SceneObject(host, "Speaker", p).AddComponent(new UiImage { RaycastTarget = false });
        window.m_drawnSpeaker.SetRect(14f, 40f, 150f, 150f);
        window.m_label_header = new SceneObject(host, "Header", p).AddComponent(new UiLabel { FontSize = 28f, Color = new Color(120, 60, 20), RaycastTarget = false, HorizontalAlign = UiTextAlign.Start });
        window.m_label_header.SetRect(176f, 12f, 470f, 40f);
        window.m_label_textWide = new SceneObject(host, "TextWide", p).AddComponent(new UiLabel { FontSize = 22f, Color = ink, Wrap = true, RaycastTarget = false, HorizontalAlign = UiTextAlign.Start });
        window.m_label_textWide.SetRect(176f, 58f, 560f, 130f);
        window.m_label_textNarrow = new SceneObject(host, "TextNarrow", p).AddComponent(new UiLabel { FontSize = 22f, Color = ink, Wrap = true, RaycastTarget = false, HorizontalAlign = UiTextAlign.Start });
        window.m_label_textNarrow.SetRect(176f, 58f, 400f, 130f);
        window.m_drawnFocalObject = new SceneObject(host, "FocalObject", p).AddComponent(new UiImage { RaycastTarget = false });
        window.m_drawnFocalObject.SetRect(600f, 50f, 120f, 110f);
        window.m_label_focusObject = new SceneObject(host, "FocalName", p).AddComponent(new UiLabel { FontSize = 18f, Color = ink, RaycastTarget = false });
        window.m_label_focusObject.SetRect(580f, 162f, 160f, 26f);
        window.m_label_pageCount = new SceneObject(host, "PageCount", p).AddComponent(new UiLabel { FontSize = 20f, Color = ink, RaycastTarget = false });
        window.m_label_pageCount.SetRect(660f, 12f, 86f, 32f);
        window.m_obj_prevArrow = new SceneObject(host, "TomeTipPrev", p).AddComponent(new UiButton { Color = new Color(200, 150, 90), CornerRadius = 12f, FontSize = 22f, Text = "\u2190" });
        window.m_obj_prevArrow.SetRect(176f, 190f, 48f, 32f);
        window.m_obj_prevArrow.Clicked += _ => window.PreviousTapped();
        window.m_obj_nextArrow = new SceneObject(host, "TomeTipNext", p).AddComponent(new UiLabel { FontSize = 26f, Color = new Color(200, 120, 40), Text = "\u2192", RaycastTarget = false });
        window.m_obj_nextArrow.SetRect(690f, 188f, 56f, 36f);
        window.m_obj_doneCheckmark = new SceneObject(host, "TomeTipDone", p).AddComponent(new UiLabel { FontSize = 28f, Color = new Color(60, 160, 80), Text = "\u2713", RaycastTarget = false });
        window.m_obj_doneCheckmark.SetRect(690f, 188f, 56f, 36f);
        window.AnimationEvents = p.AddComponent<Component_AnimationEvent>();
        root.SetActive(false);
        return window;
    }

    /// <summary>Fills the window from the tip's current page.</summary>
    public void SetData(TomeTip tip)
    {
        m_currentTomeTip = tip;
        TomeTipStep page = tip.CurrentStep;
        if (m_drawnSpeaker != null)
        {
            m_drawnSpeaker.SceneObject.SetActive(page.HasSpeaker);
            if (page.HasSpeaker)
            {
                m_drawnSpeaker.Sprite = page.SpeakerPrefab;
                // A creature looks toward the text; the guide's own pictures already do.
                SpeakerMirrored = IsCreature(page.SpeakerPrefab) && Array.IndexOf(k_neverMirroredSpeakers, page.SpeakerPrefab) < 0;
                Mirror(m_drawnSpeaker, SpeakerMirrored);
            }
        }
        if (m_drawnFocalObject != null && m_label_focusObject != null)
        {
            m_drawnFocalObject.SceneObject.SetActive(page.HasFocalObject);
            m_label_focusObject.SceneObject.SetActive(page.HasFocalObject);
            if (page.HasFocalObject)
            {
                m_drawnFocalObject.Sprite = page.FocalObjectPrefab;
                FocalMirrored = IsCreature(page.FocalObjectPrefab);
                Mirror(m_drawnFocalObject, FocalMirrored);
                m_label_focusObject.Text = MatchObjectDefinition.Definitions.TryGetValue(page.FocalObjectPrefab, out MatchObjectDefinition? def) ? def.Name : "";
            }
        }
        m_label_header!.Text = tip.m_locKey_header.Length == 0 ? "" : ScriptLocalization.Get(tip.m_locKey_header);
        m_label_pageCount!.SceneObject.SetActive(tip.HasMultiplePages);
        if (tip.HasMultiplePages)
        {
            m_label_pageCount.Text = PageCountText(page.PageNumber, tip.NumPages);
        }
        m_obj_prevArrow!.SceneObject.SetActive(page.PageNumber > 1);
        m_label_textNarrow!.SceneObject.SetActive(page.HasFocalObject);
        m_label_textWide!.SceneObject.SetActive(!page.HasFocalObject);
        (page.HasFocalObject ? m_label_textNarrow : m_label_textWide).Text = page.Text;
        m_obj_nextArrow!.SceneObject.SetActive(!tip.OnLastPage);
        m_obj_doneCheckmark!.SceneObject.SetActive(tip.OnLastPage);
        if (m_panel != null && Host.GetModule<TweenModule>() is { } tweens)
        {
            tweens.Stop(m_panel.SceneObject, k_punchName);
            m_panel.SceneObject.Transform.LocalScale = Vector2.One;
            tweens.PunchScale(m_panel.SceneObject, new Vector2(k_punchGrowth, k_punchGrowth), k_punchSeconds).SetName(k_punchName);
        }
        BouncingArrow.Enable(page.ArrowID);
    }

    public static string PageCountText(int page, int pages) =>
        page.ToString(CultureInfo.InvariantCulture) + "/" + pages.ToString(CultureInfo.InvariantCulture);

    private static bool IsCreature(string template) => MatchObjectDefinition.Definitions.TryGetValue(template, out MatchObjectDefinition? def) && def is MonsterDefinition;

    private static void Mirror(UiImage image, bool mirrored)
    {
        Vector2 scale = image.SceneObject.Transform.LocalScale;
        image.SceneObject.Transform.LocalScale = new Vector2(mirrored ? -MathF.Abs(scale.X) : MathF.Abs(scale.X), scale.Y);
    }

    public void ShowWindow()
    {
        SceneObject.SetActive(true);
        AnimationEvents?.OnEvent(Component_AnimationEvent.EventTime.Start);
        if (!m_showing)
        {
            m_showing = true;
            ShowingChanged?.Invoke(true);
        }
    }

    public void HideWindow()
    {
        AnimationEvents?.OnEvent(Component_AnimationEvent.EventTime.Close);
        SceneObject.SetActive(false);
        if (m_showing)
        {
            m_showing = false;
            ShowingChanged?.Invoke(false);
        }
    }

    /// <summary>A tap on the window: the next page, or on the last page completion, the window closing and the tip's follow-ups.</summary>
    public void Tapped()
    {
        if (m_currentTomeTip is not { } tip || !m_showing)
        {
            return;
        }
        tip.Advance();
        if (!tip.DialogComplete)
        {
            SetData(tip);
            return;
        }
        HideWindow();
        tip.TomeTipFinishedShowing();
    }

    public void PreviousTapped()
    {
        if (m_currentTomeTip is not { } tip || !m_showing)
        {
            return;
        }
        tip.GoBackOnePage();
        SetData(tip);
    }
}

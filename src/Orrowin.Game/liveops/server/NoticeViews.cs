using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.save.storage;
using Orrowin.ui;

namespace Orrowin.liveops.server;

/// <summary>
/// The parts of a notice view: the placeholder of the preview mode, the object the web view draws in, the
/// loading spinner and the title of the local-page view. When the view is made it shows the placeholder or the
/// web view's object by the preference "TEST_NOTICE_EDITOR", and always the spinner.
/// </summary>
public sealed class NoticeInit : Component
{
    public const string k_noticeTemplate = "NoticeView";
    public const string k_localTemplate = "NoticeLocalView";
    public const string k_previewTerm = "Script/Notice_Preview";
    public const int k_canvasSortOrder = UIPanelManager.k_modalCanvasSortOrder + 10;
    public const float k_spinnerDegreesPerSecond = 200f;
    public static readonly Vector2 k_windowSize = new(960f, 600f);

    public SceneObject? EditorDisplay;
    public SceneObject? UIWebview;
    public SceneObject? LoadingContent;
    public UiLabel? Title;

    protected override void Awake() => Apply();

    /// <summary>The parts shown for the preview mode (the template is built with every part in place first).</summary>
    public void Apply()
    {
        bool preview = ServiceLocator.Instance.HasService<IPersistencyService>() && QoServices.GetDB().GetBool(Orrowin.liveops.NoticeHelper.k_testNoticeEditor, false);
        EditorDisplay?.SetActive(preview);
        UIWebview?.SetActive(!preview);
        LoadingContent?.SetActive(true);
    }

    public void HideLoading()
    {
        if (LoadingContent is { IsDestroyed: false } loading)
        {
            loading.SetActive(false);
        }
    }

    /// <summary>The blank area's button: closes the open view.</summary>
    public void OnBlankClick()
    {
        EngineLog.Log("点击关闭按钮");
        Orrowin.liveops.NoticeHelper.Instance?.DestroyNotice();
    }

    /// <summary>The notice view: the title, the close box (its first button), the page and the spinner.</summary>
    public static SceneObject BuildNotice(GameHost host) => Build(host, k_noticeTemplate, ScriptLocalization.Get(Orrowin.liveops.NoticeHelper.k_noticeTitleTerm), false);

    /// <summary>The local-page view: the same, its close box bound to <see cref="OnBlankClick"/>, the title set by the caller.</summary>
    public static SceneObject BuildLocal(GameHost host) => Build(host, k_localTemplate, "", true);

    private static SceneObject Build(GameHost host, string name, string title, bool closeIsBlankClick)
    {
        var root = new SceneObject(host, name);
        root.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        // The dim area catches every press outside the window.
        root.AddComponent(new UiPanel { Color = new Color(6, 8, 18, 150), RaycastTarget = true }).SetStretch();
        Vector2 size = k_windowSize;
        var window = new SceneObject(host, "Window", root);
        window.AddComponent(new UiPanel { Color = DialogTemplates.k_panelColor, CornerRadius = 16f, RaycastTarget = true }).SetCentered(size.X, size.Y);
        UiButton close = DialogTemplates.CloseBox(host, window, size.X);
        UiLabel header = DialogTemplates.Header(host, window, 28f + DialogTemplates.k_closeBoxSize, size.X);
        header.Text = title;
        const float top = 76f, pad = 24f;
        float w = size.X - 2 * pad, h = size.Y - top - pad;
        var page = new SceneObject(host, "UIWebview", window);
        page.AddComponent(new UiPanel { Color = DialogTemplates.k_parchmentColor, CornerRadius = 10f }).SetRect(pad, top, w, h);
        var preview = new SceneObject(host, "EditorDisplay", window);
        preview.AddComponent(new UiPanel { Color = DialogTemplates.k_parchmentColor, CornerRadius = 10f }).SetRect(pad, top, w, h);
        UiLabel previewText = new SceneObject(host, "Text", preview).AddComponent(new UiLabel
        {
            Text = ScriptLocalization.Get(k_previewTerm),
            FontSize = 22f,
            Color = DialogTemplates.k_parchmentTextColor,
            Wrap = true,
        });
        previewText.SetStretch(16f);
        var spinner = new SceneObject(host, "LoadingContent", window);
        spinner.AddComponent(new UiRays { Color = new Color(120, 150, 220, 220), RayCount = 8, RayWidth = 0.35f, DegreesPerSecond = k_spinnerDegreesPerSecond })
            .SetCentered(72f, 72f, 0f, top / 2f);
        NoticeInit init = root.AddComponent(new NoticeInit { EditorDisplay = preview, UIWebview = page, LoadingContent = spinner, Title = header });
        if (closeIsBlankClick)
        {
            close.Clicked += _ => init.OnBlankClick();
        }
        return root;
    }
}

/// <summary>
/// The home camp's notice dialog ("NoticeHomeBackModal"): when it shows it opens the notice page, and the
/// page's close closes it.
/// </summary>
public sealed class NoticeWuiHelper : Component, IModalDialog
{
    public const string k_template = "NoticeHomeBackModal";

    private bool m_opened;

    /// <summary>The dialog's definition: it darkens the screen and is closed only through its page.</summary>
    public static ModalDialogDefinition Definition() => ModalDialogDefinition.Create(k_template).SetExternalTapClose(false);

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        if (m_opened)
        {
            return;
        }
        m_opened = true;
        if (Orrowin.liveops.NoticeHelper.Instance is not { } notices)
        {
            EngineLog.Warning("[Notice] no notice manager; the notice dialog closes");
            Close();
            return;
        }
        notices.RegisterCloseNotice(Close);
        notices.ShowNotice();
    }

    private void Close()
    {
        if (!SceneObject.IsDestroyed)
        {
            Component_WUI_UITransition.HideOrDeactivate(SceneObject);
        }
    }

    protected override void OnDisable()
    {
        bool kept = PopupManager.Cache.TryGetValue(k_template, out SceneObject? cached) && cached == SceneObject;
        if (!kept && !SceneObject.IsDestroyed && m_opened)
        {
            SceneObject.Destroy();
        }
    }

    /// <summary>The dialog's template: an empty, see-through panel; the notice view draws above it.</summary>
    public static void Register() => PrefabDB.RegisterResource(k_template, static (host, parent) =>
    {
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, k_template, new Vector2(8f, 8f));
        dialog.GetComponent<UiPanel>()!.Color = new Color(0, 0, 0, 0);
        dialog.AddComponent<NoticeWuiHelper>();
        return dialog;
    });
}

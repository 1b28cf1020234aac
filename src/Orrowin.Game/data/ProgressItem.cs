using Orrowin.Engine;
using Orrowin.Engine.Ui;

namespace Orrowin.data;

/// <summary>
/// A download row built from the engine's own widgets: a text, a slider following a progress function, a fill
/// image, a download button and a resume button shown when a paused download waits for Wi-Fi.
/// </summary>
public sealed class ProgressItem : Component
{
    public UiLabel? info;
    public UiSlider? progress;
    public UiButton? resumeButton;
    public UiButton? DownloadButton;
    public UiImage? loadingProgress;

    private Func<float>? tick;
    private Action? continueAction;
    private Action? downloadAction;

    /// <summary>A row with its widgets as children of the object.</summary>
    public static ProgressItem Create(GameHost host, SceneObject? parent = null)
    {
        var row = new SceneObject(host, "ProgressItem", parent);
        row.AddComponent<UiPanel>();
        var item = row.AddComponent<ProgressItem>();
        item.info = new SceneObject(host, "info", row).AddComponent<UiLabel>();
        item.progress = new SceneObject(host, "progress", row).AddComponent<UiSlider>();
        item.progress.Interactable = false;
        item.loadingProgress = new SceneObject(host, "loadingProgress", row).AddComponent<UiImage>();
        item.loadingProgress.FillMethod = UiFillMethod.Horizontal;
        item.resumeButton = new SceneObject(host, "resumeButton", row).AddComponent<UiButton>();
        item.DownloadButton = new SceneObject(host, "DownloadButton", row).AddComponent<UiButton>();
        item.resumeButton.Clicked += _ => item.OnClick();
        item.DownloadButton.Clicked += _ => item.OnDownLoad();
        return item;
    }

    public void Init(string infoText, Action download, Action resume)
    {
        UpdateInfo(infoText);
        downloadAction = download;
        continueAction = resume;
        Show(DownloadButton, true);
        Show(resumeButton, false);
        SetFill(0f);
    }

    public void Register(Func<float> progressTick, string infoText)
    {
        tick = progressTick;
        UpdateInfo(infoText);
    }

    public void UpdateInfo(string text)
    {
        if (info != null)
        {
            info.Text = text;
        }
    }

    /// <summary>Shows the progress in percent; a paused download waiting for Wi-Fi offers the resume button.</summary>
    public void SetValue(float percent, bool isPaused, bool needWifi)
    {
        SetFill(percent / 100f);
        if (isPaused && needWifi)
        {
            Show(resumeButton, true);
            Show(DownloadButton, false);
        }
    }

    public void StartDownload() => Show(DownloadButton, false);

    protected override void Update()
    {
        if (tick != null && progress != null)
        {
            progress.Value = tick();
        }
    }

    public void OnClick()
    {
        continueAction?.Invoke();
        Show(resumeButton, false);
    }

    public void OnDownLoad() => downloadAction?.Invoke();

    private void SetFill(float amount)
    {
        if (loadingProgress != null)
        {
            loadingProgress.FillAmount = amount;
        }
    }

    private static void Show(UiWidget? widget, bool visible) => widget?.SceneObject.SetActive(visible);
}

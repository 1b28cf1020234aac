/*
 * Lets the player choose a resolution pack, download it and watch its progress. Saving in
 * Component_ResolutionChange either applies the pack through the resolution service or opens
 * Component_ResolutionDownload, which queues it after a confirmation. Download state lives in the
 * bundle manager, and the screens poll it instead of receiving each change.
 * Component_BundleDownloadIndicator follows the first queued pack and can reopen the download
 * dialog in its loading state. ResolutionTemplates builds the object trees and fills the component
 * fields that the other classes treat as optional.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Routines;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using EngineColor = Orrowin.Engine.Color;

namespace Orrowin.data;

/// <summary>Lets the dialog queue fade a widget: the transition's alpha goes to the widget on the same object.</summary>
public sealed class WidgetAlpha : Component, IUIWidget
{
    private UiWidget? m_widget;

    public float Alpha
    {
        // Without a widget on the object, reads give 1 (fully opaque) and writes are ignored.
        get => Widget?.Alpha ?? 1f;
        set
        {
            if (Widget != null)
            {
                Widget.Alpha = value;
            }
        }
    }

    /// <summary>
    /// Looked up on first use and then kept. While none is found the lookup repeats, so a widget
    /// added after this component still works.
    /// </summary>
    private UiWidget? Widget => m_widget ??= SceneObject.GetComponent<UiWidget>();
}

/// <summary>The resolution panel (template "ModalDialogResolutionChange").</summary>
public sealed partial class Component_ResolutionChange : Component, IModalDialog
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        /// <summary>
        /// The last resolution whose change was handled; Unset means none has been yet.
        /// </summary>
        public ResolutionEnum lastToastResolution = ResolutionEnum.Unset;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const string k_template = "ModalDialogResolutionChange";
    /// <summary>
    /// Distance between the marker and the chosen button. It is subtracted from y, which grows
    /// downwards in these layouts, so the marker sits above the button.
    /// </summary>
    public const float k_markerLift = 145f;

    private static ResolutionEnum lastToastResolution { get => F.lastToastResolution; set => F.lastToastResolution = value; }

    private IBundleMgr? _bundleMgr;
    private IResolutionService? _resolutionService;
    private bool m_firstFrame = true;

    public UiLabel? high, mid, low, CurrentResolution;
    public UiButton? LowButton, MidButton, HighButton;
    public UiWidget? Indicator;

    /// <summary>
    /// The resolution in use when the panel woke. It is not refreshed afterwards, and Save compares
    /// the selection with it.
    /// </summary>
    public ResolutionEnum crtSettings { get; private set; }
    public ResolutionEnum userSelect { get; private set; }

    /// <summary>Ends the game process after a confirmed change once the game scene exists.</summary>
    public static Action QuitGame { get => s_quitGameHook.Value; set => s_quitGameHook.Value = value; }
    private static readonly Hook<Action> s_quitGameHook = new("Component_ResolutionChange.QuitGame");

    /// <summary>
    /// Does nothing when no host is current, so calling it outside a running game has no effect.
    /// </summary>
    internal static void DefaultQuit()
    {
        if (GameHost.HasCurrent)
        {
            GameHost.Current.Quit();
        }
    }

    /// <summary>
    /// The definition holds nothing this panel reads; its state comes from the services in Awake.
    /// </summary>
    public void InitFromDefinition(ModalDialogDefinition definition) { }

    protected override void Awake()
    {
        _bundleMgr = QoServices.GetService<IBundleMgr>();
        _resolutionService = QoServices.GetService<IResolutionService>();
        // The selection starts at the current resolution, so saving without a click just closes
        // the panel.
        crtSettings = userSelect = _resolutionService.QueryCurrentResolution();
        MoveMarker(userSelect);
    }

    protected override void Update()
    {
        if (_resolutionService == null || _bundleMgr == null)
        {
            return;
        }
        if (m_firstFrame)
        {
            // The heading is written once, since crtSettings does not change after Awake; the
            // three state labels below are rewritten each frame to follow downloads.
            m_firstFrame = false;
            if (CurrentResolution != null)
            {
                CurrentResolution.Text = DefaultResolutionService.FormatOne(ScriptLocalization.Get("Script/ResolutionChange_Setting"), QueryResolutionName(crtSettings));
            }
        }
        ShowState(high, ResolutionEnum.High);
        ShowState(mid, ResolutionEnum.Middle);
        ShowState(low, ResolutionEnum.Low);
    }

    private void ShowState(UiLabel? label, ResolutionEnum resolution)
    {
        if (label == null)
        {
            return;
        }
        BundleLoadState state = _bundleMgr!.QueryBundleLoadStatus(_resolutionService!.GetPackName(resolution));
        // Unload and Success share one text, Loading and WaitingWifi another; whatever remains,
        // such as Failed, takes the default.
        label.Text = ScriptLocalization.Get(state switch
        {
            BundleLoadState.Unload or BundleLoadState.Success => "Script/ResolutionChange_State_1",
            BundleLoadState.Loading or BundleLoadState.WaitingWifi => "Script/ResolutionChange_State_3",
            _ => "Script/ResolutionChange_State_2",
        });
    }

    public void ClickLow() => Select(ResolutionEnum.Low);
    public void ClickMid() => Select(ResolutionEnum.Middle);
    public void ClickHigh() => Select(ResolutionEnum.High);

    private void Select(ResolutionEnum resolution)
    {
        // Only remembers the choice and moves the marker; nothing is applied until Save.
        userSelect = resolution;
        MoveMarker(resolution);
    }

    private void MoveMarker(ResolutionEnum resolution)
    {
        UiButton? button = resolution switch
        {
            ResolutionEnum.Low => LowButton,
            ResolutionEnum.Middle => MidButton,
            ResolutionEnum.High => HighButton,
            _ => null,
        };
        // For Unset there is no button, so the marker stays where it was.
        if (button != null && Indicator != null)
        {
            Indicator.Position = button.Position + new Vector2(0, -k_markerLift);
        }
    }

    public void Save()
    {
        // An unchanged selection skips the service entirely, so no listener is added and no
        // download is offered.
        if (userSelect == crtSettings)
        {
            Close();
            return;
        }
        ChangeResolution(userSelect);
    }

    public void Close() => Hide(SceneObject);

    internal static void Hide(SceneObject dialog) => Component_WUI_UITransition.HideOrDeactivate(dialog);

    private void ChangeResolution(ResolutionEnum resolution)
    {
        IResolutionService service = _resolutionService!;
        // When the service answers true, the change is requested at once and the panel closes;
        // otherwise the pack has to be downloaded and the code below takes over.
        if (service.IsResolutionLoadedOrStartLoading(resolution))
        {
            // A refusal only shows a toast. The listener is registered and the panel closes in
            // both cases, so a change reported later is still handled.
            if (!service.ChangeResolution(resolution))
            {
                ToastMgr.Instance?.Toast(DefaultResolutionService.FormatOne(ScriptLocalization.Get("Script/ResourcePackDownload_Tips_2"), QueryResolutionName(resolution)));
            }
            RegisterResolutionChange(service, resolution);
            Close();
            return;
        }
        // A full queue leaves the panel open, so the player can pick another resolution or try
        // again later.
        if (_bundleMgr!.GetDownloaderQueue().IsFull())
        {
            ToastMgr.Instance?.Toast(ScriptLocalization.Get("Script/ResourcePackDownload_Tips_4"));
            return;
        }
        // Passes the pack name for the bundle manager and a readable name for the texts. REPLACE
        // is used here, whereas the indicator opens the same dialog with STACK.
        PopupManager.Show(new ResolutionDownloadDefinition(ResolutionDownloadDefinition.Status.Asking, service.GetPackName(resolution), QueryResolutionName(resolution)), PopupAdditionMode.REPLACE);
    }

    /// <summary>
    /// After a confirmed change to exactly this resolution, once per resolution, the game process ends when
    /// the game scene exists (the next start uses the new pack); in the login scene the atlases switch in place.
    /// </summary>
    public static void RegisterResolutionChange(IResolutionService service, ResolutionEnum resolution)
    {
        // Each call adds a listener. With two listeners for High, the first to run records High
        // and the second stops at the check below, so one change is handled once.
        service.AddListener(changed =>
        {
            if (changed != resolution || changed == lastToastResolution)
            {
                return;
            }
            // Stored before quitting, so a notification raised during QuitGame is ignored. Only
            // the latest value is kept: High, Low and High again counts as three changes.
            lastToastResolution = changed;
            // Without a game instance, as in the login scene, recording the resolution is all this
            // listener does.
            if (Orrowin.shell.Game.Instance != null)
            {
                QuitGame();
            }
        });
    }
}

/// <summary>The pack download dialog's description (template "ModalDialogResourcePackDownload").</summary>
public sealed class ResolutionDownloadDefinition : ModalDialogDefinition
{
    public const string k_template = "ModalDialogResourcePackDownload";

    public enum Status
    {
        Asking = 0,
        Loading = 1,
        Complete = 2,
    }

    public ResolutionDownloadDefinition(Status status, string name, string localizeName) : base(k_template)
    {
        DownloadStatus = status;
        Name = name;
        this.localizeName = localizeName;
        CloseWithExternalTap = false;
    }

    public Status DownloadStatus;
    /// <summary>
    /// The pack's key in the bundle manager and download queue; localizeName is only ever put into
    /// texts.
    /// </summary>
    public string Name;
    public string localizeName;
}

/// <summary>The pack download dialog: asking (size and confirm), then downloading (progress, failed, Wi-Fi).</summary>
public sealed class Component_ResolutionDownload : Component, IModalDialog
{
    public SceneObject? DownloadingGo, AskingGo;
    public UiLabel? AskingLabel, LoadingPack, LoadingProgress, LoadingFailed, LoadingComplete;
    public SceneObject? LoadingBtns, FailedBtns, WifiBtns;

    private string packName = "";
    private string localizeName = "";
    private IBundleMgr? _bundleMgr;
    /// <summary>
    /// Opens the polling in Update. It is set once the dialog leaves the asking state and is not
    /// cleared again.
    /// </summary>
    private bool isLoading;

    /// <summary>
    /// Size from the bundle query, or -1 until it has answered; a negative answer means no size is
    /// shown.
    /// </summary>
    public float SizeM { get; private set; } = -1;

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        // Another kind of definition leaves the dialog without a bundle manager, and Update then
        // does nothing.
        if (definition is not ResolutionDownloadDefinition def)
        {
            return;
        }
        _bundleMgr = QoServices.GetService<IBundleMgr>();
        packName = def.Name;
        localizeName = def.localizeName;
        ChangeStatue(def.DownloadStatus);
    }

    public void ChangeStatue(ResolutionDownloadDefinition.Status status)
    {
        // Exactly one of the two groups is shown: Asking has its own, while Loading and Complete
        // share the downloading one.
        DownloadingGo?.SetActive(status != ResolutionDownloadDefinition.Status.Asking);
        AskingGo?.SetActive(status == ResolutionDownloadDefinition.Status.Asking);
        if (LoadingPack != null)
        {
            LoadingPack.Text = DefaultResolutionService.FormatOne(ScriptLocalization.Get("Script/ResourcePackDownload_1"), localizeName);
        }
        if (status == ResolutionDownloadDefinition.Status.Asking)
        {
            // A routine, because the size query may take several frames; the other states need
            // only the per-frame polling.
            StartRoutine(Asking());
        }
        else
        {
            UpdateDownloading();
        }
    }

    public void UpdateDownloading() => isLoading = true;

    private IEnumerator Asking()
    {
        string term = ScriptLocalization.Get("Script/ResourcePackDownload_5");
        // Shows a provisional text in place of the size, so the label is filled while the query
        // runs.
        SetAsking(term, ScriptLocalization.Get("Script/ResourcePackDownload_6"));
        float size = -1;
        // The callback writes into the local, which keeps -1 if no size arrives.
        yield return _bundleMgr!.QueryBundleSize(packName, s => size = s);
        SizeM = size;
        if (size >= 0)
        {
            // Two decimals with a point in any culture: 12.5 becomes "12.50".
            SetAsking(term, size.ToString("F2", CultureInfo.InvariantCulture));
        }
    }

    private void SetAsking(string term, string second)
    {
        if (AskingLabel == null)
        {
            return;
        }
        // The term is a translated format string. If its placeholders do not fit the two
        // arguments, the raw term is shown instead of an exception ending the routine.
        try
        {
            AskingLabel.Text = string.Format(CultureInfo.InvariantCulture, term, localizeName, second);
        }
        catch (FormatException)
        {
            AskingLabel.Text = term;
        }
    }

    public void ClickConfirmDownload()
    {
        IBundleMgr bundles = _bundleMgr!;
        IResolutionService resolution = QoServices.GetService<IResolutionService>();
        bundles.GetDownloaderQueue().StartDownload(packName);
        ResolutionEnum r = resolution.GetResolutionEnumFromPackName(packName);
        // A pack that belongs to no resolution is only downloaded. Otherwise the listener is added
        // before ChangeResolution, so a notification raised during that call already reaches it.
        if (r != ResolutionEnum.Unset)
        {
            Component_ResolutionChange.RegisterResolutionChange(resolution, r);
            resolution.ChangeResolution(r);
        }
        // Switches this same dialog to its progress view, where Update takes over.
        ChangeStatue(ResolutionDownloadDefinition.Status.Loading);
    }

    /// <summary>
    /// Queues the same pack again; the buttons and texts change only when Update sees the new
    /// state.
    /// </summary>
    public void Retry() => _bundleMgr?.GetDownloaderQueue().StartDownload(packName);

    /// <summary>
    /// Resolves the Wi-Fi wait for this pack only; other queued packs are not named in the call.
    /// </summary>
    public void AllowWifi() => _bundleMgr?.ResolveState(packName, BundleLoadState.WaitingWifi);

    public void Close() => Component_ResolutionChange.Hide(SceneObject);

    /// <summary>The progress text of a fraction 0..1: two decimals and a percent sign, e.g. "45.50%".</summary>
    public static string ProgressText(float progress) => (progress * 100f).ToString("F2", CultureInfo.InvariantCulture) + "%";

    protected override void Update()
    {
        if (!isLoading || _bundleMgr == null)
        {
            return;
        }
        // Read once per frame and used for each switch below, so labels and buttons agree with one
        // another.
        BundleLoadState state = _bundleMgr.QueryBundleLoadStatus(packName);
        bool success = state == BundleLoadState.Success;
        // The complete and progress labels occupy the same rectangle, so they must be shown in
        // turn.
        LoadingComplete?.SceneObject.SetActive(success);
        LoadingProgress?.SceneObject.SetActive(!success);
        if (!success && LoadingProgress != null)
        {
            LoadingProgress.Text = DefaultResolutionService.FormatOne(ScriptLocalization.Get("Script/ResourcePackDownload_2"), ProgressText(_bundleMgr.QueryBundleLoadProgress(packName)));
        }
        // Exactly one button group is visible: Failed offers a retry, WaitingWifi offers to
        // continue, and any other state, Success included, has only Close.
        LoadingBtns?.SetActive(state is not (BundleLoadState.Failed or BundleLoadState.WaitingWifi));
        FailedBtns?.SetActive(state == BundleLoadState.Failed);
        WifiBtns?.SetActive(state == BundleLoadState.WaitingWifi);
        LoadingFailed?.SceneObject.SetActive(state is BundleLoadState.Failed or BundleLoadState.WaitingWifi);
        // The "or" belongs to the pattern after "is", so the null check covers both states.
        if (LoadingFailed != null && state is BundleLoadState.Failed or BundleLoadState.WaitingWifi)
        {
            LoadingFailed.Text = ScriptLocalization.Get(state == BundleLoadState.WaitingWifi ? "Script/ResourcePackDownload_Tips_3" : "Script/ResourcePackDownload_3");
        }
    }
}

/// <summary>The small download indicator: follows the first pack of the download queue.</summary>
public sealed class Component_BundleDownloadIndicator : Component
{
    public SceneObject? Indicator, Downloading, Failed, NeedWifi;
    public UiImage? DowloadSprite;

    protected override void Start() => StartRoutine(Watch());

    private IEnumerator Watch()
    {
        while (true)
        {
            // Services and queue are fetched anew each round, so the loop holds no old reference
            // between packs.
            IBundleMgr bundles = QoServices.GetService<IBundleMgr>();
            List<string> list = bundles.GetDownloaderQueue().GetDownloadingList();
            if (list.Count > 0)
            {
                string name = list[0];
                // Other states, such as a pack queued but not yet loading, keep the indicator
                // hidden until a later round.
                if (bundles.QueryBundleLoadStatus(name) is BundleLoadState.Loading or BundleLoadState.WaitingWifi or BundleLoadState.Failed)
                {
                    Indicator?.SetActive(true);
                    // Waits until Follow ends, so the head of the queue is not looked at again
                    // before this pack succeeds.
                    yield return Follow(bundles, name);
                }
                else
                {
                    Indicator?.SetActive(false);
                }
            }
            yield return Wait.RealSeconds(1);
        }
    }

    private IEnumerator Follow(IBundleMgr bundles, string name)
    {
        // Set by the success callback and checked at the top of the loop, so completion shows up
        // at the next 0.3 second step.
        bool completed = false;
        bundles.AddBundleLoadSuccess(name, _ => completed = true);
        while (true)
        {
            if (completed)
            {
                // Hides the indicator and returns to Watch, which waits a second and then looks at
                // the queue again.
                Indicator?.SetActive(false);
                yield break;
            }
            BundleLoadState state = bundles.QueryBundleLoadStatus(name);
            // The three markers lie on top of one another in the built template, so these
            // conditions are written to let just one through.
            Failed?.SetActive(state == BundleLoadState.Failed);
            NeedWifi?.SetActive(state == BundleLoadState.WaitingWifi);
            Downloading?.SetActive(state is not (BundleLoadState.Failed or BundleLoadState.WaitingWifi));
            if (DowloadSprite != null)
            {
                DowloadSprite.FillAmount = bundles.QueryBundleLoadProgress(name);
            }
            // Polls in real seconds, more often than the one-second search in Watch, so the fill
            // moves more smoothly.
            yield return Wait.RealSeconds(0.3);
        }
    }

    public void OnButtonClick()
    {
        IBundleMgr bundles = QoServices.GetService<IBundleMgr>();
        List<string> list = bundles.GetDownloaderQueue().GetDownloadingList();
        if (list.Count == 0)
        {
            return;
        }
        IResolutionService resolution = QoServices.GetService<IResolutionService>();
        ResolutionEnum r = resolution.GetResolutionEnumFromPackName(list[0]);
        // The dialog needs a resolution's readable name, so a click on any other pack does
        // nothing.
        if (r == ResolutionEnum.Unset)
        {
            return;
        }
        // Opens directly in Loading: the pack is already queued, so there is no size query and no
        // confirmation.
        PopupManager.Show(new ResolutionDownloadDefinition(ResolutionDownloadDefinition.Status.Loading, list[0], Component_ResolutionChange.QueryResolutionName(r)), PopupAdditionMode.STACK);
    }
}

/// <summary>Places a copy of the download indicator's template under its own object.</summary>
public sealed class ResolutionDownloadingLoader : Component
{
    /// <summary>
    /// Read in Start, so a different template name has to be set before then.
    /// </summary>
    public string downloading = ResolutionTemplates.k_indicatorTemplate;

    /// <summary>
    /// If no prefab is found under the name, nothing is placed and no error is raised here.
    /// </summary>
    protected override void Start() => PrefabDB.GetPrefab(downloading)?.Instantiate(SceneObject);
}

/// <summary>The shipped layouts of the resolution panel, the download dialog and the indicator, on the widget kit.</summary>
public static class ResolutionTemplates
{
    public const string k_indicatorTemplate = "BundleDownloadIndicator";

    private static readonly EngineColor s_panel = new(30, 36, 52, 245);
    private static readonly EngineColor s_blue = new(70, 110, 200);
    private static readonly EngineColor s_green = new(60, 160, 90);
    private static readonly EngineColor s_red = new(190, 80, 70);

    /// <summary>Registers the templates the resources have not provided.</summary>
    public static void Register(bool replace = false)
    {
        // A template that already exists wins unless replace is true, so provided layouts are not
        // overwritten by the built ones.
        if (replace || !PrefabDB.PrefabExists(Component_ResolutionChange.k_template))
        {
            PrefabDB.RegisterResource(Component_ResolutionChange.k_template, BuildPanel);
        }
        if (replace || !PrefabDB.PrefabExists(ResolutionDownloadDefinition.k_template))
        {
            PrefabDB.RegisterResource(ResolutionDownloadDefinition.k_template, BuildDownload);
        }
        if (replace || !PrefabDB.PrefabExists(k_indicatorTemplate))
        {
            PrefabDB.RegisterResource(k_indicatorTemplate, BuildIndicator);
        }
    }

    /// <summary>
    /// Returns the widget it was given, so a builder can store it in a component field in the same
    /// statement.
    /// </summary>
    private static T Add<T>(GameHost host, SceneObject parent, string name, T widget, float x, float y, float w, float h) where T : UiWidget
    {
        var obj = new SceneObject(host, name, parent);
        obj.AddComponent(widget);
        widget.SetRect(x, y, w, h);
        return widget;
    }

    private static UiLabel Label(GameHost host, SceneObject parent, string name, float x, float y, float w, float h, float size = 20) =>
        Add(host, parent, name, new UiLabel { FontSize = size, Wrap = true }, x, y, w, h);

    private static UiButton Button(GameHost host, SceneObject parent, string name, string term, EngineColor color, float x, float y, float w, Action click)
    {
        // The caption is translated once, while building; a language change does not alter buttons
        // that already exist.
        UiButton b = Add(host, parent, name, new UiButton { Text = ScriptLocalization.Get(term), Color = color }, x, y, w, 46);
        b.Clicked += _ => click();
        return b;
    }

    private static SceneObject Dialog(GameHost host, SceneObject? parent, string name, float w, float h)
    {
        var root = new SceneObject(host, name, parent);
        UiPanel panel = root.AddComponent(new UiPanel { CornerRadius = 14, Color = s_panel });
        panel.SetCentered(w, h);
        // Sits on the same object as the panel, which is where WidgetAlpha looks for the widget to
        // fade.
        root.AddComponent<WidgetAlpha>();
        return root;
    }

    private static SceneObject BuildPanel(GameHost host, SceneObject? parent)
    {
        SceneObject root = Dialog(host, parent, Component_ResolutionChange.k_template, 560, 420);
        // Created before the buttons, so their click handlers can refer to it, but attached only
        // at the end.
        var c = new Component_ResolutionChange();
        Label(host, root, "Title", 0, 16, 560, 40, 28).Text = ScriptLocalization.Get("Script/ResolutionChange_Title");
        c.CurrentResolution = Label(host, root, "Current", 20, 60, 520, 34);
        // Three columns of 140 with gaps of 30 and margins of 40 fill the width: 40 + 140 + 30 +
        // 140 + 30 + 140 + 40 = 560. The state labels use the same x values and have to move with
        // the buttons.
        c.LowButton = Button(host, root, "Low", "Script/ResolutionChange_Low", s_blue, 40, 250, 140, c.ClickLow);
        c.MidButton = Button(host, root, "Mid", "Script/ResolutionChange_Medium", s_blue, 210, 250, 140, c.ClickMid);
        c.HighButton = Button(host, root, "High", "Script/ResolutionChange_High", s_blue, 380, 250, 140, c.ClickHigh);
        c.low = Label(host, root, "LowState", 40, 210, 140, 30, 16);
        c.mid = Label(host, root, "MidState", 210, 210, 140, 30, 16);
        c.high = Label(host, root, "HighState", 380, 210, 140, 30, 16);
        c.Indicator = Add(host, root, "Marker", new UiPanel { Color = new EngineColor(255, 220, 90), CornerRadius = 6 }, 0, 0, 140, 8);
        // A starting place above the middle button; Awake moves the marker to the resolution in
        // use.
        c.Indicator.Position = c.MidButton.Position + new Vector2(0, -Component_ResolutionChange.k_markerLift);
        Button(host, root, "Save", "Script/Button_Save", s_green, 110, 340, 150, c.Save);
        Button(host, root, "Close", "Script/Button_Close", s_red, 300, 340, 150, c.Close);
        // Attached once the fields are filled, so Awake finds the buttons and the marker when it
        // places the selection.
        root.AddComponent(c);
        return root;
    }

    private static SceneObject BuildDownload(GameHost host, SceneObject? parent)
    {
        SceneObject root = Dialog(host, parent, ResolutionDownloadDefinition.k_template, 560, 360);
        var c = new Component_ResolutionDownload();
        var asking = new SceneObject(host, "Asking", root);
        // Each group is a stretched container, so ChangeStatue can switch a whole view through one
        // object.
        asking.AddComponent(new UiRect()).SetStretch();
        c.AskingGo = asking;
        c.AskingLabel = Label(host, asking, "AskingLabel", 30, 40, 500, 150);
        Button(host, asking, "Confirm", "Script/ResourcePackDownload_Confirm", s_green, 110, 270, 150, c.ClickConfirmDownload);
        Button(host, asking, "Close", "Script/Button_Close", s_red, 300, 270, 150, c.Close);
        var downloading = new SceneObject(host, "Downloading", root);
        downloading.AddComponent(new UiRect()).SetStretch();
        c.DownloadingGo = downloading;
        c.LoadingPack = Label(host, downloading, "Pack", 30, 30, 500, 40, 22);
        c.LoadingProgress = Label(host, downloading, "Progress", 30, 90, 500, 40, 26);
        // Shares the progress label's rectangle on purpose of layout: Update hides one whenever it
        // shows the other.
        c.LoadingComplete = Label(host, downloading, "Complete", 30, 90, 500, 40, 26);
        c.LoadingComplete.Text = ScriptLocalization.Get("Script/ResourcePackDownload_Complete");
        c.LoadingFailed = Label(host, downloading, "Failed", 30, 150, 500, 80, 18);
        // The three button groups reuse the same area at the bottom, and Update picks the one that
        // fits the state. Each has its own Close button, so the dialog can be left in any state.
        var loadingBtns = new SceneObject(host, "LoadingBtns", downloading);
        loadingBtns.AddComponent(new UiRect()).SetStretch();
        Button(host, loadingBtns, "Close", "Script/Button_Close", s_blue, 205, 270, 150, c.Close);
        var failedBtns = new SceneObject(host, "FailedBtns", downloading);
        failedBtns.AddComponent(new UiRect()).SetStretch();
        Button(host, failedBtns, "Retry", "Script/ResourcePackDownload_Retry", s_green, 110, 270, 150, c.Retry);
        Button(host, failedBtns, "Close", "Script/Button_Close", s_red, 300, 270, 150, c.Close);
        var wifiBtns = new SceneObject(host, "WifiBtns", downloading);
        wifiBtns.AddComponent(new UiRect()).SetStretch();
        Button(host, wifiBtns, "Allow", "Script/ResourcePackDownload_AllowWifi", s_green, 110, 270, 150, c.AllowWifi);
        Button(host, wifiBtns, "Close", "Script/Button_Close", s_red, 300, 270, 150, c.Close);
        c.LoadingBtns = loadingBtns;
        c.FailedBtns = failedBtns;
        c.WifiBtns = wifiBtns;
        root.AddComponent(c);
        return root;
    }

    private static SceneObject BuildIndicator(GameHost host, SceneObject? parent)
    {
        var root = new SceneObject(host, k_indicatorTemplate, parent);
        root.AddComponent(new UiRect()).SetRect(20, 20, 64, 64);
        var c = new Component_BundleDownloadIndicator();
        // A child of the root, which carries the watching component. Hiding the child leaves the
        // root active, so the watcher can show it again.
        var indicator = new SceneObject(host, "Indicator", root);
        UiButton button = indicator.AddComponent(new UiButton { Color = new EngineColor(40, 48, 70, 230), CornerRadius = 32 });
        button.SetRect(0, 0, 64, 64);
        button.Clicked += _ => c.OnButtonClick();
        c.Indicator = indicator;
        c.DowloadSprite = Add(host, indicator, "Fill", new UiImage { FillMethod = UiFillMethod.Radial, Color = new EngineColor(90, 200, 120) }, 6, 6, 52, 52);
        // Keeps the label's object, not the label, because Follow switches whole objects on and
        // off.
        c.Downloading = Label(host, indicator, "Downloading", 0, 0, 64, 64, 26).SceneObject;
        c.Downloading.GetComponent<UiLabel>()!.Text = "↓";
        c.Failed = Label(host, indicator, "Failed", 0, 0, 64, 64, 26).SceneObject;
        c.Failed.GetComponent<UiLabel>()!.Text = "!";
        c.NeedWifi = Label(host, indicator, "Wifi", 0, 0, 64, 64, 18).SceneObject;
        c.NeedWifi.GetComponent<UiLabel>()!.Text = "WiFi";
        // Starts hidden; Watch shows it when the first queued pack is loading, waiting for Wi-Fi
        // or failed.
        indicator.SetActive(false);
        root.AddComponent(c);
        return root;
    }
}

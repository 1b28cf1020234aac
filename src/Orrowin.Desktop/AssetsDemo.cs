/*
 * Registers a scene that runs the game's own service start-up against asset packs read from local
 * folders. Build prepares what the start-up and the popups use: the static delivery and secrets
 * hooks, the canvas, the managers and the dialog templates. It then calls
 * GameStartUp.StartServices, whose callback queues ShowBoard on the main thread. ShowBoard places
 * the sprites and buttons, and starts AutoPlay when an environment variable asks for it. The hooks
 * are static, so they must be assigned before StartServices is called.
 */
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Raylib;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Routines;
using Orrowin.Engine.Ui;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.platform;
using Orrowin.shell;
using Orrowin.ui;

namespace Orrowin.Desktop;

/// <summary>
/// The asset-pack start-up in the window ("--scene assets"): the services boot with their progress text,
/// "main_cfg" and the current resolution's pack load, the atlases are delivered and their sprites drawn;
/// toasts and "+N" texts pop on the buttons, and the resolution panel downloads the high pack (not yet
/// downloaded in this demo) with its progress and confirmation.
/// </summary>
public static class AssetsDemo
{
    public const string k_sceneName = "AssetsDemo";

    /// <summary>
    /// Names to look for in the "objects" atlas; ShowBoard drops those that a loaded atlas lacks.
    /// </summary>
    private static readonly string[] s_sprites = ["Chest_Wood_2", "Dragon_Azure_1_Root", "Bush_2", "Dreamflower_3", "Egg_Azure", "Dragon_Sun_2_Root"];

    public static void Register(RaylibApp app)
    {
        ScriptLocalizationWarmUp(app);
        // Only the builder is stored here; Build runs when the scene is opened.
        app.Host.Scenes.Register(k_sceneName, _ => Build(app));
    }

    private static void ScriptLocalizationWarmUp(RaylibApp app)
    {
        LanguageManager.Initialize();
        // Range(32, 95) ends at 32 + 95 - 1 = 126, so this is printable ASCII from the space to
        // the tilde. The arrow lies outside that range and is added separately.
        string ascii = new(Enumerable.Range(32, 95).Select(c => (char)c).ToArray());
        app.Graphics.AddGlyphs([ascii, "↓"]);
    }

    private static void Build(RaylibApp app)
    {
        GameHost host = app.Host;
        string atlases = Path.Combine(app.Options.ContentRoot, "atlases");
        SpriteAtlasSettings.ResourceFolder = atlases;
        SpriteAtlasSettings settings = SpriteAtlasSettings.Load();
        var folders = AssetPacks.ShippedFolders(atlases, settings);
        // The process id keeps two demos running at once from sharing download state.
        string state = Path.Combine(Path.GetTempPath(), "orrowin-assets-demo-" + Environment.ProcessId);
        EditionSettings edition = EditionSettings.Load([AppContext.BaseDirectory]);
        IReadOnlyList<string> notDownloaded = edition.List(EditionSettings.PacksNotDownloaded);
        // When the edition settings list no missing pack, the high one is declared missing, so
        // that the resolution panel has something to download.
        if (notDownloaded.Count == 0)
        {
            notDownloaded = [settings.ResolutionPackName[(int)ResolutionEnum.High]];
        }
        // The rate is 400 * 1024 = 409,600 bytes per second, timed by the host's unscaled clock,
        // so slowing or pausing game time does not change it.
        var delivery = new FolderAssetDelivery(folders, state, () => host.Time.UnscaledTime, notDownloaded) { BytesPerSecond = 400 * 1024 };
        // The delegate hands out this one instance on every call, so callers share the same
        // download state.
        QoServices.AssetDelivery = () => delivery;
        Orrowin.shell.ContextInitializer.Secrets = edition.ToSecrets();

        var camera = new SceneObject("Main Camera");
        camera.AddComponent(new OrthoCamera { Size = 4f, Background = new Color(52, 96, 130) });

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent(new UiCanvas { SortOrder = 10 });
        UiLabel progress = new SceneObject("Progress", canvas).AddComponent(new UiLabel { FontSize = 26 });
        progress.SetRect(0, 20, app.Options.VirtualSize.X, 40);
        // Attached before StartServices, so that progress text raised during the start-up reaches
        // the label.
        ServiceLocator.LoadProgress += text => progress.Text = ScriptLocalization.Get("Script/InitializeServices") + text;

        var modal = new SceneObject("ModalPanel", canvas);
        modal.AddComponent(new UiRect()).SetStretch();
        new SceneObject("UI").AddComponent<UIPanelManager>().ModalPanel = modal;
        new SceneObject("Popups").AddComponent<PopupManager>();
        RegisterDialogTemplates();
        ResolutionTemplates.Register();
        ToastMgr.Create(host);

        // The game's own start-up (services, start-up packs, atlas resolver); the window draws the level
        // of each atlas it delivers.
        SpriteAtlasManager.atlasRegistered += atlas =>
        {
            // The window follows the level of the atlas registered last; when the graphics have no
            // atlases, the level is left alone.
            app.Graphics.Atlases?.SetLevel(atlas.Level);
            progress.Text = "Drawing the delivered atlas " + atlas.Name;
        };
        GameStartUp.StartServices(() =>
        {
            progress.Text = "main_cfg + " + QoServices.GetResolutionService().GetPackName(QoServices.GetResolutionService().QueryCurrentResolution());
            // ShowBoard creates scene objects, so it goes through the main-thread queue instead of
            // running inside the callback.
            host.MainThread.Enqueue(() => ShowBoard(host, canvas, app.Options.VirtualSize));
        });
    }

    private static void ShowBoard(GameHost host, SceneObject canvas, Vector2 size)
    {
        BundleAtlas? atlas = SpriteAtlasManager.Request("objects");
        // With no atlas yet, all names are kept and the toast below says "waiting"; with one, only
        // names it can resolve get an object.
        string[] names = atlas == null ? s_sprites : s_sprites.Where(n => atlas.TryGetSprite(n, out _)).ToArray();
        var objects = new List<SceneObject>();
        for (int i = 0; i < names.Length; i++)
        {
            var obj = new SceneObject(names[i]);
            // Steps of 2 from -5 put six sprites at -5, -3, -1, 1, 3 and 5, centred on zero. With
            // fewer names the row ends further left.
            obj.Transform.Position = new Vector3(-5 + i * 2f, -0.5f, 0);
            obj.AddComponent(new SpriteRenderer { Sprite = names[i], Size = new Vector2(1.6f, 1.6f) });
            objects.Add(obj);
        }
        // The "+N" button and AutoPlay both index into this list, so an empty one stops here,
        // before either is set up.
        if (objects.Count == 0)
        {
            ToastMgr.Instance?.Toast("no sprites in the objects atlas");
            return;
        }
        ToastMgr.Instance?.Toast(atlas == null ? "objects atlas: waiting" : "objects atlas: " + atlas.Name);

        // Buttons are 160 wide and start at 40, 220 and 400, which leaves a gap of 20 between
        // them.
        Button(host, canvas, "Toast", 40, size.Y - 80, () => ToastMgr.Instance?.Toast("Toast " + DateTime.Now.ToString("HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture)));
        Button(host, canvas, "+N", 220, size.Y - 80, () =>
        {
            SceneObject target = objects[Orrowin.shell.Globals.RandomInt(0, objects.Count - 1)];
            FloatingText.CreateBonusPointsText("+" + Orrowin.shell.Globals.RandomInt(5, 500), 250, "FloatingTextPro_Points", target.Transform.Position + new Vector3(0, 0.8f, 0), 1);
        });
        Button(host, canvas, "Resolution", 400, size.Y - 80, () =>
            PopupManager.Show(ModalDialogDefinition.Create(Component_ResolutionChange.k_template).SetExternalTapClose(false), PopupAdditionMode.STACK));
        var indicatorHost = new SceneObject("IndicatorHost", canvas);
        indicatorHost.AddComponent(new UiRect()).SetRect(size.X - 100, size.Y - 100, 80, 80);
        indicatorHost.AddComponent<ResolutionDownloadingLoader>();
        if (Environment.GetEnvironmentVariable("ORROWIN_DEMO_AUTO") == "1")
        {
            host.Routines.Start(AutoPlay(objects));
        }
    }

    /// <summary>Plays the demo by itself (for screenshots): a toast, a "+N", then the high pack's download.</summary>
    private static System.Collections.IEnumerator AutoPlay(List<SceneObject> objects)
    {
        yield return Wait.RealSeconds(0.5);
        ToastMgr.Instance?.Toast("Toasts pop from their pool");
        FloatingText.CreateBonusPointsText("+120", 120, "FloatingTextPro_Points", objects[0].Transform.Position + new Vector3(0, 0.8f, 0), 1);
        PopupManager.Show(ModalDialogDefinition.Create(Component_ResolutionChange.k_template).SetExternalTapClose(false), PopupAdditionMode.STACK);
        yield return Wait.RealSeconds(0.6);
        // The panel is looked up in the scene rather than returned by Show; if it is not there,
        // the click and the save are skipped.
        if (PopupManager.CurrentDefinition != null && UnityLikeFind<Component_ResolutionChange>() is { } panel)
        {
            panel.ClickHigh();
            panel.Save();
        }
        yield return Wait.RealSeconds(0.8);
        // The download dialog is expected to follow the save above; without it, the routine goes
        // straight to waiting for the pack.
        if (UnityLikeFind<Component_ResolutionDownload>() is { } download)
        {
            download.ClickConfirmDownload();
        }
        IBundleMgr bundles = QoServices.GetBundleMgr();
        string high = QoServices.GetResolutionService().GetPackName(ResolutionEnum.High);
        // Checks once per frame; the steps below run only after the high pack is loaded.
        while (!bundles.IsBundleLoaded(high))
        {
            yield return null;
        }
        yield return Wait.RealSeconds(1.0);
        if (PopupManager.CurrentDefinition is ModalGeneric1ButtonDefinition confirm)
        {
            // Same order as a click on the one-button dialog: the confirm callback first, then the
            // hide.
            confirm.ConfirmCallback?.Invoke();
            PopupManager.GetCurrentTransition()?.Hide();
        }
        yield return Wait.RealSeconds(0.5);
        ToastMgr.Instance?.Toast("Now drawing the " + SpriteAtlasManager.Bound("objects")?.Name + " atlas");
    }

    /// <summary>
    /// Searches the current host, and gives null when no such component exists, so callers test the
    /// result.
    /// </summary>
    private static T? UnityLikeFind<T>() where T : class => GameHost.Current.FindFirst<T>();

    private static void Button(GameHost host, SceneObject canvas, string text, float x, float y, Action click)
    {
        UiButton b = new SceneObject(text + "Button", canvas).AddComponent(new UiButton { Text = text });
        b.SetRect(x, y, 160, 50);
        b.Clicked += _ => click();
    }

    /// <summary>The backdrop and the generic one-button dialog, until the user interface brings its own.</summary>
    private static void RegisterDialogTemplates()
    {
        // A template already registered under this name is kept, so this one serves only as a
        // fallback.
        if (!PrefabDB.PrefabExists(PopupManager.k_backdropTemplate))
        {
            PrefabDB.RegisterResource(PopupManager.k_backdropTemplate, (host, parent) =>
            {
                var o = new SceneObject(host, "Backdrop", parent);
                // Alpha 140 of 255 is about 55 percent black, so the scene stays visible behind a
                // dialog.
                o.AddComponent(new UiPanel { Color = new Color(0, 0, 0, 140) }).SetStretch();
                o.AddComponent<WidgetAlpha>();
                return o;
            });
        }
        if (!PrefabDB.PrefabExists(PrefabDB.kPrefabName_Modal_1Button))
        {
            PrefabDB.RegisterResource(PrefabDB.kPrefabName_Modal_1Button, (host, parent) =>
            {
                var o = new SceneObject(host, PrefabDB.kPrefabName_Modal_1Button, parent);
                o.AddComponent(new UiPanel { CornerRadius = 14, Color = new Color(30, 36, 52, 245) }).SetCentered(480, 260);
                o.AddComponent<WidgetAlpha>();
                // Child rectangles are centred in the 480-wide panel: the body has 30 + 420 + 30,
                // the button 165 + 150 + 165. The widgets are assigned before the component is
                // added, because InitFromDefinition uses them without a null check.
                var c = new OneButtonDialog
                {
                    Header = Add(host, o, "Header", new UiLabel { FontSize = 26 }, 0, 16, 480, 40),
                    Body = Add(host, o, "Body", new UiLabel { FontSize = 20, Wrap = true }, 30, 70, 420, 100),
                    Button = Add(host, o, "Button", new UiButton { Color = new Color(60, 160, 90) }, 165, 190, 150, 46),
                };
                o.AddComponent(c);
                return o;
            });
        }
    }

    /// <summary>
    /// Returns the widget with its own type, so it can be placed and stored in a dialog field in
    /// one expression.
    /// </summary>
    private static T Add<T>(GameHost host, SceneObject parent, string name, T widget, float x, float y, float w, float h) where T : UiWidget
    {
        new SceneObject(host, name, parent).AddComponent(widget);
        widget.SetRect(x, y, w, h);
        return widget;
    }

    /// <summary>The generic one-button dialog: header, body and a button that confirms and closes.</summary>
    private sealed class OneButtonDialog : Component, IModalDialog
    {
        public UiLabel? Header, Body;
        public UiButton? Button;
        private ModalDialogDefinition? m_definition;
        /// <summary>
        /// Limits CloseCallback to one call per InitFromDefinition, however often the component is
        /// disabled.
        /// </summary>
        private bool m_closed;

        public void InitFromDefinition(ModalDialogDefinition definition)
        {
            m_definition = definition;
            m_closed = false;
            // Other kinds of definition leave the texts as they are. A null label becomes "Okay",
            // but an empty one stays empty.
            if (definition is ModalGeneric1ButtonDefinition def)
            {
                Header!.Text = def.HeaderText ?? "";
                Body!.Text = def.BodyText ?? "";
                Button!.Text = def.ConfirmButtonLabel ?? "Okay";
            }
            // Removing a handler that is not attached does nothing, so this is harmless the first
            // time. When the dialog is initialised again, it prevents a second subscription, which
            // would confirm twice per click.
            Button!.Clicked -= OnClick;
            Button.Clicked += OnClick;
        }

        private void OnClick(UiButton _)
        {
            // Confirms before hiding; the close callback is not called here but comes from
            // OnDisable. Without a transition component the dialog stays open.
            m_definition?.ConfirmCallback?.Invoke();
            if (SceneObject.GetComponent<Component_WUI_UITransition>() is { } t)
            {
                t.Hide();
            }
        }

        protected override void OnDisable()
        {
            if (!m_closed && m_definition != null)
            {
                // Set before the callback, so that a disable triggered from inside it cannot call
                // it again.
                m_closed = true;
                m_definition.CloseCallback?.Invoke();
            }
        }
    }
}

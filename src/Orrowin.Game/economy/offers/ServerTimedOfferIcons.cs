using System.Collections;
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Resources;
using Orrowin.Engine.Routines;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.liveops.events;
using Orrowin.liveops.server;
using Orrowin.save.storage;
using Orrowin.ui;

namespace Orrowin.economy.offers;

/// <summary>
/// The camp's list of server offers on the heads-up display: one icon per listed bundle, hidden until the
/// bundle starts, removed within a second of its end (the rest are then made again). It listens to the
/// manager while it exists and asks for the list each time the camp's display is set up.
/// </summary>
public sealed class Componet_ServerTimedBundleMgr : Component
{
    public const string k_itemTemplate = "ServerTimedBundleItem";
    public const string k_objectName = "HUD_ServerTimedOffers";
    public static readonly Vector2 k_iconSize = new(132f, 60f);
    public const float k_spacing = 8f;
    public const int k_columns = 2;

    /// <summary>The list's top: below the scroll lock at the left edge.</summary>
    public const float k_top = Orrowin.levels.hud.InLevel_UIEventHandler.k_scrollLockY + 56f + 12f;

    public UiGridLayout? Grid;
    public List<Component_WUI_ServerTimedOffer>? serverTimedOffers;
    public readonly List<Component_WUI_ServerTimedOffer> unStartOffers = new();
    public bool registeServerBundle;

    /// <summary>Times the icons were made again (the benchmark and tests read it).</summary>
    public int Rebuilds { get; private set; }

    protected override void Awake() => Grid = SceneObject.GetComponent<UiGridLayout>();

    /// <summary>The list on the display: a column of icons at the screen's left edge.</summary>
    public static Componet_ServerTimedBundleMgr Build(GameHost host, SceneObject parent)
    {
        var root = new SceneObject(host, k_objectName, parent);
        UiRect rect = root.AddComponent<UiRect>();
        // Between the scroll lock (down to 412) and the settings button (from 588): two rows of two, over neither.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 0f);
        rect.Position = new Vector2(18f, k_top);
        rect.Size = new Vector2(k_columns * k_iconSize.X + k_spacing, k_columns * (k_iconSize.Y + k_spacing));
        root.AddComponent(new UiGridLayout { CellSize = k_iconSize, Spacing = new Vector2(k_spacing, k_spacing), Columns = k_columns });
        return root.AddComponent<Componet_ServerTimedBundleMgr>();
    }

    public void Init()
    {
        if (!registeServerBundle)
        {
            registeServerBundle = true;
            ServerTimedBundleMgr.GetInstance().AddListener(OnServerBundleChanged);
        }
        StopAllRoutines();
        StartRoutine(CheckUnstartBundle());
        ServerTimedBundleMgr.GetInstance().RequestData();
    }

    /// <summary>The camp left: the icons go and the list stops listening.</summary>
    public void Stop()
    {
        StopAllRoutines();
        RemoveAllServerTimedOffer();
        if (registeServerBundle)
        {
            registeServerBundle = false;
            ServerTimedBundleMgr.GetInstance().RemoveListener(OnServerBundleChanged);
        }
    }

    public void OnServerBundleChanged(List<ServerTimedBundleMgr.ServerBundleDefinition> list)
    {
        RemoveAllServerTimedOffer();
        if (list.Count > 0)
        {
            AddServerTimedOffer(list);
        }
    }

    public void RemoveAllServerTimedOffer()
    {
        unStartOffers.Clear();
        foreach (Component_WUI_ServerTimedOffer offer in serverTimedOffers ?? [])
        {
            if (!offer.SceneObject.IsDestroyed)
            {
                offer.SceneObject.Destroy();
            }
        }
        serverTimedOffers?.Clear();
    }

    public void AddServerTimedOffer(List<ServerTimedBundleMgr.ServerBundleDefinition> list)
    {
        Rebuilds++;
        serverTimedOffers ??= new List<Component_WUI_ServerTimedOffer>();
        foreach (ServerTimedBundleMgr.ServerBundleDefinition bundle in list)
        {
            SceneObject item = PrefabDB.GetPrefab(k_itemTemplate) is { } prefab
                ? prefab.Instantiate(SceneObject)
                : Component_WUI_ServerTimedOffer.BuildIcon(Host, SceneObject);
            item.SetActive(false);
            Component_WUI_ServerTimedOffer offer = item.GetComponent<Component_WUI_ServerTimedOffer>()!;
            offer.SetBundleDefinition(bundle);
            if (bundle.IsStart())
            {
                item.SetActive(true);
                offer.Init();
            }
            else
            {
                unStartOffers.Add(offer);
            }
            serverTimedOffers.Add(offer);
        }
    }

    private IEnumerator CheckUnstartBundle()
    {
        // One wait, begun again every second.
        WaitInstruction second = Wait.RealSeconds(1);
        while (true)
        {
            CheckOnce();
            yield return second;
        }
    }

    /// <summary>
    /// One check: icons whose bundle started show; icons whose bundle ended go, and then the rest are made again.
    /// True when they were made again.
    /// </summary>
    public bool CheckOnce()
    {
        for (int i = unStartOffers.Count - 1; i >= 0; i--)
        {
            Component_WUI_ServerTimedOffer offer = unStartOffers[i];
            if (offer.GetDefinition()?.IsStart() == true)
            {
                offer.SceneObject.SetActive(true);
                offer.Init();
                unStartOffers.RemoveAt(i);
            }
        }
        if (serverTimedOffers == null)
        {
            return false;
        }
        bool ended = false;
        for (int i = serverTimedOffers.Count - 1; i >= 0; i--)
        {
            Component_WUI_ServerTimedOffer offer = serverTimedOffers[i];
            if (offer.GetDefinition()?.IsEnded() == true)
            {
                serverTimedOffers.RemoveAt(i);
                unStartOffers.Remove(offer);
                offer.SceneObject.Destroy();
                ended = true;
            }
        }
        if (ended)
        {
            OnServerBundleChanged(serverTimedOffers.Select(o => o.GetDefinition()!).ToList());
        }
        return ended;
    }

    protected override void OnDestroy()
    {
        if (registeServerBundle)
        {
            registeServerBundle = false;
            ServerTimedBundleMgr.GetInstance().RemoveListener(OnServerBundleChanged);
        }
    }
}

/// <summary>
/// One server offer's icon: its sprite or downloaded picture and its countdown; a tap opens the offer, and the
/// offer opens by itself once per bundle the first time its started icon shows with no dialog or cinematic up.
/// </summary>
public sealed class Component_WUI_ServerTimedOffer : Component
{
    public const string k_titleTerm = "Script/ServerOffer_Icon";
    public UiLabel? TitleLabel;

    public UiLabel? CountdownLabel;
    public UiImage? Sprite;
    public UiImage? Texture;
    public UiButton? Button;
    public bool _bundleActive;
    private ServerTimedBundleMgr.ServerBundleDefinition? _bundleDefinition;
    private bool _destroyed;
    // What the countdown shows as last written: its whole seconds under an hour; from an hour on its whole minutes, negated.
    private long m_shownSecond = long.MinValue;
    /// <summary>The icons' picture downloader, one per game.</summary>
    private sealed class Pictures
    {
        public CRMImageDownloader? Downloader;
    }

    /// <summary>Whether the offer is showing by the icon's own doing (the dialog opened itself).</summary>
    public bool OpenedItself => _bundleActive;


    /// <summary>The icon as the template makes it: a button with a sprite, a picture over it and the countdown below.</summary>
    public static SceneObject BuildIcon(GameHost host, SceneObject? parent)
    {
        var item = new SceneObject(host, Componet_ServerTimedBundleMgr.k_itemTemplate, parent);
        UiButton button = item.AddComponent(new UiButton { Color = new Color(150, 60, 170), CornerRadius = 12f, FontSize = 14f, Text = "" });
        button.Size = Componet_ServerTimedBundleMgr.k_iconSize;
        UiImage sprite = new SceneObject(host, "Sprite", item).AddComponent(new UiImage { RaycastTarget = false });
        sprite.SetRect(4f, 4f, 40f, 40f);
        UiImage texture = new SceneObject(host, "Texture", item).AddComponent(new UiImage { RaycastTarget = false });
        texture.SetRect(4f, 4f, 40f, 40f);
        texture.Enabled = false;
        Vector2 size = Componet_ServerTimedBundleMgr.k_iconSize;
        UiLabel title = new SceneObject(host, "TitleLabel", item).AddComponent(new UiLabel { FontSize = 15f, Color = new Color(255, 226, 150), RaycastTarget = false, Text = ScriptLocalization.Get(k_titleTerm) });
        title.SetRect(46f, 6f, size.X - 50f, size.Y / 2f - 6f);
        UiLabel countdown = new SceneObject(host, "CountdownLabel", item).AddComponent(new UiLabel { FontSize = 15f, Color = Color.White, RaycastTarget = false });
        countdown.SetRect(46f, size.Y / 2f, size.X - 50f, size.Y / 2f - 6f);
        var offer = item.AddComponent<Component_WUI_ServerTimedOffer>();
        offer.Button = button;
        offer.Sprite = sprite;
        offer.Texture = texture;
        offer.CountdownLabel = countdown;
        offer.TitleLabel = title;
        button.Clicked += _ => offer.OnButtonClicked();
        return item;
    }

    public void SetBundleDefinition(ServerTimedBundleMgr.ServerBundleDefinition bundle) => _bundleDefinition = bundle;

    public ServerTimedBundleMgr.ServerBundleDefinition? GetDefinition() => _bundleDefinition;

    public void Init()
    {
        if (_bundleDefinition == null)
        {
            return;
        }
        SceneObject.Name = _bundleDefinition.Id;
        StopAllRoutines();
        StartRoutine(PeriodicallyCheckForBundles());
    }

    private IEnumerator PeriodicallyCheckForBundles()
    {
        CheckForActiveBundles();
        while (true)
        {
            yield return Wait.RealSeconds(1);
            if (CheckBundleEnd())
            {
                yield break;
            }
            ShowCountdown();
        }
    }

    public bool CheckBundleEnd() => _bundleDefinition?.IsEnded() ?? true;

    private void ShowCountdown()
    {
        if (_bundleDefinition == null || CountdownLabel == null)
        {
            return;
        }
        TimeSpan left = _bundleDefinition.GetEndTimeUnits();
        // An hour or more shows hours and minutes: the text changes once a minute, not with every second.
        long shown = left.Ticks >= TimeSpan.TicksPerHour ? -(left.Ticks / TimeSpan.TicksPerMinute) : Math.Max(0L, (long)Math.Floor(left.TotalSeconds));
        if (shown != m_shownSecond)
        {
            m_shownSecond = shown;
            // The short form fits the icon ("23h 58m"); the dialog writes the time in words.
            CountdownLabel.Text = QoEventDefinition.FormatTimeSpanWithUnits(left);
        }
    }

    public void CheckForActiveBundles()
    {
        if (_bundleDefinition is not { } bundle || !bundle.IsStart())
        {
            return;
        }
        if (bundle.PngUrl.Length == 0)
        {
            if (Texture != null)
            {
                Texture.Enabled = false;
            }
            // A sprite this version does not have leaves the icon to its title and countdown.
            bool known = bundle.SpriteName.Length > 0 && SpriteExists(bundle.SpriteName);
            if (Sprite != null)
            {
                Sprite.Enabled = known;
                Sprite.Sprite = known ? bundle.SpriteName : null;
            }
            ShowSpriteRoom(known);
        }
        else if (ServiceLocator.Instance.HasService<IPersistencyService>())
        {
            Pictures pictures = GameContext.Current.Get<Pictures>();
            pictures.Downloader ??= new CRMImageDownloader(QoServices.GetDB());
            pictures.Downloader.GetImage(bundle.PngUrl, SetIconTexture, PictureFormat.RGBA32, ServerTimedBundleMgr.k_maxPictureBytes);
        }
        ShowCountdown();
        SceneObject.SetActive(true);
        string key = ServerTimedBundleMgr.k_didPresentPrefix + bundle.Id;
        IPersistencyService? db = ServerTimedBundleMgr.GetInstance().Db();
        if (db != null && !db.GetBool(key, false) && IsReadyToShowTimedBundlePopup())
        {
            OnButtonClicked();
            db.SetBool(key, true, true);
            _bundleActive = true;
        }
    }

    private static bool SpriteExists(string name) =>
        GameHost.HasCurrent && GameHost.Current.GetModule<ResourceLibrary>() is { } library && library.HasSprite(name);

    public static bool IsReadyToShowTimedBundlePopup() => !ModalDialogCounter.AreAnyPopupsShowing && PopupManager.CurrentDefinition == null && !(levels.hud.InLevel_UIEventHandler.Current?.QoCinematicController?.IsInCinematic ?? false);

    public void OnButtonClicked()
    {
        if (_bundleDefinition != null)
        {
            PopupManager.Show(new ServerTimedOfferDefinition(_bundleDefinition), PopupAdditionMode.STACK);
        }
    }

    /// <summary>The texts start beside the picture, or at the icon's left edge when there is none.</summary>
    private void ShowSpriteRoom(bool picture)
    {
        float x = picture ? 46f : 6f, w = Componet_ServerTimedBundleMgr.k_iconSize.X - x - 4f, h = Componet_ServerTimedBundleMgr.k_iconSize.Y;
        TitleLabel?.SetRect(x, 6f, w, h / 2f - 6f);
        CountdownLabel?.SetRect(x, h / 2f, w, h / 2f - 6f);
    }

    public void SetIconTexture(PictureTexture? texture)
    {
        if (_destroyed)
        {
            return;
        }
        if (texture == null)
        {
            services.FirebaseWrapper.Ins.impl.Log("SetIconTexture 获取活动网络加载的texture为空");
            return;
        }
        if (Texture != null)
        {
            Texture.Sprite = texture.SpriteName;
            Texture.Enabled = true;
        }
        if (Sprite != null)
        {
            Sprite.Enabled = false;
        }
        ShowSpriteRoom(true);
    }

    protected override void OnDestroy() => _destroyed = true;
}

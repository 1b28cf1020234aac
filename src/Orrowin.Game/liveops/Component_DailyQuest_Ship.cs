/*
 * Keeps the camp's quest ship and the progress popup above it in step with a DailyQuestManager, by
 * polling it each frame. AddTo attaches the ship component and calls Build, which makes the child
 * nodes and sets their first state; Start then adds the popup if the ship is already visible.
 * Update steps the arrival animation and the flights, then compares the ship's renderer with
 * HasQuest and switches everything over when they differ. The popup holds no quest data of its
 * own: the ship pushes the counts into it, and its give button calls back to the manager.
 */
using System.Globalization;
using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.shell;

namespace Orrowin.liveops;

/// <summary>
/// Zore's ship in the camp ("Zore_Ship"): shown exactly while a quest is active, growing in when one comes, with the
/// new-quest mark until the dialog has been opened and the progress popup above it afterwards. Handed-in objects
/// fly into it one by one; while they fly they are out of play.
/// </summary>
public sealed class Component_DailyQuest_Ship : Component
{
    // The new-quest mark's bob: its height, each half's seconds and the pause before each.
    public const float k_markBob = 0.18f;
    public const float k_markBobSeconds = 0.45f;
    public const float k_markPauseMin = 0.6f;
    public const float k_markPauseMax = 1.8f;

    /// <summary>
    /// The delay and the tip time both count from the start of the arrival. Growth runs from 1.5 to
    /// 3.5 s, so the tip falls due just as the ship reaches full size.
    /// </summary>
    public const float k_spawnDelay = 1.5f;
    public const float k_growSeconds = 2f;
    public const float k_tipDelay = 3.5f;
    public const float k_flightSeconds = 1f;
    public const float k_popupHeight = 1.5f;

    public SceneObject? newQuestIndicator;
    public DrawnObject? drawnObject;
    public SpriteRenderer? shipRenderer;
    public SceneObject? zore;
    public SceneObject? vortexOff;
    public SceneObject? vortexOn;
    public Component_WUI_DailyQuest_Progress? progressPopup;
    /// <summary>
    /// Set by the first Update that has a quest manager, so the search for a second ship runs once
    /// per component.
    /// </summary>
    public bool checkedForDupes;

    // The arrival: seconds since it began (none while not arriving), and whether the tip is still to be asked.
    private float m_spawnClock = -1f;
    /// <summary>
    /// While this is set the arrival clock cannot stop, even after the ship is fully grown.
    /// </summary>
    private bool m_tipPending;

    /// <summary>
    /// One object under way: From is fixed at take-off, T runs from 0 to 1, and Arrived is told
    /// whether no flight is left after this one.
    /// </summary>
    private sealed class Flight
    {
        public DrawnObject Obj = null!;
        public Vector2 From;
        public float T;
        public Action<DrawnObject, bool> Arrived = null!;
    }

    private readonly List<Flight> m_flights = new();

    /// <summary>The ship behaviour on its board object (the template's creation hook).</summary>
    public static void AddTo(DrawnObject obj)
    {
        // Icons get no ship behaviour, and the last test makes a repeated call harmless: a second
        // component would build a second set of child nodes.
        if (obj.IsDestroyed || obj.IsIcon || obj.SceneObject.GetComponent<Component_DailyQuest_Ship>() != null)
        {
            return;
        }
        // Build has to follow AddComponent, because it uses the component's SceneObject and Host.
        obj.SceneObject.AddComponent(new Component_DailyQuest_Ship { drawnObject = obj, shipRenderer = obj.Renderer }).Build();
    }

    public static Component_DailyQuest_Ship? Of(DrawnObject ship) => ship.IsDestroyed ? null : ship.SceneObject.GetComponent<Component_DailyQuest_Ship>();

    /// <summary>Whether the object is on its way into a ship.</summary>
    public static bool IsFlyingIn(DrawnObject obj)
    {
        // FlyIn freezes what it sends off, so an object in any other state is ruled out before the
        // list is searched. Only the ship that GetShip returns is asked.
        if (obj.State != MatchStateID.Frozen || DailyQuestManager.GetShip() is not { } ship || Of(ship) is not { } c)
        {
            return false;
        }
        for (int i = 0; i < c.m_flights.Count; i++)
        {
            if (ReferenceEquals(c.m_flights[i].Obj, obj))
            {
                return true;
            }
        }
        return false;
    }

    public bool ShipVisible => shipRenderer is { Enabled: true };

    public bool NewQuestMarkShowing => newQuestIndicator is { ActiveSelf: true };

    /// <summary>The ship's scale while it grows in (1 once grown).</summary>
    public float Scale => drawnObject?.Root?.Transform.LocalScale.X ?? 0f;

    public int FlightsUnderway => m_flights.Count;

    /// <summary>Whether this ship's arrival has asked for the quest-giver tip yet.</summary>
    public bool TipAsked { get; private set; }

    /// <summary>
    /// Stays null in normal play, so the property looks up DailyQuestManager.Current at each read
    /// and follows a change of manager.
    /// </summary>
    private DailyQuestManager? m_questManager;

    /// <summary>The quest it shows: the game's, unless one is given (tools and measurements without a game).</summary>
    public DailyQuestManager? QuestManager { get => m_questManager ?? DailyQuestManager.Current; set => m_questManager = value; }

    private DailyQuestManager? Manager => QuestManager;

    private void Build()
    {
        SceneObject node = SceneObject;
        zore = new SceneObject(Host, "Zore", node);
        zore.Transform.LocalPosition = new Vector3(0.15f, 0.55f, -0.01f);
        zore.AddComponent(new ShapeRenderer { Kind = ShapeKind.Circle, Size = new Vector2(0.28f), Color = new Color(120, 200, 255), SortingLayer = DrawnObject.k_objectSortingLayer, OrderInLayer = 3 });
        vortexOff = new SceneObject(Host, "VortexOff", node);
        vortexOff.AddComponent(new ShapeRenderer { Kind = ShapeKind.Ellipse, Size = new Vector2(1f, 0.4f), Color = new Color(120, 140, 190, 90), SortingLayer = DrawnObject.k_objectSortingLayer, OrderInLayer = -1 });
        vortexOn = new SceneObject(Host, "VortexOn", node);
        vortexOn.AddComponent(new ShapeRenderer { Kind = ShapeKind.Ellipse, Size = new Vector2(1f, 0.4f), Color = new Color(110, 220, 255, 150), SortingLayer = DrawnObject.k_objectSortingLayer, OrderInLayer = -1 });
        // The new-quest mark bobs over the ship.
        newQuestIndicator = new SceneObject(Host, "NewQuestIndicator", node);
        newQuestIndicator.Transform.LocalPosition = new Vector3(0f, 1.6f, -0.05f);
        newQuestIndicator.AddComponent(new SpriteRenderer { Sprite = "QuestGiver_NewQuestMark", Size = new Vector2(0.42f), SortingLayer = Component_ProgressMeter.k_layer, OrderInLayer = 6 });
        Orrowin.ui.widgets.QoFlying flying = newQuestIndicator.AddComponent<Orrowin.ui.widgets.QoFlying>();
        flying.Init(k_markBob, k_markBobSeconds, new Orrowin.foundation.collections.RangeF(k_markPauseMin, k_markPauseMax));
        flying.StartFlying();
        bool q = Manager?.HasQuest ?? false;
        // Matching the renderer to the quest here means Update sees no change for a quest that is
        // already active, so that ship stands at full size at once instead of playing its arrival.
        SetShipVisibility(q);
        newQuestIndicator.SetActive(q && (Manager?.ShouldShowNotLookedIndicator ?? false));
        vortexOff.SetActive(!q);
        vortexOn.SetActive(q);
    }

    protected override void Start()
    {
        if (vortexOff != null)
        {
            vortexOff.Transform.LocalScale = new Vector2(0.5f);
        }
        if (vortexOn != null)
        {
            vortexOn.Transform.LocalScale = new Vector2(0.5f);
        }
        // Update makes a popup only when a quest appears. A ship that Build already made visible
        // would otherwise have none.
        if (ShipVisible)
        {
            CreatePopup();
        }
    }

    protected override void OnDestroy()
    {
        // The popup may hang under the board's in-world UI root and not under the ship, so
        // destroying the ship does not by itself remove it.
        if (progressPopup is { IsDestroyed: false })
        {
            Host.Destroy(progressPopup.SceneObject);
        }
        progressPopup = null;
    }

    /// <summary>
    /// The renderer's Enabled flag doubles as the record of the shown state: ShipVisible reads it,
    /// and Update compares it with HasQuest.
    /// </summary>
    public void SetShipVisibility(bool visible)
    {
        if (shipRenderer != null)
        {
            shipRenderer.Enabled = visible;
        }
        zore?.SetActive(visible);
    }

    /// <summary>Grows in: nothing for 1.5 s, then to full size over 2 s; 3.5 s in, once no dialog shows, the quest-giver tip is asked for.</summary>
    public void SpawnAnimation()
    {
        // The ship's renderer is already on at this point, so a scale of zero is what hides it
        // during the delay before growth.
        if (drawnObject?.Root is { } root)
        {
            root.Transform.LocalScale = Vector2.Zero;
        }
        m_spawnClock = 0f;
        m_tipPending = true;
    }

    /// <summary>The progress popup 1.5 above the ship, hidden until the dialog has been opened.</summary>
    public void CreatePopup()
    {
        // Both Start and Update can call this; a live popup is kept, so two never stack over one
        // ship.
        if (progressPopup is { IsDestroyed: false } || drawnObject == null)
        {
            return;
        }
        SceneObject? parent = Board.Exists ? Board.InWorldUIRootIfAny : null;
        progressPopup = Component_WUI_DailyQuest_Progress.Create(parent ?? SceneObject);
        progressPopup.Ship = this;
        Vector2 p = drawnObject.Position2D;
        progressPopup.SceneObject.Transform.Position = new Vector3(p.X, p.Y + k_popupHeight, 0f);
        // Starting hidden matters for the picture too: Update sets the item icon at the moment it
        // switches the popup on.
        progressPopup.SceneObject.SetActive(false);
    }

    /// <summary>An object sets off for the ship; it is out of play until it arrives.</summary>
    public void FlyIn(DrawnObject obj, Action<DrawnObject, bool> arrived)
    {
        // The object gives up its cell and is frozen with the largest possible count, so the
        // freeze does not run out in flight. IsFlyingIn relies on that frozen state.
        obj.VacateMetaCell();
        obj.Freeze(int.MaxValue);
        if (obj.Root != null)
        {
            Orrowin.shell.particles.ParticleManager.CreateFromPrefab("ItemTrailFX").SetParent(obj.Root, false);
        }
        m_flights.Add(new Flight { Obj = obj, From = obj.Position2D, T = 0f, Arrived = arrived });
    }

    protected override void Update()
    {
        DailyQuestManager? manager = Manager;
        // Without a ship object or a manager nothing advances, the arrival clock and the flights
        // included.
        if (drawnObject == null || drawnObject.IsDestroyed || manager == null)
        {
            return;
        }
        if (!checkedForDupes)
        {
            checkedForDupes = true;
            // When two ships exist, the one GetShip returns stays and the other destroys itself.
            // If GetShip finds none, this ship stays.
            if (DailyQuestManager.GetShip() is { } first && !ReferenceEquals(first, drawnObject))
            {
                drawnObject.DestroyDrawnObject(DeathReasonID.Error);
                return;
            }
        }
        float dt = Host.Time.DeltaTime;
        // Both run before the quest is looked at, so objects already in the air still land after
        // the quest has ended, and HasQuest is read after any Arrived callbacks of this frame.
        UpdateArrival(dt);
        UpdateFlights(dt);
        bool q = manager.HasQuest;
        // Entered only on the frame where the quest appears or goes away; the steady-state updates
        // below resume on the next frame.
        if (ShipVisible != q)
        {
            SetShipVisibility(q);
            vortexOff?.SetActive(!q);
            vortexOn?.SetActive(q);
            newQuestIndicator?.SetActive(q && manager.ShouldShowNotLookedIndicator);
            if (q)
            {
                SpawnAnimation();
                CreatePopup();
            }
            else
            {
                if (progressPopup is { IsDestroyed: false })
                {
                    Host.Destroy(progressPopup.SceneObject);
                }
                // Clearing the field lets the next quest build a new popup, whose remembered
                // counts start again at -1.
                progressPopup = null;
            }
            return;
        }
        if (!q)
        {
            return;
        }
        if (progressPopup is { IsDestroyed: false } popup)
        {
            bool show = manager.ShouldShowProgressIndicator;
            // Acting only on a change means the icon is set once per showing, not each frame.
            if (popup.SceneObject.ActiveSelf != show)
            {
                popup.SceneObject.SetActive(show);
                if (show)
                {
                    popup.SetItemIcon(manager.GetRequestItemPrefab());
                }
            }
        }
        bool mark = manager.ShouldShowNotLookedIndicator;
        if (newQuestIndicator != null && newQuestIndicator.ActiveSelf != mark)
        {
            newQuestIndicator.SetActive(mark);
        }
        // The button and counts are refreshed only while the popup is active; both methods compare
        // with what is shown, so unchanged values cost little.
        if (progressPopup is { IsDestroyed: false } shown && shown.SceneObject.ActiveSelf)
        {
            shown.ToggleGiveButton(manager.ShouldShowCollectItemsButton);
            shown.SetProgress(manager.GetCollectedItemCount(), manager.GetRequestItemCount());
        }
    }

    private void UpdateArrival(float dt)
    {
        if (m_spawnClock < 0f)
        {
            return;
        }
        m_spawnClock += dt;
        if (drawnObject?.Root is { } root)
        {
            // Fast at first, then slowing. At 2.5 s, t = (2.5 - 1.5) / 2 = 0.5 and the scale is 1
            // - 0.5³ = 0.875; before 1.5 s the clamp holds it at 0.
            float t = Math.Clamp((m_spawnClock - k_spawnDelay) / k_growSeconds, 0f, 1f);
            float eased = 1f - MathF.Pow(1f - t, 3f);
            root.Transform.LocalScale = new Vector2(eased, eased);
        }
        // An open popup only postpones the tip: the clock runs on past 3.5 s, with the scale
        // clamped at 1, until a frame without popups.
        if (m_tipPending && m_spawnClock >= k_tipDelay && !Orrowin.ui.ModalDialogCounter.AreAnyPopupsShowing)
        {
            m_tipPending = false;
            TipAsked = true;
            Orrowin.ui.tips.TomeTip.ShowGameTip(DailyQuestManager.k_questGiverTip);
        }
        // The clock goes back to its idle value only once the tip has been asked for and growth is
        // over. The scale was written above with t = 1, so the ship is left at exactly full size.
        if (!m_tipPending && m_spawnClock >= k_spawnDelay + k_growSeconds)
        {
            m_spawnClock = -1f;
        }
    }

    private void UpdateFlights(float dt)
    {
        if (m_flights.Count == 0 || drawnObject == null)
        {
            return;
        }
        // Read each frame and shared by all flights, so they head for where the ship is now, not
        // where it was at take-off.
        Vector2 target = drawnObject.DrawnCenter;
        for (int i = 0; i < m_flights.Count; i++)
        {
            Flight f = m_flights[i];
            if (f.Obj.IsDestroyed)
            {
                // An object destroyed on the way is dropped without its Arrived callback. Stepping
                // i back keeps the next flight, which slides into this slot, from being skipped.
                m_flights.RemoveAt(i--);
                continue;
            }
            f.T = Math.Min(1f, f.T + dt / k_flightSeconds);
            // Slow at both ends and fast in the middle: T = 0.25 gives 0.0625, 0.5 gives 0.5 and
            // 0.75 gives 0.9375 of the way.
            float e = f.T < 0.5f ? 4f * f.T * f.T * f.T : 1f - MathF.Pow(-2f * f.T + 2f, 3f) / 2f;
            f.Obj.SetRootPosition(Vector2.Lerp(f.From, target, e));
            if (f.T >= 1f)
            {
                // Removed before the callback, so that a count of 0 means this was the last. If
                // the only two flights land in the same frame, the first is told false and the
                // second true. A flight added by the callback joins the end of the list and is
                // reached by this same loop.
                m_flights.RemoveAt(i--);
                Orrowin.shell.particles.ParticleManager.CreateFromPrefab("ItemHitFX").Transform.Position = new Vector3(target, -1f);
                f.Arrived(f.Obj, m_flights.Count == 0);
            }
        }
    }
}

/// <summary>
/// The in-world progress popup over the ship: the requested object's picture (a check mark once complete), the
/// progress as collected/requested with its fill, and the give button with the number that can be handed in now.
/// </summary>
public sealed class Component_WUI_DailyQuest_Progress : Component
{
    public const string k_template = "WUI_InWorld_DailyQuest_Progress";
    /// <summary>
    /// In pixels; k_worldUnitsPerPixel turns it into the width of the trough and of a full fill.
    /// </summary>
    public const int initialProgressFillWidth = 200;

    public WorldButton? giveNowButton;
    public TextRenderer? progressLabel;
    public ShapeRenderer? progressSprite;
    public SpriteRenderer? itemIcon;
    public SceneObject? doneCheckmark;
    public TextRenderer? pipCount;
    public string requestedItemIcon = "";

    /// <summary>
    /// The values last written to the popup. -1 differs from a count of 0, so the first update is
    /// written even when nothing has been collected.
    /// </summary>
    private int m_shownCurrent = -1, m_shownRequested = -1, m_shownPips = -1;

    /// <summary>The ship it stands over.</summary>
    public Component_DailyQuest_Ship? Ship;

    /// <summary>
    /// Prefers the ship's manager, so one given to the ship also drives its popup and the give
    /// button.
    /// </summary>
    private DailyQuestManager? Manager => Ship?.QuestManager ?? DailyQuestManager.Current;

    public int FillWidthPixels { get; private set; }

    public string ProgressText => progressLabel?.Text ?? "";

    public string PipText => pipCount?.Text ?? "";

    public bool GiveButtonShowing => giveNowButton is { IsDestroyed: false } b && b.SceneObject.ActiveSelf;

    public bool CheckmarkShowing => doneCheckmark is { ActiveSelf: true };

    /// <summary>
    /// Leaves Ship unset; the caller assigns it, and until then Manager falls back to the current
    /// game's.
    /// </summary>
    public static Component_WUI_DailyQuest_Progress Create(SceneObject parent)
    {
        const string layer = Component_ProgressMeter.k_layer;
        const float px = Component_ProgressMeter.k_worldUnitsPerPixel;
        var node = new SceneObject(parent.Host, k_template, parent);
        var popup = node.AddComponent(new Component_WUI_DailyQuest_Progress());
        node.AddComponent(new ShapeRenderer { Kind = ShapeKind.Rect, Size = new Vector2(1.5f, 0.5f), CornerRadius = 0.08f, Color = new Color(34, 40, 58, 230), SortingLayer = layer, OrderInLayer = 1 });
        var icon = new SceneObject(parent.Host, "ItemIcon", node);
        icon.Transform.LocalPosition = new Vector3(-0.52f, 0f, -0.02f);
        popup.itemIcon = icon.AddComponent(new SpriteRenderer { Size = new Vector2(0.5f), SortingLayer = layer, OrderInLayer = 3 });
        popup.doneCheckmark = new SceneObject(parent.Host, "DoneCheckmark", node);
        // The check mark takes the icon's place, so SetItemIcon and ShowCheckmarkIcon each show
        // one and hide the other.
        popup.doneCheckmark.Transform.LocalPosition = icon.Transform.LocalPosition;
        popup.doneCheckmark.AddComponent(new SpriteRenderer { Sprite = "Icon_Check", Size = new Vector2(0.36f), SortingLayer = layer, OrderInLayer = 3 });
        popup.doneCheckmark.SetActive(false);
        var trough = new SceneObject(parent.Host, "ProgressTrough", node);
        trough.Transform.LocalPosition = new Vector3(0.12f, -0.08f, -0.02f);
        trough.AddComponent(new ShapeRenderer { Kind = ShapeKind.Rect, Size = new Vector2(initialProgressFillWidth * px, 0.1f), Color = new Color(20, 22, 30), SortingLayer = layer, OrderInLayer = 2 });
        var fill = new SceneObject(parent.Host, "ProgressFill", trough);
        // A child of the trough with no width yet; SetProgress places it relative to the trough's
        // middle.
        popup.progressSprite = fill.AddComponent(new ShapeRenderer { Kind = ShapeKind.Rect, Size = new Vector2(0f, 0.08f), Color = new Color(126, 222, 96), SortingLayer = layer, OrderInLayer = 3 });
        var label = new SceneObject(parent.Host, "ProgressLabel", node);
        label.Transform.LocalPosition = new Vector3(0.12f, 0.1f, -0.03f);
        popup.progressLabel = label.AddComponent(new TextRenderer { FontSize = 0.16f, Color = new Color(255, 255, 255), ShadowColor = new Color(0, 0, 0, 170), SortingLayer = layer, OrderInLayer = 4 });
        popup.giveNowButton = WorldButton.Create(node, "GiveNowButton", new Vector2(1.05f, 0f), new Vector2(0.56f, 0.3f), ScriptLocalization.Get("Script/Daily_Quest_Giver_UI_Give"), popup.OnClickGiveNow);
        // Hung under the give button, so the count appears and disappears with it.
        var pip = new SceneObject(parent.Host, "PipCount", popup.giveNowButton.SceneObject);
        pip.Transform.LocalPosition = new Vector3(0.28f, 0.16f, -0.02f);
        pip.AddComponent(new ShapeRenderer { Kind = ShapeKind.Circle, Size = new Vector2(0.18f), Color = new Color(220, 40, 40), SortingLayer = layer, OrderInLayer = 6 });
        popup.pipCount = pip.AddComponent(new TextRenderer { FontSize = 0.12f, Color = new Color(255, 255, 255), SortingLayer = layer, OrderInLayer = 7 });
        popup.giveNowButton.SceneObject.SetActive(false);
        return popup;
    }

    public void SetItemIcon(string templateName)
    {
        // A completed quest keeps its check mark whatever template is passed, for instance when
        // the popup is shown again.
        if (Manager is { IsCompleted: true })
        {
            ShowCheckmarkIcon();
            return;
        }
        requestedItemIcon = templateName;
        if (itemIcon != null)
        {
            itemIcon.Sprite = templateName;
            itemIcon.SceneObject.SetActive(true);
        }
        doneCheckmark?.SetActive(false);
    }

    public void ShowCheckmarkIcon()
    {
        requestedItemIcon = "";
        itemIcon?.SceneObject.SetActive(false);
        doneCheckmark?.SetActive(true);
    }

    /// <summary>The count and the fill; a requested count of 0 shows complete with a full bar.</summary>
    public void SetProgress(int current, int requested)
    {
        // Called each frame while the popup shows; an unchanged pair leaves the text, icon and
        // fill as they are.
        if (current == m_shownCurrent && requested == m_shownRequested)
        {
            return;
        }
        m_shownCurrent = current;
        m_shownRequested = requested;
        // Only equal counts complete the label. The other branch leaves the icon alone, so it is
        // SetItemIcon that brings the item's picture back.
        if (current == requested)
        {
            SetLabel(ScriptLocalization.Get("Script/Daily_Quest_Complete"));
            ShowCheckmarkIcon();
        }
        else
        {
            SetLabel(current.ToString(CultureInfo.InvariantCulture) + "/" + requested.ToString(CultureInfo.InvariantCulture));
        }
        // Rounded down to whole pixels: 3 of 7 gives 0.428 × 200 = 85.7, so 85. The ratio is
        // clamped, so the fill cannot outgrow the trough.
        FillWidthPixels = FillWidth(current, requested, initialProgressFillWidth);
        if (progressSprite != null)
        {
            float w = FillWidthPixels * Component_ProgressMeter.k_worldUnitsPerPixel;
            progressSprite.Size = new Vector2(w, 0.08f);
            // Shifts the fill by half the missing width to keep its left end on the trough's. At
            // 100 of 200 pixels the middle moves 50 left, so the fill spans -100 to 0.
            progressSprite.SceneObject.Transform.LocalPosition = new Vector3((w - initialProgressFillWidth * Component_ProgressMeter.k_worldUnitsPerPixel) / 2f, 0f, -0.01f);
        }
    }

    /// <summary>floor(current / requested × full); nothing asked for fills the bar.</summary>
    public static int FillWidth(int current, int requested, int full) =>
        requested <= 0 ? full : (int)Math.Floor(Math.Clamp((double)current / requested, 0d, 1d) * full);

    private void SetLabel(string text)
    {
        if (progressLabel != null)
        {
            progressLabel.Text = text;
        }
    }

    public void ToggleGiveButton(bool shown)
    {
        if (giveNowButton == null)
        {
            return;
        }
        if (giveNowButton.SceneObject.ActiveSelf != shown)
        {
            giveNowButton.SceneObject.SetActive(shown);
        }
        // The number is worked out only while the button shows, which spares the count of camp
        // objects otherwise.
        if (shown && Manager is { } manager)
        {
            // The smaller of what the camp holds and what the quest still needs: 8 in camp with 3
            // remaining shows 3.
            int n = Math.Min(manager.GetCountOfRequestedItemAvailableInCamp(), manager.GetRemainingItemCount());
            if (n != m_shownPips && pipCount != null)
            {
                m_shownPips = n;
                pipCount.Text = n.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>
    /// The popup is not changed here; the next Update reads the new counts from the manager. The
    /// tap sound plays whether or not anything was collected.
    /// </summary>
    public void OnClickGiveNow()
    {
        Manager?.CollectAvailableItemsFromCamp();
        if (Orrowin.shell.audio.AudioManager.Instance is { } audio)
        {
            audio.Play(audio.SFX_Zore_TapGiveButton, 1f);
        }
    }
}

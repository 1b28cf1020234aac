/*
 * Builds and runs the screens through which a player unlocks, speeds up and collects chests held
 * in a fixed number of slots. Create wires an entry button, a room with one item per slot and a
 * gem-price panel to one another by scene object; from then on navigation is done by switching
 * those objects on and off. Chest data stays in VictoryChestManager.chestsInventory, and the
 * screens look a chest up again by slot index whenever they need it. Their Update methods poll the
 * countdown, while UpdatedChests triggers redraws in between. Both ways of collecting, free when
 * ready or paid with gems, end in GiveOutAndCollect, which creates the chest, empties the slot and
 * then saves.
 */
using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Tweens;
using Orrowin.Engine.Ui;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.levels.worldmap;
using Orrowin.liveops;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.economy.loot;

/// <summary>
/// The victory chests' screens of a scene: the heads-up entry button, the chest room with its three slots and
/// the speed-up panel. <see cref="Create"/> builds them on their own canvases for a board or the world map.
/// </summary>
public static class VictoryChestScreens
{
    /// <summary>
    /// The speed-up panel has no sort order of its own: it is built under the room's canvas and
    /// shares the room's 45.
    /// </summary>
    public const int k_buttonSortOrder = 41;
    public const int k_roomSortOrder = 45;
    /// <summary>
    /// Name given to the scale tween that Punch starts on a chest icon.
    /// </summary>
    public const string k_punchChest = "Punch Chest";
    public const string k_giveOutParticles = "ParticleRoot_ShopBuyImpact";

    public static readonly Color k_panelColor = new(30, 36, 58, 245);
    public static readonly Color k_gold = new(255, 230, 150);
    public static readonly Color k_text = new(230, 232, 240);

    /// <summary>The entry button, the room and the panel of the scene; none while the feature is off.</summary>
    public static Component_WUI_VictoryChestsEntryButton? Create(GameHost host)
    {
        // The test comes before any scene object is made, so with the feature off nothing is built
        // and the static references to the button stay as they were. Callers have to accept null.
        if (!VictoryChestManager.FeatureIsActive())
        {
            return null;
        }
        var roomRoot = new SceneObject(host, "VictoryChestRoomCanvas");
        roomRoot.AddComponent(new UiCanvas { SortOrder = k_roomSortOrder });
        // The panel is built before the room because the room and its slot items take a reference
        // to it while they are being built. Its own link back to the room can therefore be set
        // only afterwards, on the line after the room's Build.
        Component_WUI_ModalVictoryChest_PurchaseConfirmationItem panel = Component_WUI_ModalVictoryChest_PurchaseConfirmationItem.Build(host, roomRoot);
        Component_WUI_ModalVictoryChestRoom room = Component_WUI_ModalVictoryChestRoom.Build(host, roomRoot, panel);
        // Without this link Hide would close the panel and leave the player with no room to return
        // to, since opening the panel switched the room off.
        panel.transitionerForChestRoom = room.SceneObject;

        var buttonRoot = new SceneObject(host, "VictoryChestsEntryCanvas");
        buttonRoot.AddComponent(new UiCanvas { SortOrder = k_buttonSortOrder });
        // The button receives the room's scene object and opens the room by activating it; the
        // room then fills its slots in its own OnEnable.
        return Component_WUI_VictoryChestsEntryButton.Build(host, buttonRoot, room.SceneObject);
    }

    /// <summary>
    /// Makes a child object with a label at a rectangle given relative to the parent. RaycastTarget
    /// is off because several of these labels lie on top of buttons and are there for display, not
    /// for presses.
    /// </summary>
    internal static UiLabel Label(GameHost host, SceneObject parent, string name, string text, float size, Color color, float x, float y, float w, float h, bool wrap = false)
    {
        UiLabel label = new SceneObject(host, name, parent).AddComponent(new UiLabel { Text = text, FontSize = size, Color = color, Wrap = wrap, RaycastTarget = false });
        label.SetRect(x, y, w, h);
        return label;
    }

    /// <summary>
    /// Same pattern as Label, for a coloured background. The order of calls matters to callers that
    /// stack panels in one frame, such as the dark, light and ready bars, which all cover the same
    /// rectangle and are switched by look.
    /// </summary>
    internal static UiPanel Panel(GameHost host, SceneObject parent, string name, Color color, float x, float y, float w, float h, float radius = 6f)
    {
        UiPanel panel = new SceneObject(host, name, parent).AddComponent(new UiPanel { Color = color, CornerRadius = radius, RaycastTarget = false });
        panel.SetRect(x, y, w, h);
        return panel;
    }

    internal static UiButton Button(GameHost host, SceneObject parent, string name, string text, Color color, float x, float y, float w, float h)
    {
        UiButton button = new SceneObject(host, name, parent).AddComponent(new UiButton { Text = text, FontSize = 18f, Color = color, CornerRadius = 10f });
        button.SetRect(x, y, w, h);
        return button;
    }

    /// <summary>
    /// A display-only progress bar: it takes no input, and its track and handle have alpha 0, so
    /// the fill is the one visible part. Callers put a separate panel behind it to serve as the
    /// track.
    /// </summary>
    internal static UiSlider Slider(GameHost host, SceneObject parent, string name, float x, float y, float w, float h)
    {
        UiSlider slider = new SceneObject(host, name, parent).AddComponent(new UiSlider
        {
            Interactable = false,
            RaycastTarget = false,
            TrackColor = new Color(0, 0, 0, 0),
            FillColor = new Color(90, 180, 250),
            HandleColor = new Color(0, 0, 0, 0),
        });
        slider.SetRect(x, y, w, h);
        return slider;
    }

    /// <summary>
    /// Switches the widget's whole scene object, so children go with it: hiding the buy button also
    /// hides its gem and price. A null widget is ignored, which lets looks be applied to partly
    /// filled items.
    /// </summary>
    internal static void Show(UiWidget? widget, bool shown) => widget?.SceneObject.SetActive(shown);

    /// <summary>
    /// Starts a short scale tween of 0.25 on the widget. Nothing happens for a null widget or when
    /// the host has no TweenModule, so callers need no check of their own.
    /// </summary>
    internal static void Punch(UiWidget? widget)
    {
        if (widget != null && widget.Host.GetModule<TweenModule>() is { } tweens)
        {
            tweens.PunchScale(widget.SceneObject, new Vector2(0.5f, 0.5f), 0.25f).SetName(k_punchChest);
        }
    }

    /// <summary>"{0}" of the chest's gem price.</summary>
    internal static string GemText(int cost) => cost.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives the chest of a slot out and empties the slot, with one save of everything it touched: in a home
    /// area the chest (its tap price paid) jumps from the screen centre to a free cell, or into a loot orb on a
    /// full board, and the camp is saved with the player record; elsewhere it joins the rewards waiting for the
    /// camp, saved in one batch with the player record. A payment made just before is in that same save.
    /// </summary>
    public static void GiveOutAndCollect(int index, bool skipped)
    {
        // The index must lie within chestsInventory; it is not checked here. The prefab name is
        // read now, before CollectChest empties the slot.
        VictoryChestVO chest = VictoryChestManager.chestsInventory[index];
        string name = chest.m_chestPrefabName;
        SaveData_DrawnObject? record = SaveLoad.Create_SaveData(name, CreateReason.TimeChest);
        if (record == null)
        {
            // The chest cannot be made (reported): the slot keeps it rather than losing it.
            return;
        }
        // The record is marked before the two paths part, so the tap price counts as paid both for
        // a chest placed at once and for one that waits in the bring-home record.
        record.m_onTapCostPaid = true;
        levels.Level? level = Game.Instance?.CurrentLevel;
        // All three conditions are needed for direct placement: a home area, a current level and a
        // board that still exists. If one fails, the chest takes the path below and waits in the
        // bring-home record.
        if (Game.InAHomeArea && level != null && level.Board is { IsDestroyed: false })
        {
            if (DrawnObject.LoadFromSave_Entity(record, false) is { } obj)
            {
                // The object starts at the centre of the screen, so that is where the jump to its
                // cell begins.
                Vector3 centre = GuiManager.GetScreenCenterInWorldSpace();
                obj.SetRootPosition(new Vector2(centre.X, centre.Y));
                // Particles go on the returned object and not on obj, because on a full board the
                // chest ends up inside an orb and the orb is what the player sees.
                DrawnObject placed = Globals.JumpDropToFreeMetaCell_OrShoveIntoOrb(obj, true);
                placed.AttachParticles(k_giveOutParticles);
                foundation.presentation.Tween.ShakeCamera();
            }
            // The slot is emptied with the manager's own save held back, and the camp is saved
            // right after. Saving before this call would store the placed chest together with a
            // slot that still holds it.
            VictoryChestManager.CollectChest(index, skipped, save: false);
            QoSaveLoad.SaveCamp(level);
            return;
        }
        record.m_bringHomeType = SaveLoad.BringHomeType.Level;
        record.SetPrevention(true);
        // Rewards already waiting are loaded and added to, not replaced. Either the record or its
        // list can be null, so both are created on demand before the chest is appended.
        SaveData_BringHome bringHome = QoSaveLoad.LoadBringHomeRecord() ?? new SaveData_BringHome();
        bringHome.m_drawnObjectsData ??= new List<SaveData_DrawnObject>();
        bringHome.m_drawnObjectsData.Add(record);
        // Both counters take the full length of the list, not just this chest: with two rewards
        // already waiting, each is set to 3.
        SaveLoad.CurrentLevelRewardCount = bringHome.m_drawnObjectsData.Count;
        levels.Component_WUI_BringHomeMenu.CurrentLevelRewardCount = bringHome.m_drawnObjectsData.Count;
        ui.hud.Component_WUI_LevelLootWorldButton.ShowIfHidden();
        // The slot has to be emptied before the player record is taken below; otherwise the batch
        // would store the new reward next to a slot still holding the same chest.
        VictoryChestManager.CollectChest(index, skipped, save: false);
        var batch = new List<KeyValuePair<string, IBinarySerialization>> { new(SaveData_BringHome.k_saveFileName, bringHome) };
        // The player record joins the batch only when a game exists and its economy data has been
        // applied; otherwise the batch carries the bring-home record alone.
        if (Game.Instance is { } game && EconomyPlayerData.Applied)
        {
            batch.Add(new(QoSaveLoad.k_playerData, SaveData_PlayerData.GetSaveDataObject(game)));
        }
        QoSaveLoad.Save(batch);
    }
}

/// <summary>
/// The heads-up button of the victory chests: a picture per slot (locked, unlocking or ready), a badge for new
/// or ready chests, and the timer and slider of the chest unlocking. A press opens the chest room; it is also
/// where a chest won in a level flies to. While the take-home menu shows it is visible but does nothing.
/// </summary>
public sealed class Component_WUI_VictoryChestsEntryButton : Component
{
    /// <summary>
    /// Added to the remaining-time value on the button, the slot and the panel alike, so a running
    /// bar shows a sliver even at its low end: 0.5 is drawn as 0.51 and 0 as 0.01.
    /// </summary>
    public const float k_TimerSliderPrefillValue = 0.01f;
    public const string k_buttonName = "HUD_VictoryChestsButton";

    /// <summary>The button of one game's scene.</summary>
    private sealed class Statics
    {
        public SceneObject? thisSceneObject;
        public UiButton? widget;
        /// <summary>
        /// Decides whether a press opens the room. It lives with the game's context and not on the
        /// component, and OnDestroy leaves it alone, so the value set by ShowChestHUD outlasts a
        /// rebuilt button.
        /// </summary>
        public bool isButtonActive = true;
        public Component_WUI_VictoryChestsEntryButton? current;
    }

    /// <summary>
    /// Looked up through the current context on each access, so the static properties below follow
    /// whichever game is current.
    /// </summary>
    private static Statics St => GameContext.Current.Get<Statics>();

    public static SceneObject? thisSceneObject => St.thisSceneObject;
    public static UiButton? widget => St.widget;
    public static bool isButtonActive { get => St.isButtonActive; set => St.isButtonActive = value; }
    public static Component_WUI_VictoryChestsEntryButton? Current => St.current;

    /// <summary>
    /// The three arrays run in parallel: index i is slot i in each of them, and the three pictures
    /// of a slot lie in the same place. UpdateStatus shows at most one per slot, and none for an
    /// empty slot.
    /// </summary>
    public readonly UiImage?[] m_victoryChestsReady = new UiImage?[VictoryChestManager.chestCount];
    public readonly UiImage?[] m_victoryChestsIdleLocked = new UiImage?[VictoryChestManager.chestCount];
    public readonly UiImage?[] m_victoryChests_Unlocking = new UiImage?[VictoryChestManager.chestCount];
    public UiSlider? slider;
    public UiLabel? labelTimer, labelNew, labelReady;
    public SceneObject? m_transitionerForModal;
    /// <summary>
    /// Remembers that the previous frame had a running chest, so Update can tell the end of a
    /// countdown from a time when nothing was running.
    /// </summary>
    public bool wasJustUnlocking;

    /// <summary>
    /// The prefab name last given to the pictures of each slot; it spares setting three sprites
    /// again on every frame.
    /// </summary>
    private readonly string?[] m_shownSprites = new string?[VictoryChestManager.chestCount];
    /// <summary>
    /// The second count now written on the timer label, with -1 for none. Since -1 differs from a
    /// running countdown's value, the next running frame writes the text afresh.
    /// </summary>
    private long m_shownSeconds = -1;
    /// <summary>
    /// OnShown runs on enable and again from Build, so this flag keeps the handler subscribed once;
    /// a double subscription would leave one behind after Unsubscribe.
    /// </summary>
    private bool m_subscribed;
    /// <summary>
    /// Holds OnShown back until Build has filled the pictures and labels, because adding the
    /// component can raise OnEnable before they exist.
    /// </summary>
    private bool m_built;
    private readonly Action m_updateStatus;

    /// <summary>
    /// One delegate is created here and used for both subscribing and unsubscribing.
    /// </summary>
    public Component_WUI_VictoryChestsEntryButton() => m_updateStatus = UpdateStatus;

    internal static Component_WUI_VictoryChestsEntryButton Build(GameHost host, SceneObject canvas, SceneObject room)
    {
        UiButton button = VictoryChestScreens.Button(host, canvas, k_buttonName, "", new Color(120, 70, 150), 18f, 330f, 150f, 86f);
        Component_WUI_VictoryChestsEntryButton entry = button.SceneObject.AddComponent<Component_WUI_VictoryChestsEntryButton>();
        entry.m_transitionerForModal = room;
        for (int i = 0; i < VictoryChestManager.chestCount; i++)
        {
            // Slots are 46 apart and each picture is 42 wide. With three slots x would be 8, 54
            // and 100, the last ending at 142 within the button's width of 150.
            float x = 8f + i * 46f;
            entry.m_victoryChestsIdleLocked[i] = Picture(host, button.SceneObject, "Locked_" + i, x, new Color(150, 150, 160));
            entry.m_victoryChests_Unlocking[i] = Picture(host, button.SceneObject, "Unlocking_" + i, x, Color.White);
            entry.m_victoryChestsReady[i] = Picture(host, button.SceneObject, "Ready_" + i, x, new Color(255, 240, 170));
        }
        VictoryChestScreens.Label(host, button.SceneObject, "Title", ScriptLocalization.Get("Script/HUD_VictoryChests"), 15f, VictoryChestScreens.k_gold, 4f, 1f, 142f, 18f);
        // The track belongs to the slider: both show only while a chest unlocks.
        UiPanel track = VictoryChestScreens.Panel(host, button.SceneObject, "SliderTrack", new Color(20, 20, 30, 200), 8f, 58f, 134f, 8f, 4f);
        entry.slider = VictoryChestScreens.Slider(host, track.SceneObject, "Slider", 0f, 0f, 134f, 8f);
        entry.labelTimer = VictoryChestScreens.Label(host, button.SceneObject, "LabelTimer", "", 14f, Color.White, 4f, 66f, 142f, 18f);
        // This badge and the ready badge share one rectangle and also overlap the timer. That
        // works because UpdateStatus never shows both badges, and shows neither while a chest is
        // unlocking.
        entry.labelNew = VictoryChestScreens.Label(host, button.SceneObject, "LabelNew", ScriptLocalization.Get("Script/VictoryChest_New"), 14f, new Color(255, 140, 140), 4f, 62f, 142f, 20f);
        entry.labelReady = VictoryChestScreens.Label(host, button.SceneObject, "LabelReady", ScriptLocalization.Get("Script/Victory_Chest_Misc_5"), 14f, new Color(160, 250, 150), 4f, 62f, 142f, 20f);
        button.Clicked += _ => entry.Event_Pressed();
        St.thisSceneObject = button.SceneObject;
        St.widget = button;
        St.current = entry;
        // From here on OnShown may run. It is called by hand on the next line because an enable
        // during construction would have returned early.
        entry.m_built = true;
        entry.OnShown();
        return entry;
    }

    /// <summary>
    /// Pictures start hidden; the first UpdateStatus decides which of them appear.
    /// </summary>
    private static UiImage Picture(GameHost host, SceneObject parent, string name, float x, Color tint)
    {
        UiImage image = new SceneObject(host, name, parent).AddComponent(new UiImage { Color = tint, RaycastTarget = false });
        image.SetRect(x, 18f, 42f, 40f);
        image.SceneObject.SetActive(false);
        return image;
    }

    protected override void OnEnable() => OnShown();

    /// <summary>Hidden while the feature is off or level rewards are still locked; otherwise follows the chests.</summary>
    private void OnShown()
    {
        if (!m_built)
        {
            return;
        }
        // When the button may not appear it switches itself off and leaves without subscribing.
        // Activating it later runs this test again through OnEnable.
        if (!VictoryChestManager.FeatureIsActive() || !WorldMapManager.UnlockedRewardsYet)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (!m_subscribed)
        {
            VictoryChestManager.UpdatedChests += m_updateStatus;
            m_subscribed = true;
        }
        UpdateStatus();
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy()
    {
        Unsubscribe();
        // The static references are cleared only if they still point to this button. When a newer
        // one has already been built, destroying the old one must not wipe the new one's
        // references.
        if (ReferenceEquals(St.current, this))
        {
            St.current = null;
            St.thisSceneObject = null;
            St.widget = null;
        }
    }

    private void Unsubscribe()
    {
        if (m_subscribed)
        {
            VictoryChestManager.UpdatedChests -= m_updateStatus;
            m_subscribed = false;
        }
    }

    /// <summary>
    /// Shows the button for play: hidden while the feature is off, and in an away level unless it is the
    /// take-home menu (<paramref name="showInLevel"/>), during which it is visible but a press does nothing.
    /// </summary>
    public static void ShowChestHUD(bool showInLevel)
    {
        // No button has been built, or it was destroyed, for instance when Create returned early;
        // there is nothing to show.
        if (thisSceneObject is not { } button)
        {
            return;
        }
        if (!VictoryChestManager.FeatureIsActive() || (!showInLevel && Game.InAwayLevel))
        {
            button.SetActive(false);
            return;
        }
        // Activating a hidden button runs OnShown, which can switch it off again while level
        // rewards are locked. This call therefore asks for the button to show but does not
        // guarantee it.
        button.SetActive(true);
        // True for showInLevel means the take-home menu, where the button shows but is dead; false
        // makes presses work again.
        isButtonActive = !showInLevel;
    }

    /// <summary>The point a won chest flies to.</summary>
    public static UiWidget? GetChestTransform() => widget;

    public void Event_Pressed()
    {
        if (isButtonActive)
        {
            m_transitionerForModal?.SetActive(true);
        }
    }

    /// <summary>Each slot's picture by its state, then the badges: none while one unlocks, "ready" when one is, else "new" for a locked one.</summary>
    public void UpdateStatus()
    {
        // Update calls this each frame, so a feature that is turned off during play takes the
        // button away without an event.
        if (!VictoryChestManager.FeatureIsActive())
        {
            SceneObject.SetActive(false);
            return;
        }
        bool unlocking = false, ready = false, locked = false;
        VictoryChestVO[] chests = VictoryChestManager.chestsInventory;
        for (int i = 0; i < chests.Length; i++)
        {
            VictoryChestState state = chests[i].GetState();
            unlocking |= state == VictoryChestState.Unlocking;
            ready |= state == VictoryChestState.Ready;
            locked |= state == VictoryChestState.Locked;
            // Names are compared by reference, which is cheap per frame; an equal name held in
            // another string object merely sets the sprites once more. Empty slots are skipped and
            // keep their old sprite, which does no harm as their pictures are hidden.
            if (state != VictoryChestState.Empty && !ReferenceEquals(m_shownSprites[i], chests[i].m_chestPrefabName))
            {
                m_shownSprites[i] = chests[i].m_chestPrefabName;
                m_victoryChestsReady[i]!.Sprite = m_victoryChestsIdleLocked[i]!.Sprite = m_victoryChests_Unlocking[i]!.Sprite = m_shownSprites[i];
            }
            VictoryChestScreens.Show(m_victoryChestsReady[i], state == VictoryChestState.Ready);
            VictoryChestScreens.Show(m_victoryChests_Unlocking[i], state == VictoryChestState.Unlocking);
            VictoryChestScreens.Show(m_victoryChestsIdleLocked[i], state == VictoryChestState.Locked);
        }
        // Worked cases: Locked, Ready, Empty gives the ready badge; Locked, Empty, Empty gives the
        // new badge; Locked, Unlocking, Ready gives neither, because the countdown takes that
        // space.
        VictoryChestScreens.Show(labelNew, !unlocking && !ready && locked);
        VictoryChestScreens.Show(labelReady, !unlocking && ready);
    }

    /// <summary>
    /// Polls the state in addition to the event, since a countdown runs out through time alone.
    /// With a running chest it draws the countdown and returns; otherwise it puts the timer and
    /// slider back to rest.
    /// </summary>
    protected override void Update()
    {
        UpdateStatus();
        if (VictoryChestManager.GetChestCurrentlyUnlocking() is { } chest)
        {
            // The slider's parent is the track panel, so switching the parent shows or hides bar
            // and background together.
            slider!.SceneObject.Parent?.SetActive(true);
            long seconds = chest.TimeToUnlockInSeconds();
            // The text is formatted again only when the whole second changes; the slider below
            // moves every frame.
            if (seconds != m_shownSeconds && labelTimer != null)
            {
                m_shownSeconds = seconds;
                labelTimer.Text = chest.GetFormattedTimeRemaining();
            }
            slider!.Value = chest.GetRemainingTimePercentage() + k_TimerSliderPrefillValue;
            wasJustUnlocking = true;
            return;
        }
        slider?.SceneObject.Parent?.SetActive(false);
        // The label is cleared once, on the first frame after a countdown, and the -1 then keeps
        // this block from running again.
        if (m_shownSeconds != -1 && labelTimer != null)
        {
            labelTimer.Text = "";
            m_shownSeconds = -1;
        }
        if (slider != null)
        {
            slider.Value = 0f;
        }
        // Plays the sound once, on the first frame with no chest unlocking after one was. The flag
        // is cleared first, so it stays quiet until another chest has started.
        if (wasJustUnlocking)
        {
            wasJustUnlocking = false;
            HudSound.Play("SFX_VictoryChest_TimerHitsZero");
        }
    }
}

/// <summary>The chest room: the three slots, each with its loot information button (never shown in this edition).</summary>
public sealed class Component_WUI_ModalVictoryChestRoom : Component
{
    public const string k_roomName = "WUI_ModalVictoryChestRoom";

    private sealed class Statics
    {
        public Component_WUI_ModalVictoryChestRoom? Instance;
    }

    /// <summary>The room enabled last.</summary>
    public static Component_WUI_ModalVictoryChestRoom? Instance { get => GameContext.Current.Get<Statics>().Instance; private set => GameContext.Current.Get<Statics>().Instance = value; }

    public readonly Component_WUI_VictoryChestRoom_ChestItem[] chestItems = new Component_WUI_VictoryChestRoom_ChestItem[VictoryChestManager.chestCount];
    public readonly Component_WUI_LootInfoButton?[] lootInfoButtons = new Component_WUI_LootInfoButton?[VictoryChestManager.chestCount];
    public UiLabel? title, description;
    public SceneObject? transitioner, transitionerForPurchaseConfirmation;

    private bool m_subscribed;
    private readonly Action m_refresh;

    public Component_WUI_ModalVictoryChestRoom() => m_refresh = RefreshChests;

    /// <summary>
    /// Asks for activity in the hierarchy, so a switched-off parent also counts as not showing.
    /// </summary>
    public bool Showing => transitioner is { ActiveInHierarchy: true };

    internal static Component_WUI_ModalVictoryChestRoom Build(GameHost host, SceneObject canvas, Component_WUI_ModalVictoryChest_PurchaseConfirmationItem panel)
    {
        var root = new SceneObject(host, k_roomName, canvas);
        // The root is inactive before the room component is added, so OnEnable waits for the first
        // opening. RefreshChests needs chestItems filled, which happens further down in this
        // method.
        root.SetActive(false);
        root.AddComponent(new UiPanel { Color = new Color(0, 0, 0, 140), RaycastTarget = true }).SetStretch();
        root.AddComponent(new ui.Component_WUI_IsModal());
        var box = new SceneObject(host, "ChestRoom_Box", root);
        box.AddComponent(new UiPanel { Color = VictoryChestScreens.k_panelColor, CornerRadius = 16f, RaycastTarget = true }).SetCentered(740f, 460f);
        Component_WUI_ModalVictoryChestRoom room = root.AddComponent<Component_WUI_ModalVictoryChestRoom>();
        room.transitioner = root;
        room.transitionerForPurchaseConfirmation = panel.SceneObject;
        room.title = VictoryChestScreens.Label(host, box, "Title", ScriptLocalization.Get("Script/VictoryChest_RoomTitle"), 28f, VictoryChestScreens.k_gold, 20f, 12f, 560f, 40f);
        room.description = VictoryChestScreens.Label(host, box, "Description", ScriptLocalization.Get("Script/VictoryChest_RoomDescription"), 16f, VictoryChestScreens.k_text, 20f, 52f, 700f, 26f);
        UiButton close = VictoryChestScreens.Button(host, box, "ChestRoom_Close", ScriptLocalization.Get("Script/Button_Close"), new Color(150, 70, 70), 600f, 14f, 120f, 40f);
        close.Clicked += _ => room.Hide();
        for (int i = 0; i < VictoryChestManager.chestCount; i++)
        {
            // Slots are 220 wide at a step of 240, so three of them stand at 20, 260 and 500, the
            // last ending at 720 inside the 740 wide box.
            room.chestItems[i] = Component_WUI_VictoryChestRoom_ChestItem.Build(host, box, i, 20f + i * 240f, 90f, root, panel);
            // What the slot's chest can give, in the slot's top right corner; hidden while the loot information is off.
            room.lootInfoButtons[i] = Component_WUI_LootInfoButton.Create(host, box, LootInfoType.VICTORY_CHEST_1 + i, 20f + i * 240f + 180f, 96f);
        }
        box.AddComponent(new ui.Component_WUI_CloseOnBackKey { OnBack = room.Hide });
        return room;
    }

    protected override void OnEnable()
    {
        // The latest room to open becomes the one CloseWindow acts on. OnDisable does not clear
        // it, so a hidden room can still be reached until it is destroyed.
        Instance = this;
        EngineLog.Log("[CORVATH] Setting chests in chest room");
        if (!m_subscribed)
        {
            VictoryChestManager.UpdatedChests += m_refresh;
            m_subscribed = true;
        }
        // While closed the room is unsubscribed and misses changes, so it redraws all slots on
        // opening.
        RefreshChests();
    }

    protected override void OnDisable()
    {
        if (m_subscribed)
        {
            VictoryChestManager.UpdatedChests -= m_refresh;
            m_subscribed = false;
        }
    }

    /// <summary>
    /// Goes through OnDisable for the unsubscribing; the flag there makes a second run do nothing.
    /// Instance is cleared only when it still names this room.
    /// </summary>
    protected override void OnDestroy()
    {
        OnDisable();
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>
    /// Redraws each slot from the manager's data, both on opening and on UpdatedChests. The index
    /// is set before SetChest because SetChest uses it to find its chest. The information button
    /// shows only for a filled slot with its feature switched on.
    /// </summary>
    public void RefreshChests()
    {
        for (int i = 0; i < VictoryChestManager.chestCount; i++)
        {
            chestItems[i].chestIndex = i;
            chestItems[i].SetChest();
            bool info = VictoryChestManager.chestsInventory[i].IsNotEmpty() && Component_WUI_LootInfoButton.FeatureSwitch();
            lootInfoButtons[i]?.SceneObject.SetActive(info);
        }
    }

    public void Hide() => transitioner?.SetActive(false);

    /// <summary>After a collect: the room closes, when there is one.</summary>
    public static void CloseWindow() => Instance?.Hide();
}

/// <summary>The looks of a chest-room slot.</summary>
public enum VictoryChestItemLook
{
    Empty,
    /// <summary>
    /// A locked chest while CanStartUnlocking holds; pressing it starts the countdown.
    /// </summary>
    StartUnlock,
    /// <summary>
    /// A locked chest while CanStartUnlocking does not hold; pressing it leads to the gem-price
    /// panel instead.
    /// </summary>
    CannotUnlock,
    Unlocking,
    Ready,
}

/// <summary>One slot of the chest room, drawn in the look of its state, acting on a press by that state.</summary>
public sealed class Component_WUI_VictoryChestRoom_ChestItem : Component
{
    /// <summary>
    /// Position in chestsInventory. The chest itself is not kept, so a changed slot is seen on the
    /// next read.
    /// </summary>
    public int chestIndex;
    public UiLabel? labelName, labelEmpty, labelProgressBar, labelOtherUnlockInProgress, labelFindChestsInLevelsToUnlock, labelOpenNow, labelGemCost;
    public UiButton? buttonBuy, buttonCantUnlock, buttonCollect, buttonStartUnlocking;
    public UiPanel? progressBarFrame, progressBarBGDark, progressBarBGLight, progressBarReady;
    public UiRect? progressBarUnlocking;
    public UiImage? gem, drawnObjectIcon;
    public UiSlider? slider;
    public SceneObject? transitionerForPurchaseConfirmation, transitionerForChestRoom;
    public Component_WUI_ModalVictoryChest_PurchaseConfirmationItem? confirmationScreen;

    /// <summary>
    /// The look last applied. It can lag behind the chest's state, for example when a countdown has
    /// just run out, and Update compares the two to catch that.
    /// </summary>
    public VictoryChestItemLook Look { get; private set; } = VictoryChestItemLook.Empty;

    private long m_shownSeconds = -1;
    /// <summary>
    /// Whether this slot already shows its chest as ready. Together with Look it keeps Update from
    /// calling ChestIsNowReady on every frame.
    /// </summary>
    private bool m_shownReady;

    internal static Component_WUI_VictoryChestRoom_ChestItem Build(GameHost host, SceneObject box, int index, float x, float y, SceneObject room,
        Component_WUI_ModalVictoryChest_PurchaseConfirmationItem panel)
    {
        string p = "VictoryChest_Item_" + index.ToString(CultureInfo.InvariantCulture) + "_";
        var slot = new SceneObject(host, p + "Slot", box);
        slot.AddComponent(new UiPanel { Color = new Color(50, 58, 86), CornerRadius = 12f, RaycastTarget = false }).SetRect(x, y, 220f, 350f);
        Component_WUI_VictoryChestRoom_ChestItem item = slot.AddComponent<Component_WUI_VictoryChestRoom_ChestItem>();
        item.chestIndex = index;
        item.transitionerForChestRoom = room;
        item.transitionerForPurchaseConfirmation = panel.SceneObject;
        item.confirmationScreen = panel;
        item.labelName = VictoryChestScreens.Label(host, slot, p + "Name", "", 18f, VictoryChestScreens.k_gold, 6f, 8f, 208f, 44f, true);
        item.drawnObjectIcon = new SceneObject(host, p + "Icon", slot).AddComponent(new UiImage { RaycastTarget = false });
        item.drawnObjectIcon.SetRect(55f, 54f, 110f, 110f);
        item.labelEmpty = VictoryChestScreens.Label(host, slot, p + "Empty", ScriptLocalization.Get("Script/VictoryChest_Empty"), 20f, new Color(170, 176, 196), 6f, 90f, 208f, 40f);
        item.labelFindChestsInLevelsToUnlock = VictoryChestScreens.Label(host, slot, p + "FindInLevels", ScriptLocalization.Get("Script/VictoryChest_FindInLevels"), 16f, VictoryChestScreens.k_text, 10f, 170f, 200f, 60f, true);
        item.progressBarFrame = VictoryChestScreens.Panel(host, slot, p + "ProgressFrame", new Color(20, 22, 34), 10f, 174f, 200f, 32f, 8f);
        SceneObject frame = item.progressBarFrame.SceneObject;
        item.progressBarBGDark = VictoryChestScreens.Panel(host, frame, p + "ProgressDark", new Color(44, 48, 66), 2f, 2f, 196f, 28f, 7f);
        item.progressBarBGLight = VictoryChestScreens.Panel(host, frame, p + "ProgressLight", new Color(70, 84, 120), 2f, 2f, 196f, 28f, 7f);
        item.progressBarUnlocking = new SceneObject(host, p + "ProgressUnlocking", frame).AddComponent<UiRect>();
        item.progressBarUnlocking.SetRect(2f, 2f, 196f, 28f);
        item.slider = VictoryChestScreens.Slider(host, item.progressBarUnlocking.SceneObject, p + "Slider", 0f, 0f, 196f, 28f);
        item.progressBarReady = VictoryChestScreens.Panel(host, frame, p + "ProgressReady", new Color(70, 160, 90), 2f, 2f, 196f, 28f, 7f);
        item.labelProgressBar = VictoryChestScreens.Label(host, frame, p + "ProgressLabel", "", 16f, Color.White, 0f, 0f, 200f, 32f);
        item.labelOtherUnlockInProgress = VictoryChestScreens.Label(host, slot, p + "OtherUnlocking", ScriptLocalization.Get("Script/VictoryChest_OtherUnlocking"), 14f, new Color(255, 200, 120), 10f, 212f, 200f, 44f, true);
        item.labelOpenNow = VictoryChestScreens.Label(host, slot, p + "OpenNow", ScriptLocalization.Get("Script/VictoryChest_OpenNow"), 16f, VictoryChestScreens.k_text, 10f, 222f, 200f, 30f);
        // The four action buttons take the same rectangle, and ApplyLook shows at most one of
        // them: start, cannot unlock, buy or collect, and none for an empty slot.
        item.buttonStartUnlocking = VictoryChestScreens.Button(host, slot, p + "StartUnlocking", ScriptLocalization.Get("Script/VictoryChest_StartUnlock"), new Color(70, 150, 200), 20f, 282f, 180f, 50f);
        item.buttonCantUnlock = VictoryChestScreens.Button(host, slot, p + "CantUnlock", ScriptLocalization.Get("Script/VictoryChest_OpenNow"), new Color(96, 96, 110), 20f, 282f, 180f, 50f);
        item.buttonBuy = VictoryChestScreens.Button(host, slot, p + "Buy", "", new Color(170, 80, 160), 20f, 282f, 180f, 50f);
        item.gem = new SceneObject(host, p + "Gem", item.buttonBuy.SceneObject).AddComponent(new UiImage { Sprite = "Icon_Currency_Premium", RaycastTarget = false });
        item.gem.SetRect(40f, 9f, 32f, 32f);
        item.labelGemCost = VictoryChestScreens.Label(host, item.buttonBuy.SceneObject, p + "GemCost", "", 22f, Color.White, 76f, 0f, 80f, 50f);
        item.buttonCollect = VictoryChestScreens.Button(host, slot, p + "Collect", "", new Color(70, 160, 90), 20f, 282f, 180f, 50f);
        foreach (UiButton? b in new[] { item.buttonStartUnlocking, item.buttonCantUnlock, item.buttonBuy, item.buttonCollect })
        {
            // All four buttons run the same handler, which goes by the chest's state at the moment
            // of the press and not by which button was hit.
            b!.Clicked += _ => item.ChestPressed();
        }
        item.buttonCollect.Text = ScriptLocalization.Get("Script/Chest_Room_Collect");
        // The slot starts out empty and gets its real look from SetChest when the room opens.
        item.ApplyLook(VictoryChestItemLook.Empty);
        return item;
    }

    protected override void OnEnable()
    {
        // The button is null if the component is enabled before Build has assigned it. The text is
        // fetched again on each enable, so it follows the localization in force at that time.
        if (buttonCollect != null)
        {
            buttonCollect.Text = ScriptLocalization.Get("Script/Chest_Room_Collect");
        }
    }

    private VictoryChestVO Chest => VictoryChestManager.chestsInventory[chestIndex];

    /// <summary>The widgets of a look (unchanged where the look leaves one as it is).</summary>
    public void ApplyLook(VictoryChestItemLook look)
    {
        Look = look;
        bool empty = look == VictoryChestItemLook.Empty, start = look == VictoryChestItemLook.StartUnlock, cannot = look == VictoryChestItemLook.CannotUnlock,
            unlocking = look == VictoryChestItemLook.Unlocking, ready = look == VictoryChestItemLook.Ready;
        VictoryChestScreens.Show(progressBarFrame, !empty);
        // The gem is left as it was for the start look. It is a child of the buy button, which
        // that look hides, so its own setting does not show.
        if (!start)
        {
            VictoryChestScreens.Show(gem, unlocking);
        }
        VictoryChestScreens.Show(labelName, !empty);
        VictoryChestScreens.Show(labelEmpty, empty);
        VictoryChestScreens.Show(labelOtherUnlockInProgress, cannot);
        VictoryChestScreens.Show(labelOpenNow, unlocking);
        VictoryChestScreens.Show(labelFindChestsInLevelsToUnlock, empty);
        // One bar background at a time within the frame: dark for both locked looks, light for a
        // running countdown and the ready bar at the end.
        VictoryChestScreens.Show(progressBarBGDark, start || cannot);
        VictoryChestScreens.Show(progressBarBGLight, unlocking);
        VictoryChestScreens.Show(progressBarUnlocking, unlocking);
        VictoryChestScreens.Show(progressBarReady, ready);
        VictoryChestScreens.Show(labelProgressBar, !empty);
        VictoryChestScreens.Show(buttonBuy, unlocking);
        VictoryChestScreens.Show(buttonCantUnlock, cannot);
        VictoryChestScreens.Show(buttonStartUnlocking, start);
        VictoryChestScreens.Show(buttonCollect, ready);
        VictoryChestScreens.Show(drawnObjectIcon, !empty);
        if (ready && labelProgressBar != null)
        {
            labelProgressBar.Text = ScriptLocalization.Get("Script/Victory_Chest_Misc_5");
        }
        // Forces the next Update to write the countdown even if the second has not changed, as the
        // label may have been given another text in the meantime.
        m_shownSeconds = -1;
    }

    /// <summary>
    /// Brings the slot in line with its chest: the look first, then the texts that belong to the
    /// state, then icon and name, which the filled states share. An empty slot returns early and
    /// keeps its old icon and name, both hidden by the look.
    /// </summary>
    public void SetChest()
    {
        VictoryChestVO chest = Chest;
        switch (chest.GetState())
        {
            case VictoryChestState.Empty:
                ApplyLook(VictoryChestItemLook.Empty);
                // Reset so that a later chest in this slot can announce its own readiness.
                m_shownReady = false;
                return;
            case VictoryChestState.Locked:
                ApplyLook(VictoryChestManager.CanStartUnlocking() ? VictoryChestItemLook.StartUnlock : VictoryChestItemLook.CannotUnlock);
                // No countdown runs yet, so the label gives the full duration from the definition
                // and not a remaining time.
                labelProgressBar!.Text = VictoryChestManager.FormatTimeSpanWithUnits(chest.TimeToUnlockFromDefinition());
                break;
            case VictoryChestState.Unlocking:
                ApplyLook(VictoryChestItemLook.Unlocking);
                labelGemCost!.Text = VictoryChestScreens.GemText(chest.GemCost());
                break;
            case VictoryChestState.Ready:
                ApplyLook(VictoryChestItemLook.Ready);
                break;
        }
        // A chest that is already ready when drawn counts as shown, so opening the room on it does
        // not call ChestIsNowReady; that call is left for a change seen in Update.
        m_shownReady = chest.GetState() == VictoryChestState.Ready;
        drawnObjectIcon!.Sprite = chest.m_chestPrefabName;
        VictoryChestScreens.Punch(drawnObjectIcon);
        labelName!.Text = chest.Definition?.Name ?? chest.m_chestPrefabName;
    }

    public void ChestPressed()
    {
        // The state is read once before acting, because the branches below change it; the closing
        // log line reads the slot again to record the result.
        VictoryChestVO chest = Chest;
        VictoryChestState before = chest.GetState();
        EngineLog.Log("[CORVATH] Victory Chest Button Pressed - State " + before);
        switch (before)
        {
            // The guarded case must come first: a locked chest that can start is started here, and
            // one that cannot falls to the next case and is offered for gems.
            case VictoryChestState.Locked when VictoryChestManager.CanStartUnlocking():
                VictoryChestManager.StartUnlocking(chestIndex);
                // Start comes before the texts, since the remaining time below is meaningful only
                // once the countdown runs.
                ApplyLook(VictoryChestItemLook.Unlocking);
                labelProgressBar!.Text = chest.GetFormattedTimeRemaining();
                labelGemCost!.Text = VictoryChestScreens.GemText(chest.GemCost());
                HudSound.Play("SFX_VictoryChest_TapUnlock");
                break;
            case VictoryChestState.Locked:
            case VictoryChestState.Unlocking:
                ShowPurchaseConfirmation();
                break;
            case VictoryChestState.Ready:
                // The location is noted before the chest is given out. At home the room closes so
                // the player can see the chest land; elsewhere it stays open with the slot drawn
                // empty.
                bool home = Game.InAHomeArea;
                HudSound.Play("SFX_VictoryChest_TapCollect");
                VictoryChestScreens.GiveOutAndCollect(chestIndex, false);
                if (home)
                {
                    Component_WUI_ModalVictoryChestRoom.CloseWindow();
                }
                ApplyLook(VictoryChestItemLook.Empty);
                break;
        }
        EngineLog.Log("[CORVATH] Victory Chest Button Pressed - State After: " + Chest.GetState());
    }

    public void ShowPurchaseConfirmation()
    {
        if (confirmationScreen != null)
        {
            // The index must be set before the panel is activated, because the panel's OnEnable
            // reads its chest through it; set later, the panel would show the slot of the previous
            // visit.
            confirmationScreen.chestIndex = chestIndex;
        }
        transitionerForChestRoom?.SetActive(false);
        transitionerForPurchaseConfirmation?.SetActive(true);
    }

    /// <summary>A started chest counts down; the frame it becomes ready its look changes and the screens hear of it once.</summary>
    protected override void Update()
    {
        VictoryChestVO chest = Chest;
        // Slots without a started chest stop here. The ready test below is thus reached only while
        // IsUnlocking still holds for the chest.
        if (!chest.IsUnlocking())
        {
            return;
        }
        if (chest.IsReady())
        {
            // Both halves are needed. If the time runs out between the two state reads in
            // SetChest, the flag is already set while the look is still Unlocking, and the
            // comparison of looks catches it.
            if (!m_shownReady || Look != VictoryChestItemLook.Ready)
            {
                // Flag and look are set before the manager is told, so a redraw set off by that
                // call finds the slot already marked as ready.
                m_shownReady = true;
                ApplyLook(VictoryChestItemLook.Ready);
                VictoryChestManager.ChestIsNowReady();
            }
            return;
        }
        long seconds = chest.TimeToUnlockInSeconds();
        if (seconds != m_shownSeconds && labelProgressBar != null)
        {
            m_shownSeconds = seconds;
            labelProgressBar.Text = chest.GetFormattedTimeRemaining();
        }
        if (slider != null)
        {
            slider.Value = chest.GetRemainingTimePercentage() + Component_WUI_VictoryChestsEntryButton.k_TimerSliderPrefillValue;
        }
    }
}

/// <summary>The looks of the speed-up panel.</summary>
public enum VictoryChestPanelLook
{
    /// <summary>
    /// There is no look for an empty slot: SetChest closes the panel in that case.
    /// </summary>
    Locked,
    Unlocking,
    Ready,
}

/// <summary>
/// The speed-up panel: in place of the room for one chest, it opens the chest at once for its gem price, or
/// collects it when it became ready meanwhile.
/// </summary>
public sealed class Component_WUI_ModalVictoryChest_PurchaseConfirmationItem : Component
{
    public const string k_panelName = "WUI_ModalVictoryChest_PurchaseConfirmation";

    /// <summary>
    /// Set by the slot item just before it activates the panel.
    /// </summary>
    public int chestIndex;
    public UiLabel? labelName, labelReadyIn, labelProgress, labelOpenNow, labelGemCost, labelOtherUnlockInProgress;
    public UiImage? gem, drawnObjectIcon;
    public UiButton? buttonBuy, buttonCollect;
    public UiPanel? progressBarBGDark, progressBarBGLight, progressBarReady;
    public UiRect? progressBarUnlocking;
    public UiSlider? slider;
    /// <summary>
    /// The first is the panel's own root; the second is the room, supplied by Create once the room
    /// exists.
    /// </summary>
    public SceneObject? transitioner, transitionerForChestRoom;

    public VictoryChestPanelLook Look { get; private set; }

    public bool Showing => transitioner is { ActiveInHierarchy: true };

    private long m_shownSeconds = -1;

    internal static Component_WUI_ModalVictoryChest_PurchaseConfirmationItem Build(GameHost host, SceneObject canvas)
    {
        var root = new SceneObject(host, k_panelName, canvas);
        // Inactive before the panel component is added, so that OnEnable, which calls SetChest and
        // writes to the labels, does not run on an unfinished panel.
        root.SetActive(false);
        root.AddComponent(new UiPanel { Color = new Color(0, 0, 0, 140), RaycastTarget = true }).SetStretch();
        root.AddComponent(new ui.Component_WUI_IsModal());
        var box = new SceneObject(host, "SpeedUp_Box", root);
        box.AddComponent(new UiPanel { Color = VictoryChestScreens.k_panelColor, CornerRadius = 16f, RaycastTarget = true }).SetCentered(440f, 420f);
        Component_WUI_ModalVictoryChest_PurchaseConfirmationItem panel = root.AddComponent<Component_WUI_ModalVictoryChest_PurchaseConfirmationItem>();
        panel.transitioner = root;
        panel.labelName = VictoryChestScreens.Label(host, box, "SpeedUp_Name", "", 24f, VictoryChestScreens.k_gold, 20f, 14f, 290f, 40f);
        UiButton close = VictoryChestScreens.Button(host, box, "SpeedUp_Close", ScriptLocalization.Get("Script/Button_Close"), new Color(150, 70, 70), 320f, 14f, 104f, 40f);
        close.Clicked += _ => panel.Hide();
        panel.drawnObjectIcon = new SceneObject(host, "SpeedUp_Icon", box).AddComponent(new UiImage { RaycastTarget = false });
        panel.drawnObjectIcon.SetRect(160f, 62f, 120f, 120f);
        panel.labelReadyIn = VictoryChestScreens.Label(host, box, "SpeedUp_ReadyIn", ScriptLocalization.Get("Script/VictoryChest_ReadyIn"), 16f, VictoryChestScreens.k_text, 20f, 188f, 400f, 26f);
        var frame = new SceneObject(host, "SpeedUp_ProgressFrame", box);
        frame.AddComponent(new UiPanel { Color = new Color(20, 22, 34), CornerRadius = 8f, RaycastTarget = false }).SetRect(60f, 216f, 320f, 34f);
        panel.progressBarBGDark = VictoryChestScreens.Panel(host, frame, "SpeedUp_ProgressDark", new Color(44, 48, 66), 2f, 2f, 316f, 30f, 7f);
        panel.progressBarBGLight = VictoryChestScreens.Panel(host, frame, "SpeedUp_ProgressLight", new Color(70, 84, 120), 2f, 2f, 316f, 30f, 7f);
        panel.progressBarUnlocking = new SceneObject(host, "SpeedUp_ProgressUnlocking", frame).AddComponent<UiRect>();
        panel.progressBarUnlocking.SetRect(2f, 2f, 316f, 30f);
        panel.slider = VictoryChestScreens.Slider(host, panel.progressBarUnlocking.SceneObject, "SpeedUp_Slider", 0f, 0f, 316f, 30f);
        panel.progressBarReady = VictoryChestScreens.Panel(host, frame, "SpeedUp_ProgressReady", new Color(70, 160, 90), 2f, 2f, 316f, 30f, 7f);
        panel.labelProgress = VictoryChestScreens.Label(host, frame, "SpeedUp_Progress", "", 16f, Color.White, 0f, 0f, 320f, 34f);
        panel.labelOtherUnlockInProgress = VictoryChestScreens.Label(host, box, "SpeedUp_OtherUnlocking", ScriptLocalization.Get("Script/VictoryChest_OtherUnlocking"), 14f, new Color(255, 200, 120), 20f, 256f, 400f, 24f);
        panel.labelOpenNow = VictoryChestScreens.Label(host, box, "SpeedUp_OpenNow", ScriptLocalization.Get("Script/VictoryChest_OpenNow"), 18f, VictoryChestScreens.k_text, 20f, 284f, 400f, 30f);
        panel.buttonBuy = VictoryChestScreens.Button(host, box, "SpeedUp_Buy", "", new Color(170, 80, 160), 120f, 330f, 200f, 56f);
        panel.gem = new SceneObject(host, "SpeedUp_Gem", panel.buttonBuy.SceneObject).AddComponent(new UiImage { Sprite = "Icon_Currency_Premium", RaycastTarget = false });
        panel.gem.SetRect(46f, 10f, 36f, 36f);
        panel.labelGemCost = VictoryChestScreens.Label(host, panel.buttonBuy.SceneObject, "SpeedUp_GemCost", "", 24f, Color.White, 86f, 0f, 90f, 56f);
        // Shares the buy button's rectangle; ApplyLook shows buy until the chest is ready and
        // collect from then on. Both run ButtonPressed, which decides by state.
        panel.buttonCollect = VictoryChestScreens.Button(host, box, "SpeedUp_Collect", ScriptLocalization.Get("Script/Chest_Room_Collect"), new Color(70, 160, 90), 120f, 330f, 200f, 56f);
        panel.buttonBuy.Clicked += _ => panel.ButtonPressed();
        panel.buttonCollect.Clicked += _ => panel.ButtonPressed();
        box.AddComponent(new ui.Component_WUI_CloseOnBackKey { OnBack = panel.Hide });
        return panel;
    }

    private VictoryChestVO Chest => VictoryChestManager.chestsInventory[chestIndex];

    protected override void OnEnable()
    {
        // Redrawn on each opening, since the panel serves all slots and the index may have changed
        // since last time.
        SetChest();
        if (buttonCollect != null)
        {
            buttonCollect.Text = ScriptLocalization.Get("Script/Chest_Room_Collect");
        }
    }

    public void ApplyLook(VictoryChestPanelLook look)
    {
        Look = look;
        bool locked = look == VictoryChestPanelLook.Locked, unlocking = look == VictoryChestPanelLook.Unlocking, ready = look == VictoryChestPanelLook.Ready;
        VictoryChestScreens.Show(gem, !ready);
        VictoryChestScreens.Show(labelName, true);
        VictoryChestScreens.Show(labelOpenNow, !ready);
        VictoryChestScreens.Show(labelProgress, true);
        VictoryChestScreens.Show(progressBarBGDark, locked);
        VictoryChestScreens.Show(progressBarBGLight, unlocking);
        VictoryChestScreens.Show(progressBarUnlocking, unlocking);
        VictoryChestScreens.Show(progressBarReady, ready);
        VictoryChestScreens.Show(labelReadyIn, !locked);
        VictoryChestScreens.Show(labelOtherUnlockInProgress, locked);
        VictoryChestScreens.Show(buttonBuy, !ready);
        VictoryChestScreens.Show(buttonCollect, ready);
        VictoryChestScreens.Show(drawnObjectIcon, true);
        // Ready writes the same text over the ready-in label and the progress label. The other
        // looks have to put the ready-in text back, or it would remain when the panel is next used
        // for an unfinished chest.
        if (ready)
        {
            string text = ScriptLocalization.Get("Script/Victory_Chest_Misc_5");
            labelReadyIn!.Text = text;
            labelProgress!.Text = text;
        }
        else if (labelReadyIn != null)
        {
            labelReadyIn.Text = ScriptLocalization.Get("Script/VictoryChest_ReadyIn");
        }
        m_shownSeconds = -1;
    }

    public void SetChest()
    {
        VictoryChestVO chest = Chest;
        switch (chest.GetState())
        {
            case VictoryChestState.Empty:
                // Hide switches the room back on and closes the panel; returning here skips the
                // icon and name, which have no chest to show.
                Hide();
                return;
            case VictoryChestState.Locked:
                ApplyLook(VictoryChestPanelLook.Locked);
                labelProgress!.Text = VictoryChestManager.FormatTimeSpanWithUnits(chest.TimeToUnlockFromDefinition());
                // A chest that was never started has a price too, so it can be opened for gems
                // without waiting.
                labelGemCost!.Text = VictoryChestScreens.GemText(chest.GemCost());
                break;
            case VictoryChestState.Unlocking:
                ApplyLook(VictoryChestPanelLook.Unlocking);
                labelProgress!.Text = chest.GetFormattedTimeRemaining();
                labelGemCost!.Text = VictoryChestScreens.GemText(chest.GemCost());
                break;
            case VictoryChestState.Ready:
                ApplyLook(VictoryChestPanelLook.Ready);
                break;
        }
        drawnObjectIcon!.Sprite = chest.m_chestPrefabName;
        VictoryChestScreens.Punch(drawnObjectIcon);
        labelName!.Text = chest.Definition?.Name ?? chest.m_chestPrefabName;
    }

    /// <summary>
    /// A chest can run out its time while the panel is open, so the state is read at the press: a
    /// ready chest is collected for free, reported as not skipped, and the others go to the
    /// purchase.
    /// </summary>
    public void ButtonPressed()
    {
        VictoryChestState before = Chest.GetState();
        EngineLog.Log("[CORVATH] Victory Chest Purchase Confirmation Button Pressed - State " + before);
        switch (before)
        {
            case VictoryChestState.Locked:
            case VictoryChestState.Unlocking:
                ConfirmPurchase();
                break;
            case VictoryChestState.Ready:
                VictoryChestScreens.GiveOutAndCollect(chestIndex, false);
                CloseAll();
                break;
        }
        EngineLog.Log("[CORVATH] Victory Chest Purchase Confirmation Button Pressed - State After " + Chest.GetState());
    }

    /// <summary>
    /// Opens the chest at once for its gem price (the same whatever time is left): without the gems the
    /// not-enough-gems offer shows and nothing changes; else the charge (its one "econ_spend"), the chest and
    /// the emptied slot go out in one save.
    /// </summary>
    public void ConfirmPurchase()
    {
        // The panel closes whatever the outcome. The room was switched off when the panel opened,
        // so the offer for missing gems appears with neither of them open.
        transitioner?.SetActive(false);
        VictoryChestVO chest = Chest;
        // Definition and price are read while the slot still holds the chest; both go into the
        // charge below.
        MatchObjectDefinition? def = chest.Definition;
        int price = chest.GemCost();
        if (!Currencies.CanAfford(CurrencyID.Premium, price))
        {
            Currencies.ShowNotEnoughPremiumCurrency(false, false);
            return;
        }
        // Charge reports failure itself, and a false result ends in the same offer as the check
        // above, with the chest left in its slot.
        if (!Currencies.Charge(CurrencyID.Premium, price, EnumEconSpendType.SPEEDUP_CHEST, def, -1, null, null))
        {
            Currencies.ShowNotEnoughPremiumCurrency(false, false);
            return;
        }
        HudSound.Play("SFX_VictoryChest_UnlockNow");
        // Giving out follows the charge at once and does the saving, which is how the spent gems
        // and the emptied slot reach storage together.
        CollectChest();
        services.analytics.AdjustEvents.OnChestOpenedWithGem();
    }

    /// <summary>Gives the bought chest out (reported as skipped) and closes the panel and the room.</summary>
    public void CollectChest()
    {
        VictoryChestScreens.GiveOutAndCollect(chestIndex, true);
        CloseAll();
    }

    /// <summary>
    /// Unlike Hide, this leaves the room closed as well.
    /// </summary>
    private void CloseAll()
    {
        transitioner?.SetActive(false);
        Component_WUI_ModalVictoryChestRoom.CloseWindow();
    }

    /// <summary>Back to the room.</summary>
    public void Hide()
    {
        // Activating the room runs its OnEnable, so the slots are redrawn with whatever changed
        // while the panel was up.
        transitionerForChestRoom?.SetActive(true);
        transitioner?.SetActive(false);
    }

    /// <summary>
    /// Keeps the open panel in step with the countdown: nothing for a chest not started, a switch
    /// of look when its time is up, otherwise the text once per second and the slider each frame.
    /// </summary>
    protected override void Update()
    {
        VictoryChestVO chest = Chest;
        if (!chest.IsUnlocking())
        {
            return;
        }
        if (chest.IsReady())
        {
            // The look is changed once. ChestIsNowReady is not called here; that call belongs to
            // the slot item's Update.
            if (Look != VictoryChestPanelLook.Ready)
            {
                ApplyLook(VictoryChestPanelLook.Ready);
            }
            return;
        }
        long seconds = chest.TimeToUnlockInSeconds();
        if (seconds != m_shownSeconds && labelProgress != null)
        {
            m_shownSeconds = seconds;
            labelProgress.Text = chest.GetFormattedTimeRemaining();
        }
        if (slider != null)
        {
            slider.Value = chest.GetRemainingTimePercentage() + Component_WUI_VictoryChestsEntryButton.k_TimerSliderPrefillValue;
        }
    }
}

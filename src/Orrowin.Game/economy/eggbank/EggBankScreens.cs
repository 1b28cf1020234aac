/*
 * Shows the egg bank to the player and turns taps into changes of its state, which
 * QoEggBankManager and QoDecisionEggManager hold. The views subscribe to those managers' Updated
 * events and redraw from them, so a tap handler changes the manager and leaves the drawing to the
 * event. A tap on a cell opens an egg, starts the three-card choice or describes an object; the
 * buy button leads through a confirmation popup to the charge and the dropped container.
 * InLevel_UIEventHandler switches between the dialogs. Subscriptions are guarded by flags and must
 * be released on destruction, because the events are static.
 */
using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.shell;
using Orrowin.shell.audio;
using Orrowin.shell.camera;
using Orrowin.ui;
using Color = Orrowin.Engine.Color;

namespace Orrowin.economy.eggbank;

// The egg bank's screens: the heads-up button, the bank dialog with its six cells, and the decision egg's
// choice of three cards. The level's heads-up owns the two dialogs and hands over between them.

/// <summary>The heads-up button of the egg bank: the egg count, a marker while eggs wait unopened, and a short notice when an egg was refused.</summary>
public sealed class Component_WUI_EggBankButton : Component
{
    public UiButton? Button;
    public UiLabel? StatusLabel;
    public SceneObject? UnopenedEggsIndicator;
    public SceneObject? BounceOffMarker;
    public SceneObject? TapToOpenTip;
    /// <summary>
    /// Seconds the full notice stays up, counted from the latest refused egg.
    /// </summary>
    public float FullStatusShowTime = 3f;

    /// <summary>
    /// True while OnEggBankUpdated is subscribed. It keeps the handler from being added twice,
    /// which would run it twice for one change.
    /// </summary>
    private bool m_following;
    /// <summary>
    /// The Host time at which the full notice ends; -1 means no notice shows. Time 0 is a valid
    /// end, hence the &gt;= 0 test in FullStatusShowing.
    /// </summary>
    private double m_hideFullStatusAt = -1;

    public bool FullStatusShowing => m_hideFullStatusAt >= 0;

    /// <summary>
    /// Stays hidden until OnLevelReady has decided whether the level gets the button.
    /// </summary>
    protected override void Awake() => SceneObject.SetActive(false);

    /// <summary>The level's heads-up is ready: hidden in away levels and with the feature off; else it shows and follows the bank.</summary>
    public void OnLevelReady(bool homeArea)
    {
        // Drops an earlier subscription first, so a repeated call neither subscribes twice nor
        // leaves an away level following the bank.
        StopFollowing();
        if (!QoEggBankManager.IsFeatureActive() || !homeArea)
        {
            SceneObject.SetActive(false);
            return;
        }
        SceneObject.SetActive(true);
        QoEggBankManager.Updated += OnEggBankUpdated;
        m_following = true;
        // The event reports only later changes, so the present state is drawn by hand. With an
        // empty bank this hides the button again at once, while the subscription stays and shows
        // it when the first egg arrives.
        OnEggBankUpdated();
    }

    /// <summary>
    /// Redraws the button from the bank's state: visible with at least one egg and the feature on,
    /// marked while an egg waits unopened.
    /// </summary>
    public void OnEggBankUpdated()
    {
        bool shown = QoEggBankManager.GetCollectedEggsCount() > 0 && QoEggBankManager.IsFeatureActive();
        SceneObject.SetActive(shown);
        UnopenedEggsIndicator?.SetActive(QoEggBankManager.HasUnopenedEggs());
        // While the full notice is up its text must not be overwritten by a count; HideFullStatus
        // writes the current text afterwards.
        if (!FullStatusShowing)
        {
            UpdateStatusLabel();
        }
    }

    /// <summary>
    /// Writes the ready text for a full bank, else the count: 2 eggs with MaxEggs at 6 read "2/6".
    /// The invariant culture keeps the digits the same in each locale.
    /// </summary>
    public void UpdateStatusLabel()
    {
        if (StatusLabel == null)
        {
            return;
        }
        StatusLabel.Text = QoEggBankManager.IsFull
            ? ScriptLocalization.Get("Script/EggBank_HUD_Ready")
            : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", QoEggBankManager.GetCollectedEggsCount(), QoEggBankManager.MaxEggs);
    }

    /// <summary>An egg bounced off the full bank: the full notice and the tap tip for <see cref="FullStatusShowTime"/> seconds.</summary>
    public void ShowFullStatus()
    {
        if (StatusLabel != null)
        {
            StatusLabel.Text = ScriptLocalization.Get("Script/EggBank_HUD_Full");
        }
        TapToOpenTip?.SetActive(true);
        // A further refused egg moves the end on. With 3 seconds, a notice raised at time 10 ends
        // at 13, but another bounce at 12 moves that to 15.
        m_hideFullStatusAt = Host.Time.Time + FullStatusShowTime;
    }

    /// <summary>
    /// Ends the notice and rewrites the label, since bank updates that came in during the notice
    /// left the text alone.
    /// </summary>
    public void HideFullStatus()
    {
        m_hideFullStatusAt = -1;
        UpdateStatusLabel();
        TapToOpenTip?.SetActive(false);
    }

    protected override void Update()
    {
        if (FullStatusShowing && Host.Time.Time >= m_hideFullStatusAt)
        {
            HideFullStatus();
        }
    }

    /// <summary>
    /// Can be called repeatedly: the flag makes a second call do nothing.
    /// </summary>
    private void StopFollowing()
    {
        if (m_following)
        {
            QoEggBankManager.Updated -= OnEggBankUpdated;
            m_following = false;
        }
    }

    /// <summary>
    /// The static event would otherwise keep a reference to the destroyed button and go on calling
    /// it.
    /// </summary>
    protected override void OnDestroy() => StopFollowing();
}

/// <summary>One egg cell of the bank dialog: an unopened egg opens on a tap, a decision egg starts the choice, an opened object tells what it is.</summary>
public sealed class Component_EggBankItem : Component, Orrowin.ui.widgets.IListData
{
    public UiButton? Cell;
    public UiLabel? TapLabel;
    public UiImage? ItemIcon;
    public Modal_EggBank? Owner;

    /// <summary>
    /// The egg in this cell, or null for an empty cell; OnClick acts on it.
    /// </summary>
    private QoEggBankItemDefinition? _data;
    /// <summary>
    /// The name the icon was last drawn for. SetData compares it with the new name to see a change,
    /// and it is kept apart from _data so that a new name on the same egg object is noticed too.
    /// </summary>
    private string? _iconName;

    public QoEggBankItemDefinition? Data => _data;

    public string? IconName => _iconName;

    /// <summary>
    /// Draws the cell and detects an opening by comparing names: if the cell last showed an
    /// unopened egg and now gets another name, that is the object found, so the sound plays and the
    /// owner announces it. The same name again leaves the icon and sounds alone, so a refresh of
    /// the whole bank does not replay them.
    /// </summary>
    public void SetData(QoEggBankItemDefinition? egg)
    {
        ItemIcon?.SceneObject.SetActive(egg != null);
        _data = egg;
        string? name = egg?.Name;
        // Must follow the assignment of _data, which it reads, and precede the early return for an
        // unchanged name.
        UpdateTapLabelState();
        if (name == _iconName)
        {
            return;
        }
        if (name != null && ItemIcon != null)
        {
            ItemIcon.Sprite = name;
            // _iconName still holds the previous name here; the new one is in name.
            if (QoEggBankItemDefinition.IsUnopened(_iconName))
            {
                Play(static a => a.SplitOpenJeweledEggShort);
                Owner?.ShowFoundItem(name);
            }
            else if (QoEggBankItemDefinition.IsDecision(_iconName))
            {
                Play(static a => a.DecisionEggOpened);
            }
        }
        else if (ItemIcon != null)
        {
            ItemIcon.Sprite = null;
        }
        // Written last, because the opening tests above need the old name.
        _iconName = name;
    }

    /// <summary>
    /// The list row hands its entries over as plain objects; null or anything that is not an egg
    /// definition empties the cell.
    /// </summary>
    void Orrowin.ui.widgets.IListData.SetData(object? value) => SetData(value as QoEggBankItemDefinition);

    /// <summary>
    /// The tap hint belongs to eggs that are still shut, unopened or undecided; an empty cell or an
    /// opened object has none.
    /// </summary>
    public void UpdateTapLabelState() =>
        TapLabel?.SceneObject.SetActive(_data != null && (QoEggBankItemDefinition.IsUnopened(_data.Name) || QoEggBankItemDefinition.IsDecision(_data.Name)));

    /// <summary>
    /// Picks the action by the egg's name. An empty cell does nothing and sends no event; for the
    /// others the tap event goes out whichever branch ran. An unopened egg opens only if a content
    /// row was drawn and resolved to a name, otherwise it stays as it is.
    /// </summary>
    public void OnClick()
    {
        if (_data is not { } egg)
        {
            return;
        }
        if (QoEggBankItemDefinition.IsUnopened(egg.Name))
        {
            // The purchase-history weighting of the decision cards does not apply to an unopened egg.
            if (QoEggBankItemDropManager.GetEggContent(EggContentSlot.Unopened) is { } row && QoEggBankItemDropManager.ResolveContent(row, weighByPurchases: false) is { } name)
            {
                QoEggBankManager.Open(egg, name);
                // Grant and its record together: an opened egg is not lost to a quit.
                ObjectPlay.SaveGrantWithBoard();
            }
        }
        else if (QoEggBankItemDefinition.IsDecision(egg.Name))
        {
            // Set before the dialog opens, because the cards ask QoDecisionEggManager for their
            // candidates as soon as they are shown.
            QoDecisionEggManager.ProcessedEgg = egg;
            InLevel_UIEventHandler.Current?.ShowDecisionEggSelection();
        }
        else if (MatchObjectDefinition.Definitions.TryGetValue(egg.Name, out MatchObjectDefinition? def))
        {
            // The bank gives way to the popup, and the callback passed to the popup brings it
            // back.
            InLevel_UIEventHandler.Current?.HideEggBank();
            string body = def.DescriptionShort_Base;
            if (def.Rarity is { } rarity)
            {
                body += "\n\n" + string.Format(CultureInfo.InvariantCulture, "[{0}]({1})[-]", Hex(rarity.TextColor), rarity.Name);
            }
            PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(def.Name, body, ScriptLocalization.Get("Script/Button_Okay"), true, def, false,
                static () => InLevel_UIEventHandler.Current?.ShowEggBank()), PopupAdditionMode.STACK);
        }
        ObjectPlay.SendEggBankEvent("tap", "", 0);
    }

    /// <summary>
    /// Turns a 0 to 1 colour into six hex digits and ignores W: (1, 0.5, 0) gives 255, 128, 0 and
    /// so "FF8000". Without the clamp a component out of range could print more than two digits and
    /// break the colour tag.
    /// </summary>
    private static string Hex(Vector4 c) => string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}",
        (int)Math.Round(Math.Clamp(c.X, 0f, 1f) * 255f), (int)Math.Round(Math.Clamp(c.Y, 0f, 1f) * 255f), (int)Math.Round(Math.Clamp(c.Z, 0f, 1f) * 255f));

    /// <summary>
    /// Plays one of the manager's clips for the screens here. The clip is picked by a function so
    /// that it is read only once an AudioManager is known to exist; without one, no sound plays.
    /// </summary>
    internal static void Play(Func<AudioManager, Orrowin.Engine.Audio.AudioClip?> clip)
    {
        if (AudioManager.Instance is { } audio)
        {
            audio.Play(clip(audio));
        }
    }
}

/// <summary>
/// The egg bank dialog: six egg cells, six progress pips, the mystery egg with its text, the price and the button
/// that buys the whole bank once no egg waits unopened or undecided.
/// </summary>
public sealed class Modal_EggBank : Component
{
    /// <summary>
    /// The object that a purchase creates to hold the eggs; its definition also supplies the name
    /// and picture for the confirmation.
    /// </summary>
    public const string k_container = "EggBank";
    public const string k_mysteryEgg = "EggBankMystery";
    public const float k_foundItemSeconds = 2.5f;

    public UiLabel? mysteryEggLabel;
    public UiLabel? openBankCostLabel;
    public UiButton? openBankButton;
    public SceneObject? mysteryEggContainer;
    /// <summary>
    /// One cell per bank slot, by index. The entries start as null, hence the null checks; the
    /// cells are filled from here only when there is no EggRow.
    /// </summary>
    public readonly Component_EggBankItem[] EggList = new Component_EggBankItem[QoEggBankManager.k_maxEggs];

    /// <summary>The row of egg cells, one item per slot of the bank.</summary>
    public Orrowin.ui.widgets.UI_HorisontalList? EggRow;
    /// <summary>
    /// One buffer reused for each refresh: entry i is bank slot i, null when empty.
    /// </summary>
    private readonly QoEggBankItemDefinition?[] m_rowData = new QoEggBankItemDefinition?[QoEggBankManager.k_maxEggs];
    public readonly UiPanel[] ProgressBarList = new UiPanel[QoEggBankManager.k_maxEggs];
    public UiImage? MysteryEggIcon;
    public UiImage? ZoreAnimatedIcon;
    public SceneObject? MysteryEggFx;
    public UiLabel? FoundItemLabel;

    private bool m_following;
    /// <summary>
    /// The Host time at which the found text goes away; -1 while none is due.
    /// </summary>
    private double m_hideFoundAt = -1;

    public static readonly Color k_pipOn = new(255, 210, 90), k_pipOff = new(70, 76, 100);

    public bool Showing => SceneObject.ActiveSelf;

    /// <summary>
    /// Opens the dialog or refreshes it if already open. The sprite patterns match only an image
    /// that exists and has no sprite yet, so a sprite already set is kept.
    /// </summary>
    public void Show()
    {
        if (MysteryEggIcon is { Sprite: null })
        {
            MysteryEggIcon.Sprite = k_mysteryEgg;
        }
        if (ZoreAnimatedIcon is { Sprite: null })
        {
            ZoreAnimatedIcon.Sprite = "Zore_Idle";
        }
        SceneObject.SetActive(true);
        // Show may come while the dialog is already following; a second subscription would redraw
        // it twice per change.
        if (!m_following)
        {
            QoEggBankManager.Updated += OnEggBankUpdated;
            m_following = true;
        }
        Component_EggBankItem.Play(static a => a.OpenedEggBank);
        // Changes made while the dialog was hidden were not followed, so the cells, pips, texts
        // and price are brought up to date here.
        OnEggBankUpdated();
    }

    public void Hide()
    {
        StopFollowing();
        SceneObject.SetActive(false);
    }

    private void StopFollowing()
    {
        if (m_following)
        {
            QoEggBankManager.Updated -= OnEggBankUpdated;
            m_following = false;
        }
    }

    protected override void OnDestroy() => StopFollowing();

    /// <summary>
    /// Redraws the dialog from the bank's state. All slots are visited, not just the filled ones,
    /// so that cells and pips also clear after the bank is emptied.
    /// </summary>
    public void OnEggBankUpdated()
    {
        int count = QoEggBankManager.GetCollectedEggsCount();
        for (int i = 0; i < QoEggBankManager.k_maxEggs; i++)
        {
            m_rowData[i] = QoEggBankManager.GetEggAt(i);
            // With an EggRow the row fills the cells through its own SetData below; filling them
            // here as well would do the work twice.
            if (EggRow == null)
            {
                EggList[i]?.SetData(m_rowData[i]);
            }
        }
        EggRow?.SetData(m_rowData);
        for (int i = 0; i < QoEggBankManager.k_maxEggs; i++)
        {
            if (ProgressBarList[i] is { } pip)
            {
                // Pips light from the left: with 4 eggs, indexes 0 to 3 are on and 4 and 5 are
                // off.
                pip.Color = i < count ? k_pipOn : k_pipOff;
            }
        }
        MysteryEggFx?.SetActive(QoEggBankManager.CanGetMysteryEgg());
        if (mysteryEggLabel != null)
        {
            mysteryEggLabel.Text = QoEggBankManager.CanGetMysteryEgg()
                ? ScriptLocalization.Get("Script/EggBank_Modal_MysteryBody_B")
                : string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get("Script/EggBank_Modal_MysteryBody_A"), QoEggBankManager.GetRemainingEggCountForMysteryEgg());
        }
        if (openBankCostLabel != null)
        {
            openBankCostLabel.Text = QoEggBankManager.GetCost().ToString(CultureInfo.InvariantCulture);
        }
        if (openBankButton != null)
        {
            // The bank is for sale only with at least one egg and none still shut.
            // CompletePurchase tests the same conditions again before it charges.
            openBankButton.Interactable = count > 0 && !QoEggBankManager.HasDecisionEggs() && !QoEggBankManager.HasUnopenedEggs();
        }
    }

    /// <summary>The green "found" text over the dialog, for an egg that just opened.</summary>
    public void ShowFoundItem(string templateName)
    {
        if (FoundItemLabel == null)
        {
            return;
        }
        // An object without a definition is announced by its template name.
        string name = MatchObjectDefinition.Definitions.TryGetValue(templateName, out MatchObjectDefinition? def) ? def.Name : templateName;
        FoundItemLabel.Text = string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get("Script/FoundItem"), name);
        FoundItemLabel.SceneObject.SetActive(true);
        // A second find replaces the text and restarts the time.
        m_hideFoundAt = Host.Time.Time + k_foundItemSeconds;
    }

    protected override void Update()
    {
        if (m_hideFoundAt >= 0 && Host.Time.Time >= m_hideFoundAt)
        {
            // Back to -1, so the label is hidden once and not on each later frame.
            m_hideFoundAt = -1;
            FoundItemLabel?.SceneObject.SetActive(false);
        }
    }

    /// <summary>The buy button: the shared purchase confirmation, over the closed bank dialog.</summary>
    public void OnOpenBank()
    {
        // Only a button that exists and is disabled blocks the purchase; with no button set, the
        // call goes on.
        if (openBankButton is { Interactable: false })
        {
            return;
        }
        // The result may be null; the popup text then falls back to the container's own name.
        MatchObjectDefinition.Definitions.TryGetValue(k_container, out MatchObjectDefinition? focal);
        int cost = QoEggBankManager.GetCost();
        string body = ScriptLocalization.Get("Script/Dialog_ConfirmPurchase_Body").Replace("{NAME}", focal?.Name ?? k_container, StringComparison.Ordinal);
        InLevel_UIEventHandler.Current?.HideEggBank();
        PopupManager.Show(ModalDialogDefinition.Presets.PurchaseConfirmation(ScriptLocalization.Get("Script/Dialog_ConfirmPurchase_Header"), body,
            CurrencyID.Premium, cost, true, focal, true, CompletePurchase, CancelPurchase), PopupAdditionMode.STACK);
    }

    public void CancelPurchase() => InLevel_UIEventHandler.Current?.ShowEggBank();

    /// <summary>
    /// Charges the bank's price and drops one "EggBank" container holding the bank's objects (and a mystery egg
    /// for a full bank). The payment, the emptied bank and the container are saved together.
    /// </summary>
    public void CompletePurchase()
    {
        // The price is read again at confirmation, and affordability and the bank's state are
        // checked before anything changes.
        int cost = QoEggBankManager.GetCost();
        if (!Currencies.CanAfford(CurrencyID.Premium, cost))
        {
            InLevel_UIEventHandler.Current?.HideEggBank();
            Currencies.ShowNotEnoughPremiumCurrency(true, false);
            return;
        }
        if (QoEggBankManager.GetCollectedEggsCount() == 0 || QoEggBankManager.HasUnopenedEggs() || QoEggBankManager.HasDecisionEggs())
        {
            GuiManager.ErrorMessage("[EggBank] The bank was confirmed for purchase while it holds no eggs or eggs still shut; nothing is charged.");
            return;
        }
        // Made before the charge, so that a container that cannot be created costs the player
        // nothing.
        if (DrawnObject.Create(k_container) is not { } container)
        {
            GuiManager.ErrorMessage("[EggBank] The bank's container \"" + k_container + "\" cannot be made; nothing is charged.");
            return;
        }
        if (!Currencies.Charge(CurrencyID.Premium, cost, EnumEconSpendType.EGG_BANK, null, -1, null, null))
        {
            // The container already exists at this point; when the charge fails it has to go
            // again, or it would stay behind unpaid.
            container.m_root?.Destroy();
            GuiManager.ErrorMessage("[EggBank] The bank could not be charged: " + cost + " " + CurrencyID.Premium);
            return;
        }
        // Only after the charge has succeeded, because this takes the contents out of the bank;
        // the returned contents are what the container is filled with.
        QoRoyalEggBankContents contents = QoEggBankManager.OpenBank();
        FillContainer(container, contents);
        container.SetRootPosition(Component_WUI_BuildMenu_Scroll_Item.DropPoint(0));
        container.MainInitialization();
        // The returned object is the one that the camera, the celebration text and the fireworks
        // use from here on, rather than container.
        DrawnObject landed = Globals.SwoopDropToFreeMetaCell_OrShoveIntoOrb(container, true);
        // Comes after the drop, so that the save holds the container along with the payment; saved
        // earlier, a quit could keep the charge and lose the eggs.
        ObjectPlay.SaveGrantWithBoard();

        if (CameraManager.Instance is { } camera && landed.SceneObject is { } follow)
        {
            camera.SetFollowTarget(follow, true);
            if (InLevel_UIEventHandler.Current?.QoCinematicController is { } cinematic
                && cinematic.TryStartCinematic(new Vector3(camera.Position.X, camera.Position.Y, 0f), null, false, 1f, 3.5f))
            {
                cinematic.EndCinematic(1.5f);
            }
        }
        Globals.WaitThenDo(1f, () =>
        {
            // The object may have been destroyed during the delay, so it is checked again before
            // its position is read.
            if (!landed.IsDestroyed && landed.Verify())
            {
                FloatingText.CreateCelebrationText(landed.PositionTopCenter);
                Globals.PlayFireworks(2);
            }
        });
        Tween.ShakeCamera_VerticalImpact();
        Component_EggBankItem.Play(static a => a.BuyingEggBankContents);
        ObjectPlay.SendEggBankEvent("get_eggs", "", 0);
        Orrowin.services.analytics.QoAnalyticsHelper.SendEggBankEconSpendEvent(cost, CurrencyID.Premium);
        InLevel_UIEventHandler.Current?.HideEggBank();
    }

    /// <summary>The container's loot: the bank's objects in order, then the mystery egg with its own rolled loot.</summary>
    public static void FillContainer(DrawnObject container, QoRoyalEggBankContents contents)
    {
        LootBundle bundle = container.CustomLootBundle;
        // Empties the bundle first, so that the container gives the bank's objects and nothing it
        // held before.
        bundle.Clear();
        foreach (string name in contents.prefabs)
        {
            // A name for which no record can be created is skipped and the rest still go in.
            if (Orrowin.save.storage.SaveLoad.Create_SaveData(name, CreateReason.Default) is { } record)
            {
                bundle.AddLoot(SaveData_DrawnObjectSeam.FromRecord(record));
            }
        }
        if (contents.rewardMysteryEgg && Orrowin.save.storage.SaveLoad.Create_SaveData(k_mysteryEgg, CreateReason.Default) is { } mystery)
        {
            // The mystery egg carries its own loot as prefab names, one entry per piece: a roll of
            // 3 adds the same name three times. Without a roll the list stays empty.
            var loot = new SaveData_LootBundle { m_instanceLoot = new List<SaveData_DrawnObject>(), m_lootPrefabNames = new List<string>() };
            if (QoEggBankItemDropManager.GetRandomMysteryEggLoot() is { } rolled)
            {
                loot.m_lootPrefabNames.AddRange(Enumerable.Repeat(rolled.prefabId, rolled.count));
            }
            // The flag and the data are set together and before FromRecord, which builds the loot
            // entry from this record.
            mystery.m_exists_customLootBundle = true;
            mystery.m_customLootData = loot;
            bundle.AddLoot(SaveData_DrawnObjectSeam.FromRecord(mystery));
        }
        // Called once, after all loot is in, so that the change is announced for the finished
        // bundle.
        bundle.TriggerChanged();
    }
}

/// <summary>The decision egg's dialog: three candidate cards and the confirm button, shown once a card is picked.</summary>
public sealed class Modal_DecisionEgg : Component
{
    public UiButton? OkayButton;
    public UiImage? HeaderIcon;
    public readonly Component_DecisionEggSelection[] Cards = new Component_DecisionEggSelection[3];

    public bool Showing => SceneObject.ActiveSelf;

    public void Show()
    {
        if (HeaderIcon is { Sprite: null })
        {
            HeaderIcon.Sprite = QoEggBankItemDefinition.DecisionEgg;
        }
        // Must come before the cards are shown: a card whose slot is already selected calls
        // ItemSelected from OnShown and shows the button again. In the other order the button
        // would be hidden despite a selection.
        OkayButton?.SceneObject.SetActive(false);
        SceneObject.SetActive(true);
        foreach (Component_DecisionEggSelection card in Cards)
        {
            card?.OnShown();
        }
        Component_EggBankItem.Play(static a => a.SFX_MediumCelebration_4);
    }

    /// <summary>
    /// Called by a card that finds itself selected; the player can confirm from then on.
    /// </summary>
    public void ItemSelected() => OkayButton?.SceneObject.SetActive(true);

    public void OnConfirmClick()
    {
        // When the choice is not accepted the dialog stays open and nothing is saved.
        if (!QoDecisionEggManager.Submit())
        {
            return;
        }
        ObjectPlay.SaveGrantWithBoard();
        InLevel_UIEventHandler.Current?.HideDecisionEggSelection();
        Component_EggBankItem.Play(static a => a.ConfirmEggDecision);
    }

    public void Hide() => SceneObject.SetActive(false);
}

/// <summary>One candidate card of the decision egg: its object, name and rarity, lit while selected.</summary>
public sealed class Component_DecisionEggSelection : Component
{
    /// <summary>
    /// The candidate this card stands for; it is used to fetch the object, to select it and to tell
    /// whether this card is the selected one.
    /// </summary>
    public EggContentSlot Slot;
    public SceneObject? SpinningRays;
    public SceneObject? SelectionBackground;
    public UiLabel? Title;
    public UiImage? ItemIcon;
    public UiLabel? Rarity;
    public Modal_DecisionEgg? Owner;

    /// <summary>
    /// Set on the first OnShown and kept until destruction: unlike the bank dialog, a card goes on
    /// following while its dialog is hidden.
    /// </summary>
    private bool m_following;

    /// <summary>
    /// The object name fetched by UpdateItem; null makes the card ignore clicks.
    /// </summary>
    public string? Candidate { get; private set; }

    public void OnShown()
    {
        if (!m_following)
        {
            QoDecisionEggManager.Updated += OnSelectionUpdated;
            m_following = true;
        }
        UpdateItem();
        OnSelectionUpdated();
    }

    /// <summary>
    /// Fetches the slot's candidate and fills the card from its definition. Without a definition
    /// the title and rarity are blank and the icon is cleared, which also wipes what an earlier
    /// choice left on the card.
    /// </summary>
    public void UpdateItem()
    {
        Candidate = QoDecisionEggManager.GetEgg(Slot);
        MatchObjectDefinition? def = Candidate != null && MatchObjectDefinition.Definitions.TryGetValue(Candidate, out MatchObjectDefinition? d) ? d : null;
        if (Title != null)
        {
            Title.Text = def?.Name ?? "";
        }
        if (ItemIcon != null)
        {
            ItemIcon.Sprite = def?.PrefabName;
        }
        if (Rarity != null)
        {
            Rarity.Text = def?.Rarity?.Name ?? "";
            if (def?.Rarity is { } r)
            {
                // The byte cast drops the fraction, so 0.5 gives 127, where the hex text of the
                // bank's popup rounds to 128.
                Rarity.Color = new Color((byte)(r.TextColor.X * 255f), (byte)(r.TextColor.Y * 255f), (byte)(r.TextColor.Z * 255f));
            }
        }
    }

    /// <summary>
    /// Each card compares the selected slot with its own, so one change of selection lights the new
    /// card and darkens the old one without the cards knowing each other.
    /// </summary>
    public void OnSelectionUpdated()
    {
        bool selected = QoDecisionEggManager.SelectedSlot == Slot;
        SelectionBackground?.SetActive(selected);
        SpinningRays?.SetActive(selected);
        if (selected)
        {
            Owner?.ItemSelected();
        }
    }

    public void OnClick()
    {
        if (Candidate == null)
        {
            return;
        }
        ObjectPlay.SendEggBankEvent("select", Candidate, 0);
        // The card does not light itself here; its look changes in OnSelectionUpdated, which reads
        // the slot back from the manager.
        QoDecisionEggManager.Select(Slot);
        Component_EggBankItem.Play(static a => a.SelectedEgg);
    }

    protected override void OnDestroy()
    {
        // A card that was never shown has no subscription to remove.
        if (m_following)
        {
            QoDecisionEggManager.Updated -= OnSelectionUpdated;
        }
    }
}

using Orrowin.economy.offers;
using Orrowin.economy.store;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.liveops;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.ui;

/// <summary>
/// How the purchase mode reaches a pack's buy control, one frame at a time, as the player gets there ("--offer kind"):
///
///   (none)  a store pack: its buy button starts the purchase (the gem pack screen's row does the same).
///   pass    the daily pass: its confirmation shows (as its row on the gem pack screen shows it) and its Okay is pressed.
///   alarm   an alarm-clock offer: with "abonus_enabled" on, the camp's first alarm star goal is reached (the star
///           count is handed to the spawner as a goal's completion hands it), the player leaves the window for a
///           moment (the camp is saved with the alarm object), the alarm object is tapped once it holds its offer,
///           and the offer dialog's Buy is pressed.
///   gift    a gift pack: a gift object ("GiftPack_1") is put on the first free cell of the camp, the player leaves
///           the window for a moment (the camp is saved with it), the gift object is tapped and its offer's Buy is
///           pressed.
///   bundle  a server timed bundle of the pack: once the app server's list holds it, its dialog opens by itself
///           in the camp and its Buy is pressed.
///   starter the starter pack: the starter gold chest ("GoldChest_Starter") a new camp starts with is tapped (it
///           opens into its objects, the starter vault among them, starts the day's offer and shows the offer's
///           dialog); the player leaves the window for a moment (the camp is saved with the locked vault) and the
///           dialog's Buy is pressed.
///   babydragons the hand-started bundle "baby_dragons_2": its bundle is put into the bundle table (at every start,
///           as whatever brings it does: without it the pack has nothing to give) with the offer marked as presented;
///           the camp's first dragon is copied until the camp's dragon power reaches the offer's least; the offer's
///           dialog opens by itself and its Buy is pressed.
///
/// <see cref="Step"/> is called each frame once the camp is up and the store is ready; just before the control that
/// starts the purchase is pressed it calls the given action (which prints the state before the purchase). Another
/// offer kind adds its name here and its steps to <see cref="Step"/>.
/// </summary>
internal sealed class OfferSetUp
{
    public const string k_pass = "pass";
    public const string k_alarm = "alarm";
    public const string k_gift = "gift";
    public const string k_bundle = "bundle";
    public const string k_starter = "starter";
    public const string k_babyDragons = "babydragons";
    public const string k_giftObject = "GiftPack_1";
    public const string k_starterChest = "GoldChest_Starter";
    public const string k_starterVault = "Gold_Vault_1";

    private readonly string m_kind;
    private readonly Dictionary<ModalDialogDefinition, SceneObject> m_views = new(ReferenceEqualityComparer.Instance);
    private int m_stage;
    private bool m_listening;
    private DrawnObject? m_chest;

    private OfferSetUp(string kind) => m_kind = kind;

    /// <summary>The set-up of an offer kind; none for a kind it does not know.</summary>
    public static OfferSetUp? For(string? kind) => kind is null or k_pass or k_alarm or k_gift or k_bundle or k_starter or k_babyDragons ? new OfferSetUp(kind ?? "") : null;

    /// <summary>
    /// Each frame of every run, bought in or not: what the kind needs in place before the store's report of a purchase
    /// can be delivered (the hand-started bundle in the bundle table, put back after the table is rebuilt).
    /// </summary>
    public void EveryFrame()
    {
        if (m_kind == k_babyDragons && ServiceLocator.Instance.HasService<IBundleService>()
            && QoServices.GetBundleService().GetBundle(Component_WUI_ManualTimedOffer.k_bundle) == null)
        {
            var items = new List<BundleItem> { new("Chest_Wood_3", BundleItemType.IN_GAME_ITEM, 0), new("Chest_Wood_3", BundleItemType.IN_GAME_ITEM, 0), new("Egg_Crimson", BundleItemType.IN_GAME_ITEM, 0) };
            QoServices.GetBundleService().AddBundle(new BundleData(Component_WUI_ManualTimedOffer.k_bundle, "", null, BundleType.ENABLE_BY_RULE,
                new BundleConfig(BundlePurchaseType.IAP, 0, Component_WUI_ManualTimedOffer.k_bundle, Component_WUI_ManualTimedOffer.k_bundle, 259200, null),
                new BundleEnableConfig(BundleEnableAction.STATIC_ON_MAP, BundleEnableRuleType.MANUALLY_TRIGGERED, "", 0), items));
        }
    }

    /// <summary>One frame of the way to the buy control; true once it was pressed.</summary>
    public bool Step(PremiumCurrencyPackDefinition pack, Action beforePress)
    {
        if (!m_listening)
        {
            // Each dialog's own object, once it opened (the running game's dialogs): a main button is pressed there.
            m_listening = true;
            PopupManager.Opened += (definition, view) => m_views[definition] = view;
        }
        switch (m_kind)
        {
            case k_pass:
                return StepPass(pack, beforePress);
            case k_alarm:
                return StepAlarm(beforePress);
            case k_gift:
                return StepGift(beforePress);
            case k_starter:
                return StepStarter(beforePress);
            case k_babyDragons:
                return StepBabyDragons(beforePress);
            case k_bundle:
                return PressMainButton(d => d is ServerTimedOfferDefinition { IsGiftPack: false } offer && offer.BundleDefinition.IapId == pack.EngineID, beforePress);
            default:
                beforePress();
                Billing.TryMakePurchase(pack);
                return true;
        }
    }

    private bool StepPass(PremiumCurrencyPackDefinition pack, Action beforePress)
    {
        if (m_stage == 0)
        {
            m_stage = 1;
            Component_WUI_ModalDailyPassConfirm.ShowForSubscription(pack);
            return false;
        }
        string title = Orrowin.data.ScriptLocalization.Get(Component_WUI_ModalDailyPassConfirm.k_titleTerm);
        return PressMainButton(d => d is ModalGeneric2ButtonDefinition { HeaderText: var header } && header == title, beforePress);
    }

    private bool StepAlarm(Action beforePress)
    {
        switch (m_stage)
        {
            case 0:
                // The edition keeps the alarm offers switched off; the player's settings context turns them on.
                ContextBuilder.Create().BeginContext(Orrowin.foundation.config.OWConsts.SETTINGS__CONTEXT_KEY)
                    .PutData(Orrowin.foundation.config.OWConsts.AB_TEST_KEY__ALARM_BONUSES_ENABLED, true, true).EndContext();
                QoAlarmClockManager.OnStarCountUpdated(QoAlarmClockManager.k_starGoals[0]);
                m_stage = 1;
                return false;
            case 1:
                // The player leaves the window for a moment (as a store sheet takes the focus): the camp is saved.
                Orrowin.shell.Game.Instance!.Host.SetPaused(true);
                m_stage = 2;
                return false;
            case 2:
                Orrowin.shell.Game.Instance!.Host.SetPaused(false);
                m_stage = 3;
                return false;
            case 3:
                DrawnObject? alarm = DrawnObject.GetAllDrawnObjects().FirstOrDefault(o => !o.IsDestroyed && o.PrefabName == QoAlarmClockManager.k_alarmObject
                    && Component_AlarmBonus.Of(o) is { alarmClock: not null });
                if (alarm == null)
                {
                    return false;
                }
                alarm.ConfirmedTap();
                m_stage = 4;
                return false;
            default:
                return PressMainButton(static d => d is Modal_TimedBonus, beforePress);
        }
    }

    private bool StepGift(Action beforePress)
    {
        switch (m_stage)
        {
            case 0:
                PlaceOnFreeCell(k_giftObject);
                m_stage = 1;
                return false;
            case 1:
                // The player leaves the window for a moment: the camp is saved with the gift object.
                Orrowin.shell.Game.Instance!.Host.SetPaused(true);
                m_stage = 2;
                return false;
            case 2:
                Orrowin.shell.Game.Instance!.Host.SetPaused(false);
                m_stage = 3;
                return false;
            case 3:
                DrawnObject? gift = DrawnObject.GetAllDrawnObjects().FirstOrDefault(o => !o.IsDestroyed && o.PrefabName == k_giftObject
                    && Component_GiftPack.Of(o) is { giftItem: not null });
                if (gift == null)
                {
                    return false;
                }
                gift.ConfirmedTap();
                m_stage = 4;
                return false;
            default:
                return PressMainButton(static d => d is ServerTimedOfferDefinition { IsGiftPack: true }, beforePress);
        }
    }

    private bool StepStarter(Action beforePress)
    {
        switch (m_stage)
        {
            case 0:
                m_chest = DrawnObject.GetAllDrawnObjects().FirstOrDefault(o => !o.IsDestroyed && !o.IsIcon && o.PrefabName == k_starterChest);
                if (m_chest == null)
                {
                    return false;
                }
                m_stage = 1;
                return false;
            case 1:
                // Tapped: the chest starts the starter offer and shows its dialog ...
                m_chest!.Tapped();
                m_stage = 2;
                return false;
            case 2:
                // ... and opens into its objects (once the player confirms the tap, where the tap asks first).
                if (!m_chest!.IsDestroyed && m_chest.m_confirmationPopup is { IsDestroyed: false, ActiveSelf: true })
                {
                    m_chest.ConfirmedTap();
                }
                m_stage = 3;
                return false;
            case 3:
                if (!DrawnObject.GetAllDrawnObjects().Any(o => !o.IsDestroyed && !o.IsIcon && o.PrefabName == k_starterVault && o.IsLocked) || !TimedBundleDialogShown)
                {
                    return false;
                }
                // The player leaves the window for a moment: the camp is saved with the locked vault.
                Orrowin.shell.Game.Instance!.Host.SetPaused(true);
                m_stage = 4;
                return false;
            case 4:
                Orrowin.shell.Game.Instance!.Host.SetPaused(false);
                m_stage = 5;
                return false;
            default:
                return PressTimedBundleBuy(beforePress);
        }
    }

    private bool StepBabyDragons(Action beforePress)
    {
        if (m_stage == 0)
        {
            // The offer shows by itself once the camp is strong enough.
            QoServices.GetDB().SetBool(Component_WUI_ManualTimedOffer.k_presentedKey, true, true);
            m_stage = 1;
        }
        if (DrawnObject.TotalDragonPower < Component_WUI_ManualTimedOffer.k_minDragonPower && Orrowin.creatures.Monster.Monsters.Count > 0)
        {
            Orrowin.creatures.Monster first = Orrowin.creatures.Monster.Monsters[0];
            DrawnObject made = DrawnObject.Create(first.Definition, CreateReason.Default);
            made.SetRootPosition(first.Position2D + new System.Numerics.Vector2(0.1f * Orrowin.creatures.Monster.Monsters.Count, 0f));
            made.MainInitialization();
            return false;
        }
        return PressTimedBundleBuy(beforePress);
    }

    private static Modal_TimedBundle? TimedBundleDialog => Orrowin.levels.hud.InLevel_UIEventHandler.Current?.ModalTimedBundle;

    private static bool TimedBundleDialogShown => TimedBundleDialog is { Showing: true, IsDestroyed: false };

    /// <summary>Presses the timed bundle dialog's Buy (the layout on show) once the dialog is fully open; true when pressed.</summary>
    private static bool PressTimedBundleBuy(Action beforePress)
    {
        if (!TimedBundleDialogShown || TimedBundleDialog!.Bundle == null)
        {
            return false;
        }
        Modal_TimedBundle dialog = TimedBundleDialog;
        if ((dialog.isGenericOffer ? dialog.BuyButton : dialog.BuyButtonCustom) is not { } buy)
        {
            return false;
        }
        beforePress();
        buy.Click();
        return true;
    }

    /// <summary>A new object of the template on the first free cell of the camp board, as the game's own placement puts it.</summary>
    private static DrawnObject PlaceOnFreeCell(string template)
    {
        DrawnObject obj = DrawnObject.Create(template) ?? throw new InvalidOperationException("no template " + template);
        obj.MainInitialization();
        Orrowin.board.Board board = Orrowin.board.Board.Instance!;
        foreach (Orrowin.board.Cell cell in board.AllCells)
        {
            System.Numerics.Vector2 at = Orrowin.board.Board.MapGridToWorld(cell.m_xIndex + 0.5f, cell.m_yIndex + 0.5f);
            if (board.GetMetaCell_CenteredOn(at.X, at.Y, obj, false) is { } meta && meta.CanBeOccupiedBy(obj))
            {
                obj.SetRootPosition(meta.Center);
                obj.OccupyMetaCell(meta);
                return obj;
            }
        }
        throw new InvalidOperationException("no free cell for " + template);
    }

    /// <summary>Presses the main button of the dialog on show, when it is the wanted one and fully open; true when pressed.</summary>
    private bool PressMainButton(Func<ModalDialogDefinition, bool> wanted, Action beforePress)
    {
        if (PopupManager.CurrentDefinition is not { } shown || !wanted(shown) || !m_views.TryGetValue(shown, out SceneObject? view)
            || view.GetComponent<Component_WUI_UITransition>() is { IsShowing: false }
            || view.GetComponent<Component_WUI_ModalDialog1ButtonPlain>() is not { } buttons)
        {
            return false;
        }
        beforePress();
        buttons.MainButtonPressed();
        return true;
    }
}

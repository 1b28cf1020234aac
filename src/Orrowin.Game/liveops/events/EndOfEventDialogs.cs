using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Tweens;
using Orrowin.Engine.Ui;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.ui;
using Orrowin.ui.dialogs;

namespace Orrowin.liveops.events;

/// <summary>
/// The end-of-event dialogs: the live-event dialog's bar, dividers and discs (with a slot wheel under each
/// in the double-items dialog) laid out from the saved record's thresholds, and what both offers do.
/// Any number of tiers lays out, none included; a tier without width fills nothing.
/// </summary>
public abstract class Component_WUI_ModalLiveEventEnded : Component_WUI_ModalLiveEvent
{
    private Vector2 m_rewardsHome;
    private bool m_rewardsHomeKnown;

    public abstract override void InitFromDefinition(ModalDialogDefinition definition);

    /// <summary>The disc of tier <paramref name="index"/> as the end-of-event dialogs build it.</summary>
    public Component_WUI_EndOfEventRewardDisc? Disc(int index) =>
        index >= 0 && index < rewardDiscs.Length ? rewardDiscs[index] as Component_WUI_EndOfEventRewardDisc : null;

    /// <summary>The bar's dividers and one disc per threshold (a missing reward shows an empty disc), the strip back where it was built.</summary>
    protected void LayOutTiers(int[] thresholds, string[]? rewardIds, bool showDividers)
    {
        if (rewardsContainer != null)
        {
            if (!m_rewardsHomeKnown)
            {
                m_rewardsHome = rewardsContainer.Position;
                m_rewardsHomeKnown = true;
            }
            rewardsContainer.Position = m_rewardsHome;
        }
        var segments = new int[thresholds.Length];
        var rewards = new string[thresholds.Length];
        for (int i = 0; i < thresholds.Length; i++)
        {
            segments[i] = thresholds[i] - (i == 0 ? 0 : thresholds[i - 1]);
            rewards[i] = rewardIds != null && i < rewardIds.Length ? rewardIds[i] ?? "" : "";
        }
        InitProgressDividers(segments, showDividers);
        InitRewards(rewards, false, false);
    }

    /// <summary>The reward's definition, or none for a template this version does not know.</summary>
    protected static MatchObjectDefinition? RewardDefinition(string? prefabName) =>
        prefabName != null && MatchObjectDefinition.Definitions.TryGetValue(prefabName, out MatchObjectDefinition? d) ? d : null;

    protected static string RewardName(string? prefabName) => RewardDefinition(prefabName)?.Name ?? ScriptLocalization.Get("Script/ServerOffer_UnknownItem");

    /// <summary>The one-button reward dialog with the reward turning over its rays; closing it runs <paramref name="closed"/>.</summary>
    protected static void ShowRewardDialog(string prefabName, Action closed)
    {
        string body = string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get("Script/Event_Reward_Description"), 1, RewardName(prefabName));
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get("Script/Event_Reward_Title"), body,
            ScriptLocalization.Get("Script/Button_Okay"), true, RewardDefinition(prefabName), true, closed), PopupAdditionMode.STACK);
    }

    /// <summary>The question before leaving an offer unused; its green button runs <paramref name="leave"/>.</summary>
    protected static void ShowExitConfirmation(Action leave)
    {
        ModalDialogDefinition confirm = ModalGeneric2ButtonDefinition.Presets.Simple2Button("", ScriptLocalization.Get("Script/Thanksgiving_End_of_Event_Offer2_Confirm_Exit"),
            ScriptLocalization.Get("Script/Button_Okay"), ScriptLocalization.Get("Script/Button_Cancel"), null, null, null, true, true);
        // Leaving may stack the reward dialogs: the question must not come back after them.
        confirm.ConfirmCallback = () =>
        {
            PopupManager.RemoveFromQueue(confirm);
            leave();
        };
        PopupManager.Show(confirm, PopupAdditionMode.STACK);
    }

    /// <summary>The rewards paid now and the seen flag (already set on the record) in one flush: in the camp on its board with the camp, elsewhere among the take-home rewards.</summary>
    protected static void PayAndSave(IReadOnlyList<string> rewards, Action<string> placeOnBoard)
    {
        if (Game.InAHomeArea && Game.Instance?.CurrentLevel is { } camp && camp.Board is { IsDestroyed: false })
        {
            foreach (string reward in rewards)
            {
                placeOnBoard(reward);
            }
            if (!SaveLoad.SAVE_DISABLED)
            {
                QoSaveLoad.SaveCamp(camp);
            }
            return;
        }
        if (Game.Instance is { } game && EconomyPlayerData.Applied)
        {
            BringHomeRewards.AddAndSaveWith(rewards, BringHomeRewards.k_typeLevel, CreateReason.Default,
                new KeyValuePair<string, IBinarySerialization>(QoSaveLoad.k_playerData, SaveData_PlayerData.GetSaveDataObject(game)));
            return;
        }
        foreach (string reward in rewards)
        {
            BringHomeRewards.AddItemToSavedBringHomeRewards(reward, BringHomeRewards.k_typeLevel, CreateReason.Default);
        }
        QoEventManager.SavePlayerData();
    }

    protected static Vector2 ScreenCentreInWorld() =>
        shell.camera.CameraManager.Instance?.ScreenCenterWorldCoords is { } c ? new Vector2(c.X, c.Y)
        : board.Board.Exists ? board.Board.Instance!.BoundsRect.Center : Vector2.Zero;
}

/// <summary>
/// "ModalDialog_LiveEvent_Upsell": the event is over and the player fell short of a tier; its reward is on
/// sale for 5 % of the missing points in gems. Buying lifts the event's points one past the tier, pays the
/// reward (an orb in the camp, else a take-home reward) and stores the seen flag in the same flush.
/// </summary>
public sealed class Component_WUI_ModalLiveEvent_Upsell : Component_WUI_ModalLiveEventEnded
{
    public UiPanel? ProgressFillPreviewImage;
    public UiLabel? EventOverItemDescription;
    public UiLabel? ButtonDescription;

    public SaveData_Event? eventSaveData;
    public string eventName = "";
    public string rewardId = "";
    public int purchaseCost;
    public int pointsToNextItem;
    public int fractionalProgressInTier;
    public bool hasItemBeenAwarded;
    private bool m_hidden;

    public override void InitFromDefinition(ModalDialogDefinition definition)
    {
        m_hidden = false;
        hasItemBeenAwarded = false;
        if (definition is not EventRewardPopupDefinition { EventSave: { } save })
        {
            EngineLog.Warning("[Event] The up-sell dialog was opened without an event record; it stays empty.");
            return;
        }
        eventSaveData = save;
        eventName = save.m_eventName ?? "";
        int[] thresholds = save.m_rewardProgressThresholds ?? [];
        LayOutTiers(thresholds, save.m_rewardIds, true);
        SetText(titleLabel, string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get("Script/Thanksgiving_End_of_Event_Title"), eventName));
        (int index, int current, int target) = EndOfEventTiers.Position(save);
        SetProgress(index, current, target);
        pointsToNextItem = target - current;
        fractionalProgressInTier = target > 0 ? current / target : 0;
        if (ProgressFillPreviewImage != null)
        {
            ProgressFillPreviewImage.Size = new Vector2(index < thresholds.Length ? MathF.Floor(dividerDistance * (index + 1)) : 0f, ProgressFillPreviewImage.Size.Y);
        }
        rewardId = index < (save.m_rewardIds?.Length ?? 0) ? save.m_rewardIds![index] ?? "" : "";
        SetText(EventOverItemDescription, string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get("Script/Thanksgiving_End_of_Event_Offer1"), RewardName(rewardId)));
        purchaseCost = EndOfEventTiers.UpsellCost(pointsToNextItem);
        SetText(ButtonDescription, purchaseCost.ToString(CultureInfo.InvariantCulture));
        // Seen from now on; stored with the purchase or when the dialog is left.
        save.m_hasUserSeenEventUpSellPopup = true;
    }

    public void OnPurchaseClicked()
    {
        if (hasItemBeenAwarded || m_hidden || eventSaveData == null)
        {
            return;
        }
        if (!Currencies.CanAfford(CurrencyID.Premium, purchaseCost))
        {
            Currencies.ShowNotEnoughPremiumCurrency(true, false);
            return;
        }
        if (!Currencies.Charge(CurrencyID.Premium, purchaseCost, EnumEconSpendType.EVENT_FINAL_ITEM))
        {
            return;
        }
        hasItemBeenAwarded = true;
        AwardExtraReward();
    }

    /// <summary>The tier's reward: the points one past its threshold, the reward paid and saved with them, then the reward dialog.</summary>
    public void AwardExtraReward()
    {
        SaveData_Event save = eventSaveData!;
        save.m_eventProgress += pointsToNextItem + 1;
        save.m_hasUserSeenEventUpSellPopup = true;
        string reward = rewardId;
        if (reward.Length > 0)
        {
            PayAndSave([reward], static r => DrawnObject.CreateInFreeCell(r, ScreenCentreInWorld(), true, CreateReason.Default, forceLootOrb: true));
        }
        else
        {
            QoEventManager.SavePlayerData();
        }
        ShowRewardDialog(reward, HidePopup);
    }

    public void OnCloseClicked()
    {
        if (!m_hidden)
        {
            ShowExitConfirmation(HidePopup);
        }
    }

    public void HidePopup()
    {
        if (m_hidden)
        {
            return;
        }
        m_hidden = true;
        PopupManager.RemoveFromQueue(EventRewardPopupDefinition.k_upsellTemplate);
        Orrowin.services.analytics.QoAnalyticsHelper.SendEventOverPopupEvent(hasItemBeenAwarded ? "True" : "False",
            Orrowin.services.analytics.QoAnalyticsHelper.Definition(rewardId), 0, fractionalProgressInTier.ToString(CultureInfo.InvariantCulture),
            purchaseCost.ToString(CultureInfo.InvariantCulture));
        HideDialog();
        if (hasItemBeenAwarded && !Game.InAHomeArea)
        {
            Game.Instance?.Request_LoadHome(true);
        }
        QoEventManager.SavePlayerData();
    }
}

/// <summary>
/// "ModalDialog_LiveEvent_DoubleItems": the event is over with more than three tiers reached; gems spin a
/// wheel under each reached tier and three of them come up doubled. Collecting (or leaving after a spin)
/// pays one more of each doubled tier's reward, saved with the seen flag in one flush.
/// </summary>
public sealed class Component_WUI_ModalLiveEvent_DoubleItems : Component_WUI_ModalLiveEventEnded
{
    public UiLabel? EventOverItemDescription;
    public UiLabel? ButtonDescription;
    public SceneObject? CollectButton;
    public SceneObject? RespinText;
    public SceneObject? CTAText;
    public Vector2 LeftButtonPosition;
    public UiWidget? PurchaseButtonTransform;

    public SaveData_Event? eventSaveData;
    public string eventName = "";
    public int purchaseCost;
    public bool[] doublingVector = [];
    public int numSlotsSpinning;
    public int levelReached;
    public int spinCount;
    public bool prizeCollected;
    public readonly Queue<string> prizes = new();
    public bool hasShowCollect;
    private bool m_hidden;
    private Vector2 m_purchaseButtonHome;
    private bool m_purchaseHomeKnown;

    /// <summary>The wheels' own random source for their stopping times (looks only).</summary>
    private readonly Random m_cosmetic = new(WallClock.Seed());

    public override void InitFromDefinition(ModalDialogDefinition definition)
    {
        m_hidden = false;
        prizeCollected = false;
        hasShowCollect = false;
        numSlotsSpinning = 0;
        prizes.Clear();
        CollectButton?.SetActive(false);
        RespinText?.SetActive(false);
        CTAText?.SetActive(true);
        if (PurchaseButtonTransform != null)
        {
            if (!m_purchaseHomeKnown)
            {
                m_purchaseButtonHome = PurchaseButtonTransform.Position;
                m_purchaseHomeKnown = true;
            }
            PurchaseButtonTransform.Position = m_purchaseButtonHome;
        }
        if (definition is not EventRewardPopupDefinition { EventSave: { } save })
        {
            EngineLog.Warning("[Event] The double-items dialog was opened without an event record; it stays empty.");
            return;
        }
        eventSaveData = save;
        eventName = save.m_eventName ?? "";
        spinCount = save.spinTime;
        doublingVector = save.doubleItem ?? [];
        int[] thresholds = save.m_rewardProgressThresholds ?? [];
        LayOutTiers(thresholds, save.m_rewardIds, false);
        SetText(titleLabel, ScriptLocalization.Get("Script/Thanksgiving_End_of_Event_Offer2_Title"));
        SetText(EventOverItemDescription, ScriptLocalization.Get("Script/Thanksgiving_End_of_Event_Offer2_Body"));
        (int index, int current, int target) = EndOfEventTiers.Position(save);
        SetProgress(index, current, target);
        levelReached = index;
        purchaseCost = GetNextPurchaseCost();
        SetText(ButtonDescription, purchaseCost.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < rewardDiscs.Length; i++)
        {
            rewardDiscs[i].ShowUncompleted();
            rewardDiscs[i].RemoveHighlight();
            Disc(i)?.Slot?.SceneObject.SetActive(i < levelReached);
        }
        // The wheels of the reached tiers move to the middle (each disc sits at its tier's right end).
        if (rewardsContainer is { } strip)
        {
            strip.Position += new Vector2((rewardDiscs.Length - levelReached - 1) * dividerDistance / 2f, 0f);
        }
        for (int i = 0; i < rewardDiscs.Length; i++)
        {
            if (Disc(i)?.Slot is { } slot && i < levelReached)
            {
                slot.Begin(i < doublingVector.Length && doublingVector[i] ? 0f : 0.5f, i < doublingVector.Length && doublingVector[i]);
            }
        }
        CheckToShowCollectButton();
    }

    public int GetNextPurchaseCost() => EndOfEventTiers.SpinCost(spinCount);

    private void CheckToShowCollectButton()
    {
        if (hasShowCollect || spinCount < 1)
        {
            return;
        }
        hasShowCollect = true;
        CollectButton?.SetActive(true);
        if (PurchaseButtonTransform != null)
        {
            PurchaseButtonTransform.Position = LeftButtonPosition;
        }
        CTAText?.SetActive(false);
        RespinText?.SetActive(true);
    }

    /// <summary>Spin or respin: charged once, one spend type; the count and the result saved with the charge.</summary>
    public void OnPurchaseClicked()
    {
        if (numSlotsSpinning >= 1 || prizeCollected || m_hidden || eventSaveData == null || levelReached <= 0)
        {
            return;
        }
        int cost = purchaseCost;
        if (!Currencies.CanAfford(CurrencyID.Premium, cost))
        {
            Currencies.ShowNotEnoughPremiumCurrency(true, false);
            return;
        }
        bool respin = spinCount > 0;
        EnumEconSpendType spendType = respin ? EnumEconSpendType.RESPIN : EnumEconSpendType.SPIN;
        SendDoubleEvent(respin ? "respin" : "spin", respin ? GetCurrentObjectIndices() : [], cost);
        if (!Currencies.Charge(CurrencyID.Premium, cost, spendType))
        {
            return;
        }
        SpinWheel();
        spinCount++;
        eventSaveData.spinTime = spinCount;
        eventSaveData.doubleItem = (bool[])doublingVector.Clone();
        QoEventManager.SavePlayerData();
        CheckToShowCollectButton();
        purchaseCost = GetNextPurchaseCost();
        SetText(ButtonDescription, purchaseCost.ToString(CultureInfo.InvariantCulture));
    }

    private void SpinWheel()
    {
        numSlotsSpinning = 0;
        doublingVector = GenerateDoublingVector();
        for (int i = 0; i < levelReached && i < rewardDiscs.Length; i++)
        {
            if (Disc(i)?.Slot is { } slot)
            {
                numSlotsSpinning++;
                slot.SpinTheWheel(doublingVector[i] ? 0 : 1, SlotFinishedSpinning, i, (float)m_cosmetic.NextDouble() * 0.1f);
            }
        }
    }

    /// <summary>The tiers this spin doubles, from a random source seeded from the game's clock.</summary>
    public bool[] GenerateDoublingVector() => EndOfEventTiers.DoublingVector(levelReached, new Random(unchecked((int)QoDate.UtcNow.Ticks)));

    private void SlotFinishedSpinning() => numSlotsSpinning = Math.Max(0, numSlotsSpinning - 1);

    public bool AreSlotsSpinning() => numSlotsSpinning >= 1 || prizeCollected;

    public int[] GetCurrentObjectIndices() => EndOfEventTiers.DoubledIndices(doublingVector);

    /// <summary>One more of each doubled tier's reward, saved with the seen flag; then the reward dialogs one by one.</summary>
    public void OnCollectClicked()
    {
        if (numSlotsSpinning >= 1 || prizeCollected || eventSaveData == null)
        {
            return;
        }
        prizeCollected = true;
        SaveData_Event save = eventSaveData;
        string[] ids = save.m_rewardIds ?? [];
        var paid = new List<string>();
        foreach (int i in GetCurrentObjectIndices())
        {
            if (i < ids.Length && ids[i] is { Length: > 0 } reward)
            {
                paid.Add(reward);
            }
        }
        save.m_hasUserSeenDoubleOffer = true;
        PayAndSave(paid, static r =>
        {
            DrawnObject.CreateInFreeCell(r, ScreenCentreInWorld(), true, CreateReason.Default, false, "ParticleRoot_ShopBuyImpact", -0.5f);
            foundation.presentation.Tween.ShakeCamera();
        });
        foreach (string reward in paid)
        {
            prizes.Enqueue(reward);
        }
        Logger.LogNetwork(string.Format(CultureInfo.InvariantCulture, "活动结束,收集双倍奖励{0},LevelReached:{1},SpinCount:{2},PurchaseCost:{3}",
            "[" + string.Join(",", GetCurrentObjectIndices()) + "]", levelReached, spinCount, purchaseCost));
        QoSaveLoad.SetNeedLogSaveResult();
        SendDoubleEvent("collect", GetCurrentObjectIndices(), purchaseCost);
        ShowNextRewardOrHidePopup();
    }

    private void ShowNextRewardOrHidePopup()
    {
        if (prizes.Count > 0)
        {
            AwardExtraReward(prizes.Dequeue());
            return;
        }
        HidePopup();
    }

    private void AwardExtraReward(string extraRewardId) => ShowRewardDialog(extraRewardId, ShowNextRewardOrHidePopup);

    public void OnCloseClicked()
    {
        if (!m_hidden && numSlotsSpinning < 1 && !prizeCollected)
        {
            ShowExitConfirmation(OnPopupCloseConfirm);
        }
    }

    /// <summary>Leaving: after a spin its result is paid out; before any, the offer is declined.</summary>
    public void OnPopupCloseConfirm()
    {
        if (numSlotsSpinning >= 1 || prizeCollected)
        {
            return;
        }
        if (spinCount > 0)
        {
            OnCollectClicked();
            return;
        }
        HidePopup();
        SendDoubleEvent("reject", [], purchaseCost);
    }

    public void HidePopup()
    {
        if (m_hidden)
        {
            return;
        }
        m_hidden = true;
        if (eventSaveData != null)
        {
            eventSaveData.m_hasUserSeenDoubleOffer = true;
            QoEventManager.SavePlayerData();
        }
        PopupManager.RemoveFromQueue(EventRewardPopupDefinition.k_doubleItemsTemplate);
        HideDialog();
        if (eventSaveData?.m_eventId == QoEventManager.k_noviceEventId)
        {
            levels.worldmap.WorldMap_UIEventHandler.needShowRate = true;
        }
        Game.Instance?.SaveCurrentSceneAndPlayerData();
    }

    private void SendDoubleEvent(string action, int[] indices, int cost) =>
        Orrowin.services.analytics.QoAnalyticsHelper.SendEventOverDoubleEvent(action, indices.Length >= 3 ? indices : null, levelReached, spinCount,
            cost.ToString(CultureInfo.InvariantCulture));
}

/// <summary>A tier's disc in the end-of-event dialogs: the live-event dialog's disc, with a slot wheel under it in the double-items dialog.</summary>
public sealed class Component_WUI_EndOfEventRewardDisc : Component_WUI_LiveEvent_RewardDisc
{
    public Component_WUI_LiveEvent_RewardDisc_Slot? Slot;
}

/// <summary>
/// A tier's slot wheel: one strip whose two halves show the plain and the doubled face, turned by its
/// offset (0.0 the doubled face, 0.5 the plain one, repeating every 1.0). A spin overshoots and settles on
/// its face; the frame glows when the tier came up doubled. Slots further right stop later.
/// </summary>
public sealed class Component_WUI_LiveEvent_RewardDisc_Slot : Component
{
    public const string k_doubledFace = "×2";
    public const string k_plainFace = "×1";

    public SceneObject? FrameGlow;
    public UiLabel? BlurredNumbers;
    public UiLabel? UnblurredImage;
    public float initValue = 0.5f;

    /// <summary>The strip's offset shown.</summary>
    public float Offset { get; private set; }

    /// <summary>How long the last spin takes, in seconds.</summary>
    public float LastSpinSeconds { get; private set; }

    public bool ShowsDoubled => Face(Offset);

    /// <summary>The wheel as the dialog opens: at rest on its face, glowing when that face is the doubled one.</summary>
    public void Begin(float value, bool glow)
    {
        initValue = value;
        FrameGlow?.SetActive(glow);
        SetWheel(initValue);
        UnblurredImage?.SceneObject.SetActive(true);
        BlurredNumbers?.SceneObject.SetActive(false);
    }

    public void SetWheel(float value)
    {
        Offset = value;
        string face = Face(value) ? k_doubledFace : k_plainFace;
        if (UnblurredImage != null && !ReferenceEquals(UnblurredImage.Text, face))
        {
            UnblurredImage.Text = face;
        }
        if (BlurredNumbers != null && !ReferenceEquals(BlurredNumbers.Text, face))
        {
            BlurredNumbers.Text = face;
        }
    }

    private static bool Face(float offset)
    {
        float f = offset - MathF.Floor(offset);
        return f < 0.25f || f >= 0.75f;
    }

    /// <summary>Spins to the doubled face (target 0) or the plain one, over 0.2 s per slot to its left plus 1.2 s and <paramref name="jitter"/>.</summary>
    public void SpinTheWheel(int targetNumber, Action onSpinComplete, int slotIndex, float jitter)
    {
        FrameGlow?.SetActive(false);
        float end = targetNumber == 0 ? 5.0f : 5.5f;
        LastSpinSeconds = slotIndex * 0.2f + 1.2f + Math.Clamp(jitter, 0f, 0.1f);
        void Step(float t)
        {
            float value = BackOut(t);
            SetWheel(end * value);
            bool blurred = value < 0.8f;
            BlurredNumbers?.SceneObject.SetActive(blurred);
            UnblurredImage?.SceneObject.SetActive(!blurred);
        }
        void Done()
        {
            Step(1f);
            FrameGlow?.SetActive(targetNumber == 0);
            onSpinComplete();
        }
        if (Host.GetModule<TweenModule>() is not { } tweens)
        {
            Done();
            return;
        }
        tweens.To(Step, 0f, 1f, LastSpinSeconds, SceneObject).SetEase(Ease.Linear).OnComplete(Done);
    }

    /// <summary>The back-out curve: past the end, then back to it.</summary>
    public static float BackOut(float t)
    {
        const float s = 1.70158f;
        float u = Math.Clamp(t, 0f, 1f) - 1f;
        return u * u * ((s + 1f) * u + s) + 1f;
    }
}

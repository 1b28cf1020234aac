using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.objects;
using Orrowin.services.analytics;
using Orrowin.shell;

namespace Orrowin.ui.dialogs;

/// <summary>
/// One reward disc of the live-event dialog's bar: the tier's reward, a tick that is bright once the tier is
/// reached (faint before), and a ring behind it on the tier being worked on. A tap shows its reward.
/// The end-of-event dialogs' discs are these with a slot wheel under them.
/// </summary>
public class Component_WUI_LiveEvent_RewardDisc : Component
{
    public const float k_untickedAlpha = 0.1f;

    public int tier;
    public Component_WUI_DrawnObjectIcon? rewardIcon;
    public UiWidget? tickImage;
    public SceneObject? highlight;
    public Action<Component_WUI_LiveEvent_RewardDisc>? clickCallback;

    /// <summary>Whether its dialog listens to its taps (a disc kept for the next opening keeps its one listener).</summary>
    public bool tookClicks;

    /// <summary>The reward shown, or none when its template is not known.</summary>
    public string? RewardShown { get; private set; }

    public bool IsCompleted => tickImage is { Alpha: >= 1f };

    public bool IsHighlighted => highlight is { ActiveSelf: true };

    public void OnClick() => clickCallback?.Invoke(this);

    public void SetRewardIcon(string rewardId)
    {
        RewardShown = null;
        if (rewardIcon == null || string.IsNullOrEmpty(rewardId) || !MatchObjectDefinition.Definitions.ContainsKey(rewardId))
        {
            return;
        }
        rewardIcon.Enabled = true;
        if (DrawnObject.CreateIcon_ForWUI(rewardId, rewardIcon, false) is { } shown)
        {
            Globals.RemoveShadows(shown.SceneObject);
            RewardShown = rewardId;
        }
    }

    public void ShowCompleted() => SetTick(1f);

    public void ShowUncompleted() => SetTick(k_untickedAlpha);

    public void Highlight() => highlight?.SetActive(true);

    public void RemoveHighlight() => highlight?.SetActive(false);

    private void SetTick(float alpha)
    {
        if (tickImage != null)
        {
            tickImage.SceneObject.SetActive(true);
            tickImage.Alpha = alpha;
        }
    }
}

/// <summary>
/// "ModalDialog_LiveEvent": the running event. Its title, how it is played, the time left, a bar split into
/// one segment per reward tier with a reward disc at the end of each, the reward of the current tier with its
/// name and description, and the dragon power it asks when the player lacks it. The button reads "Play" and
/// enters the event level when the player has that power and is elsewhere; otherwise "Okay" only closes it.
/// The close box is the "confirm_cancel" funnel step. Filled anew, dividers and discs rebuilt, at every show.
/// The end-of-event dialogs derive from it for the same bar, dividers, discs and progress.
/// </summary>
public class Component_WUI_ModalLiveEvent : Component_WUI_ModalDialog1ButtonPlain
{
    public const string k_punchName = "Punch Event Reward";
    public const float k_punchGrowth = 1.5f;
    public const float k_punchSeconds = 0.25f;

    /// <summary>The event currency's square: object art is drawn in about a third of its square, low in it.</summary>
    public const float k_resourceIconSquare = 112f;
    /// <summary>Where in its square the currency's art sits (its centre, as a share of the square).</summary>
    public static readonly Vector2 k_resourceArtCentre = new(0.5f, 0.72f);
    /// <summary>The room between the currency's art and the time left.</summary>
    public const float k_resourceIconGap = 26f;

    /// <summary>The description colour of dragons, eggs and storages.</summary>
    public static readonly Color Color_Default = Color.FromFloats(0.121f, 0.215f, 0.457f, 1f);

    public UiLabel? titleLabel, howToPlayLabel, buttonLabel, timeLeftLabel, progressLabel, currentRewardNameLabel, currentRewardDescLabel;
    public Component_WUI_DrawnObjectIcon? currentRewardImage;
    public UiImage? resourceIcon;
    public UiWidget? rewardsContainer, progressContainer;
    public UiWidget? progressFillImage;
    public Func<SceneObject, Component_WUI_LiveEvent_RewardDisc>? rewardDiscPrefab;
    public UiWidget? arrowWidget;
    public Func<SceneObject, SceneObject>? progressDividerPrefab;
    public SceneObject? entryRequirement;
    public UiLabel? entryRequirementLabel;
    public Component_WUI_UITransition? transitioner;
    public SceneObject? RewardsCollectedContainer;

    public Component_WUI_LiveEvent_RewardDisc[] rewardDiscs = [];
    public SceneObject[] progressDividers = [];
    public string[] _rewardIds = [];
    public int[] _tierSegments = [];
    public int progressFullWidth;
    public float dividerDistance;
    public int currentTier;
    public bool isCurrentTierCompleted;
    public Action? cancelCallback, enterLevelCallback;

    private QoEventDefinition? m_event;
    private bool m_confirmed;
    private int m_timeShownSecond = int.MinValue;

    /// <summary>The event shown, or none.</summary>
    public QoEventDefinition? Event => m_event;

    /// <summary>The fill's width in pixels, as last set.</summary>
    public int FillWidth { get; private set; }

    /// <summary>Whether the button enters the event: the dragon power is met and the player is not in the event's level.</summary>
    public bool CanEnter => m_event != null && QoEventManager.AreEventsUnlockedForPlayer()
        && Game.Instance?.CurrentLevel?.ID != m_event.GetLevelId();

    public override void InitFromDefinition(ModalDialogDefinition definition)
    {
        m_event = QoEventManager.CurrentDefinition;
        m_confirmed = false;
        m_timeShownSecond = int.MinValue;
        var filled = new ModalGeneric1ButtonDefinition(definition.PrefabName)
        {
            ObscureScreen = definition.ObscureScreen,
            CloseWithExternalTap = definition.CloseWithExternalTap,
            Persist = definition.Persist,
        };
        filled.SetConfirmLabel(ScriptLocalization.Get("Script/Button_Okay"));
        filled.SetCallbacks(() =>
        {
            definition.ConfirmCallback?.Invoke();
            OnAffirmativeButtonClick();
        }, () =>
        {
            if (!m_confirmed)
            {
                OnCancelButtonClick();
            }
            definition.CloseCallback?.Invoke();
        });
        base.InitFromDefinition(filled);
        if (m_event == null)
        {
            // Nothing to fill: the dialog only says that there is no event.
            SetText(titleLabel, ScriptLocalization.Get("Script/Event_Title"));
            SetText(howToPlayLabel, ScriptLocalization.Get("Script/EventPopup_ModalDialog_LiveEvent"));
            return;
        }
        Init(m_event);
        QoEventProgress? progress = m_event.GetEventProgress(QoEventManager.GetCurrentEventCurrency());
        int tiers = m_event.GetMaxLevel();
        if (progress != null)
        {
            SetProgress(Math.Min(progress.level, tiers - 1), progress.progressInCurrentTier, progress.pointsInCurrentTier);
        }
        else
        {
            SetProgress(0, 0, 0);
        }
        progressContainer?.SceneObject.SetActive(progress != null && progress.level < tiers);
        Show();
    }

    public void Init(QoEventDefinition eventDef)
    {
        m_event = eventDef;
        _rewardIds = eventDef.GetRewardsIds();
        _tierSegments = eventDef.GetRewardTierSegments();
        if (howToPlayLabel != null)
        {
            howToPlayLabel.Text = HowToPlay(eventDef.GetEventType(), howToPlayLabel.Text);
        }
        InitProgressDividers(_tierSegments, true);
        InitRewards(_rewardIds, true, false);
        SetText(titleLabel, EventDialogs.Title(eventDef));
        SetText(entryRequirementLabel, EventDialogs.Format("Script/Event_Popup_Requirements_Not_Met", eventDef.GetDragonPowerThreshold()));
        if (resourceIcon != null)
        {
            // Without its art the image would draw a plain square: the currency is then left out.
            bool known = eventDef.GetEventResourceIconSpriteName() is { Length: > 0 } && !string.IsNullOrEmpty(eventDef.GetEventAtlasName());
            resourceIcon.Sprite = known ? eventDef.GetEventResourceIconSpriteName() : null;
            resourceIcon.SceneObject.SetActive(known);
        }
        m_timeShownSecond = int.MinValue;
        UpdateTimeLeft();
    }

    /// <summary>How the event is played, by its type; an unknown type keeps what the label shows.</summary>
    public static string HowToPlay(QoEventType type, string current) => type switch
    {
        QoEventType.Grinding => ScriptLocalization.Get("Script/Event_HowTo_Grind"),
        QoEventType.Merge5 => ScriptLocalization.Get("Script/Event_HowTo_Merge5"),
        QoEventType.MergeCombo => ScriptLocalization.Get("Script/Event_HowTo_MergeCombo"),
        _ => current,
    };

    /// <summary>The bar's width and one divider between two tiers (n − 1 of them), evenly spaced.</summary>
    public void InitProgressDividers(int[] tierSegments, bool showDividers)
    {
        _tierSegments = tierSegments;
        int n = tierSegments.Length;
        progressFullWidth = LiveEventBarLayout.FullWidth(progressContainer?.Size.X ?? 0f);
        dividerDistance = LiveEventBarLayout.DividerDistance(progressFullWidth, n);
        int wanted = progressContainer == null || progressDividerPrefab == null || n < 2 ? 0 : n - 1;
        // The dividers of the last opening are kept and moved (an opening makes only those it lacks).
        SceneObject[] kept = progressDividers;
        for (int i = wanted; i < kept.Length; i++)
        {
            kept[i].Destroy();
        }
        if (wanted == 0)
        {
            progressDividers = [];
            return;
        }
        if (kept.Length != wanted)
        {
            progressDividers = new SceneObject[wanted];
            Array.Copy(kept, progressDividers, Math.Min(kept.Length, wanted));
        }
        float centre = progressContainer!.Size.X / 2f;
        for (int i = 0; i < n - 1; i++)
        {
            SceneObject divider = i < kept.Length && !kept[i].IsDestroyed ? kept[i] : progressDividerPrefab!(progressContainer.SceneObject);
            divider.Name = "Divider_" + i.ToString(CultureInfo.InvariantCulture);
            if (divider.GetComponent<UiWidget>() is { } widget)
            {
                widget.Position = new Vector2(centre + LiveEventBarLayout.DividerX(i, dividerDistance, progressFullWidth) - widget.Size.X / 2f, widget.Position.Y);
            }
            divider.SetActive(showDividers);
            progressDividers[i] = divider;
        }
    }

    /// <summary>One disc per reward at the right end of its tier; call after <see cref="InitProgressDividers"/>, which spaces them.</summary>
    public void InitRewards(string[] rewardIds, bool addCallbacks, bool SetSlotDiscs)
    {
        _rewardIds = rewardIds;
        int m = rewardsContainer == null || rewardDiscPrefab == null ? 0 : rewardIds.Length;
        // A disc of the last opening showing the same reward at the same place is kept, icon and all; the others go.
        Component_WUI_LiveEvent_RewardDisc[] kept = rewardDiscs;
        var reused = new bool[kept.Length];
        for (int i = 0; i < kept.Length; i++)
        {
            reused[i] = i < m && !kept[i].IsDestroyed && kept[i].RewardShown == rewardIds[i] && kept[i].tookClicks == addCallbacks;
            if (!reused[i])
            {
                kept[i].SceneObject.Destroy();
            }
        }
        if (m == 0)
        {
            rewardDiscs = [];
            return;
        }
        rewardDiscs = new Component_WUI_LiveEvent_RewardDisc[m];
        // The discs share the bar's centre: the containers are laid out one above the other, equally wide.
        float centre = rewardsContainer!.Size.X / 2f;
        for (int i = 0; i < m; i++)
        {
            bool reuse = i < reused.Length && reused[i];
            Component_WUI_LiveEvent_RewardDisc disc = reuse ? kept[i] : rewardDiscPrefab!(rewardsContainer.SceneObject);
            disc.SceneObject.Name = "RewardDisc_" + i.ToString(CultureInfo.InvariantCulture);
            if (disc.SceneObject.GetComponent<UiWidget>() is { } widget)
            {
                widget.Position = new Vector2(centre + LiveEventBarLayout.DiscX(i, dividerDistance, progressFullWidth) - widget.Size.X / 2f, widget.Position.Y);
            }
            if (addCallbacks && !reuse)
            {
                disc.clickCallback += OnClickReward;
            }
            disc.tookClicks = addCallbacks;
            disc.tier = i;
            disc.ShowUncompleted();
            disc.RemoveHighlight();
            if (!reuse)
            {
                disc.SetRewardIcon(rewardIds[i]);
            }
            rewardDiscs[i] = disc;
        }
    }

    public void SetProgress(int currentTierIndex, int currentResourceAmount, int tierTargetResourceAmount)
    {
        currentTier = currentTierIndex;
        isCurrentTierCompleted = currentResourceAmount == tierTargetResourceAmount;
        SetText(progressLabel, currentResourceAmount.ToString(CultureInfo.InvariantCulture) + "/" + tierTargetResourceAmount.ToString(CultureInfo.InvariantCulture));
        FillWidth = LiveEventBarLayout.FillWidth(currentTierIndex, currentResourceAmount, tierTargetResourceAmount, dividerDistance, progressFullWidth);
        if (progressFillImage != null && progressContainer != null)
        {
            float centre = progressContainer.Size.X / 2f;
            progressFillImage.Position = new Vector2(centre + LiveEventBarLayout.FillCentreX(FillWidth, progressFullWidth) - FillWidth / 2f, progressFillImage.Position.Y);
            // Kept shown when empty: a zero width draws nothing.
            progressFillImage.Size = new Vector2(FillWidth, progressFillImage.Size.Y);
            progressFillImage.SceneObject.SetActive(true);
        }
        SetActiveReward(currentTier, isCurrentTierCompleted);
    }

    public void SetActiveReward(int tier, bool completed)
    {
        if (rewardDiscs.Length == 0)
        {
            return;
        }
        for (int i = 0; i < rewardDiscs.Length; i++)
        {
            (bool ticked, bool highlighted) = LiveEventBarLayout.DiscLook(i, tier, completed);
            if (ticked)
            {
                rewardDiscs[i].ShowCompleted();
            }
            else
            {
                rewardDiscs[i].ShowUncompleted();
            }
            if (highlighted)
            {
                rewardDiscs[i].Highlight();
            }
            else
            {
                rewardDiscs[i].RemoveHighlight();
            }
        }
        bool onDisc = tier >= 0 && tier < _rewardIds.Length;
        arrowWidget?.SceneObject.SetActive(onDisc);
        if (!onDisc)
        {
            return;
        }
        if (!MatchObjectDefinition.Definitions.TryGetValue(_rewardIds[tier], out MatchObjectDefinition? definition))
        {
            if (currentRewardImage != null)
            {
                currentRewardImage.CleanDrawn();
                currentRewardImage.Enabled = false;
            }
            return;
        }
        SetSelectedRewardText(definition);
        ShowReward(definition, tier, false);
    }

    public void SetSelectedRewardText(MatchObjectDefinition definition)
    {
        SetText(currentRewardNameLabel, definition.InfoPanelHeadlineText);
        if (currentRewardDescLabel == null)
        {
            return;
        }
        if (definition.IsAMonsterDef)
        {
            Describe(ScriptLocalization.Get("Script/DragonPower") + ": " + definition.DragonPower.ToString(CultureInfo.InvariantCulture), Color_Default, Color.White);
        }
        else if (definition.IsEgg || definition.HasCategory(CategoryID.StoneStorage) || definition.HasCategory(CategoryID.CoinStorage))
        {
            Describe(definition.DescriptionShort_Base, Color_Default, Color.White);
        }
        else if (definition.Rarity is { } rarity)
        {
            rarity.FormatRarityLabel(currentRewardDescLabel, rarity.Name);
        }
        else
        {
            Describe(definition.DescriptionShort_Base, Color_Default, Color.White);
        }
    }

    private void Describe(string text, Color color, Color effect)
    {
        currentRewardDescLabel!.Text = text;
        currentRewardDescLabel.Color = color;
        currentRewardDescLabel.Effect = UiLabelEffect.Shadow;
        currentRewardDescLabel.EffectColor = effect;
    }

    public void OnClickReward(Component_WUI_LiveEvent_RewardDisc reward)
    {
        if (reward.tier < 0 || reward.tier >= _rewardIds.Length
            || !MatchObjectDefinition.Definitions.TryGetValue(_rewardIds[reward.tier], out MatchObjectDefinition? definition))
        {
            return;
        }
        SetSelectedRewardText(definition);
        ShowReward(definition, reward.tier, true);
    }

    /// <summary>The reward in the panel, without shadows (punched when a disc was tapped), and the arrow over its disc.</summary>
    private void ShowReward(MatchObjectDefinition definition, int tier, bool punch)
    {
        if (currentRewardImage != null)
        {
            currentRewardImage.Enabled = true;
            if (DrawnObject.CreateIcon_ForWUI(definition.PrefabName, currentRewardImage, false) is { } shown)
            {
                Globals.RemoveShadows(shown.SceneObject);
                if (punch)
                {
                    Tween.PunchScale(currentRewardImage.SceneObject, k_punchName, k_punchSeconds, k_punchGrowth);
                }
            }
        }
        if (arrowWidget != null && tier < rewardDiscs.Length && rewardDiscs[tier].SceneObject.GetComponent<UiWidget>() is { } disc)
        {
            arrowWidget.Position = new Vector2(disc.Position.X + (disc.Size.X - arrowWidget.Size.X) / 2f, arrowWidget.Position.Y);
        }
    }

    public void Show()
    {
        bool canEnter = CanEnter;
        string label = ScriptLocalization.Get(canEnter ? "Script/Level_Play" : "Script/Button_Okay");
        ShowButton(m_blueButton, true, label);
        ShowButton(m_orangeButton, false, label);
        SetText(buttonLabel, label);
        entryRequirement?.SetActive(!QoEventManager.AreEventsUnlockedForPlayer());
        SetActiveReward(currentTier, isCurrentTierCompleted);
        transitioner ??= SceneObject.GetComponent<Component_WUI_UITransition>();
    }

    /// <summary>The main button: the dialog hides; it enters the event only when the player may and is elsewhere.</summary>
    public void OnAffirmativeButtonClick()
    {
        m_confirmed = true;
        if (CanEnter)
        {
            QoEventManager.EnterEvent();
        }
    }

    /// <summary>The close box: the dialog hides and the funnel notes that the player declined.</summary>
    public void OnCancelButtonClick()
    {
        if (m_event != null)
        {
            QoAnalyticsHelper.SendEventFunnelEvent(m_event.GetEventName(), "confirm_cancel");
        }
    }

    /// <summary>The sum of the first <paramref name="tier"/> tiers' widths.</summary>
    public int GetTotalResourceUntilTier(int tier)
    {
        int total = 0;
        for (int i = 0; i < tier && i < _tierSegments.Length; i++)
        {
            total += _tierSegments[i];
        }
        return total;
    }

    protected override void Update()
    {
        UpdateTimeLeft();
    }

    /// <summary>The time left, written again only when its whole second changes.</summary>
    private void UpdateTimeLeft()
    {
        if (m_event == null || timeLeftLabel == null)
        {
            return;
        }
        TimeSpan left = m_event.GetTimeUntilEventEnds();
        int second = (int)Math.Clamp(Math.Floor(left.TotalSeconds), int.MinValue, int.MaxValue);
        if (second == m_timeShownSecond)
        {
            return;
        }
        m_timeShownSecond = second;
        timeLeftLabel.Text = QoEventDefinition.FormatTimeSpan(left);
        PlaceResourceIcon();
    }

    /// <summary>The event currency's art just before the time left, its middle on the text's line.</summary>
    private void PlaceResourceIcon()
    {
        if (resourceIcon == null || timeLeftLabel == null || timeLeftLabel.SceneObject.Parent != resourceIcon.SceneObject.Parent)
        {
            return;
        }
        float textWidth = Host.GetModule<UiModule>()?.MeasureText(timeLeftLabel.Text, timeLeftLabel.FontSize).X ?? 0f;
        float textLeft = timeLeftLabel.Position.X + Math.Max(0f, (timeLeftLabel.Size.X - textWidth) / 2f);
        Vector2 art = new(textLeft - k_resourceIconGap, timeLeftLabel.Position.Y + timeLeftLabel.Size.Y / 2f);
        resourceIcon.Size = new Vector2(k_resourceIconSquare, k_resourceIconSquare);
        resourceIcon.Position = art - k_resourceArtCentre * k_resourceIconSquare;
    }
}

using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Tweens;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.objects;
using Orrowin.ui;

namespace Orrowin.liveops.events;

/// <summary>
/// The rise of the event bar from one progress to another, in tiers (2.4 = tier 2, 40 % of the way): 0.3 s
/// plus 0.3 s per whole tier crossed, eased out. Every tier completed on the way holds the rise until the
/// player closes its reward dialog, one tier at a time, even when one frame's step passes several.
/// </summary>
public sealed class EventBarIncrease
{
    public const float k_baseSeconds = 0.3f;
    public const float k_secondsPerTier = 0.3f;

    private readonly IReadOnlyList<QoEventRewardTier> m_tiers;
    private float m_elapsed;

    public EventBarIncrease(float from, float to, IReadOnlyList<QoEventRewardTier> tiers)
    {
        From = from;
        To = to;
        m_tiers = tiers;
        Duration = MathF.Floor(to - from) * k_secondsPerTier + k_baseSeconds;
        Level = (int)from;
        // Started at or past the last tier: nothing to show.
        Done = Level >= tiers.Count;
    }

    public float From { get; }
    public float To { get; }
    public float Duration { get; }

    /// <summary>The tiers completed so far (the bar's indicators).</summary>
    public int Level { get; private set; }

    /// <summary>Held while a tier's reward dialog is open.</summary>
    public bool Paused { get; set; }

    public bool Done { get; private set; }

    /// <summary>The running time, without the held time.</summary>
    public float Elapsed => m_elapsed;

    /// <summary>The value the last step reached.</summary>
    public float Value { get; private set; }

    /// <summary>The tier just completed, its reward to show: set by the step that crossed its end.</summary>
    public event Action<QoEventRewardTier>? TierCompleted;

    /// <summary>Each step's bar: the share of the tier it shows, the points reached in it and its width.</summary>
    public event Action<float, int, int>? Stepped;

    /// <summary>Advances by <paramref name="seconds"/> of running time (nothing while held or done); true when the rise has ended.</summary>
    public bool Step(float seconds)
    {
        if (Done || Paused)
        {
            return Done;
        }
        float before = m_elapsed;
        m_elapsed = Math.Min(Duration, m_elapsed + seconds);
        float t = Duration > 0f ? m_elapsed / Duration : 1f;
        float v = From + (To - From) * Easing.Evaluate(Ease.OutQuad, t);
        Value = v;
        int count = m_tiers.Count;
        float fraction = v - MathF.Floor(v);
        QoEventRewardTier tier = m_tiers[Math.Min(Level, count - 1)];
        int reached = Math.Min((int)v, count);
        bool more = false;
        if (Level < reached)
        {
            // One tier per step: when a step passes two ends at once, this one completes the first and the
            // step is taken again after its dialog, completing the next.
            Level++;
            more = Level < reached;
            if (more)
            {
                m_elapsed = before;
            }
            TierCompleted?.Invoke(m_tiers[Level - 1]);
            if (more || Level >= count)
            {
                tier = m_tiers[Level - 1];
            }
            else
            {
                tier = m_tiers[Level];
            }
        }
        if (more || Level >= count)
        {
            // The tier just completed (or the last one) shows full.
            fraction = 1f;
        }
        int points = tier.pointsInTier;
        Stepped?.Invoke(fraction, (int)Math.Round(fraction * points, MidpointRounding.ToEven), points);
        Done = !more && !Paused && m_elapsed >= Duration;
        return Done;
    }
}

/// <summary>
/// The event bar of the running event in its level: the next tier's reward, the points inside the current
/// tier ("{0}/{1}" over a slider), one indicator per tier (circles, the last a star), the event currency's
/// icon and an offline marker while the clock has no server time. It rises when points arrive, stopping at
/// each completed tier for its reward dialog.
/// </summary>
public sealed class Component_WUI_EventBar : Component
{
    public const float k_offlineCheckSeconds = 1f;
    /// <summary>The slider's top inside the bar: the event's title sits above it.</summary>
    public const float k_sliderY = 24f;

    public UiLabel? progressLabel;
    public UiImage? uiSlider;
    public UiImage[] progressIndicators = [];
    public UiImage? resourceIcon;
    public Component_WUI_DrawnObjectIcon? nextReward;
    public SceneObject? offlineIcon;

    public string indicator_circle_unfilled_name = "EventBar_Circle_Unfilled";
    public string indicator_circle_filled_name = "EventBar_Circle_Filled";
    public string indicator_star_unfilled_name = "EventBar_Star_Unfilled";
    public string indicator_star_filled_name = "EventBar_Star_Filled";

    public int tweenId;
    public int fullWidth;

    private float m_offlineWait;
    private int m_shownValue = int.MinValue, m_shownOutOf = int.MinValue;
    private string m_shownReward = "";

    /// <summary>The rise running, or none.</summary>
    public EventBarIncrease? Increase { get; private set; }

    /// <summary>The reward dialogs the rises opened, by reward, oldest first (the developer's log, tests).</summary>
    public readonly List<string> RewardDialogsShown = new();

    /// <summary>The next reward shown, or empty.</summary>
    public string NextRewardShown => m_shownReward;

    /// <summary>The slider's value, 0 … 1.</summary>
    public float BarFraction => uiSlider?.FillAmount ?? 0f;

    protected override void Awake()
    {
        resourceIcon?.SceneObject.SetActive(false);
        nextReward?.SceneObject.SetActive(false);
    }

    protected override void OnEnable() => m_offlineWait = k_offlineCheckSeconds;

    protected override void Update()
    {
        float dt = Host.Time.DeltaTime;
        if (Increase is { } increase && increase.Step(dt))
        {
            Increase = null;
            QoEventManager.HighlightReceivedRewards();
        }
        m_offlineWait -= dt;
        if (m_offlineWait <= 0f)
        {
            m_offlineWait += k_offlineCheckSeconds;
            offlineIcon?.SetActive(IsClockDirty());
        }
    }

    private static bool IsClockDirty() =>
        ServiceLocator.Instance.HasService<ITimerService>() && QoServices.GetTimerService().IsRemoteTimeDirty();

    public void SetEventCurrencyIcon(QoEventDefinition eventDefinition)
    {
        if (resourceIcon == null)
        {
            return;
        }
        bool shown = !string.IsNullOrEmpty(eventDefinition.GetEventResourceId());
        resourceIcon.SceneObject.SetActive(shown);
        if (shown && !string.IsNullOrEmpty(eventDefinition.GetEventAtlasName()) && eventDefinition.GetEventResourceIconSpriteName() is { Length: > 0 } sprite)
        {
            resourceIcon.Sprite = sprite;
        }
    }

    public void SetReward(string nextRewardId)
    {
        if (nextReward == null)
        {
            return;
        }
        bool shown = !string.IsNullOrEmpty(nextRewardId);
        nextReward.SceneObject.SetActive(shown);
        if (!shown || nextRewardId == m_shownReward)
        {
            m_shownReward = shown ? nextRewardId : "";
            return;
        }
        m_shownReward = nextRewardId;
        if (MatchObjectDefinition.Definitions.ContainsKey(nextRewardId))
        {
            nextReward.Enabled = true;
            DrawnObject.CreateIcon_ForWUI(nextRewardId, nextReward, false);
        }
    }

    public void SetCurrentRewardProgress(int val, int outOf)
    {
        SetBarFraction(outOf == 0 ? 0f : (float)val / outOf);
        if (progressLabel != null && (val != m_shownValue || outOf != m_shownOutOf))
        {
            // Written only when the numbers change: a steady bar allocates nothing.
            m_shownValue = val;
            m_shownOutOf = outOf;
            progressLabel.Text = val.ToString(CultureInfo.InvariantCulture) + "/" + outOf.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void SetOverallRewardProgress(int val)
    {
        for (int i = 0; i < progressIndicators.Length; i++)
        {
            progressIndicators[i].Sprite = GetSpriteName(i, val);
        }
    }

    public void SetBarFraction(float fraction)
    {
        if (uiSlider != null)
        {
            uiSlider.FillAmount = float.IsNaN(fraction) ? 0f : Math.Clamp(fraction, 0f, 1f);
        }
    }

    public string GetSpriteName(int index, int progress) => index < progress ? GetFilledSprite(index) : GetUnfilledSprite(index);

    public string GetFilledSprite(int index) => IsStar(index) ? indicator_star_filled_name : indicator_circle_filled_name;

    public string GetUnfilledSprite(int index) => IsStar(index) ? indicator_star_unfilled_name : indicator_circle_unfilled_name;

    public bool IsStar(int index) => index == progressIndicators.Length - 1;

    /// <summary>
    /// Rises from <paramref name="oldProgress"/> to <paramref name="newProgress"/> over <paramref name="rewards"/>;
    /// a rise already running is replaced (its tiers' dialogs that showed stay shown).
    /// </summary>
    public void AnimateIncrease(QoEventProgress oldProgress, QoEventProgress newProgress, IReadOnlyList<QoEventRewardTier> rewards)
    {
        float from = oldProgress.level + oldProgress.relativeProgressInCurrentTier;
        float to = newProgress.level + newProgress.relativeProgressInCurrentTier;
        var increase = new EventBarIncrease(from, to, rewards);
        tweenId++;
        if (increase.Done)
        {
            Increase = null;
            return;
        }
        increase.TierCompleted += tier =>
        {
            SetOverallRewardProgress(increase.Level);
            ShowRewardReceived(tier.rewardId);
            if (increase.Level < rewards.Count)
            {
                SetReward(rewards[increase.Level].rewardId);
            }
        };
        increase.Stepped += (fraction, points, outOf) =>
        {
            SetCurrentRewardProgress(points, outOf);
            SetBarFraction(fraction);
        };
        Increase = increase;
    }

    /// <summary>Holds the rise and stacks the tier's reward dialog; closing it lets the rise go on.</summary>
    public void ShowRewardReceived(string rewardId)
    {
        EventBarIncrease? increase = Increase;
        if (increase != null)
        {
            increase.Paused = true;
        }
        RewardDialogsShown.Add(rewardId);
        MatchObjectDefinition? reward = MatchObjectDefinition.Definitions.TryGetValue(rewardId, out MatchObjectDefinition? d) ? d : null;
        string name = reward?.Name ?? rewardId;
        ModalGeneric1ButtonDefinition dialog = ModalGeneric1ButtonDefinition.Create()
            .SetTexts(ScriptLocalization.Get("Script/Event_Reward_Title"),
                string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get("Script/Event_Reward_Description"), 1, name))
            .SetConfirmLabel(ScriptLocalization.Get("Script/Button_Okay"))
            .SetFocalObject(reward, true);
        dialog.SetObscureScreen(true);
        dialog.SetCallbacks(null, () =>
        {
            if (increase != null)
            {
                increase.Paused = false;
            }
        });
        PopupManager.Show(dialog, PopupAdditionMode.STACK);
    }

    /// <summary>
    /// The bar's parts inside <paramref name="bar"/> (the heads-up bar's panel, <paramref name="width"/> ×
    /// <paramref name="height"/>): the currency icon on the left, the slider with its numbers, the indicators
    /// below it, the next reward on the right and the offline marker over the icon.
    /// </summary>
    public static Component_WUI_EventBar Build(GameHost host, SceneObject bar, float width, float height, int tiers)
    {
        var component = bar.AddComponent<Component_WUI_EventBar>();
        const float icon = 34f, reward = 52f;
        float sliderX = icon + 14f, sliderW = width - sliderX - reward - 14f;
        var back = new SceneObject(host, "SliderBack", bar);
        back.AddComponent(new UiPanel { Color = new Color(22, 18, 40), CornerRadius = 9f, RaycastTarget = false }).SetRect(sliderX, k_sliderY, sliderW, 22f);
        component.uiSlider = new SceneObject(host, "Slider", back).AddComponent(new UiImage
        {
            Sprite = "Meter_Fill_Gold",
            FillMethod = UiFillMethod.Horizontal,
            FillAmount = 0f,
            RaycastTarget = false,
        });
        component.uiSlider.SetStretch(2f);
        component.progressLabel = new SceneObject(host, "ProgressLabel", back).AddComponent(new UiLabel { FontSize = 16f, Color = Color.White, Effect = UiLabelEffect.Shadow, RaycastTarget = false });
        component.progressLabel.SetStretch();
        component.Indicators(host, bar, sliderX, sliderW, height, tiers);
        component.resourceIcon = new SceneObject(host, "ResourceIcon", bar).AddComponent(new UiImage { RaycastTarget = false });
        component.resourceIcon.SetRect(8f, (height - icon) / 2f, icon, icon);
        var next = new SceneObject(host, "NextReward", bar);
        next.AddComponent(new UiObjectView()).SetRect(width - reward - 6f, (height - reward) / 2f, reward, reward);
        component.nextReward = next.AddComponent<Component_WUI_DrawnObjectIcon>();
        component.nextReward.m_alignToBottom = false;
        component.offlineIcon = new SceneObject(host, "OfflineIcon", bar);
        component.offlineIcon.AddComponent(new UiPanel { Color = new Color(200, 70, 60), CornerRadius = 9f, RaycastTarget = false }).SetRect(2f, 2f, 18f, 18f);
        new SceneObject(host, "Mark", component.offlineIcon).AddComponent(new UiLabel { Text = "!", FontSize = 14f, Color = Color.White, RaycastTarget = false }).SetStretch();
        component.offlineIcon.SetActive(false);
        component.fullWidth = (int)sliderW;
        component.resourceIcon.SceneObject.SetActive(false);
        next.SetActive(false);
        return component;
    }

    /// <summary>One indicator per tier, spread under the slider (made again when the tier count changes).</summary>
    public void SetTierCount(int tiers)
    {
        if (tiers == progressIndicators.Length || uiSlider?.SceneObject.Parent?.GetComponent<UiWidget>() is not { } back)
        {
            return;
        }
        foreach (UiImage old in progressIndicators)
        {
            old.SceneObject.Destroy();
        }
        Indicators(Host, SceneObject, back.Position.X, back.Size.X, SceneObject.GetComponent<UiWidget>()?.Size.Y ?? 64f, tiers);
    }

    private void Indicators(GameHost host, SceneObject bar, float x, float w, float height, int tiers)
    {
        const float size = 16f;
        progressIndicators = new UiImage[Math.Max(0, tiers)];
        for (int i = 0; i < progressIndicators.Length; i++)
        {
            float cx = x + w * (i + 1) / progressIndicators.Length;
            UiImage indicator = new SceneObject(host, "Indicator_" + i.ToString(CultureInfo.InvariantCulture), bar).AddComponent(new UiImage { RaycastTarget = false });
            indicator.SetRect(cx - size, height - size - 4f, size, size);
            progressIndicators[i] = indicator;
            indicator.Sprite = GetUnfilledSprite(i);
        }
    }
}

using System.Numerics;
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.services.ads;
using Orrowin.shell;
using Orrowin.shell.audio;
using Orrowin.shell.particles;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.objects.components;

// The home's sleep meter with its gem wake-up, the video wake-up of the best sleeper, the Zzz and chimney
// effects, and the sleep control of the focused home.
public sealed partial class Component_MonsterHome
{
    public const string k_sleepMeterTemplate = "WUI_InWorld_ProgressMeter_Sleep";
    public const int k_BONUS_WORK_CAPACITY_WHEN_PAYING_TO_WAKE = 100;
    public const float k_ellipsisSeconds = 1.4f;
    public const int k_videoNeedsSecondsLeft = 60;
    public const string k_videoTag = "wake_dragons";
    public static readonly string[] k_ellipses = ["", ".", "..", "..."];
    private static readonly Color s_sleepFill = new(150, 130, 255);

    public Component_ProgressMeter? m_progressMeter;
    private SceneObject? m_zzzParticles;
    private SceneObject? m_chimneySmoke;
    private float m_ellipsisTimer = k_ellipsisSeconds;
    public int m_ellispisCount;
    public bool m_spedUp;
    public float m_speedUpCostPerMinute = 0.5f;
    public int m_agreedUponSpeedUpCost = 1;
    private Component_DragonSleepControl? m_sleepControl;
    // The meter's headers, one for each step of the ellipsis, and what they were made from: they are made again only
    // when the word or the count of sleepers changes, all of them at once, so the dots stepping every 1.4 s make no
    // text, not even in their first round.
    private readonly string?[] m_headers = new string?[k_ellipses.Length];
    private string? m_headerSleeping;
    private int m_headerSleepers = -1;

    public bool ShowsZzz => m_zzzParticles is { IsDestroyed: false } z && z.ActiveSelf;
    public bool ShowsChimneySmoke => m_chimneySmoke is { IsDestroyed: false } s && s.ActiveSelf;
    public Component_DragonSleepControl? SleepControl => m_sleepControl;

    // ---- Meter ----

    public void UpdateProgressMeterPresence()
    {
        if (m_progressMeter != null && (currentSleeperGuid == 0 || SleepersGUID.Count == 0))
        {
            m_progressMeter.DetachProgressBar();
            m_progressMeter = null;
            return;
        }
        if (m_progressMeter == null && currentSleeperGuid != 0 && SleepersGUID.Count > 0 && m_drawnObject != null)
        {
            m_progressMeter = Component_ProgressMeter.AttachOver(m_drawnObject, k_sleepMeterTemplate, s_sleepFill);
            m_progressMeter.AddSpeedUpButton(Event_SpeedUpClicked);
            UpdateMonsterHomeRewardedVideoOverlay();
        }
    }

    private void AdvanceEllipsis(float dt)
    {
        m_ellipsisTimer -= dt;
        if (m_ellipsisTimer <= 0f)
        {
            m_ellispisCount = (m_ellispisCount + 1) % k_ellipses.Length;
            m_ellipsisTimer = k_ellipsisSeconds;
        }
    }

    private void UpdateProgressMeter()
    {
        if (m_progressMeter == null || sleepAppointmentFinishTime == null)
        {
            return;
        }
        int s = Math.Max(0, sleepAppointmentFinishTime.SecondsLeft());
        float value = (SleepSeconds - s) / SleepSeconds;
        string header = CurrentSleepHeader();
        if (MathF.Abs(m_progressMeter.Value - Math.Clamp(value, 0f, 1f)) <= Math.Max(1e-6f * Math.Max(MathF.Abs(value), MathF.Abs(m_progressMeter.Value)), float.Epsilon * 8)
            && m_progressMeter.HeaderText == header)
        {
            return;
        }
        m_progressMeter.SetValue(value);
        m_progressMeter.SetTexts(header, SleepTimeText(s));
    }

    private string? m_timeText, m_timeHours, m_timeMinutes, m_timeSeconds;
    private int m_timeTextSeconds = -1;

    // The countdown's text, made again only when its second or the language's units change (the header's
    // dots change more often than that).
    private string SleepTimeText(int seconds)
    {
        string hours = ScriptLocalization.Script.Time_Abbreviation_Hours, minutes = ScriptLocalization.Script.Time_Abbreviation_Minutes,
            secs = ScriptLocalization.Script.Time_Abbreviation_Seconds;
        if (m_timeText == null || seconds != m_timeTextSeconds || !ReferenceEquals(hours, m_timeHours) || !ReferenceEquals(minutes, m_timeMinutes)
            || !ReferenceEquals(secs, m_timeSeconds))
        {
            (m_timeTextSeconds, m_timeHours, m_timeMinutes, m_timeSeconds) = (seconds, hours, minutes, secs);
            m_timeText = Timer.GetDisplayString(seconds, false);
        }
        return m_timeText;
    }

    private string CurrentSleepHeader()
    {
        string sleeping = ScriptLocalization.Script.Sleeping;
        int sleepers = SleepersGUID.Count;
        if (!ReferenceEquals(sleeping, m_headerSleeping) || sleepers != m_headerSleepers)
        {
            (m_headerSleeping, m_headerSleepers) = (sleeping, sleepers);
            for (int i = 0; i < m_headers.Length; i++)
            {
                m_headers[i] = SleepHeader(sleeping, i, sleepers);
            }
        }
        return m_headers[m_ellispisCount % k_ellipses.Length]!;
    }

    /// <summary>"Sleeping" with the ellipsis; with more than one sleeper "(n) " in front.</summary>
    public static string SleepHeader(string sleeping, int ellipsis, int sleepers) =>
        (sleepers > 1 ? "(" + sleepers.ToString(System.Globalization.CultureInfo.InvariantCulture) + ") " : "") + sleeping + k_ellipses[ellipsis % k_ellipses.Length];

    // ---- Gem wake-up ----

    /// <summary>The current sleeper's minutes left at the per-minute price plus a gem per minute of full sleep for each further sleeper; at least 1.</summary>
    public int GetSpeedUpCost()
    {
        if (SleepersGUID.Count == 0)
        {
            return 0;
        }
        int secondsLeft = sleepAppointmentFinishTime == null ? 0 : Math.Max(0, sleepAppointmentFinishTime.SecondsLeft());
        // The mastery table's skip price for the camp's stars is the least each sleeper costs.
        int floor = creatures.dragons.SleepingTimeData.GetGemSkipCost(MasteryStars, CostVariant) * SleepersGUID.Count;
        return Math.Max(floor, SpeedUpCost(m_speedUpCostPerMinute, secondsLeft, SleepSeconds, SleepersGUID.Count));
    }

    public static int SpeedUpCost(float costPerMinute, int secondsLeft, float sleepSeconds, int sleepers) =>
        Math.Max(1, (int)(costPerMinute * (secondsLeft / 60f) + sleepSeconds / 60f * (sleepers - 1)));

    /// <summary>100 / dragons, truncated, within 1..15; 0 without sleepers or dragons.</summary>
    public static int CalculateBonusWorkCapacityPerDragonForPurchaseWakeAll(int sleepers, int dragons)
    {
        if (sleepers <= 0 || dragons <= 0)
        {
            return 0;
        }
        return Math.Clamp(k_BONUS_WORK_CAPACITY_WHEN_PAYING_TO_WAKE / dragons, 1, k_BONUS_WORK_CAPACITY_CAP_PER_DRAGON);
    }

    public void Event_SpeedUpClicked()
    {
        m_agreedUponSpeedUpCost = GetSpeedUpCost();
        if (m_agreedUponSpeedUpCost == 0)
        {
            return;
        }
        PopupManager.Show(ModalDialogDefinition.Presets.PurchaseConfirmation(ScriptLocalization.Get("Script/Dialog_WakeAll_Title"),
            ScriptLocalization.Get("Script/Dialog_WakeAll_Body"), CurrencyID.Premium, m_agreedUponSpeedUpCost, true, null, false, Event_SpeedUpConfirmed, null),
            PopupAdditionMode.STACK);
    }

    public void Event_SpeedUpConfirmed()
    {
        if (!Currencies.CanAfford(CurrencyID.Premium, m_agreedUponSpeedUpCost))
        {
            GuiManager.ErrorMessage("Somehow confirmed a speed up when the player can't afford it. Cost: " + m_agreedUponSpeedUpCost + " " + CurrencyID.Premium);
            return;
        }
        if (!Currencies.Charge(CurrencyID.Premium, m_agreedUponSpeedUpCost, EnumEconSpendType.SPEEDUP, m_drawnObject?.MatchDefinition))
        {
            GuiManager.ErrorMessage("The wake-up could not be charged: " + m_agreedUponSpeedUpCost + " " + CurrencyID.Premium);
            return;
        }
        m_spedUp = true;
        m_progressMeter?.ActivateSpeedUp(false);
        if (m_drawnObject != null)
        {
            FeatureEffects.Play("ParticleRoot_SpeedUp", m_drawnObject.DrawnPosition2D, new Color(255, 236, 140));
            if (AudioManager.Instance is { } audio)
            {
                audio.PlayAt(audio.SFX_WakeDragons, new Vector3(m_drawnObject.Position2D, 0f));
            }
        }
    }

    /// <summary>The bought wake-up: every sleeper leaves with the purchase bonus plus the new-player bonus, 15 at most.</summary>
    public void SpedUp_WakeAllDragons()
    {
        int purchase = CalculateBonusWorkCapacityPerDragonForPurchaseWakeAll(SleepersGUID.Count, Monster.NumMonsters);
        int bonus = Math.Min(k_BONUS_WORK_CAPACITY_CAP_PER_DRAGON, purchase + GetNewPlayerBonusEnergyForSingleDragon());
        foreach (ulong guid in SleepersGUID.ToArray())
        {
            if (ExitHome(guid) is { } dragon)
            {
                dragon.RefreshWorkCapacity(bonus);
                SleepersGUID.Remove(guid);
            }
        }
        currentSleeperGuid = 0;
        m_spedUp = false;
        if (m_drawnObject != null)
        {
            FloatingText.CreateInfoText(ScriptLocalization.Get("Script/Info_BonusEnergy"), InfoTextColorID.Green, m_drawnObject);
        }
        UpdateProgressMeterPresence();
    }

    // ---- Video wake-up ----

    /// <summary>The sleeper a video would wake: the highest work capacity, among all sleepers while more than a minute is left, else the current one.</summary>
    public ulong GetBestMonster()
    {
        if (sleepAppointmentFinishTime == null)
        {
            return 0;
        }
        int t = sleepAppointmentFinishTime.SecondsLeft();
        ulong best = 0;
        int bestCapacity = 0;
        foreach (ulong guid in SleepersGUID)
        {
            if (t <= k_videoNeedsSecondsLeft && guid != currentSleeperGuid)
            {
                continue;
            }
            int capacity = Monster.InActiveMonsters.TryGetValue(guid, out MonsterInfo? info) ? info.Definition?.WorkCapacity ?? 0 : 0;
            if (capacity > bestCapacity)
            {
                best = guid;
                bestCapacity = capacity;
            }
        }
        if (best == 0)
        {
            EngineLog.Log("GetBestMonster = null");
        }
        return best;
    }

    /// <summary>The video paid out: that sleeper comes out rested, without bonus.</summary>
    public Monster? ForceWakeUpDragon(ulong guid)
    {
        Monster? dragon = ExitHome(guid);
        if (dragon == null)
        {
            return null;
        }
        dragon.RefreshWorkCapacity(0);
        SleepersGUID.Remove(guid);
        if (guid == currentSleeperGuid)
        {
            TrySetNextSleeper();
            UpdateProgressMeterPresence();
        }
        if (m_drawnObject != null)
        {
            FloatingText.CreateInfoText(string.Format(System.Globalization.CultureInfo.InvariantCulture, ScriptLocalization.Get("Script/Rewarded_Woke_Up_N_Dragons"), 1),
                InfoTextColorID.Blue, m_drawnObject);
        }
        return dragon;
    }

    /// <summary>The home a video would wake someone in: the one of the most capable sleeper whose appointment is more than a minute away.</summary>
    public static Component_MonsterHome? GetRewardedVideoCandidateHome(List<Component_MonsterHome>? homes)
    {
        if (homes == null)
        {
            return null;
        }
        (Component_MonsterHome? best, int capacity) = (null, 0);
        foreach (Component_MonsterHome home in homes)
        {
            ConsiderForVideo(home, ref best, ref capacity);
        }
        return best;
    }

    // The same over the board's homes, without a list of them (a dragon going in asks it).
    private static Component_MonsterHome? RewardedVideoCandidateOnBoard()
    {
        if (!DrawnObject.CategoryObjects.TryGetValue(CategoryID.MonsterHouse, out DrawnObjectList? list))
        {
            return null;
        }
        (Component_MonsterHome? best, int capacity) = (null, 0);
        foreach (DrawnObject obj in list)
        {
            if (Of(obj) is { } home)
            {
                ConsiderForVideo(home, ref best, ref capacity);
            }
        }
        return best;
    }

    // The home of the sleeper with the most work capacity among homes with more than the video's time of sleep left;
    // on a tie the first such sleeper in the homes' order and their sleepers' (as a stable sort of them would put it).
    private static void ConsiderForVideo(Component_MonsterHome home, ref Component_MonsterHome? best, ref int bestCapacity)
    {
        if (home.sleepAppointmentFinishTime is not { } appt || appt.SecondsLeft() <= k_videoNeedsSecondsLeft)
        {
            return;
        }
        foreach (ulong guid in home.SleepersGUID)
        {
            if (Monster.InActiveMonsters.TryGetValue(guid, out MonsterInfo? info) && (info.Definition?.WorkCapacity ?? 0) is int capacity
                && (best == null || capacity > bestCapacity))
            {
                (best, bestCapacity) = (home, capacity);
            }
        }
    }

    /// <summary>The home whose meter offers the video now; none while no video can be shown.</summary>
    public static Component_MonsterHome? s_videoOfferHome { get => H.VideoOfferHome; set => H.VideoOfferHome = value; }

    public static void UpdateMonsterHomeRewardedVideoOverlay()
    {
        // No offer while no video can be shown (child mode, nothing loaded).
        Component_MonsterHome? candidate = QoAds.CanShowRewardedVideo ? RewardedVideoCandidateOnBoard() : null;
        if (s_videoOfferHome != null && !ReferenceEquals(s_videoOfferHome, candidate))
        {
            s_videoOfferHome.m_videoButton?.SceneObject.SetActive(false);
        }
        s_videoOfferHome = candidate;
        if (candidate != null)
        {
            ShowRewardedVideoOverlay(candidate);
        }
    }

    // A video that becomes available (loaded late) or goes (child mode, the service changed) moves the offer.
    private void PollVideoOffer()
    {
        bool available = QoAds.CanShowRewardedVideo;
        if (available != H.VideoAvailable && SleepersGUID.Count > 0)
        {
            H.VideoAvailable = available;
            UpdateMonsterHomeRewardedVideoOverlay();
        }
    }

    private WorldButton? m_videoButton;

    public WorldButton? VideoButton => m_videoButton;

    /// <summary>The candidate's meter shows the video button (the sleeping bar of the dragons' side).</summary>
    public static void ShowRewardedVideoOverlay(Component_MonsterHome home)
    {
        if (home.m_progressMeter is not { } meter || meter.IsDestroyed)
        {
            return;
        }
        if (home.m_videoButton is not { IsDestroyed: false })
        {
            home.m_videoButton = WorldButton.Create(meter.SceneObject, "RewardedVideoButton", new Vector2(-(Component_ProgressMeter.k_objectMeterWidth * 0.5f + 0.2f), 0f),
                new Vector2(0.3f, 0.22f), "▶", home.Event_VideoClicked);
        }
        home.m_videoButton.SceneObject.SetActive(true);
    }

    public void Event_VideoClicked()
    {
        if (GetBestMonster() == 0 || !QoAds.CanShowRewardedVideo)
        {
            return;
        }
        QoAds.ShowRewardedVideo(k_videoTag, this, static (tag, data) =>
        {
            if (tag != k_videoTag)
            {
                return;
            }
            WakeByVideo(data as Component_MonsterHome);
            UpdateMonsterHomeRewardedVideoOverlay();
        });
    }

    /// <summary>
    /// The paid wake-up video's effect: the home's best sleeper wakes at once and the player's count of dragons woken
    /// by video rises. False (reported) when the home or its sleepers are gone.
    /// </summary>
    public static bool WakeByVideo(Component_MonsterHome? home)
    {
        ulong guid = home is { IsDestroyed: false } ? home.GetBestMonster() : 0;
        if (guid == 0 || !home!.SleepersGUID.Contains(guid))
        {
            GuiManager.ErrorMessage("视频唤醒的小龙已经不在家里了: " + (home?.m_drawnObject?.ToString() ?? "null"));
            return false;
        }
        home.ForceWakeUpDragon(guid);
        Game.Instance?.player.IncrementRvDragonSleepCount();
        return true;
    }

    // ---- Effects ----

    private void Update_Particles()
    {
        SetEffect(ref m_zzzParticles, k_zzzEffect, SleepersGUID.Count > 0, new Vector3(-0.15f, 0.55f, -0.2f));
        SetEffect(ref m_chimneySmoke, k_smokeEffect, RelaxersGUID.Count > 0, new Vector3(0.25f, 1.05f, -0.2f));
    }

    private void SetEffect(ref SceneObject? effect, string template, bool on, Vector3 localAt)
    {
        if (on)
        {
            if (effect is not { IsDestroyed: false } && m_drawnObject?.Root is { IsDestroyed: false } root)
            {
                effect = ParticleManager.CreateFromPrefab(template);
                effect.SetParent(root);
                effect.Transform.LocalPosition = localAt;
            }
            effect?.SetActive(true);
        }
        else if (effect is { IsDestroyed: false } && effect.ActiveSelf)
        {
            effect.SetActive(false);
        }
    }

    // ---- Sleep control ----

    /// <summary>The focused home (chosen by most sleepers, then item level) shows the sleep control.</summary>
    public void UpdateSleepControl()
    {
        if (FocusedHome is not { IsDestroyed: false })
        {
            FocusedHome = ChooseFocusedHome();
        }
        bool focused = ReferenceEquals(FocusedHome, this);
        if (focused && m_sleepControl is not { IsDestroyed: false })
        {
            m_sleepControl = Component_DragonSleepControl.Create(this);
        }
        m_sleepControl?.SceneObject.SetActive(focused);
    }

    public void SetFocused() => FocusedHome = this;

    private static Component_MonsterHome? ChooseFocusedHome()
    {
        Component_MonsterHome? best = null;
        float bestScore = float.MinValue;
        foreach (Component_MonsterHome home in GetAllMonsterHomes() ?? [])
        {
            float score = home.SleepersGUID.Count + 0.01f * (home.m_drawnObject?.MatchDefinition?.ItemLevel ?? 0);
            if (score > bestScore)
            {
                best = home;
                bestScore = score;
            }
        }
        return best;
    }
}

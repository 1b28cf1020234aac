using System.Collections;
using System.Globalization;
using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Audio;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Routines;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.save.storage;
using Orrowin.services.analytics;
using Orrowin.shell;

namespace Orrowin.economy.offers;

/// <summary>
/// The progression duplicate offer: a merge in the camp or an event level may leave a glass case beside the new
/// object with a copy of it inside and a countdown (a timer-service timer named by the case's dupe id, so it
/// runs on while the game is closed). Tapped, the case offers the copy for gems; bought, it cracks, and a tap
/// shatters it and frees the copy. A case whose time runs out is destroyed.
/// </summary>
public static class QoProgressionDupeController
{
    public const string k_casePrefix = "ProgressionDupe_Case";
    public const string k_purchasedInfix = "Purchased_";
    public const string k_meterTemplate = "WUI_InWorld_TimedownMeter_Dupe";
    public const string k_expireParticles = "ParticleRoot_EarthImpact";
    public const string k_skull = "Hero_DragonSkull";
    public const string k_emptyLootError = "Tried to obtain prefab from loot bundle but it was empty.";

    /// <summary>The funnel steps reported.</summary>
    public const string k_visible = "visible", k_click = "click", k_purchase = "purchase", k_expire = "expire";

    /// <summary>The case template for the copy's size, on offer or bought ("ProgressionDupe_Case_2x2", "ProgressionDupe_Case_Purchased_2x2").</summary>
    public static string GetPrefabForWidthAndHeight(IBoardObjectDefinition copy, bool purchased) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}{2}x{3}", k_casePrefix, purchased ? k_purchasedInfix : "", copy.WidthInTiles, copy.HeightInTiles);

    /// <summary>The case's template name followed by its id string: its timer's name and its entry in the bought list.</summary>
    public static string GetDupeId(DrawnObject glassCase) => glassCase.PrefabName + glassCase.m_guidString;

    /// <summary>Whether the object is a case (on offer or bought): its loot is the copy, which only the case's own steps release.</summary>
    public static bool IsCase(DrawnObject obj) => obj.PrefabName.StartsWith(k_casePrefix + "_", StringComparison.Ordinal);

    public static bool IsPurchasedCase(DrawnObject obj) => obj.PrefabName.StartsWith(k_casePrefix + "_" + k_purchasedInfix, StringComparison.Ordinal);

    /// <summary>The copy's template: the case's first template loot; an empty case is reported and gives none.</summary>
    public static string? GetLoot(DrawnObject glassCase)
    {
        if (glassCase.HasCustomLoot && glassCase.CustomLootBundle.PrefabLoot.Count > 0 && glassCase.CustomLootBundle.PrefabLoot[0].Length > 0)
        {
            return glassCase.CustomLootBundle.PrefabLoot[0];
        }
        GuiManager.ErrorMessage(k_emptyLootError);
        return null;
    }

    private static MatchObjectDefinition? CopyDefinition(DrawnObject glassCase) =>
        GetLoot(glassCase) is { } name && MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? def) ? def : null;

    private static ITimerService? Timers =>
        ServiceLocator.Instance.HasService<ITimerService>() ? QoServices.GetTimerService() : null;

    private static bool InEvent => Game.InAnEventArea;

    /// <summary>Seconds a new case lasts: the home setting in a home area, the event setting elsewhere.</summary>
    public static int DurationSeconds(bool homeArea) =>
        homeArea ? foundation.config.ReraderIppConfig.PROGRESSION_HOME_DUPE_DURATION : foundation.config.ReraderIppConfig.PROGRESSION_EVENT_DUPE_DURATION;

    // ---- creating a case ----

    /// <summary>The chance roll: not in an event area with duplicates off, a chance for the area, and the roll met.</summary>
    public static bool ShouldDupe(DrawnObject newObject)
    {
        bool inEvent = InEvent;
        if (inEvent && Game.Event_Dupe_Disabled || newObject.MatchDefinition is not { } def || !def.HasDupeChance(inEvent))
        {
            return false;
        }
        return Globals.Chance(def.GetDupeChance(inEvent));
    }

    /// <summary>
    /// Called for every object a merge makes in a home or event area: may leave a case holding a copy of it,
    /// swooped to a free cell from the new object's drawn centre. Returns the case made, if any.
    /// </summary>
    public static DrawnObject? CreateCase(DrawnObject? newObject)
    {
        if (newObject is not { IsDestroyed: false, IsIcon: false, IsLootOrb: false } || newObject.MatchDefinition is not { } def || IsCase(newObject))
        {
            return null;
        }
        bool inEvent = InEvent;
        if (!(ObjectPlay.IsInHomeArea() || inEvent) || inEvent && Game.Event_Dupe_Disabled)
        {
            return null;
        }
        if (!debug.DEBUG.TEST_ALWAYS_PROGRESSION_DUPE && !ShouldDupe(newObject))
        {
            return null;
        }
        if (!Board.Exists || Board.Instance!.BoardTooFullFor(def))
        {
            return null;
        }
        string template = GetPrefabForWidthAndHeight(def, false);
        if (!MatchObjectDefinition.Definitions.TryGetValue(template, out MatchObjectDefinition? caseDef))
        {
            GuiManager.ErrorMessage("No progression duplicate case template " + template + " for " + def.PrefabName);
            return null;
        }
        DrawnObject glassCase = DrawnObject.Create(caseDef, CreateReason.Default);
        glassCase.SetRootPosition(newObject.DrawnCenter);
        glassCase.CustomLootBundle.AddLoot(def.PrefabName);
        glassCase.MainInitialization();
        Globals.SwoopDropToFreeMetaCell(glassCase);
        return glassCase;
    }

    // ---- the case's creation hooks (also on load) ----

    /// <summary>A case on offer was made or loaded: its countdown goes on, starts, or has run out.</summary>
    public static void OnProgressionDupeCaseCreation(DrawnObject glassCase)
    {
        if (glassCase.IsIcon)
        {
            return;
        }
        // The copy is put in after the case's own set-up: the rest waits for the next frame.
        Later(glassCase, () => CaseOnOffer(glassCase));
    }

    private static void CaseOnOffer(DrawnObject glassCase)
    {
        string id = GetDupeId(glassCase);
        ITimerService? timers = Timers;
        TimerData? timer = timers?.GetTimer(id);
        PlaySound(glassCase, static a => a.SFX_DupeAppears);
        if (ShopSaveManager.HasPurchasedProgressionDupe(id))
        {
            // Bought, but the case was stored before the purchase reached it: it becomes the bought case.
            timers?.RemoveTimer(id);
            ReplaceWithPurchasedCase(glassCase);
            return;
        }
        if (timer != null)
        {
            if (timer.Status == EnumTimerStatus.EXPIRED)
            {
                DestroyDupeCase(glassCase, id, timer);
                return;
            }
            if (timer.Status == EnumTimerStatus.STARTED)
            {
                if (!timers!.HasListener(id))
                {
                    AddListener(glassCase, id);
                }
                CreateDupeIcon(glassCase);
                AttachProgressMeterTimer(glassCase);
                UpdateObjectTimerBar(glassCase, id);
            }
            return;
        }
        StartTimer(glassCase, id);
        CreateDupeIcon(glassCase);
        AttachProgressMeterTimer(glassCase);
        UpdateObjectTimerBar(glassCase, id);
        QoAnalyticsHelper.SendProgressionDupeEvent(k_visible, CopyDefinition(glassCase), 0, timers?.GetTimer(id)?.RemainingTime ?? -1, -1);
    }

    /// <summary>A bought case was made or loaded: cracked, no meter, the copy inside and the tap hint.</summary>
    public static void OnProgressionDupeCasePurchasedCreation(DrawnObject glassCase)
    {
        if (glassCase.IsIcon)
        {
            return;
        }
        Later(glassCase, () =>
        {
            glassCase.DetachProgressBar();
            CreateDupeIcon(glassCase);
            glassCase.ShowConfirmationPopup();
            PlaySound(glassCase, static a => a.SFX_DupeGlassCracks_1);
            PlaySound(glassCase, static a => a.SFX_DupeGlassCracks_2);
        });
    }

    private static void Later(DrawnObject glassCase, Action work)
    {
        if (!GameHost.HasCurrent)
        {
            work();
            return;
        }
        GameHost.Current.Routines.Start(NextFrame(glassCase, work));
    }

    private static IEnumerator NextFrame(DrawnObject glassCase, Action work)
    {
        yield return null;
        if (!glassCase.IsDestroyed && glassCase.SceneObjectOrNullAlive)
        {
            work();
        }
    }

    // ---- the countdown ----

    public static void StartTimer(DrawnObject glassCase, string id)
    {
        if (Timers is not { } timers)
        {
            return;
        }
        var timer = new TimerData(id, timers.UtcNow(), DurationSeconds(ObjectPlay.IsInHomeArea()), false);
        timers.AddTimer(timer, true);
        AddListener(glassCase, id);
    }

    /// <summary>The timer service tells the case each tick; at the end the case goes.</summary>
    public static void AddListener(DrawnObject glassCase, string id)
    {
        if (Timers is not { } timers)
        {
            return;
        }
        timers.AddListener(id, (timerId, duration, remaining, status) =>
        {
            UpdateObjectTimerBar(glassCase, timerId);
            if (status == EnumTimerStatus.EXPIRED && !glassCase.IsDestroyed)
            {
                DestroyDupeCase(glassCase, timerId, timers.GetTimer(timerId));
            }
        });
        UpdateObjectTimerBar(glassCase, id);
    }

    public static void StopTimer(string id)
    {
        if (id.Length == 0 || Timers is not { } timers)
        {
            return;
        }
        timers.RemoveListener(id);
        timers.RemoveTimer(id);
    }

    /// <summary>The case's meter: its share left and the time left.</summary>
    public static void UpdateObjectTimerBar(DrawnObject glassCase, string id)
    {
        if (glassCase.IsDestroyed || glassCase.GetProgressBar() is not { } meter)
        {
            return;
        }
        TimerData? timer = Timers?.GetTimer(id);
        double duration = timer?.Duration ?? 0, left = timer?.RemainingTime ?? 0;
        if (meter.SceneObject.GetComponent<ui.hud.ProgressMeter_TimeDown>() is { } countdown)
        {
            countdown.m_duration = (float)duration;
            countdown.m_secondsLeft = (float)left;
            countdown.Tick();
            return;
        }
        meter.SetValue(duration > 0 ? (float)(left / duration) : 0f);
        meter.SetLabel(FormatTimeSpanWithUnits(TimeSpan.FromSeconds(left)));
    }

    /// <summary>The case ran out: reported, the earth-impact effect, the case and its timer go.</summary>
    public static void DestroyDupeCase(DrawnObject? glassCase, string id, TimerData? timer)
    {
        if (glassCase == null || glassCase.IsDestroyed || !glassCase.SceneObjectOrNullAlive)
        {
            return;
        }
        MatchObjectDefinition? copy = glassCase.HasCustomLoot ? CopyDefinition(glassCase) : null;
        QoAnalyticsHelper.SendProgressionDupeEvent(k_expire, copy, 0, timer?.RemainingTime ?? -1, -1);
        Globals.CreateFromPrefabAt(k_expireParticles, new Vector3(glassCase.Position2D, glassCase.GetProperZDepth() - 0.5f));
        glassCase.DestroyDrawnObject(DeathReasonID.Debug);
        StopTimer(id);
    }

    // ---- the copy shown inside ----

    public const string k_iconNodeName = "DupeIcon";

    /// <summary>The copy drawn inside the case, at most 0.85 of the case's height, its colliders off.</summary>
    public static DrawnObject? CreateDupeIcon(DrawnObject glassCase)
    {
        if (glassCase.SceneObject.FindChild(k_iconNodeName) != null || GetLoot(glassCase) is not { } copy)
        {
            return null;
        }
        if (DrawnObject.Create(copy, CreateReason.DupeIcon) is not { } icon)
        {
            return null;
        }
        icon.InitAsDrawOnly();
        icon.SceneObject.Name = k_iconNodeName;
        icon.SetRootPosition(glassCase.DrawnCenter);
        float target = 0.85f * (glassCase.Renderer?.Size?.Y ?? DrawnObject.CellWorldWidth);
        if ((icon.Renderer?.Size?.Y ?? 0f) > target)
        {
            Globals.SetLocalScaleToXOnLargestSide(icon.SceneObject, target);
        }
        icon.SceneObject.SetParent(glassCase.SceneObject);
        icon.SceneObject.Transform.LocalPosition = new Vector3(copy == k_skull ? 0.35f : 0f, 0f, 0.01f);
        return icon;
    }

    /// <summary>The countdown meter over the case.</summary>
    public static Component_ProgressMeter? AttachProgressMeterTimer(DrawnObject glassCase)
    {
        if (glassCase.HasProgressMeter)
        {
            return glassCase.GetProgressBar();
        }
        Component_ProgressMeter? meter = glassCase.AttachProgressBar(k_meterTemplate, true);
        if (meter != null)
        {
            ui.hud.ProgressMeter_TimeDown.AddTo(meter, ui.hud.TimeDownEndStateID.ShowExpired);
        }
        return meter;
    }

    // ---- taps ----

    /// <summary>A tap on a case on offer: the offer, while its countdown runs.</summary>
    public static void CustomCall_ProgressionDupeDialogOpen(DrawnObject? glassCase)
    {
        if (glassCase is not { IsDestroyed: false })
        {
            return;
        }
        EngineLog.Log(">>>>>>>>>>>>>>>>>>>>>>>>>>>>>>> CustomCall_ProgressionDupeDialogOpen : " + glassCase.PrefabName + " -- " + glassCase.HasCustomLoot);
        string id = GetDupeId(glassCase);
        if (ShopSaveManager.HasPurchasedProgressionDupe(id) || Timers?.GetTimer(id) is not { } timer || timer.Status == EnumTimerStatus.EXPIRED)
        {
            return;
        }
        if (GetLoot(glassCase) is not { } copy)
        {
            return;
        }
        PopupManager.Show(new ModalProgressionDupeOfferDefinition(glassCase, copy), PopupAdditionMode.STACK);
        QoAnalyticsHelper.SendProgressionDupeEvent(k_click, CopyDefinition(glassCase), 0, timer.RemainingTime, -1);
    }

    /// <summary>A tap on a bought case: the glass shatters and the copy comes out.</summary>
    public static void CustomCall_ProgressionDupePurchasedTap(DrawnObject? glassCase)
    {
        if (glassCase is not { IsDestroyed: false } || !IsPurchasedCase(glassCase) || glassCase.SceneObject.GetComponent<DupeRelease>() != null)
        {
            return;
        }
        glassCase.SceneObject.AddComponent(new DupeRelease { Case = glassCase });
        if (GameHost.HasCurrent)
        {
            GameHost.Current.Routines.Start(AwardDupe(glassCase), glassCase.SceneObject);
        }
    }

    /// <summary>The gem price of the copy in the current area.</summary>
    public static int CostOf(MatchObjectDefinition copy) => copy.GetDupeCostGems(InEvent);

    /// <summary>
    /// Buys the copy: too few gems opens the not-enough-gems dialog and changes nothing; otherwise the gems are
    /// charged (one "econ_spend"), the case becomes the bought case holding the copy, its timer goes, and the
    /// payment and the bought case are saved together.
    /// </summary>
    public static DrawnObject? Purchase(DrawnObject glassCase)
    {
        if (glassCase.IsDestroyed || CopyDefinition(glassCase) is not { } copy)
        {
            return null;
        }
        string id = GetDupeId(glassCase);
        if (ShopSaveManager.HasPurchasedProgressionDupe(id))
        {
            return null;
        }
        int cost = CostOf(copy);
        if (!Currencies.CanAfford(CurrencyID.Premium, cost))
        {
            Currencies.ShowNotEnoughPremiumCurrency(false, false);
            return null;
        }
        TimerData? timer = Timers?.GetTimer(id);
        if (!Currencies.Charge(CurrencyID.Premium, cost, EnumEconSpendType.DUPLICATE, copy, -1))
        {
            return null;
        }
        QoAnalyticsHelper.SendProgressionDupeEvent(k_purchase, copy, 0, timer?.RemainingTime ?? -1, cost);
        ShopSaveManager.PurchasedProgressionDupe(id);
        DrawnObject? bought = ReplaceWithPurchasedCase(glassCase);
        StopTimer(id);
        GrantSaves.SaveGrantWithScene();
        return bought;
    }

    private static DrawnObject? ReplaceWithPurchasedCase(DrawnObject glassCase)
    {
        if (CopyDefinition(glassCase) is not { } copy
            || !MatchObjectDefinition.Definitions.TryGetValue(GetPrefabForWidthAndHeight(copy, true), out MatchObjectDefinition? boughtDef))
        {
            return null;
        }
        if (ObjectPlay.MoverObject() == glassCase)
        {
            glassCase.Deselect();
        }
        DrawnObject? bought = glassCase.DestroyAndReplaceWith(boughtDef);
        if (bought == null)
        {
            return null;
        }
        bought.UpdateZ(true);
        bought.CustomLootBundle.Clear();
        bought.CustomLootBundle.AddLoot(copy.PrefabName);
        return bought;
    }

    public const float k_crackSeconds = 0.8f, k_shatterSeconds = 0.2f, k_releaseSeconds = 0.75f;

    /// <summary>The release: the glass bursts over about 1.75 s and the copy takes the case's place; leaving the level stops it.</summary>
    public static IEnumerator AwardDupe(DrawnObject glassCase)
    {
        var level = Game.Instance?.CurrentLevel;
        Globals.CreateFromPrefabAt(EffectNames.k_glassBurst, new Vector3(glassCase.Position2D, glassCase.GetProperZDepth() - 0.5f));
        yield return Wait.Seconds(k_crackSeconds);
        if (Game.Instance?.CurrentLevel != level || glassCase.IsDestroyed)
        {
            yield break;
        }
        PlaySound(glassCase, static a => a.SFX_DupeGlassShatters);
        yield return Wait.Seconds(k_shatterSeconds);
        if (Game.Instance?.CurrentLevel != level || glassCase.IsDestroyed)
        {
            yield break;
        }
        if (glassCase.Renderer is { } glass)
        {
            glass.Visible = false;
        }
        yield return Wait.Seconds(k_releaseSeconds);
        if (Game.Instance?.CurrentLevel != level || glassCase.IsDestroyed)
        {
            yield break;
        }
        if (CopyDefinition(glassCase) is not { } copy)
        {
            yield break;
        }
        DrawnObject? released = glassCase.DestroyAndReplaceWith(copy);
        if (released != null)
        {
            Flasher.FlashWhite(released.SceneObject);
        }
        GrantSaves.SaveGrantWithScene();
    }

    private static class EffectNames
    {
        public const string k_glassBurst = "ParticleRoot_MatchLow";
    }

    private static void PlaySound(DrawnObject at, Func<shell.audio.AudioManager, AudioClip?> clip)
    {
        if (shell.audio.AudioManager.Instance is { } audio)
        {
            audio.PlayAt(clip(audio), new Vector3(at.Position2D, 0f));
        }
    }

    // ---- the time text ----

    /// <summary>
    /// The time left with unit terms: "{0} {1} {2}" of hours (days counted in), minutes and seconds from an hour;
    /// "{0} {1}" of minutes and seconds below; seconds alone at zero or a negative span (as 0).
    /// </summary>
    public static string FormatTimeSpanWithUnits(TimeSpan span)
    {
        string H(int n) => Unit("Script/Time_Hour_Unit", n);
        string M(int n) => Unit("Script/Time_Minute_Unit", n);
        string S(int n) => Unit("Script/Time_Second_Unit", n);
        if (span < TimeSpan.Zero)
        {
            return S(0);
        }
        if (span.Hours >= 1 || span.Days >= 1)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}", H(span.Hours + 24 * span.Days), M(span.Minutes), S(span.Seconds));
        }
        if (span > TimeSpan.Zero)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0} {1}", M(span.Minutes), S(span.Seconds));
        }
        return S(span.Seconds);
    }

    private static string Unit(string term, int n) =>
        ScriptLocalization.Get(term).Replace("{0}", n.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
}

/// <summary>Marks a bought case whose release has started (a second tap starts nothing).</summary>
public sealed class DupeRelease : Component
{
    public DrawnObject? Case;
}

/// <summary>Saves a grant together with its payment: the scene the player is in with the player record, in one batch.</summary>
public static class GrantSaves
{
    public static void SaveGrantWithScene()
    {
        if (Game.Instance?.CurrentLevel is { } level && level.Board is { IsDestroyed: false })
        {
            if (Game.InAHomeArea)
            {
                QoSaveLoad.SaveCamp(level);
            }
            else
            {
                QoSaveLoad.SaveLevel(level);
            }
            return;
        }
        ShopSaveManager.SavePlayerData();
    }
}

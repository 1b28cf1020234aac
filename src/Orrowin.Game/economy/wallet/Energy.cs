using System.Globalization;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.shell;
using T = Orrowin.shell.GlobalTuning;

namespace Orrowin.economy.wallet;

/// <summary>
/// Energy: one unit comes in every interval up to the cap, also while the game is closed, on a clock that
/// keeps its phase; the player can fill it to the cap at once for gems.
/// </summary>
public static partial class Currencies
{
    /// <summary>The game's own energy tuning: what holds when the sheet's value makes no sense.</summary>
    public const int k_defaultEnergyEveryNSeconds = 300;
    public const int k_defaultEnergyCostInPremium = 2;
    public const int k_defaultEnergyCap = 60;

    public const string k_refillParticles = "ParticleRoot_ChalicePurchase";

    /// <summary>The refill interval in seconds, never 0 or less.</summary>
    public static int EnergyIntervalSeconds => T.Currencies.k_energyEveryNSeconds > 0 ? T.Currencies.k_energyEveryNSeconds : k_defaultEnergyEveryNSeconds;

    /// <summary>Gems per missing unit of energy, never 0 or less.</summary>
    public static int EnergyCostInPremium => T.Currencies.k_energyCostInPremium > 0 ? T.Currencies.k_energyCostInPremium : k_defaultEnergyCostInPremium;

    /// <summary>The wallet's clock as whole Unix seconds (signed: a clock set back stays a number).</summary>
    public static long NowUnixSeconds() => (UtcNow().Ticks - foundation.time.TimeStamp.K_UNIX_EPOCH.Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>Seconds, with their fraction, from now until the next unit (negative once it is due); 0 without a refill clock.</summary>
    public static double SecondsUntilNextEnergyExact()
    {
        KeepEnergyClockInReach();
        return s_nextEnergyTime == 0 ? 0.0 : (long)s_nextEnergyTime - (UtcNow().Ticks - foundation.time.TimeStamp.K_UNIX_EPOCH.Ticks) / (double)TimeSpan.TicksPerSecond;
    }

    /// <summary>Seconds from now until the next unit (negative once it is due); 0 without a refill clock.</summary>
    public static long SecondsUntilNextEnergy()
    {
        KeepEnergyClockInReach();
        return s_nextEnergyTime == 0 ? 0 : (long)s_nextEnergyTime - NowUnixSeconds();
    }

    /// <summary>
    /// A next-energy time further ahead than one interval can only come from a clock set back (at start, on a
    /// resume or while playing): it is brought back to now + interval, so the player never waits longer than one
    /// interval. Every reader of the countdown runs it, so the rule holds at each tick.
    /// </summary>
    private static void KeepEnergyClockInReach()
    {
        if (s_nextEnergyTime == 0)
        {
            return;
        }
        long now = NowUnixSeconds();
        long interval = EnergyIntervalSeconds;
        if ((long)s_nextEnergyTime - now > interval)
        {
            EngineLog.Warning("[Energy] the next unit was due " + ((long)s_nextEnergyTime - now).ToString(CultureInfo.InvariantCulture)
                + " s from now, beyond one interval (the clock was set back); it is due in " + interval.ToString(CultureInfo.InvariantCulture) + " s.");
            s_nextEnergyTime = (ulong)Math.Max(0L, now + interval);
        }
    }

    /// <summary>
    /// The energy tuning of the sheet checked once at load: an interval, cost or cap of 0 or less is reported
    /// and the game's own value holds.
    /// </summary>
    private static void CheckEnergyTuning()
    {
        if (T.Currencies.k_energyEveryNSeconds <= 0)
        {
            GuiManager.ErrorMessage("The energy interval " + T.Currencies.k_energyEveryNSeconds + " s is not above 0; energy comes every "
                + k_defaultEnergyEveryNSeconds + " s.");
            T.Currencies.k_energyEveryNSeconds = k_defaultEnergyEveryNSeconds;
        }
        if (T.Currencies.k_energyCostInPremium <= 0)
        {
            GuiManager.ErrorMessage("The gem cost per energy " + T.Currencies.k_energyCostInPremium + " is not above 0; a unit costs "
                + k_defaultEnergyCostInPremium + " gems.");
            T.Currencies.k_energyCostInPremium = k_defaultEnergyCostInPremium;
        }
        if (GetCap(CurrencyID.Energy) <= 0)
        {
            GuiManager.ErrorMessage("The energy cap " + GetCap(CurrencyID.Energy) + " is not above 0; the cap is " + k_defaultEnergyCap + ".");
            CurrencyCaps[CurrencyID.Energy] = k_defaultEnergyCap;
            CurrencyNewGameAmounts[CurrencyID.Energy] = Math.Max(CurrencyNewGameAmounts[CurrencyID.Energy], k_defaultEnergyCap + ChaliceTestManager.k_startAboveCap);
        }
    }

    /// <summary>
    /// Credits the units due since the next-energy time: with d = now − next, nothing while d &lt; 0; else
    /// d div interval + 1 units (up to the cap; the rest is lost) and the next time becomes now + (interval −
    /// d mod interval), also when energy is full. A next time further ahead than one interval (the clock was
    /// set back) is brought back to now + interval, so the player never waits longer than one interval.
    /// </summary>
    public static void UpdateEnergyFromAppointment()
    {
        if (s_nextEnergyTime == 0)
        {
            GuiManager.ErrorMessage("Trying to update energy based on time since last login, but s_nextEnergyTime is null. It should have been loaded.");
            s_nextEnergyTime = (ulong)Math.Max(0L, NowUnixSeconds() + EnergyIntervalSeconds);
            return;
        }
        KeepEnergyClockInReach();
        long interval = EnergyIntervalSeconds;
        long now = NowUnixSeconds();
        long d = now - (long)s_nextEnergyTime;
        if (d < 0)
        {
            return;
        }
        long due = d / interval + 1;
        s_nextEnergyTime = (ulong)(now + (interval - d % interval));
        // Only what fits below the cap is credited: a long absence never asks for more than that.
        long room = Math.Max(0, GetCap(CurrencyID.Energy) - Energy);
        long credit = Math.Min(due, room);
        if (credit > 0)
        {
            Credit(CurrencyID.Energy, credit, EnumEconEarnType.TIME_PASS);
        }
    }

    /// <summary>(cap − amount) × gems per unit; 0 when full.</summary>
    public static int CostToRefillEnergy() => (int)Math.Min(int.MaxValue, (long)GetNumOfLeftToFill(CurrencyID.Energy) * EnergyCostInPremium);

    /// <summary>The refill offer for gems, stacked; nothing when energy is full.</summary>
    public static void ShowRefillEnergyDialog()
    {
        if (IsFull(CurrencyID.Energy))
        {
            return;
        }
        PopupManager.Show(ModalDialogDefinition.Presets.PurchaseConfirmation(ScriptLocalization.Get("Script/Dialog_RefillChalices_Title"),
            ScriptLocalization.Get("Script/Dialog_RefillChalices_Body"), CurrencyID.Premium, CostToRefillEnergy(), true, null, false,
            Event_EnergyRefillPurchaseRequested, null), PopupAdditionMode.STACK);
    }

    /// <summary>
    /// The energy is short of a level's charge: the refill offer with its price; declining it leads to the camp
    /// from the world map. Nothing when energy is full.
    /// </summary>
    public static void ShowNotEnoughEnergyDialog(int energyNeeded)
    {
        if (IsFull(CurrencyID.Energy))
        {
            return;
        }
        if (shell.audio.AudioManager.Instance is { } audio)
        {
            audio.Play(audio.SFX_ShowNeedChalices);
        }
        string body = ScriptLocalization.Get("Script/Dialog_NotEnoughChalices_BodyA") + "\n" + ScriptLocalization.Get("Script/Dialog_NotEnoughChalices_BodyB");
        ModalDialogDefinition? offer = null;
        offer = ModalDialogDefinition.Presets.PurchaseConfirmation(ScriptLocalization.Get("Script/Dialog_NotEnoughChalices_Title"), body,
            CurrencyID.Premium, CostToRefillEnergy(), true, null, false, Event_EnergyRefillPurchaseRequested, () =>
            {
                // Only a refusal leads to the camp: a refill confirmed short of gems has put the gem offer in front.
                if (PopupManager.ModalDialogs.First?.Value == offer)
                {
                    Event_BuyEnergyCancelledAfterNotEnoughEnergyDialog();
                }
            });
        PopupManager.Show(offer, PopupAdditionMode.STACK);
    }

    /// <summary>
    /// The refill: the gems are charged first (a refused charge changes nothing), then energy is filled to the
    /// cap, the sound and particles play and the essential files are saved.
    /// </summary>
    public static void Event_EnergyRefillPurchaseRequested()
    {
        int cost = CostToRefillEnergy();
        if (cost <= 0)
        {
            return;
        }
        if (!CanAfford(CurrencyID.Premium, cost))
        {
            GuiManager.ErrorMessage("Somehow confirmed a Chalice purchase when the player can't afford it. Cost: " + cost.ToString(CultureInfo.InvariantCulture) + " Premium");
            return;
        }
        if (!Charge(CurrencyID.Premium, cost, EnumEconSpendType.BUY_ENERGY, null, -1))
        {
            return;
        }
        Fill(CurrencyID.Energy, EnumEconEarnType.BUY_ENERGY, null);
        if (shell.audio.AudioManager.Instance is { } audio)
        {
            audio.Play(audio.SFX_RefillEnergy);
        }
        ParticlesOverEnergyBar(k_refillParticles);
        // The refill is saved at once: a kill after it neither loses the energy nor gives the gems back.
        if (save.storage.QoSyncManager.instance != null && GameHost.HasCurrent)
        {
            save.storage.QoSaveLoad.SaveEssentials();
        }
    }

    /// <summary>Declining the not-enough-energy offer on the world map, with the camp open: the shortcut to the camp.</summary>
    public static void Event_BuyEnergyCancelledAfterNotEnoughEnergyDialog()
    {
        if (!Game.InWorld || Game.Instance is not { } game)
        {
            return;
        }
        bool campOpen = Game.WorldMapV2 ? levels.worldmap.WorldMapManager.isWorldMapV2CampUnlocked : game.IsCampUnlocked;
        if (!campOpen)
        {
            return;
        }
        MatchObjectDefinition? focal = MatchObjectDefinition.Definitions.TryGetValue(PrefabDB.kPrefabName_GoToCampIcon, out MatchObjectDefinition? d) ? d : null;
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get("Script/Dialog_NoEnergy_ShortcutToCamp_Header"),
            ScriptLocalization.Get("Script/Dialog_NoEnergy_ShortcutToCamp_Body"), ScriptLocalization.Get("Script/Button_PlayCamp"), true, focal, false,
            null, static () => Game.Instance?.Request_LoadHome(false)), PopupAdditionMode.STACK);
    }

    /// <summary>The default particles: over the energy bar's icon of the board screens' or the world map's currency bars.</summary>
    public static void ParticlesOverEnergyBar(string template)
    {
        if (!GameHost.HasCurrent || ui.HUD_CurrencyBars.Instance is not { } bars
            || !bars.Bars.TryGetValue(CurrencyID.Energy, out ui.Component_CurrencyBar? bar) || bar.m_iconSprite is not { } icon)
        {
            return;
        }
        Globals.CreateParticlesOverUI(template, icon.SceneObject, icon.SceneObject);
    }
}

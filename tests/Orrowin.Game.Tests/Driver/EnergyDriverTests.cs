using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.worldmap;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.ui;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// Energy as the player lives it: a unit every 300 s on a clock that runs on while the game is closed, the
/// countdown on the energy bar, its dialog, the refill for gems, the offer when a level costs more than is
/// held and the shortcut to the camp; the currency and upgrade dialogs beside it.
/// </summary>
public sealed class EnergyDriverTests
{
    private static long Next(GameDriver game) => game.Read(static () => (long)Currencies.s_nextEnergyTime);

    private static long NowSeconds(GameDriver game) => game.Read(static () => Currencies.NowUnixSeconds());

    private static int Energy(GameDriver game) => game.Read(static () => Currencies.Energy);

    private static bool Shows(GameDriver game, string text) =>
        game.Read(() => game.Host.FindAll<UiLabel>().Any(l => l.SceneObject.ActiveInHierarchy && l.Text.Contains(text, StringComparison.Ordinal)));

    private static string Term(GameDriver game, string key) => game.Read(() => ScriptLocalization.Get(key));

    private static UiLabel Countdown(GameDriver game) =>
        game.Read(() => game.Host.FindAll<UiLabel>().First(l => l.SceneObject.Name == "EnergyCountdown" && l.SceneObject.ActiveInHierarchy));

    /// <summary>Waits for the dialog with this header to be fully shown.</summary>
    private static void UntilDialog(GameDriver game, string headerKey)
    {
        string header = Term(game, headerKey);
        game.Until(() => PopupManager.CurrentDefinition is ModalGeneric1ButtonDefinition d && d.HeaderText == header, "the dialog " + headerKey, 300);
        game.Frames(20);
    }

    [Fact]
    public void Energy_comes_in_on_its_clock_while_playing_and_while_closed_and_the_bar_counts_down()
    {
        // Energy spent down to 19, more levels than a test plays: the tester's console sets it.
        using GameDriver game = GameDriver.StartDebug();
        game.UntilWorldMap();
        game.Frames(5);
        // The next unit comes at its appointment, to the frame.
        game.SetCurrencyWithDebugConsole(CurrencyID.Energy, 19);
        game.Clock.Advance(Math.Max(0, game.Read(static () => Currencies.SecondsUntilNextEnergy()) - 1));
        game.Until(() => Energy(game) == 20, "the next unit", 180);
        Assert.Equal(300, Next(game) - NowSeconds(game));
        long quitNext = Next(game);

        // Closed for an hour: 12 units (the one due 300 s after quitting and 11 after it), the clock in its phase.
        game.Restart(3_600);
        game.UntilWorldMap();
        game.Frames(5);
        Assert.Equal(32, Energy(game));
        Assert.Equal(quitNext + 3_600, Next(game));
        long startNext = Next(game);
        long left = startNext - NowSeconds(game);
        Assert.InRange(left, 240, 300);
        Assert.Equal(Timer(left, 1), Countdown(game).Text);

        // 700 s of play: two more units and the next 600 s on.
        game.Clock.Advance(700);
        game.Frames(3);
        Assert.Equal(34, Energy(game));
        Assert.Equal(startNext + 600, Next(game));
        Assert.Equal(left - 100, Next(game) - NowSeconds(game));
        Assert.Equal(Timer(Next(game) - NowSeconds(game), 1), Countdown(game).Text);
        Assert.Matches("^[0-9]+m$", Countdown(game).Text);
    }

    [Fact]
    public void A_clock_set_back_while_playing_holds_the_next_unit_back_by_one_interval_at_most()
    {
        // Energy spent down to 19 with the tester's console, as above.
        using GameDriver game = GameDriver.StartDebug();
        game.UntilWorldMap();
        game.Frames(5);
        game.SetCurrencyWithDebugConsole(CurrencyID.Energy, 19);
        game.Clock.Advance(100);
        game.Frames(2);
        Assert.InRange(Next(game) - NowSeconds(game), 190, 200);

        // An hour back on the device: the next unit is one interval away, not the hour and its 200 s.
        game.SetDeviceClockBack(3_600);
        game.Frames(70);
        Assert.InRange(Next(game) - NowSeconds(game), 298, 299);
        Assert.Contains(Countdown(game).Text, new[] { Timer(299, 1), Timer(300, 1) });
        game.Clock.Advance(295);
        game.Frames(2);
        Assert.Equal(19, Energy(game));
        game.Until(() => Energy(game) == 20, "the unit one interval after the clock went back", 400);
    }

    private static string Timer(long seconds, int sections) => Orrowin.foundation.time.Timer.GetDisplayString(seconds, false, sections);

    [Fact]
    public void The_energy_dialog_says_full_at_the_cap_and_its_refill_fills_for_two_gems_a_unit_saved_at_once()
    {
        // A new player's energy above the cap, brought to it and below it with the tester's console.
        using GameDriver game = GameDriver.StartDebug();
        game.UntilWorldMap();
        game.Frames(5);
        game.SetCurrencyWithDebugConsole(CurrencyID.Energy, 60);
        game.Frames(70);
        Assert.Equal(Term(game, "Script/Dialog_Energy_Full"), Countdown(game).Text);

        game.Click("Button_EnergyInfo");
        game.Frames(20);
        Component_WUI_ModalEnergyInfo info = game.Read(() => game.Host.FindAll<Component_WUI_ModalEnergyInfo>().Single(d => d.SceneObject.ActiveInHierarchy));
        Assert.Equal("60 / 60", info.EnergyCount!.Text);
        Assert.Equal(Term(game, "Script/Dialog_Energy_Full"), info.EnergyCountdown!.Text);
        Assert.False(info.ButtonRefill!.Interactable);

        // Down to 41 while the dialog shows: the time to the next unit and the refill for 19 × 2 gems of a new
        // player's 200.
        game.SetCurrencyWithDebugConsole(CurrencyID.Energy, 41);
        Assert.Equal(200, game.Read(static () => Currencies.Premium));
        Assert.Equal("41 / 60", info.EnergyCount.Text);
        Assert.Equal(Timer(Math.Max(0, Next(game) - NowSeconds(game)), 2), info.EnergyCountdown.Text);
        Assert.True(info.ButtonRefill.Interactable);
        game.Tap(info.ButtonRefill.ScreenRect.Center);
        UntilDialog(game, "Script/Dialog_RefillChalices_Title");
        Component_WUI_ModalConfirmPurchase confirm = game.Read(() => game.Host.FindAll<Component_WUI_ModalConfirmPurchase>().Single(d => d.SceneObject.ActiveInHierarchy));
        Assert.Equal((CurrencyID.Premium, 38), (confirm.CurrencyType, confirm.CurrencyAmount));
        game.Tap(confirm.m_confirmButton!.ScreenRect.Center);
        game.Frame();
        Assert.Equal((60, 162), (Energy(game), game.Read(static () => Currencies.Premium)));
        // The particles over the energy bar's icon.
        Assert.Contains(game.Read(static () => HUD_CurrencyBars.Instance!.Bars[CurrencyID.Energy].m_iconSprite!.SceneObject.Children.Select(c => c.Name).ToList()),
            n => n == Currencies.k_refillParticles);

        // Saved at once: a kill right after keeps the full energy and the gems paid.
        game.KillAndRestart();
        game.UntilWorldMap();
        Assert.Equal((60, 162), (Energy(game), game.Read(static () => Currencies.Premium)));
    }

    [Fact]
    public void A_level_the_energy_cannot_pay_offers_the_refill_declining_leads_to_the_camp_and_a_refill_short_of_gems_opens_the_gem_offer()
    {
        // No energy and 5 gems, set with the tester's console.
        using GameDriver game = GameDriver.StartDebug();
        CampPlacement.InCamp(game);
        game.ToWorldMap();
        game.Frames(5);
        game.SetCurrencyWithDebugConsole(CurrencyID.Energy, 0);
        game.SetCurrencyWithDebugConsole(CurrencyID.Premium, 5);
        Component_WUI_LevelInfoPanel panel = game.Read(static () => WorldMapManager.Instance!.LevelInfoPanelScript!);
        game.Do(() => panel.ShowForLevel("Level_Start_2", 0));
        game.Until(() => panel.PlayButton is { SceneObject.ActiveInHierarchy: true }, "the level's panel");
        game.Frames(20);
        Assert.True(game.Read(() => panel.GetCost()) >= 1);
        game.Tap(panel.PlayButton!.ScreenRect.Center);

        UntilDialog(game, "Script/Dialog_NotEnoughChalices_Title");
        var offer = (ModalConfirmPurchaseDefinition)game.Read(static () => PopupManager.CurrentDefinition!);
        Assert.Equal(Term(game, "Script/Dialog_NotEnoughChalices_BodyA") + "\n" + Term(game, "Script/Dialog_NotEnoughChalices_BodyB"), offer.BodyText);
        Assert.Equal((CurrencyID.Premium, 120), (offer.CurrencyType, offer.Cost));
        Assert.Equal(GameStateID.WorldMap, game.State);

        // Confirmed with 5 gems: the gems offer, nothing spent.
        game.Click("ConfirmButton");
        UntilDialog(game, "Script/Dialog_NotEnoughGems_Title");
        Assert.Equal((0, 5), (Energy(game), game.Read(static () => Currencies.Premium)));
        // Closing it goes on to the gem packs; with no store set, the store's message says so.
        game.Key(Orrowin.Engine.Input.KeyCode.Escape);
        UntilDialog(game, "Script/Dialog_Purchase_Fail_Title");
        game.Key(Orrowin.Engine.Input.KeyCode.Escape);
        game.Frames(30);

        // Declined: the shortcut to the camp, whose button goes there.
        game.Tap(panel.PlayButton!.ScreenRect.Center);
        UntilDialog(game, "Script/Dialog_NotEnoughChalices_Title");
        game.Click("CloseBox");
        UntilDialog(game, "Script/Dialog_NoEnergy_ShortcutToCamp_Header");
        Assert.True(Shows(game, Term(game, "Script/Dialog_NoEnergy_ShortcutToCamp_Body")));
        string playCamp = Term(game, "Script/Button_PlayCamp");
        game.Tap(game.Read(() => game.Host.FindAll<UiButton>().First(b => b.SceneObject.ActiveInHierarchy && b.Text == playCamp)).ScreenRect.Center);
        game.UntilInLevel();
        Assert.True(game.Read(static () => Orrowin.shell.Game.InAHomeArea));
        Assert.Equal(0, Energy(game));
    }

    [Fact]
    public void The_coin_bar_opens_the_amount_against_the_cap_and_the_camp_repairs_caps_from_its_storages_once_then_every_five_minutes()
    {
        // Two coin storages, more than a new player's coins build: the tester's debug panel makes them.
        using GameDriver game = GameDriver.StartDebug();
        CampPlacement.InCamp(game);
        // The first camp frame of the install ran the repair.
        Assert.True(game.Read(static () => Orrowin.foundation.framework.QoServices.GetDB().GetBool(CurrencyStorage_FixUp.k_fixExecutedKey, false)));
        game.SpawnWithDebugTools("GoldStorage_1", 2);
        game.Frames(2);
        Assert.Equal(700, game.Read(static () => Currencies.GetCap(CurrencyID.Emblems)));

        // A new player's coins.
        Assert.Equal(95, game.Read(static () => Currencies.Emblems));
        game.Click("Button_EmblemsInfo");
        game.Frames(20);
        Component_WUI_ModalCurrencyInfo info = game.Read(() => game.Host.FindAll<Component_WUI_ModalCurrencyInfo>().Single(d => d.SceneObject.ActiveInHierarchy));
        Assert.IsType<Component_WUI_ModalCoinsInfo>(info);
        Assert.Equal("95 / 700", info.Label_CurrentAmount!.Text);
        Assert.Equal(95f / 700f, info.Slider_CurrencyBar!.Value, 0.001f);
        game.Key(Orrowin.Engine.Input.KeyCode.Escape);
        game.Frames(20);

        // A cap out of step with the storages (a save from before they counted) is raised within five minutes; a higher one stays.
        game.Do(static () => Currencies.CurrencyCaps[CurrencyID.Emblems] = 600);
        CampMinutes(game, 4.9);
        Assert.Equal(600, game.Read(static () => Currencies.GetCap(CurrencyID.Emblems)));
        CampMinutes(game, 0.2);
        Assert.Equal(700, game.Read(static () => Currencies.GetCap(CurrencyID.Emblems)));
        game.Do(static () => Currencies.CurrencyCaps[CurrencyID.Emblems] = 2_000);
        CampMinutes(game, 5.1);
        Assert.Equal(2_000, game.Read(static () => Currencies.GetCap(CurrencyID.Emblems)));

        // With the flag cleared (settings wiped) the next start repairs on its first camp frame.
        game.Do(static () =>
        {
            Currencies.CurrencyCaps[CurrencyID.Emblems] = 600;
            Orrowin.foundation.framework.QoServices.GetDB().Remove(CurrencyStorage_FixUp.k_fixExecutedKey);
        });
        game.Restart();
        CampPlacement.InCamp(game);
        Assert.Equal(700, game.Read(static () => Currencies.GetCap(CurrencyID.Emblems)));
    }

    /// <summary>Camp time in the longest frames the host runs (a third of a second).</summary>
    private static void CampMinutes(GameDriver game, double minutes)
    {
        for (int i = 0; i < (int)(minutes * 60 * 3); i++)
        {
            game.Frame(1.0 / 3);
        }
    }

    [Theory]
    [InlineData(59, false)]
    [InlineData(60, true)]
    public void The_temple_asks_with_its_next_form_bonus_and_price_red_when_the_gems_fall_short(int gems, bool affordable)
    {
        // A temple a form on from the one a player builds, made with the tester's debug panel.
        using GameDriver game = GameDriver.StartDebug();
        CampPlacement.InCamp(game);
        DrawnObject temple = game.SpawnWithDebugTools("Temple_2", 1)[0];
        game.Frame();
        game.SetCurrencyWithDebugConsole(CurrencyID.Premium, gems);
        DirectUpgradeObject upgrade = game.Read(() => DirectUpgradeObject.GetOrAdd(temple)!);
        upgrade.direct = true;
        game.Do(() => upgrade.ToggleButton());
        game.Frames(2);
        game.Tap(upgrade.GetDirectUpgradeUI()!.m_button!.ScreenRect.Center);
        game.Frames(30);

        Component_WUI_ModalUpgradeConfirm dialog = game.Read(() => game.Host.FindAll<Component_WUI_ModalUpgradeConfirm>().Single(d => d.SceneObject.ActiveInHierarchy));
        Assert.Equal("60", dialog.UpgradeCostLabel!.Text);
        Assert.Equal(affordable ? Orrowin.Engine.Color.White : new Orrowin.Engine.Color(255, 0, 0), dialog.UpgradeCostLabel.Color);
        Assert.StartsWith(game.Read(() => temple.MatchDefinition!.Name) + "\n(", dialog.FromDescription!.Text);
        Assert.StartsWith(game.Read(() => MatchObjectDefinitionOf("Temple_3").Name) + "\n(", dialog.ToDescription!.Text);
        (MatchObjectDefinition? bonus, int quantity) = game.Read(() => DirectUpgradeObject.BonusOf(MatchObjectDefinitionOf("Temple_3")));
        Assert.Equal(bonus == null ? "" : bonus.Name + " x" + quantity, dialog.BonusDescription!.Text);

        game.Click("ConfirmButton");
        game.Frames(5);
        Assert.Equal(affordable, temple.IsDestroyed);
        Assert.Equal(affordable ? 0 : 59, game.Read(static () => Currencies.Premium));
        if (!affordable)
        {
            UntilDialog(game, "Script/Dialog_NotEnoughGems_Title");
        }
    }

    private static MatchObjectDefinition MatchObjectDefinitionOf(string prefab) => Orrowin.data.MatchObjectDefinition.Definitions[prefab];
}

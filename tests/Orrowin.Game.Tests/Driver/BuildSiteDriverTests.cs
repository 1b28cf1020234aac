/*
 * Exercises build sites from placement or purchase through to the finished building, in the
 * running camp. Sites come either from a helper that puts one straight on free land with a chosen
 * time and cost, or from the build menu's rows, which also charge a currency. From there a site is
 * finished by a dragon working on it or by paying for the speed-up. Each test reads balances and
 * object counts first and compares them afterwards, so it does not depend on what the camp starts
 * with. InCamp has to run before anything is placed, since the helpers need a board and its
 * dragons.
 */
using Orrowin.board;
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.objects.components;

namespace Orrowin.Game.Tests.Driver;

/// <summary>Build sites grow while builder dragons work on them, keep their progress over a restart and finish at once when paid for.</summary>
public sealed class BuildSiteDriverTests
{
    private static MatchObjectDefinition Def(string name) => MatchObjectDefinition.Definitions[name];

    /// <summary>
    /// Finds room by placing a throwaway site, noting its cells and removing it, then builds the
    /// real site there with the given seconds and gem cost.
    /// </summary>
    private static Component_Constructible Site(GameDriver game, float seconds, int cost = 25)
    {
        DrawnObject probe = CampPlacement.Place(game, "BuildSite_1");
        MetaCell place = probe.m_metaCell!;
        // The probe must be gone at once, or it would still occupy the cells the real site is
        // about to take.
        probe.DestroyDrawnObject_Immediate();
        return Component_Constructible.PlaceBuildSite(Def("BuildSite_1"), Def("Hut_1"), place, seconds, cost)!;
    }

    /// <summary>A builder dragon beside the camp's own; either may take the site.</summary>
    private static Monster Builder(GameDriver game)
    {
        DrawnObject made = DrawnObject.Create(Def("Dragon_Verdant_1_Root"), CreateReason.Default);
        // Set before initialisation, so the dragon starts beside the first one; this needs at
        // least one dragon in the camp already.
        made.SetRootPosition(Monster.Monsters[0].Position2D);
        made.MainInitialization();
        game.Frame();
        return (Monster)made;
    }

    [Fact]
    public void A_builder_dragon_builds_the_site_with_its_meter_showing_and_the_site_becomes_its_building()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        Builder(game);
        Component_Constructible site = Site(game, 8f);
        DrawnObject foundation = site.m_foundation!;
        int huts = DrawnObject.GetObjectCountOfType(Def("Hut_1"));

        game.Until(() => site.Builder is { MonsterState: MonsterStateID.Build }, "a dragon choosing the site", 60 * 12);
        // Kept for the last assertion, which asks what this dragon does once the site is finished.
        Monster builderAtWork = site.Builder!;
        game.Until(() => site.m_progressMeter != null, "the meter while it builds", 60 * 20);
        Assert.Equal(Component_Constructible.k_meterTemplate, site.m_progressMeter!.TemplateName);
        float shown = site.m_progressMeter.Value;
        // The meter is compared with its own earlier value, so the test needs no exact building
        // speed, only that time spent working moves it forward.
        game.Frames(30);
        Assert.True(site.m_progressMeter!.Value > shown);

        game.Until(() => site.Done, "the site finished", 60 * 20);
        Assert.True(foundation.IsDestroyed);
        DrawnObject built = site.Built!;
        Assert.Equal("Hut_1", built.PrefabName);
        Assert.True(built.m_justBuilt);
        // Compared with the count from the start, because the camp may have huts of its own.
        Assert.Equal(huts + 1, DrawnObject.GetObjectCountOfType(Def("Hut_1")));
        Assert.NotNull(Component_MonsterHome.Of(built));
        game.Frames(10);
        Assert.NotEqual(MonsterStateID.Build, builderAtWork.MonsterState);
    }

    [Fact]
    public void A_half_built_site_keeps_its_target_price_and_time_over_a_restart_and_a_paid_speed_up_finishes_it_without_builders()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        // With the dragons' autonomy off, none of them can work on the site and shift the time the
        // test measures. It is set again after the restart for the same reason.
        Monster.Cheat_AllAutonomyOn = false;
        Component_Constructible site = Site(game, 600f, 40);
        // 200 of the 600 seconds are done, which leaves the 400 expected after the restart.
        site.AddProgress(200f);
        // The guid is the link across the restart: the site object itself is replaced, and the new
        // one is found through the guid map.
        ulong guid = site.m_foundation!.GUID;

        game.Restart();
        CampPlacement.InCamp(game);
        Monster.Cheat_AllAutonomyOn = false;
        site = Component_Constructible.Of(DrawnObject.GuidMap[guid])!;
        Assert.Equal("Hut_1", site.m_targetDefinition!.PrefabName);
        Assert.Equal(40, site.m_speedUpCost);
        Assert.Equal(400f, site.m_timeLeft.TimeLeft, 0.01f);
        Assert.Null(site.m_progressMeter);

        // Paid with no builder at work, from a new player's gems: the site is its building at once.
        int gems = Currencies.Premium;
        site.Event_SpeedUpClicked();
        // Gives the confirmation dialog time to appear before its button is clicked.
        game.Frames(30);
        game.Click("ConfirmButton");
        game.Frames(3);
        Assert.Equal(gems - 40, Currencies.Premium);
        Assert.True(site.Done);
        Assert.Equal("Hut_1", site.Built!.PrefabName);
        // A finished site must also leave the list of buildables, not just report that it is done.
        Assert.DoesNotContain(DrawnObject.Buildables, b => b.GUID == guid);
    }

    [Fact]
    public void A_speed_up_the_player_cannot_afford_changes_nothing()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        // More than a new player's gems.
        int gems = Currencies.Premium;
        // One gem more than the player owns, the smallest price that cannot be paid.
        Component_Constructible site = Site(game, 600f, gems + 1);

        // Calls the confirmed step directly, without the dialog, to show that this step checks the
        // balance itself.
        site.Event_SpeedUpConfirmed();

        Assert.False(site.Done);
        Assert.Equal(gems, Currencies.Premium);
        Assert.Equal(600f, site.m_timeLeft.TimeLeft, 0.01f);
        Assert.Contains(game.Log, l => l.Text.Contains("Somehow confirmed a speed up", StringComparison.Ordinal));
    }

    [Fact]
    public void The_camps_build_menu_sells_a_build_site_that_a_builder_takes_and_a_star_locked_row_sells_nothing()
    {
        // The hut asks more than a new player's coins: the tester's console sets 200.
        using GameDriver game = GameDriver.StartDebug();
        CampPlacement.InCamp(game);
        Builder(game);
        // Fixes the star count at zero, so the monument row is locked whatever the save holds; the
        // "0" in its "0/3" text comes from here.
        BuildMenu_ItemDefinition.TotalStarsEarned = static () => 0;
        game.SetCurrencyWithDebugConsole(CurrencyID.Emblems, 200);
        int stone = Currencies.Stone;
        int sitesBefore = DrawnObject.Buildables.Count;

        game.Click(Component_WUI_BuildMenu.k_buttonName);
        game.Frames(2);
        Assert.True(Component_WUI_BuildMenu.Current!.PanelOpen);
        Component_WUI_BuildMenu_Scroll_Item hut = Component_WUI_BuildMenu.WUI_MenuItems.Single(r => r.m_itemDefinition!.SaveID == "build_hut");
        Component_WUI_BuildMenu_Scroll_Item monument = Component_WUI_BuildMenu.WUI_MenuItems.Single(r => r.m_itemDefinition!.SaveID == "build_monument");
        // The camp's own tents raise the price; the locked row comes last and shows the stars it needs.
        Assert.True(hut.CurrentCost > 40);
        Assert.Same(monument, Component_WUI_BuildMenu.WUI_MenuItems[^1]);
        Assert.Equal("★ 0/3", monument.CostText);

        // Clicking the locked row must neither take stone nor add a site.
        game.Click(Component_WUI_BuildMenu.k_rowPrefix + "build_monument");
        Assert.Equal(stone, Currencies.Stone);
        Assert.Equal(sitesBefore, DrawnObject.Buildables.Count);

        // Read before the click, so the charge is compared with the price shown at the moment of
        // buying.
        int price = hut.CurrentCost;
        game.Click(Component_WUI_BuildMenu.k_rowPrefix + "build_hut");
        game.Frames(2);
        Assert.Equal(200 - price, Currencies.Emblems);
        // The menu stays for the next purchase.
        Assert.True(Component_WUI_BuildMenu.Current!.PanelOpen);
        // Skipping the sites that were there before leaves just the new one, which relies on new
        // sites being added at the end of the list. Single also fails if one click bought two.
        DrawnObject site = Assert.Single(DrawnObject.Buildables.Skip(sitesBefore));
        Component_Constructible built = Component_Constructible.Of(site)!;
        Assert.Equal("BuildSite_1", site.PrefabName);
        Assert.Equal("Hut_1", built.m_targetDefinition!.PrefabName);
        Assert.Equal(20f, built.m_timeLeft.TimeLeft, 0.01f);
        Assert.Equal(5, built.m_speedUpCost);
        game.Until(() => built.Builder != null, "a dragon choosing the bought site", 60 * 12);
    }

    [Fact]
    public void A_gem_row_is_confirmed_before_it_is_charged_and_without_the_gems_it_asks_for_more_and_places_nothing()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        var def = new BuildMenu_ItemDefinition
        {
            SaveID = "build_gem_hut",
            ObjectDef = Def("Hut_1"),
            CurrencyType = CurrencyID.Premium,
            // The first bought from a new player's gems, the second then out of reach.
            BaseCost = 120,
            _buildSitePrefabRef = new PrefabRef("BuildSite_1"),
            ShowInHomeMenu = true,
            BuildTime_Mins = 2,
            SpeedUpCost = 3,
        };
        // The row is made by hand for a definition of the test's own, but it still needs the
        // camp's open build menu as its owner.
        var row = Component_WUI_BuildMenu_Scroll_Item.Create(game.Host, new Orrowin.Engine.SceneObject(game.Host, "TestGrid"), Component_WUI_BuildMenu.Current!, def);
        int sites = DrawnObject.Buildables.Count;
        int gems = Currencies.Premium;

        // The first press only opens the confirmation: the purchase is marked as in progress while
        // gems and sites stay as they were.
        row.Event_Pressed();
        game.Frames(30);
        Assert.True(row._purchaseInProgress);
        Assert.Equal(gems, Currencies.Premium);
        Assert.Equal(sites, DrawnObject.Buildables.Count);
        game.Click("ConfirmButton");
        game.Frames(3);
        Assert.Equal(gems - 120, Currencies.Premium);
        Component_Constructible built = Component_Constructible.Of(DrawnObject.Buildables[^1])!;
        // The definition gives 2 minutes and the site counts in seconds, hence 120.
        Assert.Equal(120f, built.m_timeLeft.TimeLeft, 0.01f);
        Assert.False(row._purchaseInProgress);

        // The second press needs a balance below 120 after the first purchase, so the starting
        // gems must lie between 120 and 239.
        row.Event_Pressed();
        game.Frames(30);
        Assert.Equal(ScriptLocalization.Script.Dialog_NotEnoughGems_Title, (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.HeaderText);
        Assert.Equal(gems - 120, Currencies.Premium);
        Assert.Equal(sites + 1, DrawnObject.Buildables.Count);
        // The refusal must clear the flag as well, as the completed purchase did.
        Assert.False(row._purchaseInProgress);
    }
}

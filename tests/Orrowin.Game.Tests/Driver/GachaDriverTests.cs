/*
 * Runs the event gacha end to end through a driven game, from the level's button to the chest on
 * the board, and checks that a draw survives the game going down. Both tests enter the event
 * level, open the screen with the shared opening helper, note gems and chests, draw, and compare
 * the differences. They then start the game again on the same data and compare with the same
 * starting numbers, so a lost or repeated draw shows up as a wrong count. The analytics capture
 * must join before boot, and it belongs to the test rather than to a run of the game.
 */
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.presentation;
using Orrowin.liveops;
using Orrowin.objects;
using Orrowin.ui;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The event gacha as a player meets it in the Frost event's level: the level's gacha button opens the screen,
/// the free draw drops its chest, a paid draw asks and charges; nothing is drawn twice or lost across a
/// restart or a kill.
/// </summary>
public sealed class GachaDriverTests
{
    /// <summary>
    /// Looks the template up by prefab name and counts its objects; callers compare with an earlier
    /// count, so chests already on the board do not matter.
    /// </summary>
    internal static int Count(string prefab) => DrawnObject.GetObjectCountOfType(MatchObjectDefinition.Definitions[prefab]);

    /// <summary>
    /// Outlives restarts of the game, so its spend count adds up over all runs within one test.
    /// </summary>
    private readonly Orrowin.Game.Tests.services.CaptureAnalyticsAdapter m_analytics = new();

    internal static int Spends(Orrowin.Game.Tests.services.CaptureAnalyticsAdapter analytics) => analytics.Spends(EnumEconSpendType.BUY_GACHA).Count;

    private int Spends() => Spends(m_analytics);

    /// <summary>The gacha button, once the event's layout shows it, pressed; the screen up.</summary>
    internal static Component_WUI_Gacha OpenScreen(GameDriver game)
    {
        game.Until(() => Orrowin.levels.hud.InLevel_UIEventHandler.Current?.GachaButton is { SceneObject.ActiveInHierarchy: true }, "the gacha button");
        game.Click("HUD_GachaButton");
        // An active screen is not enough: the wait also needs the extra large chest icon laid out,
        // so that callers read and click a finished screen.
        game.Until(() => game.Host.FindFirst<Component_WUI_Gacha>() is { SceneObject.ActiveInHierarchy: true } g
            && g.gachaItemIcon_ExtraLarge is { IsLaidOut: true }, "the gacha screen with its chests");
        return game.Host.FindFirst<Component_WUI_Gacha>()!;
    }

    [Fact]
    public void The_button_opens_the_screen_and_the_free_draw_drops_a_chest_that_a_restart_neither_loses_nor_gives_again()
    {
        using GameDriver game = GameDriver.Start(new GameDriverOptions { BeforeBoot = m_analytics.Join });
        ShippedEvent.InEventLevel(game);
        Component_WUI_Gacha screen = OpenScreen(game);

        Assert.Equal("Frost Festival Lucky Draw", screen.TitlePopup!.Text);
        Assert.Equal("5 chances", screen.ChanceLabel!.Text);
        Assert.Equal(["0", "25", "60", "120"], new[] { screen.costLabel_Small, screen.costLabel_Medium, screen.costLabel_Large, screen.costLabel_ExtraLarge }.Select(l => l!.Text));
        Assert.Equal(["5+", "20+", "50-90", "100-200"],
            new[] { screen.resourceRewardCountLabel_Small, screen.resourceRewardCountLabel_Medium, screen.resourceRewardCountLabel_Large, screen.resourceRewardCountLabel_ExtraLarge }.Select(l => l!.Text));
        Assert.Equal(["Chest_Event_Small", "Chest_Event_Medium", "Chest_Event_Large", "Chest_Event_ExtraLarge"],
            new[] { screen.gachaItemIcon_Small, screen.gachaItemIcon_Medium, screen.gachaItemIcon_Large, screen.gachaItemIcon_ExtraLarge }.Select(i => i!.PrefabNameOfDrawnObject));
        Assert.Equal(["Magic_Coin_2_Root", "Stone_2_Root"], screen.possibleRewardIcons_Small.Select(i => i.PrefabNameOfDrawnObject));
        Assert.All(screen.resourceIcons, i => Assert.Equal("EventPoint_1", i.Sprite));

        // Taken before the click, as the baseline for the checks on both sides of the restart.
        int gems = Currencies.Premium, chests = Count("Chest_Event_Small");
        game.Click("GachaButton_Small");
        game.Frames(3);

        // The free draw leaves the gems alone yet still records one gacha spend.
        Assert.Equal((gems, chests + 1, 1), (Currencies.Premium, Count("Chest_Event_Small"), Spends()));
        string chestName = MatchObjectDefinition.Definitions["Chest_Event_Small"].Name;
        Assert.Contains(game.Host.FindAll<FloatingText>(), t => t.SceneObject.GetComponentInChildren<TextRenderer>(true)?.Text == "+" + chestName + "!");
        Assert.Contains(game.Audio!.Plays, p => p.Clip == QoGachaManager.k_hitSound);
        // No confirmation for the free draw.
        Assert.DoesNotContain(game.Host.FindAll<Component_WUI_ModalConfirmPurchase>(), d => d.SceneObject.ActiveInHierarchy);

        game.Restart(60);
        ShippedEvent.InEventLevel(game);
        Assert.Equal((gems, chests + 1), (Currencies.Premium, Count("Chest_Event_Small")));
        Assert.False(QoGachaManager.IsGachaFree());
        // The screen is opened anew after the restart; the small draw that cost 0 now shows 10,
        // because the free draw is used up.
        screen = OpenScreen(game);
        Assert.Equal("10", screen.costLabel_Small!.Text);
    }

    [Fact]
    public void A_paid_draw_asks_then_charges_its_gems_once_and_a_kill_right_after_keeps_both_the_charge_and_the_chest()
    {
        using GameDriver game = GameDriver.Start(new GameDriverOptions { BeforeBoot = m_analytics.Join });
        ShippedEvent.InEventLevel(game);
        OpenScreen(game);
        int gems = Currencies.Premium, chests = Count("Chest_Event_Medium");

        game.Click("GachaButton_Medium");
        game.Until(() => game.Host.FindFirst<Component_WUI_ModalConfirmPurchase>() is { SceneObject.ActiveInHierarchy: true }, "the purchase question");
        // The question alone must charge nothing; gems may drop only after the confirm click.
        Assert.Equal(gems, Currencies.Premium);
        game.Frames(20);
        game.Click("ConfirmButton");
        game.Frames(2);
        // The medium draw costs 25, so 100 gems would become 75, with one more chest and one
        // spend.
        Assert.Equal((gems - 25, chests + 1, 1), (Currencies.Premium, Count("Chest_Event_Medium"), Spends()));

        game.KillAndRestart(30);
        ShippedEvent.InEventLevel(game);
        // A spend count still at 1 shows that the new run did not record the purchase a second
        // time.
        Assert.Equal((gems - 25, chests + 1, 1), (Currencies.Premium, Count("Chest_Event_Medium"), Spends()));
    }
}

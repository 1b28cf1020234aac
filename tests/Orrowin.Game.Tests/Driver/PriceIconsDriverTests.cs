/*
 * Checks currency and reward pictures at two depths: that the interface names the right sprite or
 * object, and, for prices, that the graphics can supply or really drew it. Each test boots its own
 * game, goes by the world map to the camp or a level, opens a panel and reads its live state.
 * Frames run after each click so that the panel is filled before it is read.
 */
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.Engine.Ui;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// Pictures where a player looks for them: a price shows its currency's own picture (the coin, the stone or the
/// gem, drawn in its bar's colour), and a level's goal panel shows the picture of the reward its goals drop.
/// </summary>
public sealed class PriceIconsDriverTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    [Fact]
    public void The_build_panels_prices_show_the_pictures_of_their_currencies()
    {
        Boot();
        m_game.UntilWorldMap();
        m_game.ToCamp();
        m_game.Frames(30);
        // Asks the graphics directly, so a missing picture is caught even if no row of the build
        // panel uses that currency.
        foreach (CurrencyID currency in new[] { CurrencyID.Emblems, CurrencyID.Stone, CurrencyID.Premium })
        {
            Assert.True(m_game.Graphics.HasSprite(Currencies.PriceIconSprite(currency)), currency + " has no price picture");
        }

        m_game.Click("HUD_BuildButton");
        m_game.Frames(30);
        // Icons are found by object name, and only active ones count. The check for a non-empty
        // array matters because Assert.All passes on an empty one.
        UiImage[] prices = m_game.Read(() => m_game.Host.FindAll<UiImage>().Where(i => i.SceneObject.Name == "CurrencyIcon" && i.SceneObject.ActiveInHierarchy).ToArray());
        Assert.NotEmpty(prices);
        // The prefix shows only that it is some price picture; matching it to the row's currency
        // is left to the shop test.
        Assert.All(prices, p => Assert.StartsWith(Currencies.k_priceIconPrefix, p.Sprite, StringComparison.Ordinal));
        Assert.All(prices, p => Assert.True(m_game.Graphics.HasSprite(p.Sprite!), p.Sprite));
    }

    [Fact]
    public void Each_shop_tabs_prices_show_the_picture_of_their_rows_currency()
    {
        Boot();
        m_game.UntilWorldMap();
        m_game.ToCamp();
        m_game.Frames(30);
        m_game.Click("HUD_ShopButton");
        var seen = new HashSet<CurrencyID>();
        // The tabs a newcomer finds open (the premium one's rows wait for stars).
        foreach (ShopButtonID tab in new[] { ShopButtonID.EggShop, ShopButtonID.ChestShop, ShopButtonID.NestShop })
        {
            m_game.Click(Component_WUI_UberShop.k_tabPrefix + tab);
            m_game.Frames(5);
            // Drawn is true when the last frame holds a draw of the same sprite whose centre lies
            // inside the icon's rectangle, so an icon that has its sprite set but never reaches
            // the screen fails.
            List<(CurrencyID Currency, string? Sprite, bool Drawn)> prices = m_game.Read(() => Component_WUI_ShopMenu.ShopItemStatus[tab]
                .Where(r => r.SceneObject.ActiveInHierarchy && r.m_currencyIcon is { SceneObject.ActiveInHierarchy: true })
                .Select(r => (r.m_itemDefinition!.CurrencyType, r.m_currencyIcon!.Sprite, m_game.Graphics.LastFrame.Any(c => c.Sprite == r.m_currencyIcon.Sprite && r.m_currencyIcon.ScreenRect.Contains(c.Dest.Center))))
                .ToList());
            Assert.True(prices.Count > 0, tab + " shows no price");
            Assert.All(prices, p => Assert.Equal((Currencies.PriceIconSprite(p.Currency), true), (p.Sprite, p.Drawn)));
            seen.UnionWith(prices.Select(p => p.Currency));
        }
        // Guards against tabs that agree with their rows but never offer a price in Emblems.
        Assert.Contains(CurrencyID.Emblems, seen);
    }

    [Fact]
    public void The_goal_panel_shows_the_picture_of_the_goals_reward()
    {
        Boot();
        m_game.UntilWorldMap();
        // Takes the first level that fits instead of a fixed ID; First throws if no level has both
        // active star goals and a reward.
        Orrowin.levels.LevelData rewarding = m_game.Read(() => Orrowin.levels.LevelDataManager.LevelData.Values
            .First(d => !d.IsAHomeArea && !d.IsTest && d.ActiveStarGoals.Count > 0 && d.GoalRewardPrefab is { Length: > 0 }));
        m_game.ToLevel(rewarding.LevelID);
        m_game.Frames(30);
        m_game.Click("HUD_GoalButton_0");
        m_game.Frames(5);
        Orrowin.levels.hud.InLevel_UIEventHandler hud = Orrowin.levels.hud.InLevel_UIEventHandler.Current!;
        Assert.Equal(Orrowin.data.MatchObjectDefinition.Definitions[rewarding.GoalRewardPrefab!].Name, hud.Universal_Goals_RewardItemName!.Text);
        // A picture without a drawn object yields null, which can't equal the non-empty prefab
        // name, so an empty picture fails too.
        Assert.Equal(rewarding.GoalRewardPrefab, hud.Universal_Goals_RewardPicture!.DrawnObject?.PrefabName);
    }
}

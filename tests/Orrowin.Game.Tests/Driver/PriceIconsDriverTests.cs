using Orrowin.economy;
using Orrowin.Engine.Ui;

namespace Orrowin.Game.Tests.Driver;

/// <summary>A price shows its currency's own picture: the coin, the stone or the gem, drawn in its bar's colour.</summary>
public sealed class PriceIconsDriverTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    [Fact]
    public void The_build_panels_prices_show_the_pictures_of_their_currencies()
    {
        Boot();
        m_game.UntilWorldMap();
        m_game.ToCamp();
        m_game.Frames(30);
        foreach (CurrencyID currency in new[] { CurrencyID.Emblems, CurrencyID.Stone, CurrencyID.Premium })
        {
            Assert.True(m_game.Graphics.HasSprite(Currencies.PriceIconSprite(currency)), currency + " has no price picture");
        }

        m_game.Click("HUD_BuildButton");
        m_game.Frames(30);
        UiImage[] prices = m_game.Read(() => m_game.Host.FindAll<UiImage>().Where(i => i.SceneObject.Name == "CurrencyIcon" && i.SceneObject.ActiveInHierarchy).ToArray());
        Assert.NotEmpty(prices);
        Assert.All(prices, p => Assert.StartsWith(Currencies.k_priceIconPrefix, p.Sprite, StringComparison.Ordinal));
        Assert.All(prices, p => Assert.True(m_game.Graphics.HasSprite(p.Sprite!), p.Sprite));
    }
}

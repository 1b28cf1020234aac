using Orrowin.services.ads;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The interstitial requests as a player's way through the world map makes them: its load after the scene switch
/// asks at placement 1, its settings button at 2, before the settings open. No service of this edition shows one.
/// </summary>
public sealed class InterstitialPlacementsDriverTests
{
    [Fact]
    public void The_world_map_asks_when_it_has_loaded_and_its_settings_button_asks_before_the_settings_open()
    {
        using GameDriver game = GameDriver.Start();
        game.UntilWorldMap();
        game.Frames(5);
        Assert.Contains(QoAds.k_insertWorldMapLoaded, game.Read(static () => QoAds.InsertAdPlacements.ToList()));

        int asked = game.Read(static () => QoAds.InsertAdPlacements.Count);
        game.Click("SettingsButton");
        game.Frames(10);
        Assert.Equal([QoAds.k_insertWorldMapSettings], game.Read(() => QoAds.InsertAdPlacements.Skip(asked).ToList()));
        Assert.NotNull(Orrowin.foundation.presentation.PopupManager.CurrentDefinition);
    }
}

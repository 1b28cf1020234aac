using Orrowin.economy.wallet;
using Orrowin.objects;
using Orrowin.objects.components;

namespace Orrowin.Game.Tests.Driver;

/// <summary>A temple upgrades to the next of its chain for its strength in gems, after its 5 s effect, and charges only what it delivered.</summary>
public sealed class TempleUpgradeDriverTests
{
    /// <summary>
    /// The camp with a temple: a first one built from the build menu as a player builds it, a later form (an
    /// upgrade or more on) made with the tester's debug panel; the camera over it.
    /// </summary>
    private static (GameDriver Game, DrawnObject Temple) CampWithTemple(string prefab)
    {
        bool built = prefab == "Temple_1";
        GameDriver game = built ? GameDriver.Start() : GameDriver.StartDebug();
        CampPlacement.InCamp(game);
        DrawnObject temple = built ? CampPlacement.Build(game, "build_temple") : game.SpawnWithDebugTools(prefab, 1)[0];
        creatures.Monster.Cheat_AllAutonomyOn = false;
        Orrowin.shell.camera.CameraManager.Instance!.CenterAt(temple.X, temple.Y);
        game.Frames(2);
        return (game, temple);
    }

    [Fact]
    public void A_tapped_temple_offers_its_upgrade_and_becomes_the_next_temple_after_its_effect_for_its_strength_in_gems()
    {
        (GameDriver game, DrawnObject temple) = CampWithTemple("Temple_1");
        using GameDriver _ = game;
        int gems = Currencies.Premium;
        // On the temple's body, clear of the dragon that may stand at its foot.
        game.Tap(game.ScreenOf(temple) - new System.Numerics.Vector2(0f, 40f));
        game.Frames(2);
        DirectUpgradeObject upgrade = temple.SceneObject.GetComponent<DirectUpgradeObject>()!;
        // The shared upgrade button, over the temple, with its price.
        Orrowin.ui.Component_WUI_DirectUpgrade button = upgrade.GetDirectUpgradeUI()!;
        Assert.True(button.SceneObject.ActiveInHierarchy);
        Assert.Equal(20, upgrade.Price);
        Assert.Equal("20", button.UpgradeCost!.Text);
        Orrowin.Engine.Rect shownAt = button.m_button!.ScreenRect;
        Assert.True(shownAt.Width > 0f);
        Assert.True(shownAt.Center.Y < game.ScreenOf(temple).Y, "the button hovers above the temple");

        game.Tap(shownAt.Center);
        game.Frames(30);
        game.Click("ConfirmButton");
        game.Frames(3);
        Assert.True(upgrade._isTempleUpgrading);
        Assert.False(temple.IsDestroyed);
        // A second click during the effect changes nothing.
        var shown = Orrowin.foundation.presentation.PopupManager.CurrentDefinition;
        int queued = Orrowin.foundation.presentation.PopupManager.ModalDialogs.Count;
        upgrade.OnUpgradeClicked();
        Assert.Same(shown, Orrowin.foundation.presentation.PopupManager.CurrentDefinition);
        Assert.Equal(queued, Orrowin.foundation.presentation.PopupManager.ModalDialogs.Count);

        game.Seconds(5.2);
        Assert.True(temple.IsDestroyed);
        Assert.Equal("Temple_2", upgrade.Upgraded!.PrefabName);
        Assert.Equal(gems - 20, Currencies.Premium);
    }

    [Fact]
    public void Gems_spent_during_the_effect_leave_the_temple_charging_nothing_and_ready_to_try_again()
    {
        (GameDriver game, DrawnObject temple) = CampWithTemple("Temple_2");
        using GameDriver _ = game;
        DirectUpgradeObject upgrade = DirectUpgradeObject.GetOrAdd(temple)!;
        upgrade.OnUpgradeClicked();
        game.Frames(30);
        game.Click("ConfirmButton");
        game.Frames(3);
        // Spent elsewhere meanwhile: the tester's console leaves 10.
        game.SetCurrencyWithDebugConsole(CurrencyID.Premium, 10);

        game.Seconds(5.2);
        Assert.False(temple.IsDestroyed);
        Assert.False(upgrade._isTempleUpgrading);
        Assert.Equal(10, Currencies.Premium);
        Assert.Contains(game.Log, l => l.Text.Contains("was not paid", StringComparison.Ordinal));
    }

    [Fact]
    public void A_direct_upgrade_replaces_the_temple_in_the_same_frame_and_the_price_is_the_whole_strength()
    {
        (GameDriver game, DrawnObject temple) = CampWithTemple("Temple_2");
        using GameDriver _ = game;
        int gems = Currencies.Premium;
        DirectUpgradeObject upgrade = DirectUpgradeObject.GetOrAdd(temple)!;
        upgrade.direct = true;
        upgrade.OnUpgradeClicked();
        game.Frames(30);
        game.Click("ConfirmButton");
        Assert.True(temple.IsDestroyed);
        DrawnObject grand = upgrade.Upgraded!;
        Assert.Equal("Temple_3", grand.PrefabName);
        Assert.Equal(150, DirectUpgradeObject.GetOrAdd(grand)!.Price);
        Assert.Equal(gems - 60, Currencies.Premium);
    }
}

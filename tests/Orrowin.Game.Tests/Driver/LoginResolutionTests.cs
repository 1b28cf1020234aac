/*
 * Boots the game without auto-play and with no substitute sign-in service, waits for the login
 * screen, then clicks its resolution button and checks which popup that opens.
 */
using Orrowin.data;
using Orrowin.foundation.presentation;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The resolution panel and its download indicator are reached from the real login screen.</summary>
public sealed class LoginResolutionTests
{
    [Fact]
    public void The_login_screen_of_the_real_start_up_opens_the_resolution_panel()
    {
        using var game = GameDriver.Start(new GameDriverOptions { AutoPlay = false });
        InitializeServices? services = null;
        // Each poll assigns services anew, so the reference used afterwards is the one that met
        // the condition. A null fails the pattern and stops the && before LoginContainer is read.
        game.Until(() => (services = game.Host.FindFirst<InitializeServices>()) is { ServicesReady: true } && services.LoginContainer!.PlayButton!.SceneObject.ActiveInHierarchy,
            "the login screen with its Play button");
        LoginPanel login = services!.LoginContainer!;
        Assert.True(login.ResolutionButton!.SceneObject.ActiveInHierarchy);
        Assert.NotNull(login.DownloadIndicatorHost);
        game.Frames(2);
        Assert.NotNull(game.Host.FindFirst<Component_BundleDownloadIndicator>());

        game.Click(login.ResolutionButton.SceneObject.Name);
        game.Until(() => game.Host.FindFirst<Component_ResolutionChange>() != null, "the resolution panel");
        Assert.Equal(Component_ResolutionChange.k_template, PopupManager.CurrentDefinition?.PrefabName);
        Assert.False(PopupManager.CurrentDefinition!.CloseWithExternalTap);
    }
}

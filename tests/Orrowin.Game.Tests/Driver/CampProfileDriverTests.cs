using Orrowin.data;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.levels.worldmap;
using Orrowin.ui;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The camp profile editor as built: nothing in the game opens it, so the test puts it on the dialog panel itself
/// and then uses it as a player would.
/// </summary>
public sealed class CampProfileDriverTests
{
    [Fact]
    public void The_editor_shows_built_in_pictures_at_once_marks_the_chosen_one_and_says_when_an_update_failed()
    {
        using GameDriver game = GameDriver.Start();
        game.UntilWorldMap();
        Component_WUI_EditCampProfile editor = game.Read(() =>
            Component_WUI_EditCampProfile.Build(game.Host, UIPanelManager.Instance!.ModalPanel, ["", "Icon - Home", "https://pictures.invalid/me.png"]));
        game.Frames(3);

        // An empty address is the default picture; a built-in one shows at once; an address waits for its download under its frame.
        Component_WUI_CampProfilePic[] pictures = game.Read(() => editor.urlToPictureDictionary.Values.ToArray());
        Assert.Equal([Component_WUI_CampProfilePic.k_defaultPicture, "Icon - Home", "https://pictures.invalid/me.png"], pictures.Select(p => p.pictureUrl));
        Assert.Equal([Component_WUI_CampProfilePic.k_defaultPicture, "Icon - Home", null], game.Read(() => pictures.Select(p => p.ProfilePicture!.Sprite).ToArray()));
        Assert.Equal([false, false, true], game.Read(() => pictures.Select(p => p.FbFrame!.ActiveSelf).ToArray()));
        Assert.False(game.Read(() => pictures[2].downloadPending), "the download starts once the picture is shown");

        // Tapping a picture chooses it: its highlight on, the one chosen before off.
        game.Tap(game.Read(() => pictures[0].SceneObject.GetComponent<UiButton>()!.ScreenRect.Center));
        game.Tap(game.Read(() => pictures[1].SceneObject.GetComponent<UiButton>()!.ScreenRect.Center));
        Assert.Equal(("Icon - Home", false, true), game.Read(() => (editor.chosenPicture, pictures[0].Highlight!.ActiveSelf, pictures[1].Highlight!.ActiveSelf)));

        // Names: a web address is refused, a plain name is fine.
        Assert.False(Component_WUI_EditCampProfile.IsValidCampName("www.camp.com"));
        Assert.True(Component_WUI_EditCampProfile.IsValidCampName("Ember Hollow"));

        // A failed update: the back-end's generic error while it is there (else the connection message).
        Assert.True(game.Read(() => Orrowin.foundation.framework.QoServices.GetGameBackendService().IsAvailable));
        game.Do(editor.OnProfileUpdateFailed);
        game.Frames(30);
        Assert.Equal(ScriptLocalization.Get("Script/Friend_Generic_Error"),
            game.Read(() => (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.BodyText));

        Component_WUI_ModalDialog1ButtonPlain message = game.Read(() => PopupManager.GetCurrentTransition()!.SceneObject.GetComponent<Component_WUI_ModalDialog1ButtonPlain>()!);
        game.Tap(game.Read(() => message.m_blueButton!.ScreenRect.Center));
        game.Frames(30);
        game.Tap(game.Read(() => editor.CloseButton!.ScreenRect.Center));
        game.Frames(30);
        Assert.False(game.Read(() => editor.SceneObject.ActiveInHierarchy));
    }
}

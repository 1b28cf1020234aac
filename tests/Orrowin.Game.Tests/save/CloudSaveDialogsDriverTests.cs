using Orrowin.accounts;
using Orrowin.data;
using Orrowin.economy;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.Driver;
using Orrowin.levels.worldmap;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;
using Orrowin.services.analytics;
using Orrowin.shell;
using static Orrowin.Game.Tests.save.SaveStandInHost;

namespace Orrowin.Game.Tests.save;

/// <summary>The cloud-save dialogs from the world map's cloud button, in the whole game against the local stand-in.</summary>
[Collection(Orrowin.Game.Tests.foundation.StaticHubsCollection.Name)]
public sealed class CloudSaveDialogsDriverTests
{
    private static HUD_Button_CloudSettings MapButton(GameDriver game) => game.Host.FindFirst<HUD_Button_CloudSettings>()!;

    private static string? Header() => (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.HeaderText;

    private static string LabelText(GameDriver game, string name) =>
        game.Host.FindAll<Orrowin.Engine.Ui.UiLabel>().Single(l => l.SceneObject.Name == name && l.SceneObject.ActiveInHierarchy).Text;

    private static bool Showing(GameDriver game, string name) =>
        game.Host.FindAll<Orrowin.Engine.Ui.UiWidget>().Any(w => w.SceneObject.Name == name && w.SceneObject.ActiveInHierarchy);

    /// <summary>The cloud settings from the map, then connect: the sign-in and the read of the cloud copy follow.</summary>
    private static void Connect(GameDriver game)
    {
        game.Until(() => PopupManager.CurrentDefinition == null, "no dialog over the map", 600);
        game.Click("CloudButton");
        Press(game, "ConnectButton", Modal_CloudSaveSettings.k_templateName);
    }

    /// <summary>Upload from the upload choice through its confirmation; the map button's spinner runs meanwhile.</summary>
    private static void UploadToSuccess(GameDriver game)
    {
        Press(game, "UploadButton", CloudSaveMismatchPopupDefinition.k_localChoiceTemplate);
        game.UntilWithThreads(() => Header() == "Upload" && PopupManager.GetCurrentTransition() is { State: UIStateTransitionID.FullyVisible }, "the upload's confirmation");
        Assert.Equal("Your current game will be now be uploaded to the cloud.", Body());
        Press(game, "BlueButton");
        bool spun = false;
        game.UntilWithThreads(() =>
        {
            spun |= MapButton(game).SpinnerShowing;
            return Header() == "Success!" && PopupManager.GetCurrentTransition() is { State: UIStateTransitionID.FullyVisible };
        }, "the upload's success", 30);
        Assert.True(spun, "the map button's spinner ran during the upload");
        Assert.False(MapButton(game).SpinnerShowing);
        Assert.Equal("Your current game is now in the cloud and available for playing on other devices.", Body());
        Press(game, "BlueButton");
    }

    [Fact]
    public void Connect_uploads_a_first_game_then_finds_it_from_a_second_data_folder_and_keeping_local_uploads_again()
    {
        using var server = new SaveStandInHost();
        DateTime uploaded;
        int cloudStars, cloudPower;
        using (var first = GameDriver.Start(server.Options(enter: null)))
        {
            first.UntilWithThreads(() => first.State == GameStateID.WorldMap, "the world map", 30);
            Assert.False(MapButton(first).SpinnerShowing || MapButton(first).SyncFailedShowing);
            Connect(first);
            // Nothing in the cloud yet: the upload choice.
            Press(first, "UploadButton", CloudSaveMismatchPopupDefinition.k_localChoiceTemplate);
            first.Frames(5);
            Press(first, "RedButton");
            first.Frames(20);
            Assert.True(QoSaveLoad.cloudManager.isActive);
            Assert.True(AuthMgr.Instance.IsLogin());
            // Connected now: "sync now" reads the cloud again and offers the upload once more.
            first.Click("CloudButton");
            Press(first, "SyncNowButton", Modal_CloudSaveSettings.k_templateName);
            UploadToSuccess(first);
            uploaded = QoSaveLoad.cloudManager.lastSuccessfullSync!.Value.time;
            QoSaveMetaData meta = CloudSaveFlow.LocalMeta();
            (cloudStars, cloudPower) = (meta.stars, meta.dragonPower);

            // The settings now show the connection, the last save and the claimable gems: "+25" once, kept through a kill.
            first.Frames(30);
            first.Click("CloudButton");
            first.UntilWithThreads(() => Showing(first, "ClaimGemsButton"), "the connected settings");
            Assert.Equal("Last saved: just now", LabelText(first, "Label_LastSave"));
            Assert.Equal("+25", LabelText(first, "Label_FirstTimeGemBounsAmount"));
            Assert.False(Showing(first, "ConnectButton"));
            int gems = Currencies.Premium;
            Press(first, "ClaimGemsButton", Modal_CloudSaveSettings.k_templateName);
            Assert.Equal("Thanks for saving your game to the cloud! You received +25 gems.", UntilBody(first, _ => true, "the gems dialog"));
            Assert.Equal(ScriptLocalization.Get("Script/CloudSave_FirstTimeGems_Received_Header"), Header());
            Assert.Equal(gems + 25, Currencies.Premium);
            first.KillAndRestart();
            first.UntilWithThreads(() => first.State == GameStateID.WorldMap, "the world map again", 30);
            Assert.Equal(gems + 25, Currencies.Premium);
            first.Until(() => PopupManager.CurrentDefinition == null, "no dialog", 600);
            first.Click("CloudButton");
            first.UntilWithThreads(() => Showing(first, "DisconnectButton"), "the connected settings after the restart");
            Assert.False(Showing(first, "ClaimGemsButton"));
            Assert.False(Showing(first, "Container_FirstTimeGemBonus"));
            Assert.Equal(gems + 25, Currencies.Premium);
        }

        using var second = GameDriver.Start(server.Options(enter: null));
        second.UntilWithThreads(() => second.State == GameStateID.WorldMap, "the world map", 30);
        Connect(second);
        second.UntilWithThreads(() => PopupManager.CurrentDefinition?.PrefabName == CloudSaveMismatchPopupDefinition.k_saveFoundTemplate
            && PopupManager.GetCurrentTransition() is { State: UIStateTransitionID.FullyVisible }, "the save-found dialog", 30);
        DateTime local = uploaded.ToLocalTime();
        Assert.Equal("Saved on " + local.ToString("dd/MM/yyyy", System.Globalization.CultureInfo.InvariantCulture) + " at "
            + local.ToString("H:mm", System.Globalization.CultureInfo.InvariantCulture), LabelText(second, "CloudDateTime"));
        Assert.Equal("Stars: " + cloudStars, LabelText(second, "CloudStars"));
        Assert.Equal("Dragon Power: " + cloudPower, LabelText(second, "CloudDragonPower"));
        QoSaveMetaData mine = CloudSaveFlow.LocalMeta();
        Assert.Equal("Stars: " + mine.stars, LabelText(second, "LocalStars"));
        Assert.Equal("Dragon Power: " + mine.dragonPower, LabelText(second, "LocalDragonPower"));
        Assert.Equal(mine.stars > cloudStars && mine.dragonPower > cloudPower ? "Current game (most progress)" : "Current game", LabelText(second, "LocalHeader"));
        Assert.Equal(cloudStars > mine.stars && cloudPower > mine.dragonPower ? "Cloud Save (most progress)" : "Cloud Save", LabelText(second, "CloudHeader"));
        Assert.True(Showing(second, "LoadCloudButton"));
        Assert.False(Showing(second, "CheckForUpdatesButton"));

        Press(second, "KeepLocalButton", CloudSaveMismatchPopupDefinition.k_saveFoundTemplate);
        UploadToSuccess(second);
        Assert.Contains(PurchaseEventCapture.Named("fb_cloud_funnel"), e => (string)e.Fields["type"] == "keep_current" && (string)e.Fields["screen"] == "cloud_save_found");
    }
}

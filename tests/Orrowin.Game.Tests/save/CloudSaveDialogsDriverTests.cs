using Orrowin.accounts;
using Orrowin.data;
using Orrowin.economy.wallet;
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
public sealed class CloudSaveDialogsDriverTests
{
    /// <summary>
    /// Looks the button up afresh on each call instead of holding a reference across restarts and
    /// reloads. It is meant for the world map: elsewhere the result may be null.
    /// </summary>
    private static HUD_Button_CloudSettings MapButton(GameDriver game) => game.Host.FindFirst<HUD_Button_CloudSettings>()!;

    /// <summary>
    /// Gives null unless the top dialog is the generic one-button kind, so waiting for a header
    /// text also waits for that kind of dialog.
    /// </summary>
    private static string? Header() => (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.HeaderText;

    /// <summary>
    /// Exactly one active label may bear the name; none or two make Single throw. Hidden labels of
    /// the same name are ignored.
    /// </summary>
    private static string LabelText(GameDriver game, string name) =>
        game.Host.FindAll<Orrowin.Engine.Ui.UiLabel>().Single(l => l.SceneObject.Name == name && l.SceneObject.ActiveInHierarchy).Text;

    /// <summary>
    /// False covers both a widget that does not exist and one that is inactive, so a negative check
    /// does not tell these apart.
    /// </summary>
    private static bool Showing(GameDriver game, string name) =>
        game.Host.FindAll<Orrowin.Engine.Ui.UiWidget>().Any(w => w.SceneObject.Name == name && w.SceneObject.ActiveInHierarchy);

    /// <summary>The cloud settings from the map, then connect: the sign-in and the read of the cloud copy follow.</summary>
    private static void Connect(GameDriver game)
    {
        // A dialog that opens by itself on the map would cover the button, so the click waits
        // until none is up.
        game.Until(() => PopupManager.CurrentDefinition == null, "no dialog over the map", 600);
        game.Click("CloudButton");
        Press(game, "ConnectButton", Modal_CloudSaveSettings.k_templateName);
    }

    /// <summary>Upload from the upload choice through its confirmation; the map button's spinner runs meanwhile.</summary>
    private static void UploadToSuccess(GameDriver game)
    {
        Press(game, "UploadButton", CloudSaveMismatchPopupDefinition.k_localChoiceTemplate);
        // The header can match while the dialog is still moving in, so the wait also asks for the
        // fully visible state before the button is pressed.
        game.UntilWithThreads(() => Header() == "Upload" && PopupManager.GetCurrentTransition() is { State: UIStateTransitionID.FullyVisible }, "the upload's confirmation");
        Assert.Equal("Your current game will be now be uploaded to the cloud.", Body());
        Press(game, "BlueButton");
        // The spinner runs only between the confirmation and the success dialog. Sampling it on
        // each poll and keeping any true value catches it; a single check after the wait would
        // come too late.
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
        // Declared outside the games' blocks so that the uploaded copy outlives the first two
        // games.
        using var server = new SaveStandInHost();
        DateTime uploaded;
        int cloudStars, cloudPower;
        using (var first = GameDriver.Start(server.Options(enter: null)))
        {
            int gems;
            // This scope ends before the kill below, and the restarted game is entered through a
            // scope of its own.
            using (first.Enter())
            {
                first.UntilWithThreads(() => first.State == GameStateID.WorldMap, "the world map", 30);
                Assert.False(MapButton(first).SpinnerShowing || MapButton(first).SyncFailedShowing);
                // Not connected: the bonus is offered, but not given.
                first.Until(() => PopupManager.CurrentDefinition == null, "no dialog over the map", 600);
                first.Click("CloudButton");
                first.UntilWithThreads(() => Showing(first, "ConnectButton"), "the settings");
                Assert.Equal("+25", LabelText(first, "Label_FirstTimeGemBounsAmount"));
                Assert.False(Showing(first, "ClaimGemsButton"));
                Assert.False(Showing(first, "DisconnectButton"));
                Press(first, "CloudSettingsOkay", Modal_CloudSaveSettings.k_templateName);
                Connect(first);
                // Nothing in the cloud yet: the upload choice.
                Press(first, "UploadButton", CloudSaveMismatchPopupDefinition.k_localChoiceTemplate);
                first.Frames(5);
                // Declines the upload. The checks after it show that connecting stands on its own:
                // cloud save is active and the player signed in although nothing was uploaded.
                Press(first, "RedButton");
                first.Frames(20);
                Assert.True(QoSaveLoad.cloudManager.isActive);
                Assert.True(AuthMgr.Instance.IsLogin());
                // Connected now: "sync now" reads the cloud again and offers the upload once more.
                first.Click("CloudButton");
                Press(first, "SyncNowButton", Modal_CloudSaveSettings.k_templateName);
                UploadToSuccess(first);
                // Kept for the second game, whose save-found dialog must show this very time.
                uploaded = QoSaveLoad.cloudManager.lastSuccessfullSync!.Value.time;
                // Taken right after the upload, so the stars and dragon power are those of the
                // copy in the cloud.
                QoSaveMetaData meta = CloudSaveFlow.LocalMeta();
                (cloudStars, cloudPower) = (meta.stars, meta.dragonPower);

                // The settings now show the connection, the last save and the claimable gems: "+25" once, kept through a kill.
                first.Frames(30);
                first.Click("CloudButton");
                first.UntilWithThreads(() => Showing(first, "ClaimGemsButton"), "the connected settings");
                Assert.Equal("Last saved: just now", LabelText(first, "Label_LastSave"));
                Assert.Equal("+25", LabelText(first, "Label_FirstTimeGemBounsAmount"));
                Assert.False(Showing(first, "ConnectButton"));
                // Read just before the claim, so that the difference of 25 can come from the bonus
                // alone.
                gems = Currencies.Premium;
                Press(first, "ClaimGemsButton", Modal_CloudSaveSettings.k_templateName);
                Assert.Equal("Thanks for saving your game to the cloud! You received +25 gems.", UntilBody(first, _ => true, "the gems dialog"));
                Assert.Equal(ScriptLocalization.Get("Script/CloudSave_FirstTimeGems_Received_Header"), Header());
                Assert.Equal(gems + 25, Currencies.Premium);
            }
            first.KillAndRestart();
            // The game started again is a new one.
            using GameDriver.Scope again = first.Enter();
            first.UntilWithThreads(() => first.State == GameStateID.WorldMap, "the world map again", 30);
            Assert.Equal(gems + 25, Currencies.Premium);
            first.Until(() => PopupManager.CurrentDefinition == null, "no dialog", 600);
            first.Click("CloudButton");
            first.UntilWithThreads(() => Showing(first, "DisconnectButton"), "the connected settings after the restart");
            // The balance is checked at the map and again with the settings open, so neither the
            // restart nor opening the dialog may pay the bonus a second time.
            Assert.False(Showing(first, "ClaimGemsButton"));
            Assert.False(Showing(first, "Container_FirstTimeGemBonus"));
            Assert.Equal(gems + 25, Currencies.Premium);
        }

        // Joined through beforeBoot, so the adapter is in place before the game can send its first
        // event.
        var analytics = new Orrowin.Game.Tests.services.CaptureAnalyticsAdapter();
        // Held without a using; the explicit Dispose further down ends this game before the third
        // one starts.
        var second = GameDriver.Start(server.Options(enter: null, beforeBoot: analytics.Join));
        QoSaveMetaData mine;
        using (second.Enter())
        {
            second.UntilWithThreads(() => second.State == GameStateID.WorldMap, "the world map", 30);
            // This game gets ahead of the cloud's in stars and dragon power: a level won, then the camp.
            WinFirstLevel(second);
            second.ToCamp();
            second.ToWorldMap();
            Connect(second);
            UntilSaveFound(second);
            // The dialog shows local time, so the sync time is converted first. The invariant
            // culture keeps the slashes whatever the machine's settings, and "H" drops a leading
            // zero: five past nine in the morning reads 9:05.
            DateTime local = uploaded.ToLocalTime();
            Assert.Equal("Saved on " + local.ToString("dd/MM/yyyy", System.Globalization.CultureInfo.InvariantCulture) + " at "
                + local.ToString("H:mm", System.Globalization.CultureInfo.InvariantCulture), LabelText(second, "CloudDateTime"));
            Assert.Equal("Stars: " + cloudStars, LabelText(second, "CloudStars"));
            Assert.Equal("Dragon Power: " + cloudPower, LabelText(second, "CloudDragonPower"));
            mine = CloudSaveFlow.LocalMeta();
            Assert.Equal("Stars: " + mine.stars, LabelText(second, "LocalStars"));
            Assert.Equal("Dragon Power: " + mine.dragonPower, LabelText(second, "LocalDragonPower"));
            // Guards the header check that follows: with both numbers strictly ahead, "most
            // progress" can only belong to the local side. The message prints both pairs if the
            // setup falls short.
            Assert.True(mine.stars > cloudStars && mine.dragonPower > cloudPower, mine.stars + "/" + mine.dragonPower + " against " + cloudStars + "/" + cloudPower);
            Assert.Equal("Current game (most progress)", LabelText(second, "LocalHeader"));
            Assert.Equal("Cloud Save", LabelText(second, "CloudHeader"));
            Assert.True(Showing(second, "LoadCloudButton"));
            Assert.False(Showing(second, "CheckForUpdatesButton"));

            Press(second, "KeepLocalButton", CloudSaveMismatchPopupDefinition.k_saveFoundTemplate);
            UploadToSuccess(second);
            // The two lists describe the same four events by position: for example, the third is
            // keep_current on the cloud_save_found screen. An extra or repeated event would fail
            // the check too.
            Assert.Equal(["open", "save_found", "keep_current", "upload_save"],
                analytics.Named("fb_cloud_funnel").Select(e => e["type"]).ToArray());
            Assert.Equal(["map", "cloud_save_found", "cloud_save_found", "cloud_upload_choice"],
                analytics.Named("fb_cloud_funnel").Select(e => e["screen"]).ToArray());
            Assert.False(MapButton(second).SyncFailedShowing);
        }
        second.Dispose();

        // A third game finds the second's copy ahead of it and loads it: checked whole, applied, every holder reloaded.
        using var third = GameDriver.Start(server.Options(enter: null));
        using GameDriver.Scope inGame = third.Enter();
        third.UntilWithThreads(() => third.State == GameStateID.WorldMap, "the world map", 30);
        Connect(third);
        UntilSaveFound(third);
        // The mark for most progress changes sides here, since this game has not won the level
        // that the second game did.
        Assert.Equal("Current game", LabelText(third, "LocalHeader"));
        Assert.Equal("Cloud Save (most progress)", LabelText(third, "CloudHeader"));
        Assert.Equal("Stars: " + mine.stars, LabelText(third, "CloudStars"));
        Press(third, "LoadCloudButton", CloudSaveMismatchPopupDefinition.k_saveFoundTemplate);
        UntilBody(third, b => b.Contains("Dragon power", StringComparison.Ordinal), "the apply dialog");
        Press(third, "BlueButton");
        // The state alone proves nothing, as the game was on the world map before the load as
        // well. Waiting for the stars to equal the second game's shows that the loaded save is in
        // use.
        third.UntilWithThreads(() => third.State == GameStateID.WorldMap && CloudSaveFlow.LocalMeta().stars == mine.stars, "the reloaded game", 30);
        Assert.Contains(third.Log, l => l.Text == "载入新存档");
        Assert.Equal(mine.dragonPower, CloudSaveFlow.LocalMeta().dragonPower);
        Assert.False(MapButton(third).SyncFailedShowing);

        // Right after a load the cloud refuses another read: the sync fails, and the map button and the settings show the mark.
        third.Until(() => PopupManager.CurrentDefinition == null, "no dialog", 600);
        third.Click("CloudButton");
        Press(third, "SyncNowButton", Modal_CloudSaveSettings.k_templateName);
        Assert.Contains(ScriptLocalization.Get("Script/DBCLoadError1"), UntilBody(third, b => b.StartsWith("Could not connect", StringComparison.Ordinal), "the failed sync"), StringComparison.Ordinal);
        // One frame lets the map button take up the failed state before it is checked.
        third.Frame();
        Assert.True(MapButton(third).SyncFailedShowing);
        Press(third, "BlueButton");
        third.Until(() => PopupManager.CurrentDefinition == null, "no dialog", 600);
        third.Click("CloudButton");
        third.UntilWithThreads(() => Showing(third, "Container_SyncFailed_Label"), "the settings' failure mark");
        Assert.Equal("Not synced with the cloud", LabelText(third, "Container_SyncFailed_Label"));
        // Disconnecting switches cloud save off at once; the marks go with it.
        Press(third, "DisconnectButton", Modal_CloudSaveSettings.k_templateName);
        // Checked before the answer dialog is awaited, because the switch-off must not depend on
        // that answer.
        Assert.False(QoSaveLoad.cloudManager.isActive);
        Assert.Equal("You have been signed out.", UntilBody(third, _ => true, "the disconnect answer"));
        third.Frame();
        Assert.False(MapButton(third).SyncFailedShowing);
    }

    /// <summary>
    /// Waits for the save-found dialog to be fully visible. Each poll records the top dialog, its
    /// text and the syncing flag, so a timeout reports what was showing instead of only what was
    /// missing.
    /// </summary>
    private static void UntilSaveFound(GameDriver game)
    {
        string seen = "";
        try
        {
            game.UntilWithThreads(() =>
            {
                seen = PopupManager.CurrentDefinition?.PrefabName + ": " + Body() + ", syncing " + QoSaveLoad.cloudManager.isSyncing;
                return PopupManager.CurrentDefinition?.PrefabName == CloudSaveMismatchPopupDefinition.k_saveFoundTemplate
                    && PopupManager.GetCurrentTransition() is { State: UIStateTransitionID.FullyVisible };
            }, "the save-found dialog", 30);
        }
        catch (Xunit.Sdk.XunitException e)
        {
            // Wraps only xunit's own failures, with the last recorded state put before the
            // original message; other exceptions pass through unchanged.
            throw new Xunit.Sdk.XunitException("on top: " + seen + "\n" + e.Message);
        }
    }

    /// <summary>The map's first level played and won (its goals skipped), back on the map.</summary>
    private static void WinFirstLevel(GameDriver game)
    {
        game.Until(() => PopupManager.CurrentDefinition == null, "no dialog over the map", 600);
        Assert.True(game.TryEnterFromTheMap("Level_Start_1"));
        game.UntilInLevel();
        // Kept in a local so that both waits below watch the level that was entered.
        Orrowin.levels.Level level = game.Game!.CurrentLevel!;
        // The third sprout dragged beside the other two makes the flower that wins the level (its tips go on by themselves).
        game.Frames(5);
        // Relies on the level's fixed starting layout: the cell at 7, 5 must exist and be
        // occupied, or this line throws.
        game.DragTo(game.Board.CellAt(7, 5)!.Occupant!, 7, 6);
        game.Until(() => level.State == Orrowin.levels.LevelStateID.Complete, "the win", 600);
        // Completion comes before the points are counted, and the tap belongs to the state after
        // the count. The limit is 3,600 here against 600 for the win, which leaves room for the
        // tally.
        game.Until(() => level.m_pointsTallyState == Orrowin.levels.PointsTallyStateID.WaitForContinueTap, "the continue tap", 60 * 60);
        game.Tap(new System.Numerics.Vector2(640f, 360f));
        game.UntilWorldMap();
    }
}

using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Resources;
using Orrowin.services.ads.video;
using Orrowin.shell.input;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The game's own video panel and the publisher's video overlay in the running game: what they show, that they hold
/// every input while up, and that each ends exactly once with the right answer, however it ends.
/// </summary>
public sealed class VideoOverlaysDriverTests
{
    private static GameDriver Camp()
    {
        GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        return game;
    }

    private static List<VideoPanelEnd> PlayLocal(GameDriver game, double seconds, double closeAfter = 0)
    {
        var ends = new List<VideoPanelEnd>();
        game.Do(() => VideoPanel.Play(new VideoPanelRequest("A video", seconds, closeAfter), ends.Add));
        game.Frame();
        return ends;
    }

    private static bool SettingsOpen(GameDriver game) =>
        game.Read(static () => Orrowin.foundation.presentation.PopupManager.CurrentDefinition?.PrefabName == Orrowin.save.storage.cloud.Modal_Settings.k_templateName);

    /// <summary>
    /// The camp's world-map button pressed while a video is up: the video holds the press, the game stays in the
    /// camp under it.
    /// </summary>
    private static void WorldMapButtonHeld(GameDriver game)
    {
        game.Click("HUD_WorldMapButton");
        game.Frames(60);
        Assert.Equal(Orrowin.shell.GameStateID.InLevel, game.State);
        Assert.True(game.VideoShowing);
    }

    /// <summary>Once the video is gone, the same button takes the player to the world map with the input back.</summary>
    private static void WorldMapButtonWorks(GameDriver game)
    {
        game.ToWorldMap();
        game.UntilWorldMap();
        Assert.False(game.VideoShowing);
        Assert.True(game.Read(() => InputManager.Enabled));
    }

    [Fact]
    public void The_panel_counts_down_stands_while_paused_holds_every_input_and_pays_only_a_video_watched_to_its_end()
    {
        using GameDriver game = Camp();
        List<VideoPanelEnd> ends = PlayLocal(game, 10);
        VideoPanelView panel = game.VideoPanelShown!;
        Assert.Equal("A video", panel.Title.Text);
        Assert.Equal("10s", panel.Countdown.Text);
        Assert.False(game.Read(() => InputManager.Enabled));

        // Presses land on the panel, not on the interface below it; the back key is the panel's too.
        game.Click("SettingsButton");
        game.Key(KeyCode.Escape);
        game.Frames(30);
        Assert.False(SettingsOpen(game));
        Assert.NotNull(game.VideoPanelShown);

        game.Seconds(5);
        Assert.Equal("5s", panel.Countdown.Text);
        Assert.InRange(panel.Progress.FillAmount, 0.5f, 0.6f);
        game.Pause(true);
        game.Seconds(3);
        game.Pause(false);
        Assert.Equal("5s", panel.Countdown.Text);
        Assert.Empty(ends);

        game.WatchVideo();
        Assert.Equal([VideoPanelEnd.Completed], ends);
        Assert.True(game.Read(() => InputManager.Enabled));
        game.Frames(10);
        Assert.Equal([VideoPanelEnd.Completed], ends);

        // Given up halfway: nothing is paid, the game's input is back.
        List<VideoPanelEnd> early = PlayLocal(game, 10);
        game.CloseVideoEarly();
        game.Frames(10);
        Assert.Equal([VideoPanelEnd.ClosedEarly], early);
        Assert.True(game.Read(() => InputManager.Enabled));
        game.Click("SettingsButton");
        game.Frames(30);
        Assert.True(SettingsOpen(game));
    }

    [Fact]
    public void A_second_video_or_a_network_close_ends_the_one_showing_once_and_the_world_map_button_waits_for_the_video()
    {
        using GameDriver game = Camp();
        List<VideoPanelEnd> first = PlayLocal(game, 10);
        List<VideoPanelEnd> second = PlayLocal(game, 10);
        Assert.Equal([VideoPanelEnd.Interrupted], first);
        Assert.Empty(second);
        Assert.Single(game.Read(() => game.Host.FindAll<VideoPanelView>()));

        // The network closes its own video: before the end it is interrupted, after it completed.
        var handleEnds = new List<VideoPanelEnd>();
        VideoPanelHandle handle = null!;
        game.Do(() => handle = VideoPanel.Play(new VideoPanelRequest("Net", 3), handleEnds.Add));
        Assert.Equal([VideoPanelEnd.Interrupted], second);
        game.Seconds(4);
        game.Do(handle.Close);
        game.Do(handle.Close);
        Assert.Equal([VideoPanelEnd.Completed], handleEnds);

        List<VideoPanelEnd> byItself = PlayLocal(game, 5, closeAfter: 2);
        game.Seconds(3);
        Assert.Equal([VideoPanelEnd.Interrupted], byItself);

        // The player cannot leave the camp from under a video: the world-map button works once it has ended.
        List<VideoPanelEnd> underButton = PlayLocal(game, 10);
        WorldMapButtonHeld(game);
        Assert.Empty(underButton);
        game.WatchVideo();
        Assert.Equal([VideoPanelEnd.Completed], underButton);
        WorldMapButtonWorks(game);
        Assert.False(game.Read(() => VideoPanel.IsShowing));
        Assert.Equal([VideoPanelEnd.Completed], underButton);
    }

    private static string ClipFile(GameDriver game, string name, byte[] bytes)
    {
        string path = Path.Combine(game.DataFolder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static List<bool> PlayPublisher(GameDriver game, string? source = null)
    {
        var answers = new List<bool>();
        game.Do(() =>
        {
            VideoHelper.Ins!.VideoSource = source;
            VideoHelper.Ins.PlayVideo(answers.Add);
        });
        game.Frame();
        return answers;
    }

    [Fact]
    public void The_publisher_video_opens_its_close_after_thirty_seconds_and_pays_that_close_once()
    {
        using GameDriver game = Camp();
        List<bool> answers = PlayPublisher(game);
        CoolDownInfo overlay = game.PublisherVideoShown!;
        Assert.Equal("40s", overlay.CoolDown.Text);
        Assert.False(overlay.BtnClose.Interactable);
        Assert.False(game.Read(() => InputManager.Enabled));

        // A second video while one shows is refused at once; the one showing goes on.
        var refused = new List<bool>();
        game.Do(() => VideoHelper.Ins!.PlayVideo(refused.Add));
        Assert.Equal([false], refused);
        Assert.Same(overlay, game.PublisherVideoShown);

        // A video that plays never offers the skip, in a debug build too.
        game.Seconds(5);
        Assert.False(overlay.didNotWorkBtn.SceneObject.ActiveInHierarchy);
        game.Seconds(10);
        Assert.InRange(overlay.CoolDownIndicator.FillAmount, 0.48f, 0.52f);
        game.Click(CoolDownInfo.k_closeName);
        Assert.Empty(answers);

        game.Seconds(15.1);
        Assert.Equal("X", overlay.CoolDown.Text);
        game.WatchVideo();
        game.Frames(10);
        Assert.Equal([true], answers);
        Assert.True(game.Read(() => InputManager.Enabled));

        // A clip of 20 seconds opens its close a second before its end.
        string shortClip = ClipFile(game, "short.clip", new VideoClip(20, 12, Color.Black, Color.White, []).Encode());
        List<bool> again = PlayPublisher(game, shortClip);
        game.Seconds(18.8);
        Assert.False(game.PublisherVideoShown!.BtnClose.Interactable);
        game.Seconds(0.4);
        Assert.True(game.PublisherVideoShown!.BtnClose.Interactable);

        // Under the overlay the world-map button does nothing; closed once it may be, the video pays and the button works.
        WorldMapButtonHeld(game);
        Assert.Empty(again);
        game.Click(CoolDownInfo.k_closeName);
        game.Frames(10);
        Assert.Equal([true], again);
        Assert.Null(game.PublisherVideoShown);
        WorldMapButtonWorks(game);
        Assert.Equal([true], again);
    }

    public static TheoryData<string> Broken => new() { "damaged", "missing" };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_video_that_does_not_play_offers_the_skip_at_four_seconds_retry_plays_again_and_the_skip_pays_once(string broken)
    {
        using GameDriver game = Camp();
        byte[] good = new VideoClip(40, 12, Color.Black, Color.White, []).Encode();
        good[^3] ^= 0x20;
        string source = broken == "damaged" ? ClipFile(game, "damaged.clip", good) : Path.Combine(game.DataFolder, "none.clip");
        List<bool> answers = PlayPublisher(game, source);
        CoolDownInfo overlay = game.PublisherVideoShown!;
        game.Seconds(3.5);
        Assert.False(overlay.didNotWorkBtn.SceneObject.ActiveInHierarchy);
        game.Seconds(1);
        Assert.True(overlay.didNotWorkBtn.SceneObject.ActiveInHierarchy);
        Assert.True(overlay.PlaybackFailed);

        game.SkipPublisherVideo(skip: false);
        Assert.False(overlay.didNotWorkBtn.SceneObject.ActiveInHierarchy);
        Assert.Empty(answers);
        game.SkipPublisherVideo(skip: true);
        game.Frames(10);
        Assert.Equal([true], answers);
        Assert.Null(game.PublisherVideoShown);
        Assert.True(game.Read(() => InputManager.Enabled));
    }
}

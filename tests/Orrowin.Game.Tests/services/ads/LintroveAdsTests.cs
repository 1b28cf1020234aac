/*
 * Checks LintroveAds on temporary folders and stepped frames, with the publisher's reply coming
 * from a delegate, an in-process DevServer or a client that is switched off. Tests of the switch
 * call Start and step through the long pause between two checks. Tests of the copy call Awake and
 * await CopyTask. The test of shows hands in a play delegate and calls its callback as a player
 * would. The constructor sets static state and creates the folders, and Dispose takes down the web
 * client and the server before the folders are deleted.
 */
using System.Collections;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Orrowin.debug;
using Orrowin.Engine.Web;
using Orrowin.foundation.logging;
using Orrowin.Game.Tests.foundation;
using Orrowin.services;
using Orrowin.services.ads;

namespace Orrowin.Game.Tests.services.ads;

/// <summary>
/// The publisher's video service: the server's switch, the one copy of the shipped video into the data folder, and
/// a show that pays only an earned video, once, with the show's number.
/// </summary>
public sealed class LintroveAdsTests : FoundationTestBase
{
    /// <summary>
    /// A new name for each test instance, so that tests cannot find each other's copied video.
    /// </summary>
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "orrowin-lintrove-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingAdNative m_native = new();
    private readonly List<(AdEvent Event, int Id)> m_heard = new();
    private WebApplication? m_app;

    public LintroveAdsTests()
    {
        // Debug mode and NativeMgr.Ins are static, so they are set anew for each test. The native
        // recorder is what makes the service's toasts readable.
        GameDebugHelper.isDebugMode = true;
        NativeMgr.Ins = m_native;
        Directory.CreateDirectory(Persistent);
        Directory.CreateDirectory(Shipped);
    }

    public override void Dispose()
    {
        // The client goes before the server it talks to, and the static field is cleared so that
        // the next test does not pick up a disposed client. The folders go last, when nothing
        // should be using them.
        Orrowin.shell.Game.PublisherWeb?.Dispose();
        Orrowin.shell.Game.PublisherWeb = null;
        m_app?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
        Directory.Delete(m_root, recursive: true);
    }

    private string Persistent => Path.Combine(m_root, "data");
    private string Shipped => Path.Combine(m_root, "app");
    /// <summary>
    /// Joined with "/" by hand because the tests compare this text with adsFolder and with console
    /// lines; Path.Combine would put a backslash there on Windows.
    /// </summary>
    private string Copied => Persistent + "/" + LintroveAds.k_folderName + "/" + LintroveAds.k_videoFile;

    /// <summary>
    /// A null check or play leaves the service to its own query or player. The recorders cover each
    /// AdEvent, so an empty m_heard means that no event at all was raised.
    /// </summary>
    private LintroveAds Make(Func<Action<string?>, IEnumerator>? check = null, Func<Action<bool>, bool>? play = null)
    {
        var ads = new LintroveAds(() => Persistent, () => Shipped, check, play);
        foreach (AdEvent e in Enum.GetValues<AdEvent>())
        {
            ads.AddListener(e, (ev, data) => m_heard.Add((ev, data!.ID)), false);
        }
        return ads;
    }

    /// <summary>
    /// The reply is a function read only when the answer is given, so a test can change its
    /// variable between two checks of one running service.
    /// </summary>
    private static Func<Action<string?>, IEnumerator> Answering(Func<string?> reply) => callback => Answer(callback, reply);

    private static IEnumerator Answer(Action<string?> callback, Func<string?> reply)
    {
        // Waits a frame before answering, as a request would, so the service must cope with a
        // reply that is not there at once. This is why tests step a few frames after Start.
        yield return null;
        callback(reply());
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("1 ", false)]
    [InlineData(" 1", false)]
    [InlineData("", false)]
    [InlineData("0", false)]
    [InlineData("true", false)]
    [InlineData(null, false)]
    public void Only_the_reply_1_exactly_enables_the_publishers_video(string? reply, bool enabled)
    {
        // The first answer is "1" in each case, so a refused reply has to turn the video off and
        // cannot pass merely because it was off from the beginning.
        string? answer = "1";
        LintroveAds ads = Make(Answering(() => answer));
        ads.Start();
        Frames(3);
        Assert.True(ads.enabled);

        answer = reply;
        // Brackets the pause between checks: 3 + 5,940 frames after the start the old answer still
        // holds, and 120 frames later, at 6,063, the new one has been taken.
        Frames(60 * 99);
        Assert.True(ads.enabled);
        Frames(60 * 2);
        Assert.Equal(enabled, ads.enabled);
        Assert.Equal(enabled, ads.CanShowRewardedVideo(QoAds.ID_REWARDED_VIDEO));
        Assert.Equal(enabled, ads.IsRewardedVideoLoaded(QoAds.ID_REWARDED_VIDEO));

        // Destroyed, it asks no more.
        ads.Destroy();
        // The opposite answer is laid out, so that one more check after Destroy would flip enabled
        // and be noticed.
        answer = enabled ? "0" : "1";
        Frames(60 * 101);
        Assert.Equal(enabled, ads.enabled);
    }

    [Fact]
    public void The_stand_ins_switch_turns_the_video_on_and_off_through_the_games_own_query()
    {
        m_app = Orrowin.DevServer.DevServer.Build([],
            c => c.AddInMemoryCollection(new Dictionary<string, string?> { ["Control:Enabled"] = "true", ["Replies:CheckRewardVideo"] = "0" }),
            h => h.UseTestServer());
        StartServer();
        Orrowin.shell.Game.PublisherWeb = new WebRequests(new WebEndpoint(new Uri("http://127.0.0.1/")), null, m_app.GetTestServer().CreateHandler());
        LintroveAds ads = Make();
        ads.Start();
        // The console line is awaited first because enabled is false before any reply too; without
        // the wait the next assertion would prove nothing.
        Assert.True(FramesUntil(() => Lines("CheckRewardVideo = 0").Length == 1));
        Assert.False(ads.enabled);

        Assert.Equal(HttpStatusCode.OK, Switch("1"));
        Frames(60 * 101);
        Assert.True(FramesUntil(() => ads.enabled));

        // The server accepts and serves "1 " with its blank, and it is the service that takes it
        // for off. A reply of 17 characters is refused by the server itself.
        Assert.Equal(HttpStatusCode.OK, Switch("1 "));
        Frames(60 * 101);
        Assert.True(FramesUntil(() => !ads.enabled));
        Assert.Equal(HttpStatusCode.BadRequest, Switch(new string('1', 17)));
        ads.Destroy();
    }

    [Fact]
    public void The_checks_of_a_server_that_is_off_allocate_nothing_but_their_console_line()
    {
        // As a game without the publisher's address has it: the client is there, switched off.
        GameDebugHelper.isDebugMode = false;
        Orrowin.shell.Game.PublisherWeb = new WebRequests(WebEndpoint.Off);
        LintroveAds ads = Make();
        ads.Start();
        // The first two checks run everything once (the first of each call, the lists' first room).
        Frames(60 * 101 + 3);

        // Every frame of the next check's pause and of the check itself: the only one that may allocate is the
        // one that writes the check's console line (a development build's; a release game has none).
        var allocating = new List<(int Frame, long Bytes, bool Logged)>();
        for (int frame = 0; frame < 60 * 101; frame++)
        {
            // Counted before the allocation reading because EngineLines builds an array itself.
            // For the same reason the second count comes only after the difference is taken.
            int lines = EngineLines(EngineLogLevel.Log).Length;
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0)
            {
                allocating.Add((frame, bytes, EngineLines(EngineLogLevel.Log).Length != lines));
            }
        }
        Assert.All(allocating, f => Assert.True(f.Logged, "frame " + f.Frame + " allocated " + f.Bytes + " B"));
        // One check falls into the measured frames, so at most one frame may allocate, and the
        // assertion above demands that it also wrote a line.
        Assert.InRange(allocating.Count, 0, 1);
        Assert.False(ads.enabled);
        // A development build wrote the line of each of the three checks; a release build none.
        Assert.Contains(Lines("CheckRewardVideo = (none), enabled: False").Length, new[] { 0, 3 });
        ads.Destroy();
    }

    private void StartServer() => m_app!.StartAsync().GetAwaiter().GetResult();

    /// <summary>
    /// The reply is escaped so that the trailing blank of "1 " reaches the server as part of the
    /// value.
    /// </summary>
    private HttpStatusCode Switch(string reply)
    {
        using HttpClient control = m_app!.GetTestServer().CreateClient();
        return control.PostAsync("/control/rewardvideo?reply=" + Uri.EscapeDataString(reply), null).GetAwaiter().GetResult().StatusCode;
    }

    /// <summary>
    /// The match is case-sensitive, which the copy test needs: "StreamPath = " and "streamPath = "
    /// are two different lines and each is counted alone. Warnings come after all log lines, so the
    /// result is not in order of time.
    /// </summary>
    private string[] Lines(string part) =>
        EngineLines(EngineLogLevel.Log).Concat(EngineLines(EngineLogLevel.Warning)).Where(l => l.Contains(part, StringComparison.Ordinal)).ToArray();

    [Fact]
    public async Task The_shipped_video_is_copied_once_whole_and_a_cut_off_copy_is_never_taken_for_the_video()
    {
        // The bytes vary and the size is far from the 1,000 left over, so a copy that appended to
        // the partial file would be 301,000 bytes long and fail the comparison.
        byte[] video = Enumerable.Range(0, 300_000).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(Path.Combine(Shipped, LintroveAds.k_videoFile), video);
        // An earlier copy cut off mid-way left its partial file and no video.
        Directory.CreateDirectory(Path.GetDirectoryName(Copied)!);
        File.WriteAllBytes(Copied + LintroveAds.k_partialSuffix, video[..1000]);

        LintroveAds ads = Make();
        ads.Awake();
        Assert.Equal(Persistent + "/" + LintroveAds.k_folderName, ads.adsFolder);
        Assert.NotNull(ads.CopyTask);
        // The limit turns a copy that hangs into a failure, and awaiting also rethrows an error
        // from the copy.
        await ads.CopyTask!.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        Assert.Equal(video, File.ReadAllBytes(Copied));
        Assert.False(File.Exists(Copied + LintroveAds.k_partialSuffix));
        Assert.Single(Lines("StreamPath = " + Shipped + "/" + LintroveAds.k_videoFile));
        Assert.Single(Lines("streamPath = " + Shipped + "/" + LintroveAds.k_videoFile + " -> " + Copied));

        // The next start finds the video and copies nothing.
        LintroveAds again = Make();
        again.Awake();
        // No task means that no copy was begun; the single StreamPath line below is still the
        // first service's.
        Assert.Null(again.CopyTask);
        Assert.Single(Lines("StreamPath = "));
    }

    [Fact]
    public async Task Without_the_shipped_video_nothing_is_written_and_the_next_start_tries_again()
    {
        LintroveAds ads = Make();
        ads.Awake();
        // The missing source must not fault the task, or this await would throw. The folder is
        // created all the same, since GetFiles below needs it to exist.
        await ads.CopyTask!.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        Assert.False(File.Exists(Copied));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(Copied)!));

        File.WriteAllBytes(Path.Combine(Shipped, LintroveAds.k_videoFile), [1, 2, 3]);
        LintroveAds next = Make();
        next.Awake();
        await next.CopyTask!.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Copied));
    }

    [Fact]
    public void Only_an_earned_video_pays_once_with_its_shows_number_and_a_second_show_while_it_plays_is_refused()
    {
        var plays = new List<Action<bool>>();
        // The delegate returns whether the video could be started; the stored callback later says
        // whether it was earned. Keeping the callbacks lets the test choose when each video ends.
        LintroveAds ads = Make(Answering(() => "1"), done =>
        {
            plays.Add(done);
            return true;
        });

        // Disabled until the server answers: the play-error toast and no event.
        ads.ShowRewardedVideo(QoAds.ID_REWARDED_VIDEO, true, 1);
        Assert.Equal(["[Lintrove]The video could not be played."], m_native.Toasts);
        Assert.Empty(plays);
        ads.Start();
        Frames(3);

        ads.ShowRewardedVideo(QoAds.ID_REWARDED_VIDEO, true, 2);
        Assert.True(ads.IsRewardedVideoPlaying());
        Assert.Equal(2, ads.crtUnitID);
        // Show 3 never reaches the play delegate and leaves the number at 2, so the video still
        // playing keeps its own number.
        ads.ShowRewardedVideo(QoAds.ID_REWARDED_VIDEO, true, 3);
        Assert.Single(plays);
        Assert.Equal(2, ads.crtUnitID);

        // Skipped while the video played fine: nothing is paid.
        plays[0](false);
        Assert.False(ads.IsRewardedVideoPlaying());
        Assert.Empty(m_heard);

        ads.ShowRewardedVideo(QoAds.ID_REWARDED_VIDEO, true, 4);
        // Index 1 is show 4, because the refused show 3 left no callback.
        plays[1](true);
        Assert.Equal([(AdEvent.REWARDED_REWARD_RECEIVED, 4)], m_heard);
        Assert.Single(Lines("播放自定义视频"));
        Assert.Contains(k_logPrefixed("调用Lintrove"), EngineLines(EngineLogLevel.Log));

        // No overlay to play in: refused with the play-error toast, not left playing.
        LintroveAds alone = new(() => Persistent, () => Shipped, Answering(() => "1"), static _ => false);
        alone.Start();
        Frames(3);
        alone.ShowRewardedVideo(QoAds.ID_REWARDED_VIDEO, true, 5);
        Assert.False(alone.IsRewardedVideoPlaying());
        // The first toast is from show 1, before the service was enabled, and the second is from
        // this refusal; show 3, refused while a video played, added none.
        Assert.Equal(2, m_native.Toasts.Count);
        ads.Destroy();
        alone.Destroy();
    }

    private static string k_logPrefixed(string message) => LintroveAds.k_logPrefix + message;

    [Fact]
    public void Only_the_loaded_dismissed_and_reward_listeners_are_kept_and_reset_clears_them()
    {
        // Built without Make, whose recorders would raise the expected counts from (1, 0) to (2,
        // 0). A listener added with singleFire false counts in the first number.
        var ads = new LintroveAds(() => Persistent, () => Shipped);
        AdEventCallback listener = static (_, _) => { };
        foreach (AdEvent e in Enum.GetValues<AdEvent>())
        {
            ads.AddListener(e, listener, false);
        }
        Assert.All(Enum.GetValues<AdEvent>(), e => Assert.Equal(
            e is AdEvent.REWARDED_LOADED or AdEvent.REWARDED_DISMISSED or AdEvent.REWARDED_REWARD_RECEIVED ? (1, 0) : (0, 0), ads.ListenerCount(e)));
        Assert.False(ads.IsInterstitialLoaded("x"));
        Assert.Contains(k_logPrefixed("暂未集成插屏广告"), EngineLines(EngineLogLevel.Log));
        ads.ResetListeners();
        Assert.Equal((0, 0), ads.ListenerCount(AdEvent.REWARDED_REWARD_RECEIVED));
    }
}

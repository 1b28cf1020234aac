/*
 * Runs the picture downloader against a scripted HTTP handler, in-memory preferences and a
 * temporary folder, so requests, stored files and timing can be checked without a network.
 * PictureHandler answers both hosts and records each request with its game time. The tests ask for
 * a picture through GetImage, then step frames with Until or Run, because downloads and decoding
 * finish on tasks between frames. Retry waits follow the game time that frames advance, while the
 * age of stored copies follows m_utc, which a test moves by hand. A second Make over the same
 * preferences and folder plays a restart.
 */
using System.Net;
using Orrowin.Engine.Resources;
using Orrowin.Engine.Web;
using Orrowin.Game.Tests.foundation;
using Orrowin.liveops.server;
using Orrowin.save.storage;

namespace Orrowin.Game.Tests.liveops;

/// <summary>Answers picture requests by path (on either host) and keeps what was asked, with the game time of each request.</summary>
public sealed class PictureHandler : HttpMessageHandler
{
    /// <summary>
    /// Keyed by the full address, host included, and matched by exact case. Each value is a
    /// function, so each request gets a response of its own; one response object couldn't be relied
    /// on again once its content had been read or disposed.
    /// </summary>
    public readonly Dictionary<string, Func<HttpResponseMessage>> Replies = new(StringComparer.Ordinal);
    /// <summary>
    /// Guarded by a lock on itself in SendAsync and Urls, as requests can come from other threads
    /// than the test's.
    /// </summary>
    public readonly List<(string Url, double Time)> Requests = new();
    public Func<double> Now = static () => 0;

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        string url = request.RequestUri!.ToString();
        lock (Requests)
        {
            Requests.Add((url, Now()));
        }
        // An address without a reply gets a 404 with an empty body, so a test produces a miss
        // simply by not registering the address.
        return Replies.TryGetValue(url, out var reply)
            ? Task.FromResult(reply())
            : Task.FromResult(new HttpResponseMessage(HttpStatusCode.NotFound) { Content = new ByteArrayContent([]) });
    }

    /// <summary>
    /// Copies the addresses under the lock, in the order asked, so the caller holds an array that
    /// later requests don't change.
    /// </summary>
    public string[] Urls()
    {
        lock (Requests)
        {
            return Requests.Select(r => r.Url).ToArray();
        }
    }

    public static HttpResponseMessage Bytes(byte[] body) => new(HttpStatusCode.OK) { Content = new ByteArrayContent(body) };
}

/// <summary>
/// Each test gets its own instance and with it a new GUID-named folder, preferences and library, so
/// stored copies can't leak from one test into another.
/// </summary>
public sealed class CRMImageDownloaderTests : FoundationTestBase
{
    private const string k_files = "http://files.example.test";
    private const string k_cdn = "http://cdn.example.test";

    /// <summary>
    /// Not created here: a test can take the folder's existence as proof that something was stored.
    /// </summary>
    private readonly string m_data = Path.Combine(Path.GetTempPath(), "orrowin-crm-" + Guid.NewGuid().ToString("N"));
    private readonly PictureHandler m_http = new();
    private readonly MemoryPreferences m_prefs = new();
    private readonly ResourceLibrary m_library = new();
    private readonly CRMImageHosts m_hosts;
    /// <summary>
    /// Make passes a lambda that reads this field, so changing it moves the clock of downloaders
    /// that already exist as well.
    /// </summary>
    private DateTime m_utc = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Both hosts share one handler, so m_http.Requests shows the order of requests across them.
    /// Now is bound to the game time here, which lets a test measure the waits between tries.
    /// </summary>
    public CRMImageDownloaderTests()
    {
        m_hosts = new CRMImageHosts(
            new WebRequests(new WebEndpoint(new Uri(k_files)), null, m_http),
            new WebRequests(new WebEndpoint(new Uri(k_cdn)), null, m_http));
        m_http.Now = () => m_host.Time.Time;
    }

    /// <summary>
    /// The folder may be missing, because a test deleted it or stored nothing, and Directory.Delete
    /// would throw on that.
    /// </summary>
    public override void Dispose()
    {
        m_hosts.Dispose();
        if (Directory.Exists(m_data))
        {
            Directory.Delete(m_data, true);
        }
        base.Dispose();
    }

    private IPersistencyService Db() => new PersistencyService(m_prefs);

    /// <summary>
    /// Builds a new downloader with empty memory over the same preferences, folder, hosts and
    /// library. Leaving out folder selects m_data; an explicit null is passed on and means no data
    /// folder.
    /// </summary>
    private CRMImageDownloader Make(string? folder = "") =>
        new(Db(), m_hosts, folder == "" ? m_data : folder, () => m_utc, m_library);

    /// <summary>
    /// Encodes one flat colour at four bytes a pixel. The default alpha of 128 is half transparent,
    /// so a test can see whether a format without alpha made the picture opaque.
    /// </summary>
    internal static byte[] Png(int width = 4, int height = 2, byte alpha = 128)
    {
        byte[] rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = 200;
            rgba[i + 1] = 40;
            rgba[i + 2] = 10;
            rgba[i + 3] = alpha;
        }
        return PictureCodec.EncodePng(new DecodedPicture(width, height, rgba));
    }

    private void Serve(string url, byte[] body) => m_http.Replies[url] = () => PictureHandler.Bytes(body);

    /// <summary>
    /// Frames of 50 ms until the condition holds (the web and decode tasks finish in real time between them, so
    /// only real time bounds the wait: a busy machine may take long over them).
    /// </summary>
    private bool Until(Func<bool> condition) => Wait(condition, double.PositiveInfinity);

    /// <summary>
    /// Checks the condition before the first frame, so one that already holds costs no time. It
    /// gives up with false after gameSeconds of game time or 20 real seconds, whichever comes
    /// first. Run(40) takes about 800 frames of 0.05 s, which have to fit in that real limit.
    /// </summary>
    private bool Wait(Func<bool> condition, double gameSeconds)
    {
        double end = m_host.Time.Time + gameSeconds;
        DateTime realEnd = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (m_host.Time.Time > end || DateTime.UtcNow > realEnd)
            {
                return false;
            }
            Frame(0.05);
            // Gives the background tasks real time to finish; game time moves through Frame alone.
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Runs frames for a while of game time, letting every task of it settle.</summary>
    private void Run(double gameSeconds) => Wait(() => false, gameSeconds);

    /// <summary>
    /// Returns null when the callback hasn't come by the time Until gives up, so callers assert on
    /// the result before using it.
    /// </summary>
    private PictureTexture? Get(CRMImageDownloader downloader, string url, PictureFormat format = PictureFormat.RGBA32)
    {
        PictureTexture? got = null;
        downloader.GetImage(url, t => got = t, format);
        Until(() => got != null);
        return got;
    }

    /// <summary>
    /// Returns bare names, and an empty array when the folder doesn't exist, where
    /// Directory.GetFiles would throw.
    /// </summary>
    private string[] StoredFiles() =>
        Directory.Exists(Path.Combine(m_data, "CRMImages")) ? Directory.GetFiles(Path.Combine(m_data, "CRMImages")).Select(f => Path.GetFileName(f)).ToArray() : [];

    [Fact]
    public void A_cdn_miss_loads_from_the_file_server_on_the_same_try_then_memory_answers_without_io()
    {
        string url = k_files + "/Game/Zar/Event/teaser.png";
        Serve(url, Png());
        CRMImageDownloader downloader = Make();

        PictureTexture? first = Get(downloader, url, PictureFormat.RGB24);

        Assert.NotNull(first);
        // The delivery network is asked first, under /Images/ with the last part of the address.
        // Its 404 leads straight to the address itself, and both requests count as one attempt.
        Assert.Equal([k_cdn + "/Images/teaser.png", url], m_http.Urls());
        Assert.Equal(1, downloader.DownloadAttempts[CRMImageDownloader.GetImageNameFromURL(url)]);
        Assert.True(m_library.TryGetPicture(first!.SpriteName, out DecodedPicture? pixels));
        Assert.Equal((4, 2, (byte)255), (pixels!.Width, pixels.Height, pixels.Rgba[3])); // RGB24: opaque
        Assert.Equal([CRMImageDownloader.GetImageNameFromURL(url) + ".png"], StoredFiles());

        // A second ask: at once, the same picture, no request and no file read (the copy is gone).
        Directory.Delete(m_data, true);
        PictureTexture? second = null;
        // No frame runs between this call and the assertion, so the callback has to come from
        // inside GetImage itself.
        downloader.GetImage(url, t => second = t, PictureFormat.RGB24);
        Assert.Same(first, second);
        Assert.Equal(2, m_http.Requests.Count);
    }

    /// <summary>
    /// The waits of 4, 9 and 16 seconds add up to 29, so 40 seconds of game time cover all four
    /// tries.
    /// </summary>
    [Fact]
    public void Four_failed_tries_wait_4_9_and_16_seconds_and_never_call_back_and_a_new_ask_counts_again()
    {
        string url = k_files + "/Game/Zar/Event/gone.png";
        CRMImageDownloader downloader = Make();
        bool called = false;
        downloader.GetImage(url, _ => called = true, PictureFormat.RGBA32);
        Run(40);

        // Counts just the requests to the address itself, one per try; the delivery network's
        // would double them.
        double[] directTries = m_http.Requests.Where(r => r.Url == url).Select(r => r.Time).ToArray();
        Assert.Equal(4, directTries.Length);
        Assert.Equal(8, m_http.Requests.Count); // each try asks the delivery network first
        double[] waits = directTries.Zip(directTries.Skip(1), (a, b) => b - a).ToArray();
        // Half a second of slack absorbs the 0.05 s frames and the time a failed request needs to
        // settle.
        Assert.Collection(waits,
            w => Assert.InRange(w, 4, 4.5),
            w => Assert.InRange(w, 9, 9.5),
            w => Assert.InRange(w, 16, 16.5));
        Assert.False(called);
        Assert.Contains(m_engineLog, l => l.Text.StartsWith("Cannot download offer image! Reason: ", StringComparison.Ordinal));
        Assert.Empty(StoredFiles());

        Serve(url, Png());
        Assert.NotNull(Get(downloader, url));
        // The count is 1 and not 5, because a new ask starts over after the earlier one gave up.
        Assert.Equal(1, downloader.DownloadAttempts[CRMImageDownloader.GetImageNameFromURL(url)]);
    }

    /// <summary>
    /// The limit is inclusive: a copy exactly 96 hours old is kept, and one more second removes it.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_copy_last_used_96_hours_ago_stays_and_one_a_second_older_is_deleted(int extraSeconds, bool kept)
    {
        string url = k_files + "/Game/Zar/Event/old.png";
        Serve(url, Png());
        Assert.NotNull(Get(Make(), url));
        Assert.Single(StoredFiles());

        m_utc = m_utc.AddHours(96).AddSeconds(extraSeconds);
        // No frame runs before the assertions, so the clean-up has to happen while the downloader
        // is constructed. The file, the map in memory and the saved map must agree afterwards.
        CRMImageDownloader restarted = Make();

        Assert.Equal(kept, StoredFiles().Length == 1);
        Assert.Equal(kept, restarted.LastUsages.ContainsKey(url));
        Assert.Equal(kept, Db().GetString(CRMImageDownloader.PERSISTENCY_KEY__LAST_USAGE, "").Contains(url, StringComparison.Ordinal));
    }

    /// <summary>
    /// The address is already on the delivery network, so a fetch costs one request and not two.
    /// That makes the request count show plainly whether a copy or the network answered.
    /// </summary>
    [Fact]
    public void After_a_restart_the_copy_answers_without_the_network_and_an_unreadable_copy_is_fetched_again()
    {
        string url = k_cdn + "/Images/button.png";
        Serve(url, Png(8, 8));
        Assert.NotNull(Get(Make(), url));
        Assert.Single(m_http.Requests);

        PictureTexture? fromCopy = Get(Make(), url);
        Assert.Equal((8, 8), (fromCopy!.Width, fromCopy.Height));
        Assert.Single(m_http.Requests);

        string copy = Path.Combine(m_data, "CRMImages", StoredFiles().Single());
        // The bytes begin like a PNG and then break off, so the copy can be told from a good one
        // only by decoding it.
        File.WriteAllBytes(copy, [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
        PictureTexture? refetched = Get(Make(), url);
        Assert.NotNull(refetched);
        Assert.Equal(2, m_http.Requests.Count);
        // The full length shows that the new download replaced the seven broken bytes under the
        // same name.
        Assert.Equal(Png(8, 8).Length, new FileInfo(copy).Length);
    }

    /// <summary>
    /// The last column is the extension expected on disk, and null means refused. The oversized
    /// body is a single byte above the general cap.
    /// </summary>
    public static TheoryData<string, byte[]?, string?> Kinds()
    {
        byte[] png = Png();
        byte[] rgba = new byte[4 * 4 * 4];
        Array.Fill(rgba, (byte)255);
        byte[] jpg = PictureCodec.EncodeJpg(new DecodedPicture(4, 4, rgba));
        return new()
        {
            { "/Images/ICON.PNG", jpg, "jpg" },   // the bytes decide, not the name
            { "/Images/icon.jpeg", png, "png" },
            { "/Images/noextension", png, "png" },
            { "/Images/fake.png", "<html>busy</html>"u8.ToArray(), null },
            { "/Images/big.png", new byte[(int)CRMImageDownloader.k_maxPictureBytes + 1], null },
        };
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_picture_is_stored_under_the_extension_of_its_bytes_and_a_non_picture_or_oversized_reply_under_none(string path, byte[]? body, string? extension)
    {
        string url = k_cdn + path;
        Serve(url, body!);
        CRMImageDownloader downloader = Make();
        bool called = false;
        downloader.GetImage(url, _ => called = true, PictureFormat.RGBA32);
        // A refusal sends no signal to wait for, so those cases run two seconds of game time and
        // then check that nothing happened.
        if (extension != null)
        {
            Until(() => called);
        }
        else
        {
            Run(2);
        }

        Assert.Equal(extension != null, called);
        Assert.Equal(extension == null ? [] : [CRMImageDownloader.GetImageNameFromURL(url) + "." + extension], StoredFiles());
    }

    /// <summary>
    /// The cap is inclusive: a limit of one byte less than the picture refuses it, and a limit of
    /// exactly its length takes it. The flag named refused is set when the callback runs, so it has
    /// to stay false.
    /// </summary>
    [Fact]
    public void A_caller_s_smaller_cap_refuses_a_picture_the_general_cap_takes()
    {
        string url = k_cdn + "/Images/offer.png";
        byte[] png = Png(16, 16);
        Serve(url, png);
        bool refused = false;
        Make().GetImage(url, _ => refused = true, PictureFormat.RGBA32, png.Length - 1);
        Run(2);
        Assert.False(refused);
        Assert.Empty(StoredFiles());

        bool taken = false;
        Make().GetImage(url, _ => taken = true, PictureFormat.RGBA32, png.Length);
        Until(() => taken);
        Assert.Single(StoredFiles());
    }

    /// <summary>
    /// Two asks for one address share a request and receive the same texture object. The widths 2
    /// and 6 tell the pictures apart, and two files on disk show that the stored name depends on
    /// more than the shared ending icon.png.
    /// </summary>
    [Fact]
    public void Addresses_ending_alike_keep_apart_and_one_address_asked_twice_is_fetched_once()
    {
        string a = k_cdn + "/Images/a/icon.png", b = k_cdn + "/Images/b/icon.png";
        Serve(a, Png(2, 2));
        Serve(b, Png(6, 6));
        CRMImageDownloader downloader = Make();
        var got = new List<PictureTexture>();
        downloader.GetImage(a, got.Add, PictureFormat.RGBA32);
        downloader.GetImage(a, got.Add, PictureFormat.RGBA32);
        downloader.GetImage(b, got.Add, PictureFormat.RGBA32);
        Until(() => got.Count == 3);

        Assert.Equal(3, got.Count);
        Assert.Equal(2, m_http.Requests.Count);
        Assert.Same(got.First(t => t.Width == 2), got.Last(t => t.Width == 2));
        Assert.Equal(2, StoredFiles().Length);
    }

    /// <summary>
    /// An address on another host is refused before a request is made and leaves just a log line.
    /// With a null folder the picture still arrives, and m_data is never created.
    /// </summary>
    [Fact]
    public void Only_the_configured_hosts_are_asked_and_without_a_data_folder_pictures_stay_in_memory()
    {
        CRMImageDownloader downloader = Make(folder: null);
        bool called = false;
        downloader.GetImage("http://elsewhere.example.test/Images/x.png", _ => called = true, PictureFormat.RGBA32);
        Run(1);
        Assert.False(called);
        Assert.Empty(m_http.Requests);
        Assert.Contains(m_engineLog, l => l.Text.Contains("not on a configured picture host", StringComparison.Ordinal));

        Serve(k_cdn + "/Images/x.png", Png());
        Assert.NotNull(Get(downloader, k_cdn + "/Images/x.png"));
        Assert.False(Directory.Exists(m_data));
    }

    /// <summary>
    /// Covers broken syntax, an array in place of an object, and an entry whose value is a word and
    /// no usable time. All three read as an empty map, and the next download adds its own entry.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"http://cdn.example.test/Images/a.png\":\"yesterday\"}")]
    public void A_bad_stored_map_reads_empty_and_the_downloader_still_works(string stored)
    {
        m_prefs.SetString(CRMImageDownloader.PERSISTENCY_KEY__LAST_USAGE, stored);
        CRMImageDownloader downloader = Make();
        Assert.Empty(downloader.LastUsages);

        Serve(k_cdn + "/Images/a.png", Png());
        Assert.NotNull(Get(downloader, k_cdn + "/Images/a.png"));
        Assert.Single(downloader.LastUsages);
    }

    /// <summary>
    /// RemoveFromCache marks the texture released, removes its sprite and leaves the sprite's name
    /// in the library to be taken once by whoever frees the device's copy.
    /// </summary>
    [Fact]
    public void Releasing_a_picture_drops_its_sprite_and_tells_the_device()
    {
        string url = k_cdn + "/Images/r.png";
        Serve(url, Png());
        CRMImageDownloader downloader = Make();
        PictureTexture texture = Get(downloader, url)!;
        Assert.True(m_library.HasSprite(texture.SpriteName));

        downloader.RemoveFromCache(url);

        Assert.True(texture.IsReleased);
        Assert.False(m_library.HasSprite(texture.SpriteName));
        Assert.True(m_library.TryTakeReleasedPicture(out string? released));
        Assert.Equal(texture.SpriteName, released);
    }
}

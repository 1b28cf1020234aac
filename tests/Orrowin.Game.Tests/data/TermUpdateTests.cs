/*
 * Tests the term update: WexaTermUpdate posts the game's version and the version of its stored
 * terms, and the reply either says they are current or brings new ones. ReplyHandler stands in for
 * the network and keeps what was posted. Each test may store a local file, sets Reply, calls Run
 * to drive the check to its end, and then looks at the loaded texts, the file and the form. The
 * update, the language manager and GlobalDefine are static, so the constructor sets them up and
 * Dispose puts them back.
 */
using System.Net;
using System.Text;
using Orrowin.data;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.Game.Tests.foundation;
using Orrowin.shell;

namespace Orrowin.Game.Tests.data;

/// <summary>Answers every post with one reply (or fails offline) and keeps the posted forms.</summary>
public sealed class ReplyHandler : HttpMessageHandler
{
    /// <summary>
    /// Null means offline: the send then fails with HttpRequestException.
    /// </summary>
    public Func<HttpResponseMessage>? Reply;
    public readonly List<string> Forms = new();

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // The form is recorded before the reply is chosen, so a post that fails offline can still
        // be checked.
        Forms.Add(request.Content == null ? "" : await request.Content.ReadAsStringAsync(cancellationToken));
        return Reply == null ? throw new HttpRequestException("offline") : Reply();
    }

    public static HttpResponseMessage Bytes(byte[] body) => new(HttpStatusCode.OK) { Content = new ByteArrayContent(body) };
}

public sealed class TermUpdateTests : FoundationTestBase
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "orrowin-wexa-" + Guid.NewGuid().ToString("N"));
    private readonly ReplyHandler m_http = new();

    public TermUpdateTests()
    {
        Directory.CreateDirectory(m_folder);
        LanguageManager.Reset();
        // The 42 shows up again as hardCore=42 in the form and in the file name wexa_42.bin.
        GlobalDefine.Current = new GlobalDefine { hardVersionCode = 42 };
        WexaTermUpdate.PersistentDataPath = m_folder;
        WexaTermUpdate.Server = new WebRequests(new WebEndpoint(new Uri("https://app.example.test")), null, m_http);
    }

    public override void Dispose()
    {
        WexaTermUpdate.Server?.Dispose();
        GlobalDefine.Current = new GlobalDefine();
        LanguageManager.Reset();
        Directory.Delete(m_folder, true);
        base.Dispose();
    }

    /// <summary>
    /// Makes one record per category, in the order the categories first appear. Each text is quoted
    /// with its inner quotes doubled, so a comma or a quote in it survives the CSV.
    /// </summary>
    private static byte[] Terms(params (string Category, string Key, string English)[] rows) =>
        WexaTermUpdate.WriteRecords(rows.GroupBy(r => r.Category).Select(g =>
            new WexaRecord(g.Key, "Key,English\n" + string.Join("\n", g.Select(r => r.Key + ",\"" + r.English.Replace("\"", "\"\"") + "\"")))));

    /// <summary>
    /// A reply is the text "true;", the version and ";", followed directly by the compressed
    /// records as raw bytes.
    /// </summary>
    private static byte[] TrueReply(string version, byte[] terms) =>
        Encoding.UTF8.GetBytes("true;" + version + ";").Concat(SevenZipHelper.LZ4Compress(terms)!).ToArray();

    /// <summary>
    /// The check is a routine that must be stepped, and the request finishes in its own time
    /// between steps. The short sleep lets it proceed, and the ten-second limit turns a hang into a
    /// failure.
    /// </summary>
    private void Run()
    {
        var routine = WexaTermUpdate.Checkwexa();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (routine.MoveNext())
        {
            Assert.True(DateTime.UtcNow < deadline, "the check never ended");
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The marker tells a term that was never loaded from one that has a text.
    /// </summary>
    private string Text(string key) => LanguageManager.Package.HasTerm("en", key) ? ScriptLocalization.Get(key) : "<none>";

    [Fact]
    public void Without_a_file_the_form_asks_with_version_0_and_false_applies_nothing()
    {
        m_http.Reply = () => ReplyHandler.Bytes("false;"u8.ToArray());
        Run();
        Assert.Equal("hardCore=42&ver=0", m_http.Forms.Single());
        Assert.False(File.Exists(WexaTermUpdate.FilePath));
        Assert.EndsWith("wexa_42.bin", WexaTermUpdate.FilePath);
    }

    [Fact]
    public void True_reply_is_split_on_bytes_applied_in_order_and_stored()
    {
        byte[] terms = Terms(("Script", "Hello", "Hi, \"friend\""), ("Dialogs", "Bye", "So long"));
        m_http.Reply = () => ReplyHandler.Bytes(TrueReply("v2", terms));
        Run();
        Assert.Equal("Hi, \"friend\"", Text("Script/Hello"));
        Assert.Equal("So long", Text("Dialogs/Bye"));
        Assert.True(WexaTermUpdate.TryReadLocalFile(File.ReadAllBytes(WexaTermUpdate.FilePath), out string version, out byte[] stored));
        Assert.Equal("v2", version);
        Assert.Equal(terms, stored);
    }

    [Fact]
    public void A_version_with_multibyte_characters_does_not_shift_the_data()
    {
        // "版本7" is three characters but seven bytes in UTF-8, so finding the data by character
        // count would start four bytes too early.
        byte[] terms = Terms(("Script", "Hello", "Bonjour"));
        m_http.Reply = () => ReplyHandler.Bytes(TrueReply("版本7", terms));
        Run();
        Assert.Equal("Bonjour", Text("Script/Hello"));
        WexaTermUpdate.TryReadLocalFile(File.ReadAllBytes(WexaTermUpdate.FilePath), out string version, out _);
        Assert.Equal("版本7", version);
    }

    [Fact]
    public void Data_begin_at_byte_8_for_a_two_character_version()
    {
        byte[] terms = Terms(("Script", "A", "a"));
        byte[] body = TrueReply("v9", terms);
        Assert.True(WexaTermUpdate.TryTakeNewTerms(body, out string version, out byte[]? data, out _));
        Assert.Equal("v9", version);
        Assert.Equal(terms, data);
        // "true;" is 5 bytes, "v9" is 2 and the last ";" is 1, so the data start at 8.
        Assert.Equal(SevenZipHelper.LZ4Compress(terms), body[8..]);
    }

    [Fact]
    public void Kept_terms_apply_when_the_network_fails_or_the_reply_says_they_are_current()
    {
        WexaTermUpdate.SaveWexaByte("v1", Terms(("Script", "Kept", "kept text")));
        m_http.Reply = null;
        Run();
        Assert.Equal("kept text", Text("Script/Kept"));
        Assert.Equal("hardCore=42&ver=v1", m_http.Forms.Single());

        // Empties the loaded terms, so the text can only come back if the second check reads the
        // file again.
        LanguageManager.Reset();
        m_http.Reply = () => ReplyHandler.Bytes("false;"u8.ToArray());
        Run();
        Assert.Equal("kept text", Text("Script/Kept"));
    }

    [Fact]
    public void Corrupt_server_data_apply_nothing_new_store_nothing_and_keep_the_local_terms()
    {
        WexaTermUpdate.SaveWexaByte("v1", Terms(("Script", "Kept", "kept text")));
        byte[] before = File.ReadAllBytes(WexaTermUpdate.FilePath);
        byte[] bad = TrueReply("v2", Terms(("Script", "New", "new")));
        // Flips one byte near the end, and the reply below also drops the last two, so the data
        // are both altered and cut short.
        bad[^6] ^= 0xFF;
        m_http.Reply = () => ReplyHandler.Bytes(bad[..^2]);
        Run();
        Assert.Equal("<none>", Text("Script/New"));
        Assert.Equal("kept text", Text("Script/Kept"));
        Assert.Equal(before, File.ReadAllBytes(WexaTermUpdate.FilePath));
    }

    [Fact]
    public void A_torn_local_file_is_refused_and_the_check_asks_with_version_0()
    {
        WexaTermUpdate.SaveWexaByte("v1", Terms(("Script", "Kept", "kept text")));
        byte[] file = File.ReadAllBytes(WexaTermUpdate.FilePath);
        // With three bytes missing the file counts as absent: its terms are not applied and the
        // form asks with version 0, not "v1".
        File.WriteAllBytes(WexaTermUpdate.FilePath, file[..^3]);
        m_http.Reply = () => ReplyHandler.Bytes("false;"u8.ToArray());
        Run();
        Assert.Equal("hardCore=42&ver=0", m_http.Forms.Single());
        Assert.Equal("<none>", Text("Script/Kept"));
        Assert.False(File.Exists(WexaTermUpdate.FilePath + ".tmp"));
    }

    [Fact]
    public void Csv_tables_handle_quotes_newlines_and_language_columns()
    {
        var package = new LocalizationPackage();
        // The 3 counts texts, not rows: A in English and French, and B in English only, as its
        // French cell is empty. A bare key gets the category in front, while "Misc/B" already has
        // it and stays as it is.
        int n = TermTableCsv.Import(package, "Misc", "Key,Type,Desc,English,fr\nA,Text,,\"one, two\",\"un\ndeux\"\nMisc/B,,,b,\n");
        Assert.Equal(3, n);
        Assert.True(package.HasTerm("en", "Misc/A"));
        Assert.True(package.HasTerm("fr", "Misc/A"));
        Assert.False(package.HasTerm("fr", "Misc/B"));
        Assert.Equal("one, two", package.Translate("Misc/A"));
        package.CurrentLanguageCode = "fr";
        Assert.Equal("un\ndeux", package.Translate("Misc/A"));
    }
}

using System.IO.Compression;
using System.Net;
using Orrowin.accounts;
using Orrowin.foundation.logging;
using Orrowin.Game.Tests.Driver;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;

namespace Orrowin.Game.Tests.save;

/// <summary>
/// The save server turned hostile in a running game: a sign-in token or a download that never ends, and a
/// download that unpacks to far more than a save can be. Each is cut at its cap and the local save stays.
/// </summary>
public sealed class HostileReplyTests : IDisposable
{
    private readonly SaveStandInHost m_server = new();
    private readonly Hostile m_hostile;

    /// <summary>The stand-in, except that one path answers with the hostile reply.</summary>
    private sealed class Hostile(HttpMessageHandler standIn) : DelegatingHandler(standIn)
    {
        public string? Path;
        public Func<HttpResponseMessage>? Reply;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Path != null && request.RequestUri!.AbsolutePath.EndsWith(Path, StringComparison.Ordinal)
                ? Task.FromResult(Reply!())
                : base.SendAsync(request, cancellationToken);
    }

    public HostileReplyTests() => m_hostile = new Hostile(m_server.Handler);

    public void Dispose()
    {
        m_server.Dispose();
    }

    /// <summary>
    /// Packed on first use and shared by later ones, as filling and compressing this much memory
    /// takes time. Zeros shrink to a tiny body, so only a limit counted on the unpacked bytes can
    /// catch it.
    /// </summary>
    private static readonly Lazy<byte[]> s_bomb = new(() =>
    {
        using var packed = new MemoryStream();
        using (var gz = new GZipStream(packed, CompressionLevel.Fastest))
        {
            // One mebibyte more than the cap, so the unpacked body is over it for certain.
            gz.Write(new byte[SaveDownload.k_maxBodyBytes + 1024 * 1024]);
        }
        // Read only after the gzip stream is disposed, because disposing writes its last block and
        // trailer. ToArray still works on the memory stream that this closes.
        return packed.ToArray();
    });

    [Theory]
    [InlineData("/auth/token", "endless", "sign-in token refused")]
    [InlineData("/app/downloadBinData.lua", "endless", "longer than the 67108864 bytes")]
    [InlineData("/app/downloadBinData.lua", "gzip bomb", "longer than the 67108864 bytes")]
    public void A_reply_past_its_cap_is_refused_and_the_local_save_stays(string path, string kind, string reason)
    {
        m_hostile.Reply = kind == "endless" ? Orrowin.Game.Tests.time.FakeHttpHandler.Endless : () =>
        {
            // Each call builds its own response, since the receiver may dispose the one it got;
            // the packed bytes are shared.
            var r = new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(s_bomb.Value) };
            r.Content.Headers.ContentEncoding.Add("gzip");
            return r;
        };
        m_hostile.Path = path;
        using GameDriver game = GameDriver.Start(new GameDriverOptions { Server = SaveStandInHost.k_address, Http = m_hostile, SignInBackend = () => new Orrowin.Game.Tests.accounts.TestSignInBackend("player-1") });
        game.UntilWithThreads(() => game.State == Orrowin.shell.GameStateID.WorldMap, "the world map", 30);
        string user = AuthMgr.Instance.GetUserId();
        m_server.Saves.Store(user, QoSyncManager.instance!.GetBinarySaveFile()!);
        string? player = QoSaveLoad.Load(QoSaveLoad.k_playerData);

        (Orrowin.save.storage.CheckedSave?, string)? answer = null;
        Logger.ReadBinaryFromServer((files, message) => answer = (files, message), user, null, 0);
        game.UntilWithThreads(() => answer != null, "the download's answer");

        // The callback must come even on a refusal, with no save in it; a missing callback would
        // fail the wait above instead.
        Assert.Null(answer!.Value.Item1);
        Assert.Contains(game.Log, l => l.Level == EngineLogLevel.Error && l.Text.StartsWith("[Save] download:", StringComparison.Ordinal) && l.Text.Contains(reason, StringComparison.Ordinal));
        Assert.Equal(player, QoSaveLoad.Load(QoSaveLoad.k_playerData));
    }
}

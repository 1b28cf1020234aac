/*
 * Runs the development server inside the test process and talks to it with a plain HTTP client. A
 * test identity is exchanged for an access token, a pack is uploaded as a multipart form, and the
 * same pack is downloaded in the form the server was configured for. The last request asks for the
 * same save with another user's token and must be refused.
 */
using System.Net;
using System.Net.Http.Headers;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Orrowin.Game.Tests.save;

/// <summary>The save stand-ins on a real loopback port: a multipart upload and the download in both forms, with the token rule.</summary>
[Collection(RunsBeside.Others + nameof(LoopbackStandInTests))]
public sealed class LoopbackStandInTests
{
    [Theory]
    [InlineData("raw")]
    [InlineData("text")]
    public async Task A_pack_uploaded_over_loopback_comes_back_to_its_user_only(string form)
    {
        // Port 0: the server takes the port the system gives it, so no other program can take it first.
        await using WebApplication app = Orrowin.DevServer.DevServer.Build([], c => c.AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Urls"] = "http://127.0.0.1:0",
            ["SaveServer:DownloadForm"] = form,
        }));
        // The address is read after this, since the port is known only once the server is
        // listening.
        await app.StartAsync();
        using var http = new HttpClient { BaseAddress = new Uri(Orrowin.DevServer.DevServer.Address(app)) };
        Orrowin.DevServer.IdentityStandIn identity = app.Services.GetRequiredService<Orrowin.DevServer.IdentityStandIn>();
        // The issued identity token goes in as a form field and the answer's whole body is the
        // access token, used below as the bearer.
        async Task<string> Token(string user) =>
            await (await http.PostAsync("auth/token", new FormUrlEncodedContent([new("id_token", identity.IssueForTests(user))]))).Content.ReadAsStringAsync();
        string alice = await Token("alice");
        // The cast keeps the low eight bits: index 9 gives 279, stored as 23. As 31 is odd, each
        // run of 256 bytes holds all byte values, including ones that are not valid text.
        byte[] pack = Enumerable.Range(0, 70_000).Select(i => (byte)(i * 31)).ToArray();

        using var upload = new HttpRequestMessage(HttpMethod.Post, "app/uploadBinData.lua");
        upload.Headers.Authorization = new AuthenticationHeaderValue("Bearer", alice);
        upload.Headers.Add("userID", "alice");
        var part = new ByteArrayContent(pack);
        part.Headers.ContentType = MediaTypeHeaderValue.Parse("multipart/form-data");
        upload.Content = new MultipartFormDataContent { { part, "data", "alice/ow_bin.db" } };
        Assert.StartsWith("success", await (await http.SendAsync(upload)).Content.ReadAsStringAsync(), StringComparison.Ordinal);

        async Task<HttpResponseMessage> Download(string token)
        {
            // A request message can be sent only once, so each download builds a new one.
            using var request = new HttpRequestMessage(HttpMethod.Get, "app/downloadBinData.lua");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            request.Headers.Add("userID", "alice");
            return await http.SendAsync(request);
        }
        byte[] body = await (await Download(alice)).Content.ReadAsByteArrayAsync();
        // In the raw form the body is the pack itself; in the text form the game's own reader has
        // to get the pack out of the answer.
        byte[]? back = form == "raw" ? body : Orrowin.save.storage.cloud.SaveDownload.PackOfAnswer(body, out _);
        Assert.Equal(pack, back);
        // The userID header still says alice and the token is a valid one, so the refusal must
        // come from comparing the two.
        Assert.Equal(HttpStatusCode.Forbidden, (await Download(await Token("mallory"))).StatusCode);
    }
}

using System.Net;
using System.Net.Http.Headers;
using Orrowin.DevServer;

namespace Orrowin.Game.Tests.save;

/// <summary>The save stand-in keeps a pack only under a plain name in the folder of the user whose token came with it.</summary>
public sealed class SaveStandInNameTests : IDisposable
{
    private readonly SaveStandInHost m_server = new();

    public void Dispose() => m_server.Dispose();

    /// <summary>
    /// The user is "me". "meow/ow_1.db" starts with the same letters and still fails, so a bare
    /// prefix match is not enough.
    /// </summary>
    [Theory]
    [InlineData("me/ow_1.db", true)]
    [InlineData("me/backups/ow_1.db", true)]
    [InlineData("me/../other/ow_1.db", false)]
    [InlineData("me/./ow_1.db", false)]
    [InlineData("me//ow_1.db", false)]
    [InlineData("me/", false)]
    [InlineData("me/..", false)]
    [InlineData("me/a\\..\\..\\other\\ow.db", false)]
    [InlineData("meow/ow_1.db", false)]
    [InlineData("other/ow_1.db", false)]
    public void A_name_is_in_the_folder_only_as_plain_steps_under_it(string name, bool inFolder) =>
        Assert.Equal(inFolder, SaveServerStandIn.InFolder(name, "me"));

    [Fact]
    public async Task A_text_upload_whose_name_climbs_into_another_users_folder_is_refused_and_kept_nowhere()
    {
        string token = m_server.Saves.Tokens.Issue("me");
        // The handler belongs to the host, so disposing this client must leave it usable.
        using var client = new HttpClient(m_server.Handler, disposeHandler: false) { BaseAddress = new Uri(SaveStandInHost.k_address) };
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);

        async Task<HttpResponseMessage> Upload(string fileName) => await client.PostAsync("/app/uploadSavedataPost.lua", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["userID"] = "me",
            ["fileName"] = fileName,
            ["data"] = "AQID",
        }));

        using HttpResponseMessage climbing = await Upload("me/../other/ow_1.db");
        Assert.Equal(HttpStatusCode.Forbidden, climbing.StatusCode);
        Assert.Contains("me/../other/ow_1.db", await climbing.Content.ReadAsStringAsync());
        Assert.Empty(m_server.Saves.PacksOf("me"));
        // A climbing name could land in either folder, so both are checked.
        Assert.Empty(m_server.Saves.PacksOf("other"));

        using HttpResponseMessage plain = await Upload("me/ow_1.db");
        // The same token and data pass under a plain name, so the name caused the refusal.
        Assert.Equal("success", await plain.Content.ReadAsStringAsync());
        Assert.Equal("me/ow_1.db", Assert.Single(m_server.Saves.PacksOf("me")).FileName);
    }
}

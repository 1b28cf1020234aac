using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;

namespace Orrowin.DevServer;

/// <summary>
/// Who may write a save pack into another user's folder (the testers' save repair): a request with the header
/// "isUserPath" = "True" whose token belongs to one of the users listed under "SaveServer:Testers" (an array, or
/// one text with the ids separated by commas). The headers "userID" and "isUserPath" alone give nothing.
/// </summary>
public static class TesterFolders
{
    public const string k_section = "Testers";

    /// <summary>The folder the upload goes into: the token's own user, or the named one for a listed tester; none when refused.</summary>
    public static string? FolderOf(HttpRequest request, IConfiguration config, string tokenUser)
    {
        string named = request.Headers["userID"].ToString();
        if (named == tokenUser)
        {
            return tokenUser;
        }
        if (request.Headers["isUserPath"].ToString() != "True" || !SaveServerStandIn.IsUserId(named) || !IsTester(config, tokenUser))
        {
            return null;
        }
        return named;
    }

    /// <summary>Whether the user is on the tester list.</summary>
    public static bool IsTester(IConfiguration config, string user)
    {
        IConfigurationSection section = config.GetSection(k_section);
        IEnumerable<string> listed = section.Value is { Length: > 0 } text
            ? text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            : section.GetChildren().Select(c => c.Value ?? "");
        return listed.Contains(user, StringComparer.Ordinal);
    }
}

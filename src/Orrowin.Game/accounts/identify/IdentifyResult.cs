using System.Globalization;

namespace Orrowin.accounts.identify;

/// <summary>The settings of the identification: <see cref="Offical"/> selects the server check, else the local one.</summary>
public sealed class IdentifyUserSettings
{
    public bool Offical { get; set; }
}

/// <summary>
/// The outcome of a verification. <see cref="Birthday"/> is "year.month.day" without leading zeros. Error texts:
/// "1" the name refused, "2" the number refused (or a birth date in the future), "网络错误" no answer from the
/// server, "内部错误" an unreadable one; any other text is the server's own message.
/// </summary>
public sealed class IdentifyResult
{
    public const string k_badName = "1";
    public const string k_badNumber = "2";
    public const string k_networkError = "网络错误";
    public const string k_internalError = "内部错误";

    public bool Success { get; set; }
    public string Birthday { get; set; } = "";
    public string ErrorMsg { get; set; } = "";
    public bool Flush { get; set; }

    public static IdentifyResult Failure(string error) => new() { ErrorMsg = error };

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "结果:${0} , 生日:{1} ,{2}", Success, Birthday, ErrorMsg ?? "");
}

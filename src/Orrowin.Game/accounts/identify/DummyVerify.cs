/*
 * Checks a player's name and identity number, keeping no state between calls. One Verify hands an
 * IdentifyResult to a callback; the other returns a bool for a given date and logs why it refuses.
 * Both test the name before Utils reads a birthday from the number, but only the callback form
 * asks the bad-word service.
 */
using System.Text.RegularExpressions;
using Orrowin.foundation.logging;

namespace Orrowin.accounts.identify;

/// <summary>The local check: a name of 2 to 6 Chinese characters without bad words and a readable identity number.</summary>
public sealed partial class DummyVerify : IIdentifyService
{
    private const string k_tag = "[防沉迷系统]";

    [GeneratedRegex("^[\u4E00-\u9FA5]{2,6}$")]
    private static partial Regex ChineseName();

    public void Verify(string name, string number, Action<IdentifyResult>? completion)
    {
        var result = new IdentifyResult();
        // A null name counts as empty and ends in k_badName either way, since the pattern needs
        // two characters.
        if (IdentifyMgr.GetBadWordServices().IsExistBadWords(name ?? ""))
        {
            result.ErrorMsg = IdentifyResult.k_badName;
        }
        else if (!ChineseName().IsMatch(name ?? ""))
        {
            result.ErrorMsg = IdentifyResult.k_badName;
        }
        else if (Utils.GetBirthdayFromIDNum(number ?? "", result))
        {
            result.Success = true;
            result.Flush = true;
        }
        else
        {
            // The failed parse was handed this same result, so any birthday it left there is
            // blanked.
            result.Birthday = "";
            result.ErrorMsg = IdentifyResult.k_badNumber;
        }
        // Runs before Verify returns, once on every branch.
        completion?.Invoke(result);
    }

    /// <summary>Whether the name and number pass the local checks and the age on the given date is not negative.</summary>
    public bool Verify(string name, string number, int year, int month, int day)
    {
        if (!ChineseName().IsMatch(name ?? ""))
        {
            Log("名字验证失败");
            return false;
        }
        var result = new IdentifyResult();
        if (!Utils.GetBirthdayFromIDNum(number ?? "", result))
        {
            Log("身份证验证失败");
            return false;
        }
        // Must precede the DateTime below, whose constructor throws on a date such as 30 February.
        if (!Utils.CheckYear(year, month, day))
        {
            Log("年龄计算错误");
            return false;
        }
        int age = IdentifyMgr.AgeOn(result.Birthday, new DateTime(year, month, day));
        if (age < 0)
        {
            Log("年龄计算错误");
            return false;
        }
        Log("年龄:" + age);
        return true;
    }

    public void Update() { }

    public void Clear() { }

    public static void Log(string text) => EngineLog.Log(k_tag + text);

    public static void LogError(string text) => EngineLog.Error(k_tag + text);
}

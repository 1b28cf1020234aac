using Orrowin.accounts;
using Orrowin.foundation.logging;
using Orrowin.services.server;

namespace Orrowin.liveops;

/// <summary>
/// The server-sent rewards as far as the command channel brings them: when the camp is ready the game logs in to
/// the command server (once the login is there) and asks for pending rewards. What came is logged; nothing is
/// taken or confirmed here, since a reward whose grant cannot run yet would be lost.
/// </summary>
public static class ServerRewardMgr
{
    /// <summary>Asks the command server for pending rewards once the server login is there.</summary>
    public static void RequestReward()
    {
        if (ServerLoginMgr.Ins is not { } login)
        {
            return;
        }
        login.CallWhenLogin(static () => Cmd.Ins?.CheckReward(static (ok, reply) =>
        {
            if (!ok)
            {
                EngineLog.Log("[ServerReward] no rewards: " + Cmd.CodeOf(reply));
                return;
            }
            reply.TryGetValue("cnt", out string? count);
            reply.TryGetValue("data", out string? data);
            data ??= "";
            EngineLog.Log("[ServerReward] the server holds " + (count ?? "0") + " reward(s), kept there until they can be granted: "
                + (data.Length > 500 ? data[..500] + "…" : data));
        }));
    }

    /// <summary>
    /// A server-sent month card: the pass pack "Google_MonCard" extends the pass (or creates one) and today's gems
    /// are given; false, and nothing changes, when the pack table has no such pack.
    /// </summary>
    public static bool SendMonthCard()
    {
        economy.PremiumCurrencyPackDefinition? pack = economy.PremiumCurrencyPackDefinition.Definitions.FirstOrDefault(p => p.EngineID == economy.DailyPass.k_serverPackId);
        if (pack == null)
        {
            return false;
        }
        economy.DailyPass.GiveDailyGemPackFromServer(pack);
        return true;
    }
}

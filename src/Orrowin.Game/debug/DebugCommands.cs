using Orrowin.economy.offers;
using Orrowin.foundation.logging;

namespace Orrowin.debug;

/// <summary>
/// The debug console's commands for the offers: the month card as the server would send it, and the daily pass's
/// test switches. Each command is logged; an unknown one is refused.
/// </summary>
public static class DebugCommands
{
    public const string k_monthCard = "monthcard";
    public const string k_clearPass = "pass_clear";
    public const string k_passNotCollected = "pass_not_collected";
    public const string k_passDaysLeft = "pass_days_left";

    /// <summary>Runs one command ("name" or "name value"); false when it is unknown or its value is no number.</summary>
    public static bool Run(string line)
    {
        string[] parts = line.Trim().Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length == 0)
        {
            return false;
        }
        EngineLog.Log("[debug] " + line);
        switch (parts[0])
        {
            case k_monthCard:
                // Until the server's reward screen hands it over, the month card comes from here.
                if (!liveops.server.ServerRewardMgr.SendMonthCard())
                {
                    DailyPass.Debug_SendMonthCard();
                }
                return true;
            case k_clearPass:
                DailyPass.Debug_ClearDailyPass();
                return true;
            case k_passNotCollected:
                DailyPass.Debug_SetTodayAsNotCollected();
                return true;
            case k_passDaysLeft when parts.Length == 2 && int.TryParse(parts[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int days):
                DailyPass.Debug_SetDaysLeft(days);
                return true;
            default:
                EngineLog.Warning("[debug] unknown command " + line);
                return false;
        }
    }
}

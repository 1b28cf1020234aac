using Orrowin.shell;

namespace Orrowin.accounts;

/// <summary>The accounts' part of the game's data load; it reports until the distribution channel replaces its body.</summary>
public static class AccountsDataLoad
{
    /// <summary>Step 26: tells the channel the player entered the game (a first-time player also "creates a role").</summary>
    public static void ChannelEnterGame(bool firstTime) =>
        DataLoadSeam.NotBuilt("the accounts", firstTime ? "channel enter-game report (first time)" : "channel enter-game report");
}

namespace Orrowin.accounts;

/// <summary>The accounts' part of the game's data load.</summary>
public static class AccountsDataLoad
{
    /// <summary>Tells the channel the player entered the game (a first-time player also "creates a role").</summary>
    public static void ChannelEnterGame(bool firstTime) => ChannelHelper.Instance().EnterGame(firstTime);
}

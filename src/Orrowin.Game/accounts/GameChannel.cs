namespace Orrowin.accounts;

/// <summary>What the distribution channel answers to its initialisation.</summary>
public sealed record ChannelInitResult(bool EnterGame, string Message = "");

/// <summary>The distribution channel the game was installed from: told when the game loads and asked whether it may start.</summary>
public interface IChannel
{
    string Name { get; }

    void OnLoad();

    void OnInit(Action<ChannelInitResult> done);
}

/// <summary>
/// The overseas channel, the desktop's only one: it has no SDK of its own, so loading does nothing and the
/// game may always start. Sign-in channels with their SDKs come with the accounts.
/// </summary>
public sealed class OverseaChannel : IChannel
{
    public string Name => "OVERSEA";

    public void OnLoad()
    {
    }

    public void OnInit(Action<ChannelInitResult> done) => done(new ChannelInitResult(true));
}

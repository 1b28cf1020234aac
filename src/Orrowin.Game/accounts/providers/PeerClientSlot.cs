using Orrowin.Engine.Web;

namespace Orrowin.accounts.providers;

/// <summary>
/// One game's client of one peer, kept in the game's context: made on first use from the address in force, and
/// made again (the old one disposed) when that address changes, since the settings are read once the services start.
/// </summary>
public sealed class PeerClientSlot : IDisposable
{
    private WebRequests? m_client;
    private string? m_address;

    /// <summary>The client of <paramref name="address"/>, made by <paramref name="make"/> when there is none for it yet.</summary>
    public WebRequests For(string address, Func<string, WebRequests> make)
    {
        if (m_client == null || !string.Equals(m_address, address, StringComparison.Ordinal))
        {
            m_client?.Dispose();
            m_client = make(address);
            m_address = address;
        }
        return m_client;
    }

    public void Dispose()
    {
        m_client?.Dispose();
        m_client = null;
        m_address = null;
    }
}

using Orrowin.accounts.providers;
using Orrowin.Engine.Web;

namespace Orrowin.Game.Tests.accounts;

/// <summary>A game's client of one peer: kept while its address stands, made again when the address changes.</summary>
public sealed class PeerClientSlotTests
{
    [Fact]
    public void The_client_is_kept_for_its_address_and_made_again_only_when_the_address_changes()
    {
        using var slot = new PeerClientSlot();
        var made = new List<string>();
        WebRequests Make(string address)
        {
            made.Add(address);
            return new WebRequests(address.Length == 0 ? WebEndpoint.Off : WebEndpoint.FromSetting(address));
        }

        WebRequests off = slot.For("", Make);
        Assert.Same(off, slot.For("", Make));
        Assert.False(off.IsEnabled);

        WebRequests local = slot.For("http://127.0.0.1:5080/", Make);
        Assert.NotSame(off, local);
        Assert.True(local.IsEnabled);
        Assert.Same(local, slot.For("http://127.0.0.1:5080/", Make));

        slot.Dispose();
        Assert.NotSame(local, slot.For("http://127.0.0.1:5080/", Make));
        Assert.Equal(["", "http://127.0.0.1:5080/", "http://127.0.0.1:5080/"], made);
    }
}

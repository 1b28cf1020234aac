using Orrowin.Game.Tests.services.ads;
using Orrowin.services.ads;

namespace Orrowin.Game.Tests.Driver;

public sealed partial class GameDriver
{
    /// <summary>
    /// Puts a hand-driven ad service in place of the main one (through the facade, as the debug tools' test ads
    /// are installed): with <paramref name="payAtOnce"/> every video is rewarded and closed as soon as it starts.
    /// </summary>
    public ScriptedAds UseScriptedAds(bool payAtOnce = true)
    {
        var ads = new ScriptedAds { PayAtOnce = payAtOnce };
        Do(() => QoAds.ReplaceService(ads));
        return ads;
    }
}

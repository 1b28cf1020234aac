using Orrowin.economy.offers;
using Orrowin.Engine;

namespace Orrowin.levels.hud;

// The camp's server offers: the column of offer icons at the left edge, set up each time the camp is ready.
public sealed partial class InLevel_UIEventHandler
{
    public Componet_ServerTimedBundleMgr? ServerTimedOffers;

    private void BuildServerOffers(GameHost host, SceneObject root)
    {
        ServerTimedOffers = Componet_ServerTimedBundleMgr.Build(host, root);
    }

    /// <summary>In the home camp the list asks for the server's offers and shows them; elsewhere it is empty and stops listening.</summary>
    private void ServerOffersOnLevelReady(bool home)
    {
        if (ServerTimedOffers == null)
        {
            return;
        }
        if (home)
        {
            ServerTimedOffers.Init();
        }
        else
        {
            ServerTimedOffers.Stop();
        }
    }
}

using Orrowin.economy.offers;
using Orrowin.Engine;

namespace Orrowin.levels.hud;

/// <summary>The camp's server offers: the column of offer icons at the left edge, set up each time the camp is ready.</summary>
public sealed class HUD_ServerOffers
{
    public Componet_ServerTimedBundleMgr? ServerTimedOffers;

    internal void Build(GameHost host, SceneObject root)
    {
        ServerTimedOffers = Componet_ServerTimedBundleMgr.Build(host, root);
    }

    /// <summary>In the home camp the list asks for the server's offers and shows them; elsewhere it is empty and stops listening.</summary>
    internal void OnLevelReady(bool home)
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

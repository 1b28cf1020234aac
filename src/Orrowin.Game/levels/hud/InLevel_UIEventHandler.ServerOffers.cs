using Orrowin.economy.offers;
using Orrowin.Engine;

namespace Orrowin.levels.hud;

// The camp's server offers (their own type, answered for here under their names).
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The column of the server's offer icons.</summary>
    public HUD_ServerOffers ServerOffers { get; } = new();

    public Componet_ServerTimedBundleMgr? ServerTimedOffers => ServerOffers.ServerTimedOffers;

    private void BuildServerOffers(GameHost host, SceneObject root) => ServerOffers.Build(host, root);

    private void ServerOffersOnLevelReady(bool home) => ServerOffers.OnLevelReady(home);
}

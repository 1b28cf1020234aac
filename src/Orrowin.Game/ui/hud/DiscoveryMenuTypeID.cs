namespace Orrowin.ui.hud;

/// <summary>How the discovery menu was opened: from its heads-up button, or from the object info bar's chain button.</summary>
public enum DiscoveryMenuTypeID
{
    Discovery = 0,
    ChainInfo = 1,
}

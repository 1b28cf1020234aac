namespace Orrowin.levels.hud;

// The Christmas map's way in from the camp (its own type, answered for here under its names).
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The camp's Christmas entrance and its button.</summary>
    public HUD_XMasEntrance XMasEntrance { get; }

    public const string k_xmasClosedTerm = HUD_XMasEntrance.k_xmasClosedTerm;

    /// <summary>Leaves for the Christmas map (a window that closed meanwhile keeps the player here and says so).</summary>
    public void Event_XMAS_WorldMapButtonClicked() => XMasEntrance.Event_XMAS_WorldMapButtonClicked();

    /// <summary>The camp's Christmas entrance follows the Christmas map's time left (put up while it is open).</summary>
    internal static void KeepXMasEntrance(TimeSpan left) => HUD_XMasEntrance.KeepXMasEntrance(left);
}

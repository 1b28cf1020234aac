namespace Orrowin.levels.hud;

// The camp's first-dragon moment (its own type, answered for here under its names).
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The first-dragon moment and its naming.</summary>
    public HUD_FirstDragon FirstDragonMoment { get; } = new();

    /// <summary>The dragon of the first-dragon moment (home areas only), for its naming.</summary>
    public Orrowin.creatures.Monster? FirstDragon => FirstDragonMoment.FirstDragon;

    /// <summary>The camp's first-dragon moment, shown over the display.</summary>
    public Component_FirstDragonAnimation? firstDragonAnim => FirstDragonMoment.firstDragonAnim;

    /// <summary>The first-dragon moment in a home area, then the naming dialog for the dragon.</summary>
    public void PlayFirstDragonAnimation() => FirstDragonMoment.PlayFirstDragonAnimation();
}

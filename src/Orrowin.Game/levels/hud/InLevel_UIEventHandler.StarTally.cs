using System.Numerics;
using Orrowin.Engine.Ui;

namespace Orrowin.levels.hud;

// The camp's star tally at the top of the screen (its own type, answered for here under its names).
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The camp's star tally.</summary>
    public HUD_StarTally StarTally { get; }

    public const float k_starTallyPunchSeconds = HUD_StarTally.k_starTallyPunchSeconds;
    public const float k_starTallyRaysSeconds = HUD_StarTally.k_starTallyRaysSeconds;
    public static Vector2 k_starTallySize => HUD_StarTally.k_starTallySize;

    public UiButton? StarTally_Obj => StarTally.StarTally_Obj;
    public UiLabel? StarTally_Label => StarTally.StarTally_Label;
    public UiRays? StarTally_RaysTransitioner => StarTally.StarTally_RaysTransitioner;

    /// <summary>How often the tally played its feedback (the developer's count, tests).</summary>
    public int StarTallyFeedbackCount => StarTally.StarTallyFeedbackCount;

    public void TryUpdateHomeStarTally(bool playFeedback) => StarTally.TryUpdateHomeStarTally(playFeedback);

    public void ForceUpdateHomeStarTally(bool playFeedback) => StarTally.ForceUpdateHomeStarTally(playFeedback);

    public void StarTallyTapped() => StarTally.StarTallyTapped();
}

namespace Orrowin.liveops.events;

/// <summary>
/// Where the pieces of an event's tier bar go: the bar is split into one equal segment per tier, a divider
/// between two segments and a reward disc at the right end of each. Positions are local x from the bar's
/// centre. Any number of tiers lays out (none, one, two or more), and a tier with no width shows empty.
/// </summary>
public static class LiveEventBarLayout
{
    /// <summary>What the bar's container gives away to its rounded ends.</summary>
    public const float k_containerInset = 26f;

    /// <summary>The bar's usable width, in whole pixels, inside a container <paramref name="containerWidth"/> wide.</summary>
    public static int FullWidth(float containerWidth) => Math.Max(0, (int)(containerWidth - k_containerInset));

    /// <summary>Pixels per tier: the whole width shared equally; 0 without tiers.</summary>
    public static float DividerDistance(int fullWidth, int tiers) => tiers > 0 ? (float)fullWidth / tiers : 0f;

    /// <summary>The local x of divider <paramref name="index"/> (0 … tiers − 2): the right end of tier <paramref name="index"/>.</summary>
    public static float DividerX(int index, float dividerDistance, int fullWidth) => dividerDistance * (index + 1) - fullWidth / 2f;

    /// <summary>
    /// The local x of the disc of tier <paramref name="index"/>: on its divider, the last one at the bar's right
    /// end. The same for every tier count (a bar with fewer than three tiers has fewer than two dividers to
    /// measure a step between, so the discs are placed from the segments, not from the dividers).
    /// </summary>
    public static float DiscX(int index, float dividerDistance, int fullWidth) => dividerDistance * (index + 1) - fullWidth / 2f;

    /// <summary>
    /// The fill's width: the whole tiers before <paramref name="tierIndex"/> and the reached share of that one,
    /// floored and kept within the bar. A tier with no width (or a negative one) adds nothing.
    /// </summary>
    public static int FillWidth(int tierIndex, int current, int target, float dividerDistance, int fullWidth)
    {
        if (target <= 0 || fullWidth <= 0)
        {
            return 0;
        }
        double width = Math.Floor((double)dividerDistance * tierIndex + (double)current / target * dividerDistance);
        return (int)Math.Clamp(width, 0d, fullWidth);
    }

    /// <summary>The local x of the fill's centre for a left-aligned fill <paramref name="width"/> wide.</summary>
    public static float FillCentreX(int width, int fullWidth) => width / 2f - fullWidth / 2f;

    /// <summary>How disc <paramref name="index"/> looks with tier <paramref name="tier"/> worked on: ticked when reached, highlighted when it is the one being worked on.</summary>
    public static (bool Ticked, bool Highlighted) DiscLook(int index, int tier, bool tierCompleted) =>
        (index < tier || (index == tier && tierCompleted), index == tier && !tierCompleted);
}

using Orrowin.foundation.framework;
using Orrowin.levels.hud;

namespace Orrowin.objects;

/// <summary>The guide's looks on the heads-up display, as the merges and the board ask for them.</summary>
public enum GuideExpressionID { Normal = 0, Happy = 1, Excited = 2, Worried = 3, Surprised = 4, Impressed = 5 }

// The guide's face reacting to what happens on the board: big merges, dragons, chains, a claimed object hit hard.
public partial class DrawnObject
{
    /// <summary>
    /// Where the board's requests for a guide expression go (expression, chance 0 to 1 or seconds). The display's
    /// guide takes them once it has faces; until then they are recorded in <see cref="GuideExpressionsAsked"/>.
    /// </summary>
    public static Action<GuideExpressionID, float> SetGuideExpression { get => s_setGuideExpressionHook.Value; set => s_setGuideExpressionHook.Value = value; }
    private static readonly Hook<Action<GuideExpressionID, float>> s_setGuideExpressionHook = new("DrawnObject.SetGuideExpression");

    /// <summary>The expressions asked for, oldest first (the debug log and the tests read it); the last 32 are kept.</summary>
    public static List<(GuideExpressionID Expression, float Chance)> GuideExpressionsAsked => Registry.GuideExpressionsAsked;

    internal static void RecordGuideExpression(GuideExpressionID expression, float chance)
    {
        List<(GuideExpressionID Expression, float Chance)> asked = GuideExpressionsAsked;
        if (asked.Count >= 32)
        {
            asked.RemoveAt(0);
        }
        asked.Add((expression, chance));
    }

    /// <summary>The guide's reaction to a new merge output, while the level's display is up.</summary>
    public void MatchCreated_UpdateRuzaHUD()
    {
        if (InLevel_UIEventHandler.Current == null || MatchDefinition is not { } def)
        {
            return;
        }
        if (def.ItemLevel is >= 4 and <= 7)
        {
            SetGuideExpression(creatures.CreatureRandom.CoinFlip() ? GuideExpressionID.Excited : GuideExpressionID.Surprised, 0.5f);
        }
        else if (def.ItemLevel >= 8)
        {
            SetGuideExpression(GuideExpressionID.Impressed, 1f);
        }
        if (this is creatures.Monster)
        {
            SetGuideExpression(creatures.CreatureRandom.CoinFlip() ? GuideExpressionID.Excited : GuideExpressionID.Happy, 0.7f);
        }
        if (ChainReactionDepth >= 2)
        {
            SetGuideExpression(GuideExpressionID.Excited, 0.5f);
        }
    }
}

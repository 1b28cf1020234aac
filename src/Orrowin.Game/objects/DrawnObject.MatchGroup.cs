using System.Numerics;

namespace Orrowin.objects;

// The object's merge group: made on the object's first partner search and kept for its life. The group owns
// the partners and the merge's counts and finale; the object answers for them under their own names.
public partial class DrawnObject
{
    private MatchGroup? m_matchGroup;

    /// <summary>The group this object leads (its partners, and its merge once it starts one).</summary>
    public MatchGroup MatchGroup => m_matchGroup ??= new MatchGroup(this);

    /// <summary>The claimed partners of the last search; null when there is no result.</summary>
    public List<DrawnObject>? m_matchPartners
    {
        get => m_matchGroup?.m_matchPartners;
        set
        {
            if (value != null || m_matchGroup != null)
            {
                MatchGroup.m_matchPartners = value;
            }
        }
    }

    public int m_extraMatchTriples { get => MatchGroup.m_extraMatchTriples; set => MatchGroup.m_extraMatchTriples = value; }
    public int m_bonusMatchOutputsFrom5Matches { get => MatchGroup.m_bonusMatchOutputsFrom5Matches; set => MatchGroup.m_bonusMatchOutputsFrom5Matches = value; }
    public int m_matchInputOverflowPast3 { get => MatchGroup.m_matchInputOverflowPast3; set => MatchGroup.m_matchInputOverflowPast3 = value; }
    public int m_matchObjectRemainders { get => MatchGroup.m_matchObjectRemainders; set => MatchGroup.m_matchObjectRemainders = value; }
    public int m_dragonPowerCreatedInMatch { get => MatchGroup.m_dragonPowerCreatedInMatch; set => MatchGroup.m_dragonPowerCreatedInMatch = value; }

    /// <summary>The inputs the merge consumes.</summary>
    public int NumItemsUsedInMatch => MatchGroup.NumItemsUsedInMatch;

    /// <summary>Starts the merge of the object and its claimed partners; an object that never found any makes no group.</summary>
    public bool TryActivateMatch() => m_matchGroup?.TryActivateMatch() ?? false;

    public void TryActivateMatch_TallyMergeOutputs_NormalLevel(int n) => MatchGroup.TryActivateMatch_TallyMergeOutputs_NormalLevel(n);

    /// <summary>The tally of a group of <paramref name="n"/>: further full outputs, bonus outputs and leftovers.</summary>
    public static (int ExtraTriples, int Bonus, int Remainders) TallyMergeOutputs(int n) => MatchGroup.TallyMergeOutputs(n);

    /// <summary>Ends the leader's merge at once, as if every partner had glided in.</summary>
    public void FinishMatchImmediately() => m_matchGroup?.FinishMatchImmediately();

    public DrawnObject? Update_Matching_HandleChanceDrops(ulong originator, int depth, List<string?> names, Vector2 point) =>
        MatchGroup.Update_Matching_HandleChanceDrops(originator, depth, names, point);

    public void Update_Matching_HandleExcessInputs(ulong originator, int depth, DrawnObject mainOutput, Vector2? landing = null) =>
        MatchGroup.Update_Matching_HandleExcessInputs(originator, depth, mainOutput, landing);

    public int HandletDragonPowerDeltaForCurrentMatch(DrawnObject mainOutput) => MatchGroup.HandletDragonPowerDeltaForCurrentMatch(mainOutput);
}

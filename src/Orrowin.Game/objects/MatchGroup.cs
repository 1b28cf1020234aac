using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.debug;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.shell;

namespace Orrowin.objects;

/// <summary>
/// The merge group of one leader: the partners its search claimed and, once it merges, how many inputs
/// passed three, the further triples, bonus outputs and leftovers they yield, and the leader's finale.
/// Activation puts the group into Matching with the leader as master and works out how many results the
/// group yields; the partners glide into the master; the master's finale checks what the recipe gives,
/// destroys the inputs and creates the outputs, the further triples and five-groups and the leftovers.
/// </summary>
public sealed class MatchGroup
{
    private readonly DrawnObject m_leader;

    public MatchGroup(DrawnObject leader) => m_leader = leader;

    /// <summary>The object whose group this is (the merge's master once it merges).</summary>
    public DrawnObject Leader => m_leader;

    /// <summary>The claimed partners of the leader's last search; null when there is no result.</summary>
    public List<DrawnObject>? m_matchPartners;

    public int m_extraMatchTriples;
    public int m_bonusMatchOutputsFrom5Matches;
    public int m_matchInputOverflowPast3;
    public int m_matchObjectRemainders;
    public int m_dragonPowerCreatedInMatch;

    /// <summary>The inputs the merge consumes.</summary>
    public int NumItemsUsedInMatch => m_matchInputOverflowPast3 - m_matchObjectRemainders + 3;

    /// <summary>Starts the merge of the object and its claimed partners.</summary>
    public bool TryActivateMatch()
    {
        if (!m_leader.Definition.Matchable || DEBUG.DisableMatching || m_matchPartners == null)
        {
            return false;
        }
        m_leader.SetToMatchingState(m_leader);
        foreach (DrawnObject partner in m_matchPartners)
        {
            ObjectAnim.StopPotentialMatch(partner);
            partner.RemoveHighlight();
            partner.SetToMatchingState(m_leader);
        }
        int total = m_matchPartners.Count + 1;
        m_matchInputOverflowPast3 = total - 3;
        if (total >= 5)
        {
            GameActionHandler.RegisterAction(GameActionTypeID.Match5Groups, m_leader, total / 5);
        }
        m_extraMatchTriples = 0;
        m_bonusMatchOutputsFrom5Matches = 0;
        m_matchObjectRemainders = 0;
        if (m_leader.MatchDefinition?.Rarity is { } rarity && rarity.Rareness != RarityID.Common)
        {
            DrawnObject.Raise(m_leader.OwnRegistry.OnRareMerge, m_leader);
        }
        LevelUtils.levelStats.mergeCount++;
        services.analytics.QoAnalyticsHelper.SendMergeEvent(Game.Instance?.CurrentLevel?.ID ?? "", m_leader.MatchDefinition, (long)m_leader.m_guid, total,
            m_leader.ChainReactionDepth, Game.InAHomeArea);
        if (m_leader.ChainReactionDepth >= 1)
        {
            LevelUtils.levelStats.comboCount++;
            GameActionHandler.RegisterAction(GameActionTypeID.MatchCombo, m_leader, m_leader.ChainReactionDepth);
        }
        if (!ObjectPlay.IsScorePuzzleEventLevel())
        {
            TryActivateMatch_TallyMergeOutputs_NormalLevel(total);
        }
        return true;
    }

    /// <summary>Each group of three gives an output, each group of five two (one of them a bonus); 1 or 2 left over come back.</summary>
    public void TryActivateMatch_TallyMergeOutputs_NormalLevel(int n)
    {
        (m_extraMatchTriples, m_bonusMatchOutputsFrom5Matches, m_matchObjectRemainders) = TallyMergeOutputs(n);
    }

    /// <summary>The tally of a group of <paramref name="n"/>: further full outputs, bonus outputs and leftovers.</summary>
    public static (int ExtraTriples, int Bonus, int Remainders) TallyMergeOutputs(int n)
    {
        int t = 0, b = 0, r = 0;
        while (n >= 1)
        {
            if (n == 6)
            {
                t += 2;
                break;
            }
            if (n == 7)
            {
                t += 2;
                r = 1;
                break;
            }
            if (n == 9)
            {
                t += 3;
                break;
            }
            if (n >= 5)
            {
                b += 1;
                t += 1;
                n -= 5;
                continue;
            }
            if (n <= 2)
            {
                r = n;
                break;
            }
            t += 1;
            n -= 3;
        }
        return (t - 1, b, r);
    }

    /// <summary>The leader's frame of the merge: the finale runs once every partner has glided in.</summary>
    public void Update_Matching()
    {
        try
        {
            if (m_leader.Definition == null)
            {
                throw new InvalidOperationException("没有找到当前物体的定义信息");
            }
            Update_Matching_CheckForFinaleReadiness();
        }
        catch (Exception e)
        {
            string name = m_leader.Definition?.PrefabName ?? "";
            int count = m_matchPartners?.Count ?? 0;
            GuiManager.ErrorMessage(e, string.Format(System.Globalization.CultureInfo.InvariantCulture, "物品{0}x{1}合成发生错误", name, count));
            EngineLog.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "物品{0}x{1}合成发生错误:{2},Stack:{3}", name, count, e.Message, e.StackTrace));
        }
    }

    /// <summary>
    /// Ends the leader's merge at once, as if every partner had glided in: the inputs go and the outputs are made
    /// in this call (the debug panel's instant merge; and the cost of a merge apart from its glide).
    /// </summary>
    public void FinishMatchImmediately()
    {
        if (!m_leader.IsMatchLeader || m_leader.MatchState != MatchStateID.Matching)
        {
            return;
        }
        if (m_matchPartners != null)
        {
            foreach (DrawnObject partner in m_matchPartners)
            {
                partner.m_readyToBeDestroyedOnMatchComplete = true;
            }
        }
        Update_Matching();
    }

    private void Update_Matching_CheckForFinaleReadiness()
    {
        List<DrawnObject> partners = m_matchPartners ??= new List<DrawnObject>();
        // A partner that was destroyed while the group glided in no longer takes part.
        partners.RemoveAll(static p => p == null || p.IsDestroyed);
        foreach (DrawnObject partner in partners)
        {
            if (!partner.m_readyToBeDestroyedOnMatchComplete)
            {
                return;
            }
        }

        // What the merge makes is settled before any input is consumed, so a recipe that cannot give an
        // output leaves the group on the board.
        List<string?>? names = m_leader.MatchDefinition?.GetMatchOutputList();
        names?.RemoveAll(static n => string.IsNullOrEmpty(n));
        if (names == null || names.Count == 0)
        {
            GuiManager.ErrorMessage("合并[" + m_leader.PrefabName + "]的合成结果数量为0! 直接移除该物品");
            AbandonMatch();
            return;
        }

        for (int i = partners.Count - 1; i >= 0; i--)
        {
            DrawnObject partner = partners[i];
            partners.RemoveAt(i);
            partner.DestroyDrawnObject(DeathReasonID.SlaveMatched);
        }
        Vector2 p = m_leader.Position2D;
        int depth = m_leader.ChainReactionDepth;
        ulong originator = m_leader.MatchChainOriginatorGuid != 0 ? m_leader.MatchChainOriginatorGuid : m_leader.m_guid;
        if (m_matchInputOverflowPast3 >= 2)
        {
            GameActionHandler.RegisterAction(GameActionTypeID.Match5Plus, m_leader, (m_matchInputOverflowPast3 + 3) / 5);
        }
        GameActionHandler.RegisterAction(GameActionTypeID.Match, m_leader, 1);
        ChainMatchInfo.MasterCreatedAMatch(m_leader, m_leader.PrefabName);
        // A dragon merged from the dragon book has its result land where the player looks, not where it stood.
        Vector2? landing = null;
        if (m_leader is creatures.Monster { NeedOverrideMatchingPosition: true } leader)
        {
            landing = new Vector2(leader.OverrideMatchingTargetPosition.X, leader.OverrideMatchingTargetPosition.Y);
            leader.ClearOverrideMatchingPosition();
        }
        m_leader.DestroyDrawnObject(DeathReasonID.MasterMatched);
        m_dragonPowerCreatedInMatch = 0;

        DrawnObject? main = DrawnObject.CreateAtPointAndSwoopToFreeCell(names[0], p, CreateReason.Merge);
        names.RemoveAt(0);
        if (main == null)
        {
            return;
        }
        SwoopToLanding(main, landing);
        m_dragonPowerCreatedInMatch += main.MatchDefinition?.DragonPower ?? 0;
        main.ChainReactionDepth = depth + 1;
        main.MatchChainOriginatorGuid = originator;
        main.CreatedByMatch = true;
        main.WasTheMasterMatchOutput = true;
        main.TryGiveCreationPoints();
        main.TryCreateChainBonusEssence();
        ChainMatchInfo.InitWonder(originator);
        ChainMatchInfo.MatchOutputCreated(main);
        ObjectAnim.PlayNewObjectAppear(main, true);
        DrawnObject.CreateMatchParticlesFor(main);
        main.PlayMatchCreatedSound();
        main.MasterCreatedByMatch = true;
        main.MatchCreated_HandleSpecialCelebrations(ChainMatchInfo.HasWonderObject(originator));
        main.TryShowCreationDialog();
        main.TryStartFirstDragonCinematic();
        main.MatchCreated_UpdateRuzaHUD();
        economy.offers.QoProgressionDupeController.CreateCase(main);
        if (!ObjectPlay.IsScorePuzzleEventLevel())
        {
            Update_Matching_HandleChanceDrops(originator, depth, names, p);
        }
        Update_Matching_HandleExcessInputs(originator, depth, main, landing);
        ChainMatchInfo.MatchLeaderRetired(m_leader);
        HandletDragonPowerDeltaForCurrentMatch(main);
    }

    /// <summary>The recipe gave nothing: the group goes back to rest where it stands, nothing is lost.</summary>
    private void AbandonMatch()
    {
        List<DrawnObject>? partners = m_matchPartners;
        m_matchPartners = null;
        if (partners != null)
        {
            foreach (DrawnObject partner in partners)
            {
                partner.m_matchTarget = null;
                partner.ReturnToCellAfterAbandonedMatch();
            }
        }
        m_leader.m_matchTarget = null;
        m_leader.ReturnToCellAfterAbandonedMatch();
    }

    /// <summary>Creates the further results of one merge at the point; on a full board they share one loot orb.</summary>
    public DrawnObject? Update_Matching_HandleChanceDrops(ulong originator, int depth, List<string?> names, Vector2 point)
    {
        DrawnObject? first = null;
        DrawnObject? orb = null;
        foreach (string? name in names)
        {
            DrawnObject? created = DrawnObject.CreateAtPointAndSwoopToFreeCell(name, point, orb, CreateReason.MergeChance);
            if (created == null)
            {
                continue;
            }
            if (created.IsLootOrb && created.HasCustomLoot)
            {
                orb = created;
            }
            created.ChainReactionDepth = depth + 1;
            created.MatchChainOriginatorGuid = originator;
            created.CreatedByMatch = true;
            created.TryGiveCreationPoints();
            ChainMatchInfo.MatchOutputCreated(created);
            MatchObjectDefinition? def = name != null && MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? d) ? d : null;
            m_dragonPowerCreatedInMatch += def?.DragonPower ?? 0;
            economy.offers.QoProgressionDupeController.CreateCase(created);
            first ??= created;
        }
        return first;
    }

    /// <summary>An off-grid output glides to the landing point (when there is one) plus up to a unit either way on x and y.</summary>
    private static void SwoopToLanding(DrawnObject output, Vector2? landing)
    {
        if (landing is not { } point || output.IsDestroyed || output.Definition.RequiresCellPlacement)
        {
            return;
        }
        Globals.MoveDropToPosition(output, ObjectPlacementMoveTypeID.Swoop, point + new Vector2(Globals.Random(-1f, 1f), Globals.Random(-1f, 1f)));
    }

    public void Update_Matching_HandleExcessInputs(ulong originator, int depth, DrawnObject mainOutput, Vector2? landing = null)
    {
        Vector2 q = mainOutput.Position2D;
        MatchObjectDefinition? inputs = m_leader.MatchDefinition;
        for (int i = 0; i < m_extraMatchTriples; i++)
        {
            List<string?>? names = inputs?.GetMatchOutputList();
            if (names != null)
            {
                Update_Matching_HandleChanceDrops(originator, depth, names, q);
            }
        }
        for (int i = 0; i < m_bonusMatchOutputsFrom5Matches; i++)
        {
            List<string?>? names = inputs?.GetMatchOutputList();
            DrawnObject? bonus = names == null ? null : Update_Matching_HandleChanceDrops(originator, depth, names, q);
            if (bonus != null)
            {
                DrawnObject.TreatAsBonusDrop(bonus);
                SwoopToLanding(bonus, landing);
            }
        }
        for (int i = 0; i < m_matchObjectRemainders; i++)
        {
            DrawnObject? leftover = DrawnObject.CreateAtPointAndSwoopToFreeCell(m_leader.PrefabName, q, CreateReason.MergeOverflow);
            if (leftover == null)
            {
                continue;
            }
            leftover.IsLeftoverFromMatch = true;
            leftover.MatchChainOriginatorGuid = originator;
            ChainMatchInfo.MatchOutputCreated(leftover);
        }
    }

    /// <summary>
    /// The dragon power the merge gained over what its inputs had (0 when it gained none); a gain rises over the
    /// main output as the dragon-power text.
    /// </summary>
    public int HandletDragonPowerDeltaForCurrentMatch(DrawnObject mainOutput)
    {
        int inputPower = m_leader.MatchDefinition?.DragonPower ?? 0;
        int delta = m_dragonPowerCreatedInMatch - inputPower * NumItemsUsedInMatch;
        if (delta <= 0)
        {
            return 0;
        }
        if (m_leader.OwnRegistry.DragonPowerHeadlineStyle == DragonPowerHeadlineStyleID.OverallDelta)
        {
            Globals.Specific_ThrowDragonPowerFloatingText(mainOutput.m_root, delta);
        }
        return delta;
    }
}

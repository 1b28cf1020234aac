using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.debug;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.shell;

namespace Orrowin.objects;

// The merge: activation puts the group into Matching with the requester as master and works out how many
// results the group yields; the partners glide into the master; the master's finale checks what the recipe
// gives, destroys the inputs and creates the outputs, the further triples and five-groups and the leftovers.
public partial class DrawnObject
{
    public const string k_bonusTerm = "Script/Bonus";

    public DrawnObject? m_matchTarget;
    public bool m_readyToBeDestroyedOnMatchComplete;
    public int m_extraMatchTriples;
    public int m_bonusMatchOutputsFrom5Matches;
    public int m_matchInputOverflowPast3;
    public int m_matchObjectRemainders;
    public int m_dragonPowerCreatedInMatch;
    public bool MasterCreatedByMatch;
    public bool WasTheMasterMatchOutput;
    public bool CreatedByMatch;
    public bool IsLeftoverFromMatch;

    /// <summary>The label a bonus output carries ("Script/Bonus"), or null.</summary>
    public string? BonusLabel;

    public bool IsMatchLeader => ReferenceEquals(m_matchTarget, this);

    /// <summary>A merge of a kind rarer than Common started (the master); the level's heads-up display listens here.</summary>
    public static event Action<DrawnObject>? OnRareMerge { add => Registry.OnRareMerge += value; remove => Registry.OnRareMerge -= value; }

    /// <summary>The inputs the merge consumes.</summary>
    public int NumItemsUsedInMatch => m_matchInputOverflowPast3 - m_matchObjectRemainders + 3;

    /// <summary>Starts the merge of the object and its claimed partners.</summary>
    public bool TryActivateMatch()
    {
        if (!Definition.Matchable || DEBUG.DisableMatching || m_matchPartners == null)
        {
            return false;
        }
        SetToMatchingState(this);
        foreach (DrawnObject partner in m_matchPartners)
        {
            ObjectAnim.StopPotentialMatch(partner);
            partner.RemoveHighlight();
            partner.SetToMatchingState(this);
        }
        int total = m_matchPartners.Count + 1;
        m_matchInputOverflowPast3 = total - 3;
        if (total >= 5)
        {
            GameActionHandler.RegisterAction(GameActionTypeID.Match5Groups, this, total / 5);
        }
        m_extraMatchTriples = 0;
        m_bonusMatchOutputsFrom5Matches = 0;
        m_matchObjectRemainders = 0;
        if (MatchDefinition?.Rarity is { } rarity && rarity.Rareness != RarityID.Common)
        {
            Raise(OwnRegistry.OnRareMerge, this);
        }
        LevelUtils.levelStats.mergeCount++;
        services.analytics.QoAnalyticsHelper.SendMergeEvent(Game.Instance?.CurrentLevel?.ID ?? "", MatchDefinition, (long)m_guid, total,
            ChainReactionDepth, Game.InAHomeArea);
        if (ChainReactionDepth >= 1)
        {
            LevelUtils.levelStats.comboCount++;
            GameActionHandler.RegisterAction(GameActionTypeID.MatchCombo, this, ChainReactionDepth);
        }
        if (!ObjectPlay.IsScorePuzzleEventLevel())
        {
            TryActivateMatch_TallyMergeOutputs_NormalLevel(total);
        }
        return true;
    }

    public void SetToMatchingState(DrawnObject master)
    {
        m_matchTarget = master;
        m_readyToBeDestroyedOnMatchComplete = false;
        SetMatchState(MatchStateID.Matching);
        Raise(OwnRegistry.OnMergeStart, this);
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

    private void Update_Matching(float dt)
    {
        if (!IsMatchLeader)
        {
            Update_Matching_MatchSlaveUpdate(dt);
            return;
        }
        try
        {
            if (Definition == null)
            {
                throw new InvalidOperationException("没有找到当前物体的定义信息");
            }
            Update_Matching_CheckForFinaleReadiness();
        }
        catch (Exception e)
        {
            string name = Definition?.PrefabName ?? "";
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
        if (!IsMatchLeader || _matchState != MatchStateID.Matching)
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
        Update_Matching(0f);
    }

    private void Update_Matching_MatchSlaveUpdate(float dt)
    {
        if (m_readyToBeDestroyedOnMatchComplete)
        {
            return;
        }
        DrawnObject? master = m_matchTarget;
        if (master == null || master.IsDestroyed)
        {
            // The master is gone: this partner is no longer part of a merge.
            m_matchTarget = null;
            SetMatchState(MatchStateID.Idle);
            return;
        }
        Vector2 toMaster = master.Position2D - Position2D;
        Vector2 step = toMaster * (dt * 60f * k_MatchSwoopDistanceRatioToCoverPer60thSecond);
        if (step.Length() + k_SwoopDistanceTolerance >= toMaster.Length())
        {
            m_readyToBeDestroyedOnMatchComplete = true;
            return;
        }
        MoveRootPosition(step);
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
        List<string?>? names = MatchDefinition?.GetMatchOutputList();
        names?.RemoveAll(static n => string.IsNullOrEmpty(n));
        if (names == null || names.Count == 0)
        {
            GuiManager.ErrorMessage("合并[" + PrefabName + "]的合成结果数量为0! 直接移除该物品");
            AbandonMatch();
            return;
        }

        for (int i = partners.Count - 1; i >= 0; i--)
        {
            DrawnObject partner = partners[i];
            partners.RemoveAt(i);
            partner.DestroyDrawnObject(DeathReasonID.SlaveMatched);
        }
        Vector2 p = Position2D;
        int depth = ChainReactionDepth;
        ulong originator = MatchChainOriginatorGuid != 0 ? MatchChainOriginatorGuid : m_guid;
        if (m_matchInputOverflowPast3 >= 2)
        {
            GameActionHandler.RegisterAction(GameActionTypeID.Match5Plus, this, (m_matchInputOverflowPast3 + 3) / 5);
        }
        GameActionHandler.RegisterAction(GameActionTypeID.Match, this, 1);
        ChainMatchInfo.MasterCreatedAMatch(this, PrefabName);
        // A dragon merged from the dragon book has its result land where the player looks, not where it stood.
        Vector2? landing = null;
        if (this is creatures.Monster { NeedOverrideMatchingPosition: true } leader)
        {
            landing = new Vector2(leader.OverrideMatchingTargetPosition.X, leader.OverrideMatchingTargetPosition.Y);
            leader.ClearOverrideMatchingPosition();
        }
        DestroyDrawnObject(DeathReasonID.MasterMatched);
        m_dragonPowerCreatedInMatch = 0;

        DrawnObject? main = CreateAtPointAndSwoopToFreeCell(names[0], p, CreateReason.Merge);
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
        CreateMatchParticlesFor(main);
        main.PlayMatchCreatedSound();
        main.MasterCreatedByMatch = true;
        main.MatchCreated_HandleSpecialCelebrations(ChainMatchInfo.HasWonderObject(originator));
        main.TryShowCreationDialog();
        main.TryStartFirstDragonCinematic();
        main.MatchCreated_UpdateRuzaHUD();
        economy.QoProgressionDupeController.CreateCase(main);
        if (!ObjectPlay.IsScorePuzzleEventLevel())
        {
            Update_Matching_HandleChanceDrops(originator, depth, names, p);
        }
        Update_Matching_HandleExcessInputs(originator, depth, main, landing);
        ChainMatchInfo.MatchLeaderRetired(this);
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
        m_matchTarget = null;
        ReturnToCellAfterAbandonedMatch();
    }

    private void ReturnToCellAfterAbandonedMatch()
    {
        m_readyToBeDestroyedOnMatchComplete = false;
        if (m_metaCell != null)
        {
            m_targetMetaCell = m_metaCell;
            SetMatchState(MatchStateID.SwoopingToCell);
        }
        else
        {
            SetMatchState(MatchStateID.Idle);
        }
    }

    /// <summary>Creates the further results of one merge at the point; on a full board they share one loot orb.</summary>
    public DrawnObject? Update_Matching_HandleChanceDrops(ulong originator, int depth, List<string?> names, Vector2 point)
    {
        DrawnObject? first = null;
        DrawnObject? orb = null;
        foreach (string? name in names)
        {
            DrawnObject? created = CreateAtPointAndSwoopToFreeCell(name, point, orb, CreateReason.MergeChance);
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
            economy.QoProgressionDupeController.CreateCase(created);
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
        MatchObjectDefinition? inputs = MatchDefinition;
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
                TreatAsBonusDrop(bonus);
                SwoopToLanding(bonus, landing);
            }
        }
        for (int i = 0; i < m_matchObjectRemainders; i++)
        {
            DrawnObject? leftover = CreateAtPointAndSwoopToFreeCell(PrefabName, q, CreateReason.MergeOverflow);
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
    /// The points of an object a merge made: its creation score, more the deeper in a chain it was made
    /// (score 10 at depth 3 gives 10 + 16), shown over it and added to the level's score; then, with a chance
    /// of depth × 0.25 + 0.05 (0.8 at depth 3), its bonus points drop. Given once, when the merge has marked
    /// the output (its depth is known only then).
    /// </summary>
    public int TryGiveCreationPoints()
    {
        int score = MatchDefinition?.CreationScore ?? 0;
        if (!CreatedByMatch || score < 1 || m_creationPointsGiven)
        {
            return 0;
        }
        m_creationPointsGiven = true;
        int points = score + (int)((ChainReactionDepth - 1) * 0.8f * score);
        if (FloatingTextManager.PointsAmountPrefabs.Length > 0 && SceneObjectOrNullAlive)
        {
            FloatingText.CreateObjectMatchedPointsText(points, FloatingTextManager.PointsAmountPrefabs[0], this);
        }
        Game.Instance?.CurrentLevel?.UpdatePointsCount(points);
        if (Globals.Random(0f, 1f) <= ChainReactionDepth * k_bonusPointsChancePerDepth + k_bonusPointsBaseChance)
        {
            DropBonusPoints();
        }
        return points;
    }

    private bool m_creationPointsGiven;

    public const float k_bonusPointsChancePerDepth = 0.25f;
    public const float k_bonusPointsBaseChance = 0.05f;

    /// <summary>
    /// A merged object's bonus points: one pick of its definition's chain-bonus loot table, made at the object
    /// and gliding to a free cell, once the player has the stars the tuning asks for, outside event areas, and
    /// only in the kinds of area the tuning allows (camps and levels apart). Returns what dropped.
    /// </summary>
    public DrawnObject? DropBonusPoints()
    {
        if (MatchDefinition?.ChainBonusLootTable is not { } table || LevelDataManager.TotalStarsEarned < Globals.DropBonusPoints_MinStars
            || Game.InAnEventArea || !(ObjectPlay.IsInHomeArea() ? Globals.DropBonusPoints_InHomeLevels : Globals.DropBonusPoints_InAwayLevels))
        {
            return null;
        }
        return CreateAtPointAndSwoopToFreeCell(table.DropPrefab(), Position2D, CreateReason.Default);
    }

    public const string k_comboBonusTerm = "Script/ComboBonus";

    /// <summary>
    /// The life essence of a deep chain: the main output of the second merge of a chain or a later one, on a board
    /// with dead land left, brings a loot orb of life particles ("Script/ComboBonus"): 2 to 5 at depth 2, 6 to 9 at
    /// depth 3, then fewer but stronger ones. Made once the merge has marked its output, like its points.
    /// </summary>
    public DrawnObject? TryCreateChainBonusEssence()
    {
        if (ObjectPlay.IsScorePuzzleEventLevel() || !CreatedByMatch || !WasTheMasterMatchOutput || ChainReactionDepth < 2
            || !Board.Exists || !Board.Instance!.HasDeadCells)
        {
            return null;
        }
        string template = PrefabDB.kPrefabNames_LifeParticles[ChainReactionDepth <= 3 ? 0 : 1];
        int count = ChainReactionDepth switch
        {
            2 => Globals.RandomInt(2, 5),
            3 => Globals.RandomInt(6, 9),
            4 => 1,
            _ => Globals.RandomInt(2, 3),
        };
        DrawnObject orb = CreateLootOrbHolding(template, Position2D, Board.Instance, CreateReason.Default);
        for (int i = 1; i < count; i++)
        {
            orb.AddToLootOrb(template);
        }
        orb.BonusLabel = k_comboBonusTerm;
        if (orb.SceneObjectOrNullAlive)
        {
            FloatingText.CreateInfoText(ScriptLocalization.Get(k_comboBonusTerm), InfoTextColorID.Green, orb, TextAppearLocationID.Above);
        }
        return orb;
    }

    /// <summary>A bonus output carries the green "Script/Bonus" text, rising above it.</summary>
    public static void TreatAsBonusDrop(DrawnObject bonusDrop)
    {
        bonusDrop.BonusLabel = k_bonusTerm;
        if (bonusDrop.SceneObjectOrNullAlive && !bonusDrop.IsDestroyed)
        {
            FloatingText.CreateInfoText(ScriptLocalization.Get(k_bonusTerm), InfoTextColorID.Green, bonusDrop, TextAppearLocationID.Above);
        }
    }

    /// <summary>
    /// The dragon power the merge gained over what its inputs had (0 when it gained none); a gain rises over the
    /// main output as the dragon-power text.
    /// </summary>
    public int HandletDragonPowerDeltaForCurrentMatch(DrawnObject mainOutput)
    {
        int inputPower = MatchDefinition?.DragonPower ?? 0;
        int delta = m_dragonPowerCreatedInMatch - inputPower * NumItemsUsedInMatch;
        if (delta <= 0)
        {
            return 0;
        }
        if (OwnRegistry.DragonPowerHeadlineStyle == DragonPowerHeadlineStyleID.OverallDelta)
        {
            Globals.Specific_ThrowDragonPowerFloatingText(mainOutput.m_root, delta);
        }
        return delta;
    }

    /// <summary>The chain test has run for this object (it runs once, on its first idle frame).</summary>
    public bool m_checkedForChainReactions;

    /// <summary>
    /// On its first idle frame an object of a chain settles: the main output of a merge or a leftover may lead the
    /// next merge of the chain; every other output (further triples, bonus outputs, chance drops) only leaves the
    /// chain, as does a lead that finds no partners. Whatever stays behind restarts at depth 0, so a later merge
    /// the player makes with it is no combo.
    /// </summary>
    private void TryChainReactionMatch()
    {
        if (m_checkedForChainReactions)
        {
            return;
        }
        m_checkedForChainReactions = true;
        if (MatchChainOriginatorGuid == 0)
        {
            return;
        }
        if (Matchable && Idle && (MasterCreatedByMatch || IsLeftoverFromMatch) && TryFindAndTriggerAnyMerges())
        {
            return;
        }
        if (Definition.Matchable)
        {
            ChainMatchInfo.ObjectFailedToChain(this);
        }
        else
        {
            ChainMatchInfo.PingFromNonMatchableMatchOutput(this);
            MatchChainOriginatorGuid = 0;
        }
        ChainReactionDepth = 0;
    }

    /// <summary>Looks for partners where the object stands (in cells, or off the grid) and starts the merge when there are enough.</summary>
    public bool TryFindAndTriggerAnyMerges()
    {
        if (Definition.RequiresCellPlacement)
        {
            CheckForMatchPartners();
        }
        else
        {
            CheckForMatchPartners_OffGrid();
        }
        return EnoughMatchPartners && TryActivateMatch();
    }
}

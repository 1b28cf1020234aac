using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.debug;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.shell;

namespace Orrowin.objects;

// What a merge leaves on the objects themselves: the partner's glide into its master, the outputs' marks,
// their points and bonus drops, and the chain test of an output's first idle frame.
public partial class DrawnObject
{
    public const string k_bonusTerm = "Script/Bonus";

    public DrawnObject? m_matchTarget;
    public bool m_readyToBeDestroyedOnMatchComplete;
    public bool MasterCreatedByMatch;
    public bool WasTheMasterMatchOutput;
    public bool CreatedByMatch;
    public bool IsLeftoverFromMatch;

    /// <summary>The label a bonus output carries ("Script/Bonus"), or null.</summary>
    public string? BonusLabel;

    public bool IsMatchLeader => ReferenceEquals(m_matchTarget, this);

    /// <summary>A merge of a kind rarer than Common started (the master); the level's heads-up display listens here.</summary>
    public static event Action<DrawnObject>? OnRareMerge { add => Registry.OnRareMerge += value; remove => Registry.OnRareMerge -= value; }

    public void SetToMatchingState(DrawnObject master)
    {
        m_matchTarget = master;
        m_readyToBeDestroyedOnMatchComplete = false;
        SetMatchState(MatchStateID.Matching);
        Raise(OwnRegistry.OnMergeStart, this);
    }

    private void Update_Matching(float dt)
    {
        if (!IsMatchLeader)
        {
            Update_Matching_MatchSlaveUpdate(dt);
            return;
        }
        MatchGroup.Update_Matching();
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

    internal void ReturnToCellAfterAbandonedMatch()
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

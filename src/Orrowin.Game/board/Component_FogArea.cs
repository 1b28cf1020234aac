using System.Numerics;
using Orrowin.data;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.levels.maps;

namespace Orrowin.board;

/// <summary>
/// One fog group's area: the fogged positions it clears together, and the indicator that shows its goal
/// next to land the player can see. A goal fog takes its texts and progress from the level's fog goal of the
/// group; a keyed fog (cloud dungeon or work fog) has no goal and opens by its key. Once complete and tapped,
/// the area clears one piece every 0.2 s and the board loads the land under each piece.
/// </summary>
public sealed class Component_FogArea
{
    /// <summary>The level's fog goal of a group; none for keyed fog.</summary>
    public static Func<FogGroupID, levels.goals.Goal?> FogGoalOf { get => s_fogGoalOfHook.Value; set => s_fogGoalOfHook.Value = value; }
    private static readonly Hook<Func<FogGroupID, levels.goals.Goal?>> s_fogGoalOfHook = new("Component_FogArea.FogGoalOf");

    /// <summary>
    /// A tap that asks for the goal's information (complete or not) instead of clearing: the board scene's display
    /// opens its fog goal or premium land panel. Without a display (a board on its own) the request is only logged.
    /// </summary>
    public static Action<Component_FogArea, bool> InfoPanelRequested { get => s_infoPanelRequestedHook.Value; set => s_infoPanelRequestedHook.Value = value; }
    private static readonly Hook<Action<Component_FogArea, bool>> s_infoPanelRequestedHook = new("Component_FogArea.InfoPanelRequested");

    public const string k_fogClearedParticles = "ParticleRoot_FogCleared";
    public const string k_premiumFogClearedParticles = "ParticleRoot_PremiumFogCleared";
    public const string k_dungeonFogClearedParticles = "ParticleRoot_FogCleared_CloudDungeon";
    public const string k_tapToUnlockTerm = "Script/TapToUnlock";
    public const string k_premiumUnlockNowTerm = "Script/PremiumFog_UnlockNow";

    public levels.goals.Goal? FogGoal => FogGoalOf(m_fogGroup);

    public bool IsKeyedFog => FogGoal == null;

    public bool IsGoalComplete => FogGoal?.Complete ?? false;

    /// <summary>The goal's share done, 0 to 1 (keyed fog: 0).</summary>
    public float Progress => FogGoal is { TimesToComplete: > 0 } g ? Math.Clamp((float)g.TimesDoneSoFar / g.TimesToComplete, 0f, 1f) : 0f;

    /// <summary>What the indicator says: the goal with its count, or the tap-to-unlock text once complete.</summary>
    public string IndicatorText
    {
        get
        {
            if (FogGoal is not { } goal)
            {
                return "";
            }
            if (goal.Complete)
            {
                return ScriptLocalization.Get(IsAnyPremiumType || goal.isPremiumAdd ? k_premiumUnlockNowTerm : k_tapToUnlockTerm);
            }
            string count = goal.CountLabelText;
            if (count.Length == 0)
            {
                return goal.Text;
            }
            // Asked every frame: joined again only when the goal's text or its count changed.
            string text = goal.Text;
            if (!ReferenceEquals(text, m_indicatorFrom) || !ReferenceEquals(count, m_indicatorCount))
            {
                m_indicatorText = text + " " + count;
                m_indicatorFrom = text;
                m_indicatorCount = count;
            }
            return m_indicatorText;
        }
    }

    private string m_indicatorText = "";
    private string? m_indicatorFrom;
    private string? m_indicatorCount;

    public string GetFogClearParticlePrefabName() =>
        IsAnyPremiumType || FogGoal is { isPremiumAdd: true } ? k_premiumFogClearedParticles : IsKeyedFog ? k_dungeonFogClearedParticles : k_fogClearedParticles;

    /// <summary>
    /// The player tapped the indicator: a keyed fog ignores it; premium land clears once complete and bought,
    /// else shows its information; other goals clear once complete (the dragon-power-plus goal also needs its
    /// extra condition), else show their information.
    /// </summary>
    public void Tapped()
    {
        if (Unfogged)
        {
            return;
        }
        if (IsKeyedFog)
        {
            // The clouds of a dungeon tell how they open; other keyed fogs open by their key's work.
            if (CloudDungeon.IsCloudDungeonFogId(m_fogGroup))
            {
                CloudDungeon.ShowLockInfo();
            }
            return;
        }
        levels.goals.Goal goal = FogGoal!;
        bool complete = goal.Complete;
        if (GoalType is FogGoalTypeID.PremiumLand or FogGoalTypeID.PremiumLand2 or FogGoalTypeID.PremiumLand3 || goal.isPremiumAdd)
        {
            if (complete && PremiumLandBought(goal))
            {
                Unfog();
                return;
            }
            InfoPanelRequested(this, complete);
            if (complete)
            {
                // The land is on offer: the store funnel of its pack opens with the tap.
                string id = PremiumLandId(goal);
                economy.store.PremiumCurrencyPackDefinition? pack = PremiumLandPack(goal);
                services.analytics.QoAnalyticsHelper.SendStoreFunnelIAPEvent(id, services.analytics.QoAnalyticsHelper.EVENT_DATA_VALUE__ITEM_CLICKED, pack, k_funnelScreen);
                services.analytics.QoAnalyticsHelper.SendStoreFunnelIAPEvent(id, services.analytics.QoAnalyticsHelper.EVENT_DATA_VALUE__STORE_OPEN, pack, k_funnelScreen);
            }
            return;
        }
        if (GoalType == FogGoalTypeID.DragonPowerPlus && complete && !goal.PlusCompleted)
        {
            InfoPanelRequested(this, true);
            return;
        }
        if (complete)
        {
            Unfog();
        }
        else
        {
            InfoPanelRequested(this, false);
        }
    }

    /// <summary>The store funnel's screen of the premium lands.</summary>
    public const string k_funnelScreen = "camp";

    /// <summary>The premium land's store id: "premium_land", "premium_land_2", "premium_land_3", or "premium_land_" and its number.</summary>
    private string PremiumLandId(levels.goals.Goal goal) => GoalType switch
    {
        FogGoalTypeID.PremiumLand => "premium_land",
        FogGoalTypeID.PremiumLand2 => "premium_land_2",
        FogGoalTypeID.PremiumLand3 => "premium_land_3",
        _ => "premium_land_" + goal.PremiumID.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>The pack of the land (the added lands are sold with the third land's pack).</summary>
    private economy.store.PremiumCurrencyPackDefinition? PremiumLandPack(levels.goals.Goal goal) => GoalType switch
    {
        FogGoalTypeID.PremiumLand => economy.store.PremiumCurrencyPackDefinition.GetPremiumLandDefinition(),
        FogGoalTypeID.PremiumLand2 => economy.store.PremiumCurrencyPackDefinition.GetPremiumLand2Definition(),
        _ => economy.store.PremiumCurrencyPackDefinition.GetPremiumLand3Definition(),
    };

    /// <summary>
    /// A goal of the board's fog completed: a premium land's area (the first three lands) tells the store funnel
    /// that its land is now for sale.
    /// </summary>
    public static void GoalCompleted(levels.goals.Goal goal)
    {
        if (!Board.Exists || Board.Instance!.m_fogMap is not { } fogMap)
        {
            return;
        }
        foreach (Component_FogArea area in fogMap.FogAreas.Values)
        {
            if (ReferenceEquals(area.FogGoal, goal) && area.GoalType is FogGoalTypeID.PremiumLand or FogGoalTypeID.PremiumLand2 or FogGoalTypeID.PremiumLand3)
            {
                services.analytics.QoAnalyticsHelper.SendStoreFunnelIAPEvent(area.PremiumLandId(goal), foundation.config.OWConsts.STORE_FUNNEL_EVENT_TYPE__ACHIEVE,
                    area.PremiumLandPack(goal), k_funnelScreen);
            }
        }
    }

    private bool PremiumLandBought(levels.goals.Goal goal) => GoalType switch
    {
        FogGoalTypeID.PremiumLand => economy.shops.ShopSaveManager.DidPurchasePremiumLand,
        FogGoalTypeID.PremiumLand2 => economy.shops.ShopSaveManager.DidPurchasePremiumLand2,
        FogGoalTypeID.PremiumLand3 => economy.shops.ShopSaveManager.DidPurchasePremiumLand3,
        _ => goal.isPremiumAdd && goal.PremiumID is >= 4 and <= 7 && goal.PremiumID switch
        {
            4 => economy.shops.ShopSaveManager.DidPurchasePremiumLand4,
            5 => economy.shops.ShopSaveManager.DidPurchasePremiumLand5,
            6 => economy.shops.ShopSaveManager.DidPurchasePremiumLand6,
            _ => economy.shops.ShopSaveManager.DidPurchasePremiumLand7,
        },
    };

    internal static void DefaultInfoPanel(Component_FogArea area, bool complete) =>
        foundation.logging.EngineLog.Warning("[Fog] " + area.m_fogGroup + " asked for its goal panel (complete: " + complete + "), but no display is there to show it");
    public readonly FogGroupID m_fogGroup;

    /// <summary>The template the area was made from ("FloatingTextPro_Fog_Goal" or the cloud-dungeon one).</summary>
    public readonly string m_prefabName;

    /// <summary>The fog pieces of the area: grid position, template and whether it plays the appear animation.</summary>
    public readonly List<(int X, int Y, string Template, bool Animated)> Pieces = new();

    public Component_FogArea(FogGroupID group, string prefabName)
    {
        m_fogGroup = group;
        m_prefabName = prefabName;
    }

    /// <summary>The fog goal type of the area, set from the level's fog goals.</summary>
    public FogGoalTypeID GoalType;

    public bool IsAnyPremiumType => GoalType is FogGoalTypeID.PremiumLand or FogGoalTypeID.PremiumLand2 or FogGoalTypeID.PremiumLand3
        or FogGoalTypeID.PremiumLand4 or FogGoalTypeID.PremiumLand5 or FogGoalTypeID.PremiumLand6 or FogGoalTypeID.PremiumLand7;

    public int AppearCount { get; private set; }
    public bool Unfogged { get; private set; }

    public const float k_fogVerticalNudge = 0.4f;

    /// <summary>The drawn size of the indicator (goal text and bar) in world units.</summary>
    public static readonly Vector2 k_indicatorSize = new(1.6f, 0.7f);

    /// <summary>Areas of other groups that touch this one.</summary>
    public readonly UberDictionary<FogGroupID, Component_FogArea?> m_fogAreaNeighbors = new("fogAreaNeighbors", "Component_FogArea");

    /// <summary>Where the indicator stands (before <see cref="Offset"/>), set by <see cref="LockInFinalPosition"/>.</summary>
    public Vector2 IndicatorPosition { get; private set; }

    /// <summary>The shift that keeps the indicator off a keyhole's silhouette.</summary>
    public Vector2 Offset { get; private set; }

    public bool IndicatorVisible { get; private set; }

    /// <summary>The indicator's drawn box, offset included.</summary>
    public (Vector2 Min, Vector2 Max) IndicatorRect
    {
        get
        {
            Vector2 c = IndicatorPosition + Offset;
            return (c - k_indicatorSize * 0.5f, c + k_indicatorSize * 0.5f);
        }
    }

    public void Add(int x, int y, string template, bool animated) => Pieces.Add((x, y, template, animated));

    public void Appear() => AppearCount++;

    /// <summary>Seconds between two pieces of a clearing area.</summary>
    public const float k_secondsPerPiece = 0.2f;

    /// <summary>Pieces already cleared, in the order they were added.</summary>
    public int PiecesCleared { get; private set; }

    private float m_clearSeconds;

    /// <summary>The testers' unfog: an area without a goal, or whose goal is complete, starts clearing at once. True when it did.</summary>
    public bool TryUnfog()
    {
        if (Unfogged || FogGoal is { Complete: false })
        {
            return false;
        }
        Unfog();
        return true;
    }

    /// <summary>The area starts clearing, one piece every 0.2 s of unpaused time (a second call restarts the wait).</summary>
    public void Unfog()
    {
        Unfogged = true;
        m_clearSeconds = 0f;
        if (shell.audio.AudioManager.Instance is { } audio)
        {
            audio.Play(audio.SFX_FogAreaCompleted);
        }
    }

    /// <summary>A clearing area advances; the pieces due are cleared on the board. True once every piece is cleared.</summary>
    public bool UpdateClearing(Board board, float dt)
    {
        if (!Unfogged)
        {
            return false;
        }
        m_clearSeconds += dt;
        while (PiecesCleared < Pieces.Count && m_clearSeconds >= k_secondsPerPiece - 1e-4f)
        {
            m_clearSeconds -= k_secondsPerPiece;
            (int x, int y, _, _) = Pieces[PiecesCleared++];
            if (board.m_fogMap != null && board.m_fogMap.GetFogGroupId(x, y) == m_fogGroup)
            {
                // The other positions of a multi-cell object anchored here clear first (quietly, whichever
                // area they belong to), so the whole object loads at once.
                foreach (IntCoordinate2D p in board.Fog_PreLoadCellEntity_GetDependentCellCoords(x, y) ?? [])
                {
                    if (board.m_fogMap.GetFogGroupId(p.X, p.Y) != FogGroupID.NONE)
                    {
                        ClearAt(board, p.X, p.Y, false);
                    }
                }
                ClearAt(board, x, y, true);
            }
        }
        return PiecesCleared >= Pieces.Count;
    }

    private void ClearAt(Board board, int x, int y, bool playSound)
    {
        board.m_fogMap!.Set(x, y, FogGroupID.NONE);
        board.LoadCellDuringGameplay_Unfogged(x, y);
        if (!Engine.GameHost.HasCurrent)
        {
            return;
        }
        Vector2 at = PieceCenter(x, y);
        Engine.SceneObject fx = shell.particles.ParticleManager.CreateFromPrefab(GetFogClearParticlePrefabName());
        fx.Transform.Position = new Vector3(at, -0.5f);
        if (playSound && shell.audio.AudioManager.Instance is { } audio)
        {
            audio.PlayAt(audio.SFX_FogUnitCleared, new Vector3(at, 0f));
        }
    }

    private static Vector2 PieceCenter(int x, int y) => Board.MapGridToWorld(x + 0.5f, y + 0.5f);

    /// <summary>Puts the indicator over the piece nearest the pieces' average, nudged up; earlier pieces win ties.</summary>
    public void LockInFinalPosition()
    {
        if (Pieces.Count == 0)
        {
            return;
        }
        Vector2 sum = Vector2.Zero;
        foreach ((int x, int y, _, _) in Pieces)
        {
            sum += PieceCenter(x, y);
        }
        Vector2 average = sum / Pieces.Count;
        Vector2 best = PieceCenter(Pieces[0].X, Pieces[0].Y);
        float bestDistance = Vector2.DistanceSquared(best, average);
        for (int i = 1; i < Pieces.Count; i++)
        {
            Vector2 c = PieceCenter(Pieces[i].X, Pieces[i].Y);
            float d = Vector2.DistanceSquared(c, average);
            if (d < bestDistance)
            {
                best = c;
                bestDistance = d;
            }
        }
        IndicatorPosition = new Vector2(best.X, best.Y + k_fogVerticalNudge);
    }

    /// <summary>Lists the areas of other groups next to any piece (left, right, down, up).</summary>
    public void FindNeighborFogAreas(Board board, FogMap fogMap)
    {
        foreach ((int x, int y, _, _) in Pieces)
        {
            if (!board.InBounds(x, y, false))
            {
                GuiManager.ErrorMessage("云块超出了地图边界 FindNeighbors(): " + x + "," + y + " guid: " + m_fogGroup);
                continue;
            }
            TryAddNeighbor(board, fogMap, x - 1, y);
            TryAddNeighbor(board, fogMap, x + 1, y);
            TryAddNeighbor(board, fogMap, x, y - 1);
            TryAddNeighbor(board, fogMap, x, y + 1);
        }
    }

    private void TryAddNeighbor(Board board, FogMap fogMap, int x, int y)
    {
        if (!board.InBounds(x, y, false))
        {
            return;
        }
        FogGroupID group = fogMap.m_fogMap[x][y];
        if (group != FogGroupID.NONE && group != m_fogGroup && !m_fogAreaNeighbors.ContainsKey(group))
        {
            m_fogAreaNeighbors.Add(group, fogMap.FogAreas.GetValueOrDefault(group));
        }
    }

    /// <summary>
    /// The indicator shows for premium land always; never for the hidden group A298 and work fogs; else when
    /// the area is no longer whole, or any piece touches a board cell.
    /// </summary>
    public void SetVisibilityBasedOnNeighbors(Board board, int mapPositionsOfGroup)
    {
        if (IsAnyPremiumType)
        {
            IndicatorVisible = true;
            return;
        }
        if (m_fogGroup == FogGroupID.A298 || FogGroupIDs.IsWorkFog(m_fogGroup))
        {
            IndicatorVisible = false;
            return;
        }
        if (mapPositionsOfGroup > 0 && mapPositionsOfGroup != Pieces.Count)
        {
            IndicatorVisible = true;
            return;
        }
        foreach ((int x, int y, _, _) in Pieces)
        {
            if (!board.InBounds(x, y, false))
            {
                GuiManager.ErrorMessage("Fog is out of bounds in SetVisibilityBasedOnNeighbors: " + x + "," + y + " guid: " + m_fogGroup);
                continue;
            }
            if (board.InBounds(x - 1, y, true) || board.InBounds(x + 1, y, true) || board.InBounds(x, y + 1, true) || board.InBounds(x, y - 1, true))
            {
                IndicatorVisible = true;
                return;
            }
        }
        IndicatorVisible = false;
    }

    /// <summary>
    /// When the indicator covers at least a quarter of its own area of the rectangle, it moves aside by 0.75 of
    /// the overlap: sideways when the overlap is taller than wide, else up or down, away from the rectangle.
    /// </summary>
    public void SetOffsetToCancelOverlap(Vector2 rectMin, Vector2 rectMax)
    {
        (Vector2 min, Vector2 max) = IndicatorRect;
        float w = MathF.Min(max.X, rectMax.X) - MathF.Max(min.X, rectMin.X);
        float h = MathF.Min(max.Y, rectMax.Y) - MathF.Max(min.Y, rectMin.Y);
        if (w <= 0f || h <= 0f || w * h < 0.25f * k_indicatorSize.X * k_indicatorSize.Y)
        {
            return;
        }
        Vector2 center = (min + max) * 0.5f;
        Vector2 other = (rectMin + rectMax) * 0.5f;
        Offset += h > w
            ? new Vector2(center.X < other.X ? -0.75f * w : 0.75f * w, 0f)
            : new Vector2(0f, center.Y > other.Y ? 0.75f * h : -0.75f * h);
    }

    public void Clear()
    {
        Pieces.Clear();
        m_fogAreaNeighbors.Clear();
    }
}

/// <summary>
/// The fog goal types, as values of the game actions they belong to (<c>GameActionTypeID</c>).
/// Seam: the goals work owns the full enumeration; these are the members the fog map reads.
/// </summary>
public enum FogGoalTypeID
{
    None = 0,
    DragonPower = 17,
    PremiumLand = 18,
    CloudDungeon = 19,
    PremiumLand2 = 20,
    PremiumLand3 = 21,
    PremiumLand4 = 24,
    PremiumLand5 = 25,
    PremiumLand6 = 26,
    PremiumLand7 = 27,
    DragonPowerPlus = 28,
    WorkFog = 30,
}

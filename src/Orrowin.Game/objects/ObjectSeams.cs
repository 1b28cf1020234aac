using System.Numerics;
using Orrowin.board;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Anim = Orrowin.objects.components.ObjectAnim;

namespace Orrowin.objects;

/// <summary>
/// The object side of the feedback animations: takes board objects, cells and push zones, turns them into
/// the points and directions the animations need, and plays them through the animation helpers. Objects
/// that are gone play nothing.
/// </summary>
public static class ObjectAnim
{
    public static void PlayNewObjectAppear(DrawnObject obj, bool resetToRestingScale = true)
    {
        if (Alive(obj))
        {
            Anim.PlayNewObjectAppear(obj, resetToRestingScale);
        }
    }

    public static void PlayNewEnemyAppear(DrawnObject obj)
    {
        if (Alive(obj))
        {
            Anim.PlayNewEnemyAppear(obj);
        }
    }

    public static void PlayGrabbed(DrawnObject obj)
    {
        if (Alive(obj))
        {
            Anim.PlayGrabbed(obj);
        }
    }

    /// <summary>The partner wobbles toward the master's target cell, or toward the master without one.</summary>
    public static void PlayPotentialMatch(DrawnObject master, DrawnObject partner, MetaCell? masterTarget)
    {
        if (Alive(master) && Alive(partner))
        {
            Anim.PlayPotentialMatch(master, partner, masterTarget?.Center);
        }
    }

    public static void StopPotentialMatch(DrawnObject obj)
    {
        if (Alive(obj))
        {
            Anim.StopPotentialMatch(obj);
        }
    }

    public static void PlayPotentialMatch_OnOwner(DrawnObject owner)
    {
        if (Alive(owner))
        {
            Anim.PlayPotentialMatch_OnOwner(owner);
        }
    }

    public static void StopPotentialMatch_OnOwner(DrawnObject owner)
    {
        if (Alive(owner))
        {
            Anim.StopPotentialMatch_OnOwner(owner);
        }
    }

    /// <summary>Pushed leftward along the grid when the object has no cell block or its block overlaps the zone leftward.</summary>
    public static void PlayPushed(DrawnObject pushed, MetaCell toward)
    {
        if (Alive(pushed))
        {
            Anim.PlayPushed(pushed, pushed.m_metaCell == null || pushed.m_metaCell.OverlapsLeftwardOn(toward));
        }
    }

    public static void StopPushed(DrawnObject pushed)
    {
        if (Alive(pushed))
        {
            Anim.StopPushed(pushed);
        }
    }

    public static void PlayHitBoundary(DrawnObject obj)
    {
        if (Alive(obj))
        {
            Anim.PlayHitBoundary(obj);
        }
    }

    public static void PlayDieFromTimeout(DrawnObject obj)
    {
        if (Alive(obj))
        {
            Anim.PlayDieFromTimeout(obj);
        }
    }

    public static void PlayDropFromCarry(DrawnObject obj, Vector2 at)
    {
        if (Alive(obj))
        {
            Anim.PlayDropFromCarry(obj, at.X, at.Y, () => obj.UpdateZ(true));
        }
    }

    public static void PlayDropFromCarry_ScaleUpOnly(DrawnObject obj)
    {
        if (Alive(obj))
        {
            Anim.PlayDropFromCarry_ScaleUpOnly(obj);
        }
    }

    public static void PlaySpawnedSomething(DrawnObject obj)
    {
        if (Alive(obj))
        {
            Anim.PlaySpawnedSomething(obj);
        }
    }

    public static void PlayGreenArrowAppear(SceneObject arrow) => Anim.PlayGreenArrowAppear(arrow);

    private static bool Alive(DrawnObject? obj) => obj != null && !obj.IsDestroyed && obj.Root is { IsDestroyed: false };
}

/// <summary>
/// Where the objects are being played and who the player is moving: the place (home area, score-puzzle
/// event), the merge options, the object mover's active object and the pause, and what the objects ask of
/// the wallet, the tips and the analytics. Each game has its own set: the composition root installs them
/// when the game boots (<c>GameRoot</c>) and the board scene sets the home area; reading one that is not
/// installed is an error naming it.
/// </summary>
public static class ObjectPlay
{
    /// <summary>The hooks of one game.</summary>
    private sealed class State
    {
        public Func<bool>? IsInHomeArea;
        public Func<bool>? IsScorePuzzleEventLevel;
        public Func<bool>? IsPaused;
        public Func<bool>? CampMergeRequiresOverlapToInitiate;
        public Func<bool>? LevelMergeRequiresOverlapToInitiate;
        public Func<bool>? CampAllowChainReactions;
        public Func<bool>? LevelForbiddenChainReactions;
        public Func<bool>? PreferDragonMerge5;
        public Func<DrawnObject?>? MoverObject;
        public Func<Vector2>? CameraWorldSize;
        public Func<bool>? UpdateOptimisationEnabled;
        public Func<economy.wallet.CurrencyID, int, bool>? CanAfford;
        public Action<economy.wallet.CurrencyID, int, string>? SpendCurrency;
        public Action<DrawnObject, int>? GemLockedChestUnlocked;
        public Action? RefreshInfoBarActionButton;
        public Action<string>? ShowGameTip;
        public Action<string, string>? SendRewardClaimEvent;
        public Action<string, string, ulong>? SendEggBankEvent;
        public Action? SaveGrantWithBoard;
    }

    private static State S => GameContext.Current.Get<State>();

    public static Func<bool> IsInHomeArea { get => Hook.Installed(S.IsInHomeArea, "ObjectPlay.IsInHomeArea"); set => S.IsInHomeArea = value; }

    public static Func<bool> IsScorePuzzleEventLevel { get => Hook.Installed(S.IsScorePuzzleEventLevel, "ObjectPlay.IsScorePuzzleEventLevel"); set => S.IsScorePuzzleEventLevel = value; }

    public static Func<bool> IsPaused { get => Hook.Installed(S.IsPaused, "ObjectPlay.IsPaused"); set => S.IsPaused = value; }

    public static Func<bool> CampMergeRequiresOverlapToInitiate { get => Hook.Installed(S.CampMergeRequiresOverlapToInitiate, "ObjectPlay.CampMergeRequiresOverlapToInitiate"); set => S.CampMergeRequiresOverlapToInitiate = value; }

    public static Func<bool> LevelMergeRequiresOverlapToInitiate { get => Hook.Installed(S.LevelMergeRequiresOverlapToInitiate, "ObjectPlay.LevelMergeRequiresOverlapToInitiate"); set => S.LevelMergeRequiresOverlapToInitiate = value; }

    public static Func<bool> CampAllowChainReactions { get => Hook.Installed(S.CampAllowChainReactions, "ObjectPlay.CampAllowChainReactions"); set => S.CampAllowChainReactions = value; }

    public static Func<bool> LevelForbiddenChainReactions { get => Hook.Installed(S.LevelForbiddenChainReactions, "ObjectPlay.LevelForbiddenChainReactions"); set => S.LevelForbiddenChainReactions = value; }

    public static Func<bool> PreferDragonMerge5 { get => Hook.Installed(S.PreferDragonMerge5, "ObjectPlay.PreferDragonMerge5"); set => S.PreferDragonMerge5 = value; }

    /// <summary>The object mover's active object, else its previous one.</summary>
    public static Func<DrawnObject?> MoverObject { get => Hook.Installed(S.MoverObject, "ObjectPlay.MoverObject"); set => S.MoverObject = value; }

    /// <summary>The world size of the camera's view (flights into the interface move at a share of it).</summary>
    public static Func<Vector2> CameraWorldSize { get => Hook.Installed(S.CameraWorldSize, "ObjectPlay.CameraWorldSize"); set => S.CameraWorldSize = value; }

    /// <summary>Whether idle objects may turn their update off; read on every call.</summary>
    public static Func<bool> UpdateOptimisationEnabled { get => Hook.Installed(S.UpdateOptimisationEnabled, "ObjectPlay.UpdateOptimisationEnabled"); set => S.UpdateOptimisationEnabled = value; }

    /// <summary>Whether the player holds this much of the currency (the purchase dialogs' answer).</summary>
    public static Func<economy.wallet.CurrencyID, int, bool> CanAfford { get => Hook.Installed(S.CanAfford, "ObjectPlay.CanAfford"); set => S.CanAfford = value; }

    /// <summary>Charges a price through the wallet, with the spend type named by the reason text.</summary>
    public static Action<economy.wallet.CurrencyID, int, string> SpendCurrency { get => Hook.Installed(S.SpendCurrency, "ObjectPlay.SpendCurrency"); set => S.SpendCurrency = value; }

    /// <summary>An egg chest or nest vault was unlocked with gems (analytics and the gem-spend record).</summary>
    public static Action<DrawnObject, int> GemLockedChestUnlocked { get => Hook.Installed(S.GemLockedChestUnlocked, "ObjectPlay.GemLockedChestUnlocked"); set => S.GemLockedChestUnlocked = value; }

    /// <summary>Refreshes the action button of the object information bar after a tap.</summary>
    public static Action RefreshInfoBarActionButton { get => Hook.Installed(S.RefreshInfoBarActionButton, "ObjectPlay.RefreshInfoBarActionButton"); set => S.RefreshInfoBarActionButton = value; }

    /// <summary>Shows a game tip by its id.</summary>
    public static Action<string> ShowGameTip { get => Hook.Installed(S.ShowGameTip, "ObjectPlay.ShowGameTip"); set => S.ShowGameTip = value; }

    /// <summary>The reward-claim analytics event (names joined by ",", step).</summary>
    public static Action<string, string> SendRewardClaimEvent { get => Hook.Installed(S.SendRewardClaimEvent, "ObjectPlay.SendRewardClaimEvent"); set => S.SendRewardClaimEvent = value; }

    /// <summary>The egg-bank analytics step (step, template, object id).</summary>
    public static Action<string, string, ulong> SendEggBankEvent { get => Hook.Installed(S.SendEggBankEvent, "ObjectPlay.SendEggBankEvent"); set => S.SendEggBankEvent = value; }

    /// <summary>Saves a grant together with the board that no longer holds its source.</summary>
    public static Action SaveGrantWithBoard { get => Hook.Installed(S.SaveGrantWithBoard, "ObjectPlay.SaveGrantWithBoard"); set => S.SaveGrantWithBoard = value; }

    /// <summary>Chain reactions are off for the current place.</summary>
    public static bool ChainReactionsOff =>
        (IsInHomeArea() && !CampAllowChainReactions()) || (!IsInHomeArea() && LevelForbiddenChainReactions());
}

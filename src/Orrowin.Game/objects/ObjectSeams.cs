using System.Numerics;
using Orrowin.board;
using Orrowin.Engine;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.save.storage;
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
/// event), the merge options, the object mover's active object and the pause. The game sets the pause, the
/// options and the mover link when it boots (<c>GameObjectLinks</c>) and the board scene the home area.
/// SEAM: the score-puzzle event level waits for the event levels. The defaults are an away level with the
/// default options, so a bare board plays like one.
/// </summary>
public static class ObjectPlay
{
    public static Func<bool> IsInHomeArea = static () => false;

    public static Func<bool> IsScorePuzzleEventLevel = static () => false;

    public static Func<bool> IsPaused = static () => false;

    public static Func<bool> CampMergeRequiresOverlapToInitiate = static () => false;

    public static Func<bool> LevelMergeRequiresOverlapToInitiate = static () => false;

    public static Func<bool> CampAllowChainReactions = static () => true;

    public static Func<bool> LevelForbiddenChainReactions = static () => false;

    public static Func<bool> PreferDragonMerge5 = static () => false;

    /// <summary>The object mover's active object, else its previous one.</summary>
    public static Func<DrawnObject?> MoverObject = static () => null;

    /// <summary>The world size of the camera's view (flights into the interface move at a share of it).</summary>
    public static Func<Vector2> CameraWorldSize = static () => new Vector2(16f, 9f);

    /// <summary>Whether idle objects may turn their update off; read on every call, true while the setting store is not up.</summary>
    public static Func<bool> UpdateOptimisationEnabled = ReadUpdateOptimisation;

    private static bool ReadUpdateOptimisation() =>
        !ServiceLocator.Instance.HasService<IPersistencyService>() || ReraderIppConfig.UPDATE_OPTIMISATION_ENABLED;

    /// <summary>Whether the player holds this much of the currency (the purchase dialogs' answer).</summary>
    public static Func<economy.CurrencyID, int, bool> CanAfford = DefaultCanAfford;

    /// <summary>Charges a price through the wallet, with the spend type named by the reason text.</summary>
    public static Action<economy.CurrencyID, int, string> SpendCurrency = DefaultSpendCurrency;

    private static void DefaultSpendCurrency(economy.CurrencyID currency, int cost, string reason) =>
        economy.Currencies.Charge(currency, cost, Enum.TryParse(reason, true, out economy.EnumEconSpendType type) ? type : economy.EnumEconSpendType.NONE);

    /// <summary>An egg chest or nest vault was unlocked with gems (analytics and the gem-spend record).</summary>
    public static Action<DrawnObject, int> GemLockedChestUnlocked = static (_, _) => { };

    /// <summary>Refreshes the action button of the object information bar after a tap.</summary>
    public static Action RefreshInfoBarActionButton = static () => { };

    /// <summary>Shows a game tip by its id. SEAM: the tip book is not built; nothing shows.</summary>
    public static Action<string> ShowGameTip = static _ => { };

    /// <summary>The reward-claim analytics event (names joined by ",", step). SEAM: analytics builders not built here.</summary>
    public static Action<string, string> SendRewardClaimEvent = static (_, _) => { };

    /// <summary>The egg-bank analytics step (step, template, object id). SEAM: analytics builders not built here.</summary>
    public static Action<string, string, ulong> SendEggBankEvent = static (_, _, _) => { };

    /// <summary>Saves a grant together with the board that no longer holds its source (the game installs the save).</summary>
    public static Action SaveGrantWithBoard = static () => { };

    private static bool DefaultCanAfford(economy.CurrencyID currency, int amount) => ui.PurchaseDialogHooks.CanAfford(currency, amount);

    /// <summary>Chain reactions are off for the current place.</summary>
    public static bool ChainReactionsOff =>
        (IsInHomeArea() && !CampAllowChainReactions()) || (!IsInHomeArea() && LevelForbiddenChainReactions());

    public static void ResetStatics()
    {
        IsInHomeArea = static () => false;
        IsScorePuzzleEventLevel = static () => false;
        IsPaused = static () => false;
        CampMergeRequiresOverlapToInitiate = static () => false;
        LevelMergeRequiresOverlapToInitiate = static () => false;
        CampAllowChainReactions = static () => true;
        LevelForbiddenChainReactions = static () => false;
        PreferDragonMerge5 = static () => false;
        MoverObject = static () => null;
        CameraWorldSize = static () => new Vector2(16f, 9f);
        UpdateOptimisationEnabled = ReadUpdateOptimisation;
        CanAfford = DefaultCanAfford;
        SpendCurrency = DefaultSpendCurrency;
        GemLockedChestUnlocked = static (_, _) => { };
        RefreshInfoBarActionButton = static () => { };
        ShowGameTip = static _ => { };
        SendRewardClaimEvent = static (_, _) => { };
        SendEggBankEvent = static (_, _, _) => { };
        SaveGrantWithBoard = static () => { };
        components.Component_OnTapBehavior.ResetStaticFields();
        components.Component_LifeParticle.ResetStatics();
        economy.LootController.ResetStatics();
    }
}

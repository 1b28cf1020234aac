using System.Numerics;
using Orrowin.data;
using Orrowin.economy.shops;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.objects.components;
using Orrowin.shell;
using Orrowin.shell.audio;

namespace Orrowin.objects;

// What surrounds a tap: the in-world confirmation some objects ask for first, the double tap that also sends a
// dragon, the lock drawn on an object whose taps cost gems, and the "tap me" arrows over a kind never tapped.
public partial class DrawnObject
{
    public const string k_lockTemplate = PrefabDB.kPrefabName_Lock;
    public const string k_tapArrowTemplate = PrefabDB.kPrefabName_TapArrow;
    public const string k_doubleTapArrowTemplate = PrefabDB.kPrefabName_DoubleTapArrow;
    public const string k_confirmationTemplate = "WUI_InWorld_Confirmation";
    public const string k_unlockParticles = "ParticleRoot_ChestUnlock";
    public const string k_onlyOneTapTemplate = "FloatingTextPro_Fog_Goal";
    public const string k_timedBundleChestPrefix = "TimedBundleChest_";

    /// <summary>A double tap this soon after a performed tap only sends a dragon to harvest.</summary>
    public const float k_secondsTimeoutAfterTapToActivateBeforeDoubleTapSendsDragon = 2.5f;

    /// <summary>The world scale of in-world widgets.</summary>
    public const float k_WUItoWorldProgressMeterScale = 0.01f;

    /// <summary>Drawn over (in front of) the object it belongs to.</summary>
    public const int k_overObjectOrderInLayer = 50;

    public SceneObject? m_lock;
    public SceneObject? m_tapArrow;

    /// <summary>The in-world confirmation button shown over the object, while it shows.</summary>
    public SceneObject? m_confirmationPopup;

    /// <summary>When the tap behaviour last ran with a tap to spend; none before the first.</summary>
    public DateTime? m_tapToSendDragonTimeStamp;

    /// <summary>The in-world confirmation of taps is on (the settings dialog switches it).</summary>
    public static Func<bool> TapConfirmSettingOn { get => s_tapConfirmSettingOnHook.Value; set => s_tapConfirmSettingOnHook.Value = value; }
    private static readonly Hook<Func<bool>> s_tapConfirmSettingOnHook = new("DrawnObject.TapConfirmSettingOn");

    /// <summary>Sends a dragon to work on the object after a double tap (the dragons' side decides whether one can go).</summary>
    public static Action<DrawnObject> SendDragonFromDoubleTap { get => s_sendDragonFromDoubleTapHook.Value; set => s_sendDragonFromDoubleTapHook.Value = value; }
    private static readonly Hook<Action<DrawnObject>> s_sendDragonFromDoubleTapHook = new("DrawnObject.SendDragonFromDoubleTap");

    public bool HasTapsAvailable => m_tapsLeft >= 1 || (MatchDefinition?.InfiniteTaps ?? false);

    /// <summary>The mover drops its selection at once after tapping such an object.</summary>
    public bool OnlyOneTap() => PrefabName == k_onlyOneTapTemplate;

    /// <summary>
    /// The tap after any confirmation: the tap behaviour, then the arrow goes and the kind counts as tapped.
    /// The in-world confirm button calls it too.
    /// </summary>
    public void ConfirmedTap()
    {
        // In the player's home areas an orb whose items want a look first shows them in its detail dialog.
        if (MatchDefinition?.TapBehavior == null && IsLootOrb && CustomCalls.CustomCall_ShowBundleDetail(this))
        {
            return;
        }
        TriggerTapBehavior();
        // A tap on something the dragons can break sends one of them to attack it.
        if (MatchDefinition is { DragonBreakable: true } && AvailableForGeneralUse)
        {
            SendAttackerOnTap(this);
        }
        TryRemoveTapArrow();
        UpdateEverTapped();
    }

    /// <summary>Asks the dragons to send an attacker to a tapped dragon-breakable object (the dragons' side picks one, if any is free).</summary>
    public static Action<DrawnObject> SendAttackerOnTap { get => s_sendAttackerOnTapHook.Value; set => s_sendAttackerOnTapHook.Value = value; }
    private static readonly Hook<Action<DrawnObject>> s_sendAttackerOnTapHook = new("DrawnObject.SendAttackerOnTap");

    /// <summary>Runs the definition's tap behaviour once (a loot orb without one lets out what it holds).</summary>
    public void TriggerTapBehavior()
    {
        // A dying or carried object, or a picture, drops nothing, whoever taps it (an auto-tap, a script hook).
        if (IsInactivation || IsDestroyed || !Verify() || !InTappableState)
        {
            return;
        }
        MatchObjectDefinition? def = MatchDefinition;
        if (def?.TapBehavior is not { } behavior)
        {
            if (IsLootOrb && HasCustomLoot)
            {
                Component_OnTapBehavior.DropBundle(this);
            }
            return;
        }
        bool hadTaps = HasTapsAvailable;
        behavior.ActivateTapBehavior(this);
        if (hadTaps)
        {
            m_tapToSendDragonTimeStamp = QoDate.UtcNow;
        }
    }

    /// <summary>
    /// A double tap: the object runs its tap behaviour again and a dragon is sent to it, unless the behaviour
    /// has just run, in which case a dragon goes only to harvest. The state of the object does not filter it
    /// (the tap behaviour itself runs only in a tappable state); with the confirmation on it waits for its button.
    /// </summary>
    public void DoubleTapped()
    {
        if (IsInactivation || !Verify())
        {
            return;
        }
        MatchObjectDefinition? def = MatchDefinition;
        if (def?.InterceptTapFunc is { } intercept && RunInterceptHook(intercept))
        {
            return;
        }
        if (def is { ConfirmOnTap: true } && TapConfirmSettingOn())
        {
            return;
        }
        TriggerTapBehavior();
        if (m_tapToSendDragonTimeStamp is { } stamp
            && Math.Floor((QoDate.UtcNow - stamp).TotalSeconds) <= k_secondsTimeoutAfterTapToActivateBeforeDoubleTapSendsDragon
            && !Harvest_IsAvailable(creatures.AutonomyLevelID.UserDirected))
        {
            return;
        }
        SendDragonFromDoubleTap(this);
    }

    // ---- The in-world confirmation ----

    /// <summary>The "are you sure" button over the object; pressing it performs the tap.</summary>
    public void ShowConfirmationPopup()
    {
        if (!GameHost.HasCurrent || IsDestroyed)
        {
            return;
        }
        if (m_confirmationPopup is { IsDestroyed: false })
        {
            m_confirmationPopup.Destroy();
        }
        SceneObject popup = new(GameHost.Current, k_confirmationTemplate + " [" + m_guidString + "]", board.Board.InWorldUIRoot);
        popup.AddComponent(new SpriteRenderer
        {
            Sprite = k_confirmationTemplate,
            Pivot = new Vector2(0.5f, 0f),
            Size = new Vector2(k_confirmationArtSize.X, k_confirmationArtSize.Y) * WorldUnitsPerArtPixel,
            SortingLayer = k_objectSortingLayer,
            OrderInLayer = k_overObjectOrderInLayer + 10,
        });
        popup.AddComponent(new Orrowin.Engine.Physics.BoxCollider2D
        {
            Size = k_confirmationArtSize * WorldUnitsPerArtPixel,
            Offset = new Vector2(0f, k_confirmationArtSize.Y * 0.5f * WorldUnitsPerArtPixel),
        });
        popup.AddComponent(new Component_ConfirmButton { forObject = this });
        popup.Transform.Position = new Vector3(X, TopOfDrawnBounds, 0f);
        Tween.PunchScale(popup, "PunchConfirmPopup", 1f, 0.00025f / k_WUItoWorldProgressMeterScale);
        m_confirmationPopup = popup;
    }

    public static readonly Vector2 k_confirmationArtSize = new(96f, 64f);

    private float TopOfDrawnBounds => RendererBounds.Height > 0f ? RendererBounds.YMax : Y + CellWorldWidth * 0.5f;

    // ---- Locks ----

    /// <summary>A timed-bundle chest whose bundle was not bought.</summary>
    public bool IsLockedTimedBundleChest() =>
        PrefabName.StartsWith(k_timedBundleChestPrefix, StringComparison.Ordinal)
        && !ShopSaveManager.PurchasedTimedBundleChests.Contains(PrefabName.ToLowerInvariant());

    /// <summary>A starter-bundle object while the starter pack is not bought.</summary>
    public bool IsLockedStarterBundleObject() =>
        (MatchDefinition?.HasCategory(CategoryID.StarterBundle_1) ?? false) && !ShopSaveManager.DidPurchaseStarterPack;

    /// <summary>Locked: an unbought bundle object, or at home an object whose taps still cost gems.</summary>
    public bool IsLocked => IsLockedTimedBundleChest() || IsLockedStarterBundleObject() || OnTapRequiresPayment;

    public bool HasLock => m_lock is { IsDestroyed: false };

    /// <summary>Draws the lock over a locked object (at initialisation).</summary>
    public void TryAddLock()
    {
        if (HasLock || !IsLocked || !GameHost.HasCurrent || IsDestroyed || IsIcon)
        {
            return;
        }
        m_lock = OverObjectSprite(k_lockTemplate, new Vector2(96f, 96f), new Vector2(0.5f, 0.5f));
        Vector2 centre = DrawnCenter;
        m_lock.Transform.Position = new Vector3(centre.X, centre.Y, Z - 2f);
        if (_matchState == MatchStateID.BeingCarried && m_restingScale.X != 0f)
        {
            m_lock.Transform.LocalScale *= Transform.LocalScale.X / m_restingScale.X;
        }
    }

    /// <summary>Takes the lock away, with the unlock sound and sparkle when asked.</summary>
    public void TryRemoveLock(bool playEffects)
    {
        if (m_lock == null)
        {
            return;
        }
        if (playEffects && !m_lock.IsDestroyed)
        {
            AudioManager.Instance?.PlayAt(AudioManager.Instance.SFX_Unlock, Position);
            if (PrefabDB.PrefabExists(k_unlockParticles))
            {
                Globals.CreateFromPrefabAt(k_unlockParticles, m_lock.Transform.Position);
            }
        }
        if (!m_lock.IsDestroyed)
        {
            m_lock.Destroy();
        }
        m_lock = null;
    }

    // ---- Tap arrows ----

    /// <summary>
    /// The arrow over an object that has taps and whose kind was never tapped (its definition asks for it);
    /// forced, it shows even for a kind tapped before.
    /// </summary>
    public void TryAddTapArrow(bool showEvenIfTappedBefore)
    {
        MatchObjectDefinition? def = MatchDefinition;
        if (ObjectPlay.IsScorePuzzleEventLevel() || def?.TapBehavior == null || !HasTapsAvailable || Dead
            || _matchState is MatchStateID.BeingCarried or MatchStateID.Icon or MatchStateID.DrawOnly
            || m_tapArrow is { IsDestroyed: false } || !GameHost.HasCurrent || IsDestroyed)
        {
            return;
        }
        if (!showEvenIfTappedBefore && (!def.ShowTapArrowBeforeFirstTap || def.EverTapped))
        {
            return;
        }
        PlaceArrow(k_tapArrowTemplate);
    }

    public void ForceAddTapArrow() => TryAddTapArrow(true);

    /// <summary>The double-tap arrow in the same place; refused for dead or carried objects.</summary>
    public bool TryAddDoubleTapArrow()
    {
        if (Dead || _matchState == MatchStateID.BeingCarried || !GameHost.HasCurrent || IsDestroyed)
        {
            return false;
        }
        TryRemoveTapArrow();
        PlaceArrow(k_doubleTapArrowTemplate);
        return true;
    }

    public bool HasTapArrow => m_tapArrow is { IsDestroyed: false };

    public void TryRemoveTapArrow()
    {
        if (m_tapArrow is { IsDestroyed: false })
        {
            m_tapArrow.Destroy();
        }
        m_tapArrow = null;
    }

    private void PlaceArrow(string template)
    {
        m_tapArrow = OverObjectSprite(template, new Vector2(64f, 96f), new Vector2(0.5f, 0f));
        m_tapArrow.Transform.Position = new Vector3(X, TopOfDrawnBounds, Z - 2f);
        ObjectAnim.PlayGreenArrowAppear(m_tapArrow);
    }

    private SceneObject OverObjectSprite(string sprite, Vector2 artSize, Vector2 pivot)
    {
        var node = new SceneObject(GameHost.Current, sprite + " [" + m_guidString + "]", SceneObject);
        node.AddComponent(new SpriteRenderer
        {
            Sprite = sprite,
            Pivot = pivot,
            Size = artSize * WorldUnitsPerArtPixel,
            SortingLayer = k_objectSortingLayer,
            OrderInLayer = k_overObjectOrderInLayer,
        });
        return node;
    }

    /// <summary>The count of taps left changed (the info bar's action button follows it).</summary>
    private static void TapsAmountChanged() => ObjectPlay.RefreshInfoBarActionButton();

    /// <summary>The lock and the arrow as the object starts (after its counters are set).</summary>
    internal void InitTapDecorations()
    {
        TryAddLock();
        TryAddTapArrow(false);
    }
}

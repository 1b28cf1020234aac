using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.audio;
using Orrowin.shell.particles;

namespace Orrowin.creatures;

// The player's orders: a dragon dropped on an object, a double tap on an object, "send all" to a monument, and
// attacks; the feedback while a dragon is dragged over an object.
public sealed partial class Monster
{
    public const float k_userDirectedShoutChance = 0.05f;
    public const float k_battleCryShoutChance = 0.15f;
    public const string k_redTargetTemplate = "RedTarget";
    public const string k_userDirectedParticles = "ParticleRoot_UserDirectedAction";
    private const string k_tooTiredTerm = "Script/Info_TooTired";
    private const string k_noDragonsTerm = "Script/Info_NoDragonsAvailable";

    /// <summary>A group of dragons sent at once plays the order's sound and particles once.</summary>
    private static bool s_playedUserDirectedFeedbackThisFrame { get => F.s_playedUserDirectedFeedbackThisFrame; set => F.s_playedUserDirectedFeedbackThisFrame = value; }

    /// <summary>The marker over the target of the last player-ordered attack.</summary>
    public SceneObject? RedTargetMarker { get; private set; }

    /// <summary>
    /// The player dropped this dragon on an object: a breakable is attacked (no actions needed); otherwise, with an
    /// action left, the dragon builds it, harvests it or works on it, player-directed. A tired dragon says so.
    /// </summary>
    public override void DroppedOnPotentialActionObject(DrawnObject target, bool showFeedbackText)
    {
        if (MonsterState != MonsterStateID.Idle || ReferenceEquals(target, this))
        {
            return;
        }
        if (target.MatchDefinition is { DragonBreakable: true } && target.AvailableForGeneralUse)
        {
            GameActionHandler.RegisterAction(GameActionTypeID.DropDragonOn, target, 1);
            InitiatePlayerDirectedAttackOn(target);
            return;
        }
        if (!HasWorkCapacityAvailable)
        {
            if (showFeedbackText)
            {
                FloatingText.CreateInfoText(ScriptLocalization.Get(k_tooTiredTerm), InfoTextColorID.Red, this);
            }
            return;
        }
        if (target.TryReserveForBuild(this))
        {
            GameActionHandler.RegisterAction(GameActionTypeID.DropDragonOn, target, 1);
            InitiateBuildOnReservedObject(target, AutonomyLevelID.UserDirected);
        }
        else if (target.TryReserveForHarvest(this, AutonomyLevelID.UserDirected))
        {
            GameActionHandler.RegisterAction(GameActionTypeID.DropDragonOn, target, 1);
            InitiateHarvestOnReservedObject(target, AutonomyLevelID.UserDirected);
        }
        else if (target.WorkOnIsAvailable)
        {
            GameActionHandler.RegisterAction(GameActionTypeID.DropDragonOn, target, 1);
            InitiateWorkOnObject(target, AutonomyLevelID.UserDirected);
        }
        else
        {
            return;
        }
        PlayUserDirectedFeedback();
    }

    /// <summary>While dragged over an object: the blue highlight with what a drop would do, else nothing shown.</summary>
    public override bool UpdateDragTargetFeedback(DrawnObject? target)
    {
        if (target != null && MonsterState == MonsterStateID.Idle && !target.IsInactivation)
        {
            string? action = null;
            if (target.MatchDefinition is { DragonBreakable: true } && target.AvailableForGeneralUse)
            {
                ClearLabel();
                action = "Script/ActionText_Destroy";
            }
            else if (target.Build_IsAvailable)
            {
                action = "Script/ActionText_Build";
            }
            else if (target.Harvest_IsAvailable(AutonomyLevelID.UserDirected))
            {
                action = "Script/ActionText_Harvest";
            }
            if (action != null)
            {
                ShowDropTargetHighlight(target, ScriptLocalization.Get(action));
                return true;
            }
        }
        HideDropTargetHighlightAndInfo();
        return false;
    }

    /// <summary>Selecting a dragon stops what it does (a carried item is set down) and shows its name.</summary>
    public override void Select()
    {
        SetToIdleIfInterruptible(true);
        base.Select();
        if (FirstName.Length > 0)
        {
            SetLabel(FirstName);
        }
    }

    public override void Deselect()
    {
        // A name the player gave stays over the dragon; a name from birth shows only while selected.
        SetLabel(HasGivenName ? FirstName : "");
        HideDropTargetHighlightAndInfo();
        base.Deselect();
    }

    /// <summary>A player-ordered attack: the attack, now and then a battle cry, and the red marker that follows the target.</summary>
    public void InitiatePlayerDirectedAttackOn(DrawnObject target)
    {
        InitiateAttackOn(target);
        if (CreatureRandom.Chance(k_battleCryShoutChance))
        {
            Shouts.Shout(ShoutCategoryID.BattleCry, ShoutPrefabID.FloatingTextPro_ShoutYelloPurple, this);
        }
        if (target.Root is { IsDestroyed: false } node)
        {
            RemoveRedTargetMarker();
            // Under the target's root, so it moves with the target.
            RedTargetMarker = new SceneObject(k_redTargetTemplate, node);
            RedTargetMarker.Transform.LocalPosition = new Vector3(0f, target.PositionTopCenter.Y - target.Y, -1f);
            RedTargetMarker.AddComponent(new Engine.Rendering.SpriteRenderer
            {
                Sprite = k_redTargetTemplate,
                Size = new Vector2(0.6f, 0.6f),
                SortingLayer = k_objectSortingLayer,
                OrderInLayer = k_greenArrowOrderInLayer,
            });
            if (AudioManager.Exists)
            {
                AudioManager.Instance!.PlayAt(AudioManager.Instance.SFX_TargetEnemy, RedTargetMarker);
            }
        }
        m_userCampIntent.Set(target, MonsterStateID.Attack);
    }

    private void RemoveRedTargetMarker()
    {
        if (RedTargetMarker is { IsDestroyed: false })
        {
            RedTargetMarker.Destroy();
        }
        RedTargetMarker = null;
    }

    /// <summary>The order's sound and particles (once per frame for a group), and now and then a shout.</summary>
    public void PlayUserDirectedFeedback()
    {
        if (!s_playedUserDirectedFeedbackThisFrame)
        {
            if (AudioManager.Exists)
            {
                AudioManager.Instance!.PlayAt(AudioManager.Instance.SFX_MonsterUserDirectedActionDrop, new Vector3(Position2D, 0f));
            }
            if (m_actionTarget != null)
            {
                ParticleManager.SpawnBurst(k_userDirectedParticles, new Vector3(m_actionTarget.Position2D, m_actionTarget.Z - 0.5f), 1.5f);
            }
            s_playedUserDirectedFeedbackThisFrame = true;
        }
        if (CreatureRandom.Chance(k_userDirectedShoutChance))
        {
            Shouts.Shout(ShoutCategoryID.UserDirect, ShoutPrefabID.FloatingTextPro_ShoutYelloPurple, this);
        }
    }

    /// <summary>Every autonomous dragon that is idle, harvesting, carrying or wandering, with an action left, goes to work on it.</summary>
    public static int SendAllAvailableToWorkOn(DrawnObject target)
    {
        if (!target.WorkOnIsAvailable)
        {
            return 0;
        }
        int sent = 0;
        foreach (Monster m in Monsters.ToArray())
        {
            if (m.MonsterState is not (MonsterStateID.Idle or MonsterStateID.Harvest or MonsterStateID.DropItem or MonsterStateID.Wander)
                || m.AutonomyLevel != AutonomyLevelID.Autonomous || !m.HasWorkCapacityAvailable || !m.SetToIdleIfInterruptible(true))
            {
                continue;
            }
            m.DroppedOnPotentialActionObject(target, true);
            if (target.m_selected)
            {
                target.Deselect();
            }
            LevelUtils.levelStats.orderCount++;
            sent++;
        }
        if (sent == 0 && !target.HasUsers && !target.HasDragonAttackers)
        {
            FloatingText.CreateInfoText(ScriptLocalization.Get(k_noDragonsTerm), InfoTextColorID.Red, target);
        }
        return sent;
    }

    /// <summary>The dragon a double tap sends: an idle or wandering one first, then any other that lets go of its work.</summary>
    public static Monster? FindAvailableDragon()
    {
        foreach (Monster m in Monsters)
        {
            if (m.MonsterState is MonsterStateID.Idle or MonsterStateID.Wander && m.AutonomyLevel == AutonomyLevelID.Autonomous
                && m.HasWorkCapacityAvailable && m.SetToIdleIfInterruptible(true))
            {
                return m;
            }
        }
        foreach (Monster m in Monsters)
        {
            if (m.MonsterState != MonsterStateID.Attack && m.AutonomyLevel == AutonomyLevelID.Autonomous
                && m.HasWorkCapacityAvailable && m.SetToIdleIfInterruptible(true))
            {
                return m;
            }
        }
        return null;
    }

    /// <summary>A double tap on an object sends one available dragon to it; none free is said over the object.</summary>
    public static void TrySendDragonToInteractWithTarget_FromDoubleTap(DrawnObject target)
    {
        if (target is Monster || !target.HasActionsAvailable(AutonomyLevelID.UserDirected))
        {
            return;
        }
        Monster? dragon = FindAvailableDragon();
        if (dragon == null)
        {
            if (!target.HasUsers && !target.HasDragonAttackers)
            {
                FloatingText.CreateInfoText(ScriptLocalization.Get(k_noDragonsTerm), InfoTextColorID.Red, target);
            }
            return;
        }
        dragon.DroppedOnPotentialActionObject(target, true);
        if (target.m_selected)
        {
            target.Deselect();
        }
        LevelUtils.levelStats.orderCount++;
    }

    /// <summary>The first dragon not attacking already that lets go of its work attacks the target.</summary>
    public static Monster? TrySendAttackerToTarget(DrawnObject target)
    {
        foreach (Monster m in Monsters.ToArray())
        {
            if (m.MonsterState != MonsterStateID.Attack && m.SetToIdleIfInterruptible(true))
            {
                m.InitiatePlayerDirectedAttackOn(target);
                return m;
            }
        }
        return null;
    }

    /// <summary>Every dragon not attacking already that lets go of its work attacks the target.</summary>
    public static int TrySendAllAttackersToTarget(DrawnObject target)
    {
        int sent = 0;
        foreach (Monster m in Monsters.ToArray())
        {
            if (m.MonsterState != MonsterStateID.Attack && m.SetToIdleIfInterruptible(true))
            {
                m.InitiatePlayerDirectedAttackOn(target);
                sent++;
            }
        }
        return sent;
    }

    /// <summary>What the info bar says of a dragon: its actions left (counted in the camp) and its description.</summary>
    public string GetDescriptionForInfoBar()
    {
        string actions = ObjectPlay.IsInHomeArea()
            ? ScriptLocalization.Get("Script/Dragon_ActionsLeft_Counted")
                .Replace("{0}", m_workCapacityLeft.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace("{1}", (MonsterDef?.WorkCapacity ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            : ScriptLocalization.Get("Script/Dragon_ActionsLeft_Unlimited");
        return actions + " " + ScriptLocalization.Get(MatchDefinition?.m_locKey_Description ?? "");
    }
}

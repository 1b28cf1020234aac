using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.levels;
using Orrowin.objects.components;
using Orrowin.shell;
using Orrowin.shell.audio;
using Orrowin.shell.particles;

namespace Orrowin.objects;

// Damage and hit points: projectiles and life particles hit objects, which flash white, lose hit points and die
// when none are left.
public partial class DrawnObject
{
    /// <summary>Hit-point changes smaller than this are ignored.</summary>
    public const float k_negligibleDamage = 0.001f;

    /// <summary>At or below this many hit points the object dies.</summary>
    public const float k_deadHP = 0.01f;

    /// <summary>Seconds the destroyed effect of a defeated object lives before it is removed.</summary>
    public const float k_dieVfxLifetime = 2f;

    /// <summary>The object has died from damage; further damage is ignored.</summary>
    public bool Killed;

    /// <summary>
    /// Objects claimed for a merge, merging or carried by a creature take no damage: a shot landing on a merge
    /// partner would otherwise destroy it under the merge, and a carried object belongs to its carrier. Objects
    /// that are dying or gone take none either.
    /// </summary>
    public bool IgnoresDamage =>
        IsDestroyed || Killed
        || _matchState is MatchStateID.ReservedForMatch or MatchStateID.ReservedForMatchRecheck or MatchStateID.Matching
            or MatchStateID.BeingCarried or MatchStateID.Dying or MatchStateID.Death;

    /// <summary>Deals damage: the object flashes white and loses the hit points; true when that killed it.</summary>
    public bool DoDamage(float amount)
    {
        if (IgnoresDamage || !float.IsFinite(amount))
        {
            return false;
        }
        Flasher.FlashWhite(SceneObject);
        return UpdateHP(-amount);
    }

    /// <summary>Adds to the hit points; true when the object died of it.</summary>
    public bool UpdateHP(float delta)
    {
        // Every source of hit-point change comes through here (shots, life particles), so the merge and carry
        // rule holds for all of them, not only for shots.
        if (MathF.Abs(delta) < k_negligibleDamage || IgnoresDamage || !float.IsFinite(delta))
        {
            return false;
        }
        HP += delta;
        TryShowHealthMeter();
        if (HP <= k_deadHP)
        {
            if (_matchState == MatchStateID.ReservedByEnemy && levels.hud.InLevel_UIEventHandler.Current != null)
            {
                // An enemy's prize broken: the guide looks worried for a moment.
                SetGuideExpression(GuideExpressionID.Worried, 0.2f);
            }
            HP = 0f;
            DieFromNoHP();
            return true;
        }
        UpdateHealthMeter();
        return false;
    }

    /// <summary>The narrowest a hit-point bar gets, in interface pixels.</summary>
    public const int k_minDynamicMeterWidth = 100;

    /// <summary>The hit-point bar: shown on the first hit of an object that has no other bar.</summary>
    public Component_ProgressMeter? HealthMeter { get; private set; }

    /// <summary>
    /// The width of the hit-point bar: the toughest kind gets the whole template, every kind at least
    /// <see cref="k_minDynamicMeterWidth"/>.
    /// </summary>
    public static int HealthMeterWidth(int startingHP, int maxStartingHP, int templateWidth) =>
        (int)(k_minDynamicMeterWidth + (startingHP / (float)Math.Max(1, maxStartingHP)) * Math.Max(0, templateWidth - k_minDynamicMeterWidth));

    private void TryShowHealthMeter()
    {
        if (HasProgressMeter)
        {
            return;
        }
        HealthMeter = AttachProgressBar(k_hpMeterTemplate, true);
        if (HealthMeter != null && MatchDefinition is { } def)
        {
            HealthMeter.SetWidth(HealthMeterWidth(def.StartingHP, data.MatchObjectDefinition.s_maxStartingHPFound, k_meterTemplateWidthPixels));
        }
    }

    /// <summary>The bar shows the hit points left as "Life n/N" (1 while a sliver is left).</summary>
    private void UpdateHealthMeter()
    {
        if (HealthMeter is not { IsDestroyed: false } meter || !ReferenceEquals(meter, m_meter))
        {
            return;
        }
        int starting = Math.Max(1, MatchDefinition?.StartingHP ?? 1);
        meter.SetValue(HP / starting);
        int shown = (int)HP;
        if (shown < 1 && HP > k_negligibleDamage)
        {
            shown = 1;
        }
        meter.SetLabel(ScriptLocalization.Get("Script/LifeLabel") + " " + shown.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + "/" + starting.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Out of hit points: counted as a kill, breaks into its pieces, then shrinks away or goes at once.</summary>
    public virtual void DieFromNoHP()
    {
        Killed = true;
        GameActionHandler.RegisterAction(GameActionTypeID.DestroyFromNoHP, this, 1);
        Vector2 at = Position2D;
        if (MatchDefinition?.BreaksInto is { } pieces)
        {
            int count = MatchDefinition.BreakIntoCountRange?.Random ?? 1;
            for (int i = 0; i < count; i++)
            {
                CreateAtPointAndSwoopToFreeCell(pieces.DropPrefab(), at, CreateReason.Default);
            }
        }
        if (MatchDefinition?.OnDefeated_Loot1 is { } loot1)
        {
            CreateAtPointAndSwoopToFreeCell(loot1.DropPrefab(), at, CreateReason.Default);
        }
        if (MatchDefinition?.OnDefeated_Loot2 is { } loot2)
        {
            int count = MatchDefinition.OnDefeated_Loot2CountRange?.Random ?? 1;
            for (int i = 0; i < count; i++)
            {
                CreateAtPointAndSwoopToFreeCell(loot2.DropPrefab(), at, CreateReason.Default);
            }
        }
        if (MatchDefinition?.DieVFXPrefabName is { Length: > 0 } vfx)
        {
            ParticleManager.SpawnBurst(vfx, new Vector3(at, Z - 0.5f), k_dieVfxLifetime);
        }
        if (!TrySetToSetToDying(DeathReasonID.NoHPLeft))
        {
            DestroyDrawnObject(DeathReasonID.NoHPLeft);
        }
        PlayDestroyedSound(at);
    }

    private void PlayDestroyedSound(Vector2 at)
    {
        if (!AudioManager.Exists || MatchDefinition?._sfxDestroyedRef is not { } sound)
        {
            return;
        }
        AudioManager audio = AudioManager.Instance!;
        if (sound.IsBundle)
        {
            audio.PlayAt(MatchDefinition.SFX_Bundle_Destroyed, BundlePlayTypeID.Random, new Vector3(at, 0f));
        }
        else
        {
            audio.PlayAt(MatchDefinition.SFX_Destroyed, new Vector3(at, 0f));
        }
    }
}

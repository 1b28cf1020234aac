/*
 * Turns the projectile sheet into a table of shot kinds kept in the current game context.
 * LoadProjectileDefinitions walks the rows, builds a definition from each through the row
 * constructor and stores it under its id; TryGetDef then answers lookups from that table. The load
 * has to run first, because a lookup reads whatever the table holds and does not start the load
 * itself. ResetStaticFields renews the tables held by the context.
 */
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.shell.audio;

namespace Orrowin.data;

/// <summary>One shot kind of the projectile sheet: template, speed, timings, damage and sounds.</summary>
public sealed class ProjectileDefinition
{
    /// <summary>The shot kinds one game's data load read, and whether it has read them.</summary>
    private sealed class Tables
    {
        public readonly UberDictionary<string, ProjectileDefinition> Definitions = new("Definitions", "ProjectileDefinition", 0);
        /// <summary>
        /// Set before the first row is read, so true means the load has begun, not that each row
        /// was accepted.
        /// </summary>
        public bool IsLoaded;
    }

    /// <summary>
    /// Asks the context on each access, so the answer follows GameContext.Current; a copy kept in a
    /// static field would not.
    /// </summary>
    private static Tables T => GameContext.Current.Get<Tables>();

    /// <summary>The game's shot kinds by projectile id.</summary>
    public static UberDictionary<string, ProjectileDefinition> Definitions => T.Definitions;

    public static bool isLoaded => T.IsLoaded;

    public string ID = "";
    public string PrefabName = "";
    public string HitParticleEffectPrefabName = "";
    public float MoveSpeed;
    public float SecondsToReload;
    /// <summary>
    /// Lower and upper bound in seconds, computed from a base time and a deviation in the row
    /// constructor.
    /// </summary>
    public RangeF SecondsToFireRange = new(0f, 0f);
    public int BulletsPerShot;
    /// <summary>
    /// Stays 0 for single shots, whose delay cell is not read, and for multishots whose cell is
    /// empty.
    /// </summary>
    public float MultishotDelay;
    public float DamagePerHit;
    /// <summary>
    /// The four sound references are null when their cell is empty, and the clip properties below
    /// pass that null on to the caller.
    /// </summary>
    public AudioClipBundleRef? _sfxChamberRef;
    public AudioClipBundleRef? _sfxInChamberLoopRef;
    public AudioClipBundleRef? _sfxShootRef;
    public AudioClipBundleRef? _sfxHitTargetRef;

    // One clip, or the bundle of clips, of each projectile sound (none when the sheet names none).
    public Orrowin.Engine.Audio.AudioClip? SFX_Chamber => _sfxChamberRef?.AudioClip;
    public Orrowin.Engine.Audio.AudioClip? SFX_InChamberLoop => _sfxInChamberLoopRef?.AudioClip;
    public Orrowin.Engine.Audio.AudioClip? SFX_Shoot => _sfxShootRef?.AudioClip;
    public Orrowin.Engine.Audio.AudioClip? SFX_HitTarget => _sfxHitTargetRef?.AudioClip;
    public Orrowin.Engine.Audio.AudioClip[]? SFX_Bundle_Chamber => _sfxChamberRef?.AudioBundleClip;
    public Orrowin.Engine.Audio.AudioClip[]? SFX_Bundle_InChamberLoop => _sfxInChamberLoopRef?.AudioBundleClip;
    public Orrowin.Engine.Audio.AudioClip[]? SFX_Bundle_Shoot => _sfxShootRef?.AudioBundleClip;
    public Orrowin.Engine.Audio.AudioClip[]? SFX_Bundle_HitTarget => _sfxHitTargetRef?.AudioBundleClip;

    public bool HasMultishot => BulletsPerShot > 1;

    /// <summary>A shot kind made in code (tests, tools).</summary>
    public ProjectileDefinition() { }

    /// <summary>
    /// An exception thrown in here, for example for a missing column, reaches the load loop, which
    /// drops the whole row.
    /// </summary>
    public ProjectileDefinition(ExcelRow row)
    {
        ID = row.Required("Projectile ID").cellData;
        PrefabName = row.Required("Prefab").cellData;
        MoveSpeed = row.Required("Move Speed").Float;
        SecondsToReload = row.Required("Reload Seconds").Float;
        DamagePerHit = row.Required("Damage per Hit").Float;
        HitParticleEffectPrefabName = row.Required("Hit Effect Prefab").cellData;
        float seconds = row.Required("Seconds to Fire").Float;
        float deviation = row.Required("Seconds to Fire Deviation").Float;
        // A base of 2 with a deviation of 0.5 gives the range 1.5 to 2.5.
        SecondsToFireRange = new RangeF(seconds - deviation, seconds + deviation);
        BulletsPerShot = row.Required("Bullets per Shot").Int32;
        // The delay column is required only here, so a sheet without multishots can do without it.
        if (BulletsPerShot > 1)
        {
            ExcelCell delay = row.Required("Multishot Delay");
            if (delay.HasValue)
            {
                MultishotDelay = delay.Float;
            }
            else
            {
                // Reported but not thrown: the definition is still added, with a delay of 0.
                GuiManager.ErrorMessage("Projectile Definition has multiple bullets per shot, but no multishot delay is defined: " + ID);
            }
        }
        _sfxChamberRef = Sound(row.Required("SFX - Chamber"));
        _sfxInChamberLoopRef = Sound(row.Required("SFX - Loop"));
        _sfxShootRef = Sound(row.Required("SFX - Shoot"));
        _sfxHitTargetRef = Sound(row.Required("SFX - Hit"));
    }

    private static AudioClipBundleRef? Sound(ExcelCell cell) => cell.HasValue ? new AudioClipBundleRef(cell.cellData) : null;

    /// <summary>Reads "Data_Projectiles" once. A row that fails (a missing column, a repeated id) is
    /// reported and skipped; the rows after it are still read.</summary>
    public static int LoadProjectileDefinitions()
    {
        Tables tables = T;
        if (tables.IsLoaded)
        {
            return 0;
        }
        // Marked ahead of the loop, so a second call returns 0 even if reading the sheet broke off
        // halfway.
        tables.IsLoaded = true;
        UberDictionary<string, ProjectileDefinition> definitions = tables.Definitions;
        int added = 0;
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(ExcelTextDatabase.kProjectiles))
        {
            // Read without Required, so a row with no id is passed over silently instead of being
            // reported as an error.
            string id = row["Projectile ID"]?.cellData ?? "";
            if (id.Length == 0)
            {
                continue;
            }
            try
            {
                var definition = new ProjectileDefinition(row);
                // Checked before Add so that the first row keeps the id and the message can name
                // the row that repeats it.
                if (definitions.ContainsKey(definition.ID))
                {
                    GuiManager.ErrorMessage("Duplicate projectile definition [" + definition.ID + "] in " + row.m_resourceName
                        + " row " + row.SourceRow + "; the first one stays.");
                    continue;
                }
                definitions.Add(definition.ID, definition);
                added++;
            }
            catch (Exception e)
            {
                // Caught per row, so one bad row costs only itself.
                GuiManager.ErrorMessage(e, "Skipped projectile row " + row.SourceRow + " [" + id + "] of " + row.m_resourceName);
            }
        }
        // Counts accepted rows only: ten rows with one blank id and one repeated id return 8.
        return added;
    }

    /// <summary>
    /// A null or empty id counts as "no projectile" and returns null quietly; an unknown id also
    /// returns null but is reported, so callers must handle null in both cases.
    /// </summary>
    public static ProjectileDefinition? TryGetDef(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return null;
        }
        if (Definitions.TryGetValue(id, out ProjectileDefinition? definition))
        {
            return definition;
        }
        GuiManager.ErrorMessage("Could not find projectile definition with ID: " + id);
        return null;
    }

    public static void ResetStaticFields() => GameContext.Current.Renew<Tables>();
}

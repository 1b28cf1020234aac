using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;

namespace Orrowin.data;

/// <summary>
/// An object template: a ready-made scene object built by its factory. Templates live in the game's
/// built-in resources (<see cref="PrefabDB.RegisterResource"/>) and are found by name.
/// </summary>
public sealed class Prefab
{
    private readonly Func<GameHost, SceneObject?, SceneObject> m_build;

    public Prefab(string name, Func<GameHost, SceneObject?, SceneObject> build)
    {
        Name = name;
        m_build = build;
    }

    public string Name { get; }

    /// <summary>A stale template (its resource was withdrawn) counts as absent in the cache.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>A new instance of the template, as a child of <paramref name="parent"/> when given.</summary>
    public SceneObject Instantiate(SceneObject? parent = null)
    {
        GameHost host = parent?.Host ?? GameHost.Current;
        SceneObject obj = m_build(host, parent);
        if (parent != null && obj.Parent != parent)
        {
            obj.SetParent(parent, keepWorldPosition: false);
        }
        return obj;
    }
}

/// <summary>The one place where a template name becomes a template; a cache lives until the shell clears it at scene changes.</summary>
public static partial class PrefabDB
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public int LoadCount;
        public readonly Dictionary<string, Prefab> Resources = new(StringComparer.Ordinal);
        public Dictionary<string, Prefab> NameToPrefabMap = new(StringComparer.Ordinal);
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const string kPrefabName_ScreenBackdrop = "ScreenBackdrop";

    public static readonly string[] kPrefabNames_DeathToLife = ["Loot_DeathToLife_Flowers1_1x1", "Loot_DeathToLife_Trees1_1x1", "Loot_DeathToLife_Stones1_1x1", "Loot_DeathToLife_Misc1_1x1"];
    public static readonly string[] kPrefabNames_FallenStars = ["Fallen_Star_1", "Fallen_Star_2", "Fallen_Star_3", "Fallen_Star_4", "Fallen_Star_5", "Fallen_Star_0"];
    public static readonly string[] kPrefabNames_LootOrbs = ["Loot_Orb_1_Root", "Loot_Orb_2_Root", "Loot_Orb_3_Root", "Loot_Orb_4_Root", "Loot_Orb_5_Root", "Loot_Orb_6_Root"];
    public static readonly string[] kPrefabNames_LifeParticles = ["Life_Particle_1_Root", "Life_Particle_2_Root", "Life_Particle_3_Root", "Life_Particle_4_Root", "Life_Particle_5_Root"];
    public static readonly string kPrefabName_DynamicLifeParticle = "Life_Particle_Dynamic_Root";
    public static readonly string[] kPrefabNames_Gems = ["Premium_1_Root", "Premium_2_Root", "Premium_3_Root"];
    public static readonly IReadOnlyDictionary<CurrencyID, string> s_currencyHitUIParticles = new Dictionary<CurrencyID, string>
    {
        [CurrencyID.Emblems] = "ParticleRoot_EmblemHitUI",
        [CurrencyID.Stone] = "ParticleRoot_StoneHitUI",
        [CurrencyID.Premium] = "ParticleRoot_PremiumHitUI",
        [CurrencyID.Energy] = "ParticleRoot_EnergyHitUI",
    };
    public static readonly System.Collections.Immutable.ImmutableArray<string> CoreAssetBundleNames = ["shader_bundle", "game_data_bundle", "wexa_shared_bundle"];

    // Templates are made and found on the main thread; the lock only keeps the tables whole when tools
    // or tests on other threads register templates at the same time. Each game registers its own templates
    // (its views and its definitions' plain objects) and caches what it found.
    private static readonly object s_lock = new();
    private static Dictionary<string, Prefab> Resources => F.Resources;
    private static Dictionary<string, Prefab> NameToPrefabMap { get => F.NameToPrefabMap; set => F.NameToPrefabMap = value; }

    /// <summary>How often a template was loaded from the resources rather than served from the cache.</summary>
    public static int LoadCount { get => F.LoadCount; private set => F.LoadCount = value; }

    /// <summary>Adds a template to the built-in resources (replacing one of the same name).</summary>
    public static void RegisterResource(string name, Func<GameHost, SceneObject?, SceneObject> build)
    {
        lock (s_lock)
        {
            if (Resources.TryGetValue(name, out Prefab? old))
            {
                old.IsDestroyed = true;
            }
            Resources[name] = new Prefab(name, build);
        }
    }

    /// <summary>Whether the built-in resources hold a template of that name (loads nothing, counts nothing).</summary>
    public static bool HasResource(string name)
    {
        lock (s_lock)
        {
            return Resources.ContainsKey(name);
        }
    }

    /// <summary>Takes a template out of the resources; a cached copy counts as absent from now on.</summary>
    public static void WithdrawResource(string name)
    {
        lock (s_lock)
        {
            if (Resources.Remove(name, out Prefab? old))
            {
                old.IsDestroyed = true;
            }
        }
    }

    public static Prefab? GetPrefab(string name)
    {
        Prefab? loaded;
        lock (s_lock)
        {
            if (NameToPrefabMap.TryGetValue(name, out Prefab? cached) && !cached.IsDestroyed)
            {
                return cached;
            }
            loaded = Load(name);
            if (loaded != null)
            {
                NameToPrefabMap[name] = loaded;
                return loaded;
            }
        }
        GuiManager.ErrorMessage("Could not find a prefab to load with the name [" + name + "]");
        return null;
    }

    public static bool PrefabExists(string name)
    {
        lock (s_lock)
        {
            return NameToPrefabMap.TryGetValue(name, out Prefab? cached) && !cached.IsDestroyed || Load(name) != null;
        }
    }

    public static void GetPrefabsAsync(IReadOnlyList<string> names, Action<Dictionary<string, Prefab>>? callback)
    {
        var result = new Dictionary<string, Prefab>(StringComparer.Ordinal);
        foreach (string name in names)
        {
            Prefab? found;
            lock (s_lock)
            {
                if (!NameToPrefabMap.TryGetValue(name, out found) || found.IsDestroyed)
                {
                    found = Load(name);
                    if (found != null)
                    {
                        NameToPrefabMap[name] = found;
                    }
                }
            }
            if (found == null)
            {
                GuiManager.ErrorMessage("Could not find a prefab to load with the name [" + name + "] in a 'Resources' folder.");
                continue;
            }
            result[name] = found;
        }
        callback?.Invoke(result);
    }

    public static void GetPrefabAsync(string name, Action<Prefab?> callback) =>
        GetPrefabsAsync([name], map => callback(map.TryGetValue(name, out Prefab? p) ? p : null));

    public static void Clear()
    {
        lock (s_lock)
        {
            NameToPrefabMap = new Dictionary<string, Prefab>(StringComparer.Ordinal);
        }
    }

    private static Prefab? Load(string name)
    {
        if (!Resources.TryGetValue(name, out Prefab? p))
        {
            return null;
        }
        LoadCount++;
        return p;
    }
}

/// <summary>A template name resolved on first use; a failed lookup is tried again on the next read.</summary>
public sealed class PrefabRef
{
    private readonly string _prefabName;
    private Prefab? _prefab;

    public PrefabRef(string prefabName) => _prefabName = prefabName;

    public string Name => _prefabName;

    public Prefab? Prefab
    {
        get
        {
            if (_prefab == null && !string.IsNullOrEmpty(_prefabName))
            {
                _prefab = PrefabDB.GetPrefab(_prefabName);
            }
            return _prefab;
        }
    }
}

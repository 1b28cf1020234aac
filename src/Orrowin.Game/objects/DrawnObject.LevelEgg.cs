using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.foundation.logging;
using Orrowin.levels;
using Orrowin.shell;

namespace Orrowin.objects;

// The names a creator may ask for that stand for another object: "an egg of this level", and in an event level
// an object that does not belong in events.
public partial class DrawnObject
{
    /// <summary>
    /// The template the name stands for where the object is made now. The level egg becomes one of the board's
    /// eggs (else the level's reward egg, else the default egg), and in the camp, an event or a challenge level its
    /// chest: a drop of the below-minimum table until the camp's dragon power reaches the egg's minimum (always in
    /// events and challenges), then the tier-2 chest by chance once the power is high enough, else the chest.
    /// An object not allowed in events becomes a drop of the below-minimum table in an event level.
    /// </summary>
    public static string ResolvePrefabName(string prefabName)
    {
        Level? level = Game.Instance?.CurrentLevel;
        if (prefabName == Globals.k_LEVEL_EGG)
        {
            return ResolveLevelEgg(level);
        }
        if (level is { Data.IsEventLevel: true } && MatchObjectDefinition.Definitions.TryGetValue(prefabName, out MatchObjectDefinition? def)
            && def.HasCategory(CategoryID.NotInEvents))
        {
            return ProxyBelowMinDragonPower() ?? prefabName;
        }
        return prefabName;
    }

    private static string ResolveLevelEgg(Level? level)
    {
        string egg = LevelEggOfBoard() ?? level?.Data.GetRandomEggReward() ?? Globals.k_DEFAULT_EGG;
        if (!MatchObjectDefinition.Definitions.TryGetValue(egg, out MatchObjectDefinition? def) || def.LEVEL_EGG_HomeProxy.Length == 0)
        {
            return egg;
        }
        bool home = level?.Data.IsAHomeArea ?? false;
        bool eventOrChallenge = level is { Data.IsEventLevel: true } or { Data.IsChallenge: true };
        if (!home && !eventOrChallenge)
        {
            return egg;
        }
        if (eventOrChallenge || TotalDragonPower < def.LEVEL_EGG_Proxy_MinDragonPower)
        {
            return ProxyBelowMinDragonPower() ?? def.LEVEL_EGG_HomeProxy;
        }
        bool tier2 = def.LEVEL_EGG_HomeProxy_Tier2.Length > 0
            && TotalDragonPower >= (int)(Globals.k_minDragonPowerMultiplierToDropT2ProxyChest * def.LEVEL_EGG_Proxy_MinDragonPower)
            && Globals.Chance(Globals.k_chanceOfTier2HomeEggProxyChest);
        return tier2 ? def.LEVEL_EGG_HomeProxy_Tier2 : def.LEVEL_EGG_HomeProxy;
    }

    /// <summary>The default egg and its camp chests: the objects a level egg gives where no board or level names its eggs.</summary>
    internal static void AddLevelEggStandIns(List<string> names)
    {
        names.Add(Globals.k_DEFAULT_EGG);
        if (MatchObjectDefinition.Definitions.TryGetValue(Globals.k_DEFAULT_EGG, out MatchObjectDefinition? def))
        {
            foreach (string proxy in new[] { def.LEVEL_EGG_HomeProxy, def.LEVEL_EGG_HomeProxy_Tier2 })
            {
                if (proxy.Length > 0)
                {
                    names.Add(proxy);
                }
            }
        }
    }

    private static string? LevelEggOfBoard()
    {
        if (!board.Board.Exists || board.Board.Instance is not { LevelEggPrefabNames.Count: > 0 } b)
        {
            return null;
        }
        return b.LevelEggPrefabNames[Globals.RandomInt(0, b.LevelEggPrefabNames.Count - 1)];
    }

    private static string? ProxyBelowMinDragonPower()
    {
        if (LootTable.Find(LootTable.k_LOOT_FOR_HOME_EGG_PROXY_BELOW_MIN_DP) is not { } table)
        {
            EngineLog.Error("Missing loot table " + LootTable.k_LOOT_FOR_HOME_EGG_PROXY_BELOW_MIN_DP + " for the level egg's chest");
            return null;
        }
        // The raw roll: the chests of this table are never themselves replaced.
        return table.DropPrefab(0);
    }
}

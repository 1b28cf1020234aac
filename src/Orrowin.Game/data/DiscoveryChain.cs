/*
 * Groups object definitions into merge chains and answers questions about neighbours and discovery
 * progress. Definitions join through AddToChain while the design data loads, and the row at
 * position 1 must come before the rest of its chain because it creates the entry. The table
 * belongs to the current GameContext and is keyed by English chain name. Positions are 1-based
 * while the array is 0-based, and slots may stay empty, so the walks test for null.
 */
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;

namespace Orrowin.data;

/// <summary>One merge chain: its members by chain position (1 to 18).</summary>
public sealed class DiscoveryChain
{
    public const int k_MAX_CHAIN_PLANNED_FOR = 18;
    /// <summary>
    /// The table's keys end in this text, so lookups that start from a bare term key append it: "X"
    /// is looked up as "X(getvalue)".
    /// </summary>
    public const string k_englishSuffix = "(getvalue)";

    /// <summary>The chains one game's definitions joined.</summary>
    private sealed class Tables
    {
        public readonly UberDictionary<string, DiscoveryChain> DiscoveryChains = NewTable();
    }

    /// <summary>The game's merge chains by their English chain name.</summary>
    public static UberDictionary<string, DiscoveryChain> DiscoveryChains => GameContext.Current.Get<Tables>().DiscoveryChains;

    public readonly MatchObjectDefinition?[] Chain = new MatchObjectDefinition?[k_MAX_CHAIN_PLANNED_FOR];
    /// <summary>
    /// Counts filled slots, not length: with positions 1, 2 and 4 filled it is 3, while
    /// HighestFilledPosition is 4.
    /// </summary>
    public int ChainSize;

    /// <summary>One past the highest filled slot: walks stop here, and skip empty slots on the way.</summary>
    public int HighestFilledPosition { get; private set; }

    private static UberDictionary<string, DiscoveryChain> NewTable() => new("Discovery Chains", "DiscoveryChain", 0);

    /// <summary>
    /// Swaps in an empty table for the current game, so the definitions have to join their chains
    /// again afterwards.
    /// </summary>
    public static void ResetStaticFields() => GameContext.Current.Renew<Tables>();

    /// <summary>Lets a definition join the chain its row names; position 1 starts the chain.</summary>
    public static DiscoveryChain? AddToChain(MatchObjectDefinition definition)
    {
        if (!definition.HasChain)
        {
            return null;
        }
        string key = definition.EnglishChainName;
        UberDictionary<string, DiscoveryChain> chains = DiscoveryChains;
        DiscoveryChain? chain;
        if (definition.ChainPosition == 1)
        {
            // For a duplicate start the registered chain is kept, and this definition is put into
            // a separate chain that is returned but not entered in the table.
            chain = new DiscoveryChain();
            if (chains.ContainsKey(key))
            {
                EngineLog.Error("重复的发现链[" + key + "] 相关预制体[" + definition.PrefabName + "] ,有两个 链位置是1的物品");
            }
            else
            {
                chains.Add(key, chain);
            }
        }
        else
        {
            chains.TryGetValue(key, out chain);
        }
        if (chain != null)
        {
            // Add may refuse the definition over a bad or taken position; the chain is returned
            // all the same.
            chain.Add(definition);
            return chain;
        }
        // Reached when a row with another position finds no chain under its key, for example
        // position 2 read before position 1.
        GuiManager.ErrorMessage(
            new InvalidOperationException("道具[" + definition.PrefabName + "]没有该`道具链`[" + key + "]的数据,是否在`道具链`中的位置没有从1开始?ChainPosition=["
                + definition.ChainPosition + "]"),
            "添加物品发现链的时候发生错误[" + definition.EnglishName + "," + definition.ChainPosition + "]");
        return null;
    }

    public void Add(MatchObjectDefinition definition)
    {
        int p = definition.ChainPosition;
        // Position p goes to slot p - 1, so 1 to 18 are valid; 0 and 19 are reported and leave the
        // chain unchanged.
        if (p - 1 < 0 || p - 1 >= k_MAX_CHAIN_PLANNED_FOR)
        {
            GuiManager.ErrorMessage("[" + definition.PrefabName + "].[" + p + "]在发现链上的位置不合法 [1," + k_MAX_CHAIN_PLANNED_FOR);
            return;
        }
        // The first definition to take a position keeps it; the later one is reported and not
        // stored.
        if (Chain[p - 1] != null)
        {
            GuiManager.ErrorMessage("此物品和另一个物品在发现链里使用了相同的位置[" + definition.PrefabName + "].[" + p + "]在 Object Definition data里修改这个问题");
            return;
        }
        Chain[p - 1] = definition;
        ChainSize++;
        HighestFilledPosition = Math.Max(HighestFilledPosition, p);
    }

    /// <summary>The next member after the definition, skipping empty positions; none at the chain's end.</summary>
    public MatchObjectDefinition? GetNextAfter(MatchObjectDefinition definition)
    {
        // The 1-based position is also the 0-based index of the following slot. With 1, 2 and 4
        // filled, the search after position 2 starts at slot 2, finds it empty and returns slot 3.
        // Math.Max keeps a negative position from indexing below the array.
        for (int slot = Math.Max(definition.ChainPosition, 0); slot < HighestFilledPosition; slot++)
        {
            if (Chain[slot] != null)
            {
                return Chain[slot];
            }
        }
        return null;
    }

    /// <summary>
    /// A null definition or an unknown chain gives null silently, while an order outside the chain
    /// is also reported. An order inside it can still give null when that slot is empty.
    /// </summary>
    public static MatchObjectDefinition? GetChainSiblingAtIndex(MatchObjectDefinition? definition, int chainOrder1Based)
    {
        if (definition == null || !DiscoveryChains.TryGetValue(definition.EnglishChainName, out DiscoveryChain? chain))
        {
            return null;
        }
        string key = definition.EnglishChainName;
        if (chainOrder1Based < 1)
        {
            GuiManager.ErrorMessage("DiscoveryChain::GetChainSiblingAtIndex() was given a chainOrder1Based that was 0, which is not allowed. These are 1-based. In chain: " + key);
            return null;
        }
        if (chainOrder1Based > chain.HighestFilledPosition)
        {
            GuiManager.ErrorMessage("DiscoveryChain::GetChainSiblingAtIndex() was given a chainOrder1Based that was greater than the size of the chain: "
                + chainOrder1Based + " in chain: " + key);
            return null;
        }
        return chain.Chain[chainOrder1Based - 1];
    }

    public static bool IsDiscoveredBreed(string chainTermKey)
    {
        if (!DiscoveryChains.TryGetValue(chainTermKey + k_englishSuffix, out DiscoveryChain? chain) || chain.ChainSize == 0)
        {
            return false;
        }
        for (int i = 0; i < chain.HighestFilledPosition; i++)
        {
            MatchObjectDefinition? member = chain.Chain[i];
            if (member == null)
            {
                continue;
            }
            DiscoveryItemStateID state = member.m_discoveryState;
            // An egg that is merely Discovered does not count, but one in the
            // JustDiscoveredAndUnlockable state does.
            if (state == DiscoveryItemStateID.JustDiscoveredAndUnlockable || (state == DiscoveryItemStateID.Discovered && !member.IsEgg))
            {
                return true;
            }
        }
        return false;
    }

    public static string? GetMaxDiscoveredElfByChain(string chainTermKey)
    {
        if (!DiscoveryChains.TryGetValue(chainTermKey + k_englishSuffix, out DiscoveryChain? chain) || chain.ChainSize <= 1)
        {
            return null;
        }
        // Walks down from the top, so the first match is the highest. It stops at slot 1, so the
        // member at position 1 is never returned, in line with the early exit for chains of one.
        for (int i = chain.HighestFilledPosition - 1; i >= 1; i--)
        {
            MatchObjectDefinition? member = chain.Chain[i];
            // The "or" joins the two states inside the pattern, so the null and egg checks apply
            // to both of them.
            if (member != null && !member.IsEgg && member.m_discoveryState is DiscoveryItemStateID.JustDiscoveredAndUnlockable or DiscoveryItemStateID.Discovered)
            {
                return member.PrefabName;
            }
        }
        return null;
    }
}

using System.Numerics;
using Orrowin.data;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.board;

/// <summary>
/// Bookkeeping of chain reactions: one record per running chain, keyed by the id of the object whose merge
/// started it, with its merge count, where its latest merge happened and the outputs that may still merge on.
/// When the last of those settles without merging, the chain ends, and a chain of two or more merges shows a
/// combo text ("Misc/Combo_" + row + A|B|C) at the place of its last merge.
/// </summary>
public sealed class ChainMatchInfo
{
    /// <summary>The running chains of one game and its debug switch.</summary>
    private sealed class State
    {
        public readonly UberDictionary<ulong, ChainMatchInfo> ChainMatchInfos = new("ChainMatchInfos", "ChainMatchInfo");
        public readonly Dictionary<ulong, bool> HasWonder = new();
        public bool PrintMatchChains;
        public Action<string, int, Vector3>? ChainTextRequested;
    }

    private static State S => GameContext.Current.Get<State>();

    public static UberDictionary<ulong, ChainMatchInfo> ChainMatchInfos => S.ChainMatchInfos;
    public static Dictionary<ulong, bool> hasWonderDictionary => S.HasWonder;

    /// <summary>"Misc/Combo_0A" to "Misc/Combo_8C": row by chain length, column A, B or C.</summary>
    public static readonly string[,] k_chainStrings = BuildChainStrings();

    /// <summary>Logs the length of every chain that ends (a debug switch; off).</summary>
    public static bool s_printMatchChains { get => S.PrintMatchChains; set => S.PrintMatchChains = value; }

    /// <summary>
    /// Shows the chain text: localization key, chain count, and the world point (x, y, depth -2).
    /// The floating-text channel subscribes here.
    /// </summary>
    public static event Action<string, int, Vector3>? ChainTextRequested { add => S.ChainTextRequested += value; remove => S.ChainTextRequested -= value; }

    public readonly ulong MatchOriginatorGUID;
    public readonly string OriginatorPrefabName;
    public Vector3 MostRecentMatchLeaderPosition;
    public int ChainCount;
    public readonly List<DrawnObject> m_activePotentialMatchers = new();

    public ChainMatchInfo(ulong originatorGuid, string originatorPrefabName)
    {
        MatchOriginatorGUID = originatorGuid;
        OriginatorPrefabName = originatorPrefabName;
    }

    private static string[,] BuildChainStrings()
    {
        var table = new string[9, 3];
        for (int r = 0; r < 9; r++)
        {
            for (int c = 0; c < 3; c++)
            {
                table[r, c] = "Misc/Combo_" + r + (char)('A' + c);
            }
        }
        return table;
    }

    public void IncrementMatches() => ChainCount++;

    /// <summary>A merge leader made its merge: one more merge in its chain (or a new chain it starts).</summary>
    public static void MasterCreatedAMatch(DrawnObject masterDrawnObject, string masterPrefabName)
    {
        ulong key = masterDrawnObject.MatchChainOriginatorGuid != 0 ? masterDrawnObject.MatchChainOriginatorGuid : masterDrawnObject.m_guid;
        UberDictionary<ulong, ChainMatchInfo> chains = ChainMatchInfos;
        if (!chains.TryGetValue(key, out ChainMatchInfo? info))
        {
            info = new ChainMatchInfo(key, masterPrefabName);
            chains.Add(key, info);
        }
        info.MostRecentMatchLeaderPosition = masterDrawnObject.Position;
        info.IncrementMatches();
    }

    public static void InitWonder(ulong guid) => hasWonderDictionary.TryAdd(guid, false);

    /// <summary>An output of a merge of the chain was made (its chain id is already the chain's key).</summary>
    public static void MatchOutputCreated(DrawnObject drawnObjectOutput)
    {
        State s = S;
        ulong key = drawnObjectOutput.MatchChainOriginatorGuid;
        bool hadWonder = s.HasWonder.TryGetValue(key, out bool w) && w;
        s.HasWonder[key] = hadWonder || drawnObjectOutput.Definition.HasCategory((int)CategoryID.Wonders);
        if (!drawnObjectOutput.Definition.Matchable || !VerifyGUID(key, true))
        {
            return;
        }
        if (!s.ChainMatchInfos.TryGetValue(key, out ChainMatchInfo? info))
        {
            // The record is made by the leader's merge; an output without one starts nothing.
            GuiManager.ErrorMessage("In ChainMatchInfo::MatchOutputCreated(), the output's originator guid has no chain record: " + key);
            return;
        }
        if (info.m_activePotentialMatchers.Contains(drawnObjectOutput))
        {
            GuiManager.ErrorMessage("In ChainMatchInfo::MatchOutputCreated(), trying to add the same drawnObjectOutput a 2nd time to the chainInfo.m_activePotentialMatchers list!");
            return;
        }
        info.m_activePotentialMatchers.Add(drawnObjectOutput);
    }

    public static bool HasWonderObject(ulong guid) => hasWonderDictionary.TryGetValue(guid, out bool has) && has;

    /// <summary>At the end of each merge: the leader leaves its chain's list (when it was an output of the chain).</summary>
    public static void MatchLeaderRetired(DrawnObject matchLeaderToRetire)
    {
        State s = S;
        ulong key = matchLeaderToRetire.MatchChainOriginatorGuid;
        s.HasWonder.Remove(key);
        if (key == 0)
        {
            return;
        }
        if (!s.ChainMatchInfos.TryGetValue(key, out ChainMatchInfo? info))
        {
            GuiManager.ErrorMessage("In ChainMatchInfo::MatchLeaderRetired(), the match leader to retire doesn't have an originator guid that that's in the match info list.");
            return;
        }
        if (!info.m_activePotentialMatchers.Remove(matchLeaderToRetire))
        {
            GuiManager.ErrorMessage("In ChainMatchInfo::MatchLeaderRetired(), trying to retire a match leader that isn't even in the ChainInfo object.");
        }
    }

    /// <summary>An output settled and found no merge: it leaves the chain, which may end here.</summary>
    public static void ObjectFailedToChain(DrawnObject drawnObject)
    {
        ulong key = drawnObject.MatchChainOriginatorGuid;
        if (!VerifyGUID(key, true))
        {
            return;
        }
        if (!ChainMatchInfos.TryGetValue(key, out ChainMatchInfo? info))
        {
            GuiManager.ErrorMessage("In ChainMatchInfo::ObjectFailedToChain(), the drawnObject doesn't have an originator guid that that's in the match info list.");
            return;
        }
        if (!info.m_activePotentialMatchers.Remove(drawnObject))
        {
            GuiManager.ErrorMessage("In ChainMatchInfo::ObjectFailedToChain(), trying to remove a drawnObject that isn't even in the ChainInfo object.");
            return;
        }
        drawnObject.MatchChainOriginatorGuid = 0;
        CheckForChainEnd(info);
    }

    /// <summary>An output that cannot merge: the chain may end now.</summary>
    public static void PingFromNonMatchableMatchOutput(DrawnObject drawnObject)
    {
        ulong key = drawnObject.MatchChainOriginatorGuid;
        if (key != 0 && ChainMatchInfos.TryGetValue(key, out ChainMatchInfo? info))
        {
            CheckForChainEnd(info);
        }
    }

    /// <summary>A consumed non-leader merge input of the chain is destroyed: it leaves the list, and the chain may end.</summary>
    public static void PingFromDyingMatchSlaveInput(DrawnObject m_dyingMatchInput)
    {
        ulong key = m_dyingMatchInput.MatchChainOriginatorGuid;
        if (key != 0 && ChainMatchInfos.TryGetValue(key, out ChainMatchInfo? info))
        {
            info.m_activePotentialMatchers.Remove(m_dyingMatchInput);
            CheckForChainEnd(info);
        }
    }

    public static bool VerifyGUID(ulong guid, bool printErrors)
    {
        if (guid == 0 && printErrors)
        {
            GuiManager.ErrorMessage("Got an object in ChainMatchInfo that has an invalid match originator guid.");
        }
        return guid != 0;
    }

    public static void CheckForChainEnd(ChainMatchInfo chainInfo)
    {
        if (chainInfo.m_activePotentialMatchers.Count > 0)
        {
            return;
        }
        State s = S;
        if (s.PrintMatchChains)
        {
            EngineLog.Log("[" + chainInfo.ChainCount + "] Match Chain Length from Originator [" + chainInfo.OriginatorPrefabName + "] for guid: " + chainInfo.MatchOriginatorGUID);
        }
        chainInfo.ChainEndCelebration();
        s.ChainMatchInfos.Remove(chainInfo.MatchOriginatorGUID);
    }

    /// <summary>The combo text of a chain of two merges or more: row by length (8 and more share row 8), a random column.</summary>
    public void ChainEndCelebration()
    {
        if (ChainCount <= 1)
        {
            return;
        }
        int row = Math.Min(k_chainStrings.GetLength(0) - 1, ChainCount);
        int column = Globals.RandomInt(0, 2);
        var at = new Vector3(MostRecentMatchLeaderPosition.X, MostRecentMatchLeaderPosition.Y, -2f);
        S.ChainTextRequested?.Invoke(k_chainStrings[row, column], ChainCount, at);
    }

    /// <summary>The old scene's chains end with it: their outputs are gone, so no record may stay open.</summary>
    public static void SceneChangeCleanup()
    {
        State s = S;
        s.ChainMatchInfos.Clear();
        s.HasWonder.Clear();
    }
}

using Orrowin.data;
using Orrowin.levels;
using Orrowin.objects;

namespace Orrowin.liveops;

/// <summary>Event points for what the player does in the event's level.</summary>
public static partial class QoEventManager
{
    private sealed partial class State
    {
        public bool ScoringSubscribed;
    }

    /// <summary>Subscribes the scoring to the game's actions, once per game.</summary>
    public static void Init()
    {
        if (S.ScoringSubscribed)
        {
            return;
        }
        S.ScoringSubscribed = true;
        GameActionHandler.OnAction += OnGameAction;
    }

    /// <summary>SEAM: scores nothing yet.</summary>
    public static void OnGameAction(GameActionTypeID actionId, DrawnObject? target, int actionCount)
    {
    }

    /// <summary>Points per unit of an action on an object of <paramref name="targetDefinition"/>. SEAM: none yet.</summary>
    public static int GetActionRewardValue(GameActionTypeID actionId, MatchObjectDefinition targetDefinition) => 0;

    /// <summary>Points of a combo step. SEAM: none yet.</summary>
    public static int GetActionRewardValue(GameActionTypeID actionId, int actionStep) => 0;

    /// <summary>Adds points to the current event and drops the tiers reached. SEAM: adds nothing yet.</summary>
    public static List<string> RecieveEventCurrency(int value, float x, float y) => new();
}

using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.save.records;

namespace Orrowin.liveops.events;

/// <summary>The end-of-event dialog of an over event, with the event's saved record it works on.</summary>
public sealed class EventRewardPopupDefinition : ModalDialogDefinition
{
    public const string k_upsellTemplate = "ModalDialog_LiveEvent_Upsell";
    public const string k_doubleItemsTemplate = "ModalDialog_LiveEvent_DoubleItems";

    public enum Type
    {
        UPSELL = 0,
        DOUBLE_REWARD = 1,
    }

    public SaveData_Event EventSave { get; }

    public EventRewardPopupDefinition(Type type, SaveData_Event eventSave)
        : base(type == Type.DOUBLE_REWARD ? k_doubleItemsTemplate : k_upsellTemplate) => EventSave = eventSave;

    public static EventRewardPopupDefinition Create(Type type, SaveData_Event eventSave) => new(type, eventSave);
}

/// <summary>Where a saved event record stands among its tiers, and the prices of the end-of-event offers.</summary>
public static class EndOfEventTiers
{
    /// <summary>The first tier whose threshold is above the points, the points into it and its width; past every tier, the tier count with 0 of 0.</summary>
    public static (int Index, int Current, int Target) Position(SaveData_Event data)
    {
        int[] thresholds = data.m_rewardProgressThresholds ?? [];
        for (int i = 0; i < thresholds.Length; i++)
        {
            if (data.m_eventProgress < thresholds[i])
            {
                int floor = i == 0 ? 0 : thresholds[i - 1];
                return (i, data.m_eventProgress - floor, thresholds[i] - floor);
            }
        }
        return (thresholds.Length, 0, 0);
    }

    /// <summary>The up-sell's price: 5 % of the missing points in gems, up to the next whole gem.</summary>
    public static int UpsellCost(int missingPoints) => (int)MathF.Ceiling(Math.Max(0, missingPoints) * 0.05f);

    /// <summary>The price of the next spin of the double-items wheels after that many spins.</summary>
    public static int SpinCost(int spinCount) => OWConsts.EVENT_DOUBLE_SPIN_COSTS[Math.Clamp(spinCount, 0, OWConsts.EVENT_DOUBLE_SPIN_COSTS.Length - 1)];

    /// <summary>The tiers one spin doubles: three of the reached ones (all, when fewer), chosen uniformly.</summary>
    public static bool[] DoublingVector(int levelReached, Random random)
    {
        int[] order = Enumerable.Range(0, Math.Max(0, levelReached)).ToArray();
        order.Shuffle(random);
        var doubled = new bool[order.Length];
        for (int k = 0; k < Math.Min(3, order.Length); k++)
        {
            doubled[order[k]] = true;
        }
        return doubled;
    }

    /// <summary>The doubled tiers' indices, ascending.</summary>
    public static int[] DoubledIndices(bool[]? doublingVector)
    {
        var indices = new List<int>(3);
        for (int i = 0; i < (doublingVector?.Length ?? 0); i++)
        {
            if (doublingVector![i])
            {
                indices.Add(i);
            }
        }
        return indices.ToArray();
    }

    /// <summary>The bar's fill for the tier and the points into it, on a bar of any width: the live-event bar's own rule.</summary>
    public static float FillWidth(int index, int current, int target, float dividerDistance) =>
        LiveEventBarLayout.FillWidth(index, current, target, dividerDistance, int.MaxValue);
}

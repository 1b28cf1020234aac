using Orrowin.liveops;
using Orrowin.liveops.events;

namespace Orrowin.Desktop;

/// <summary>
/// "--open event:NAME:PHASE": the shipped event record NAME made the current event in its countdown or live
/// (its times set around now, its teaser picture marked as arrived), as an accepted fetch would, so that a
/// screenshot shows the event dialogs with a real event. A developer's aid only.
/// </summary>
public static class ScreenshotEvent
{
    public static void Install(string spec)
    {
        string[] parts = spec.Split(':');
        if (parts.Length != 2 || QoEventContent.ReadShipped(parts[0]) is not { } record)
        {
            Console.Error.WriteLine("--open: no shipped event \"" + spec + "\" (event:NAME:countdown or event:NAME:live)");
            return;
        }
        long now = QoEventManager.ServerNowSeconds();
        bool live = parts[1] == "live";
        record.TeaserStartDateTimestamp = now - 7200;
        record.StartDateTimestamp = live ? now - 3600 : now + 26 * 3600;
        record.EndDateTimestamp = now + 6 * 86_400;
        if (!record.TryInit(out string error) || !QoEventDefinition.TryCreate(record, QoEventContent.Catalog, out QoEventDefinition? definition, out error))
        {
            Console.Error.WriteLine("--open: the event " + parts[0] + " is not valid: " + error);
            return;
        }
        QoEventManager.CurrentDefinition = definition;
        QoTimedEventOfferManager.LoadTimedOffer(definition!);
        QoEventManager.SetEventFetchStatus(QoEventManager.EventFetchStatus.Success);
        QoEventManager.SaveEventData(record, record.CustomParameters!, definition!);
        definition!.SetEventTeaserTexture(new object());
    }

    /// <summary>"--open over:upsell|double|spun": an over event's dialog on a record of the shipped Frost tiers, short of its fifth tier or past them all (spun: once, its first three tiers doubled).</summary>
    public static void OpenOverDialog(string kind)
    {
        if (QoEventContent.ReadShipped("Frost")?.RewardData?.Tiers is not { Count: > 4 } tiers)
        {
            Console.Error.WriteLine("--open: no shipped Frost tiers for the over-event dialogs");
            return;
        }
        bool upsell = kind == "upsell";
        var record = new Orrowin.save.records.SaveData_Event
        {
            m_eventId = "Frost_Screenshot",
            m_eventName = "Frost",
            m_rewardIds = [.. tiers.Select(t => t.RewardObjectID ?? "")],
            m_rewardProgressThresholds = [.. tiers.Select(t => t.Tier)],
            m_eventProgress = upsell ? tiers[3].Tier + 50 : tiers[^1].Tier,
        };
        if (kind == "spun")
        {
            record.spinTime = 1;
            record.doubleItem = [.. tiers.Select((_, i) => i < 3)];
        }
        Orrowin.foundation.presentation.PopupManager.Show(EventRewardPopupDefinition.Create(
            upsell ? EventRewardPopupDefinition.Type.UPSELL : EventRewardPopupDefinition.Type.DOUBLE_REWARD, record));
    }
}

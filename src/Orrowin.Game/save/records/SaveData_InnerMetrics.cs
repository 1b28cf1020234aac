/*
 * Holds a player's purchase and activity counters together with flags for milestones already
 * reported, and converts them to and from binary, key-value and JSON forms. ToJson goes through
 * Export, and FromJson checks the text and then goes through Import. The binary reader accepts
 * older formats by stopping where their fields end. Both loaders fill in a missing verified dollar
 * amount, and a purchase count without a spend time is repaired when writing binary or importing.
 * The clock hook supplies the times for new and repaired records.
 */
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;

namespace Orrowin.save.records;

/// <summary>The inner-metrics keys; the milestone keys 10 to 12 are numbered as the enumeration has them.</summary>
public sealed class SyncData_InnerMetrics : QoSyncObject
{
    /// <summary>
    /// Export and Import use the bare numbers instead of these names, so a change here has no
    /// effect there and must be made in both by hand.
    /// </summary>
    public enum Keys
    {
        GemsSpent = 0, GemsPurchased = 1, NumPurchasesMade = 2, NumAdsWatched = 3, MetricsOn = 4,
        TimeStampFirstSession = 5, TimeStampMostRecentSpend = 6, TimeStampMostRecentAdDialog = 7, Reserved = 8, DollarsSpent = 9,
        EventSentLevel20Complete = 10, EventSentLevel30Complete = 11, EventSentLevel10Complete = 12, EventSentLevel100Complete = 13,
        EventSentFirstPurchase = 14, EventSentDay30 = 15, EventSentDay7 = 16, DollarsSpentVerified = 17, EventSentLevel1Complete = 18,
        EventSentLevel5Complete = 19, EventSentHomeUnlocked = 20, ChestOpenWithGem = 21, EventSent5PlusChestsOpenedWithGem = 22,
        EventSent7PlusChestsOpenedWithGem = 23,
    }
}

/// <summary>
/// The player's spending and activity counters and one-time analytics milestones, the save file
/// "_InnerMetrics". Binary format 7 (every older format is read); key-value keys 0 to 23.
/// </summary>
public sealed class SaveData_InnerMetrics : ISyncObject, IBinarySerialization
{
    /// <summary>
    /// A new binary field goes at the end of Write, with this number raised and a matching check
    /// added in Read.
    /// </summary>
    public const int Format = 7;
    public const string k_saveFileName = "_InnerMetrics";

    /// <summary>The clock of the first-session and ad-dialog defaults and of a repaired spend time.</summary>
    public static Func<ulong> NowSeconds { get => s_nowSecondsHook.Value; set => s_nowSecondsHook.Value = value; }
    /// <summary>
    /// Instance initialisers read this clock, so a replacement must be set before a record is
    /// constructed to affect its default times.
    /// </summary>
    private static readonly Hook<Func<ulong>> s_nowSecondsHook = new("SaveData_InnerMetrics.NowSeconds");

    public int GemsSpent;
    public int GemsPurchased;
    public int NumPurchasesMade;
    public int NumAdsWatched;
    public bool MetricsOn = true;
    /// <summary>
    /// Runs on every construction, also when a constructor then loads data. Read replaces it for
    /// any format from 1, and Import only when key 5 is present.
    /// </summary>
    public SaveData_TimeStamp? TimeStamp_FirstSession = new() { m_timestamp = NowSeconds() };
    /// <summary>
    /// Null means no spend time is known. It must be set whenever NumPurchasesMade is above 0, and
    /// RepairMostRecentSpend restores that rule.
    /// </summary>
    public SaveData_TimeStamp? TimeStamp_MostRecentSpend;
    /// <summary>
    /// A format 1 record has no such time, so after reading one this stays at the time of
    /// construction.
    /// </summary>
    public SaveData_TimeStamp? TimeStamp_MostRecentAdDialog = new() { m_timestamp = NowSeconds() };
    public int DollarsSpent;
    public bool m_reserved;
    public bool eventSentLevel10Complete;
    public bool eventSentLevel20Complete;
    public bool eventSentLevel30Complete;
    public bool eventSentLevel100Complete;
    public bool eventSentFirstPurchase;
    public bool eventSentDay30;
    public bool eventSentDay7;
    public int DollarsSpentVerified;
    public bool eventSentLevel1Complete;
    public bool eventSentLevel5Complete;
    public bool eventSentHomeUnlocked;
    public int chestOpenWithGem;
    public bool eventSent5PlusChestsOpenedWithGem;
    public bool eventSent7PlusChestsOpenedWithGem;

    public SaveData_InnerMetrics() { }

    public SaveData_InnerMetrics(QoBinaryReader r) => Read(r);

    public void Write(QoBinaryWriter w)
    {
        // Must come before the spend time is written below, where the value is taken as not null.
        // It can change the record itself, not just the output.
        RepairMostRecentSpend();
        w.Write(Format);
        w.Write(GemsSpent);
        w.Write(GemsPurchased);
        w.Write(NumPurchasesMade);
        w.Write(NumAdsWatched);
        w.Write(MetricsOn);
        (TimeStamp_FirstSession ?? new SaveData_TimeStamp()).Write(w);
        // The stream has no marker for whether this time is present. Read decides from the
        // purchase count it has just read, so both conditions must stay the same or every later
        // field would be read from the wrong place. With a count of 0, a spend time still held in
        // memory is not written.
        if (NumPurchasesMade > 0)
        {
            TimeStamp_MostRecentSpend!.Write(w);
        }
        (TimeStamp_MostRecentAdDialog ?? new SaveData_TimeStamp()).Write(w);
        w.Write(DollarsSpent);
        w.Write(m_reserved);
        w.Write(eventSentLevel10Complete);
        w.Write(eventSentLevel20Complete);
        w.Write(eventSentLevel30Complete);
        w.Write(eventSentLevel100Complete);
        w.Write(eventSentFirstPurchase);
        w.Write(eventSentDay30);
        w.Write(eventSentDay7);
        w.Write(DollarsSpentVerified);
        w.Write(eventSentLevel1Complete);
        w.Write(eventSentLevel5Complete);
        w.Write(eventSentHomeUnlocked);
        w.Write(chestOpenWithGem);
        w.Write(eventSent5PlusChestsOpenedWithGem);
        w.Write(eventSent7PlusChestsOpenedWithGem);
    }

    /// <summary>A purchase count without a most-recent-spend time gets the time now, with a report.</summary>
    private void RepairMostRecentSpend()
    {
        // A count of 0 or less needs no time. Once repaired, the time is no longer null, so a
        // second call does nothing and reports nothing.
        if (NumPurchasesMade > 0 && TimeStamp_MostRecentSpend == null)
        {
            GuiManager.ErrorMessage("NumPurchasesMade is " + NumPurchasesMade + ", but TimeStamp_MostRecentSpend is null. Setting to default value of now.");
            TimeStamp_MostRecentSpend = new SaveData_TimeStamp { m_timestamp = NowSeconds() };
        }
    }

    public void Read(QoBinaryReader r)
    {
        int f = RecordFormat.ReadFormat(r, Format, nameof(SaveData_InnerMetrics));
        // Leaves the record with its current values, including the default times.
        if (f < 1) { return; }
        GemsSpent = r.ReadInt32();
        GemsPurchased = r.ReadInt32();
        NumPurchasesMade = r.ReadInt32();
        NumAdsWatched = r.ReadInt32();
        MetricsOn = r.ReadBoolean();
        TimeStamp_FirstSession = new SaveData_TimeStamp(r);
        // Relies on NumPurchasesMade having been read above, and mirrors the condition in Write.
        if (NumPurchasesMade > 0)
        {
            TimeStamp_MostRecentSpend = new SaveData_TimeStamp(r);
        }
        // Each check ends the read where that format ends, and later fields keep their current
        // values. A format 3 record, for example, supplies the dollars and the reserved flag but
        // no milestone flags.
        if (f < 2) { return; }
        TimeStamp_MostRecentAdDialog = new SaveData_TimeStamp(r);
        if (f < 3) { return; }
        DollarsSpent = r.ReadInt32();
        m_reserved = r.ReadBoolean();
        if (f < 4) { return; }
        eventSentLevel10Complete = r.ReadBoolean();
        eventSentLevel20Complete = r.ReadBoolean();
        eventSentLevel30Complete = r.ReadBoolean();
        eventSentLevel100Complete = r.ReadBoolean();
        eventSentFirstPurchase = r.ReadBoolean();
        eventSentDay30 = r.ReadBoolean();
        eventSentDay7 = r.ReadBoolean();
        if (f < 5) { return; }
        DollarsSpentVerified = r.ReadInt32();
        // A verified amount of 0 beside recorded spending is replaced by half of it, rounded down:
        // 9 gives 4, and 1 gives 0. A verified amount other than 0 is kept. Formats below 5 return
        // before this step.
        if (DollarsSpentVerified == 0 && DollarsSpent > 0)
        {
            DollarsSpentVerified = DollarsSpent / 2;
        }
        if (f < 6) { return; }
        eventSentLevel1Complete = r.ReadBoolean();
        eventSentLevel5Complete = r.ReadBoolean();
        eventSentHomeUnlocked = r.ReadBoolean();
        if (f < 7) { return; }
        chestOpenWithGem = r.ReadInt32();
        eventSent5PlusChestsOpenedWithGem = r.ReadBoolean();
        eventSent7PlusChestsOpenedWithGem = r.ReadBoolean();
    }

    public QoSyncObject Export()
    {
        var d = new SyncData_InnerMetrics();
        d.SetValue(0, GemsSpent);
        d.SetValue(1, GemsPurchased);
        d.SetValue(2, NumPurchasesMade);
        d.SetValue(3, NumAdsWatched);
        d.SetValue(4, MetricsOn);
        // A missing time leaves its key out instead of storing an empty object, and Import then
        // keeps the value the record already has. No repair happens here, so purchases without a
        // spend time are exported without key 6 and repaired on import.
        if (TimeStamp_FirstSession != null) { d.SetValue(5, TimeStamp_FirstSession.Export()); }
        if (TimeStamp_MostRecentSpend != null) { d.SetValue(6, TimeStamp_MostRecentSpend.Export()); }
        if (TimeStamp_MostRecentAdDialog != null) { d.SetValue(7, TimeStamp_MostRecentAdDialog.Export()); }
        d.SetValue(8, m_reserved);
        d.SetValue(9, DollarsSpent);
        // Keys 10 to 12 don't follow the level order: level 10 is under 12, level 20 under 10 and
        // level 30 under 11. Import must use the same mapping, or the milestones would change
        // places.
        d.SetValue(12, eventSentLevel10Complete);
        d.SetValue(10, eventSentLevel20Complete);
        d.SetValue(11, eventSentLevel30Complete);
        d.SetValue(13, eventSentLevel100Complete);
        d.SetValue(14, eventSentFirstPurchase);
        d.SetValue(15, eventSentDay30);
        d.SetValue(16, eventSentDay7);
        d.SetValue(17, DollarsSpentVerified);
        d.SetValue(18, eventSentLevel1Complete);
        d.SetValue(19, eventSentLevel5Complete);
        d.SetValue(20, eventSentHomeUnlocked);
        d.SetValue(21, chestOpenWithGem);
        d.SetValue(22, eventSent5PlusChestsOpenedWithGem);
        d.SetValue(23, eventSent7PlusChestsOpenedWithGem);
        return d;
    }

    public void Import(QoSyncObject d) => SaveRecordImportException.Guard("_InnerMetrics", () => ImportFields(d));

    private void ImportFields(QoSyncObject d)
    {
        GemsSpent = d.GetInt(0);
        GemsPurchased = d.GetInt(1);
        NumPurchasesMade = d.GetInt(2);
        NumAdsWatched = d.GetInt(3);
        MetricsOn = d.GetBool(4);
        // Without key 5 the record keeps its present first-session time, which for a new record is
        // the time of construction.
        if (d.TryGetSyncObject(5, out QoSyncObject first, copy: true)) { TimeStamp_FirstSession = new SaveData_TimeStamp(first); }
        if (d.TryGetSyncObject(6, out QoSyncObject spend, copy: true)) { TimeStamp_MostRecentSpend = new SaveData_TimeStamp(spend); }
        // The binary form carries the most recent spend only with purchases, and repairs a missing one: the same here.
        if (NumPurchasesMade <= 0)
        {
            TimeStamp_MostRecentSpend = null;
        }
        // Comes after both the count and key 6 have been read; any earlier, a stored time would
        // look missing and be reported. Three purchases without key 6 get the time now.
        RepairMostRecentSpend();
        if (d.TryGetSyncObject(7, out QoSyncObject ad, copy: true)) { TimeStamp_MostRecentAdDialog = new SaveData_TimeStamp(ad); }
        m_reserved = d.GetBool(8);
        DollarsSpent = d.GetInt(9);
        // Key 10 is level 20, key 11 level 30 and key 12 level 10, as in Export.
        eventSentLevel20Complete = d.GetBool(10);
        eventSentLevel30Complete = d.GetBool(11);
        eventSentLevel10Complete = d.GetBool(12);
        eventSentLevel100Complete = d.GetBool(13);
        eventSentFirstPurchase = d.GetBool(14);
        eventSentDay30 = d.GetBool(15);
        eventSentDay7 = d.GetBool(16);
        DollarsSpentVerified = d.GetInt(17);
        if (DollarsSpentVerified == 0 && DollarsSpent > 0)
        {
            // The same rule as reading the binary form, so both forms of a file agree.
            DollarsSpentVerified = DollarsSpent / 2;
        }
        eventSentLevel1Complete = d.GetBool(18);
        eventSentLevel5Complete = d.GetBool(19);
        eventSentHomeUnlocked = d.GetBool(20);
        chestOpenWithGem = d.GetInt(21);
        eventSent5PlusChestsOpenedWithGem = d.GetBool(22);
        eventSent7PlusChestsOpenedWithGem = d.GetBool(23);
    }

    public string ToJson() => Export().WriteToJson();

    /// <summary>The record of a stored text; a text that is no metrics record fails with an error naming it.</summary>
    public static SaveData_InnerMetrics FromJson(string json)
    {
        // This parse only checks that the text is a JSON object; its result is not used further,
        // and the text is parsed again below.
        if (!QoJsonText.TryRead(json, out object? parsed) || parsed is not QoSyncObject.Map)
        {
            throw new SaveRecordImportException(nameof(SaveData_InnerMetrics), new InvalidDataException("the stored text is no JSON object"));
        }
        var record = new SaveData_InnerMetrics();
        // Building the QoSyncObject happens inside the guarded action, so an error there is
        // handled in the same way as one from the import.
        SaveRecordImportException.Guard(nameof(SaveData_InnerMetrics), () => record.Import(new QoSyncObject(json)));
        return record;
    }
}

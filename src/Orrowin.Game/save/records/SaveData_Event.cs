/*
 * Holds two event records, each of which can be written to a versioned binary stream or exported
 * under numbered keys, and loaded back from either. The binary form has no field names, so Write
 * and Read must keep the same field order, and a new field goes at the end behind a higher format
 * number. The key-value form has no format number, and Import assigns every field. Both records
 * compare their end time with one shared clock, SaveData_Event.UtcNow.
 */
using Orrowin.foundation.framework;
using Orrowin.foundation.time;

namespace Orrowin.save.records;

/// <summary>
/// The player's progress in one live event, inside the player record. Binary (format 5): id, int32 points,
/// bool started, int64 last free gacha (UTC file time), int64 end (Unix seconds), two popup flags; from 2 the
/// name, reward ids and thresholds (counted), two popup flags; from 3 atlas and icon names; from 4 the final
/// reward flag; from 5 the spins and the counted double-item flags. Keys 0 to 16.
/// </summary>
public sealed class SaveData_Event : ISyncObject
{
    public const int Format = 5;

    /// <summary>The clock <see cref="IsEventOver"/> reads.</summary>
    public static Func<DateTime> UtcNow { get => s_utcNowHook.Value; set => s_utcNowHook.Value = value; }
    /// <summary>
    /// Static, so setting the clock affects the end check of SaveData_Event_Challenge as well as
    /// that of this class.
    /// </summary>
    private static readonly Hook<Func<DateTime>> s_utcNowHook = new("SaveData_Event.UtcNow");

    public string m_eventId = "";
    public int m_eventProgress;
    public bool m_hasUserStartedEvent;
    public long m_timeOfLastFreeGacha;
    /// <summary>
    /// IsEventOver compares this with fractional seconds. With an end of 1000, a clock at 1000.0
    /// gives false and one at 1000.5 gives true. The default 0 therefore counts as over for a clock
    /// after the start of 1970.
    /// </summary>
    public long m_timeOfEventEnd;
    public bool m_hasTeaserBeenShown;
    public bool m_hasEventStartedBeenShown;
    public string m_eventName = "";
    /// <summary>
    /// Null until a reward list is loaded. Import always assigns an array and Read does so from
    /// format 2, so a record of format 1 read into a new instance leaves this and the thresholds
    /// null.
    /// </summary>
    public string[]? m_rewardIds;
    public int[]? m_rewardProgressThresholds;
    public bool m_hasUserSeenEventUpSellPopup;
    public bool m_hasUserSeenDoubleOffer;
    public string m_eventAtlasName = "";
    public string m_eventIconName = "";
    public bool m_userReceivedFinalMissionReward;
    public int spinTime;
    public bool[]? doubleItem;

    public SaveData_Event() { }

    public SaveData_Event(QoBinaryReader r) => Read(r);

    public SaveData_Event(QoSyncObject data) => Import(data);

    /// <summary>True once the clock is past the end second (not at it).</summary>
    public bool IsEventOver => (UtcNow() - DateTime.UnixEpoch).TotalSeconds > m_timeOfEventEnd;

    public void Write(QoBinaryWriter w)
    {
        w.Write(Format);
        // A null string is stored as empty text here and in Export, so null and empty can't be
        // told apart after a reload.
        w.Write(m_eventId ?? "");
        w.Write(m_eventProgress);
        w.Write(m_hasUserStartedEvent);
        w.Write(m_timeOfLastFreeGacha);
        w.Write(m_timeOfEventEnd);
        w.Write(m_hasTeaserBeenShown);
        w.Write(m_hasEventStartedBeenShown);
        w.Write(m_eventName ?? "");
        RecordLists.WriteStrings(w, m_rewardIds);
        RecordLists.WriteInts(w, m_rewardProgressThresholds);
        w.Write(m_hasUserSeenEventUpSellPopup);
        w.Write(m_hasUserSeenDoubleOffer);
        w.Write(m_eventAtlasName ?? "");
        w.Write(m_eventIconName ?? "");
        w.Write(m_userReceivedFinalMissionReward);
        w.Write(spinTime);
        // The count comes first because Read sizes its array from it. A null array is written as
        // count 0 and comes back as an empty array, not as null.
        w.Write(doubleItem?.Length ?? 0);
        foreach (bool b in doubleItem ?? [])
        {
            w.Write(b);
        }
    }

    public void Read(QoBinaryReader r)
    {
        int format = RecordFormat.ReadFormat(r, Format, nameof(SaveData_Event));
        // Nothing has been assigned yet, so the instance keeps the values it had, which are the
        // defaults when the reader constructor is used.
        if (format < 1)
        {
            return;
        }
        m_eventId = r.ReadString();
        m_eventProgress = r.ReadInt32();
        m_hasUserStartedEvent = r.ReadBoolean();
        m_timeOfLastFreeGacha = r.ReadInt64();
        m_timeOfEventEnd = r.ReadInt64();
        m_hasTeaserBeenShown = r.ReadBoolean();
        m_hasEventStartedBeenShown = r.ReadBoolean();
        // Each format check stops where a record of that age ends; reading on would take bytes
        // that belong to whatever follows in the stream. Fields past the stop keep their current
        // values. A format 3 record, for example, ends after the icon name, so the final reward
        // flag, spinTime and doubleItem are left alone.
        if (format < 2)
        {
            return;
        }
        m_eventName = r.ReadString();
        m_rewardIds = RecordLists.ReadStrings(r, "event reward ids").ToArray();
        m_rewardProgressThresholds = RecordLists.ReadInts(r, "event reward thresholds").ToArray();
        m_hasUserSeenEventUpSellPopup = r.ReadBoolean();
        m_hasUserSeenDoubleOffer = r.ReadBoolean();
        if (format < 3)
        {
            return;
        }
        m_eventAtlasName = r.ReadString();
        m_eventIconName = r.ReadString();
        if (format < 4)
        {
            return;
        }
        m_userReceivedFinalMissionReward = r.ReadBoolean();
        if (format < 5)
        {
            return;
        }
        spinTime = r.ReadInt32();
        // The 1 matches the single byte that each flag takes in the stream.
        int count = r.ReadCount("event double items", 1);
        doubleItem = new bool[count];
        for (int i = 0; i < count; i++)
        {
            doubleItem[i] = r.ReadBoolean();
        }
    }

    public QoSyncObject Export()
    {
        // Sized for keys 0 to 16. The numbers are the only link to Import, so a key must keep its
        // meaning once records have been saved with it.
        var data = new QoSyncObject(17);
        data.SetValue(0, m_eventId ?? "");
        data.SetValue(1, m_eventProgress);
        data.SetValue(2, m_hasUserStartedEvent);
        // Both 64-bit times are stored as text, and Import takes them back with GetLong.
        data.SetValue(3, RecordLists.Text(m_timeOfLastFreeGacha));
        data.SetValue(4, RecordLists.Text(m_timeOfEventEnd));
        data.SetValue(5, m_hasTeaserBeenShown);
        data.SetValue(6, m_hasEventStartedBeenShown);
        data.SetValue(7, m_eventName ?? "");
        // A null array is exported as an empty one, as doubleItem is in Write.
        data.SetValue(8, QoSyncUtils.SerializeArray(m_rewardIds ?? []));
        data.SetValue(9, QoSyncUtils.SerializeArray(m_rewardProgressThresholds ?? []));
        data.SetValue(10, m_hasUserSeenEventUpSellPopup);
        data.SetValue(11, m_hasUserSeenDoubleOffer);
        data.SetValue(12, m_eventAtlasName ?? "");
        data.SetValue(13, m_eventIconName ?? "");
        data.SetValue(14, m_userReceivedFinalMissionReward);
        data.SetValue(15, spinTime);
        data.SetValue(16, QoSyncUtils.SerializeArray(doubleItem ?? []));
        return data;
    }

    public void Import(QoSyncObject data)
    {
        // Unlike Read, this has no early exit, so no field keeps its former value after a complete
        // import. The fields are set one after another, so an exception partway leaves a mix of
        // new and old values.
        m_eventId = data.GetString(0) ?? "";
        m_eventProgress = data.GetInt(1);
        m_hasUserStartedEvent = data.GetBool(2);
        m_timeOfLastFreeGacha = data.GetLong(3);
        m_timeOfEventEnd = data.GetLong(4);
        m_hasTeaserBeenShown = data.GetBool(5);
        m_hasEventStartedBeenShown = data.GetBool(6);
        m_eventName = data.GetString(7) ?? "";
        m_rewardIds = RecordLists.Strings(data, 8).ToArray();
        m_rewardProgressThresholds = RecordLists.Ints(data, 9).ToArray();
        m_hasUserSeenEventUpSellPopup = data.GetBool(10);
        m_hasUserSeenDoubleOffer = data.GetBool(11);
        m_eventAtlasName = data.GetString(12) ?? "";
        m_eventIconName = data.GetString(13) ?? "";
        m_userReceivedFinalMissionReward = data.GetBool(14);
        spinTime = data.GetInt(15);
        doubleItem = QoSyncUtils.TryDeserializeList<bool>(data, 16).ToArray();
    }
}

/// <summary>
/// An old leaderboard-challenge record; player records of formats 12 and on carry a list of them that is read
/// and dropped. Binary (format 2): key, bool entered, int64 end, bool final reward, raw JSON; from 2 the score.
/// </summary>
public sealed class SaveData_Event_Challenge : ISyncObject
{
    public const int Format = 2;

    public string m_leaderboardKey = "";
    public bool m_hasPlayerEnteredEvent;
    public long m_timeOfEventEnd;
    public bool m_hasPlayerReceivedFinalReward;
    public string m_rawJson = "";
    /// <summary>
    /// A binary record of format 1 has no score, so one read into a new instance keeps -1, which
    /// sets it apart from a stored score of 0.
    /// </summary>
    public int m_cumulativeScore = -1;

    public SaveData_Event_Challenge() { }

    public SaveData_Event_Challenge(QoBinaryReader r) => Read(r);

    public SaveData_Event_Challenge(QoSyncObject data) => Import(data);

    /// <summary>
    /// Uses the clock of SaveData_Event and the same strict comparison, so the event is not yet
    /// over at exactly the end second.
    /// </summary>
    public bool IsEventOver => (SaveData_Event.UtcNow() - DateTime.UnixEpoch).TotalSeconds > m_timeOfEventEnd;

    public void Write(QoBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_leaderboardKey ?? "");
        w.Write(m_hasPlayerEnteredEvent);
        w.Write(m_timeOfEventEnd);
        w.Write(m_hasPlayerReceivedFinalReward);
        w.Write(m_rawJson ?? "");
        w.Write(m_cumulativeScore);
    }

    public void Read(QoBinaryReader r)
    {
        int format = RecordFormat.ReadFormat(r, Format, nameof(SaveData_Event_Challenge));
        // Returns before any assignment, leaving the fields as they were.
        if (format < 1)
        {
            return;
        }
        m_leaderboardKey = r.ReadString();
        m_hasPlayerEnteredEvent = r.ReadBoolean();
        m_timeOfEventEnd = r.ReadInt64();
        m_hasPlayerReceivedFinalReward = r.ReadBoolean();
        m_rawJson = r.ReadString();
        // The score is the last field, so a format 1 record simply ends before it and no further
        // check is needed.
        if (format >= 2)
        {
            m_cumulativeScore = r.ReadInt32();
        }
    }

    public QoSyncObject Export()
    {
        // Six entries, keys 0 to 5, in the same order as the binary fields. The end time goes out
        // as text here too.
        var data = new QoSyncObject(6);
        data.SetValue(0, m_leaderboardKey ?? "");
        data.SetValue(1, m_hasPlayerEnteredEvent);
        data.SetValue(2, RecordLists.Text(m_timeOfEventEnd));
        data.SetValue(3, m_hasPlayerReceivedFinalReward);
        data.SetValue(4, m_rawJson ?? "");
        data.SetValue(5, m_cumulativeScore);
        return data;
    }

    public void Import(QoSyncObject data)
    {
        m_leaderboardKey = data.GetString(0) ?? "";
        m_hasPlayerEnteredEvent = data.GetBool(1);
        m_timeOfEventEnd = data.GetLong(2);
        m_hasPlayerReceivedFinalReward = data.GetBool(3);
        m_rawJson = data.GetString(4) ?? "";
        m_cumulativeScore = data.GetInt(5);
    }
}

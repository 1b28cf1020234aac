/*
 * Moves the state of the camp's daily quest between memory, a positional binary stream and an
 * integer-keyed object. Write and Read form one pair, Export and Import the other, and the
 * constructors that take a source just forward to Read or Import. In both forms hasActiveQuest is
 * stored ahead of the quest's own fields, because the reading side needs it to know whether they
 * follow. A field added to one half of a pair must be added to the other, at the same position or
 * under the same key.
 */
namespace Orrowin.save.records;

/// <summary>
/// The camp's daily quest inside the player record. Binary (format 1): int32 format, two int32 counts,
/// three bools, int64 last refresh (UTC file time), previous quest id, bool active, then the active quest's
/// ten fields when it is true. The key-value form carries its format under key -1; keys 8 to 17 only with an
/// active quest.
/// </summary>
public sealed class SaveData_DailyQuest : ISyncObject
{
    /// <summary>
    /// Write and Export both store this number, and Read hands it to ReadFormat. Read knows a
    /// single layout, so a changed layout needs a new number and a branch there.
    /// </summary>
    public const int k_format = 1;
    public const int k_formatKey = -1;

    public int numOfTimesPlayerEnteredCamp;
    public int numOfQuestsCompleted;
    public bool isEnabled;
    public bool hasFeature;
    public bool playerHasLookedAtQuest;
    public long lastRefreshTime;
    public string previousQuestId = "";
    /// <summary>
    /// Guards the ten fields below: while it is false neither form stores them, so values they
    /// still hold do not survive a save and load.
    /// </summary>
    public bool hasActiveQuest;
    public string questId = "";
    public string questTextKey = "";
    public string requestedItemId = "";
    public int requestedItemCount;
    public int collectedItemCount;
    public string rewardedItemId = "";
    public int rewardItemCount;
    public float bonusChance;
    public string bonusItemId = "";
    public int bonusItemCount;

    public SaveData_DailyQuest() { }

    public SaveData_DailyQuest(QoBinaryReader r) => Read(r);

    public SaveData_DailyQuest(QoSyncObject data) => Import(data);

    /// <summary>
    /// The values go out without names or keys, so their order and widths are the contract with
    /// Read.
    /// </summary>
    public void Write(QoBinaryWriter w)
    {
        w.Write(k_format);
        w.Write(numOfTimesPlayerEnteredCamp);
        w.Write(numOfQuestsCompleted);
        w.Write(isEnabled);
        w.Write(hasFeature);
        w.Write(playerHasLookedAtQuest);
        w.Write(lastRefreshTime);
        // A null text is stored as an empty one; the difference between the two is lost on a round
        // trip.
        w.Write(previousQuestId ?? "");
        w.Write(hasActiveQuest);
        if (hasActiveQuest)
        {
            w.Write(questId ?? "");
            w.Write(questTextKey ?? "");
            w.Write(requestedItemId ?? "");
            w.Write(requestedItemCount);
            w.Write(collectedItemCount);
            w.Write(rewardedItemId ?? "");
            w.Write(rewardItemCount);
            w.Write(bonusChance);
            w.Write(bonusItemId ?? "");
            w.Write(bonusItemCount);
        }
    }

    public void Read(QoBinaryReader r)
    {
        RecordFormat.ReadFormat(r, k_format, nameof(SaveData_DailyQuest));
        numOfTimesPlayerEnteredCamp = r.ReadInt32();
        numOfQuestsCompleted = r.ReadInt32();
        isEnabled = r.ReadBoolean();
        hasFeature = r.ReadBoolean();
        playerHasLookedAtQuest = r.ReadBoolean();
        lastRefreshTime = r.ReadInt64();
        previousQuestId = r.ReadString();
        hasActiveQuest = r.ReadBoolean();
        // With the flag false this record has no more bytes, and reading on would consume what
        // follows it in the stream. The ten fields then keep what the instance already held, which
        // on a new one is empty texts and zeros.
        if (hasActiveQuest)
        {
            questId = r.ReadString();
            questTextKey = r.ReadString();
            requestedItemId = r.ReadString();
            requestedItemCount = r.ReadInt32();
            collectedItemCount = r.ReadInt32();
            rewardedItemId = r.ReadString();
            rewardItemCount = r.ReadInt32();
            bonusChance = r.ReadSingle();
            bonusItemId = r.ReadString();
            bonusItemCount = r.ReadInt32();
        }
    }

    public QoSyncObject Export()
    {
        // The fullest case is the format key, keys 0 to 7 and keys 8 to 17: 1 + 8 + 10 = 19.
        // Without an active quest 9 are set.
        var data = new QoSyncObject(19);
        data.SetValue(k_formatKey, k_format);
        data.SetValue(0, numOfTimesPlayerEnteredCamp);
        data.SetValue(1, numOfQuestsCompleted);
        data.SetValue(2, isEnabled);
        data.SetValue(3, hasFeature);
        data.SetValue(4, playerHasLookedAtQuest);
        // The 64-bit time goes through RecordLists.Text, unlike the int counts, and Import takes
        // it back with GetLong.
        data.SetValue(5, RecordLists.Text(lastRefreshTime));
        data.SetValue(6, previousQuestId ?? "");
        data.SetValue(7, hasActiveQuest);
        if (hasActiveQuest)
        {
            data.SetValue(8, questId ?? "");
            data.SetValue(9, questTextKey ?? "");
            data.SetValue(10, requestedItemId ?? "");
            data.SetValue(11, requestedItemCount);
            data.SetValue(12, collectedItemCount);
            data.SetValue(13, rewardedItemId ?? "");
            data.SetValue(14, rewardItemCount);
            data.SetValue(15, bonusChance);
            data.SetValue(16, bonusItemId ?? "");
            data.SetValue(17, bonusItemCount);
        }
        return data;
    }

    public void Import(QoSyncObject data)
    {
        numOfTimesPlayerEnteredCamp = data.GetInt(0);
        numOfQuestsCompleted = data.GetInt(1);
        isEnabled = data.GetBool(2);
        hasFeature = data.GetBool(3);
        playerHasLookedAtQuest = data.GetBool(4);
        lastRefreshTime = data.GetLong(5);
        // The fallback keeps the field non-null when GetString gives null.
        previousQuestId = data.GetString(6) ?? "";
        hasActiveQuest = data.GetBool(7);
        if (hasActiveQuest)
        {
            questId = data.GetString(8) ?? "";
            questTextKey = data.GetString(9) ?? "";
            requestedItemId = data.GetString(10) ?? "";
            requestedItemCount = data.GetInt(11);
            collectedItemCount = data.GetInt(12);
            rewardedItemId = data.GetString(13) ?? "";
            rewardItemCount = data.GetInt(14);
            bonusChance = data.GetFloat(15);
            bonusItemId = data.GetString(16) ?? "";
            bonusItemCount = data.GetInt(17);
        }
    }
}

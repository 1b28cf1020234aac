namespace Orrowin.save.records;

/// <summary>
/// One gift-pack offer. Binary (format 1): id, int64 uid, bool bought. Keys 0 to 2. Instances come from a
/// pool and go back to it through <see cref="Reset"/>.
/// </summary>
public sealed class SaveData_GiftPack : ISyncObject
{
    public const int k_format = 1;

    /// <summary>
    /// Cleared packs of every game of the process: a pack is cleared before it goes in, so the pool holds no
    /// game's state, and any thread may take from it or give back.
    /// </summary>
    private static readonly Stack<SaveData_GiftPack> s_pool = new();

    public string GiftId = "";
    public long GiftUID;
    public bool purchased;

    /// <summary>Packs waiting in the pool.</summary>
    public static int PooledCount
    {
        get
        {
            lock (s_pool)
            {
                return s_pool.Count;
            }
        }
    }

    /// <summary>A pack from the pool (or a new one), cleared.</summary>
    public static SaveData_GiftPack Get()
    {
        lock (s_pool)
        {
            if (s_pool.TryPop(out SaveData_GiftPack? pack))
            {
                return pack;
            }
        }
        return new SaveData_GiftPack();
    }

    public static SaveData_GiftPack Get(QoBinaryReader r)
    {
        SaveData_GiftPack pack = Get();
        pack.Read(r);
        return pack;
    }

    public static SaveData_GiftPack Get(QoSyncObject data)
    {
        SaveData_GiftPack pack = Get();
        pack.Import(data);
        return pack;
    }

    /// <summary>The key of the pack in the shop's map: the full decimal text of the 64-bit uid.</summary>
    public string MapKey => RecordLists.Text(GiftUID);

    /// <summary>Clears the pack and hands it back to the pool.</summary>
    public void Reset()
    {
        GiftId = "";
        GiftUID = 0;
        purchased = false;
        lock (s_pool)
        {
            s_pool.Push(this);
        }
    }

    public void Write(QoBinaryWriter w)
    {
        w.Write(k_format);
        w.Write(GiftId ?? "");
        w.Write(GiftUID);
        w.Write(purchased);
    }

    public void Read(QoBinaryReader r)
    {
        if (RecordFormat.ReadFormat(r, k_format, nameof(SaveData_GiftPack)) < 1)
        {
            return;
        }
        GiftId = r.ReadString();
        GiftUID = r.ReadInt64();
        purchased = r.ReadBoolean();
    }

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(3);
        data.SetValue(0, GiftId ?? "");
        data.SetValue(1, GiftUID);
        data.SetValue(2, purchased);
        return data;
    }

    public void Import(QoSyncObject data)
    {
        GiftId = data.GetString(0) ?? "";
        GiftUID = data.GetLong(1);
        purchased = data.GetBool(2);
    }
}

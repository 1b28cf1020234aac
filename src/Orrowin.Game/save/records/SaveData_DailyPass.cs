using Orrowin.foundation.framework;

namespace Orrowin.save.records;

/// <summary>
/// The daily gem pass inside the shop record. Binary (format 2): int32 format, four int32 (gems a day, days
/// started with, collected, left), then the creation, last-collected and last-updated times as int64 ticks
/// (format 1 lacks the last). The key-value form carries its format under key -1; an object without it was
/// written with device-local times, which are turned to UTC on import. A damaged pass fails the enclosing
/// read: inventing a pass would grant one never bought.
/// </summary>
public sealed class SaveData_DailyPass : ISyncObject
{
    public const int k_format = 2;
    public const int k_formatKey = -1;

    /// <summary>The device's zone for passes stored before their times were UTC.</summary>
    public static Func<TimeZoneInfo> LocalZone { get => s_localZoneHook.Value; set => s_localZoneHook.Value = value; }
    private static readonly Hook<Func<TimeZoneInfo>> s_localZoneHook = new("SaveData_DailyPass.LocalZone");

    public int GemsPerDay;
    public int TotalDaysStartedWith;
    public int DaysCollected;
    public int DaysLeftToCollect;
    public DateTime CreationTime;
    public DateTime LastCollectedTime;
    public DateTime LastUpdatedTime;

    public SaveData_DailyPass() { }

    public SaveData_DailyPass(QoBinaryReader r) => Read(r);

    public SaveData_DailyPass(QoSyncObject data) => Import(data);

    public void Write(QoBinaryWriter w)
    {
        w.Write(k_format);
        w.Write(GemsPerDay);
        w.Write(TotalDaysStartedWith);
        w.Write(DaysCollected);
        w.Write(DaysLeftToCollect);
        w.Write(CreationTime.Ticks);
        w.Write(LastCollectedTime.Ticks);
        w.Write(LastUpdatedTime.Ticks);
    }

    public void Read(QoBinaryReader r)
    {
        int format = RecordFormat.ReadFormat(r, k_format, nameof(SaveData_DailyPass));
        if (format >= 1)
        {
            GemsPerDay = r.ReadInt32();
            TotalDaysStartedWith = r.ReadInt32();
            DaysCollected = r.ReadInt32();
            DaysLeftToCollect = r.ReadInt32();
            CreationTime = ReadTicks(r);
            LastCollectedTime = ReadTicks(r);
        }
        LastUpdatedTime = format >= 2 ? ReadTicks(r) : LastCollectedTime;
    }

    private static DateTime ReadTicks(QoBinaryReader r)
    {
        int at = r.Position;
        long ticks = r.ReadInt64();
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            throw r.Refuse(at, "daily pass time " + ticks + " is no date");
        }
        return new DateTime(ticks, DateTimeKind.Utc);
    }

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(8);
        data.SetValue(k_formatKey, k_format);
        data.SetValue(0, GemsPerDay);
        data.SetValue(1, TotalDaysStartedWith);
        data.SetValue(2, DaysCollected);
        data.SetValue(3, DaysLeftToCollect);
        data.SetValue(4, RecordLists.Text(CreationTime.Ticks));
        data.SetValue(5, RecordLists.Text(LastCollectedTime.Ticks));
        data.SetValue(6, RecordLists.Text(LastUpdatedTime.Ticks));
        return data;
    }

    public void Import(QoSyncObject data)
    {
        bool utc = data.HasKey(k_formatKey);
        GemsPerDay = data.GetInt(0);
        TotalDaysStartedWith = data.GetInt(1);
        DaysCollected = data.GetInt(2);
        DaysLeftToCollect = data.GetInt(3);
        CreationTime = Time(data.GetLong(4), utc);
        LastCollectedTime = Time(data.GetLong(5), utc);
        LastUpdatedTime = Time(data.GetLong(6), utc);
    }

    private static DateTime Time(long ticks, bool utc)
    {
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            throw new InvalidDataException("daily pass time " + ticks + " is no date");
        }
        if (utc)
        {
            return new DateTime(ticks, DateTimeKind.Utc);
        }
        var local = new DateTime(ticks, DateTimeKind.Unspecified);
        TimeZoneInfo zone = LocalZone();
        if (zone.IsInvalidTime(local))
        {
            local = local.AddHours(1);
        }
        return TimeZoneInfo.ConvertTimeToUtc(local, zone);
    }
}

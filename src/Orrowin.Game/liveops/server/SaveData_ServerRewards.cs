using Orrowin.save.records;

namespace Orrowin.liveops.server;

/// <summary>
/// The journal of server rewards, the save file "_ServerRewards": every record the player took is written here
/// before the server is asked to consume it, and marked applied in the same save as what it gave. A record still
/// unapplied at the next start is confirmed again and applied once; an applied one is never applied again.
/// Keys 0 to 4: ids, commands, data, messages, applied flags ("1" / "0"), one entry each in order. Binary: the
/// same five string lists.
/// </summary>
public sealed class SaveData_ServerRewards : ISyncObject, IBinarySerialization
{
    public const string k_fileName = "_ServerRewards";

    /// <summary>Applied entries kept to refuse a repeat (the oldest go first).</summary>
    public const int k_maxApplied = 200;

    public sealed class Entry
    {
        public string Id = "";
        public string Cmd = "";
        public string Data = "";
        public string Msg = "";
        public bool Applied;
    }

    public List<Entry> Entries = new();

    public Entry? Find(string id) => Entries.FirstOrDefault(e => e.Id == id);

    /// <summary>Drops the oldest applied entries beyond <see cref="k_maxApplied"/>.</summary>
    public void Trim()
    {
        int applied = Entries.Count(e => e.Applied);
        for (int i = 0; i < Entries.Count && applied > k_maxApplied;)
        {
            if (Entries[i].Applied)
            {
                Entries.RemoveAt(i);
                applied--;
            }
            else
            {
                i++;
            }
        }
    }

    public void Write(QoBinaryWriter w)
    {
        RecordLists.WriteStrings(w, Entries.Select(e => e.Id).ToList());
        RecordLists.WriteStrings(w, Entries.Select(e => e.Cmd).ToList());
        RecordLists.WriteStrings(w, Entries.Select(e => e.Data).ToList());
        RecordLists.WriteStrings(w, Entries.Select(e => e.Msg).ToList());
        RecordLists.WriteStrings(w, Entries.Select(e => e.Applied ? "1" : "0").ToList());
    }

    public void Read(QoBinaryReader r)
    {
        List<string> ids = RecordLists.ReadStrings(r, "server reward ids");
        List<string> cmds = RecordLists.ReadStrings(r, "server reward commands");
        List<string> data = RecordLists.ReadStrings(r, "server reward data");
        List<string> msgs = RecordLists.ReadStrings(r, "server reward messages");
        List<string> applied = RecordLists.ReadStrings(r, "server reward flags");
        Entries = Combine(ids, cmds, data, msgs, applied);
    }

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(5);
        data.SetValue(0, QoSyncUtils.SerializeList(Entries.Select(e => e.Id).ToList()));
        data.SetValue(1, QoSyncUtils.SerializeList(Entries.Select(e => e.Cmd).ToList()));
        data.SetValue(2, QoSyncUtils.SerializeList(Entries.Select(e => e.Data).ToList()));
        data.SetValue(3, QoSyncUtils.SerializeList(Entries.Select(e => e.Msg).ToList()));
        data.SetValue(4, QoSyncUtils.SerializeList(Entries.Select(e => e.Applied ? "1" : "0").ToList()));
        return data;
    }

    public void Import(QoSyncObject data) => SaveRecordImportException.Guard("ServerRewards", () =>
        Entries = Combine(RecordLists.Strings(data, 0), RecordLists.Strings(data, 1), RecordLists.Strings(data, 2), RecordLists.Strings(data, 3), RecordLists.Strings(data, 4)));

    private static List<Entry> Combine(List<string> ids, List<string> cmds, List<string> data, List<string> msgs, List<string> applied)
    {
        if (cmds.Count != ids.Count || data.Count != ids.Count || msgs.Count != ids.Count || applied.Count != ids.Count)
        {
            throw new InvalidDataException("the server reward journal's lists differ in length");
        }
        var entries = new List<Entry>(ids.Count);
        for (int i = 0; i < ids.Count; i++)
        {
            entries.Add(new Entry { Id = ids[i], Cmd = cmds[i], Data = data[i], Msg = msgs[i], Applied = applied[i] == "1" });
        }
        return entries;
    }
}

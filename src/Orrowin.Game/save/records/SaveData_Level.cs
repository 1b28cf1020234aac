/*
 * Turns a level record into its binary save form and back, and holds the fields that the key-value
 * export and import work on too. Write puts out the format number and the map version, then the
 * parts, with a presence flag before those that can be null, and then the plain values. Read takes
 * them in the same order: it gets the format, may stop after the map version, and otherwise lets
 * ReadParts gate later additions by format number. If ReadParts throws, Reset gives back what was
 * read so far and the exception goes on. The record being loaded is shared through the current
 * game context, not through a static field.
 */
using System.Text;
using Orrowin.foundation.framework;

namespace Orrowin.save.records;

/// <summary>
/// The save record of a level in progress or of the camp: board, objects, camera, goals, play timer, enemy
/// director, flags and points. Binary form format 11 (formats 1 to 10 still read). A part that fails to read
/// fails the whole record: reading on from an unknown offset would fill the rest with noise.
/// </summary>
public sealed partial class SaveData_Level : IBinarySerialization, IResetAble
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public SaveData_Level? CurrentLoadedData;
    }

    /// <summary>
    /// Looked up on every access, so the result follows whichever game context is current; a copy
    /// kept in a static field would mix the games' states.
    /// </summary>
    private static Fields F => GameContext.Current.Get<Fields>();

    /// <summary>
    /// Written first in the binary form. A new value needs a higher number here, a write after the
    /// existing ones and a read gated by that number, so that older saves still line up.
    /// </summary>
    public const int Format = 11;

    /// <summary>The level record being loaded while its board builds; none for a fresh level.</summary>
    public static SaveData_Level? CurrentLoadedData { get => F.CurrentLoadedData; set => F.CurrentLoadedData = value; }

    public int m_currentPoints;
    /// <summary>
    /// Stored from format 11 on; for older saves, and for key-value data without key 15, it is
    /// derived from m_currentPoints.
    /// </summary>
    public ulong m_totalPoints;
    public SaveData_Board? m_boardData;
    /// <summary>
    /// Null and empty differ in the binary form: null is written as a false flag, an empty list as
    /// a true flag and a count of 0.
    /// </summary>
    public List<SaveData_DrawnObject>? m_drawnObjectsData;
    public SaveData_Camera? m_cameraData;
    public List<SaveData_Goal>? m_goals;
    public SaveData_Timer? m_playTimeData;
    /// <summary>
    /// The director is saved when this flag is set and m_enemyDirector is not null; either one
    /// alone writes nothing of it.
    /// </summary>
    public bool m_enemyDirector_exists;
    public SaveData_EnemyDirector? m_enemyDirector;
    public bool m_rewardsSavedToFile;
    /// <summary>
    /// Stays -1 in a fresh record read from a format below 5, which holds no map version.
    /// </summary>
    public int m_mapVersion = -1;
    public bool m_levelComplete;
    public int m_levelStatus;
    public float m_timeRemaining;
    public int m_numTimePurchases;
    public string m_assetMapVersion = "";
    public ulong MOriginItemID;
    /// <summary>
    /// While true, Export leaves out the board, objects and goals (keys 1, 2 and 4) because the job
    /// export adds them itself. It is not saved.
    /// </summary>
    public bool UseThread;

    public SaveData_Level() { }

    public SaveData_Level(QoBinaryReader r) => Read(r);

    /// <summary>Drops the record the level was built from and lets its memory go.</summary>
    public static void DisposeLoadedData()
    {
        // Drops the reference without calling Reset, so the record's board, objects and goals are
        // not handed back to their pools here.
        CurrentLoadedData = null;
        // Asked, not forced: a blocking full collection here stopped every thread of the process in the frame.
        Orrowin.shell.Globals.AskForFullCollection();
    }

    // ---- Binary form ---------------------------------------------------------------------------------

    public void Write(QoBinaryWriter w)
    {
        w.Write(Format);
        // Placed straight after the format so that ReadOnlyToMapVersion can get it without reading
        // any part.
        w.Write(m_mapVersion);
        w.Write(m_currentPoints);
        w.Write(m_boardData != null);
        m_boardData?.Write(w);
        w.Write(m_drawnObjectsData != null);
        if (m_drawnObjectsData != null)
        {
            List<SaveData_DrawnObject> kept = SaveData_DrawnObject.NamedOnly(m_drawnObjectsData, "level");
            // The count must be that of the filtered list, since the reader takes exactly this
            // many objects; m_drawnObjectsData.Count could be higher.
            w.Write(kept.Count);
            foreach (SaveData_DrawnObject obj in kept)
            {
                obj.Write(w);
            }
        }
        w.Write(m_cameraData != null);
        m_cameraData?.Write(w);
        w.Write(m_goals != null);
        if (m_goals != null)
        {
            w.Write(m_goals.Count);
            foreach (SaveData_Goal goal in m_goals)
            {
                goal.Write(w);
            }
        }
        w.Write(m_playTimeData != null);
        m_playTimeData?.Write(w);
        // One flag stands for both conditions, so the reader can build a director whenever it
        // reads true.
        bool director = m_enemyDirector_exists && m_enemyDirector != null;
        w.Write(director);
        if (director)
        {
            m_enemyDirector!.Write(w);
        }
        w.Write(m_rewardsSavedToFile);
        w.Write(m_levelComplete);
        w.Write(m_timeRemaining);
        w.Write(m_numTimePurchases);
        // Also replaces a null in the record itself, not just in the output.
        w.Write(m_assetMapVersion ??= "");
        w.Write(m_levelStatus);
        w.Write(MOriginItemID);
        w.Write(m_totalPoints);
    }

    public void Read(QoBinaryReader r) => Read(r, stopAfterMapVersionObtained: false);

    /// <summary>The map version the level was saved on, reading no further than it.</summary>
    public int ReadOnlyToMapVersion(QoBinaryReader r)
    {
        // Leaves the reader in the middle of the record, just past the map version, or just past
        // the format number for formats below 5.
        Read(r, stopAfterMapVersionObtained: true);
        return m_mapVersion;
    }

    public void Read(QoBinaryReader r, bool stopAfterMapVersionObtained)
    {
        int format = RecordFormat.ReadFormat(r, Format, "level");
        // Older formats go straight on to the points; reading an int here would shift every later
        // value by four bytes.
        if (format >= 5)
        {
            m_mapVersion = r.ReadInt32();
        }
        if (stopAfterMapVersionObtained)
        {
            return;
        }
        try
        {
            ReadParts(r, format);
        }
        catch
        {
            Reset();
            throw;
        }
    }

    private void ReadParts(QoBinaryReader r, int format)
    {
        if (format >= 1)
        {
            m_currentPoints = r.ReadInt32();
            if (r.ReadBoolean())
            {
                m_boardData = new SaveData_Board();
                m_boardData.Read(r);
            }
            if (r.ReadBoolean())
            {
                int count = r.ReadCount("board objects", SaveData_DrawnObject.k_minBinarySize);
                // The list is in its field before it fills, so if the seventh of ten objects fails
                // to read, Reset still finds the first six and returns them.
                m_drawnObjectsData = new List<SaveData_DrawnObject>(count);
                for (int i = 0; i < count; i++)
                {
                    m_drawnObjectsData.Add(SaveData_DrawnObject.Get(r));
                }
            }
            if (format >= 2 && r.ReadBoolean())
            {
                m_cameraData = new SaveData_Camera();
                m_cameraData.Read(r);
            }
        }
        if (r.ReadBoolean())
        {
            m_goals = new List<SaveData_Goal>();
            // Formats below 3 have the flag but no count or goals after it, so a true flag gives
            // an empty list.
            if (format >= 3)
            {
                int count = r.ReadCount("goals", 4);
                m_goals.Capacity = count;
                for (int i = 0; i < count; i++)
                {
                    m_goals.Add(SaveData_Goal.Get(r));
                }
            }
        }
        if (format >= 4)
        {
            if (r.ReadBoolean())
            {
                m_playTimeData = new SaveData_Timer();
                m_playTimeData.Read(r);
            }
            m_enemyDirector_exists = r.ReadBoolean();
            m_enemyDirector = m_enemyDirector_exists ? new SaveData_EnemyDirector(r) : null;
            m_rewardsSavedToFile = r.ReadBoolean();
        }
        else
        {
            // Older formats hold no timer, so the record gets that of a newly made one instead of
            // null.
            m_playTimeData = new foundation.time.Timer().GetSaveDataObject();
        }
        if (format >= 6)
        {
            m_levelComplete = r.ReadBoolean();
            // Stands for formats below 7, which store no remaining time; from 7 on the stored
            // value replaces it.
            m_timeRemaining = -1f;
            m_numTimePurchases = 0;
            if (format >= 7)
            {
                m_timeRemaining = r.ReadSingle();
                m_numTimePurchases = r.ReadInt32();
            }
            if (format >= 8)
            {
                m_assetMapVersion = r.ReadString();
            }
            if (format >= 9)
            {
                m_levelStatus = r.ReadInt32();
            }
            if (format >= 10)
            {
                MOriginItemID = r.ReadUInt64();
            }
            if (format >= 11)
            {
                m_totalPoints = r.ReadUInt64();
                // Leaves before the fallback at the end, which would overwrite the stored total
                // with the current points.
                return;
            }
        }
        else
        {
            m_levelComplete = false;
            m_timeRemaining = -1f;
            m_numTimePurchases = 0;
        }
        // Formats below 11 start the total from the current points: a save with 250 points gets a
        // total of 250.
        m_totalPoints = (ulong)(long)m_currentPoints;
    }

    /// <summary>Returns the board's cells and every object and goal record to their pools and drops the lists.</summary>
    public void Reset()
    {
        // The camera, timer, director and plain values keep what they held, including anything
        // read before a failure.
        m_boardData?.Reset();
        m_boardData = null;
        SaveData_DrawnObject.ResetAll(m_drawnObjectsData);
        m_drawnObjectsData = null;
        if (m_goals != null)
        {
            foreach (SaveData_Goal goal in m_goals)
            {
                goal.Reset();
            }
            m_goals.Clear();
            m_goals = null;
        }
    }

    public override string ToString()
    {
        // Null lists print the same as empty ones, and m_totalPoints is not part of the text.
        var objects = new StringBuilder();
        foreach (SaveData_DrawnObject obj in m_drawnObjectsData ?? [])
        {
            objects.Append(obj).Append(',');
        }
        var goals = new StringBuilder();
        foreach (SaveData_Goal goal in m_goals ?? [])
        {
            goals.Append(goal);
        }
        return "m_currentPoints:" + m_currentPoints + ",m_boardData:" + m_boardData + ",m_drawnObjectsData:" + objects + ",m_cameraData:" + m_cameraData +
            ",m_goals:" + goals + ",m_playTimeData:" + m_playTimeData +
            "m_enemyDirector_exists:" + m_enemyDirector_exists + "m_enemyDirector:" + m_enemyDirector + ",m_rewardsSavedToFile:" + m_rewardsSavedToFile +
            ",m_mapVersion:" + m_mapVersion + ",m_levelComplete:" + m_levelComplete +
            "m_levelStatus:" + m_levelStatus + ",m_timeRemaining:" + m_timeRemaining + ",m_numTimePurchases:" + m_numTimePurchases +
            ",m_assetMapVersion:" + m_assetMapVersion + ",MOriginItemID:" + MOriginItemID;
    }
}

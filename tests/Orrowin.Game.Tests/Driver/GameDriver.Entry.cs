using Orrowin.foundation.framework;
using Orrowin.objects;
using Orrowin.services.ads;
using Orrowin.services.ads.video;
using Orrowin.services.analytics;

namespace Orrowin.Game.Tests.Driver;

// The rewarded-video entry points as a player meets them: the default video, the camp's video chests, and a stop
// at the worst moment.
public sealed partial class GameDriver
{
    /// <summary>The camp object of the template that the camp's map placed, found on the board.</summary>
    public DrawnObject CampObject(string prefab) => Read(() => DrawnObject.GuidMap.Values.First(o => o.PrefabName == prefab && !o.IsDestroyed && !o.IsIcon));

    /// <summary>
    /// Arms a hard stop at the first save flush after now: the data folder as it is on disk at that flush is kept,
    /// and <see cref="RestartFromStop"/> boots on it as a killed run would. The flush is the game's own (a reward's
    /// journal entry is committed in its own batch before the reward's effect is saved).
    /// </summary>
    public void StopAtNextFlush()
    {
        m_stopSnapshot = null;
        string snapshot = DataFolder + "-stopped";
        Action<bool>? handler = null;
        handler = ok =>
        {
            if (!ok || m_stopSnapshot != null)
            {
                return;
            }
            Orrowin.save.storage.QoSaveLoad.SaveFlushed -= handler;
            if (Directory.Exists(snapshot))
            {
                Directory.Delete(snapshot, true);
            }
            CopyFolder(DataFolder, snapshot);
            m_stopSnapshot = snapshot;
        };
        Do(() => Orrowin.save.storage.QoSaveLoad.SaveFlushed += handler);
    }

    private string? m_stopSnapshot;

    /// <summary>Ends the run and boots again on the data folder as the armed stop left it.</summary>
    public void RestartFromStop()
    {
        string snapshot = m_stopSnapshot ?? throw new InvalidOperationException("no save flush came after the stop was armed");
        Quit();
        Directory.Delete(DataFolder, true);
        Directory.Move(snapshot, DataFolder);
        m_stopSnapshot = null;
        Restart();
    }
}

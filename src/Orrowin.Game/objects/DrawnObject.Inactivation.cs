using Orrowin.shell.mover;

namespace Orrowin.objects;

// Inactive objects: a camp object the player made inactive (the info bar's third bar, paid with a video) stays where
// it stands but no longer merges, spawns, grows old, upgrades or takes taps, and describes itself as inactive.
public partial class DrawnObject
{
    /// <summary>Makes the object inactive: deselected, without its upgrade, spawn, video, lifetime, level meter and lock.</summary>
    public void SetInactivation()
    {
        if (IsInactivation || IsDestroyed)
        {
            return;
        }
        if (m_selected)
        {
            MasterObjectMover.Instance.DeselectIfActiveObject(this, false);
            if (m_selected)
            {
                Deselect();
            }
        }
        _IsInactivation = true;
        RemoveComponent<components.DirectUpgradeObject>();
        RemoveComponent<components.SpawnVisualizer>();
        RemoveComponent<components.Component_Spawner>();
        RemoveComponent<components.WatchVideoAds>();
        RemoveComponent<components.LifeTimer>();
        RemoveComponent<levels.Component_LevelMeter>();
        m_deathTimer = null;
        TryRemoveLock(false);
        // The board's record keeps the object inactive from now on.
        ObjectPlay.SaveGrantWithBoard();
    }

    private void RemoveComponent<T>() where T : Engine.Component
    {
        if (!IsDestroyed && SceneObject.GetComponent<T>() is { IsDestroyed: false } component)
        {
            component.Destroy();
        }
    }
}

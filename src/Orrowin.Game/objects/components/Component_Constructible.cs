using Orrowin.Engine;

namespace Orrowin.objects.components;

/// <summary>
/// A construction site that dragons build: it needs so many seconds of building, counted by the builders'
/// progress, and finishes when they are done. SEAM: the build-site work (build definitions and their
/// meters, orders and elf jobs, farming, the finished construction's replacement and the site's save record)
/// replaces this; the dragons rely only on <see cref="IsBuilding"/>, <see cref="Done"/> and
/// <see cref="AddProgress"/>, and on the site being in <see cref="DrawnObject.Buildables"/>.
/// </summary>
public sealed class Component_Constructible : Component
{
    public DrawnObject? Owner { get; private set; }

    public bool IsBuilding { get; private set; }

    public float SecondsNeeded { get; private set; }

    public float SecondsBuilt { get; private set; }

    public bool Done => IsBuilding && SecondsBuilt >= SecondsNeeded;

    public float PercentDone => SecondsNeeded <= 0f ? 1f : Math.Clamp(SecondsBuilt / SecondsNeeded, 0f, 1f);

    /// <summary>Raised once when the construction is finished.</summary>
    public event Action<Component_Constructible>? OnFinished;

    /// <summary>Makes the object a site being built for the given seconds and lists it for the builders.</summary>
    public static Component_Constructible Attach(DrawnObject site, float secondsNeeded)
    {
        Component_Constructible c = site.SceneObject!.GetComponent<Component_Constructible>() ?? site.SceneObject.AddComponent(new Component_Constructible());
        c.Owner = site;
        c.SecondsNeeded = Math.Max(0f, secondsNeeded);
        c.SecondsBuilt = 0f;
        c.IsBuilding = true;
        if (!DrawnObject.Buildables.Contains(site))
        {
            DrawnObject.Buildables.Add(site);
        }
        return c;
    }

    /// <summary>Seconds of building; nothing once done; the construction finishes when the time is reached.</summary>
    public void AddProgress(float seconds)
    {
        if (Done || !IsBuilding || seconds <= 0f)
        {
            return;
        }
        SecondsBuilt = Math.Min(SecondsNeeded, SecondsBuilt + seconds);
        if (Done)
        {
            if (Owner != null)
            {
                DrawnObject.Buildables.Remove(Owner);
            }
            OnFinished?.Invoke(this);
        }
    }

    protected override void OnDestroy()
    {
        if (Owner != null)
        {
            DrawnObject.Buildables.Remove(Owner);
        }
    }
}

namespace Orrowin.objects;

public partial class DrawnObject
{
    /// <summary>The offer bundle whose objects fill this object's own loot; empty when none did.</summary>
    public string AssignedBundleID = "";
}

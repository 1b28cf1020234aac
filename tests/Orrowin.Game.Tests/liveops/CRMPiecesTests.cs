/*
 * Checks that the attribute store saves its whole map through the preferences, so that a second
 * store built on the same MemoryPreferences reads it back after Awake.
 */
using Orrowin.liveops.server;
using Orrowin.save.storage;

namespace Orrowin.Game.Tests.liveops;

public sealed class CRMPiecesTests
{
    [Fact]
    public void The_attribute_store_keeps_its_map_as_one_json_object_and_a_bad_one_reads_empty()
    {
        var prefs = new MemoryPreferences();
        var store = new CRMAttributeManagementService(new PersistencyService(prefs));
        store.Awake();
        store.SetAttribute("tier", "gold");
        // The second write of the same key must replace the first, and the quotes inside the value
        // must survive the trip through JSON.
        store.SetAttribute("tier", "platinum \"1\"");
        store.SetAttribute("days", "3");

        var again = new CRMAttributeManagementService(new PersistencyService(prefs));
        again.Awake();
        Assert.Equal(new Dictionary<string, string> { ["tier"] = "platinum \"1\"", ["days"] = "3" }, again.Attributes);

        // Overwrites the saved text under the store's own key with an object that never closes;
        // Awake must end with an empty map instead of throwing.
        prefs.SetString(CRMAttributeManagementService.CRM_ATTRIBUTES, "{broken");
        var broken = new CRMAttributeManagementService(new PersistencyService(prefs));
        broken.Awake();
        Assert.Empty(broken.Attributes);
    }
}

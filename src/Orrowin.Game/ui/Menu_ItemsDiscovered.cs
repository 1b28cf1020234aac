using Orrowin.data;
using Orrowin.save.records;

namespace Orrowin.ui;

/// <summary>
/// The discovery list as far as saving needs it: the newly discovered definitions it will show, and the
/// deferred save of the "_ObjectDefState" file.
/// SEAM: the discovery list screen brings the menu itself; until then it records what it is given.
/// </summary>
public static class Menu_ItemsDiscovered
{
    /// <summary>Definitions discovered since the list was last viewed, in the order they came.</summary>
    public static readonly List<MatchObjectDefinition> NewDiscoveryList = new();

    public static readonly ItemsDiscoveredLazySave itemsDiscoveredLazySave = new();

    public static void AddToNewDiscoveryList(MatchObjectDefinition definition)
    {
        if (!NewDiscoveryList.Contains(definition))
        {
            NewDiscoveryList.Add(definition);
        }
    }

    /// <summary>
    /// Opens the level heads-up display's discovery menu on the chain of <paramref name="definition"/>: from its
    /// heads-up button (<see cref="hud.DiscoveryMenuTypeID.Discovery"/>) or from the object info bar's chain button.
    /// </summary>
    public static void OpenFor(MatchObjectDefinition definition, hud.DiscoveryMenuTypeID type)
    {
    }

    public static void ResetStaticFields()
    {
        NewDiscoveryList.Clear();
        itemsDiscoveredLazySave.IsDirty = false;
    }

    /// <summary>The deferred save of the discovery file: written only when something changed.</summary>
    public sealed class ItemsDiscoveredLazySave
    {
        public bool IsDirty { get; set; }

        public string FileName => SaveData_ObjectDefState.k_saveFileName;

        /// <summary>The current snapshot; clears the dirty flag.</summary>
        public SaveData_ObjectDefState GetSaveData()
        {
            IsDirty = false;
            return SaveData_ObjectDefState.GetSaveDataObject();
        }
    }
}

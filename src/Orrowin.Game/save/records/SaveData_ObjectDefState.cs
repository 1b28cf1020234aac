using Orrowin.shell;

namespace Orrowin.save.records;

/// <summary>The object-definition state record ("_ObjectDefState"); it reports until the save records bring its fields.</summary>
public static class SaveData_ObjectDefState
{
    /// <summary>Step 30: applies the stored record (its text) to the object definitions.</summary>
    public static void InitObjectDefStateFromSaveData(string record) =>
        DataLoadSeam.NotBuilt("the save records", "object-definition state (" + record.Length + " characters stored)");
}

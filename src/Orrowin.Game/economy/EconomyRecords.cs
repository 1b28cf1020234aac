using Orrowin.save.records;

namespace Orrowin.economy;

// The economy's loot-bundle record and the step that applies the player record's wallet.

/// <summary>The saved form of a loot bundle: names, then saved object instances.</summary>
public sealed class SaveData_LootBundle
{
    public List<string> m_lootPrefabNames = new();
    public List<SaveData_DrawnObjectSeam> m_instanceLoot = new();
}

/// <summary>
/// A saved object instance inside a loot bundle. SEAM: the board-object record replaces it; until then it
/// keeps the object itself (taken off the board) and its template name.
/// </summary>
public sealed class SaveData_DrawnObjectSeam
{
    public string m_prefabName = "";
    public objects.DrawnObject? m_object;
    public bool m_retained;

    public data.MatchObjectDefinition? Definition =>
        m_object?.MatchDefinition ?? (data.MatchObjectDefinition.Definitions.TryGetValue(m_prefabName, out data.MatchObjectDefinition? def) ? def : null);

    public SaveData_DrawnObjectSeam SetPrevention(bool retained)
    {
        m_retained = retained;
        return this;
    }

    /// <summary>The record of an object that existed (its state goes with it).</summary>
    public static SaveData_DrawnObjectSeam FromInstance(objects.DrawnObject obj) => new() { m_prefabName = obj.PrefabName, m_object = obj, m_retained = true };

    /// <summary>The record of a freshly built object of the template.</summary>
    public static SaveData_DrawnObjectSeam Create_SaveData(string prefabName, objects.CreateReason reason) => new() { m_prefabName = prefabName, m_retained = true };

    /// <summary>
    /// The object again, from its record: a new object of the template that takes over what the held object
    /// carried (its currency remainder). The record work restores the full saved state.
    /// </summary>
    public objects.DrawnObject? LoadFromSave_Entity()
    {
        objects.DrawnObject? obj = objects.DrawnObject.Create(m_prefabName, objects.CreateReason.FromSave);
        if (obj != null && m_object != null && shell.Globals.s_remainderInfo.TryGetValue(m_object, out shell.Globals.RemainderInfo? remainder))
        {
            shell.Globals.s_remainderInfo.AddOrUpdate(obj, remainder);
        }
        return obj;
    }
}

/// <summary>
/// The economy's part of the player record (data-load step 26): a loaded record applied, or a new game's
/// wallet. Player-record saves of the shop are held until this step has applied, so a save in between
/// cannot write a wallet of zeros over the saved one.
/// </summary>
public static class EconomyPlayerData
{
    /// <summary>Whether step 26 has applied (saves of the player record wait for it).</summary>
    public static bool Applied { get; private set; }

    /// <summary>Applies a loaded record to the game, or starts a new game's wallet without one.</summary>
    public static void ApplyOrStartNew(SaveData_PlayerData? record)
    {
        if (record != null)
        {
            record.InitGameWithLoadedPlayerData(shell.Game.Instance ?? throw new InvalidOperationException("The player record is applied to a running game."));
        }
        else
        {
            foreach (CurrencyID c in Currencies.CurrencyAmounts.Keys.ToList())
            {
                Currencies.CurrencyAmounts[c] = 0;
            }
            Currencies.SetNewGameData();
        }
        MarkApplied();
    }

    /// <summary>The player data has been applied: held saves are written now.</summary>
    public static void MarkApplied()
    {
        Applied = true;
        ShopSaveManager.FlushHeldSave();
    }

    public static void ResetStaticFields() => Applied = false;
}

using Orrowin.economy.shops;
using Orrowin.economy.store;
using Orrowin.economy.wallet;
using Orrowin.foundation.framework;
using Orrowin.save.records;

namespace Orrowin.economy;

// The economy's loot-bundle record and the step that applies the player record's wallet.

/// <summary>
/// A saved object instance inside a loot bundle: the object's whole record, taken when it went in (with the
/// object itself, off the board, while the game runs), or the board-object record it came back from; a
/// currency remainder goes with it as its dynamic strength.
/// </summary>
public sealed class SaveData_DrawnObjectSeam
{
    public string m_prefabName = "";
    public objects.DrawnObject? m_object;
    public SaveData_DrawnObject? m_record;
    public bool m_retained;

    public data.MatchObjectDefinition? Definition =>
        m_object?.MatchDefinition ?? (data.MatchObjectDefinition.Definitions.TryGetValue(m_prefabName, out data.MatchObjectDefinition? def) ? def : null);

    /// <summary>The instance from a board-object record of a loaded bundle.</summary>
    public static SaveData_DrawnObjectSeam FromRecord(SaveData_DrawnObject record) =>
        new() { m_prefabName = record.m_prefabName ?? "", m_record = record.SetPrevention(true), m_retained = true };

    /// <summary>The board-object record of the instance (the loaded one, or one made from the held object).</summary>
    public SaveData_DrawnObject ToRecord()
    {
        if (m_record != null)
        {
            return m_record;
        }
        var record = new SaveData_DrawnObject { m_prefabName = m_prefabName, m_guid = m_object?.m_guid ?? 0 };
        if (m_object != null && shell.Globals.s_remainderInfo.TryGetValue(m_object, out shell.Globals.RemainderInfo? remainder))
        {
            record.m_exists_dynamicStrength = true;
            record.m_dynamicStrength = remainder.Strength;
        }
        return record.SetPrevention(true);
    }

    public SaveData_DrawnObjectSeam SetPrevention(bool retained)
    {
        m_retained = retained;
        return this;
    }

    /// <summary>The record of an object that existed (its state goes with it).</summary>
    public static SaveData_DrawnObjectSeam FromInstance(objects.DrawnObject obj)
    {
        var seam = new SaveData_DrawnObjectSeam { m_prefabName = obj.PrefabName, m_object = obj, m_retained = true };
        if (!obj.IsDestroyed && !obj.IsIcon)
        {
            // The object's whole state goes with it: it comes out of the bundle as it went in.
            SaveData_DrawnObject record = obj.GetSaveDataObject().SetPrevention(true);
            if (shell.Globals.s_remainderInfo.TryGetValue(obj, out shell.Globals.RemainderInfo? remainder))
            {
                record.m_exists_dynamicStrength = true;
                record.m_dynamicStrength = remainder.Strength;
            }
            seam.m_record = record;
        }
        return seam;
    }

    /// <summary>The record of a freshly built object of the template.</summary>
    public static SaveData_DrawnObjectSeam Create_SaveData(string prefabName, objects.CreateReason reason) => new() { m_prefabName = prefabName, m_retained = true };

    /// <summary>
    /// The object again, from its record: a new object of the template that takes over what the held object
    /// carried (its currency remainder). The record work restores the full saved state.
    /// </summary>
    public objects.DrawnObject? LoadFromSave_Entity()
    {
        if (m_record != null && (m_object == null || m_object.IsDestroyed))
        {
            return FromRecordOrFresh();
        }
        objects.DrawnObject? obj = objects.DrawnObject.Create(m_prefabName, objects.CreateReason.FromSave);
        if (obj == null)
        {
            return null;
        }
        if (m_object != null && shell.Globals.s_remainderInfo.TryGetValue(m_object, out shell.Globals.RemainderInfo? remainder))
        {
            shell.Globals.s_remainderInfo.AddOrUpdate(obj, remainder);
        }
        else if (m_record is { m_exists_dynamicStrength: true } saved)
        {
            shell.Globals.s_remainderInfo.AddOrUpdate(obj, new shell.Globals.RemainderInfo(saved.m_dynamicStrength, shell.Globals.RemainderLabel(saved.m_dynamicStrength)));
        }
        return obj;
    }

    /// <summary>The object restored from its record (id, counters and contents); a record of a bare template name gives a fresh object.</summary>
    private objects.DrawnObject? FromRecordOrFresh()
    {
        SaveData_DrawnObject record = m_record!;
        objects.DrawnObject? obj = record.m_guid == 0 && !record.m_exists_position
            ? objects.DrawnObject.Create(m_prefabName, objects.CreateReason.FromSave)
            : objects.DrawnObject.LoadFromSave_Entity(record, false);
        if (obj != null && record.m_exists_dynamicStrength)
        {
            shell.Globals.s_remainderInfo.AddOrUpdate(obj, new shell.Globals.RemainderInfo(record.m_dynamicStrength, shell.Globals.RemainderLabel(record.m_dynamicStrength)));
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
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public bool Applied;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    /// <summary>Whether step 26 has applied (saves of the player record wait for it).</summary>
    public static bool Applied { get => F.Applied; private set => F.Applied = value; }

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
        ProductDeliverManager.Instance.PlayerDataApplied();
    }

    public static void ResetStaticFields() => Applied = false;
}

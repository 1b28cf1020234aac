namespace Orrowin.save.records;

/// <summary>Member names of the wallet's key-value form, which keys by name rather than number.</summary>
public sealed class SyncData_Wallet : QoSyncObject
{
    public enum Keys
    {
        emblems = 0,
        premium = 1,
        stone = 2,
        energy = 3,
        cap_emblems = 4,
        cap_stone = 5,
        cap_premium = 6,
        cap_energy = 7,
    }
}

/// <summary>
/// The four amounts and caps keyed by name. Its binary form is empty. Nothing stores it; the player record
/// carries the wallet in its own fields.
/// </summary>
public sealed class SaveData_Wallet : ISyncObject
{
    public int m_emblems;
    public int m_stone;
    public int m_premium;
    public int m_energy;
    public int m_cap_emblems;
    public int m_cap_stone;
    public int m_cap_premium;
    public int m_cap_energy;

    public void Write(QoBinaryWriter w) { }

    public void Read(QoBinaryReader r) { }

    public QoSyncObject Export()
    {
        var data = new SyncData_Wallet();
        data.SetValue(nameof(SyncData_Wallet.Keys.emblems), m_emblems);
        data.SetValue(nameof(SyncData_Wallet.Keys.stone), m_stone);
        data.SetValue(nameof(SyncData_Wallet.Keys.premium), m_premium);
        data.SetValue(nameof(SyncData_Wallet.Keys.energy), m_energy);
        data.SetValue(nameof(SyncData_Wallet.Keys.cap_emblems), m_cap_emblems);
        data.SetValue(nameof(SyncData_Wallet.Keys.cap_stone), m_cap_stone);
        data.SetValue(nameof(SyncData_Wallet.Keys.cap_premium), m_cap_premium);
        data.SetValue(nameof(SyncData_Wallet.Keys.cap_energy), m_cap_energy);
        return data;
    }

    public void Import(QoSyncObject data)
    {
        m_emblems = data.GetInt(nameof(SyncData_Wallet.Keys.emblems));
        m_stone = data.GetInt(nameof(SyncData_Wallet.Keys.stone));
        m_premium = data.GetInt(nameof(SyncData_Wallet.Keys.premium));
        m_energy = data.GetInt(nameof(SyncData_Wallet.Keys.energy));
        m_cap_emblems = data.GetInt(nameof(SyncData_Wallet.Keys.cap_emblems));
        m_cap_stone = data.GetInt(nameof(SyncData_Wallet.Keys.cap_stone));
        m_cap_premium = data.GetInt(nameof(SyncData_Wallet.Keys.cap_premium));
        m_cap_energy = data.GetInt(nameof(SyncData_Wallet.Keys.cap_energy));
    }
}

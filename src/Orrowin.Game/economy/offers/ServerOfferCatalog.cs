using Orrowin.data;
using Orrowin.foundation.framework;

namespace Orrowin.economy.offers;

/// <summary>
/// What each store pack of the server offers may give ("Catalog - Server Offers": "IapId" and its "Allowed Prefabs"):
/// a listed bundle whose rewards are not all on its pack's list is not offered, so the server cannot sell through
/// a cheap pack what a dearer one is meant for. Read on first use.
/// </summary>
public static class ServerOfferCatalog
{
    private sealed class State
    {
        public Dictionary<string, HashSet<string>>? Allowed;
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>The allow-lists by store pack id (the sheet read on first use; a game without the sheet allows nothing).</summary>
    public static IReadOnlyDictionary<string, HashSet<string>> Allowed => S.Allowed ??= Load();

    public static bool Allows(string iapId, string prefab) => Allowed.TryGetValue(iapId, out HashSet<string>? list) && list.Contains(prefab);

    private static Dictionary<string, HashSet<string>> Load()
    {
        var map = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        if (!ExcelTextDatabase.HasSheet(ExcelTextDatabase.kCatalogServerOffers))
        {
            return map;
        }
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(ExcelTextDatabase.kCatalogServerOffers))
        {
            if (row["IapId"] is not { HasValue: true } id)
            {
                continue;
            }
            if (!map.TryGetValue(id.cellData, out HashSet<string>? list))
            {
                list = new HashSet<string>(StringComparer.Ordinal);
                map[id.cellData] = list;
            }
            foreach (string prefab in row.Required("Allowed Prefabs").StringArray ?? [])
            {
                list.Add(prefab);
            }
        }
        return map;
    }
}

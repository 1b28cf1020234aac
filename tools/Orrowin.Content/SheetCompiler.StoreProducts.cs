namespace Orrowin.Content;

public sealed partial class SheetCompiler
{
    /// <summary>The beginning every store product id of the game has (the game sells nothing else).</summary>
    public const string k_storeIdPrefix = "orrowin.";

    /// <summary>
    /// The store packs as the store offers them: a store product id starts with the game's prefix, and a store
    /// product serves one pack of this store's tags (no tag, or "default"), so a purchase of it names one pack.
    /// </summary>
    private void CheckStoreProducts()
    {
        var owners = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_catalogGems))
        {
            int id = sheet.ColumnOf("Engine ID");
            int store = sheet.ColumnOf("GooglePlayID");
            int tag = sheet.ColumnOf("Tag");
            if (id < 0 || store < 0)
            {
                continue;
            }
            foreach (CsvRow row in sheet.Rows)
            {
                string pack = row.Get(id);
                string storeId = row.Get(store);
                if (pack.Length == 0 || storeId.Length == 0)
                {
                    continue;
                }
                if (!storeId.StartsWith(k_storeIdPrefix, StringComparison.Ordinal))
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, store + 1, $"pack \"{pack}\": the store product \"{storeId}\" does not start with \"{k_storeIdPrefix}\", so the store never offers it"));
                }
                string[] tags = tag < 0 ? [] : row.Get(tag).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                if (tags.Length > 0 && !tags.Contains("default"))
                {
                    continue;
                }
                if (owners.TryGetValue(storeId, out string? first))
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, store + 1, $"pack \"{pack}\" repeats the store product \"{storeId}\" of pack \"{first}\"; one store product serves one pack"));
                }
                else
                {
                    owners[storeId] = pack;
                }
            }
        }
    }
}

using System.Globalization;

namespace Orrowin.Content;

public sealed partial class SheetCompiler
{
    /// <summary>The store-id prefix of the packs the gem pack screen lists (the game's own store ids).</summary>
    public const string k_gemScreenStorePrefix = "orrowin.";

    /// <summary>
    /// The gem pack screen's rows must read and sell: a currency pack's store id carries the game's store prefix
    /// (else the screen never lists it), and a value stamp is a number (the screen shows it as "x" and the number).
    /// </summary>
    private void CheckGemPacks()
    {
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_catalogGems))
        {
            int id = sheet.ColumnOf("Engine ID");
            int store = sheet.ColumnOf("GooglePlayID");
            int currency = sheet.ColumnOf("Currency Pack?");
            int stamp = sheet.ColumnOf("Value Sticker Multiple");
            if (id < 0 || store < 0 || currency < 0 || stamp < 0)
            {
                continue;
            }
            foreach (CsvRow row in sheet.Rows)
            {
                string pack = row.Get(id);
                if (pack.Length == 0)
                {
                    continue;
                }
                if (row.Get(currency).Length > 0 && !row.Get(store).StartsWith(k_gemScreenStorePrefix, StringComparison.Ordinal))
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, store + 1,
                        $"pack \"{pack}\" is a currency pack the gem pack screen never lists: its \"GooglePlayID\" \"{row.Get(store)}\" must start with \"{k_gemScreenStorePrefix}\""));
                }
                string text = row.Get(stamp);
                if (text.Length > 0 && !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, stamp + 1,
                        $"pack \"{pack}\": \"Value Sticker Multiple\" is the number the stamp shows after \"x\" (it is \"{text}\")"));
                }
            }
        }
    }
}

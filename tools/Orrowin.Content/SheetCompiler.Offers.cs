/*
 * Checks two sheets that give things to the player, the server offers and the gift packs, against
 * the gem catalogue and the known object names. CheckServerOffers and CheckGifts each build the
 * pack set anew through StorePacks, read comma lists through ListOf and add their findings to
 * m_errors. Neither uses a result of the other, so their order is free. Both need m_templateNames
 * filled beforehand, or the listed objects would be reported as unknown.
 */
using System.Globalization;

namespace Orrowin.Content;

public sealed partial class SheetCompiler
{
    public const string k_serverOfferPackPrefix = "timelimit_offer_";
    public const string k_giftPackPrefix = "ItemLimit_";

    /// <summary>The store packs of the gem catalogue, by id.</summary>
    private HashSet<string> StorePacks()
    {
        // The comparison is ordinal, so an "IapId" must match the "Engine ID" in upper and lower
        // case as well.
        var packs = new HashSet<string>(StringComparer.Ordinal);
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_catalogGems))
        {
            int id = sheet.ColumnOf("Engine ID");
            if (id < 0)
            {
                continue;
            }
            foreach (CsvRow row in sheet.Rows)
            {
                if (row.Get(id).Length > 0)
                {
                    packs.Add(row.Get(id));
                }
            }
        }
        return packs;
    }

    /// <summary>
    /// Entries are trimmed but empty ones stay, so "a,,b" has length 3 and later entries keep their
    /// positions. An empty cell gives no entries instead of one empty entry.
    /// </summary>
    private static string[] ListOf(string cell) =>
        cell.Length == 0 ? [] : cell.Split(',').Select(static p => p.Trim()).ToArray();

    /// <summary>
    /// What each server offer pack may give: the row names a server offer pack of the gem catalogue, and every
    /// allowed object is an object of the game (a bundle listing anything else is not offered).
    /// </summary>
    private void CheckServerOffers()
    {
        HashSet<string> packs = StorePacks();
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_catalogServerOffers))
        {
            int id = sheet.ColumnOf("IapId");
            int allowed = sheet.ColumnOf("Allowed Prefabs");
            // A sheet lacking either column is passed over, as none of its rows could be judged.
            if (id < 0 || allowed < 0)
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
                // Both conditions must hold: a pack with the right beginning that is missing from
                // the catalogue fails, and so does a catalogue pack with another beginning. The
                // row's objects are still checked afterwards.
                if (!pack.StartsWith(k_serverOfferPackPrefix, StringComparison.Ordinal) || !packs.Contains(pack))
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, id + 1,
                        $"server offer \"{pack}\" is no pack of the gem catalogue whose id starts with \"{k_serverOfferPackPrefix}\""));
                }
                string[] names = ListOf(row.Get(allowed));
                if (names.Length == 0)
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, allowed + 1, $"server offer \"{pack}\" allows nothing: \"Allowed Prefabs\" is empty"));
                }
                foreach (string name in names.Where(n => !m_templateNames.Contains(n)))
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, allowed + 1, $"server offer \"{pack}\" allows \"{name}\", which names no object"));
                }
            }
        }
    }

    /// <summary>
    /// The gift packs: an id the delivery knows as a gift pack ("ItemLimit_…"), a store pack of the gem catalogue
    /// to copy, and three lists of the same length: objects of the game, whole amounts of 0 or more, camp flags.
    /// </summary>
    private void CheckGifts()
    {
        HashSet<string> packs = StorePacks();
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_gift))
        {
            int id = sheet.ColumnOf("Id");
            int iap = sheet.ColumnOf("IapId");
            int prefabs = sheet.ColumnOf("Prafabs");
            int amounts = sheet.ColumnOf("Amounts");
            int camp = sheet.ColumnOf("InCamp");
            // Optional, unlike the five columns tested below: without it the check of the offering
            // objects is skipped.
            int objects = sheet.ColumnOf("Gift Objects");
            if (id < 0 || iap < 0 || prefabs < 0 || amounts < 0 || camp < 0)
            {
                continue;
            }
            foreach (CsvRow row in sheet.Rows)
            {
                string gift = row.Get(id);
                if (gift.Length == 0)
                {
                    continue;
                }
                // Takes the zero-based column index and adds 1 for the report; the file, line and
                // pack name come from the row in hand.
                void Error(int column, string message) => m_errors.Add(new ContentError(sheet.FilePath, row.Line, column + 1, $"gift pack \"{gift}\" {message}"));
                if (!gift.StartsWith(k_giftPackPrefix, StringComparison.Ordinal))
                {
                    Error(id, $"is not delivered as a gift pack: its id must start with \"{k_giftPackPrefix}\"");
                }
                if (!packs.Contains(row.Get(iap)))
                {
                    Error(iap, $"copies the store pack \"{row.Get(iap)}\", which is not in the gem catalogue");
                }
                string[] names = ListOf(row.Get(prefabs));
                string[] counts = ListOf(row.Get(amounts));
                string[] flags = ListOf(row.Get(camp));
                // Entries at the same position belong together, so the lengths must agree: 3
                // objects with 2 amounts and 3 flags are an error.
                if (names.Length != counts.Length || names.Length != flags.Length)
                {
                    Error(prefabs, $"has lists of unequal length: {names.Length} objects, {counts.Length} amounts, {flags.Length} camp flags");
                }
                // Three empty lists agree in length, so the test above lets them pass and this one
                // has to catch them.
                if (names.Length == 0)
                {
                    Error(prefabs, "gives nothing: \"Prafabs\" is empty");
                }
                foreach (string name in names.Where(n => !m_templateNames.Contains(n)))
                {
                    Error(prefabs, $"gives \"{name}\", which names no object");
                }
                foreach (string name in (objects < 0 ? [] : ListOf(row.Get(objects))).Where(n => !m_templateNames.Contains(n)))
                {
                    Error(objects, $"is offered by \"{name}\", which names no object");
                }
                foreach (string count in counts)
                {
                    // "0" passes; "-1", "1.5" and a number too large for an int are reported.
                    if (!int.TryParse(count, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 0)
                    {
                        Error(amounts, $"has the amount \"{count}\", which is no whole number of 0 or more");
                    }
                }
            }
        }
    }
}

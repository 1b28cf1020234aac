namespace Orrowin.Content;

public sealed partial class SheetCompiler
{
    /// <summary>The rarities the dragon book draws a tab for: bronze, silver and the two golds.</summary>
    private static bool IsBookRarity(string rarity) => rarity is "Common" or "Rare" or "Premium" or "Event";

    /// <summary>
    /// The breeds sheet as the dragon book reads it: every breed names a chain of the object sheets, has a
    /// rarity the book draws, a head sort only with its image, and exactly one head shows the open image "Grass".
    /// </summary>
    private void CheckBreeds()
    {
        var chains = new HashSet<string>(StringComparer.Ordinal);
        foreach (string title in new[] { SheetSchemas.k_objects, SheetSchemas.k_monsters, SheetSchemas.k_enemies })
        {
            foreach (CsvSheet sheet in PartsOf(title))
            {
                int chain = sheet.ColumnOf("Key - Chain");
                if (chain < 0)
                {
                    continue;
                }
                foreach (CsvRow row in sheet.Rows)
                {
                    if (row.Get(chain).Length > 0)
                    {
                        chains.Add(row.Get(chain));
                    }
                }
            }
        }
        int grass = 0;
        string? firstFile = null;
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_breeds))
        {
            firstFile ??= sheet.FilePath;
            int id = sheet.ColumnOf("Breed Chain ID");
            int rarity = sheet.ColumnOf("Rarity");
            int sort = sheet.ColumnOf("Sort");
            int image = sheet.ColumnOf("Image");
            foreach (CsvRow row in sheet.Rows)
            {
                string breed = row.Get(id);
                if (breed.Length == 0)
                {
                    continue;
                }
                if (!chains.Contains(breed))
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, id + 1, $"breed \"{breed}\" names no chain of the object sheets"));
                }
                if (rarity >= 0 && row.Get(rarity).Length > 0 && !IsBookRarity(row.Get(rarity)))
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, rarity + 1,
                        $"breed \"{breed}\" has the rarity \"{row.Get(rarity)}\"; the dragon book draws only Common, Rare, Premium and Event"));
                }
                string img = image >= 0 ? row.Get(image) : "";
                if (sort >= 0 && row.Get(sort).Length > 0 && img.Length == 0)
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, sort + 1, $"breed \"{breed}\" has a head \"Sort\" but no \"Image\""));
                }
                if (img == "Grass")
                {
                    grass++;
                }
            }
        }
        if (firstFile != null && grass != 1)
        {
            m_errors.Add(new ContentError(firstFile, 1, 1, $"the breeds sheet needs exactly one head with the image \"Grass\" (the open head); it has {grass}"));
        }
    }
}

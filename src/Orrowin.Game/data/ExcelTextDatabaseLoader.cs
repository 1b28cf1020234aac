using System.Collections;

namespace Orrowin.data;

/// <summary>The enumerable through which definition classes walk one reading of a sheet.</summary>
public sealed class ExcelTextDatabaseLoader : IEnumerable<ExcelRow>
{
    public readonly ExcelTextDatabase _excelTextDatabase;

    /// <summary>Prepares row-by-row reading of the id's resources; an unknown id fails.</summary>
    public ExcelTextDatabaseLoader(string sheetId)
    {
        if (!ExcelTextDatabase.ExcelMap.TryGetValue(sheetId, out string[]? names))
        {
            throw new KeyNotFoundException("No sheet with the id \"" + sheetId + "\".");
        }
        _excelTextDatabase = new ExcelTextDatabase();
        _excelTextDatabase.LoadForLineMode(names);
    }

    /// <summary>Reads a sheet object the caller prepared with explicit resource names.</summary>
    public ExcelTextDatabaseLoader(ExcelTextDatabase database) => _excelTextDatabase = database;

    /// <summary>A loader over explicit resource names (tile sheets, the gift table).</summary>
    public static ExcelTextDatabaseLoader ForResources(params string[] resourceNames)
    {
        var db = new ExcelTextDatabase();
        db.LoadForLineMode(resourceNames);
        return new ExcelTextDatabaseLoader(db);
    }

    public int CreateStringCnt => _excelTextDatabase.CreateStringCnt;

    public void ResetCreateStringCnt() => _excelTextDatabase.CreateStringCnt = 0;

    public IEnumerator<ExcelRow> GetEnumerator() => _excelTextDatabase.LoadRowEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

using System.Text;
using Orrowin.foundation.presentation;

namespace Orrowin.data;

/// <summary>One sheet row: its cells by column and a lookup by header text. A row handed out by the row
/// enumeration is valid only until the enumeration advances; keep converted values, never the row.</summary>
public sealed class ExcelRow
{
    public Dictionary<string, string>? DictData;
    public ExcelCell[]? Data;
    public Dictionary<string, int>? headerDictionary;
    public string m_resourceName = "";

    public ExcelRow() { }

    public ExcelRow(Dictionary<string, string> dictData, string resourceName)
    {
        DictData = dictData;
        m_resourceName = resourceName;
    }

    public ExcelRow(ExcelCell[] cells, string resourceName)
    {
        Data = cells;
        m_resourceName = resourceName;
    }

    public ExcelRow(ExcelCell[] cells, Dictionary<string, int> headers, string resourceName) => Init(cells, headers, resourceName);

    /// <summary>The source row number the row was exported from (for error texts).</summary>
    public int SourceRow { get; internal set; }

    public void Init(ExcelCell[] cells, Dictionary<string, int> headers, string resourceName)
    {
        Data = cells;
        headerDictionary = headers;
        m_resourceName = resourceName;
    }

    public void Reset(ExcelCell[] cells, Dictionary<string, int> headers, string resourceName) => Init(cells, headers, resourceName);

    public void Clear()
    {
        DictData = null;
        Data = null;
        headerDictionary = null;
        m_resourceName = "";
        SourceRow = 0;
    }

    public ExcelCell[]? GetData() => Data;

    public bool HasColumn(string header) => headerDictionary != null && headerDictionary.ContainsKey(header);

    /// <summary>The cell under that header; a header the sheet lacks is reported and gives none.</summary>
    public ExcelCell? this[string header]
    {
        get
        {
            if (headerDictionary != null && Data != null && headerDictionary.TryGetValue(header, out int index) && index < Data.Length)
            {
                return Data[index];
            }
            GuiManager.ErrorMessage("Trying to access cell data for a column [" + header + "] that wasn't in the sheet: " + m_resourceName);
            return null;
        }
    }

    /// <summary>The cell under a header that must exist: a missing column fails the row's reading.</summary>
    public ExcelCell Required(string header) =>
        this[header] ?? throw new MissingColumnException(header, m_resourceName, SourceRow);

    public override string ToString()
    {
        var sb = new StringBuilder();
        int filled = 0;
        if (Data != null)
        {
            foreach (ExcelCell cell in Data)
            {
                if (cell.HasValue)
                {
                    filled++;
                }
            }
        }
        int headers = headerDictionary?.Count ?? 0;
        sb.Append('(').Append(filled).Append(" of ").Append(headers).Append(" filled)");
        if (headerDictionary != null && Data != null)
        {
            foreach (KeyValuePair<string, int> pair in headerDictionary)
            {
                sb.Append('[').Append(pair.Key.ToUpperInvariant()).Append(": ").Append(Data[pair.Value].cellData).Append(']');
            }
        }
        return sb.ToString();
    }
}

/// <summary>A row asked for a column its sheet does not have.</summary>
public sealed class MissingColumnException : Exception
{
    public MissingColumnException(string header, string resourceName, int sourceRow)
        : base("Missing column [" + header + "] in " + resourceName + " (row " + sourceRow + ")")
    {
        Header = header;
    }

    public string Header { get; }
}

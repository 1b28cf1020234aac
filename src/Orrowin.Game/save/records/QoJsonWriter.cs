using System.Globalization;
using System.Text;

namespace Orrowin.save.records;

/// <summary>
/// Writes the key-value save form's JSON text straight from a record, character for character as
/// <see cref="QoJsonText.Write"/> writes the record's exported object, without building that object: the
/// large exports (a camp's objects) write their text this way on worker jobs. Keys are written in the order
/// the record's export sets them; numbers are formatted without allocating.
/// </summary>
public sealed class QoJsonWriter
{
    private const int k_maxDepth = 16;

    private readonly bool[] m_hasEntry = new bool[k_maxDepth];
    private int m_depth = -1;

    public QoJsonWriter(StringBuilder text) => Text = text;

    public StringBuilder Text { get; }

    public QoJsonWriter BeginObject()
    {
        Text.Append('{');
        m_hasEntry[++m_depth] = false;
        return this;
    }

    /// <summary>Continues entries of an object whose opening brace is written elsewhere (a slice of a larger object).</summary>
    public QoJsonWriter ContinueObject()
    {
        m_hasEntry[++m_depth] = false;
        return this;
    }

    public QoJsonWriter EndObject()
    {
        Text.Append('}');
        m_depth--;
        return this;
    }

    /// <summary>The separator and the key of the next entry (an integer key as its decimal text).</summary>
    public QoJsonWriter Key(int key)
    {
        Separator();
        Text.Append('"').Append(key).Append("\":");
        return this;
    }

    /// <summary>The separator and a key that is an unsigned number's decimal text (a guid).</summary>
    public QoJsonWriter KeyOf(ulong key)
    {
        Separator();
        Text.Append('"').Append(key).Append("\":");
        return this;
    }

    /// <summary>The separator and a cell's key, "x_y" (<see cref="SaveData_Cell.GetGuidForIndex"/>), written without its string.</summary>
    public QoJsonWriter KeyOfCell(int x, int y)
    {
        Separator();
        Text.Append('"').Append(x).Append('_').Append(y).Append("\":");
        return this;
    }

    public QoJsonWriter Key(string key)
    {
        Separator();
        QoJsonText.WriteText(Text, key);
        Text.Append(':');
        return this;
    }

    private void Separator()
    {
        if (m_hasEntry[m_depth])
        {
            Text.Append(',');
        }
        m_hasEntry[m_depth] = true;
    }

    public void Value(string? value)
    {
        if (value == null)
        {
            Text.Append("null");
        }
        else
        {
            QoJsonText.WriteText(Text, value);
        }
    }

    public void Value(bool value) => Text.Append(value ? "true" : "false");

    public void Value(int value) => Text.Append(value);

    public void Value(long value) => Text.Append(value);

    public void Value(ulong value) => Text.Append(value);

    public void Value(byte value) => Text.Append(value);

    /// <summary>An unsigned number stored as its decimal text (a guid), quoted.</summary>
    public void TextOf(ulong value) => Text.Append('"').Append(value).Append('"');

    /// <summary>A signed number stored as its decimal text (a time), quoted.</summary>
    public void TextOf(long value) => Text.Append('"').Append(value).Append('"');

    /// <summary>A list stored as an object keyed by index (<see cref="QoSyncUtils.SerializeList{T}"/>); none as an empty one.</summary>
    public void Value(List<int>? items)
    {
        BeginObject();
        for (int i = 0; items != null && i < items.Count; i++)
        {
            Key(i).Value(items[i]);
        }
        EndObject();
    }

    /// <inheritdoc cref="Value(List{int}?)"/>
    public void Value(List<string>? items)
    {
        BeginObject();
        for (int i = 0; items != null && i < items.Count; i++)
        {
            Key(i).Value(items[i]);
        }
        EndObject();
    }

    /// <summary>A float with 7 significant digits when that reads back to the same float, else 9 (as <see cref="QoJsonText.FormatFloat"/>).</summary>
    public void Value(float value)
    {
        if (float.IsNaN(value) || float.IsInfinity(value))
        {
            Text.Append(QoJsonText.FormatFloat(value));
            return;
        }
        Span<char> digits = stackalloc char[32];
        if (value.TryFormat(digits, out int n, "G7", CultureInfo.InvariantCulture)
            && float.TryParse(digits[..n], NumberStyles.Float, CultureInfo.InvariantCulture, out float back) && back.Equals(value))
        {
            Text.Append(digits[..n]);
            return;
        }
        if (value.TryFormat(digits, out n, "G9", CultureInfo.InvariantCulture))
        {
            Text.Append(digits[..n]);
            return;
        }
        Text.Append(QoJsonText.FormatFloat(value));
    }

    /// <summary>A nested object's text; none gives an empty object, as an export storing an absent object does.</summary>
    public void Value(QoSyncObject? value)
    {
        if (value == null)
        {
            Text.Append("{}");
            return;
        }
        QoJsonText.AppendMap(Text, value.Data);
    }

    /// <summary>Text that is already JSON, as it stands.</summary>
    public void Raw(string json) => Text.Append(json);
}

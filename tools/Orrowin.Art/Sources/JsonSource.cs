using System.Text.Json;

namespace Orrowin.Art.Sources;

/// <summary>A JSON source file kept with its text so entries can be located by line and column.</summary>
public sealed class JsonSource : IDisposable
{
    public string File { get; }
    public string Text { get; }
    public JsonDocument Document { get; }

    private JsonSource(string file, string text, JsonDocument document)
    {
        File = file;
        Text = text;
        Document = document;
    }

    public static JsonSource? Load(string path, Diagnostics diagnostics)
    {
        string text = System.IO.File.ReadAllText(path);
        try
        {
            var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return new JsonSource(path, text, doc);
        }
        catch (JsonException e)
        {
            diagnostics.Error(path, (int)(e.LineNumber ?? 0) + 1, (int)(e.BytePositionInLine ?? 0) + 1, "invalid JSON: " + e.Message);
            return null;
        }
    }

    /// <summary>The position of the first quoted occurrence of a key or value, or the file start.</summary>
    public SourcePos Locate(string token)
    {
        int at = Text.IndexOf("\"" + token + "\"", StringComparison.Ordinal);
        if (at < 0)
        {
            return new SourcePos(File, 1, 1);
        }
        int line = 1, lineStart = 0;
        for (int i = 0; i < at; i++)
        {
            if (Text[i] == '\n')
            {
                line++;
                lineStart = i + 1;
            }
        }
        return new SourcePos(File, line, at - lineStart + 1);
    }

    public void Dispose() => Document.Dispose();
}

namespace Orrowin.Art;

/// <summary>A problem in an art or sound source, located at a file position (1-based line and column).</summary>
public sealed class ArtError(string file, int line, int column, string message) : Exception(message)
{
    public string File { get; } = file;
    public int Line { get; } = line;
    public int Column { get; } = column;

    /// <summary>The form compilers and editors understand: "file(line,col): error ART: message".</summary>
    public override string ToString() => $"{File}({Line},{Column}): error ART: {Message}";
}

/// <summary>Collects errors so one run reports every missing recipe, not only the first.</summary>
public sealed class Diagnostics
{
    private readonly List<ArtError> m_errors = [];

    public IReadOnlyList<ArtError> Errors => m_errors;
    public bool HasErrors => m_errors.Count > 0;

    public void Error(string file, int line, int column, string message) =>
        m_errors.Add(new ArtError(file, line, column, message));

    public void Add(ArtError error) => m_errors.Add(error);
}

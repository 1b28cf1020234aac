namespace Orrowin.shell;

// Sound references by clip or bundle name, resolved by the audio manager on first use. The shell's
// audio issue resolves them; until then they only carry the name.
public sealed class AudioClipRef
{
    public AudioClipRef(string name) => Name = name;

    public string Name { get; }
}

/// <summary>A name containing "Bundle" is a clip bundle, any other name a single clip.</summary>
public sealed class AudioClipBundleRef
{
    public AudioClipBundleRef(string name) => Name = name;

    public string Name { get; }

    public bool IsBundle => Name.Contains("Bundle", StringComparison.Ordinal);
}

using Orrowin.Engine.Audio;

namespace Orrowin.shell.audio;

/// <summary>A sound named by an <see cref="AudioManager"/> field, resolved on first use.</summary>
public sealed class AudioClipRef
{
    private AudioClip? _audioClip;

    public AudioClipRef(string name) => Name = name;

    public string Name { get; }

    /// <summary>The clip of the field; null while the name is empty or no audio manager exists yet.</summary>
    public AudioClip? AudioClip
    {
        get
        {
            if (_audioClip == null && !string.IsNullOrEmpty(Name) && AudioManager.Exists)
            {
                _audioClip = AudioManager.Instance!.GetClipByVariableName(Name);
            }
            return _audioClip;
        }
    }
}

/// <summary>A name containing "Bundle" is a clip bundle, any other name a single clip.</summary>
public sealed class AudioClipBundleRef
{
    private AudioClip? _audioClip;
    private AudioClip[]? _audioClipBundle;

    public AudioClipBundleRef(string name) => Name = name;

    public string Name { get; }

    public bool IsBundle => Name.Contains("Bundle", StringComparison.Ordinal);

    public AudioClip? AudioClip
    {
        get
        {
            if (_audioClip == null && !IsBundle && !string.IsNullOrEmpty(Name) && AudioManager.Exists)
            {
                _audioClip = AudioManager.Instance!.GetClipByVariableName(Name);
            }
            return _audioClip;
        }
    }

    public AudioClip[]? AudioBundleClip
    {
        get
        {
            if (_audioClipBundle == null && IsBundle && AudioManager.Exists)
            {
                _audioClipBundle = AudioManager.Instance!.GetBundleByVariableName(Name);
            }
            return _audioClipBundle;
        }
    }
}

using Orrowin.Engine.Resources;

namespace Orrowin.Desktop;

/// <summary>
/// The content indexes the start reads before its first scene (the sound index with its music tracks and, without a
/// window, the atlas index), each read on a worker from the moment the options are known, so the reads run beside the hooks'
/// install and the engine's set-up rather than before them. The start takes each result where it needs it.
/// </summary>
public sealed class StartContent
{
    private StartContent(Task<SoundIndex?> sounds, Task<AtlasSpriteSource?>? atlases)
    {
        Sounds = sounds;
        Atlases = atlases;
    }

    public Task<SoundIndex?> Sounds { get; }

    /// <summary>The atlas index for the windowless graphics; null when the window reads its own.</summary>
    public Task<AtlasSpriteSource?>? Atlases { get; }

    /// <summary>Starts the reads of the content folder <paramref name="contentRoot"/>; the atlas index only when asked.</summary>
    public static StartContent Read(string contentRoot, bool atlases)
    {
        // The music the game's audio loads when it is set up is read here too, so that set-up does not wait on the disk.
        Task<SoundIndex?> sounds = Task.Run(() => DesktopSound.OpenIndex(contentRoot)?.PreloadMusic());
        string atlasFolder = Path.Combine(contentRoot, "atlases");
        return new StartContent(sounds, atlases ? Task.Run(() => AtlasSpriteSource.Open(atlasFolder)) : null);
    }
}

using Orrowin.Engine.Resources;

namespace Orrowin.Engine.Tests;

public sealed class SoundIndexTests : IDisposable
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "orrowin-sound-index-" + Guid.NewGuid().ToString("N"));

    public SoundIndexTests() => Directory.CreateDirectory(m_folder);

    public void Dispose() => Directory.Delete(m_folder, true);

    [Fact]
    public void PreloadedMusicIsHandedOverOnceAndAMissingTrackStillFallsBack()
    {
        File.WriteAllBytes(Path.Combine(m_folder, "soft.wav"), [1]);
        File.WriteAllBytes(Path.Combine(m_folder, "home.wav"), [2, 2]);
        File.WriteAllBytes(Path.Combine(m_folder, "tap.wav"), [3]);
        SoundIndex index = SoundIndex.Parse("""
            { "sampleRate": 8000, "fallback": "soft.wav", "clips": { "SFX_Tap": "tap.wav" },
              "music": { "MUSIC_Home": ["home.wav", "gone.wav"] } }
            """, m_folder).PreloadMusic();
        // The tracks were read ahead: the start's audio set-up gets them even once the files have changed.
        File.WriteAllBytes(Path.Combine(m_folder, "home.wav"), [9]);
        File.WriteAllBytes(Path.Combine(m_folder, "tap.wav"), [8]);

        Assert.Equal([2, 2], index.ReadClip("home.wav"));
        // Handed over once: later reads go to the disk, as does every clip that is not music.
        Assert.Equal([9], index.ReadClip("home.wav"));
        Assert.Equal([8], index.ReadClip("SFX_Tap"));
        Assert.Equal([1], index.ReadClip("gone.wav"));
    }
}

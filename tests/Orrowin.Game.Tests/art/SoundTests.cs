/*
 * Checks the built sound clips, the index that maps sound names to them, the WAV encoder and the
 * note-name parser. ReadHeader is both a parser and a set of assertions: the tests that pass bytes
 * through it also prove the header valid. Tests that open the sounds folder need the art build's
 * output, while the encoder and note tests run on values given in the code. Pitch is judged from
 * the samples by counting zero crossings, not from any recipe.
 */
using System.Buffers.Binary;
using System.Text;
using Orrowin.Art.Sound;
using Orrowin.Engine.Audio;
using Orrowin.Engine.Resources;

namespace Orrowin.Game.Tests.art;

[Collection(RunsBeside.Others + nameof(SoundTests))]
public class SoundTests
{
    private static string SoundFolder => Path.Combine(ArtPaths.BuiltContent, "sounds");

    private readonly record struct WavInfo(int Rate, int Channels, int Bits, int Samples);

    /// <summary>
    /// Expects the plain 44-byte layout, with a 16-byte format chunk directly followed by the data
    /// chunk; a file with extra chunks between them fails here.
    /// </summary>
    private static WavInfo ReadHeader(byte[] b)
    {
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out the 8 bytes of the tag and of the size field itself.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));   // PCM
        int channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22));
        int rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24));
        int bits = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34));
        // Bytes per second: 22050 Hz, mono, 16 bits gives 22050 * 1 * 16 / 8 = 44100.
        Assert.Equal(rate * channels * bits / 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28)));
        Assert.Equal("data", Encoding.ASCII.GetString(b, 36, 4));
        int data = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40));
        Assert.Equal(b.Length - 44, data);
        // Two bytes per sample, so the count holds for 16-bit data and covers all channels
        // together.
        return new WavInfo(rate, channels, bits, data / 2);
    }

    [Fact]
    public void EveryBuiltClipIsMono16BitPcm()
    {
        var files = Directory.GetFiles(SoundFolder, "*.wav");
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var info = ReadHeader(File.ReadAllBytes(file));
            Assert.Equal((1, 16), (info.Channels, info.Bits));
            Assert.Contains(info.Rate, new[] { 22050, 44100 });
            Assert.True(info.Samples > 0, file);
        }
    }

    [Fact]
    public void EachSceneKindHasAMusicLoopOfAFewToTwentySeconds()
    {
        var index = SoundIndex.Load(SoundFolder);
        foreach (var list in new[] { "MUSIC_Home", "MUSIC_Level", "MUSIC_World" })
        {
            var track = Assert.Single(index.ResolveMusic(list));
            var info = ReadHeader(File.ReadAllBytes(Path.Combine(SoundFolder, track)));
            // Samples divided by rate is the length in seconds only for mono clips, which
            // EveryBuiltClipIsMono16BitPcm checks.
            float seconds = info.Samples / (float)info.Rate;
            Assert.InRange(seconds, 3f, 20.5f);
        }
        Assert.Empty(index.ResolveMusic("MUSIC_Nowhere"));
    }

    [Fact]
    public void NamesWithoutTheirOwnClipPlayTheSharedFallback()
    {
        var index = SoundIndex.Load(SoundFolder);

        Assert.True(index.HasOwnClip("SFX_SelectObject1"));
        Assert.True(index.HasOwnClip("SFX_InvalidPlacement"));
        Assert.NotEqual(index.Fallback, index.ResolveClip("SFX_ButtonClick1"));
        // A listed field nobody made a clip for, and a name the index never heard of.
        Assert.False(index.HasOwnClip("SFX_Friend_Search_X"));
        Assert.Equal(index.Fallback, index.ResolveClip("SFX_Friend_Search_X"));
        Assert.Equal(index.Fallback, index.ResolveClip("SFX_NoSuchSound"));
        Assert.Equal([index.Fallback], index.ResolveBundle("SFX_Bundle_NoSuchBundle"));
        // Reading by an unknown name must yield the fallback file's bytes, so callers get a
        // playable clip without checking first.
        Assert.Equal(File.ReadAllBytes(Path.Combine(SoundFolder, index.Fallback)), index.ReadClip("SFX_NoSuchSound"));
    }

    [Fact]
    public void MergeSoundsRiseInPitchWithTheTier()
    {
        var index = SoundIndex.Load(SoundFolder);
        var merges = index.ResolveBundle("SFX_Bundle_Match3_Object");

        Assert.Equal(8, merges.Count);
        var pitch = merges.Select(f => ZeroCrossingsPerSecond(File.ReadAllBytes(Path.Combine(SoundFolder, f)))).ToList();
        // Pairs each clip with the next one, so the bundle's order must be the tier order; equal
        // pitches fail as well.
        Assert.True(pitch.Zip(pitch.Skip(1)).All(p => p.Second > p.First), string.Join(", ", pitch));
    }

    [Fact]
    public void TheEncoderWritesAValidHeaderAndClampsSamples()
    {
        var bytes = Wav.Encode([0f, 0.5f, 2f, -3f], 22050);

        var info = ReadHeader(bytes);
        Assert.Equal(new WavInfo(22050, 1, 16, 4), info);
        // Samples start at byte 44, two bytes each, so the third (2) is at 48 and the fourth (-3)
        // at 50. Both are clamped to full scale, and the lower limit is -32767, not -32768.
        Assert.Equal(32767, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(48)));
        Assert.Equal(-32767, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(50)));
    }

    /// <summary>
    /// Covers naturals, a sharp, a flat and a bare number, which is taken as hertz.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.63f)]
    [InlineData("C#5", 554.37f)]
    [InlineData("Bb3", 233.08f)]
    [InlineData("1500", 1500f)]
    public void NoteNamesGiveTheirFrequencies(string note, float hz) =>
        Assert.Equal(hz, Synth.Frequency(note), 0.05f);

    /// <summary>
    /// A rough pitch measure: a plain tone crosses zero twice per cycle, so 440 Hz gives about 880.
    /// Only comparisons between clips mean anything.
    /// </summary>
    private static float ZeroCrossingsPerSecond(byte[] wav)
    {
        // The first 60 ms: the tonal start, before the bell partials and the tail.
        int rate = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24));
        // At 22050 Hz, 60 ms is 1323 samples; a shorter clip is used whole.
        int n = Math.Min((wav.Length - 44) / 2, rate * 60 / 1000);
        int crossings = 0;
        short prev = 0;
        for (int i = 0; i < n; i++)
        {
            short s = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2));
            // Zero counts as positive, so a run of silence adds no crossings.
            if ((prev < 0 && s >= 0) || (prev >= 0 && s < 0))
            {
                crossings++;
            }
            prev = s;
        }
        return crossings / (n / (float)rate);
    }
}

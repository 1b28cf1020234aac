namespace Orrowin.Engine.Audio;

/// <summary>Writes 16-bit PCM mono WAV files: the sounds the art build makes, and stand-ins of silence.</summary>
public static class Wav
{
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        using var ms = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);                 // fmt chunk size
        w.Write((short)1);           // PCM
        w.Write((short)1);           // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);     // byte rate
        w.Write((short)2);           // block align
        w.Write((short)16);          // bits per sample
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (float s in samples)
        {
            w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
        }
        w.Flush();
        return ms.ToArray();
    }

    /// <summary><paramref name="seconds"/> of silence at <paramref name="sampleRate"/>.</summary>
    public static byte[] Silence(double seconds, int sampleRate) => Encode(new float[(int)(seconds * sampleRate)], sampleRate);
}

namespace Orrowin.Engine.Audio;

/// <summary>Encodings the audio device decodes.</summary>
public enum AudioEncoding
{
    Wav,
    OggVorbis,
}

/// <summary>A sound loaded into an <see cref="IAudioDevice"/>: its name, encoding and length in seconds.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, AudioEncoding encoding, float length, int handle)
    {
        Name = name;
        Encoding = encoding;
        Length = length;
        Handle = handle;
    }

    public string Name { get; }
    public AudioEncoding Encoding { get; }

    /// <summary>Length of one play in seconds.</summary>
    public float Length { get; }

    /// <summary>The device's own id of the loaded sound.</summary>
    public int Handle { get; }

    /// <summary>Set once the device has unloaded the clip; a released clip no longer plays.</summary>
    public bool IsReleased { get; internal set; }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}

/// <summary>Reads the encoding and length of WAV and Ogg Vorbis data without decoding the samples.</summary>
public static class AudioFormat
{
    public readonly record struct Info(AudioEncoding Encoding, int SampleRate, int Channels, float Length);

    public static bool TryRead(ReadOnlySpan<byte> data, out Info info, out string error)
    {
        info = default;
        if (data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            return TryReadWav(data, out info, out error);
        }
        if (data.Length >= 4 && data[..4].SequenceEqual("OggS"u8))
        {
            return TryReadOgg(data, out info, out error);
        }
        error = "not WAV or Ogg Vorbis data";
        return false;
    }

    private static bool TryReadWav(ReadOnlySpan<byte> data, out Info info, out string error)
    {
        info = default;
        int channels = 0, rate = 0, byteRate = 0;
        long dataSize = -1;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            ReadOnlySpan<byte> id = data.Slice(pos, 4);
            long size = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= data.Length)
            {
                channels = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                rate = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(body + 4, 4));
                byteRate = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(body + 8, 4));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A writer that streamed the file may leave the size too large: count what is there.
                dataSize = Math.Min(size, data.Length - body);
                break;
            }
            long next = body + size + (size & 1);
            if (next > data.Length)
            {
                break;
            }
            pos = (int)next;
        }
        if (byteRate <= 0 || rate <= 0 || channels <= 0)
        {
            error = "WAV data without a valid format chunk";
            return false;
        }
        if (dataSize < 0)
        {
            error = "WAV data without a data chunk";
            return false;
        }
        info = new Info(AudioEncoding.Wav, rate, channels, (float)((double)dataSize / byteRate));
        error = "";
        return true;
    }

    private static bool TryReadOgg(ReadOnlySpan<byte> data, out Info info, out string error)
    {
        info = default;
        // First page: 27-byte header, the segment table, then the Vorbis identification packet.
        if (data.Length < 28)
        {
            error = "Ogg data too short";
            return false;
        }
        int segments = data[26];
        int packet = 27 + segments;
        if (packet + 16 > data.Length || data[packet] != 1 || !data.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            error = "Ogg data that is not Vorbis";
            return false;
        }
        int channels = data[packet + 11];
        int rate = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(packet + 12, 4));
        if (rate <= 0 || channels <= 0)
        {
            error = "Ogg Vorbis data with a bad sample rate";
            return false;
        }
        // The granule position of the last page is the number of samples per channel.
        long samples = -1;
        for (int i = data.Length - 27; i >= 0; i--)
        {
            if (data[i] == (byte)'O' && data.Slice(i, 4).SequenceEqual("OggS"u8))
            {
                samples = System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(data.Slice(i + 6, 8));
                break;
            }
        }
        if (samples < 0)
        {
            error = "Ogg Vorbis data without a final page";
            return false;
        }
        info = new Info(AudioEncoding.OggVorbis, rate, channels, (float)((double)samples / rate));
        error = "";
        return true;
    }
}

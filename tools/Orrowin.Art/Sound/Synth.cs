/*
 * Turns JSON recipes into buffers of float samples. Effect and Music both translate a recipe into
 * Note values, whose times are in seconds, and hand each one to Add, which mixes it into a shared
 * buffer. Effect sizes its buffer to fit the longest-lasting note, while Music fixes the length to
 * whole bars and lets Add wrap whatever runs over. Mixed samples can exceed 1, so both finish with
 * Normalise, which must run after the last Add.
 */
using System.Text.Json;

namespace Orrowin.Art.Sound;

/// <summary>
/// A small additive synthesiser: notes with a waveform, a pitch glide and a soft attack/release
/// envelope, mixed into a buffer. Sound effects are a few notes; music loops are chords, a bass and
/// an arpeggio over a progression, with the tails wrapped to the start so the loop is seamless.
/// </summary>
public sealed class Synth(int sampleRate)
{
    public int SampleRate { get; } = sampleRate;

    public readonly record struct Note(float At, float Dur, float Freq, float FreqTo, string Wave, float Vol, float Attack, float Release);

    /// <summary>
    /// Tries the text as a plain number in hertz first, then as a letter, an optional accidental
    /// and an octave. "C#5" gives semitone 0 + 1, so midi = 6 * 12 + 1 = 73 and 440 * 2^(4/12),
    /// about 554.4 Hz.
    /// </summary>
    public static float Frequency(string note)
    {
        // "A4" = 440, "C#5", "Eb3".
        if (float.TryParse(note, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float hz))
        {
            return hz;
        }
        // Semitones above C, indexed from A to G; octaves change at C, which is why A is 9 and C
        // is 0.
        int[] semis = [9, 11, 0, 2, 4, 5, 7];
        int i = 0;
        int semi = semis[char.ToUpperInvariant(note[i++]) - 'A'];
        if (i < note.Length && note[i] == '#') { semi++; i++; }
        else if (i < note.Length && note[i] == 'b') { semi--; i++; }
        int octave = int.Parse(note[i..], System.Globalization.CultureInfo.InvariantCulture);
        int midi = (octave + 1) * 12 + semi;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }

    public static float Transpose(float freq, float semitones) => freq * MathF.Pow(2f, semitones / 12f);

    public void Add(float[] buffer, Note n, bool wrap = false)
    {
        int start = (int)(n.At * SampleRate);
        int count = (int)((n.Dur + n.Release) * SampleRate);
        double phase = 0;
        // The seed depends only on the start sample, so the same note gives the same noise on
        // every run.
        uint noise = 0x9E3779B9u ^ (uint)start;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            // Progress of the glide: it reaches 1 at the end of Dur and stays there through the
            // release. The lower bound on the divisor keeps a zero Dur from dividing by zero.
            float k = Math.Clamp(t / Math.Max(n.Dur, 1e-4f), 0f, 1f);
            float f = n.Freq + (n.FreqTo - n.Freq) * k;
            // The phase is accumulated rather than computed as f * t, so a changing frequency
            // bends the wave without jumps.
            phase += f / SampleRate;
            float env = t < n.Attack ? t / Math.Max(n.Attack, 1e-4f) : t < n.Dur ? 1f : Math.Max(0f, 1f - (t - n.Dur) / Math.Max(n.Release, 1e-4f));
            // Squaring curves the linear ramps: halfway through the attack the gain is 0.25, not
            // 0.5.
            env *= env;
            float ph = (float)(phase - Math.Floor(phase));
            // The wave shapes differ in level: square peaks at 0.45, saw at 0.5 and triangle at 1.
            // Noise takes the top 24 bits of the generator's state and maps them to -1 up to just
            // below 1. An unrecognised name gives a sine.
            float s = n.Wave switch
            {
                "square" => (ph < 0.5f ? 1f : -1f) * 0.45f,
                "triangle" => 4f * MathF.Abs(ph - 0.5f) - 1f,
                "saw" => (2f * ph - 1f) * 0.5f,
                "noise" => ((noise = noise * 1664525u + 1013904223u) >> 8) / 8388608f - 1f,
                // A bell: a sine with a soft inharmonic partial.
                "bell" => MathF.Sin(MathF.Tau * ph) + 0.35f * MathF.Sin(MathF.Tau * ph * 2.76f) * MathF.Exp(-t * 6f),
                // A pluck: bright at first, mellowing.
                "pluck" => MathF.Sin(MathF.Tau * ph) + 0.3f * MathF.Sin(MathF.Tau * ph * 2f) * MathF.Exp(-t * 8f),
                _ => MathF.Sin(MathF.Tau * ph),
            };
            int at = start + i;
            if (wrap)
            {
                // Samples past the end land at the start: in a buffer of 1000, position 1010
                // becomes 10.
                at %= buffer.Length;
            }
            else if (at >= buffer.Length)
            {
                break;
            }
            buffer[at] += s * env * n.Vol;
        }
    }

    /// <summary>Renders a sound effect recipe: { "notes": [ { at, dur, note|freq, to, wave, vol, attack, release } ], "semitones" }.</summary>
    public float[] Effect(JsonElement recipe, float semitones = 0)
    {
        var notes = new List<Note>();
        foreach (var n in recipe.GetProperty("notes").EnumerateArray())
        {
            float f = Transpose(Frequency(n.GetProperty("note").GetString()!), semitones);
            // The glide target is transposed with the start, so the interval between them is the
            // same in every tier.
            float to = n.TryGetProperty("to", out var t) ? Transpose(Frequency(t.GetString()!), semitones) : f;
            notes.Add(new Note(
                Get(n, "at", 0), Get(n, "dur", 0.1f), f, to,
                n.TryGetProperty("wave", out var w) ? w.GetString()! : "sine",
                Get(n, "vol", 0.5f), Get(n, "attack", 0.005f), Get(n, "release", 0.08f)));
        }
        // The buffer must outlast the note that ends last, or Add would cut its release. One note
        // with the defaults needs 0 + 0.1 + 0.08 + 0.02 = 0.2 s. An empty "notes" array makes Max
        // throw.
        float length = notes.Max(n => n.At + n.Dur + n.Release) + 0.02f;
        var buffer = new float[(int)(length * SampleRate)];
        foreach (var n in notes)
        {
            Add(buffer, n);
        }
        Normalise(buffer, Get(recipe, "peak", 0.8f));
        return buffer;
    }

    /// <summary>
    /// Renders a music loop: { "bpm", "beatsPerBar", "chords": [["C4","E4","G4"], ...] (one per bar),
    /// "repeat", "arp": true, "pad": "triangle", "lead": ["E5", ...] optional melody of one note per beat }.
    /// </summary>
    public float[] Music(JsonElement recipe)
    {
        float bpm = Get(recipe, "bpm", 90);
        int beats = (int)Get(recipe, "beatsPerBar", 4);
        int repeat = (int)Get(recipe, "repeat", 1);
        var chords = recipe.GetProperty("chords").EnumerateArray().Select(c => c.EnumerateArray().Select(x => Frequency(x.GetString()!)).ToArray()).ToList();
        float beat = 60f / bpm, bar = beat * beats;
        int bars = chords.Count * repeat;
        // Exactly the length of the bars, with no room for tails. A pad note sounds for 0.92 + 0.4
        // = 1.32 bars, so in the last bar its final 0.32 wraps to the opening.
        var buffer = new float[(int)(bars * bar * SampleRate)];
        string padWave = recipe.TryGetProperty("pad", out var pw) ? pw.GetString()! : "triangle";
        // The arpeggio is on unless the recipe sets "arp" to false.
        bool arp = !recipe.TryGetProperty("arp", out var a) || a.GetBoolean();
        var lead = recipe.TryGetProperty("lead", out var le) ? le.EnumerateArray().Select(x => x.GetString()!).ToList() : [];
        for (int b = 0; b < bars; b++)
        {
            var chord = chords[b % chords.Count];
            float t0 = b * bar;
            foreach (var f in chord)
            {
                // Soft pad, slightly detuned pair for warmth.
                Add(buffer, new Note(t0, bar * 0.92f, f, f, padWave, 0.09f, bar * 0.3f, bar * 0.4f), wrap: true);
                // At 440 Hz this voice sounds at 441.32 Hz, so the pair beats about 1.3 times a
                // second.
                Add(buffer, new Note(t0, bar * 0.92f, f * 1.003f, f * 1.003f, "sine", 0.06f, bar * 0.3f, bar * 0.4f), wrap: true);
            }
            // The bass is the first note listed in the chord, an octave down, so the order of
            // notes in a chord matters.
            float root = chord[0] / 2f;
            for (int k = 0; k < beats; k += 2)
            {
                Add(buffer, new Note(t0 + k * beat, beat * 1.4f, root, root, "sine", 0.22f, 0.02f, beat * 0.5f), wrap: true);
            }
            if (arp)
            {
                int steps = beats * 2;
                for (int k = 0; k < steps; k++)
                {
                    // Walks the chord 0, 1, 2, 1 in half beats, with every second group of four an
                    // octave up. The modulo on the next line folds index 2 back to 0 for a
                    // two-note chord.
                    int idx = k % 4 == 3 ? 1 : k % 4;
                    float f = chord[idx % chord.Length] * (k % 8 >= 4 ? 2f : 1f);
                    Add(buffer, new Note(t0 + k * beat / 2, beat * 0.35f, f, f, "pluck", 0.075f, 0.008f, beat * 0.6f), wrap: true);
                }
            }
            // The melody index runs on across bars and wraps at the lead's own length, which need
            // not match the chords. Testing for an empty lead here also avoids a modulo by zero;
            // "-" is a rest.
            for (int k = 0; k < beats && lead.Count > 0; k++)
            {
                string note = lead[(b * beats + k) % lead.Count];
                if (note != "-")
                {
                    float f = Frequency(note);
                    Add(buffer, new Note(t0 + k * beat, beat * 0.7f, f, f, "bell", 0.07f, 0.01f, beat * 0.8f), wrap: true);
                }
            }
        }
        Normalise(buffer, Get(recipe, "peak", 0.7f));
        return buffer;
    }

    /// <summary>
    /// Scales the buffer so that its loudest sample sits at the peak, which raises quiet mixes as
    /// well as lowering loud ones. A silent buffer is left alone, as there is nothing to divide by.
    /// </summary>
    private static void Normalise(float[] buffer, float peak)
    {
        float max = 0;
        foreach (var s in buffer)
        {
            max = Math.Max(max, MathF.Abs(s));
        }
        if (max > 0)
        {
            float k = peak / max;
            for (int i = 0; i < buffer.Length; i++)
            {
                buffer[i] *= k;
            }
        }
    }

    /// <summary>
    /// A property that is present but not a JSON number, such as "0.5" in quotes, also yields the
    /// fallback.
    /// </summary>
    private static float Get(JsonElement e, string name, float fallback) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;
}

/*
 * Checks the encoded form of a video clip and the motion of its layers. One sample clip, s_clip,
 * is encoded and decoded again, damaged in several ways before decoding, and sampled at chosen
 * times. Decode reports a refusal by returning null and filling its error text, and leaves that
 * text empty on success. Damage to the body alone needs a matching header, which Body builds, so
 * that the refusal comes from the content.
 */
using System.Text;
using Orrowin.Engine;
using Orrowin.Engine.Resources;

namespace Orrowin.Engine.Tests;

/// <summary>The game's own clip form: what is written reads back, and a clip cut short or changed is refused with a reason.</summary>
public sealed class VideoClipTests
{
    /// <summary>
    /// Keys are time, x and y, with times in seconds up to the clip's length of 40. The second
    /// layer leaves out the bob values, so the round trip covers their defaults too.
    /// </summary>
    private static readonly VideoClip s_clip = new(40, 24, new Color(74, 163, 224), new Color(205, 238, 255),
    [
        new VideoClipLayer("Video_Dragon", 300, 300, [new(0, -0.15f, 0.5f), new(20, 0.5f, 0.4f), new(40, 1.15f, 0.5f)], 0.03f, 1.6f),
        new VideoClipLayer("Video_HillsNear", 1400, 300, [new(0, 0.5f, 0.92f)]),
    ]);

    [Fact]
    public void A_written_clip_reads_back_whole()
    {
        VideoClip? back = VideoClip.Decode(s_clip.Encode(), out string error);
        Assert.NotNull(back);
        Assert.Equal("", error);
        Assert.Equal((40d, 24, s_clip.SkyTop, s_clip.SkyBottom), (back.Seconds, back.FrameRate, back.SkyTop, back.SkyBottom));
        Assert.Equal(s_clip.Layers.Select(l => (l.Sprite, l.Width, l.Height, l.BobAmplitude, l.BobPeriod)), back.Layers.Select(l => (l.Sprite, l.Width, l.Height, l.BobAmplitude, l.BobPeriod)));
        Assert.Equal(s_clip.Layers[0].Keys, back.Layers[0].Keys);
    }

    /// <summary>
    /// Pairs a name with a function that spoils a good encoding. Flipping one bit keeps the length
    /// right, so the change has to be caught by other means. The cases built with Body carry a zero
    /// length, key times running from 2 back to 1, or no frameRate.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "cut short", b => b[..^5] },
        { "a byte changed", b => { b[^10] ^= 0x01; return b; } },
        { "no header", b => b[(Array.IndexOf(b, (byte)'\n') + 1)..] },
        { "another file", _ => Encoding.ASCII.GetBytes("\0\0\0 ftypisom mp42 ...") },
        { "empty", _ => [] },
        { "newer version", b => Encoding.ASCII.GetBytes(Encoding.ASCII.GetString(b).Replace("ORROWIN-CLIP 1 ", "ORROWIN-CLIP 2 ")) },
        { "body not JSON", _ => Body("{not json") },
        { "seconds out of bounds", _ => Body("{\"seconds\":0,\"frameRate\":24,\"sky\":[\"#000000\",\"#ffffff\"],\"layers\":[]}") },
        { "keys going back", _ => Body("{\"seconds\":5,\"frameRate\":24,\"sky\":[\"#000000\",\"#ffffff\"],\"layers\":[{\"sprite\":\"A\",\"size\":[1,1],\"keys\":[[2,0,0],[1,0,0]]}]}") },
        { "field missing", _ => Body("{\"seconds\":5,\"sky\":[\"#000000\",\"#ffffff\"],\"layers\":[]}") },
    };

    /// <summary>A body with a header that fits it: only the body itself is wrong.</summary>
    private static byte[] Body(string json)
    {
        byte[] body = Encoding.UTF8.GetBytes(json);
        // The header gives the body's length in UTF-8 bytes, not characters, and its check value
        // as 16 hex digits; the body starts right after the line feed.
        return [.. Encoding.ASCII.GetBytes($"ORROWIN-CLIP 1 {body.Length} {VideoClip.Check(body):x16}\n"), .. body];
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_clip_is_refused_with_a_reason(string damage, Func<byte[], byte[]> spoil)
    {
        VideoClip? clip = VideoClip.Decode(spoil(s_clip.Encode()), out string error);
        Assert.Null(clip);
        // The damage name is passed as the message, so a failure says which case was accepted
        // without a reason.
        Assert.False(string.IsNullOrEmpty(error), damage);
    }

    [Fact]
    public void A_layer_moves_straight_between_keys_holds_outside_them_and_bobs_and_a_stretched_clip_keeps_its_path()
    {
        // Without the bob only the key path is left, so positions can be compared exactly.
        VideoClipLayer dragon = s_clip.Layers[0] with { BobAmplitude = 0 };
        Assert.Equal((-0.15f, 0.5f), dragon.At(-1));
        Assert.Equal((1.15f, 0.5f), dragon.At(99));
        (float x, float y) = dragon.At(10);
        // Time 10 is halfway between the keys at 0 and 20: x is (-0.15 + 0.5) / 2 = 0.175 and y is
        // (0.5 + 0.4) / 2 = 0.45.
        Assert.Equal(0.175f, x, 4);
        Assert.Equal(0.45f, y, 4);
        (_, float bobbed) = s_clip.Layers[0].At(0.4f);
        // 0.4 is a quarter of the 1.6 second period, where the bob reaches its full amplitude of
        // 0.03; it is added to y.
        Assert.Equal(dragon.At(0.4f).Y + 0.03f, bobbed, 4);

        VideoClip ten = s_clip.Stretched(10);
        Assert.Equal(10, ten.Seconds);
        // Going from 40 to 10 seconds divides key times by four, so the place once reached at 20
        // is now reached at 5.
        Assert.Equal(dragon.At(20), (ten.Layers[0] with { BobAmplitude = 0 }).At(5));
        // Times snap down to a frame start: 2.52 × 24 = 60.48, so frame 60, at 60 / 24 = 2.5. A
        // time past the end is held at the clip's length.
        Assert.Equal(2.5f, ten.FrameTime(2.52));
        Assert.Equal(10f, ten.FrameTime(11));
    }
}

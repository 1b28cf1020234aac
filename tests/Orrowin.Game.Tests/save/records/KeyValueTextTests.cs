/*
 * Checks the text QoJsonText gives to floats and doubles. The two map tests take their expected
 * text from FormatFloat and FormatDouble, so they prove only that map writing agrees with those
 * methods; the last test holds the literal texts.
 */
using Orrowin.save.records;

namespace Orrowin.Game.Tests.save.records;

public sealed class KeyValueTextTests
{
    /// <summary>
    /// Includes 16777217, one above 2^24, which a float rounds to 16777216, along with both zeros,
    /// the extremes and the non-finite values.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0f, -0f, 0.1f, 1f / 3f, 16777217f, 1e-45f, float.Epsilon, float.MaxValue, float.MinValue, -123.456f,
        0.3f + 0.6f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    public static TheoryData<double> Doubles => new()
    {
        0d, -0d, 0.1, 1d / 3d, 0.1 + 0.2, 5e-324, double.MaxValue, double.MinValue, 9007199254740993d, double.NaN,
        double.PositiveInfinity, double.NegativeInfinity,
    };

    // A number in a map is written as the number's own text gives it, whichever of the two precisions reads back.
    [Theory]
    [MemberData(nameof(Floats))]
    public void A_float_in_a_map_is_written_as_its_text(float value) =>
        Assert.Equal("{\"v\":" + QoJsonText.FormatFloat(value) + ",\"n\":{\"w\":" + QoJsonText.FormatFloat(value) + "}}",
            QoJsonText.Write(new QoSyncObject.Map { ["v"] = value, ["n"] = new QoSyncObject.Map { ["w"] = value } }));

    [Theory]
    [MemberData(nameof(Doubles))]
    public void A_double_in_a_map_is_written_as_its_text(double value) =>
        Assert.Equal("{\"v\":" + QoJsonText.FormatDouble(value) + "}", QoJsonText.Write(new QoSyncObject.Map { ["v"] = value }));

    [Fact]
    public void The_numbers_texts_take_the_shorter_precision_only_when_it_reads_back()
    {
        // The seven-digit 0.3333333 reads back as a different float than 1f / 3f, so nine digits
        // are needed, while 0.1 already reads back exactly.
        Assert.Equal(("0.1", "0.333333343", "-0"), (QoJsonText.FormatFloat(0.1f), QoJsonText.FormatFloat(1f / 3f), QoJsonText.FormatFloat(-0f)));
        // Shortened to 0.3, the sum would read back as another double, so all 17 digits are kept.
        Assert.Equal(("0.1", "0.30000000000000004"), (QoJsonText.FormatDouble(0.1), QoJsonText.FormatDouble(0.1 + 0.2)));
    }
}

/*
 * Checks the save pack by building its bytes by hand and comparing them with what SavePack writes,
 * reads and refuses. Record and Int lay out the framing without the writer's help, while the
 * payloads come from SavePack.Payload, so it is the lengths and names that are put to the test.
 * One test makes the round trip, one damages the raw bytes before they are compressed, and one
 * runs the upload rules on records that are never turned into bytes.
 */
using System.Buffers.Binary;
using System.Text;
using Orrowin.debug;
using Orrowin.foundation.framework;
using Orrowin.save.records;
using Orrowin.save.storage;

namespace Orrowin.Game.Tests.debug;

/// <summary>The testers' save pack: its records as bytes, what is refused before sending, and what is refused on the way back.</summary>
public sealed class SavePackTests
{
    // Three bytes a character in UTF-8: a writer that counts characters gives a length the reader cannot follow.
    private const string k_wideName = "Level_家园_stats";

    /// <summary>
    /// Fixes the byte order to little-endian on every machine, so 18 becomes 12 00 00 00 in hex.
    /// </summary>
    private static byte[] Int(int n)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, n);
        return b;
    }

    /// <summary>A record written by hand: name length in bytes, the name, payload length, payload.</summary>
    private static byte[] Record(string name, byte[] payload) => [.. Int(Encoding.UTF8.GetByteCount(name)), .. Encoding.UTF8.GetBytes(name), .. Int(payload.Length), .. payload];

    private static byte[] HomePayload(int power) => SavePack.Payload(new SaveData_HomeStats { m_dragonPower = power, m_healedLand = 40 });

    /// <summary>
    /// The record type is picked from the file name, so this payload fits k_wideName only while
    /// that name maps to a serializable record.
    /// </summary>
    private static byte[] StatsPayload() => SavePack.Payload((IBinarySerialization)SaveFileTypes.CreateRecord(k_wideName)!);

    [Fact]
    public void A_hand_written_pack_with_a_non_ASCII_name_is_what_the_writer_writes_and_reads_back_intact()
    {
        Assert.Equal(typeof(SaveData_LevelStats), SaveFileTypes.GetDataType(k_wideName));
        byte[] byHand = [.. Record(QoSaveLoad.k_homeStats, HomePayload(7)), .. Record(k_wideName, StatsPayload())];
        byte[] written = SavePack.Write([new(QoSaveLoad.k_homeStats, HomePayload(7)), new(k_wideName, StatsPayload())]);
        Assert.Equal(byHand, written);

        // The reader is given the hand-made bytes, so it is judged against the layout itself and
        // not against the writer's output.
        CheckedSave? save = SavePack.Read(SavePack.Compress(byHand)!, out SaveRefusal? refusal);
        Assert.True(save != null, refusal?.ToString());
        Assert.Equal([QoSaveLoad.k_homeStats, k_wideName], save.Files.Keys);
        Assert.Equal(7, save.Record<SaveData_HomeStats>(QoSaveLoad.k_homeStats)!.m_dragonPower);
    }

    public static TheoryData<string> Damaged => ["cut inside a length", "cut inside the name", "cut inside the payload", "name length in characters", "payload length past the end"];

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_pack_that_ends_inside_a_record_or_whose_lengths_do_not_fit_is_refused_whole(string kind)
    {
        byte[] home = Record(QoSaveLoad.k_homeStats, HomePayload(7));
        byte[] wide = Record(k_wideName, StatsPayload());
        // The wide name has 14 characters but 18 bytes. Cutting at 9 leaves the length and 5 name
        // bytes; a length of 14 makes the name end at "_s", so "tats" is read as the payload
        // length. The last case claims one payload byte more than follows.
        byte[] raw = kind switch
        {
            "cut inside a length" => [.. home, .. wide[..2]],
            "cut inside the name" => [.. home, .. wide[..9]],
            "cut inside the payload" => [.. home, .. wide[..^1]],
            "name length in characters" => [.. home, .. Int(k_wideName.Length), .. wide[4..]],
            _ => [.. home, .. wide[..^(StatsPayload().Length + 4)], .. Int(StatsPayload().Length + 1), .. StatsPayload()],
        };

        Assert.Null(SavePack.Read(SevenZipHelper.LZ4Compress(raw)!, out SaveRefusal? refusal));
        Assert.NotNull(refusal);
    }

    public static TheoryData<int, int, string?> Uploads => new()
    {
        // files, camp power, refusal
        { 1, 9, SavePack.k_tooFewFiles },
        { 2, -1, SavePack.k_noHomeStats },
        { 2, 4, SavePack.k_lowPower },
        { 2, 5, null },
    };

    [Theory]
    [MemberData(nameof(Uploads))]
    public void An_upload_needs_two_files_the_camp_statistics_and_five_dragon_power(int files, int power, string? refusal)
    {
        var records = new Dictionary<string, IBinarySerialization>(StringComparer.Ordinal);
        if (power >= 0)
        {
            records[QoSaveLoad.k_homeStats] = new SaveData_HomeStats { m_dragonPower = power };
        }
        // The count is part of the key and grows with each entry, so no key repeats and the loop
        // ends.
        while (records.Count < files)
        {
            records["Level_" + records.Count + "_stats"] = new SaveData_LevelStats();
        }
        Assert.Equal(refusal, SavePack.Refusal(records));
    }
}

using Orrowin.board;
using Orrowin.save.records;

namespace Orrowin.Game.Tests.board;

/// <summary>The binary forms of the board's save records: round trips, older formats, and corrupt bytes failing cleanly.</summary>
[Collection(RunsBeside.Others + nameof(BoardSaveRecordTests))]
public sealed class BoardSaveRecordTests
{
    private static byte[] Bytes(Action<QoBinaryWriter> write)
    {
        using var stream = new MemoryStream();
        using (var w = new QoBinaryWriter(stream))
        {
            write(w);
        }
        return stream.ToArray();
    }

    private static T Read<T>(byte[] bytes, Func<T> make, Action<T, QoBinaryReader> read)
    {
        using var r = new QoBinaryReader(bytes);
        T record = make();
        read(record, r);
        return record;
    }

    public static TheoryData<string, SaveData_Cell> Cells() => new()
    {
        { "plain", new SaveData_Cell { m_xIndex = 3, m_yIndex = 7 } },
        { "dead", new SaveData_Cell { m_xIndex = 0, m_yIndex = 12, m_exists_deathComponent = true,
            m_deathSaveData = new SaveData_DeathComponent { m_deadLevel = 3, m_HP_Target = 40, m_maxHP = 60, m_revivalPoints = 5, m_revivalPointsMultiplier = 1.5f } } },
        { "keyhole", new SaveData_Cell { m_xIndex = 1, m_yIndex = 1, m_isKeyhole = true, m_isUnlocked = true, m_keyedFogGroupIdName = "Key_C", m_keyObjectPrefabName = "Key_Cloud_Dungeon" } },
        { "work key", new SaveData_Cell { m_xIndex = 9, m_yIndex = 2, m_isWorkKey = true, m_keyedFogGroupIdForWork = "WorkFog_7" } },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void A_cell_record_reads_back_as_written(string _, SaveData_Cell cell)
    {
        SaveData_Cell back = Read(Bytes(cell.Write), () => new SaveData_Cell(), (c, r) => c.Read(r));
        Assert.Equivalent(cell, back, strict: true);
    }

    [Fact]
    public void Older_cell_formats_read_without_their_later_parts()
    {
        // Format 1: no keyhole or work-key part; format 3: no work-key part.
        byte[] v1 = Bytes(w => { w.Write(1); w.Write(4); w.Write(5); w.Write(false); });
        byte[] v3 = Bytes(w => { w.Write(3); w.Write(4); w.Write(5); w.Write(false); w.Write(true); w.Write(false); w.Write("Key_A"); w.Write("Key"); });
        SaveData_Cell one = Read(v1, () => new SaveData_Cell(), (c, r) => c.Read(r));
        SaveData_Cell three = Read(v3, () => new SaveData_Cell(), (c, r) => c.Read(r));
        Assert.Equal((4, 5, false), (one.m_xIndex, one.m_yIndex, one.m_isKeyhole));
        Assert.True(three.m_isKeyhole);
        Assert.Equal("Key_A", three.m_keyedFogGroupIdName);
        Assert.False(three.m_isWorkKey);
    }

    [Fact]
    public void A_fog_record_keeps_its_grid_by_member_name_and_reads_older_formats()
    {
        var fog = new SaveData_FogMap
        {
            m_fogMap = [[FogGroupID.NONE, FogGroupID.A298], [FogGroupID.Key_Z, FogGroupID.WorkFog_110]],
            m_unlockedFogArea = ["Level_Home - Add PL8"],
            m_unlockedFogAreaGroup = ["AA3"],
        };
        byte[] bytes = Bytes(fog.Write);
        SaveData_FogMap back = Read(bytes, () => new SaveData_FogMap(), (f, r) => f.Read(r));
        Assert.Equal(fog.m_fogMap, back.m_fogMap);
        Assert.Equal(fog.m_unlockedFogArea, back.m_unlockedFogArea);
        Assert.Equal(fog.m_unlockedFogAreaGroup, back.m_unlockedFogAreaGroup);

        bytes[0] = 2;
        SaveData_FogMap v2 = Read(bytes, () => new SaveData_FogMap(), (f, r) => f.Read(r));
        Assert.Equal(fog.m_unlockedFogArea, v2.m_unlockedFogArea);
        Assert.Null(v2.m_unlockedFogAreaGroup);
    }

    [Fact]
    public void A_fog_grid_with_an_unknown_group_name_is_kept_and_names_the_position()
    {
        byte[] bytes = Bytes(w =>
        {
            w.Write(3);
            w.Write(2);
            w.Write(2);
            w.WriteList(["NONE", "Cloud9", "A", "B"]);
            w.WriteArray(["kept"]);
            w.WriteArray([]);
        });
        SaveData_FogMap fog = Read(bytes, () => new SaveData_FogMap(), (f, r) => f.Read(r));
        Assert.Equal([[FogGroupID.NONE, FogGroupID.NONE], [FogGroupID.A, FogGroupID.B]], fog.m_fogMap!);
        Assert.Equal([(0, 1)], fog.m_unreadablePositions!);
        Assert.Null(fog.m_readProblem);
    }

    [Theory]
    [InlineData("a name list shorter than the grid", null, "3 fog entries for a grid of 2 x 2")]
    public void A_fog_grid_that_cannot_be_taken_is_dropped_with_the_reason(string _, string? badName, string reason)
    {
        byte[] bytes = Bytes(w =>
        {
            w.Write(3);
            w.Write(2);
            w.Write(2);
            w.WriteList(badName == null ? ["NONE", "A", "B"] : ["NONE", badName, "A", "B"]);
            w.WriteArray(["kept"]);
            w.WriteArray([]);
        });
        SaveData_FogMap fog = Read(bytes, () => new SaveData_FogMap(), (f, r) => f.Read(r));
        Assert.Null(fog.m_fogMap);
        Assert.StartsWith(reason, fog.m_readProblem);
        Assert.Equal(["kept"], fog.m_unlockedFogArea!);
    }

    [Fact]
    public void A_board_record_reads_back_as_written()
    {
        var board = new SaveData_Board
        {
            m_cellsData = [new SaveData_Cell { m_xIndex = 1, m_yIndex = 2 }, new SaveData_Cell { m_xIndex = 2, m_yIndex = 2, m_isWorkKey = true, m_keyedFogGroupIdForWork = "WorkFog_1" }],
            m_fogMapData = new SaveData_FogMap { m_fogMap = [[FogGroupID.A]], m_unlockedFogArea = [], m_unlockedFogAreaGroup = [] },
        };
        SaveData_Board back = SaveData_Board.FromBytes(board.ToBytes());
        Assert.Equivalent(board.m_cellsData, back.m_cellsData, strict: true);
        Assert.Equal(board.m_fogMapData.m_fogMap, back.m_fogMapData!.m_fogMap);
    }

    public static TheoryData<string, byte[]> CorruptBoards()
    {
        byte[] good = new SaveData_Board
        {
            m_cellsData = [new SaveData_Cell { m_xIndex = 1, m_yIndex = 2, m_isKeyhole = true, m_keyedFogGroupIdName = "Key_A", m_keyObjectPrefabName = "K" }],
            m_fogMapData = new SaveData_FogMap { m_fogMap = [[FogGroupID.A, FogGroupID.B]] },
        }.ToBytes();
        byte[] WithInt(int offset, int value)
        {
            byte[] copy = (byte[])good.Clone();
            BitConverter.GetBytes(value).CopyTo(copy, offset);
            return copy;
        }
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "truncated in the cells", good[..12] },
            { "truncated in the fog", good[..^6] },
            { "a cell count beyond the bytes", WithInt(4, 50_000_000) },
            { "a negative cell count", WithInt(4, -1) },
            { "an unknown board format", WithInt(0, 9) },
            { "an unknown cell format", WithInt(8, 77) },
        };
    }

    [Theory]
    [MemberData(nameof(CorruptBoards))]
    public void A_corrupt_board_record_fails_with_a_clear_error_and_no_huge_allocation(string _, byte[] bytes)
    {
        QoBinaryFormatException e = Assert.Throws<QoBinaryFormatException>(() => SaveData_Board.FromBytes(bytes));
        Assert.Equal("board record", e.RecordName);
        Assert.InRange(e.Offset, 0, bytes.Length);
    }

    [Fact]
    public void A_reset_cell_record_is_a_new_one()
    {
        // Not through the pool: the cell records' pool is the process's, and other tests' save workers take from and
        // give back to it meanwhile.
        var used = new SaveData_Cell { m_isKeyhole = true, m_keyObjectPrefabName = "K", m_deathSaveData = new SaveData_DeathComponent() };
        used.ResetInstance();
        Assert.Equivalent(new SaveData_Cell(), used, strict: true);
    }

    [Fact]
    public void Pooled_records_come_back_reset()
    {
        // A record type of this test's own, so that no other test shares its pool.
        PoolProbe used = IResetInstance<PoolProbe>.Get();
        used.m_value = 7;
        IResetInstance<PoolProbe>.Return(used);
        PoolProbe again = IResetInstance<PoolProbe>.Get();
        Assert.Same(used, again);
        Assert.Equal(0, again.m_value);
        IResetInstance<PoolProbe>.FillPool(3);
        Assert.Equal(3, IResetInstance<PoolProbe>.PooledCount);
        IResetInstance<PoolProbe>.Clear();
        Assert.Equal(0, IResetInstance<PoolProbe>.PooledCount);
    }

    private sealed class PoolProbe : IResetInstance
    {
        public int m_value;

        public void ResetInstance() => m_value = 0;
    }
}

using Orrowin.data;
using Orrowin.foundation.logging;
using Orrowin.Game.Tests.Driver;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;

namespace Orrowin.Game.Tests.save;

/// <summary>A save holding a file the binary pack cannot carry is never uploaded without it: each upload refuses, naming the file.</summary>
public sealed class UnpackableUploadTests
{
    [Fact]
    public void A_file_the_pack_cannot_carry_stops_the_uploads_naming_it_and_nothing_is_sent()
    {
        using var server = new SaveStandInHost();
        using GameDriver game = GameDriver.Start(server.Options(enter: null, signedIn: "player-1"));
        game.UntilWithThreads(() => game.State == Orrowin.shell.GameStateID.WorldMap, "the world map", 30);
        game.UntilWithThreads(() => server.Saves.Count("/" + Logger.k_uploadTextPath) > 0 && !Logger.isAutoUploading, "the start-up's upload");
        QoSaveLoad.AskServerAfterFlush = false;
        QoSaveLoad.Save(QoSaveLoad.k_homeStats, new SaveData_HomeStats { m_dragonPower = 40 });
        // A stored world map without its camera: its binary form cannot be written.
        QoSaveLoad.Save(SaveData_Map_World.WorldMapSuffix, """{"1":"Level_3"}""");
        server.Saves.Clear();
        string refusal = ScriptLocalization.Get("Script/DBCSavePackError") + " " + SaveData_Map_World.WorldMapSuffix;

        string? binary = null;
        new AwsServerDB().SaveAll([], answer => binary = answer);
        string? text = null;
        Logger.UploadUserData(answer => text = answer, byUser: true);
        game.Frames(10);

        Assert.Equal(refusal, binary);
        Assert.Equal(refusal, text);
        Assert.Equal(0, server.Saves.Count("/" + Logger.k_uploadBinPath));
        Assert.Equal(0, server.Saves.Count("/" + Logger.k_uploadTextPath));
    }
}

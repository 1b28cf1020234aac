/*
 * Covers two parts of the back-end layer: a mock service that reports itself ready but stores no
 * modules, and BackendRecords.Read, which turns reply JSON into typed records. Read returns the
 * record with a null error, or null with a reason in its out parameter. The JSON samples are
 * chosen to reach nested objects, absent or null lists, and numbers that need a wide type.
 */
using Orrowin.services.server;

namespace Orrowin.Game.Tests.services.server;

/// <summary>The back end of this edition keeps no modules, and its reply forms read by field name.</summary>
[Collection(RunsBeside.Others + nameof(BackendRecordsTests))]
public sealed class BackendRecordsTests
{
    /// <summary>
    /// An empty type that serves only as the type argument of the module calls.
    /// </summary>
    private sealed class FriendsModule;

    [Fact]
    public void The_mock_is_available_and_authenticated_but_keeps_no_module_it_was_given()
    {
        IGameBackendService backend = new GameBackendServiceMock();
        Assert.True(backend.IsAvailable);
        Assert.True(backend.IsAuthenticated);
        // Asked before, after adding and after removing, the answer is null each time. Callers
        // must therefore handle a null module even when the service says it is available and
        // authenticated.
        Assert.Null(backend.GetModule<FriendsModule>());
        backend.AddModule(new FriendsModule());
        Assert.Null(backend.GetModule<FriendsModule>());
        // Removing a module that was never kept must pass without an exception.
        backend.RemoveModule<FriendsModule>();
        Assert.Null(backend.GetModule<FriendsModule>());
    }

    // A reply as the back end writes it: the base fields, a list of friends with nested profiles and meta profiles.
    private const string k_friendLists = """
        {
          "Status": "OK", "Type": "GetFriendLists", "ResponseTimestamp": 1767000000123,
          "ActiveFriendsList": [
            { "ProfileData": { "QoClientID": "c-1", "PlayerTag": "#A1", "ProfilePictureURL": "https://p/1.png", "PlayerName": "Ada",
                               "CampName": "Oak", "ProfileType": 2,
                               "MetaProfile": { "StarCount": 40, "DragonPower": 1200, "Score": 77, "DragonsDiscovered": 9, "BestLevelId": "Level_5" } },
              "Source": "search", "Status": 1 }
          ],
          "HiddenFriendsList": [],
          "BlockedPlayersList": null
        }
        """;

    [Fact]
    public void A_friend_list_reply_reads_with_its_nested_profiles()
    {
        GetFriendListsResponse? reply = BackendRecords.Read<GetFriendListsResponse>(k_friendLists, out string? error);
        Assert.Null(error);
        Assert.NotNull(reply);
        // The timestamp 1767000000123 is far above the int limit of 2147483647, so the field has
        // to be a long. Status is text here but a number on each friend; the two are separate
        // fields on different levels.
        Assert.Equal(("OK", "GetFriendLists", 1767000000123L), (reply.Status, reply.Type, reply.ResponseTimestamp));
        FriendPlayerProfileRO friend = Assert.Single(reply.ActiveFriendsList!);
        Assert.Equal(("search", 1), (friend.Source, friend.Status));
        PlayerProfileRO profile = friend.ProfileData!;
        Assert.Equal(("c-1", "#A1", "https://p/1.png", "Ada", "Oak", 2), (profile.QoClientID, profile.PlayerTag, profile.ProfilePictureURL, profile.PlayerName, profile.CampName, profile.ProfileType));
        PlayerMetaProfileRO meta = profile.MetaProfile!;
        Assert.Equal((40, 1200, 77, 9, "Level_5"), (meta.StarCount, meta.DragonPower, meta.Score, meta.DragonsDiscovered, meta.BestLevelId));
        // An empty JSON list reads as an empty list and a JSON null as null, so code that walks
        // these lists has to allow for null.
        Assert.Empty(reply.HiddenFriendsList!);
        Assert.Null(reply.BlockedPlayersList);
    }

    [Fact]
    public void Gift_and_experiment_replies_read_their_numbers_and_flags()
    {
        // The sample has neither Type nor ResponseTimestamp, and the record is still read, so
        // fields left out of a reply do not make it fail.
        var bulk = BackendRecords.Read<RespondGiftRequestBulkResponse>("""{ "Status": "OK", "GiftKeys": ["g1", "g2"], "ResponseType": 3 }""", out _);
        Assert.Equal(["g1", "g2"], bulk!.GiftKeys!);
        Assert.Equal(3, bulk.ResponseType);
        var assignment = BackendRecords.Read<OPXAssignmentsData>("""
            { "Experiment": "shop", "Variant": "b", "PayLoad": "{}",
              "Variables": { "Id": "o1", "Price": 499, "Savings": 0.25, "Duration": 4000000000, "IsOneTime": true, "Items": "Gems:50" },
              "Error": { "Code": "0", "Message": "" } }
            """, out _);
        OPXAssignmentsVariables v = assignment!.Variables!;
        // Duration 4000000000 exceeds int but fits uint, whose limit is 4294967295. Savings can be
        // compared exactly because 0.25 has an exact float form.
        Assert.Equal(("o1", 499, 0.25f, 4_000_000_000u, true, "Gems:50"), (v.Id, v.Price, v.Savings, v.Duration, v.IsOneTime, v.Items));
        Assert.Equal("0", assignment.Error!.Code);
    }

    /// <summary>
    /// Three ways to fail: text that is no JSON, a field of the wrong type, and the literal null.
    /// The last is valid JSON that yields no object, so the reader has to supply a reason even
    /// though parsing itself succeeds.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{ "ResponseTimestamp": "soon" }""")]
    [InlineData("null")]
    public void A_reply_that_is_not_the_form_reads_as_none_with_a_reason(string json)
    {
        Assert.Null(BackendRecords.Read<SendGiftResponse>(json, out string? error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}

/*
 * Turns JSON replies into plain data objects. A caller passes the text to BackendRecords.Read with
 * the class it expects; Read finds that class's metadata in the source-generated
 * BackendJsonContext, deserializes, and returns either the filled object or null with a reason.
 * The response classes share the base's status, type and timestamp fields and nest the RO classes
 * as their parts. Field names are the JSON names, so renaming a field changes what is read, and a
 * new reply class also has to be listed on the context before Read will accept it.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Orrowin.Engine.Web;

#pragma warning disable CA1051, CA1002, CA2227 // reply forms of the back end: public fields and lists, read by field name

namespace Orrowin.services.server;

// The reply forms of the maker's social back end (friends, gifts, profiles, camp visits) and of the parent
// company's experiment service. The edition's back end is the mock, so nothing sends these requests; the forms
// are kept so the replies read as the servers write them (JSON, by field name).

public class BaseOWQBSResponse
{
    /// <summary>
    /// A text here, while the Status fields of the RO classes are integers; a JSON value of the
    /// wrong kind makes the whole read fail, not just the one field.
    /// </summary>
    public string? Status;
    public string? Type;
    public long ResponseTimestamp;
}

/// <summary>
/// Adds no fields, but has to be a type of its own: Read looks forms up by exact type, and the
/// context lists this class, not BaseOWQBSResponse.
/// </summary>
public sealed class BlockPlayerResponse : BaseOWQBSResponse { }

public sealed class RemoveFriendResponse : BaseOWQBSResponse { }

public sealed class UnblockPlayerResponse : BaseOWQBSResponse { }

/// <summary>The replies that carry one player profile.</summary>
public abstract class PlayerProfileResponse : BaseOWQBSResponse
{
    /// <summary>
    /// Null when the reply leaves the profile out, because a missing name is no error to the
    /// deserializer; check it even after a successful Read.
    /// </summary>
    public PlayerProfileRO? PlayerProfile;
}

public sealed class EnableSocialModuleForPlayerResponse : PlayerProfileResponse { }

public sealed class GetPlayerProfileByIDQBSResponse : PlayerProfileResponse { }

public sealed class GetPlayerProfileByTagQBSResponse : PlayerProfileResponse { }

public sealed class UpdatePlayerMetaProfileResponse : PlayerProfileResponse { }

public sealed class UpdatePlayerProfileCampDataResponse : PlayerProfileResponse { }

public sealed class UpdatePlayerProfileCampNameResponse : PlayerProfileResponse { }

public sealed class UpdatePlayerProfilePictureURLResponse : PlayerProfileResponse { }

public sealed class GetFriendListsResponse : BaseOWQBSResponse
{
    /// <summary>
    /// A missing list stays null while "[]" gives an empty one, so callers have to handle both.
    /// </summary>
    public List<FriendPlayerProfileRO>? ActiveFriendsList;
    public List<FriendPlayerProfileRO>? HiddenFriendsList;
    public List<FriendPlayerProfileRO>? BlockedPlayersList;
}

public sealed class GetGiftListsResponse : BaseOWQBSResponse
{
    public List<GiftRequestRO>? SentGiftsList;
    public List<GiftRequestRO>? ReceivedGiftsList;
}

public sealed class GetPlayerCampDataResponse : BaseOWQBSResponse
{
    /// <summary>
    /// Both saves must arrive as JSON strings. They are handed on unparsed, and a nested object in
    /// their place would raise a JsonException.
    /// </summary>
    public string? PlayerHomeSaveData;
    public string? PlayerMonstersSaveData;
}

public sealed class GetPlayerProfileByIDListQBSResponse : BaseOWQBSResponse
{
    public List<PlayerProfileRO>? PlayerProfiles;
}

public sealed class GetRandomFriendSuggestionsResponse : BaseOWQBSResponse
{
    public List<PlayerProfileRO>? RandomFriendSuggestions;
}

public sealed class RespondFriendRequestResponse : BaseOWQBSResponse
{
    public string? RequestKey;
}

public sealed class RespondGiftRequestResponse : BaseOWQBSResponse
{
    public string? GiftKey;
    public int ResponseType;
}

public sealed class RespondGiftRequestBulkResponse : BaseOWQBSResponse
{
    public List<string>? GiftKeys;
    /// <summary>
    /// One value beside the whole list of keys, where RespondGiftRequestResponse pairs it with a
    /// single key.
    /// </summary>
    public int ResponseType;
}

public sealed class SendFriendRequestResponse : BaseOWQBSResponse
{
    public SendFriendRequestRO? SendFriendRequest;
}

public sealed class SendGiftResponse : BaseOWQBSResponse
{
    public string? GiftRequestKey;
}

public sealed class PlayerProfileRO
{
    public string? QoClientID;
    public string? PlayerTag;
    public string? ProfilePictureURL;
    public string? PlayerName;
    public string? CampName;
    public int ProfileType;
    public PlayerMetaProfileRO? MetaProfile;

    /// <summary>
    /// The deserializer builds the object here and then sets the fields. Without this constructor
    /// it would have to bind the other one by parameter name, and clientId, tag and pictureUrl
    /// match no field.
    /// </summary>
    public PlayerProfileRO() { }

    /// <summary>A profile without its player name.</summary>
    public PlayerProfileRO(string clientId, string tag, string pictureUrl, string campName, int profileType, PlayerMetaProfileRO? metaProfile)
    {
        QoClientID = clientId;
        PlayerTag = tag;
        ProfilePictureURL = pictureUrl;
        CampName = campName;
        ProfileType = profileType;
        MetaProfile = metaProfile;
    }
}

public sealed class PlayerMetaProfileRO
{
    public int StarCount;
    public int DragonPower;
    public int Score;
    public int DragonsDiscovered;
    public string? BestLevelId;

    public PlayerMetaProfileRO() { }

    /// <summary>
    /// Four adjacent ints, in another order than QoSocialPlayer's constructor takes them, so a
    /// mix-up compiles. Passing (12, 300, 4500, 7) sets 12 stars and 300 power here; the same run
    /// there would set 12 power and 300 discovered.
    /// </summary>
    public PlayerMetaProfileRO(int starCount, int dragonPower, int score, int dragonsDiscovered, string bestLevelId)
    {
        StarCount = starCount;
        DragonPower = dragonPower;
        Score = score;
        DragonsDiscovered = dragonsDiscovered;
        BestLevelId = bestLevelId;
    }
}

public sealed class FriendPlayerProfileRO
{
    public PlayerProfileRO? ProfileData;
    public string? Source;
    public int Status;
}

public sealed class GiftRequestRO
{
    public PlayerProfileRO? ParticipantPlayerProfile;
    public string? GiftID;
    public int Status;
    public int Type;
    public string? RequestKey;

    /// <summary>
    /// Needed for reading: the other constructor's participant parameter does not match the field
    /// name ParticipantPlayerProfile.
    /// </summary>
    public GiftRequestRO() { }

    public GiftRequestRO(PlayerProfileRO participant, string giftId, int status, int type, string requestKey)
    {
        ParticipantPlayerProfile = participant;
        GiftID = giftId;
        Status = status;
        Type = type;
        RequestKey = requestKey;
    }
}

public sealed class SendFriendRequestRO
{
    public string? PlayerID1;
    public string? PlayerID2;
    public int Status;
    public string? Source;
    public string? RequestKey;

    public SendFriendRequestRO() { }

    public SendFriendRequestRO(string playerId1, string playerId2, int status, string source, string requestKey)
    {
        PlayerID1 = playerId1;
        PlayerID2 = playerId2;
        Status = status;
        Source = source;
        RequestKey = requestKey;
    }
}

/// <summary>A player as the game's social screens would show one.</summary>
public sealed class QoSocialPlayer
{
    public string? PlayerID;
    public string? PlayerTag;
    public string? PlayerName;
    public string? CampName;
    public string? ProfilePictureURL;
    public int DragonPower;
    public int DragonsDiscovered;
    public int Score;
    public int StarCount;
    /// <summary>
    /// Spelled BestLevelID, but BestLevelId in PlayerMetaProfileRO. Name matching is case-sensitive
    /// by default, so the two read different JSON names.
    /// </summary>
    public string? BestLevelID;
    public bool IsOwnProfile;

    public QoSocialPlayer() { }

    public QoSocialPlayer(string id, string tag, string name, string campName, string pictureUrl, int dragonPower, int dragonsDiscovered,
        int score, int starCount, string bestLevelId, bool isOwnProfile)
    {
        PlayerID = id;
        PlayerTag = tag;
        PlayerName = name;
        CampName = campName;
        ProfilePictureURL = pictureUrl;
        DragonPower = dragonPower;
        DragonsDiscovered = dragonsDiscovered;
        Score = score;
        StarCount = starCount;
        BestLevelID = bestLevelId;
        IsOwnProfile = isOwnProfile;
    }
}

public sealed class QoSocialPlayerList
{
    /// <summary>
    /// Keeps the caller's list itself, not a copy, so later changes to that list show through
    /// PlayerList.
    /// </summary>
    public QoSocialPlayerList(List<QoSocialPlayer> players) => PlayerList = players;

    public List<QoSocialPlayer> PlayerList { get; }
}

// The experiment service's assignments.

public sealed class OPXAssignmentsData
{
    public string? Experiment;
    public string? Variant;
    public OPXAssignmentsVariables? Variables;
    /// <summary>
    /// The capital L counts: a reply that writes "Payload" would leave this null without an error.
    /// </summary>
    public string? PayLoad;
    /// <summary>
    /// The service's own error, carried inside a reply that was read well. It is separate from the
    /// error text of Read, which is null in that case.
    /// </summary>
    public OPXAssignmentsError? Error;
}

public sealed class OPXAssignmentsError
{
    public string? Code;
    public string? Message;
}

public sealed class OPXAssignmentsVariables
{
    public string? Id;
    public string? BundleId;
    public string? Name;
    public string? Description;
    /// <summary>
    /// Whole numbers only: 499 is read, but 4.99 raises a JsonException and loses the whole reply.
    /// Savings, a float, takes fractions.
    /// </summary>
    public int Price;
    public float Savings;
    /// <summary>
    /// Unsigned, so a negative duration fails the read instead of being stored.
    /// </summary>
    public uint Duration;
    public string? Items;
    public string? ImageLink;
    public string? Currency;
    public string? OfferType;
    public bool IsOneTime;
    public string? Data;
}

/// <summary>Reads the back end's replies; a reply that is not the form asked for answers none.</summary>
public static class BackendRecords
{
    /// <summary>The reply as <typeparamref name="T"/>, or none (with the reason) for text that is not JSON of that form.</summary>
    public static T? Read<T>(string json, out string? error) where T : class
    {
        // Stays null only on success: each path that returns null sets a reason. A non-null result
        // does not prove the fields were sent, since "{}" gives an object with default values and
        // no error.
        error = null;
        // The lookup finds the types listed on the context and those reachable through their
        // fields. QoSocialPlayerList is neither, so asking for it ends here, before the text is
        // parsed.
        if (BackendJsonContext.Default.GetTypeInfo(typeof(T)) is not JsonTypeInfo<T> info)
        {
            error = typeof(T).Name + " is not a reply form of the back end";
            return null;
        }
        try
        {
            T? value = OutsideJson.Deserialize(json, info);
            // The JSON literal null is valid text and deserializes to a null reference without
            // throwing, so it needs its own reason.
            if (value == null)
            {
                error = "the reply is null";
            }
            return value;
        }
        catch (JsonException ex)
        {
            // Covers malformed text and values that do not fit their field. Other exception types
            // are not caught and reach the caller.
            error = ex.Message;
            return null;
        }
    }
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(BlockPlayerResponse))]
[JsonSerializable(typeof(RemoveFriendResponse))]
[JsonSerializable(typeof(UnblockPlayerResponse))]
[JsonSerializable(typeof(EnableSocialModuleForPlayerResponse))]
[JsonSerializable(typeof(GetPlayerProfileByIDQBSResponse))]
[JsonSerializable(typeof(GetPlayerProfileByTagQBSResponse))]
[JsonSerializable(typeof(UpdatePlayerMetaProfileResponse))]
[JsonSerializable(typeof(UpdatePlayerProfileCampDataResponse))]
[JsonSerializable(typeof(UpdatePlayerProfileCampNameResponse))]
[JsonSerializable(typeof(UpdatePlayerProfilePictureURLResponse))]
[JsonSerializable(typeof(GetFriendListsResponse))]
[JsonSerializable(typeof(GetGiftListsResponse))]
[JsonSerializable(typeof(GetPlayerCampDataResponse))]
[JsonSerializable(typeof(GetPlayerProfileByIDListQBSResponse))]
[JsonSerializable(typeof(GetRandomFriendSuggestionsResponse))]
[JsonSerializable(typeof(RespondFriendRequestResponse))]
[JsonSerializable(typeof(RespondGiftRequestResponse))]
[JsonSerializable(typeof(RespondGiftRequestBulkResponse))]
[JsonSerializable(typeof(SendFriendRequestResponse))]
[JsonSerializable(typeof(SendGiftResponse))]
[JsonSerializable(typeof(QoSocialPlayer))]
[JsonSerializable(typeof(OPXAssignmentsData))]
internal sealed partial class BackendJsonContext : JsonSerializerContext
{
}

/*
 * Holds plain mutable data whose field initializers fill strings with "" and nested records and
 * lists with empty instances, so a newly made request or reply can be read through without null
 * checks.
 */
namespace Orrowin.liveops.server;

// Request and reply records of the parent company's offer service. Created by nothing but their own
// constructors; never serialized or sent.

public class OPXBaseRequest
{
    public string AppID = "";
    public string Environment = "";
    public string ClientId = "";
    public string PlayerId = "";
    public string PravoId = "";
    /// <summary>
    /// Generated once per instance: reusing a request object repeats its key, while a new object
    /// gets another.
    /// </summary>
    public string RequestKey = Guid.NewGuid().ToString();
    /// <summary>
    /// Taken at construction, so it does not advance while the object is held.
    /// </summary>
    public long RequestTimestamp = Orrowin.foundation.framework.TimeUtils.GetEpochTimestamp();
}

public sealed class OPXGetAssignmetsRequest : OPXBaseRequest
{
    /// <summary>
    /// Ordinal keys are case-sensitive, so "Level" and "level" are two entries.
    /// </summary>
    public Dictionary<string, object> Attributes = new(StringComparer.Ordinal);
    public List<Dictionary<string, object>> Assignments = new();
}

public class OPXBaseResponse
{
}

public sealed class OPXErrorResponse : OPXBaseResponse
{
    public int ErrorCode;
    public string ErrorMessage = "";
}

public sealed class OPXGetAssignmentsResponse : OPXBaseResponse
{
    public List<OPXAssignmentsData> Data = new();
}

public sealed class OPXAssignmentsData
{
    public string Experiment = "";
    public string Variant = "";
    public OPXAssignmentsVariables Variables = new();
    public string PayLoad = "";
    /// <summary>
    /// Starts as an instance with empty Code and Message, so being non-null does not signal an
    /// error.
    /// </summary>
    public OPXAssignmentsError Error = new();
}

public sealed class OPXAssignmentsVariables
{
    public string Id = "";
    public string BundleId = "";
    public string Name = "";
    public string Description = "";
    public int Price;
    public float Savings;
    public uint Duration;
    public string Items = "";
    public string ImageLink = "";
    public string Currency = "";
    public string OfferType = "";
    public bool IsOneTime;
    public string Data = "";
}

public sealed class OPXAssignmentsError
{
    public string Code = "";
    public string Message = "";
}

using Orrowin.services.analytics.uplink;

namespace Orrowin.services.analytics.lintrove;

/// <summary>A request of the library to the publisher's analytics server (base address without a trailing "/").</summary>
public abstract class BaseProxy
{
    protected readonly string _url;

    protected BaseProxy(string url) => _url = url;

    public string Url => _url;

    /// <summary>The uplink of the current game.</summary>
    protected static UplinkCore Uplink => AnalyticsUplink.Current;
}

/// <summary>"/api/user/init": the device's registration; the completion hears the reply.</summary>
public sealed class InitProxy(string url) : BaseProxy(url)
{
    public void Send(InitInfoReq request, Action<ResponseHelper<InitInfoRes>> completion)
    {
        string? json = LintroveJson.ToJson(request);
        if (string.IsNullOrEmpty(json))
        {
            return;
        }
        Uplink.PostInit(json, completion);
    }
}

/// <summary>"/api/user/set_user_id": a login user id bound to the user id (the reply is logged only).</summary>
public sealed class SetUserIdProxy(string url) : BaseProxy(url)
{
    public void Send(SetUserIdInfoReq request)
    {
        string? json = LintroveJson.ToJson(request);
        if (!string.IsNullOrEmpty(json))
        {
            Uplink.PostSetUserId(json);
        }
    }
}

/// <summary>
/// "/api/product/pay_report" and the restore store under <see cref="_key"/>: a report is stored before it is sent
/// and leaves the store when the server acknowledged it.
/// </summary>
public sealed class PayProxy(string url) : BaseProxy(url)
{
    public readonly string _key = UplinkCore.k_payKey;

    public void AddRestorePayReportData(PayInfoReq report) => Uplink.EnqueuePay(report);

    public List<PayInfoReq> GetRestorePayReportData() => Uplink.PayReports;

    public void Send(string orderId, int userId) => Uplink.SendPay(orderId, userId);

    public void Restore(int userId) => Uplink.StartRestore(userId);
}

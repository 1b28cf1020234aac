namespace Orrowin.services.analytics;

/// <summary>The analytics' part of the game's data load: the inner metrics, then the launch milestones.</summary>
public static class AnalyticsDataLoad
{
    /// <summary>Step 25: the inner metrics from their record (the stored text, or null for a new game).</summary>
    public static void InitInnerMetrics(string? record) => Orrowin.economy.wallet.InnerMetrics.Init(record);

    /// <summary>After the data load: the launch milestones (days 7 and 30 since the first session).</summary>
    public static void ReportLaunch() => AdjustEvents.OnLaunch();
}

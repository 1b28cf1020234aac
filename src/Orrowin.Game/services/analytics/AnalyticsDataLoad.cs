using Orrowin.shell;

namespace Orrowin.services.analytics;

/// <summary>The analytics' part of the game's data load; it reports until the inner metrics replace its body.</summary>
public static class AnalyticsDataLoad
{
    /// <summary>Step 25: the inner metrics from their record (the stored text, or null for a new game).</summary>
    public static void InitInnerMetrics(string? record) => Orrowin.economy.InnerMetrics.Init(record);

    /// <summary>After the data load: the launch reported to the attribution milestones.</summary>
    public static void ReportLaunch() => DataLoadSeam.NotBuilt("the analytics", "launch report to the attribution milestones");
}

using System.Collections;
using System.Numerics;
using Orrowin.debug;
using Orrowin.Engine;
using Orrowin.foundation.time;
using Orrowin.services;

namespace Orrowin.foundation.framework;

/// <summary>
/// The edition's small helpers: local day stamps, spill patterns around a point or along rows, a task
/// time-out reported on the main thread, the worker count and the store-review flag.
/// </summary>
public static partial class Utils
{
    internal static bool _isInReview { get => F._isInReview; set => F._isInReview = value; }

    /// <summary>The device's local now; tests pin it.</summary>
    public static Func<DateTime> LocalNow { get => s_localNowHook.Value; set => s_localNowHook.Value = value; }
    private static readonly Hook<Func<DateTime>> s_localNowHook = new("Utils.LocalNow");

    /// <summary>The device's time zone; tests pin it.</summary>
    public static Func<TimeZoneInfo> LocalZone { get => s_localZoneHook.Value; set => s_localZoneHook.Value = value; }
    private static readonly Hook<Func<TimeZoneInfo>> s_localZoneHook = new("Utils.LocalZone");

    /// <summary>The board's grid-to-world transform, set by the board once it exists.</summary>
    public static Func<float, float, Vector2> MapGridToWorld { get => s_mapGridToWorldHook.Value; set => s_mapGridToWorldHook.Value = value; }
    private static readonly Hook<Func<float, float, Vector2>> s_mapGridToWorldHook = new("Utils.MapGridToWorld");

    /// <summary>Shows and hides the in-level loading panel, when the in-level heads-up exists.</summary>
    public static Action<string>? ShowLoadingPanel { get => s_showLoadingPanelHook.Value; set => s_showLoadingPanelHook.Value = value; }
    private static readonly Hook<Action<string>> s_showLoadingPanelHook = new("Utils.ShowLoadingPanel");
    public static Action? HideLoadingPanel { get => s_hideLoadingPanelHook.Value; set => s_hideLoadingPanelHook.Value = value; }
    private static readonly Hook<Action> s_hideLoadingPanelHook = new("Utils.HideLoadingPanel");

    /// <summary>Nothing in this edition shows the loading panel: showing and hiding it do nothing.</summary>
    public static void NoLoadingPanel(string text) { }

    public static void NoLoadingPanelToHide() { }

    public static bool IsInReview => _isInReview || GameDebugHelper.IsInReview;

    /// <summary>The local date-time of the Unix epoch by the zone's own rules for 1970.</summary>
    private static DateTime LocalEpoch() =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch, LocalZone());

    /// <summary>Whole seconds from the local epoch to the local now. Compared only with other local stamps.</summary>
    public static long GetNowStamp() => (long)(LocalNow() - LocalEpoch()).TotalSeconds;

    /// <summary>Whole seconds from the local epoch to the next local midnight.</summary>
    public static long GetNextDayStamp()
    {
        DateTime now = LocalNow();
        DateTime next = now.AddDays(1) - now.TimeOfDay;
        return (long)(next - LocalEpoch()).TotalSeconds;
    }

    /// <summary>The vector turned by the angle in degrees about the z axis.</summary>
    public static Vector3 ApplyRotation2Vector(Vector3 vector, float degrees)
    {
        float radians = degrees * 0.017453292f;
        float cos = MathF.Cos(radians);
        float sin = MathF.Sin(radians);
        return new Vector3(vector.X * cos - vector.Y * sin, vector.X * sin + vector.Y * cos, vector.Z);
    }

    /// <summary>Positions on one ring: the first straight above the centre, the next ones counter-clockwise.</summary>
    public static List<Vector3> GetPositionListRound(Vector3 center, float distance, float count, bool includeCenter)
    {
        var result = new List<Vector3>();
        if (includeCenter)
        {
            result.Add(center);
        }
        AddRing(result, center, distance, count);
        return result;
    }

    /// <summary>Concentric rings; the distance of ring i is distances[i], so that array must be as long as counts.</summary>
    public static List<Vector3> GetPositionListRound(Vector3 center, float[] distances, float[] counts, bool includeCenter)
    {
        if (distances.Length < counts.Length)
        {
            throw new ArgumentException("Every ring needs a distance: " + distances.Length + " distances for " + counts.Length + " rings.", nameof(distances));
        }
        var result = new List<Vector3>();
        if (includeCenter)
        {
            result.Add(center);
        }
        for (int i = 0; i < counts.Length; i++)
        {
            AddRing(result, center, distances[i], counts[i]);
        }
        return result;
    }

    private static void AddRing(List<Vector3> result, Vector3 center, float distance, float count)
    {
        for (int k = 0; k < count; k++)
        {
            Vector3 rotated = ApplyRotation2Vector(Vector3.UnitY, 360f / count * k);
            result.Add(center + rotated * distance);
        }
    }

    /// <summary>World positions of successive cells, rows filling to the right and then one grid row lower.</summary>
    public static IEnumerable<Vector3> GetPositionLine(int x0, int y0, int rowLength, int count)
    {
        if (rowLength < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(rowLength), rowLength, "A row holds at least one cell.");
        }
        for (int k = 0; k < count; k++)
        {
            Vector2 world = MapGridToWorld(x0 + k % rowLength, y0 - k / rowLength);
            yield return new Vector3(world.X + 0.15f, world.Y, 0);
        }
    }

    /// <summary>
    /// Calls back on the main thread: true when the task succeeded before the time-out; false when it timed
    /// out, faulted or was cancelled (a task that failed quickly is not a success).
    /// </summary>
    public static void WaitTaskCompleteOrTimeout(Action<bool> result, Task task, int timeoutMilliseconds)
    {
        // The waiter answers a fault as no success, before or after its time-out: the fault is looked at here, so
        // it is never reported later as a failure nobody saw.
        _ = task.ContinueWith(static t => _ = t.Exception, CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        Task<bool> race = Task.Run(async () =>
        {
            Task first = await Task.WhenAny(task, Task.Delay(timeoutMilliseconds)).ConfigureAwait(false);
            return ReferenceEquals(first, task) && task.IsCompletedSuccessfully;
        });
        race.ContinueWithOnEngineThread(t => result(t.Finished()));
    }

    /// <summary>Processors minus one, at least 1 and at most 5.</summary>
    public static int GetProcessorCount() => GetProcessorCount(Environment.ProcessorCount);

    internal static int GetProcessorCount(int processors) => Math.Min(5, Math.Max(1, processors - 1));

    public static void ShowLoadingInfo(string text) => ShowLoadingPanel?.Invoke(text);

    public static void HideLoadingInfo() => HideLoadingPanel?.Invoke();

    /// <summary>The widget kit brings its own event handling; nothing to add.</summary>
    public static void AddEventSystemIfNeed() { }

    public static void TryThrowException(string text) =>
        FirebaseWrapper.Ins.Impl.LogException(new Exception("DebugException"), text);

    public static void BeginSample(string name) { }

    public static void EndSample() { }
}

public static partial class Utils
{
    /// <summary>Queues the localization term check (see <see cref="Orrowin.data.WexaTermUpdate"/>).</summary>
    public static void CheckWexaupdate() => Orrowin.data.WexaTermUpdate.CheckWexaupdate();

    public static IEnumerator Checkwexa() => Orrowin.data.WexaTermUpdate.Checkwexa();

    public static void LoadWexaByte(byte[] data) => Orrowin.data.WexaTermUpdate.LoadWexaByte(data);

    public static void SaveWexaByte(string version, byte[] data) => Orrowin.data.WexaTermUpdate.SaveWexaByte(version, data);

    public static byte[]? LoadNativeWexaFile() => Orrowin.data.WexaTermUpdate.LoadNativeWexaFile();
}

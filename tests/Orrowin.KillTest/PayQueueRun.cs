using System.Collections.Concurrent;
using System.Globalization;
using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.foundation.logging;
using Orrowin.save.storage;
using Orrowin.services.analytics.lintrove;
using Orrowin.services.analytics.uplink;

/// <summary>
/// Queues pay reports "order-1", "order-2", … in the uplink of a data folder until it is killed, running the
/// main thread's queue between them (so compactions write the list back meanwhile), and prints each order id
/// once its enqueue returned. Nothing is sent: the gate stays shut.
///
///   Orrowin.KillTest --pay-queue &lt;folder&gt;
/// </summary>
public static class PayQueueRun
{
    public static int Run(string[] args)
    {
        string folder = args[1];
        Orrowin.shell.GameRoot.InstallHooks();
        EngineLog.WriteToConsole = false;
        var prefs = EnginePreferences.InFolder(folder);
        var main = new ConcurrentQueue<Action>();
        using var core = new UplinkCore(() => prefs, folder, TimeProvider.System, main.Enqueue, static () => false,
            static () => (new WebRequests(WebEndpoint.Off), new WebRequests(WebEndpoint.Off)));
        int start = core.PayReports.Count;
        Console.Out.WriteLine("READY " + start.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        for (int n = 1; ; n++)
        {
            string order = "order-" + n.ToString(CultureInfo.InvariantCulture);
            core.EnqueuePay(new PayInfoReq { user_id = 1, version = "1.0", order_id = order, item_name = "gems_medium", price = 499, currency = "USD", target_api = 2 });
            Console.Out.WriteLine(order);
            Console.Out.Flush();
            while (main.TryDequeue(out Action? work))
            {
                work();
            }
            if (n % 7 == 0)
            {
                Thread.Sleep(1);
            }
        }
    }

    /// <summary>
    /// Queues collector events whose "n" is 1, 2, … (their compactions running meanwhile) until killed, printing
    /// "event-N" once each enqueue returned.
    ///
    ///   Orrowin.KillTest --events-queue &lt;folder&gt;
    /// </summary>
    public static int RunEvents(string[] args)
    {
        string folder = args[1];
        Orrowin.shell.GameRoot.InstallHooks();
        EngineLog.WriteToConsole = false;
        var prefs = EnginePreferences.InFolder(folder);
        var main = new ConcurrentQueue<Action>();
        using var core = new UplinkCore(() => prefs, folder, TimeProvider.System, main.Enqueue, static () => false,
            static () => (new WebRequests(WebEndpoint.Off), new WebRequests(WebEndpoint.Off)));
        Console.Out.WriteLine("READY " + core.Events.Count.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        for (int n = 1; ; n++)
        {
            string number = n.ToString(CultureInfo.InvariantCulture);
            core.EnqueueEvent("ev", new Dictionary<string, string> { ["n"] = number });
            Console.Out.WriteLine("event-" + number);
            Console.Out.Flush();
            while (main.TryDequeue(out Action? work))
            {
                work();
            }
            if (n % 7 == 0)
            {
                Thread.Sleep(1);
            }
        }
    }
}

using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Reflection;

namespace Orrowin.StartProfile;

/// <summary>
/// Notes the methods the JIT compiles in this process (the runtime's own method-load events) and, when the
/// process ends, writes them as a profile the ahead-of-time compiler reads (<see cref="MibcWriter"/>). The run
/// is made with ahead-of-time code switched off, so every method the run executes passes through the JIT once.
/// </summary>
internal sealed class JitRecorder : EventListener
{
    private const string k_runtimeEvents = "Microsoft-Windows-DotNETRuntime";
    private const long k_jitKeyword = 0x10;
    private const int k_methodLoadVerbose = 143;
    private const uint k_dynamicMethodFlag = 0x1;

    private static JitRecorder? s_recorder;

    // Filled by the listener's thread; a method compiled again at a higher tier is the same entry.
    private readonly ConcurrentDictionary<ulong, (string TypeName, int Token)> m_compiled = new();
    private string m_output = "";

    public static void Start(string output)
    {
        s_recorder = new JitRecorder { m_output = output };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => s_recorder.Write();
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == k_runtimeEvents)
        {
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)k_jitKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Method-load-verbose, in whichever version of the event this runtime writes.
        if (e.EventId != k_methodLoadVerbose || e.Payload == null || e.PayloadNames == null)
        {
            return;
        }
        // A dynamic method (a delegate made at run time, a stub) has no metadata to name, and its handle may be
        // freed before the run ends.
        uint flags = Convert.ToUInt32(e.Payload[e.PayloadNames.IndexOf("MethodFlags")], CultureInfo.InvariantCulture);
        if ((flags & k_dynamicMethodFlag) != 0)
        {
            return;
        }
        ulong id = Convert.ToUInt64(e.Payload[e.PayloadNames.IndexOf("MethodID")], CultureInfo.InvariantCulture);
        string typeName = e.Payload[e.PayloadNames.IndexOf("MethodNamespace")] as string ?? "";
        int token = unchecked((int)Convert.ToUInt32(e.Payload[e.PayloadNames.IndexOf("MethodToken")], CultureInfo.InvariantCulture));
        m_compiled.TryAdd(id, (typeName, token));
    }

    private void Write()
    {
        // What was compiled until now: the writing below compiles methods of its own, which are not the game's.
        Dispose();
        KeyValuePair<ulong, (string TypeName, int Token)>[] compiled = [.. m_compiled];
        string[] summary = ReadSummary();
        var methods = new HashSet<MethodBase>();
        int unresolved = 0;
        foreach (KeyValuePair<ulong, (string TypeName, int Token)> entry in compiled)
        {
            MethodBase? method = MethodResolver.Resolve(entry.Key, entry.Value.TypeName, entry.Value.Token);
            if (method == null)
            {
                unresolved++;
            }
            else
            {
                methods.Add(method);
            }
        }
        // What the runtime compiled before this listener was made, from the JIT's own summary.
        foreach (string line in summary)
        {
            foreach (MethodBase method in MethodResolver.ResolveSummaryLine(line))
            {
                methods.Add(method);
            }
        }
        methods.RemoveWhere(m => m.Module.Assembly == typeof(JitRecorder).Assembly);
        int written = MibcWriter.Write(m_output, methods);
        Console.Error.WriteLine("[start profile] " + written.ToString(CultureInfo.InvariantCulture) + " methods written to " + m_output + "; "
            + unresolved.ToString(CultureInfo.InvariantCulture) + " compiled methods had no metadata to name them (stubs, dynamic methods)");
    }

    private static string[] ReadSummary()
    {
        string? path = Environment.GetEnvironmentVariable(Program.k_summarySetting);
        if (path == null || !File.Exists(path))
        {
            return [];
        }
        // The JIT still has the file open for writing.
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        var lines = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            lines.Add(line);
        }
        return [.. lines];
    }
}

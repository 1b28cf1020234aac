/*
 * Keeps per-game log categories with one switch per level, and passes log records through a chain
 * of output plug-ins. A caller asks QoLogger for a LogWriter, which holds its category together
 * with the plug-in container and configuration of the registry that made it. Each logging call
 * builds a LogFormatter and sends it down the container; the plug-ins, not the writer, test
 * isEnabled before they use it. Filter rules are parsed by LoggerRuleProcessor into switches for
 * one category, and the registry keeps them so that categories created later get them too.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Orrowin.foundation.framework;
using Orrowin.foundation.time;

namespace Orrowin.foundation.logging;

/// <summary>
/// The levels act as independent switches, not as a threshold: turning Debug off leaves Verbose and
/// Info as they were.
/// </summary>
public enum LogLevel
{
    Verbose = 0,
    Debug = 1,
    Info = 2,
    Warning = 3,
    Critical = 4,
    Fatal = 5,
    Custom = 6,
}

/// <summary>The level switches of one log category.</summary>
public sealed class Category
{
    private readonly string m_category;
    /// <summary>
    /// A new category starts with all levels on except Verbose, until rules or SetEnabled change
    /// it.
    /// </summary>
    private readonly Dictionary<LogLevel, bool> m_activityStates = new()
    {
        [LogLevel.Verbose] = false,
        [LogLevel.Debug] = true,
        [LogLevel.Info] = true,
        [LogLevel.Warning] = true,
        [LogLevel.Critical] = true,
        [LogLevel.Fatal] = true,
        [LogLevel.Custom] = true,
    };

    public Category(string category) => m_category = category;

    public string GetName() => m_category;

    public override string ToString() => m_category;

    /// <summary>
    /// A level without an entry, such as an integer cast to LogLevel, counts as off.
    /// </summary>
    public bool IsEnabled(LogLevel level) => m_activityStates.TryGetValue(level, out bool on) && on;

    public void SetEnabled(LogLevel level, bool state) => m_activityStates[level] = state;

    /// <summary>Applies a rule; true when it switched at least one level of this category.</summary>
    public bool SetFilterRule(string rule)
    {
        // The whole rule is parsed before any switch changes, so a rule that throws leaves this
        // category as it was.
        Dictionary<LogLevel, bool> affected = LoggerRuleProcessor.GetAffectedLogLevelsByRule(rule, m_category);
        if (affected.Count == 0)
        {
            // A valid rule aimed at another category ends here; it is not an error, since the
            // registry offers each rule to all its categories.
            return false;
        }
        foreach (KeyValuePair<LogLevel, bool> pair in affected)
        {
            SetEnabled(pair.Key, pair.Value);
            EngineLog.Log("[Category] Setting Log Level: " + pair.Key + " -> " + (pair.Value ? "YES" : "NO"));
        }
        // True means the rule named a level of this category, even if the switch already had that
        // state.
        return true;
    }
}

/// <summary>Shared settings of every writer and formatter.</summary>
public sealed class Configuration
{
    public bool timestamp = true;
    /// <summary>
    /// A composite format string in which {0} is the record's time; BuildMessage adds the space
    /// after it.
    /// </summary>
    public string timestampFormat = "[{0:yyyy-MM-dd HH:mm:ss}]";
    /// <summary>
    /// The registry hands the same Configuration object to its writers, so setting this to false
    /// disables all their records at once, whatever the category switches say.
    /// </summary>
    public bool enabled = true;
    /// <summary>
    /// When true, BuildMessage leaves the category tag out of the line.
    /// </summary>
    public bool formatCategoryManually;
}

/// <summary>One log record and the line it becomes.</summary>
public sealed class LogFormatter
{
    public LogFormatter(Configuration configuration, DateTime timestamp, LogLevel logLevel, Category category, string message, string? color)
    {
        this.configuration = configuration;
        this.timestamp = timestamp;
        this.logLevel = logLevel;
        this.category = category;
        this.message = message;
        this.color = color;
    }

    public Configuration configuration { get; }
    public DateTime timestamp { get; }
    public LogLevel logLevel { get; }
    public Category category { get; }
    public string message { get; }
    public string? color { get; }

    /// <summary>
    /// Worked out on each read from the live configuration and category, so the answer for an
    /// existing record can change after a rule is applied.
    /// </summary>
    public bool isEnabled => configuration.enabled && category.IsEnabled(logLevel);

    /// <summary>
    /// With the timestamp off and no colour, a Warning "slow" in category "net" becomes "[Qo]
    /// [Warning] [net] slow". A colour wraps the whole line, prefix included.
    /// </summary>
    public string BuildMessage()
    {
        var line = new System.Text.StringBuilder("[Qo] ");
        if (configuration.timestamp)
        {
            line.Append(string.Format(CultureInfo.InvariantCulture, configuration.timestampFormat, timestamp)).Append(' ');
        }
        // Only the printed tag changes: a Custom record shows as Debug but is still filtered by
        // the Custom switch.
        LogLevel shown = logLevel == LogLevel.Custom ? LogLevel.Debug : logLevel;
        line.Append('[').Append(shown.ToString()).Append("] ");
        if (!configuration.formatCategoryManually)
        {
            line.Append('[').Append(category.GetName()).Append("] ");
        }
        line.Append(message);
        return string.IsNullOrEmpty(color) ? line.ToString() : "<color=" + color + ">" + line + "</color>";
    }
}

public interface IPlugin
{
    void Write(LogFormatter formatter);
}

/// <summary>The registry's chain of output plug-ins.</summary>
public sealed class PluginContainer : IPlugin
{
    private readonly List<IPlugin> m_plugins = new();

    /// <summary>
    /// Plug-ins run in the order they were added. An exception from one skips those after it and
    /// reaches LogWriter.Log, which reports it.
    /// </summary>
    public void Write(LogFormatter formatter)
    {
        int count = m_plugins.Count;
        // The count taken at the start keeps a plug-in added during the write from getting this
        // record, and the second test stops the loop in time if a plug-in removes entries: when
        // the first of three clears the chain, it ends at i = 1.
        for (int i = 0; i < count && i < m_plugins.Count; i++)
        {
            m_plugins[i].Write(formatter);
        }
    }

    public bool HasPlugin() => m_plugins.Count > 0;

    /// <summary>
    /// Compares the exact runtime type, so a subclass or an interface type does not match.
    /// </summary>
    public bool HasPlugin(Type type) => m_plugins.Any(p => p.GetType() == type);

    public bool HasPlugin<T>() where T : IPlugin => HasPlugin(typeof(T));

    /// <summary>
    /// The container holds at most one plug-in of each exact type, which is what lets GetPlugin
    /// find one by type alone.
    /// </summary>
    public void AddPlugin(IPlugin plugin)
    {
        ArgumentNullException.ThrowIfNull(plugin);
        if (HasPlugin(plugin.GetType()))
        {
            throw new ArgumentException("The plugin of " + plugin.GetType().FullName + " is already added.");
        }
        m_plugins.Add(plugin);
    }

    public void RemovePlugin(IPlugin plugin) => m_plugins.Remove(plugin);

    public void ClearPlugins() => m_plugins.Clear();

    public IPlugin? GetPlugin(Type type) => m_plugins.FirstOrDefault(p => p.GetType() == type);

    public T? GetPlugin<T>() where T : class, IPlugin => GetPlugin(typeof(T)) as T;
}

/// <summary>The default plug-in: hands enabled records to the platform backend.</summary>
public sealed class PlatformNativeLoggerPlugin : IPlugin
{
    /// <summary>
    /// Called directly by this plug-in and not part of the container, so HasPlugin and GetPlugin do
    /// not see the backend.
    /// </summary>
    private readonly IPlugin m_platformBackend = PlatformNativeLoggerFactory.Create();

    public void Write(LogFormatter formatter)
    {
        if (formatter.isEnabled)
        {
            m_platformBackend.Write(formatter);
        }
    }
}

/// <summary>The desktop backend: framework lines are built and dropped.</summary>
public sealed class PlatformNativeLoggerMock : IPlugin
{
    public void Write(LogFormatter formatter)
    {
    }
}

public static class PlatformNativeLoggerFactory
{
    public static IPlugin Create() => new PlatformNativeLoggerMock();
}

/// <summary>Keeps the enabled records for inspection.</summary>
public sealed class TestPlugin : IPlugin
{
    private readonly List<LogFormatter> m_stack = new();
    private readonly object m_lock = new();

    public IReadOnlyList<LogFormatter> Records
    {
        get
        {
            lock (m_lock)
            {
                // Returns a copy made under the lock, so a caller can go through it while other
                // threads keep writing.
                return m_stack.ToArray();
            }
        }
    }

    public void Write(LogFormatter formatter)
    {
        // Tested once, at write time: a record stays in the list even if its level is switched off
        // later.
        if (formatter.isEnabled)
        {
            lock (m_lock)
            {
                m_stack.Add(formatter);
            }
        }
    }

    /// <summary>The most recent record, left in place; null when there is none.</summary>
    public LogFormatter? Pop()
    {
        lock (m_lock)
        {
            return m_stack.Count == 0 ? null : m_stack[^1];
        }
    }

    public void Clear()
    {
        lock (m_lock)
        {
            m_stack.Clear();
        }
    }
}

/// <summary>A caller's handle on one category.</summary>
public sealed class LogWriter
{
    private readonly Category m_category;
    private readonly IPlugin m_plugin;
    private readonly Configuration m_configuration;

    /// <summary>
    /// The writer stays bound to the registry it was made from; a writer kept while another game
    /// becomes current still uses the first game's category and plug-ins.
    /// </summary>
    internal LogWriter(Category category, IPlugin plugin, Configuration configuration)
    {
        m_category = category;
        m_plugin = plugin;
        m_configuration = configuration;
    }

    public Category Category => m_category;

    public void Verbose(string message) => Log(LogLevel.Verbose, message, null);
    public void Debug(string message) => Log(LogLevel.Debug, message, null);
    public void Info(string message) => Log(LogLevel.Info, message, null);
    public void Warning(string message) => Log(LogLevel.Warning, message, null);
    public void Critical(string message) => Log(LogLevel.Critical, message, null);
    public void Fatal(string message) => Log(LogLevel.Fatal, message, null);

    /// <summary>Builds a record at the registry clock's local time; the plug-ins decide whether it is emitted.</summary>
    public void Log(LogLevel level, string message, string? color)
    {
        try
        {
            // The clock is read inside the try, so a clock that throws is reported like a failing
            // plug-in. The record is built even for a disabled level.
            m_plugin.Write(new LogFormatter(m_configuration, QoLogger.Now(), level, m_category, message, color));
        }
        catch (Exception ex)
        {
            // Writing a log line never fails for its caller.
            EngineLog.Error("log plug-in failed: " + ex.Message);
        }
    }
}

/// <summary>Turns a filter rule (name=value) into the level switches it sets for one category.</summary>
public static class LoggerRuleProcessor
{
    /// <summary>
    /// Exactly one equals sign and a lower-case value are accepted: "net.debug=1" passes, while
    /// "net.debug=True" does not.
    /// </summary>
    private static readonly Regex s_rule = new("^([^=]+)=(0|false|1|true)$", RegexOptions.CultureInvariant);

    /// <summary>
    /// The level names rules must use, matched exactly and in lower case. A wildcard rule without a
    /// level goes through these keys, so a level missing here could not be switched by any rule.
    /// </summary>
    public static readonly IReadOnlyDictionary<LogLevel, string> logLevelStringMap = new Dictionary<LogLevel, string>
    {
        [LogLevel.Verbose] = "verbose",
        [LogLevel.Debug] = "debug",
        [LogLevel.Info] = "info",
        [LogLevel.Warning] = "warning",
        [LogLevel.Critical] = "critical",
        [LogLevel.Fatal] = "fatal",
        [LogLevel.Custom] = "custom",
    };

    /// <summary>
    /// An empty result means the rule does not concern this category; a malformed rule throws
    /// ArgumentException. For category "net.http", the rule "net.http.debug|info=0" gives Debug and
    /// Info, both false.
    /// </summary>
    public static Dictionary<LogLevel, bool> GetAffectedLogLevelsByRule(string rule, string category)
    {
        // A null rule becomes empty text and so fails as an invalid rule.
        Match m = s_rule.Match((rule ?? "").Trim());
        if (!m.Success)
        {
            throw new ArgumentException("Invalid Rule. For example: category.subcategory=true");
        }
        string name = m.Groups[1].Value;
        string value = m.Groups[2].Value;
        bool state = value != "0" && value != "false";
        var result = new Dictionary<LogLevel, bool>();

        // Only the first "*." counts, and its position picks the case: after a prefix, at the
        // start, or absent.
        int p = name.IndexOf("*.", StringComparison.Ordinal);
        bool wildcard = p >= 0;
        string remainder;
        if (p > 0)
        {
            string prefix = name[..p];
            // The category must be longer than the prefix: "net.*.warning=0" has the prefix "net."
            // and reaches "net.http" but not "net".
            if (category.Length <= prefix.Length || !category.StartsWith(prefix, StringComparison.Ordinal))
            {
                return result;
            }
            remainder = name[p..];
        }
        else if (p == 0)
        {
            // A leading wildcard applies to every category, as in "*.debug=false".
            remainder = name;
        }
        else
        {
            // Without a wildcard the rule must name this very category, followed by a dot. The dot
            // keeps "network.debug" away from "net", and a rule for "net" does not reach
            // "net.http".
            if (name.Length <= category.Length || !name.StartsWith(category + ".", StringComparison.Ordinal))
            {
                return result;
            }
            remainder = name[category.Length..];
        }

        // Strips the joining dots and stars, so "*.warning" and ".warning" both leave "warning".
        string levels = remainder.TrimStart('*', '.');
        if (levels.Length == 0)
        {
            // Setting all levels at once needs the wildcard form: "*.=true" is accepted, but
            // "net.=true" throws when tried on category "net".
            if (!wildcard)
            {
                throw new ArgumentException("Invalid rule for Logger. You should also enter a log level at the end of rule. For Example: logcategory.debug|info|verbose");
            }
            foreach (LogLevel level in logLevelStringMap.Keys)
            {
                result.Add(level, state);
            }
            return result;
        }
        // Parts that are no level name are passed over. That is also how "net.http.debug=1" leaves
        // category "net" alone: its remainder "http.debug" matches no level.
        foreach (string part in levels.Split('|'))
        {
            foreach (KeyValuePair<LogLevel, string> pair in logLevelStringMap)
            {
                if (pair.Value == part)
                {
                    // A level named twice makes the rule fail, as the map refuses a second entry.
                    result.Add(pair.Key, state);
                }
            }
        }
        return result;
    }
}

/// <summary>The registry of log categories, rules and plug-ins.</summary>
public sealed class QoLogger
{
    public const string DEFAULT_MOCK_LOG_COLOR = "#ff00ffff";
    public const string COLOR__RED = "#ff0000ff";
    public const string COLOR__GREEN = "#00ff00ff";
    public const string COLOR__BLUE = "#0000ffff";
    public const string COLOR__YELLOW = "#ffff00ff";
    public const string COLOR__PINK = "#ff1493ff";
    public const string COLOR__ORANGE = "#ff8c00ff";

    /// <summary>The registry of one game (each game has its own categories, rules and plug-ins, in its context).</summary>
    private sealed class State
    {
        public readonly QoLogger Registry = new();
    }

    private readonly PluginContainer m_pluginContainer = new();
    private readonly Configuration m_configuration = new();
    /// <summary>
    /// Rules in the order they were applied. A new category replays them in that order, so the
    /// later one wins: after "*.debug=false" and then "net.debug=true", a new "net" has Debug on
    /// and other new categories have it off.
    /// </summary>
    private readonly List<string> m_rulesStartedToBegining = new();
    private readonly Dictionary<string, Category> m_categories = new();

    public static QoLogger GetInstance() => GameContext.Current.Get<State>().Registry;

    /// <summary>Local time source of the records; tests pin it.</summary>
    public static Func<DateTime> Clock { get => s_clockHook.Value; set => s_clockHook.Value = value; }
    private static readonly Hook<Func<DateTime>> s_clockHook = new("QoLogger.Clock");

    internal static DateTime Now() => Clock();

    public Configuration configuration => m_configuration;

    /// <summary>
    /// By default the category is the short type name, so types of the same name in different
    /// namespaces share one category and its switches.
    /// </summary>
    public static LogWriter GetLogWriter(Type type, bool useNamespace = false) =>
        GetWriterInstance(useNamespace ? type.FullName ?? type.Name : type.Name);

    public static LogWriter GetLogWriter<T>(bool useNamespace = false) => GetLogWriter(typeof(T), useNamespace);

    public static LogWriter GetLogWriter(string category) => GetWriterInstance(category);

    public static LogWriter GetWriterInstance(string name)
    {
        QoLogger registry = GetInstance();
        // The default plug-in goes in only while the chain is empty: a plug-in added before the
        // first writer replaces it, and after ClearPlugins the next request for a writer brings it
        // back.
        if (!registry.m_pluginContainer.HasPlugin())
        {
            registry.m_pluginContainer.AddPlugin(new PlatformNativeLoggerPlugin());
        }
        Category category = CreateCategoryInstance(name);
        return new LogWriter(category, registry.m_pluginContainer, registry.m_configuration);
    }

    public static PluginContainer GetPluginContainer() => GetInstance().m_pluginContainer;

    /// <summary>
    /// Returns the same Category object for the same name, compared case-sensitively, so a switch
    /// change is seen by all writers of that category.
    /// </summary>
    public static Category CreateCategoryInstance(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new ArgumentException("Category cannot be empty or null.");
        }
        QoLogger registry = GetInstance();
        if (registry.m_categories.TryGetValue(name, out Category? known))
        {
            return known;
        }
        var category = new Category(name);
        registry.m_categories.Add(name, category);
        foreach (string rule in registry.m_rulesStartedToBegining)
        {
            category.SetFilterRule(rule);
        }
        return category;
    }

    /// <summary>
    /// Acts on the registry of the game that is current at the call, not on those of other games.
    /// </summary>
    public static void SetFilterRule(string rule) => GetInstance().ApplyFilterRuleToCategories(rule);

    public void ApplyFilterRuleToCategories(string rule)
    {
        // Kept for categories that do not exist yet; the loop below covers those that do.
        m_rulesStartedToBegining.Add(rule);
        foreach (Category category in m_categories.Values)
        {
            category.SetFilterRule(rule);
        }
    }
}

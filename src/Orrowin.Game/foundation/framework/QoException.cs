/*
 * Turns numeric error codes into the texts and exceptions that the framework throws. QoCoreErrors
 * holds the built-in codes with their templates, and QoErrorRepository copies them into a
 * dictionary kept per game, where further codes can be registered. QoExceptionHelper builds a
 * message either from a code's registered template or from a text handed in directly. Looking up a
 * template starts the repository if that has not happened yet. The repository reports its own
 * failures through the direct-text path, which does no lookup and so cannot lead back into the
 * repository.
 */
using System.Globalization;

namespace Orrowin.foundation.framework;

/// <summary>The framework's own failure: a numbered error code and its message.</summary>
public class QoException : Exception
{
    public QoException(int errorCode, string message) : base(message) => ErrorCode = errorCode;

    public int ErrorCode { get; }
}

/// <summary>The core error codes of the framework and their message templates.</summary>
public static class QoCoreErrors
{
    /// <summary>
    /// Each code here needs a row in ERROR_MESSAGE_MAP, since a code without a registered text is
    /// reported only as "[message_not_defined]". The codes must be 1 or higher and differ from each
    /// other, or Register throws while the repository starts.
    /// </summary>
    public const int GENERIC_EXCEPTION = 10000;
    public const int SERVICE_PARAMTERS_ARE_NOT_SET_IN_CONTEXT__ERROR_CODE = 10001;
    public const int SERVICE_NOT_INITIALIZED_OR_NOT_FOUND = 10002;
    public const int SERVICE_DEPENDENCY_NOT_INITIALIZED_OR_NOT_FOUND = 10003;
    public const int SDK_NOT_CONFIGURED_PROPERLY_TO_RUN = 10004;
    public const int SDK_SUB_CONTEXT_CANNOT_BE_VALIDATED = 10005;
    public const int PARAMETERS_CANNOT_BE_VALIDATED = 10006;
    public const int SERVICE_ADAPTER_IS_NOT_READY = 10007;

    /// <summary>Code to template, in registration order; "{0}" takes the first argument.</summary>
    public static readonly IReadOnlyList<KeyValuePair<int, string>> ERROR_MESSAGE_MAP = new KeyValuePair<int, string>[]
    {
        new(GENERIC_EXCEPTION, "An exception occured! Details: {0}"),
        new(SERVICE_PARAMTERS_ARE_NOT_SET_IN_CONTEXT__ERROR_CODE, "Context parameters are not configured properly for service \"{0}\"."),
        new(SERVICE_NOT_INITIALIZED_OR_NOT_FOUND, "Somebody is trying to access \"{0}\" but service key not found or service is not ready yet."),
        new(SERVICE_DEPENDENCY_NOT_INITIALIZED_OR_NOT_FOUND, "Service has dependency to \"{0}\" but cannot dependent service is null or not initialized."),
        new(SDK_NOT_CONFIGURED_PROPERLY_TO_RUN, "Service SDK \"{0}\" is not properly configured. Breaking the service initialization."),
        new(SDK_SUB_CONTEXT_CANNOT_BE_VALIDATED, "Service SDK sub context cannot be validated. Details: {0}"),
        new(PARAMETERS_CANNOT_BE_VALIDATED, "Cannot validate parameters passed. Details: {0}"),
        new(SERVICE_ADAPTER_IS_NOT_READY, "Service communication adapter is not ready yet for service \"{0}\""),
    };
}

/// <summary>The texts of the error codes, filled from the core table at start-up.</summary>
public static class QoErrorRepository
{
    /// <summary>
    /// Carried by the exceptions that Register and RegisterError throw. The code is reserved:
    /// registering a text for it is refused, so GetErrorMessage gives null for it.
    /// </summary>
    public const int ERROR_REPOSITORY_CANNOT_REGISTER = 99999;

    private const string k_invalidParameters = "Cannot register error to repository. Reason: Invalid parameters...";
    private const string k_alreadyRegistered = "Cannot register error to repository. Reason: Error code already registered...";

    /// <summary>The texts one game registered (each game has its own, in its context); its lock is the state itself.</summary>
    private sealed class State
    {
        public readonly Dictionary<int, string> Texts = new();
        public bool Started;
    }

    private static State S => GameContext.Current.Get<State>();

    public static bool IsStarted => S.Started;

    public static void Start() => Start(S);

    private static void Start(State s)
    {
        lock (s)
        {
            // Checked again under the lock because callers test Started without it. Of two threads
            // arriving together, the second returns here instead of failing on codes that are
            // already registered.
            if (s.Started)
            {
                return;
            }
            foreach (KeyValuePair<int, string> entry in QoCoreErrors.ERROR_MESSAGE_MAP)
            {
                Register(s, entry.Key, entry.Value);
            }
            // Set only after the whole table is in, so a thread that reads true finds every core
            // text. If a registration throws, the flag stays false.
            s.Started = true;
        }
    }

    public static void RegisterError(int code, string? text) => Register(S, code, text);

    private static void Register(State s, int code, string? text)
    {
        // Start already holds this lock when it calls in; C# locks are re-entrant, so the same
        // thread passes.
        lock (s)
        {
            if (code < 1 || string.IsNullOrEmpty(text))
            {
                throw QoExceptionHelper.CreateException(ERROR_REPOSITORY_CANNOT_REGISTER, k_invalidParameters, null);
            }
            if (code == ERROR_REPOSITORY_CANNOT_REGISTER || s.Texts.ContainsKey(code))
            {
                throw QoExceptionHelper.CreateException(ERROR_REPOSITORY_CANNOT_REGISTER, k_alreadyRegistered, null);
            }
            s.Texts[code] = text;
        }
    }

    public static void RegisterError(IEnumerable<KeyValuePair<int, string>>? errors)
    {
        // Null and empty input are treated alike. Copying to a list runs a lazy sequence once, and
        // in full, before the first text is registered.
        List<KeyValuePair<int, string>> list = errors?.ToList() ?? new();
        if (list.Count == 0)
        {
            throw QoExceptionHelper.CreateException(ERROR_REPOSITORY_CANNOT_REGISTER, k_invalidParameters, null);
        }
        State s = S;
        // Entries are registered one by one with no rollback: if the third is refused, the first
        // two stay and the rest are not tried.
        foreach (KeyValuePair<int, string> e in list)
        {
            Register(s, e.Key, e.Value);
        }
    }

    /// <summary>The text of a code, or null when the code is unknown; starts the repository when needed.</summary>
    public static string? GetErrorMessage(int code)
    {
        State s = S;
        if (!s.Started)
        {
            Start(s);
        }
        lock (s)
        {
            return s.Texts.TryGetValue(code, out string? text) ? text : null;
        }
    }
}

/// <summary>Builds the messages and exceptions of the framework's error codes.</summary>
public static class QoExceptionHelper
{
    public static QoException CreateException(int code, Type? source, string[]? args) =>
        new(code, CreateErrorMessage(code, source, args));

    public static QoException CreateException(int code, string? message, string[]? args) =>
        new(code, CreateErrorMessage(code, message, args));

    /// <summary>
    /// Looks the template up by code and appends the source. Code 10006 with the argument "age"
    /// gives "[10006] Cannot validate parameters passed. Details: age [source:...]". Without
    /// arguments nothing is formatted and "{0}" stays in the text.
    /// </summary>
    public static string CreateErrorMessage(int code, Type? source, string[]? args)
    {
        string codeText = code.ToString(CultureInfo.InvariantCulture);
        string? text = QoErrorRepository.GetErrorMessage(code);
        if (text == null)
        {
            return "[" + codeText + "] [message_not_defined]";
        }
        bool format = args is { Length: > 0 };
        // FullName is null for some types, such as generic type parameters, so the short name is
        // the second choice.
        string sourceName = source?.FullName ?? source?.Name ?? "undefined_source";
        // The source part is formatted together with the template: a type name with braces in it
        // (generic or compiler-made names) must not be read as a placeholder.
        if (format)
        {
            // Format turns the doubled braces back into single ones. Without formatting they would
            // stay doubled in the message, hence the condition.
            sourceName = sourceName.Replace("{", "{{").Replace("}", "}}");
        }
        string built = "[" + codeText + "] " + text + " [source:" + sourceName + "]";
        return format ? string.Format(CultureInfo.InvariantCulture, built, args!) : built;
    }

    /// <summary>
    /// Here the message itself is the template and the repository is not consulted. Null args leave
    /// its braces untouched, while any array, even an empty one, sends it through Format, where a
    /// placeholder without an argument throws a FormatException.
    /// </summary>
    public static string CreateErrorMessage(int code, string? message, string[]? args)
    {
        string built = "[" + code.ToString(CultureInfo.InvariantCulture) + "] ";
        if (string.IsNullOrEmpty(message))
        {
            // The arguments are listed so they are not lost with the missing text: code 5 with "a"
            // and "b" ends in "[args:a, b]".
            built += " [message_not_defined] ";
            if (args is { Length: > 0 })
            {
                built += "[args:" + string.Join(", ", args) + "]";
            }
            return built;
        }
        return built + (args != null ? string.Format(CultureInfo.InvariantCulture, message, args) : message);
    }
}

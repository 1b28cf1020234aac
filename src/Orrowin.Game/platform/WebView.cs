using Orrowin.Engine;
using Orrowin.foundation.framework;

namespace Orrowin.platform;

/// <summary>A message a page sends to the game ("uniwebview://Loaded?x=1" gives the path "Loaded").</summary>
public sealed record WebViewMessage(string Path, IReadOnlyDictionary<string, string> Args, string RawMessage)
{
    private static readonly IReadOnlyDictionary<string, string> s_noArgs = new Dictionary<string, string>(StringComparer.Ordinal);

    /// <summary>A message of a path alone.</summary>
    public static WebViewMessage Of(string path) => new(path, s_noArgs, path);
}

/// <summary>How a web view behaves and looks; everything off but the background, which is see-through.</summary>
public sealed record WebViewLook
{
    public bool BackButton { get; init; }
    public bool Drag { get; init; }
    public bool Bounces { get; init; }
    public bool LongPressCallouts { get; init; }
    public bool HorizontalScrollBar { get; init; }
    public bool Zoom { get; init; }
    public Color Background { get; init; } = new(0, 0, 0, 0);
}

/// <summary>
/// An embedded web page: request header fields, a script run in the page, and the page's start, finish,
/// errors and messages reported on the main thread. The view draws inside the scene object it was made for
/// and goes with it.
/// </summary>
public interface IWebView
{
    /// <summary>A header field sent with every request of the page.</summary>
    void SetHeaderField(string name, string value);

    void SetLook(WebViewLook look);

    /// <summary>Forgets cached pages before the next load.</summary>
    void CleanCache();

    /// <summary>Runs a script in the current page (a view that runs no script says so in the log).</summary>
    void RunScript(string script);

    /// <summary>Starts loading the address; <see cref="PageStarted"/> comes first, then a finish or an error.</summary>
    void Load(string url);

    /// <summary>Makes the view visible (at once when <paramref name="fade"/> is false) over <paramref name="duration"/> seconds.</summary>
    void Show(bool fade, float duration);

    event Action<string>? PageStarted;

    /// <summary>The status code and the address of a page that finished loading.</summary>
    event Action<int, string>? PageFinished;

    /// <summary>An error code and message of a page that could not be loaded.</summary>
    event Action<int, string>? PageError;

    event Action<WebViewMessage>? MessageReceived;
}

public static class WebViews
{
    /// <summary>Makes the web view of a scene object (the object the page draws in).</summary>
    public static Func<SceneObject, IWebView> Create { get => s_createHook.Value; set => s_createHook.Value = value; }
    private static readonly Hook<Func<SceneObject, IWebView>> s_createHook = new("WebViews.Create");
}

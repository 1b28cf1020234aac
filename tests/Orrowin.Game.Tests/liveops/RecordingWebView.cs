/*
 * Takes the place of the platform's web view in tests. RecordingWebViews.Install swaps the
 * factory, and each view the game then asks for is recorded and added to Made. The game's calls
 * only fill the properties; nothing happens until the test raises a page event through Start,
 * Finish, Fail or Message.
 */
using Orrowin.Engine;
using Orrowin.platform;

namespace Orrowin.Game.Tests.liveops;

/// <summary>A web view that loads nothing: it records what the game asked of it, and the test plays the page's events.</summary>
public sealed class RecordingWebView : IWebView
{
    public RecordingWebView(SceneObject container) => Container = container;

    public SceneObject Container { get; }
    public Dictionary<string, string> Headers { get; } = new(StringComparer.Ordinal);
    public List<string> Scripts { get; } = new();
    public List<string> Loads { get; } = new();
    public WebViewLook? Look { get; private set; }
    public bool CacheCleaned { get; private set; }
    public int Shown { get; private set; }

    public event Action<string>? PageStarted;
    public event Action<int, string>? PageFinished;
    public event Action<int, string>? PageError;
    public event Action<WebViewMessage>? MessageReceived;

    /// <summary>
    /// Setting a field again replaces its value instead of throwing, so Headers holds the latest
    /// state.
    /// </summary>
    public void SetHeaderField(string name, string value) => Headers[name] = value;

    public void SetLook(WebViewLook look) => Look = look;

    public void CleanCache() => CacheCleaned = true;

    public void RunScript(string script) => Scripts.Add(script);

    public void Load(string url) => Loads.Add(url);

    /// <summary>
    /// A count and not a flag, so a test can tell one call from two.
    /// </summary>
    public void Show(bool fade, float duration) => Shown++;

    /// <summary>
    /// Passes the address loaded last, so it throws if the game has not called Load yet; Finish
    /// does the same.
    /// </summary>
    public void Start() => PageStarted?.Invoke(Loads[^1]);

    public void Finish(int status = 200) => PageFinished?.Invoke(status, Loads[^1]);

    public void Fail(int code, string message) => PageError?.Invoke(code, message);

    public void Message(string path) => MessageReceived?.Invoke(WebViewMessage.Of(path));
}

/// <summary>The game's web views, replaced by recorders (every one made, in order).</summary>
public sealed class RecordingWebViews
{
    public List<RecordingWebView> Made { get; } = new();

    /// <summary>
    /// Throws when no view was made; tests for that case check that Made is empty.
    /// </summary>
    public RecordingWebView Last => Made[^1];

    /// <summary>
    /// Stays in force until the factory is set again, and each Install leads to its own list.
    /// </summary>
    public void Install() => WebViews.Create = container =>
    {
        var view = new RecordingWebView(container);
        Made.Add(view);
        return view;
    };
}

using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;

namespace Orrowin.shell;

/// <summary>
/// The screen shown when the game cannot go on safely (its saved game did not load, or the save store failed):
/// it covers everything, says so, and offers "Retry" when the failed work can run again, and "Quit". Quitting
/// from here never saves: what is in memory did not load properly and must not overwrite the stored game.
/// </summary>
public sealed class FatalFailureScreen : Component
{
    public const string k_objectName = "FatalFailureScreen";
    public const int k_canvasSortOrder = 900;
    public const string k_title = "Something went wrong";
    public const string k_body = "Your saved game could not be opened. Your progress stays as it was stored.";
    public const string k_bodySyncError = "The save store stopped working. Your progress stays as it was stored; please start the game again.";
    public const string k_quitText = "Quit";

    public static readonly Color k_backdropColor = new(8, 10, 18, 235);
    public static readonly Color k_panelColor = new(40, 30, 38, 250);
    public static readonly Color k_retryColor = new(70, 160, 90);
    public static readonly Color k_quitColor = new(150, 70, 60);

    private static FatalFailureScreen? s_instance;

    private Action? m_retry;

    public static bool Showing => s_instance is { IsDestroyed: false } s && s.SceneObject.ActiveSelf;

    public static FatalFailureScreen? Current => s_instance is { IsDestroyed: false } s ? s : null;

    public UiLabel? BodyLabel { get; private set; }
    public UiButton? RetryButton { get; private set; }
    public UiButton? QuitButton { get; private set; }

    /// <summary>
    /// Shows the screen (one for the whole run, kept across scenes) with the body text; with
    /// <paramref name="retry"/> a "Retry" button hides the screen and runs it.
    /// </summary>
    public static FatalFailureScreen Show(GameHost host, string body, Action? retry)
    {
        FatalFailureScreen screen = Current ?? Create(host);
        screen.m_retry = retry;
        screen.BodyLabel!.Text = body;
        screen.RetryButton!.SceneObject.SetActive(retry != null);
        screen.SceneObject.SetActive(true);
        return screen;
    }

    public static void Hide() => Current?.SceneObject.SetActive(false);

    private static FatalFailureScreen Create(GameHost host)
    {
        var root = new SceneObject(host, k_objectName);
        root.KeepAcrossScenes();
        root.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        FatalFailureScreen screen = root.AddComponent<FatalFailureScreen>();
        s_instance = screen;
        var backdrop = new SceneObject(host, "Backdrop", root);
        backdrop.AddComponent(new UiPanel { Color = k_backdropColor }).SetStretch();
        var box = new SceneObject(host, "Box", backdrop);
        box.AddComponent(new UiPanel { Color = k_panelColor, CornerRadius = 18f }).SetCentered(560f, 300f);
        new SceneObject(host, "Title", box).AddComponent(new UiLabel { Text = k_title, FontSize = 32f, Color = new Color(255, 214, 170) })
            .SetRect(28f, 24f, 504f, 44f);
        screen.BodyLabel = new SceneObject(host, "Body", box).AddComponent(new UiLabel { FontSize = 20f, Color = new Color(236, 236, 244), Wrap = true });
        screen.BodyLabel.SetRect(28f, 84f, 504f, 110f);
        screen.RetryButton = new SceneObject(host, "Retry", box).AddComponent(new UiButton { Text = ScriptLocalization.Get("Script/ResourcePackDownload_Retry"), FontSize = 24f, Color = k_retryColor, CornerRadius = 10f });
        screen.RetryButton.SetRect(60f, 216f, 200f, 56f);
        screen.RetryButton.Clicked += _ => screen.PressRetry();
        screen.QuitButton = new SceneObject(host, "Quit", box).AddComponent(new UiButton { Text = k_quitText, FontSize = 24f, Color = k_quitColor, CornerRadius = 10f });
        screen.QuitButton.SetRect(300f, 216f, 200f, 56f);
        screen.QuitButton.Clicked += _ => screen.Host.Quit();
        return screen;
    }

    public void PressRetry()
    {
        Action? retry = m_retry;
        if (retry == null)
        {
            return;
        }
        m_retry = null;
        SceneObject.SetActive(false);
        retry();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    public static void ResetStaticFields() => s_instance = null;
}

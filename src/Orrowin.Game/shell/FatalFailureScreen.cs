using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;

namespace Orrowin.shell;

/// <summary>
/// The screen shown when the game cannot go on safely (its saved game did not load, or the save store failed):
/// it covers everything, says so, and offers "Retry" when the failed work can run again, the player's backup
/// (with what it holds) when there is a readable one, and "Quit". Quitting from here never saves: what is in
/// memory did not load properly and must not overwrite the stored game.
/// </summary>
public sealed class FatalFailureScreen : Component
{
    public const string k_objectName = "FatalFailureScreen";
    public const int k_canvasSortOrder = 900;
    public const string k_title = "Something went wrong";
    public const string k_body = "Your saved game could not be opened. Your progress stays as it was stored.";
    public const string k_bodySyncError = "The save store stopped working. Your progress stays as it was stored; please start the game again.";
    public const string k_quitText = "Quit";
    public const string k_retryDidNotHelp = "Trying again did not help.";
    public const string k_backupButtonTerm = "Settings/LocalBackup";

    /// <summary>The body for a save store that stopped: the folder and its fault when that is the cause, else the general text.</summary>
    public static string SyncErrorBody() =>
        Orrowin.save.storage.StoreFailure.MessageOf(Orrowin.save.storage.sqlite.QoSyncManagerSQLite.LastWriteFailure) ?? k_bodySyncError;

    public static readonly Color k_backdropColor = new(8, 10, 18, 235);
    public static readonly Color k_panelColor = new(40, 30, 38, 255);
    public static readonly Color k_retryColor = new(70, 160, 90);
    public static readonly Color k_quitColor = new(150, 70, 60);
    public static readonly Color k_backupColor = new(64, 116, 214);

    /// <summary>The player's backup offered on the screen: what it holds (a line for the body) and what loading it does.</summary>
    public sealed record BackupOffer(string Summary, Action Load);

    /// <summary>The screen of one game (each game that fails shows its own, kept in its context).</summary>
    private sealed class State
    {
        public FatalFailureScreen? Screen;
    }

    private static FatalFailureScreen? s_instance => GameContext.Current.Get<State>().Screen;

    private Action? m_retry;
    private BackupOffer? m_backup;
    private UiPanel? m_box;

    public static bool Showing => s_instance is { IsDestroyed: false } s && s.SceneObject.ActiveSelf;

    public static FatalFailureScreen? Current => s_instance is { IsDestroyed: false } s ? s : null;

    private static FatalFailureScreen? OfGame(GameContext game) => game.Get<State>().Screen is { IsDestroyed: false } s ? s : null;

    public UiLabel? TitleLabel { get; private set; }
    public UiLabel? BodyLabel { get; private set; }
    public UiButton? RetryButton { get; private set; }
    public UiButton? QuitButton { get; private set; }
    public UiButton? BackupButton { get; private set; }

    /// <summary>
    /// Shows the screen (one for the whole run, kept across scenes) with the body text; with
    /// <paramref name="retry"/> a "Retry" button hides the screen and runs it; with <paramref name="backup"/>
    /// the body tells what the backup holds and a button hides the screen and loads it. A screen that is not a
    /// failure (the game already running) gives its own <paramref name="title"/>.
    /// </summary>
    public static FatalFailureScreen Show(GameHost host, string body, Action? retry, BackupOffer? backup = null, string? title = null)
    {
        FatalFailureScreen screen = OfGame(GameContext.OfHost(host)) ?? Create(host);
        screen.TitleLabel!.Text = title ?? k_title;
        screen.m_retry = retry;
        screen.m_backup = backup;
        screen.BodyLabel!.Text = backup == null ? body : body + "\n\n" + backup.Summary;
        screen.RetryButton!.SceneObject.SetActive(retry != null);
        screen.BackupButton!.SceneObject.SetActive(backup != null);
        screen.Layout();
        screen.SceneObject.SetActive(true);
        return screen;
    }

    /// <summary>The box grows for a backup's summary; the buttons shown share its bottom row.</summary>
    private void Layout()
    {
        bool backup = m_backup != null;
        float height = backup ? 440f : 300f;
        m_box!.SetCentered(600f, height);
        BodyLabel!.SetRect(28f, 84f, 544f, height - 190f);
        var shown = new List<UiButton>();
        if (m_retry != null)
        {
            shown.Add(RetryButton!);
        }
        if (backup)
        {
            shown.Add(BackupButton!);
        }
        shown.Add(QuitButton!);
        const float gap = 20f;
        float width = shown.Count == 3 ? 170f : 200f;
        float x = (600f - shown.Count * width - (shown.Count - 1) * gap) / 2f;
        foreach (UiButton button in shown)
        {
            button.SetRect(x, height - 84f, width, 56f);
            x += width + gap;
        }
    }

    public static void Hide() => Current?.SceneObject.SetActive(false);

    private static FatalFailureScreen Create(GameHost host)
    {
        var root = new SceneObject(host, k_objectName);
        root.KeepAcrossScenes();
        root.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        FatalFailureScreen screen = root.AddComponent<FatalFailureScreen>();
        GameContext.OfHost(host).Get<State>().Screen = screen;
        var backdrop = new SceneObject(host, "Backdrop", root);
        backdrop.AddComponent(new UiPanel { Color = k_backdropColor }).SetStretch();
        var box = new SceneObject(host, "Box", backdrop);
        screen.m_box = box.AddComponent(new UiPanel { Color = k_panelColor, CornerRadius = 18f });
        screen.TitleLabel = new SceneObject(host, "Title", box).AddComponent(new UiLabel { Text = k_title, FontSize = 32f, Color = new Color(255, 214, 170) });
        screen.TitleLabel.SetRect(28f, 24f, 544f, 44f);
        screen.BodyLabel = new SceneObject(host, "Body", box).AddComponent(new UiLabel { FontSize = 20f, Color = new Color(236, 236, 244), Wrap = true });
        screen.RetryButton = new SceneObject(host, "Retry", box).AddComponent(new UiButton { Text = ScriptLocalization.Get("Script/ResourcePackDownload_Retry"), FontSize = 24f, Color = k_retryColor, CornerRadius = 10f });
        screen.RetryButton.Clicked += _ => screen.PressRetry();
        screen.BackupButton = new SceneObject(host, "LoadBackup", box).AddComponent(new UiButton { Text = ScriptLocalization.Get(k_backupButtonTerm), FontSize = 22f, Color = k_backupColor, CornerRadius = 10f });
        screen.BackupButton.Clicked += _ => screen.PressBackup();
        screen.QuitButton = new SceneObject(host, "Quit", box).AddComponent(new UiButton { Text = k_quitText, FontSize = 24f, Color = k_quitColor, CornerRadius = 10f });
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

    public void PressBackup()
    {
        BackupOffer? backup = m_backup;
        if (backup == null)
        {
            return;
        }
        m_backup = null;
        m_retry = null;
        SceneObject.SetActive(false);
        backup.Load();
    }

    protected override void OnDestroy()
    {
        State game = GameContext.OfHost(Host).Get<State>();
        if (ReferenceEquals(game.Screen, this))
        {
            game.Screen = null;
        }
    }
}

using Orrowin.board;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.levels.hud;

namespace Orrowin.debug;

// The developer's showcases, on the running game: the board's debug view over the current board, the dialog
// queue's showcase and the save form's self-test.
public sealed partial class DebugOptions
{
    public const string k_showcases = "Showcases";

    public const string k_noBoard = "No board here: use it in the camp or a level";
    public const string k_boardViewOn = "Board debug view on: select an object to see its partner group";
    public const string k_boardViewOff = "Board debug view off";
    public const string k_dialogShowcaseOn = "Dialog showcase: keys 1 to 5 or its buttons";
    public const string k_dialogShowcaseOff = "Dialog showcase closed";

    /// <summary>The name of the scene object the self-test runs on.</summary>
    public const string k_selfTestObject = "QoSyncObject_TestBehaviour";

    /// <summary>
    /// Shows the board's debug view over the current board (cells by state, walls, fog, object markers), outlining
    /// the partner group of the object the info bar shows; a second press takes it away.
    /// </summary>
    [DebugOption(k_showcases, "Board debug view", Sort = 1)]
    public void ShowBoardDebugView()
    {
        if (GameHost.Current.FindFirst<BoardDebugView>() is { IsDestroyed: false } shown)
        {
            shown.Destroy();
            Toast(k_boardViewOff);
            return;
        }
        Board? board = Board.Instance;
        if (board == null)
        {
            Toast(k_noBoard);
            return;
        }
        BoardDebugView view = board.SceneObject.AddComponent<BoardDebugView>();
        view.SelectionSource = static () => InLevel_UIEventHandler.Current?.ObjectInfoBar?.ActiveInfoObject;
        Toast(k_boardViewOn);
    }

    /// <summary>Opens the dialog queue's showcase (ENQUEUE, STACK, REPLACE, the restart notice, reward rows); a second press closes it.</summary>
    [DebugOption(k_showcases, "Dialog showcase", Sort = 2)]
    public void ShowDialogShowcase()
    {
        GameHost host = GameHost.Current;
        if (host.FindFirst<DialogShowcase>() is { IsDestroyed: false } shown)
        {
            shown.SceneObject.Destroy();
            Toast(k_dialogShowcaseOff);
            return;
        }
        System.Numerics.Vector2 size = host.GetModule<RenderModule>()?.Graphics.VirtualSize ?? new System.Numerics.Vector2(1280f, 720f);
        DialogShowcase.Build(host, size);
        Toast(k_dialogShowcaseOn);
    }

    /// <summary>Runs the save form's self-test (JSON, SHA-256, key-value form): one "PASSED!" line per check in the log, and a toast with the count.</summary>
    [DebugOption(k_showcases, "Save-sync self-test", Sort = 3)]
    public void RunSaveSyncSelfTest()
    {
        var holder = new SceneObject(k_selfTestObject);
        QoSyncObject_TestBehaviour test = holder.AddComponent<QoSyncObject_TestBehaviour>();
        // It runs when it starts (next frame); the summary follows it.
        test.StartRoutine(SummaryAfter(test));
    }

    private static System.Collections.IEnumerator SummaryAfter(QoSyncObject_TestBehaviour test)
    {
        while (test.Passed + test.Failed == 0)
        {
            yield return null;
        }
        Toast("Save-sync self-test: " + test.Passed + " " + QoSyncObject_TestBehaviour.k_passed + " " + test.Failed + " " + QoSyncObject_TestBehaviour.k_failed);
    }
}

using System.Numerics;
using Orrowin.accounts;
using Orrowin.foundation.presentation;
using Orrowin.services;

namespace Orrowin.Game.Tests.ui;

/// <summary>The native two-button dialog: the game's own two-button dialog, answered once.</summary>
public sealed class NativeDialogTests : DialogTestBase
{
    /// <summary>
    /// Screen points on the two buttons, which sit 102 to either side of the centre at x 640.
    /// </summary>
    private static readonly Vector2 k_confirm = new(742f, 478f);
    private static readonly Vector2 k_cancel = new(538f, 478f);

    /// <summary>
    /// A list rather than one value, so a second answer or a missing one shows up in the
    /// comparison.
    /// </summary>
    private readonly List<int> m_answers = new();

    private void Show(string title) =>
        NativeMgr.ShowTwoButtonDialog(title, "Body of " + title, "Yes", "No", m_answers.Add);

    /// <summary>
    /// Removal and scene exit share the dropped answer: the caller hears back even when no button
    /// was pressed.
    /// </summary>
    public static TheoryData<string, int> Endings => new()
    {
        { "confirm", NativeMgr.k_answerConfirm },
        { "cancel", NativeMgr.k_answerCancel },
        { "removed", NativeMgr.k_answerDropped },
        { "scene exit", NativeMgr.k_answerDropped },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_dialog_answers_once_with_how_it_ended(string ending, int answer)
    {
        Show("A");
        Run(0.5);
        Assert.Equal("A", Dialog!.FindChild("Header")!.GetComponent<Orrowin.Engine.Ui.UiLabel>()!.Text);
        switch (ending)
        {
            case "confirm":
                Tap(k_confirm);
                break;
            case "cancel":
                Tap(k_cancel);
                break;
            case "removed":
                PopupManager.RemoveCurrentOrFromQueue(PopupManager.CurrentDefinition!);
                break;
            default:
                PopupManager.SceneExitCleanup();
                break;
        }
        // Keeps running past the end, so a late second answer would still be caught.
        Run(1);
        Assert.Equal([answer], m_answers);
    }

    [Fact]
    public void A_dialog_covered_by_another_is_not_dropped_and_answers_when_it_comes_back()
    {
        Show("A");
        Run(0.5);
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button("B", "Body of B"), PopupAdditionMode.STACK);
        Run(0.5);
        // Being covered is not an ending; an answer here would mean the stacked dialog had dropped
        // the first one.
        Assert.Empty(m_answers);
        // The single button of the covering dialog lies at the centre. Closing it brings A back.
        Tap(new Vector2(640f, 478f));
        Run(0.5);
        Assert.Equal("A", Dialog!.FindChild("Header")!.GetComponent<Orrowin.Engine.Ui.UiLabel>()!.Text);
        Tap(k_confirm);
        Run(1);
        Assert.Equal([NativeMgr.k_answerConfirm], m_answers);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(-1, false)]
    [InlineData(2, false)]
    public void Only_the_confirm_answer_confirms(int answer, bool confirmed) =>
        Assert.Equal(confirmed, NativeMgr.IsConfirmed(answer));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_account_dialogs_are_the_native_dialog(bool confirm)
    {
        var answers = new List<bool>();
        AuthMgr.ShowNativeDialog("T", "Body", "Yes", "No", answers.Add);
        Run(0.5);
        Assert.Equal(Orrowin.data.PrefabDB.kPrefabName_Modal_2Button, PopupManager.CurrentDefinition!.PrefabName);
        Tap(confirm ? k_confirm : k_cancel);
        Run(1);
        Assert.Equal([confirm], answers);

        var routed = new RecordingNative();
        // From here on the account dialog is expected to go to this object, and no popup is
        // needed.
        NativeMgr.Ins = routed;
        AuthMgr.ShowNativeDialog("T2", "Body2", "Ok", "Cancel", answers.Add);
        Assert.Equal(["T2|Body2|Ok|Cancel"], routed.Shown);
    }

    private sealed class RecordingNative : INative
    {
        public List<string> Shown { get; } = new();

        /// <summary>
        /// Keeps the texts in order, so swapped arguments would show, and never calls the callback.
        /// </summary>
        public void ShowDialog(Action<bool> callback, string title, string content, string confirm, string cancel) =>
            Shown.Add(title + "|" + content + "|" + confirm + "|" + cancel);
    }
}

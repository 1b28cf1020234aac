/*
 * Runs three small popups and one world-following button through their lifetimes on the inherited
 * test host. The popup tests show or queue dialogs with PopupManager, step time with Run or Frame,
 * close the front dialog by a tap and then read Dialog to see what came up next. Closing actions
 * log through Record into m_events together with the popup's visibility at that moment. The last
 * test moves a target object and checks the button after each frame.
 */
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.ui.dialogs;

namespace Orrowin.Game.Tests.ui;

/// <summary>The plain dialog, the report-sent dialog and the video-failed notice on the queue, and the video button's following.</summary>
public sealed class SmallDialogTests : DialogTestBase
{
    /// <summary>
    /// The visibility is read while the action runs, so one string proves both which action ran and
    /// that the hide came first. No current transition counts as hidden.
    /// </summary>
    private void Record(string what) =>
        m_events.Add(what + (PopupManager.GetCurrentTransition() is { IsShowing: true } ? " (showing)" : " (hidden)"));

    private void Press(string button) => Tap(Dialog!.FindChild(button)!.GetComponent<UiButton>()!.ScreenRect.Center);

    [Theory]
    [InlineData("ConfirmButton", "confirm")]
    [InlineData("CloseBox", "close")]
    [InlineData(null, "close")]
    public void A_plain_dialog_hides_at_once_and_then_runs_the_action_of_the_way_it_closed(string? button, string expected)
    {
        PopupManager.Show(Component_WUI_NormalDialog.Definition("Head", "Body", () => Record("confirm"), () => Record("close")));
        PopupManager.Show(Component_WUI_NormalDialog.Definition("Next", "Body"), PopupAdditionMode.ENQUEUE);
        Run(0.3);
        Assert.Equal("Head", Dialog!.FindChild("Header")!.GetComponent<UiLabel>()!.Text);
        if (button != null)
        {
            Press(button);
        }
        else
        {
            Tap(k_outside);
        }
        // A single entry also proves that the other action stayed silent.
        Assert.Equal([expected + " (hidden)"], m_events);
        // No fade: the next dialog is up the frame after.
        Frame(0.05);
        Assert.Equal("Next", Dialog!.FindChild("Header")!.GetComponent<UiLabel>()!.Text);
        Run(0.3);
        Assert.Single(m_events);
    }

    [Fact]
    public void The_report_sent_dialog_closes_with_its_queued_repeats()
    {
        PopupManager.Show(Component_WUI_ModalReportOkay.k_template);
        PopupManager.Show(Component_WUI_ModalReportOkay.k_template, PopupAdditionMode.ENQUEUE);
        PopupManager.Show(Component_WUI_NormalDialog.Definition("After", "Body"), PopupAdditionMode.ENQUEUE);
        Run(0.3);
        // One press has to clear the front report and its queued twin, which leaves "After" as the
        // one modal dialog.
        Press("ReportOkayButton");
        Run(0.5);
        Assert.Equal("After", Dialog!.FindChild("Header")!.GetComponent<UiLabel>()!.Text);
        Assert.Single(PopupManager.ModalDialogs);
    }

    [Fact]
    public void The_video_failed_notice_runs_its_action_once_on_okay()
    {
        int ran = 0;
        Component_WUI_VideoFailed.ShowNotice(() => ran++);
        Run(0.3);
        // Kept before the press, because Dialog no longer leads to the notice once it has closed;
        // the direct OnOkay below then acts as a second okay.
        var notice = Dialog!.GetComponent<Component_WUI_VideoFailed>()!;
        Press("VideoFailedOkay");
        notice.OnOkay();
        Run(0.5);
        Assert.Equal(1, ran);
        Assert.Null(Dialog);
    }

    [Fact]
    public void A_video_button_follows_its_object_only_past_a_hundred_thousandth_and_goes_the_late_frame_after_it()
    {
        var target = new SceneObject(m_host, "Target");
        target.Transform.Position = new Vector3(2f, 3f, 0.5f);
        var node = new SceneObject(m_host, Component_VideoButton.k_objectName);
        Component_VideoButton button = node.AddComponent<Component_VideoButton>();
        button.AttachObject(target, 1.1f);
        Frame(0.05);
        // The height is the target's 3 plus the offset 1.1.
        Assert.Equal(new Vector3(2f, 4.1f, -0.5f), node.Transform.Position);
        int moves = button.Moves;

        // A shift of 0.000005 is under the 0.00001 threshold, so neither the position nor the move
        // count may change.
        target.Transform.Position += new Vector3(0.000005f, 0f, 0f);
        Frame(0.05);
        Assert.Equal(moves, button.Moves);
        Assert.Equal(new Vector3(2f, 4.1f, -0.5f), node.Transform.Position);

        target.Transform.Position += new Vector3(0.001f, 0f, 0f);
        Frame(0.05);
        Assert.Equal(moves + 1, button.Moves);
        // 2 + 0.000005 + 0.001: the small shift ignored before is caught up with this move, so
        // skipped shifts don't add up to a lasting error.
        Assert.Equal(2.001005f, node.Transform.Position.X, 5);

        target.Destroy();
        Frame(0.05);
        Assert.True(node.IsDestroyed);
    }
}

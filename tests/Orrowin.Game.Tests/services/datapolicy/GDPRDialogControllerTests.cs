/*
 * Exercises the dialog controller directly, without the service, on a driver canvas that has taken
 * over the dialogs of the small holder canvas. The constructor registers both templates and then
 * instantiates the driver, and the take-over happens during that step. The tests show, hide, queue
 * and promote dialogs through m_controller and read the results from the FixtureDialog objects and
 * from m_completed, which counts finished queues.
 */
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.Game.Tests.foundation;
using Orrowin.services.datapolicy;

namespace Orrowin.Game.Tests.services.datapolicy;

/// <summary>The driver canvas and its controller over the small holder canvas: the take-over, the queue, hiding and loading.</summary>
public sealed class GDPRDialogControllerTests : FoundationTestBase
{
    private readonly GDPRDialogController m_controller;
    /// <summary>
    /// Counts each raise of OnQueueCompleted, so a test can tell a completion that never came from
    /// one that came twice.
    /// </summary>
    private int m_completed;

    public GDPRDialogControllerTests()
    {
        m_host.AddModule(new UiModule(new Vector2(1280f, 720f)));
        GDPRCanvas.RegisterTemplate();
        DataPolicyFixture.RegisterHolder();
        // Both templates must be registered by now, because instantiating the driver also brings
        // in the holder and its dialogs.
        m_controller = PrefabDB.GetPrefab(GDPRCanvas.k_templateName)!.Instantiate().GetComponent<GDPRDialogController>()!;
        m_controller.OnQueueCompleted += () => m_completed++;
    }

    private FixtureDialog Dialog(DialogType type) => m_controller.GetDialog(type)!.GetComponent<FixtureDialog>()!;

    [Fact]
    public void The_driver_takes_over_the_holders_dialogs_once_and_hands_them_its_controller()
    {
        // Two controllers live on the host after the take-over, the driver and the holder's own,
        // so the holder is found as the one that is not m_controller.
        GDPRDialogController holder = m_host.FindAll<GDPRDialogController>().Single(c => !ReferenceEquals(c, m_controller));
        Assert.True(holder.IsDummy);
        Assert.False(m_controller.IsDummy);
        Assert.True(holder.SceneObject.ActiveSelf);
        Assert.Same(m_controller.SceneObject, holder.SceneObject.Parent);
        // The placeholder under the dummy goes at the end of the frame; every dialog knows the driver.
        Frame();
        Assert.Null(m_controller.SceneObject.FindChild(GDPRCanvas.k_dummyName)!.FindChild("Canvas"));
        foreach (DialogType type in Enum.GetValues<DialogType>().Where(t => t != DialogType.None))
        {
            Assert.Same(m_controller, Dialog(type).GetGDPRDialogController());
            Assert.Equal(type + "Dialog", m_controller.GetDialog(type)!.Name);
        }
        Assert.Null(m_controller.GetDialog(DialogType.None));
        Assert.Equal(GDPRCanvas.k_sortOrder, m_controller.SceneObject.GetComponent<UiCanvas>()!.SortOrder);
    }

    [Fact]
    public void The_same_type_again_changes_nothing_and_a_refused_hide_keeps_the_dialog()
    {
        var first = new Dictionary<DialogOptions, object> { [DialogOptions.SHOW_WITH_ALLOW_DENY] = true };
        // The second call for the type already on screen is ignored as a whole: its options do not
        // replace the first ones, in the dialog or in the controller.
        m_controller.ShowDialog(DialogType.Consent, first);
        m_controller.ShowDialog(DialogType.Consent, new Dictionary<DialogOptions, object> { [DialogOptions.SHOW_WITH_ALLOW_DENY] = false });
        Assert.Same(first, Dialog(DialogType.Consent).Options);
        Assert.Same(first, m_controller.CurrentOptions);

        // The controller obeys the dialog's refusal: the type stays current and the canvas stays
        // active, instead of moving on to the queue.
        Dialog(DialogType.Consent).RefuseHide = true;
        m_controller.HideDialog(true);
        Assert.Equal(DialogType.Consent, m_controller.CurrentDialogType);
        Assert.True(m_controller.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Hiding_with_an_empty_queue_completes_it_and_without_a_queue_raises_nothing()
    {
        // No queue has been built yet, so hiding only closes the canvas and the count stays 0.
        m_controller.ShowDialog(DialogType.Notice);
        m_controller.HideDialog(false);
        Assert.Equal(0, m_completed);
        Assert.False(m_controller.SceneObject.ActiveSelf);

        // With one entry waiting, the first hide shows Success and does not complete the queue;
        // the second finds it empty and completes it.
        m_controller.BuildQueue().Add(DialogType.Success);
        m_controller.ShowDialog(DialogType.Notice);
        m_controller.HideDialog(false);
        Assert.Equal(DialogType.Success, m_controller.CurrentDialogType);
        Assert.Equal(0, m_completed);
        m_controller.HideDialog(false);
        Assert.Equal(1, m_completed);
        // Dequeue on an empty queue returns false and raises the completion again, so a listener
        // may hear it more than once for the same queue.
        Assert.False(m_controller.Dequeue());
        Assert.Equal(2, m_completed);
    }

    [Fact]
    public void A_promoted_dialog_returns_with_its_options_after_the_one_shown_over_it()
    {
        var options = new Dictionary<DialogOptions, object> { [DialogOptions.EXISTING_PLAYER_FIRST_TIME_AFTER_PRAVO] = true };
        // Adding Consent and taking it out again leaves a queue that exists but is empty, so the
        // promoted notice is its only entry.
        m_controller.BuildQueue().Add(DialogType.Consent);
        m_controller.Dequeue();
        m_controller.ShowDialog(DialogType.Notice, options);
        // Must run before the error is shown, since it is the dialog current at that moment that
        // goes into the queue along with its options.
        m_controller.PromoteCurrentIntoQueue();
        m_controller.ShowDialog(DialogType.Error, new Dictionary<DialogOptions, object> { [DialogOptions.CONNECTION_ERROR] = true });
        Assert.False(m_controller.GetDialog(DialogType.Notice)!.ActiveSelf);

        m_controller.HideDialog(true);
        Assert.Equal(DialogType.Notice, m_controller.CurrentDialogType);
        Assert.Same(options, Dialog(DialogType.Notice).Options);
    }

    [Fact]
    public void Loading_keeps_the_canvas_up_until_it_ends_with_no_dialog_left()
    {
        m_controller.ShowDialog(DialogType.DeleteMyData);
        m_controller.ShowLoading();
        // Closes the last dialog while loading is still on, so only the loading keeps the canvas
        // active. HideLoading then finds no dialog either and closes it.
        m_controller.HideDialog(false);
        Assert.True(m_controller.SceneObject.ActiveSelf);
        Assert.True(m_controller.IsLoading);
        m_controller.HideLoading();
        Assert.False(m_controller.SceneObject.ActiveSelf);
        Assert.False(m_controller.IsLoading);
    }
}

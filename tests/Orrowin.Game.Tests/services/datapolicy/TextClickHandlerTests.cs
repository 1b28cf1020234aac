/*
 * Follows a click on a rich-text link up to the event that asks for the linked page. Build makes a
 * dialog root with a controller, a chain of plain objects and a label carrying the
 * TextClickHandler; the handler finds the clicked link, walks up to the dialog component and
 * raises the matching event on its controller. The constructor subscribes to the four events and
 * writes each into m_requests, which the tests compare with the expected request. Most tests call
 * the handler directly, and one goes through the input device and the UI module.
 */
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Ui;
using Orrowin.foundation.logging;
using Orrowin.Game.Tests.foundation;
using Orrowin.services.datapolicy;

namespace Orrowin.Game.Tests.services.datapolicy;

/// <summary>A click on a link of a dialog's rich-text label asks the dialog's controller for the linked page.</summary>
public sealed class TextClickHandlerTests : FoundationTestBase
{
    private readonly HeadlessInputDevice m_device = new();
    private readonly SceneObject m_canvas;
    private readonly GDPRDialogController m_controller;
    /// <summary>
    /// Holds one entry per raised event, in order, such as "terms Consent". xUnit creates a new
    /// instance of the class for each test case, so it starts empty every time.
    /// </summary>
    private readonly List<string> m_requests = new();

    /// <summary>
    /// The least a dialog root needs for the handler: it returns the controller it was given and a
    /// dialog type. The controller stays null until SetGDPRDialogController is called, which Build
    /// does right after adding the component.
    /// </summary>
    private sealed class StandInDialog : Component, IGDPRControllerAware
    {
        private GDPRDialogController? m_controller;
        /// <summary>
        /// The type the handler passes on with each event; it is the second word in the recorded
        /// requests.
        /// </summary>
        public DialogType Type = DialogType.Consent;

        public void SetGDPRDialogController(GDPRDialogController controller) => m_controller = controller;
        public GDPRDialogController? GetGDPRDialogController() => m_controller;
        public bool RequestShow(Dictionary<DialogOptions, object>? options) => true;
        public bool RequestHide() => true;
        public DialogType GetDialogType() => Type;
    }

    public TextClickHandlerTests()
    {
        m_host.AddModule(new InputModule(m_device));
        m_host.AddModule(new UiModule(new Vector2(1920, 1080)));
        m_canvas = new SceneObject(m_host, "Canvas");
        m_canvas.AddComponent<UiCanvas>();
        m_controller = new SceneObject(m_host, "Controller").AddComponent<GDPRDialogController>();
        // Each event gets its own prefix, so an entry shows which event fired as well as the
        // dialog type it carried.
        m_controller.OnTermsOfServiceOpenRequest += t => m_requests.Add("terms " + t);
        m_controller.OnPrivacyPolicyOpenRequest += t => m_requests.Add("privacy " + t);
        m_controller.OnCorvPrivacyPolicyOpenRequest += t => m_requests.Add("maker privacy " + t);
        m_controller.OnLegalAdsOpenRequest += t => m_requests.Add("ads " + t);
    }

    /// <summary>A dialog root, <paramref name="depth"/> plain objects below it, and a linked label with the handler on the last.</summary>
    private (UiRichLabel Label, TextClickHandler Handler) Build(string rootName, int depth, string text)
    {
        var root = new SceneObject(m_host, rootName, m_canvas);
        root.AddComponent<UiRect>().SetRect(0, 0, 1920, 1080);
        root.AddComponent<StandInDialog>().SetGDPRDialogController(m_controller);
        SceneObject parent = root;
        // Each new object becomes the parent of the next, so the label ends up depth + 1 parents
        // below the root. With depth 0 it hangs directly on the root.
        for (int i = 0; i < depth; i++)
        {
            parent = new SceneObject(m_host, i == 0 ? "" : "Group" + i, parent);
            parent.AddComponent<UiRect>().SetRect(0, 0, 1920, 1080);
        }
        var o = new SceneObject(m_host, "Consent_Body", parent);
        UiRichLabel label = o.AddComponent<UiRichLabel>();
        label.SetRect(100, 100, 800, 200);
        label.Text = text;
        TextClickHandler handler = o.AddComponent<TextClickHandler>();
        // One frame passes before the label is returned, so callers read its runs and click after
        // the modules have updated once.
        Frame();
        return (label, handler);
    }

    /// <summary>
    /// Gives the middle of the first run with that link id, a point sure to hit the link. First
    /// throws if no run carries the id, so a wrong id in a test fails here and not as a missing
    /// request.
    /// </summary>
    private static Vector2 CentreOf(UiRichLabel label, string link) => label.Runs.First(r => r.Link == link).Rect.Center;

    [Theory]
    [InlineData("tosLink", "terms Consent")]
    [InlineData("privacyPolicyLink", "privacy Consent")]
    [InlineData("corvPrivacyPolicyLink", "maker privacy Consent")]
    [InlineData("legalAds", "ads Consent")]
    [InlineData("otherLink", null)]
    public void Each_link_asks_for_its_page_with_the_dialog_type(string link, string? request)
    {
        (UiRichLabel label, TextClickHandler handler) = Build("ConsentDialog", 1, $"Read <color=#1078FC><b><link=\"{link}\">this page</link></b></color> first.");
        handler.OnPointerClick(CentreOf(label, link));
        handler.OnPointerClick(label.Runs[0].Rect.Center); // plain text: nothing
        // For otherLink the list must stay empty and, as the next assertion shows, no error is
        // logged: an unknown link id is ignored, not reported.
        Assert.Equal(request == null ? [] : new[] { request }, m_requests);
        Assert.DoesNotContain(m_engineLog, l => l.Level == EngineLogLevel.Error);
    }

    [Fact]
    public void A_press_and_release_on_the_link_reaches_the_controller_through_the_widget_kit()
    {
        (UiRichLabel label, _) = Build("NoticeDialog", 0, "Agree to the <link=\"tosLink\">Terms of Service</link> and the <link=\"privacyPolicyLink\">Privacy Policy</link>.");
        Vector2 at = CentreOf(label, "privacyPolicyLink");
        // The press and the release each get a frame of their own, so the UI module sees both
        // states and can make a click of them. The handler is not called by the test here.
        m_device.Press(at.X, at.Y);
        Frame();
        m_device.Release();
        Frame();
        Assert.Equal(new[] { "privacy Consent" }, m_requests);
    }

    /// <summary>
    /// The count includes the label's own object. At depth 3 the chain is the label, three groups
    /// and the root, which makes five, so the root is found. At depth 4 the root is the sixth and
    /// out of reach, which gives one error and no request.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void The_dialog_root_is_searched_at_most_five_objects_up(int depth, bool found)
    {
        (UiRichLabel label, TextClickHandler handler) = Build("ConsentDialog", depth, "<link=\"legalAds\">here</link>");
        handler.OnPointerClick(CentreOf(label, "legalAds"));
        Assert.Equal(found ? new[] { "ads Consent" } : [], m_requests);
        Assert.Equal(found ? 0 : 1, m_engineLog.Count(l => l.Level == EngineLogLevel.Error && l.Text == "TextClickHandler should be used with IGDPRControllerAware."));
    }

    [Fact]
    public void A_root_without_a_dialog_component_or_a_handler_without_a_label_is_reported()
    {
        var plain = new SceneObject(m_host, "PlainDialog", m_canvas);
        var o = new SceneObject(m_host, "Text", plain);
        o.AddComponent<UiRichLabel>().Text = "<link=\"tosLink\">x</link>";
        // The walk up meets only PlainDialog and the canvas, neither of which has a dialog
        // component, so the error concerns the dialog although the label and its link are present.
        o.AddComponent<TextClickHandler>().OnPointerClick(Vector2.Zero);
        Assert.Contains(m_engineLog, l => l.Level == EngineLogLevel.Error && l.Text == "TextClickHandler should be used with IGDPRControllerAware.");

        // The opposite case: the dialog is found one object up, but the handler's own object has
        // no rich-text label, which has its own message.
        var root = new SceneObject(m_host, "ErrorDialog", m_canvas);
        root.AddComponent<StandInDialog>().SetGDPRDialogController(m_controller);
        new SceneObject(m_host, "NoLabel", root).AddComponent<TextClickHandler>().OnPointerClick(Vector2.Zero);
        Assert.Contains(m_engineLog, l => l.Level == EngineLogLevel.Error && l.Text == "TextClickHandler should be used with RichTextLabel.");
        Assert.Empty(m_requests);
    }
}

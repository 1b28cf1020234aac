/*
 * Exercises two language-aware components: one writes a localized term into text labels, the other
 * switches its own scene object on or off. The tests create the component under m_host, fill its
 * fields and then step frames, because the components inspect their fields and the language while
 * frames run. The current language is static state in LanguageManager, which the base class resets
 * around each test, so a test may change it freely.
 */
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.logging;

namespace Orrowin.Game.Tests.time;

public sealed class LocalizedComponentTests : TimeTestBase
{
    /// <summary>
    /// Builds a parent with one rich and two plain labels as children. The fields must be filled
    /// before the caller steps a frame: a toggler that reaches its first frame without its labels
    /// reports an error and hides itself.
    /// </summary>
    private (Localization_TextObjectToggler Toggler, UiLabel Rich, UiLabel Plain, UiLabel Plain2) Toggler(bool poll)
    {
        var root = new SceneObject(m_host, "Label");
        var rich = new SceneObject(m_host, "Rich", root).AddComponent<UiLabel>();
        var plain = new SceneObject(m_host, "Plain", root).AddComponent<UiLabel>();
        var plain2 = new SceneObject(m_host, "Plain2", root).AddComponent<UiLabel>();
        var toggler = root.AddComponent<Localization_TextObjectToggler>();
        toggler.m_quorix = rich;
        toggler.m_engineTextObjs = [plain, plain2];
        toggler.m_pollForLanguageUpdate = poll;
        return (toggler, rich, plain, plain2);
    }

    [Fact]
    public void A_toggler_shows_the_term_on_its_plain_meshes_and_hides_the_rich_label()
    {
        var (toggler, rich, plain, plain2) = Toggler(poll: false);
        // The prefix, the term and the suffix are joined, and {#} takes the argument: "[" + "Play"
        // + " {#}]" with "5" gives "[Play 5]".
        toggler.SetText_ByLocKey("Script/Level_Play", "[", " {#}]", "5");
        Frame();

        Assert.Equal("[Play 5]", plain.Text);
        Assert.Equal("[Play 5]", plain2.Text);
        Assert.Equal("[Play 5]", toggler.GetText());
        Assert.Equal("[Play 5]", Localization_TextObjectToggler.GetText_ByLocKey("Script/Level_Play", "[", " {#}]", "5"));
        Assert.False(rich.SceneObject.ActiveSelf);
        Assert.True(plain.SceneObject.ActiveSelf && plain2.SceneObject.ActiveSelf);
        Assert.False(toggler.IsQuorixActive());
        Assert.True(toggler.IsEngineTextMeshActive());
        Assert.Same(plain.SceneObject, toggler.GetActiveTextSceneObject());

        // A plain text keeps the key for the next language change; an empty key shows nothing new.
        toggler.SetText("free", "<", ">");
        Assert.Equal("<free>", plain.Text);
        Assert.Equal("Script/Level_Play", toggler.LocKey);
        // An empty key leaves the prefix and suffix unused too; otherwise the label would turn
        // into "xy".
        toggler.SetText_ByLocKey("", "x", "y");
        Assert.Equal("<free>", plain.Text);
    }

    [Fact]
    public void A_polling_toggler_follows_a_language_change_on_its_21st_frame()
    {
        var (toggler, _, plain, _) = Toggler(poll: true);
        toggler.SetText_ByLocKey("Script/Button_Cancel");
        Frame(); // its first frame: checks at creation
        Assert.Equal("Cancel", plain.Text);
        Assert.Equal("en", toggler.MostRecentLanguageCode);

        LanguageManager.PlayerSelectedNewLanguage("Deutsch");
        // The frame stepped before the change counts as the first, so these 19 frames are numbers
        // 2 to 20 and must keep the old text. The Frame after the loop is the 21st, where the poll
        // looks again.
        for (int frame = 2; frame <= 20; frame++)
        {
            Frame();
            Assert.Equal("Cancel", plain.Text);
        }
        Frame();
        Assert.Equal("Abbrechen", plain.Text);
        Assert.Equal("de", toggler.MostRecentLanguageCode);
    }

    [Fact]
    public void A_toggler_without_its_labels_is_reported_and_hidden()
    {
        var noMeshes = new SceneObject(m_host, "NoMeshes").AddComponent<Localization_TextObjectToggler>();
        var noRich = new SceneObject(m_host, "NoRich").AddComponent<Localization_TextObjectToggler>();
        // With a plain label in place only m_quorix is missing, so this object reaches the second
        // of the two error messages.
        noRich.m_engineTextObjs = [new SceneObject(m_host, "Plain", noRich.SceneObject).AddComponent<UiLabel>()];
        Frame();

        Assert.False(noMeshes.SceneObject.ActiveSelf);
        Assert.False(noRich.SceneObject.ActiveSelf);
        string[] errors = EngineLines(EngineLogLevel.Error);
        Assert.Contains(errors, l => l.Contains("Localization_TextObjectToggler has no m_engineTextObjs set. This needs at least one Engine Text Mesh.", StringComparison.Ordinal));
        Assert.Contains(errors, l => l.Contains("NoRich-Localization_TextObjectToggler has a null m_quorix set. This is required to be set.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Only "en" counts as English here; "de" and "ru" both follow m_showInNonEnglish. The second
    /// row is therefore hidden and the fourth is shown.
    /// </summary>
    [Theory]
    [InlineData(true, false, "en", true)]
    [InlineData(true, false, "de", false)]
    [InlineData(false, true, "en", false)]
    [InlineData(false, true, "ru", true)]
    public void An_object_shows_in_the_languages_it_is_set_for(bool inEnglish, bool inOthers, string code, bool shown)
    {
        // Set before the component's first frame, since that is when it decides whether to show.
        LanguageManager.CurrentLangaugeCode = code;
        var hider = new SceneObject(m_host, "Badge").AddComponent<Localization_ObjectHiderShower>();
        hider.m_showInEnglish = inEnglish;
        hider.m_showInNonEnglish = inOthers;
        Frame();
        Assert.Equal(shown, hider.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_shown_object_hides_when_the_language_changes_while_it_polls()
    {
        var hider = new SceneObject(m_host, "EnglishOnly").AddComponent<Localization_ObjectHiderShower>();
        hider.m_showInEnglish = true;
        hider.m_showInNonEnglish = false;
        hider.m_pollForLanguageUpdate = true;
        Frame();
        Assert.True(hider.SceneObject.ActiveSelf);
        LanguageManager.CurrentLangaugeCode = "fr";
        // One frame has already run, so these end at frame 20 with the object still shown, and the
        // next frame is the 21st, the same interval as the toggler's.
        Frames(19);
        Assert.True(hider.SceneObject.ActiveSelf);
        Frame();
        Assert.False(hider.SceneObject.ActiveSelf);
    }
}

/*
 * Starts a game in the home level, presses Login in the settings dialog and compares the answer
 * with the state left in AuthMgr. The theory's backend string picks either a test backend with a
 * fixed migration answer or, for "none", no override. The user id read before the click is what a
 * failed or pending sign-in must leave in place.
 */
using Orrowin.accounts;
using Orrowin.data;
using Orrowin.Game.Tests.accounts;
using Orrowin.Game.Tests.save;
using Orrowin.save.storage.cloud;
using static Orrowin.accounts.AuthMgr;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The settings dialog's sign-in in the running game, over the backend the build selects.</summary>
public sealed class SettingsSignInDriverTests
{
    [Theory]
    [InlineData("none", "Script/SaveLoginFailed", false)]
    [InlineData("Success", "Script/LoginSuccess", true)]
    [InlineData("LoginFailed", "Script/SaveLoginFailed", false)]
    [InlineData("WaitUserConfirm", "Script/SaveDBFileChose", false)]
    public void The_settings_sign_in_says_what_came_of_it_and_a_build_without_sign_in_never_says_success(string backend, string term, bool signedIn)
    {
        // "none" is tested first, so Enum.Parse sees just the names of MigrateStatus values.
        TestSignInBackend? accounts = backend == "none" ? null : new TestSignInBackend
        {
            NextUser = "player-7",
            MigrateAnswer = Enum.Parse<MigrateStatus>(backend),
        };
        using var game = GameDriver.Start(new GameDriverOptions
        {
            EnterLevelFromWorldMap = "Level_Home",
            SignInBackend = accounts == null ? null : () => accounts,
        });
        game.UntilInLevel();
        string deviceUser = AuthMgr.Instance.GetUserId();
        Assert.StartsWith(k_defaultUserId, deviceUser, StringComparison.Ordinal);

        game.Click("SettingsButton");
        SaveStandInHost.Press(game, "Login", Modal_Settings.k_templateName);
        // The predicate accepts any body, so a wrong message fails in the comparison below instead
        // of running into a timeout.
        string said = SaveStandInHost.UntilBody(game, _ => true, "the sign-in's answer");

        Assert.StartsWith(ScriptLocalization.Get(term).Trim(), said, StringComparison.Ordinal);
        Assert.Equal(signedIn, AuthMgr.Instance.IsLogin());
        Assert.Equal(signedIn ? "player-7" : deviceUser, AuthMgr.Instance.GetUserId());
        // Waiting for the user's choice leaves the migration open: not logged in, the device id
        // still current, InMigrate true.
        Assert.Equal(backend == "WaitUserConfirm", InMigrate);
        if (accounts == null)
        {
            // The build's own cloud sign-in, with no identity service set: it fails at once and nothing leaves the machine.
            Assert.IsType<Orrowin.accounts.providers.FirebaseAuthImp>(AuthMgr.Instance.Backend);
        }
    }
}

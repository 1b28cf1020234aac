using Orrowin.Engine.Platform;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.save.storage.cloud;
using Orrowin.services.datapolicy;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

public sealed partial class LanguagesDriverTests
{
    private const string k_dataPolicySecret = "deployment-secret-of-the-data-policy-server-and-the-game-0001";

    /// <summary>A device locale for each phrase table of the data-policy dialogs.</summary>
    private static readonly Dictionary<SupportedLanguage, string> s_deviceLocales = new()
    {
        [SupportedLanguage.EN] = "en_GB.UTF-8",
        [SupportedLanguage.DE] = "de_DE.UTF-8",
        [SupportedLanguage.ES] = "es_ES.UTF-8",
        [SupportedLanguage.FR] = "fr_FR.UTF-8",
        [SupportedLanguage.IT] = "it_IT.UTF-8",
        [SupportedLanguage.CH] = "zh_CN.UTF-8",
        [SupportedLanguage.JP] = "ja_JP.UTF-8",
        [SupportedLanguage.KR] = "ko_KR.UTF-8",
        [SupportedLanguage.RU] = "ru_RU.UTF-8",
    };

    /// <summary>Every phrase table of the data-policy dialogs (a table without a device locale above fails).</summary>
    public static TheoryData<string> DataPolicyLanguages
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (SupportedLanguage language in Enum.GetValues<SupportedLanguage>())
            {
                data.Add(language.ToString());
            }
            return data;
        }
    }

    private bool Up(string widget) => m_game.Read(() => m_game.Host.FindAll<UiWidget>().Any(w => w.SceneObject.Name == widget && w.SceneObject.ActiveInHierarchy));

    private void UntilUp(string widget) => m_game.UntilWithThreads(() => Up(widget), widget, 30);

    /// <summary>From the settings: the privacy settings' deletion of the player's data, answered yes twice.</summary>
    private void AskToDeleteMyData()
    {
        OpenPrivacySettings();
        foreach (string button in (string[])["PrivacySettings_DeleteMyDataButton", "DeleteMyData_YesButton", "DeleteMyDataConfirmation_YesButton"])
        {
            UntilUp(button);
            m_game.Click(button);
        }
    }

    private void OpenPrivacySettings()
    {
        // The settings may stay open behind a privacy settings that could not be shown: wait until they are up or gone.
        m_game.Until(() => m_game.Read(() => PopupManager.CurrentDefinition == null
            || PopupManager.GetCurrentTransition() is { State: UIStateTransitionID.FullyVisible }), "the settings to settle");
        if (m_game.Read(() => PopupManager.CurrentDefinition?.PrefabName != Modal_Settings.k_templateName))
        {
            OpenSettings();
        }
        SettingsDialogDriverTests.PressInList(m_game, Orrowin.save.storage.cloud.Component_WUI_ModalSettings.k_privacyButtonName);
    }

    /// <summary>
    /// The data-policy dialogs as a player on a device in the language meets them, all in the device's phrase table:
    /// the first start's notice and consent, then from the settings the privacy settings, the consent's switch, both
    /// deletion questions, the connection error, the server's failure, the show-my-data steps and the deleted-data
    /// message. No text is cut, runs off the screen or lies under a button or another text.
    /// </summary>
    [Theory]
    [MemberData(nameof(DataPolicyLanguages))]
    public void The_data_policy_dialogs_keep_every_text_of_a_device_language_in_its_box(string language)
    {
        SupportedLanguage table = Enum.Parse<SupportedLanguage>(language);
        using var server = new DataPolicyServerInProcess(k_dataPolicySecret);
        GameDriver game = Boot(new GameDriverOptions
        {
            DataPolicy = DataPolicyAnswer.Ask,
            SystemLocale = s_deviceLocales[table],
            Server = DataPolicyServerInProcess.k_address,
            Http = server.Http,
            BeforeBoot = _ => ContextInitializer.Secrets = new DeploymentSecrets { SharedSecret = k_dataPolicySecret },
        });
        // A Japanese device is not asked for the advertising consent, so it has none to change.
        bool consent = table != SupportedLanguage.JP;
        void Readable(string dialog)
        {
            game.Frames(2);
            AssertNone(language + " " + dialog, game.Read(() => ScreenTextLayout.Problems(game.Host)));
        }

        UntilUp("Notice_AcceptButton");
        Assert.Equal(table, game.Read(() => Translator.Instance.Language));
        Readable("notice");
        game.Click("Notice_AcceptButton");
        if (consent)
        {
            UntilUp("Consent_AcceptButton");
            Readable("consent");
            game.Click("Consent_AcceptButton");
        }
        game.UntilWorldMap();
        game.Frames(30);

        OpenPrivacySettings();
        UntilUp("PrivacySettings_DeleteMyDataButton");
        Readable("privacy settings");
        if (consent)
        {
            game.Click("PrivacySettings_ChangeConsentStatusButton");
            UntilUp("Consent_OkButton");
            Readable("consent from the settings");
            game.Click("Consent_Switch");
            Readable("consent switched off");
            game.Click("Consent_OkButton");
            game.Frames(5);
            OpenPrivacySettings();
            UntilUp("PrivacySettings_DeleteMyDataButton");
        }
        game.Click("PrivacySettings_DeleteMyDataButton");
        UntilUp("DeleteMyData_YesButton");
        Readable("delete my data");
        game.Click("DeleteMyData_YesButton");
        UntilUp("DeleteMyDataConfirmation_YesButton");
        Readable("the deletion's confirmation");
        game.Click("DeleteMyDataConfirmation_CancelButton");
        game.Frames(5);

        game.Network = NetworkReachability.NotReachable;
        OpenPrivacySettings();
        UntilUp("Error_OkButton");
        Readable("connection error");
        game.Click("Error_OkButton");
        game.Network = NetworkReachability.ReachableViaLocalAreaNetwork;
        game.Frames(5);

        server.DataPolicy.FailWith = 500;
        AskToDeleteMyData();
        game.UntilWithThreads(() => Up("Error_OkButton"), "the server's failure", 60);
        Readable("something went wrong");
        game.Click("Error_OkButton");
        game.Frames(5);

        server.DataPolicy.FailWith = 0;
        // Showing the player's data is not offered on the privacy settings in this edition: its dialogs open as the
        // hidden button and the replies would open them; an empty address and an empty code show their error lines.
        OpenPrivacySettings();
        UntilUp("PrivacySettings_DeleteMyDataButton");
        GDPRDialogController controller = game.Read(() => ((GDPRClientService)QoServices.GetGDPRService()).Controller!);
        game.Do(controller.HideDialogWithShowMyDataRequest);
        UntilUp("ShowMyData_SubmitButton");
        game.Click("ShowMyData_SubmitButton");
        Assert.True(Up("ShowMyData_Error"));
        Readable("show my data");
        game.Do(() => controller.HideDialogWithShowMyDataResult("a@b.co"));
        UntilUp("Confirmation_SubmitButton");
        game.Click("Confirmation_SubmitButton");
        Assert.True(Up("Confirmation_Error"));
        Readable("confirmation");
        game.Do(() => controller.HideDialogWithConfirmationResult("a@b.co", "1234"));
        UntilUp("Success_OkButton");
        Readable("success");
        game.Click("Success_OkButton");
        game.Frames(5);

        AskToDeleteMyData();
        game.UntilWithThreads(() => Up("DeletedData_OkButton"), "the deleted-data message", 60);
        Readable("deleted data");
    }
}

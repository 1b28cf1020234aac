using System.Collections;
using Orrowin.accounts;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.save.storage;
using Orrowin.services.analytics.uplink;
using Orrowin.services.datapolicy.dialogs;
using Orrowin.services.datapolicy.requests;
using Orrowin.shell;

namespace Orrowin.services.datapolicy;

/// <summary>
/// The player's personal data: the delete flow (two confirmations; the analytics queues emptied, the request sent
/// to the data-policy server and its answer checked; then erasure, sign-out, the statuses reset and the quit) and
/// the show-my-data steps, whose button the privacy settings keep hidden.
/// </summary>
public sealed partial class GDPRClientService
{
    /// <summary>The game's term that replaces the deleted-data body when no server took part in the deletion.</summary>
    public const string k_deletedLocallyTerm = "Script/DataPolicy_DeletedLocally_Body";

    /// <summary>The game's terms of the dialog that tells a start it finished a deletion that a stop had cut short.</summary>
    public const string k_deletionFinishedTitleTerm = "Script/DataPolicy_DeletionFinished_Title";
    public const string k_deletionFinishedBodyTerm = "Script/DataPolicy_DeletionFinished_Body";

    /// <summary>Real seconds between the deletion and the quit when the player does not press OK.</summary>
    public const float k_waitBeforeQuitSeconds = GDPRClientServiceConsts.WAIT_BEFORE_CLOSE_SECONDS;

    /// <summary>The shortest and longest wait (whole seconds) the deletion keeps the loading indicator up.</summary>
    public const int k_minDeleteWaitSeconds = 3;
    public const int k_maxDeleteWaitSeconds = 5;

    private IGDPRClientAPIAdapter? m_personalDataServer;
    private bool m_deletionRunning;

    /// <summary>The data-policy server the requests go to: the game's (from its settings) unless one was set.</summary>
    public IGDPRClientAPIAdapter PersonalDataServer
    {
        get => m_personalDataServer ??= GDPRClientAPIAdapter.FromSettings();
        set => m_personalDataServer = value;
    }

    /// <summary>Draws the whole seconds of the deletion's wait (3, 4 or 5).</summary>
    public Func<int> DeleteWaitSeconds { get; set; } = static () => Random.Shared.Next(k_minDeleteWaitSeconds, k_maxDeleteWaitSeconds + 1);

    /// <summary>How the last deletion ended: none yet, erased after the server's answer, erased on this device only, or refused.</summary>
    public DeletionOutcome LastDeletion { get; private set; }

    /// <summary>Ends the application at once (the game's own quit; nothing is saved after a deletion).</summary>
    public static void QuitApplication() => GameWiring.QuitGame();

    // ---- show my data ----

    private void OnShowMyDataRequest()
    {
        if (!CheckConnection())
        {
            return;
        }
        RunAfter(0f, () => Controller?.ShowDialog(DialogType.ShowMyData));
    }

    private void OnShowMyData(string email)
    {
        if (!CheckConnection())
        {
            return;
        }
        Controller?.ShowLoading();
        ShowPersonalDataRequestRESTRequest request = Fill(new ShowPersonalDataRequestRESTRequest { Email = email });
        SendFunnel("show_my_data", "submit_email");
        if (!SendOrRefuse(request))
        {
            return;
        }
        PersonalDataServer.ShowPersonalDataRequest(request, (_, _) => OnEmailRequestSuccess(email), (_, _) => OnPersonalDataRequestError());
    }

    private void OnRequestCode(string? email)
    {
        SendFunnel("show_my_data", "enter_code");
        if (!string.IsNullOrEmpty(email))
        {
            RunAfter(0f, () => ShowConfirmation(email));
            return;
        }
        Controller?.ShowLoading();
        GetUserDataRESTRequest request = Fill(new GetUserDataRESTRequest());
        if (!SendOrRefuse(request))
        {
            return;
        }
        PersonalDataServer.GetUserData(request, (reply, _) => OnUserDataSuccess(reply as GetUserDataRESTResponse), (_, _) => OnPersonalDataRequestError());
    }

    private void OnConfirmation(string email, string code)
    {
        if (!CheckConnection())
        {
            return;
        }
        Controller?.ShowLoading();
        VerifyEmailForShowPersonalDataRESTRequest request = Fill(new VerifyEmailForShowPersonalDataRESTRequest { Email = email, EmailVerificationCode = code });
        SendFunnel("show_my_data", "submit_code");
        if (!SendOrRefuse(request))
        {
            return;
        }
        PersonalDataServer.VerifyEmailForShowPersonalData(request, (_, _) =>
        {
            Controller?.HideLoading();
            Controller?.ShowDialog(DialogType.Success);
        }, (_, _) => OnPersonalDataRequestError());
    }

    private void OnRequestNewCode(string email)
    {
        SendFunnel("show_my_data", "request_new_code");
        RunAfter(0f, () => Controller?.ShowDialog(DialogType.ShowMyData));
    }

    private void OnEmailRequestSuccess(string email)
    {
        ShowConfirmation(email);
        Controller?.HideLoading();
    }

    private void OnUserDataSuccess(GetUserDataRESTResponse? reply)
    {
        if (reply?.userdata != null && reply.userdata.TryGetValue("email", out object? email) && email != null)
        {
            if (reply.userdata.TryGetValue("emailIsVerified", out object? verified) && verified is true)
            {
                Controller?.ShowDialog(DialogType.Success);
            }
            else
            {
                ShowConfirmation(Convert.ToString(email, System.Globalization.CultureInfo.InvariantCulture) ?? "");
            }
        }
        else
        {
            Controller?.ShowDialog(DialogType.ShowMyData, new Dictionary<DialogOptions, object> { [DialogOptions.SHOW_ENTER_EMAIL_ERROR] = true });
        }
        Controller?.HideLoading();
    }

    private void ShowConfirmation(string email) =>
        Controller?.ShowDialog(DialogType.Confirmation, new Dictionary<DialogOptions, object> { [DialogOptions.CONFIRMATION_EMAIL] = email });

    /// <summary>The request failed: the loading ends and the error dialog comes on the next frame (after the asking dialog has gone).</summary>
    private void OnPersonalDataRequestError() => RunAfter(0f, () =>
    {
        Controller?.HideLoading();
        Controller?.ShowDialog(DialogType.Error);
    });

    /// <summary>True when the server is set; otherwise the loading ends in the error dialog (nothing can answer the request).</summary>
    private bool SendOrRefuse(GDPRUserRequest request)
    {
        if (PersonalDataServer.IsEnabled)
        {
            return true;
        }
        EngineLog.Warning("[GDPR] No data-policy server is set (" + Orrowin.foundation.config.EditionSettings.DataPolicyServer + "): " + request.GetType().Name + " is not sent");
        OnPersonalDataRequestError();
        return false;
    }

    // ---- delete my data ----

    private void OnDeleteDataRequest(bool confirmed)
    {
        if (!confirmed || !CheckConnection())
        {
            return;
        }
        SendFunnel("delete_my_data", "confirm_first");
        RunAfter(0f, () => Controller?.ShowDialog(DialogType.DeleteMyDataConfirmation));
    }

    private void OnDeleteDataConfirmed(bool confirmed)
    {
        if (!confirmed || m_deletionRunning || !CheckConnection())
        {
            return;
        }
        m_deletionRunning = true;
        Controller?.ShowLoading();
        // Nothing the player did may leave the device once they asked for the deletion.
        AnalyticsUplink.DeleteAllQueued();
        DeletePersonalDataRequestRESTRequest request = Fill(new DeletePersonalDataRequestRESTRequest());
        var answer = new DeletionAnswer();
        IGDPRClientAPIAdapter server = PersonalDataServer;
        // On disk before it leaves: a stop from here on finishes the deletion at the next start.
        if (!KeepRequest(new PendingDeletion.Request(request.UserID ?? "", Confirmed: !server.IsEnabled, Erased: false)))
        {
            m_deletionRunning = false;
            Controller?.HideLoading();
            Controller?.ShowDialog(DialogType.Error);
            return;
        }
        if (!server.IsEnabled)
        {
            EngineLog.Warning("[GDPR] No data-policy server is set (" + Orrowin.foundation.config.EditionSettings.DataPolicyServer + "): the data are deleted on this device only");
            answer.Outcome = DeletionOutcome.Local;
        }
        else
        {
            server.DeletePersonalDataRequest(request,
                (_, _) =>
                {
                    KeepRequest(new PendingDeletion.Request(request.UserID ?? "", Confirmed: true, Erased: false));
                    answer.Outcome = DeletionOutcome.Erased;
                },
                (error, _) =>
                {
                    EngineLog.Warning("[GDPR] The deletion was not confirmed by the data-policy server: " + error.ErrorMessage);
                    // Nothing is erased: the player may ask again.
                    PendingDeletion.Clear(DataFolder);
                    answer.Outcome = DeletionOutcome.Refused;
                });
        }
        if (SceneAttachment.AttachRoutine(WaitForDeletion(DeleteWaitSeconds(), answer)) == null)
        {
            m_deletionRunning = false;
            Controller?.HideLoading();
            GuiManager.ErrorMessage("[GDPR] No scene host for the deletion's wait; nothing was deleted.");
        }
    }

    /// <summary>The server's answer to a deletion, once it came.</summary>
    private sealed class DeletionAnswer
    {
        public DeletionOutcome Outcome;
    }

    /// <summary>Keeps the loading indicator up for the drawn seconds (real time) and until the answer came.</summary>
    private IEnumerator WaitForDeletion(int seconds, DeletionAnswer answer)
    {
        double until = RealSeconds() + seconds;
        while (RealSeconds() < until || answer.Outcome == DeletionOutcome.None)
        {
            yield return null;
        }
        FinishDeletion(answer.Outcome);
    }

    private void FinishDeletion(DeletionOutcome outcome)
    {
        m_deletionRunning = false;
        LastDeletion = outcome;
        Controller?.HideLoading();
        if (outcome == DeletionOutcome.Refused)
        {
            // Nothing was erased: the player may try again from the privacy settings.
            Controller?.ShowDialog(DialogType.Error);
            return;
        }
        try
        {
            AuthMgr.Instance.Logout();
            IPersistencyService db = m_persistence ?? QoServices.GetDB();
            db.SetBool(k_termsKey, false, true);
            db.SetInt(k_consentKey, (int)ConsentStatus.NO_RESPONSE, true);
            SendFunnel("delete_my_data", "confirm_second");
            m_onDeleteData?.Invoke();
            // Erased, and the server knows (or none takes part): nothing is left for a later start.
            PendingDeletion.Clear(DataFolder);
        }
        catch (Exception ex)
        {
            GuiManager.ErrorMessage(ex, "[GDPR] The deletion stopped part-way");
            Controller?.ShowDialog(DialogType.Error);
            return;
        }
        RunAfterRealSeconds(k_waitBeforeQuitSeconds, QuitApplication);
        RunAfter(0f, () => ShowDeletedData(outcome == DeletionOutcome.Local));
    }

    private void ShowDeletedData(bool localOnly)
    {
        if (Controller is not { } controller)
        {
            return;
        }
        controller.ShowDialog(DialogType.DeletedData);
        if (localOnly && controller.GetDialog(DialogType.DeletedData)?.GetComponent<DeletedDataDialog>() is { } dialog)
        {
            SayDeletedLocally(dialog);
        }
    }

    /// <summary>The deleted-data dialog's body after a deletion on this device only.</summary>
    public static void SayDeletedLocally(DeletedDataDialog dialog) => GDPRText.Set(dialog.m_body, ScriptLocalization.Get(k_deletedLocallyTerm));

    private void OnDeletedDataResult()
    {
        // Without network the error dialog shows and the quit already scheduled still follows.
        if (!CheckConnection())
        {
            return;
        }
        SendFunnel("delete_my_data", "ok");
        QuitApplication();
    }

    // ---- a deletion kept over a stop ----

    private static string? DataFolder => Orrowin.shell.GameBoot.Options.DataFolder;

    private static bool KeepRequest(PendingDeletion.Request request)
    {
        try
        {
            PendingDeletion.Write(DataFolder, request);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            GuiManager.ErrorMessage("[GDPR] The deletion request could not be kept on disk (" + ex.Message + "); nothing is sent or deleted.");
            return false;
        }
    }

    /// <summary>
    /// Once the start's dialogs are answered: a deletion this start finished is told to the player, and one whose
    /// request the server had not confirmed is sent again for the user it was asked for (kept until it is confirmed).
    /// </summary>
    private void FinishKeptDeletion()
    {
        if (PendingDeletion.FinishedAtStart)
        {
            PendingDeletion.FinishedAtStart = false;
            SceneAttachment.AttachRoutine(TellDeletionFinished());
        }
        if (PendingDeletion.Read(DataFolder) is not { Erased: true, Confirmed: false } kept)
        {
            return;
        }
        IGDPRClientAPIAdapter server = PersonalDataServer;
        if (!server.IsEnabled)
        {
            EngineLog.Warning("[GDPR] The kept deletion request waits for a data-policy server");
            return;
        }
        DeletePersonalDataRequestRESTRequest request = Fill(new DeletePersonalDataRequestRESTRequest());
        request.UserID = kept.UserId.Length > 0 ? kept.UserId : request.UserID;
        EngineLog.Log("[GDPR] The deletion request a stop cut short is sent again");
        server.DeletePersonalDataRequest(request,
            (_, _) =>
            {
                EngineLog.Log("[GDPR] The data-policy server confirmed the deletion sent again");
                PendingDeletion.Clear(DataFolder);
            },
            (error, _) => EngineLog.Warning("[GDPR] The deletion sent again was not confirmed (" + error.ErrorMessage + "); it is sent at the next start"));
    }

    /// <summary>The player is told once the first board or the world map is up with no dialog over it (the login screen's dialogs go with their scene).</summary>
    private static IEnumerator TellDeletionFinished()
    {
        while (!(Orrowin.shell.Game.IsLoaded && Orrowin.shell.Game.GameState is Orrowin.shell.GameStateID.WorldMap or Orrowin.shell.GameStateID.InLevel
            && PopupManager.CurrentDefinition == null))
        {
            yield return null;
        }
        EngineLog.Log("[GDPR] The player is told that the deletion asked for is finished");
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get(k_deletionFinishedTitleTerm),
            ScriptLocalization.Get(k_deletionFinishedBodyTerm), ScriptLocalization.Get(Orrowin.economy.store.Billing.k_okayTerm)), PopupAdditionMode.STACK);
    }

    // ---- helpers ----

    /// <summary>The core app's facts, the install's user id and the system language on a request record.</summary>
    private T Fill<T>(T request) where T : GDPRUserRequest
    {
        request.AppID = QoApp.AppID;
        request.AppVersion = QoApp.AppVersion;
        request.Platform = QoApp.PlatformStr;
        request.Header = null;
        request.SDKVersion = k_sdkVersion;
        request.UserID = m_userService?.GetUserID();
        request.Language = SystemLanguageName();
        return request;
    }

    private static string SystemLanguageName()
    {
        string name = SystemLanguage();
        return string.IsNullOrEmpty(name) || name == "Unknown" ? "English" : name;
    }

    private static double RealSeconds() => GameHost.CurrentOrNull?.Clock.Seconds ?? 0;

    /// <summary>Runs the action after the given real seconds (the time scale does not stretch them) on the persistent scene host.</summary>
    private static void RunAfterRealSeconds(float seconds, Action action) => SceneAttachment.AttachRoutine(AfterRealSeconds(seconds, action));

    private static IEnumerator AfterRealSeconds(float seconds, Action action)
    {
        double until = RealSeconds() + seconds;
        while (RealSeconds() < until)
        {
            yield return null;
        }
        action();
    }
}

/// <summary>How a deletion of the player's data ended.</summary>
public enum DeletionOutcome
{
    None = 0,
    /// <summary>The data-policy server confirmed the deletion; the device was erased.</summary>
    Erased = 1,
    /// <summary>No server is set: the device was erased, the server's copy is untouched.</summary>
    Local = 2,
    /// <summary>The server failed or its answer did not pass the check: nothing was erased.</summary>
    Refused = 3,
}

namespace Orrowin.services.datapolicy;

/// <summary>
/// The player's personal data: the delete flow (two confirmations, the request, erasure, sign-out, quit) and the
/// show-my-data steps. SEAM: the handlers come with the personal-data requests.
/// </summary>
public sealed partial class GDPRClientService
{
    private void OnShowMyDataRequest() { }

    private void OnShowMyData(string email) { }

    private void OnRequestCode(string? email) { }

    private void OnConfirmation(string email, string code) { }

    private void OnRequestNewCode(string email) { }

    private void OnDeleteDataRequest(bool confirmed) { }

    private void OnDeleteDataConfirmed(bool confirmed) { }

    private void OnDeletedDataResult() { }
}

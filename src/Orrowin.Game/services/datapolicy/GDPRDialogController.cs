/*
 * Dialogs come in through ShowDialog or the queue. Button presses come back through the
 * HideDialogWith... methods, which raise their result event and then call HideDialog. HideDialog
 * asks the dialog for permission, raises OnHide, clears the current state and calls Dequeue, so
 * the end of one dialog starts the next. Dialogs and the loading indicator share this controller's
 * SceneObject, so hiding either one switches it off only when the other no longer needs it. On the
 * driver, LoadHolder has to be set before Awake, because the lookups made there already take over
 * the holder's objects.
 */
using Orrowin.Engine;
using Orrowin.foundation.logging;

namespace Orrowin.services.datapolicy;

/// <summary>
/// Owns the data-policy dialogs on their canvas: one dialog at a time, a queue of dialogs to show next, the
/// dialogs' button presses as events with results, and a loading indicator over them. The driver canvas's
/// controller drives; the holder canvas's (<see cref="IsDummy"/>) only carries the twelve dialog objects,
/// which the driver takes over on its first lookup.
/// </summary>
public sealed class GDPRDialogController : Component
{
    // The twelve scene objects of the holder canvas's template.
    public SceneObject? m_overlay;
    public SceneObject? m_loading;
    public SceneObject? m_notice;
    public SceneObject? m_consent;
    public SceneObject? m_privacySettings;
    public SceneObject? m_showMyData;
    public SceneObject? m_confirmation;
    public SceneObject? m_success;
    public SceneObject? m_deleteMyData;
    public SceneObject? m_deleteMyDataConfirmation;
    public SceneObject? m_deletedData;
    public SceneObject? m_error;

    /// <summary>
    /// Can be null while m_currentDialogType names a dialog, when the lookup found no object for
    /// that type. HideDialog therefore tests the type, while HideLoading tests this object.
    /// </summary>
    private SceneObject? m_currentDialog;
    private DialogType m_currentDialogType;
    /// <summary>
    /// Stays null until BuildQueue is first called and is never reset after that, which decides
    /// whether Dequeue can raise OnQueueCompleted.
    /// </summary>
    private DialogQueue? m_queue;
    /// <summary>
    /// Kept together with the type and on-load action so that the current dialog can be queued
    /// again exactly as it was shown. Hiding does not clear it; the next ShowDialog that changes
    /// the type replaces it.
    /// </summary>
    private Dictionary<DialogOptions, object>? m_currentOptions;
    private Action? m_currentOnLoad;
    private bool m_inited;

    /// <summary>
    /// Finds or makes the holder canvas's controller the first time a dialog is looked up (the driver canvas's
    /// <c>GDPR_DUMMY</c> child sets it). SEAM: set by the driver canvas when it is built.
    /// </summary>
    public Func<GDPRDialogController?>? LoadHolder;

    /// <summary>
    /// Null until SetClientService is called; the controller only stores it and makes no calls on
    /// it.
    /// </summary>
    public GDPRClientService? ClientService { get; private set; }

    /// <summary>Marks a passive holder of the dialogs.</summary>
    public bool IsDummy { get; set; }

    /// <summary>
    /// Raised each time Dequeue finds an existing queue empty, so it can fire again after later
    /// dialogs are hidden. Handlers must tolerate repeats.
    /// </summary>
    public event Action? OnQueueCompleted;
    public event Action<bool>? OnTermOfServiceResult;
    public event Action<bool>? OnConsentResult;
    public event Action<bool, ConsentStatus>? OnConsentResultWithImmediateSync;
    public event Action<string>? OnShowMyData;
    public event Action<string, string>? OnConfirmation;
    public event Action<string?>? OnRequestCode;
    public event Action<string>? OnRequestNewCode;
    public event Action? OnShowMyDataRequest;
    public event Action<bool>? OnDeleteDataConfirmedRequest;
    public event Action<bool>? OnDeleteDataRequest;
    public event Action? OnDeletedDataResult;
    public event Action<DialogType>? OnShow;
    /// <summary>
    /// The bool is the closeAction given to HideDialog. The HideDialogWith... methods pass false. A
    /// dialog replaced by ShowDialog does not raise this event.
    /// </summary>
    public event Action<DialogType, bool>? OnHide;
    public event Action<DialogType>? OnTermsOfServiceOpenRequest;
    public event Action<DialogType>? OnPrivacyPolicyOpenRequest;
    public event Action<DialogType>? OnCorvPrivacyPolicyOpenRequest;
    public event Action<DialogType>? OnLegalAdsOpenRequest;

    public DialogType CurrentDialogType => m_currentDialogType;

    /// <summary>The options the current dialog was shown with.</summary>
    public IReadOnlyDictionary<DialogOptions, object>? CurrentOptions => m_currentOptions;

    public void SetClientService(GDPRClientService service) => ClientService = service;

    protected override void Awake()
    {
        // A holder must not register itself with the dialogs, since they have to report to the
        // driver. IsDummy therefore has to be set before Awake runs.
        if (IsDummy)
        {
            return;
        }
        foreach (DialogType type in Enum.GetValues<DialogType>())
        {
            if (type == DialogType.None)
            {
                continue;
            }
            // The first GetDialog call runs Init, so on the driver these are already the holder's
            // objects. Types without an object or without an aware component are skipped.
            if (GetDialog(type)?.GetComponent<IGDPRControllerAware>() is { } aware)
            {
                aware.SetGDPRDialogController(this);
            }
        }
    }

    private void Init()
    {
        if (m_inited)
        {
            return;
        }
        // Set before LoadHolder is invoked, so a lookup made from inside it cannot start Init
        // again. It also means there is one attempt only: a LoadHolder assigned after the first
        // lookup is not used.
        m_inited = true;
        GDPRDialogController? holder = LoadHolder?.Invoke();
        // With no separate holder, the objects assigned directly to this controller stay in use.
        if (holder == null || ReferenceEquals(holder, this))
        {
            return;
        }
        holder.SceneObject.SetActive(true);
        // Only references are copied; no object is moved to another parent here. Each field is
        // overwritten even where the holder's is null, so a holder must carry the complete set.
        m_overlay = holder.m_overlay;
        m_loading = holder.m_loading;
        m_notice = holder.m_notice;
        m_consent = holder.m_consent;
        m_privacySettings = holder.m_privacySettings;
        m_showMyData = holder.m_showMyData;
        m_confirmation = holder.m_confirmation;
        m_success = holder.m_success;
        m_deleteMyData = holder.m_deleteMyData;
        m_deleteMyDataConfirmation = holder.m_deleteMyDataConfirmation;
        m_deletedData = holder.m_deletedData;
        m_error = holder.m_error;
    }

    /// <summary>The scene object of a dialog type (after the first lookup has taken over the holder's); none for None.</summary>
    public SceneObject? GetDialog(DialogType type)
    {
        Init();
        return type switch
        {
            DialogType.Notice => m_notice,
            DialogType.Consent => m_consent,
            DialogType.PrivacySettings => m_privacySettings,
            DialogType.ShowMyData => m_showMyData,
            DialogType.Confirmation => m_confirmation,
            DialogType.Success => m_success,
            DialogType.DeleteMyData => m_deleteMyData,
            DialogType.DeleteMyDataConfirmation => m_deleteMyDataConfirmation,
            DialogType.DeletedData => m_deletedData,
            DialogType.Error => m_error,
            _ => null,
        };
    }

    /// <summary>Shows a dialog (the current type again: nothing, its options are not refreshed).</summary>
    public void ShowDialog(DialogType type, Dictionary<DialogOptions, object>? options = null, Action? onLoad = null)
    {
        if (type == m_currentDialogType)
        {
            return;
        }
        // The replaced dialog is deactivated directly: it is not asked through RequestHide, OnHide
        // is not raised and the queue does not advance. To bring it back afterwards, call
        // PromoteCurrentIntoQueue before ShowDialog, because the current fields are overwritten
        // below.
        if (m_currentDialog != null)
        {
            m_currentDialog.SetActive(false);
            m_currentDialog = null;
            m_currentDialogType = DialogType.None;
        }
        SceneObject? dialog = GetDialog(type);
        // The current state is recorded before RequestShow, so a dialog reading CurrentOptions or
        // CurrentDialogType while it opens sees its own values.
        m_currentDialog = dialog;
        m_currentDialogType = type;
        m_currentOptions = options;
        m_currentOnLoad = onLoad;
        if (dialog == null)
        {
            return;
        }
        IGDPRControllerAware? aware = dialog.GetComponent<IGDPRControllerAware>();
        // Without an aware component, or when the dialog declines, the canvas is not activated and
        // neither onLoad nor OnShow runs.
        if (aware == null || !aware.RequestShow(options))
        {
            return;
        }
        SceneObject.SetActive(true);
        // Runs after the canvas is active and before OnShow, so listeners see the dialog with its
        // on-load work done.
        onLoad?.Invoke();
        OnShow?.Invoke(aware.GetDialogType());
    }

    /// <summary>Hides the current dialog (unless it refuses), then shows the next queued one.</summary>
    public void HideDialog(bool closeAction)
    {
        // With nothing current the queue is not advanced either, so starting a freshly filled
        // queue takes a direct call to Dequeue.
        if (m_currentDialogType == DialogType.None)
        {
            return;
        }
        IGDPRControllerAware? aware = m_currentDialog?.GetComponent<IGDPRControllerAware>();
        // A refusal leaves the current dialog, the canvas and the queue as they were. A result
        // event raised by the calling HideDialogWith... method has already gone out by then.
        if (aware != null && !aware.RequestHide())
        {
            return;
        }
        // Raised before the state is cleared, so handlers still read the closing dialog from
        // CurrentDialogType and CurrentOptions.
        OnHide?.Invoke(aware?.GetDialogType() ?? m_currentDialogType, closeAction);
        // The canvas stays on while the loading indicator is active; HideLoading then switches it
        // off if no dialog has become current.
        if (m_loading == null || !m_loading.ActiveSelf)
        {
            SceneObject.SetActive(false);
        }
        m_currentDialog = null;
        // Must be reset before Dequeue, because ShowDialog ignores a request for the current type.
        // With Error showing and another Error queued, the second would otherwise be removed from
        // the queue without being shown.
        m_currentDialogType = DialogType.None;
        Dequeue();
    }

    /// <summary>Shows the next queued dialog; raises <see cref="OnQueueCompleted"/> when the queue is empty (none without a queue).</summary>
    public bool Dequeue()
    {
        if (m_queue == null)
        {
            return false;
        }
        // With Notice and Consent queued, the first call shows Notice, hiding Notice shows
        // Consent, and hiding Consent finds the queue empty and raises OnQueueCompleted.
        if (m_queue.DequeueAndShow())
        {
            return true;
        }
        OnQueueCompleted?.Invoke();
        return false;
    }

    /// <summary>
    /// Returns the same queue on every call, so entries added from different places share one
    /// order.
    /// </summary>
    public DialogQueue BuildQueue() => m_queue ??= new DialogQueue(this);

    /// <summary>Appends the current dialog to the queue.</summary>
    public void PutCurrentIntoQueue() => BuildQueue().Add(m_currentDialogType, m_currentOptions, m_currentOnLoad);

    /// <summary>Puts the current dialog at the front of the queue (it returns after the one shown over it).</summary>
    public void PromoteCurrentIntoQueue() => BuildQueue().Promote(m_currentDialogType, m_currentOptions, m_currentOnLoad);

    public void ShowLoading()
    {
        SceneObject.SetActive(true);
        m_loading?.SetActive(true);
    }

    public void HideLoading()
    {
        m_loading?.SetActive(false);
        // A dialog under the indicator still needs the canvas, so it is switched off only when
        // none is current.
        if (m_currentDialog == null)
        {
            SceneObject.SetActive(false);
        }
    }

    public bool IsLoading => m_loading != null && m_loading.ActiveSelf;

    /// <summary>
    /// As in the other HideDialogWith... methods, the event comes before the hide, so a dialog that
    /// a handler adds to the queue can be shown by the Dequeue at the end of HideDialog. A handler
    /// should queue its follow-up rather than show it directly, since a dialog shown directly would
    /// be the current one when HideDialog runs.
    /// </summary>
    public void HideDialogWithTermsOfServiceResult(bool accepted)
    {
        OnTermOfServiceResult?.Invoke(accepted);
        HideDialog(false);
    }

    public void HideDialogWithConsentResult(bool allowed)
    {
        OnConsentResult?.Invoke(allowed);
        HideDialog(false);
    }

    public void HideDialogWithConsentResultWithImmediateSync(bool changed, ConsentStatus status)
    {
        OnConsentResultWithImmediateSync?.Invoke(changed, status);
        HideDialog(false);
    }

    public void HideDialogWithShowMyDataResult(string email)
    {
        OnShowMyData?.Invoke(email);
        HideDialog(false);
    }

    public void HideDialogWithConfirmationResult(string email, string code)
    {
        OnConfirmation?.Invoke(email, code);
        HideDialog(false);
    }

    public void HideDialogWithEnterCodeRequest(string? email)
    {
        OnRequestCode?.Invoke(email);
        HideDialog(false);
    }

    public void HideDialogWithNewCodeRequest(string email)
    {
        OnRequestNewCode?.Invoke(email);
        HideDialog(false);
    }

    public void HideDialogWithShowMyDataRequest()
    {
        OnShowMyDataRequest?.Invoke();
        HideDialog(false);
    }

    public void HideDialogWithDeleteMyDataResult(bool confirmed)
    {
        OnDeleteDataConfirmedRequest?.Invoke(confirmed);
        HideDialog(false);
    }

    public void HideDialogWithDeleteMyDataRequestResult(bool confirmed)
    {
        OnDeleteDataRequest?.Invoke(confirmed);
        HideDialog(false);
    }

    public void HideDialogWithDeletedDataResult()
    {
        OnDeletedDataResult?.Invoke();
        HideDialog(false);
    }

    /// <summary>
    /// The open requests only forward the type of the asking dialog; that dialog stays current and
    /// the queue does not move.
    /// </summary>
    public void HandleTermsOfServiceOpenRequest(DialogType from) => OnTermsOfServiceOpenRequest?.Invoke(from);

    public void HandlePrivacyPolicyOpenRequest(DialogType from) => OnPrivacyPolicyOpenRequest?.Invoke(from);

    public void HandleCorvPrivacyPolicyOpenRequest(DialogType from) => OnCorvPrivacyPolicyOpenRequest?.Invoke(from);

    public void HandleLegalAdsOpenRequest(DialogType from) => OnLegalAdsOpenRequest?.Invoke(from);

    /// <summary>The dialogs waiting to be shown.</summary>
    public sealed class DialogQueue
    {
        private readonly GDPRDialogController m_controller;
        private readonly List<QueueStack> m_entries = new();

        public DialogQueue(GDPRDialogController controller) => m_controller = controller;

        public int Count => m_entries.Count;

        /// <summary>
        /// Builds a new list on each read, in showing order, so later queue changes do not affect a
        /// list already taken.
        /// </summary>
        public IReadOnlyList<DialogType> Types => m_entries.Select(e => e.Type).ToList();

        public DialogQueue Add(DialogType type, Dictionary<DialogOptions, object>? options = null, Action? onLoad = null)
        {
            m_entries.Add(new QueueStack(m_controller, type, options, onLoad, null));
            return this;
        }

        /// <summary>
        /// For an entry whose dialog is to be shown by the callback; the type then serves only for
        /// the Types list.
        /// </summary>
        public DialogQueue Add(DialogType type, Action<GDPRDialogController> callback)
        {
            m_entries.Add(new QueueStack(m_controller, type, null, null, callback));
            return this;
        }

        /// <summary>
        /// Each promotion goes in front of earlier ones: promoting Notice and then Error gives
        /// Error, Notice.
        /// </summary>
        public DialogQueue Promote(DialogType type, Dictionary<DialogOptions, object>? options = null, Action? onLoad = null)
        {
            m_entries.Insert(0, new QueueStack(m_controller, type, options, onLoad, null));
            return this;
        }

        public DialogQueue Promote(DialogType type, Action<GDPRDialogController> callback)
        {
            m_entries.Insert(0, new QueueStack(m_controller, type, null, null, callback));
            return this;
        }

        public bool DequeueAndShow()
        {
            if (m_entries.Count == 0)
            {
                return false;
            }
            QueueStack next = m_entries[0];
            // Removed before it is shown, so a callback or dialog that changes the queue meanwhile
            // works on the remaining entries, and a promotion made there comes next.
            m_entries.RemoveAt(0);
            if (next.Callback != null)
            {
                // The callback has to show something itself or call Dequeue again, otherwise the
                // remaining entries wait.
                next.Callback(m_controller);
            }
            else
            {
                m_controller.ShowDialog(next.Type, next.Options, next.OnLoad);
            }
            // True means an entry was taken from the queue, not that its dialog agreed to show.
            return true;
        }
    }

    /// <summary>One queued dialog: its type with options and an on-load action, or a callback.</summary>
    public sealed record QueueStack(GDPRDialogController Controller, DialogType Type, Dictionary<DialogOptions, object>? Options,
        Action? OnLoad, Action<GDPRDialogController>? Callback);
}

/*
 * Supplies the two test doubles the data-policy tests run against: a holder canvas of bare dialogs
 * and an analytics listener. The constructors of both test classes call RegisterHolder before a
 * driver canvas is created. The template then builds a holder controller whose dialog fields point
 * at FixtureDialog objects; the driver shows and hides those through RequestShow and RequestHide,
 * and the tests read the recorded options back. FunnelCapture sits behind an analytics adapter and
 * stores what the service tracks, so a test can compare the sequence of funnel steps.
 */
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.services.analytics;
using Orrowin.services.datapolicy;

namespace Orrowin.Game.Tests.services.datapolicy;

/// <summary>A dialog of the small holder canvas: shows and hides its object and keeps the options it was shown with.</summary>
internal sealed class FixtureDialog : Component, IGDPRControllerAware
{
    private GDPRDialogController? m_controller;

    public DialogType Type { get; set; }

    /// <summary>
    /// When true, RequestHide answers false and leaves the object active, which lets a test play a
    /// dialog that will not close.
    /// </summary>
    public bool RefuseHide { get; set; }

    public Dictionary<DialogOptions, object>? Options { get; private set; }

    public void SetGDPRDialogController(GDPRDialogController controller) => m_controller = controller;

    public GDPRDialogController? GetGDPRDialogController() => m_controller;

    public bool RequestShow(Dictionary<DialogOptions, object>? options)
    {
        // Stores the caller's dictionary itself, not a copy, so tests can check with Assert.Same
        // that the very same options came back. Null is kept as null, and hiding does not clear
        // the value.
        Options = options;
        SceneObject.SetActive(true);
        return true;
    }

    public bool RequestHide()
    {
        if (RefuseHide)
        {
            return false;
        }
        SceneObject.SetActive(false);
        return true;
    }

    public DialogType GetDialogType() => Type;
}

/// <summary>A holder canvas of plain dialogs (no art, no texts) under the holder's template name, and a funnel listener.</summary>
internal static class DataPolicyFixture
{
    /// <summary>Registers the holder template: a controller marked by the driver, an overlay, a loading indicator and the ten dialogs, stored inactive.</summary>
    public static void RegisterHolder() => PrefabDB.RegisterResource(GDPR_DUMMY.k_holderTemplate, static (host, parent) =>
    {
        var root = new SceneObject(host, GDPR_DUMMY.k_holderTemplate, parent);
        root.SetActive(false);
        root.AddComponent(new UiRect()).SetStretch();
        GDPRDialogController holder = root.AddComponent<GDPRDialogController>();
        holder.m_overlay = new SceneObject(host, "Overlay", root);
        holder.m_loading = new SceneObject(host, "GDPRLoading", root);
        holder.m_loading.SetActive(false);
        // Captures host and root and names the object after its enum value: Notice gives
        // "NoticeDialog", the name the controller tests compare with. The object starts hidden
        // until RequestShow activates it.
        SceneObject Dialog(DialogType type)
        {
            var obj = new SceneObject(host, type + "Dialog", root);
            obj.AddComponent(new FixtureDialog { Type = type });
            obj.SetActive(false);
            return obj;
        }
        holder.m_notice = Dialog(DialogType.Notice);
        holder.m_consent = Dialog(DialogType.Consent);
        holder.m_privacySettings = Dialog(DialogType.PrivacySettings);
        holder.m_showMyData = Dialog(DialogType.ShowMyData);
        holder.m_confirmation = Dialog(DialogType.Confirmation);
        holder.m_success = Dialog(DialogType.Success);
        holder.m_deleteMyData = Dialog(DialogType.DeleteMyData);
        holder.m_deleteMyDataConfirmation = Dialog(DialogType.DeleteMyDataConfirmation);
        holder.m_deletedData = Dialog(DialogType.DeletedData);
        holder.m_error = Dialog(DialogType.Error);
        return root;
    });
}

/// <summary>Hears every named event (and nothing else) as (name, data).</summary>
internal sealed class FunnelCapture : IAnalyticsAdapter, ITakesEvents
{
    private IAnalyticsService? m_service;

    /// <summary>
    /// Kept in order of arrival. Funnel reads "type" and "step" from the data by key, so a funnel
    /// event without one of them makes that property throw instead of being passed over.
    /// </summary>
    public List<(string Name, Dictionary<string, string> Data)> Events { get; } = new();

    /// <summary>The "gdpr_funnel" steps in order, as "type/step".</summary>
    public List<string> Funnel => Events.Where(e => e.Name == GDPRClientService.k_funnelEvent).Select(e => e.Data["type"] + "/" + e.Data["step"]).ToList();

    public void SetService(IAnalyticsService? service) => m_service = service;
    public IAnalyticsService? GetService() => m_service;
    public object? CreateServerRevenueEvent(int amount, Dictionary<string, string> parameters) => null;
    public void TrackRevenue(int amount, Dictionary<string, string> parameters) { }
    /// <summary>
    /// Copies the data, so a later change to the caller's dictionary cannot alter a recorded event;
    /// null data is recorded as an empty dictionary.
    /// </summary>
    public void TrackEvent(string eventName, Dictionary<string, string>? eventData) => Events.Add((eventName, new Dictionary<string, string>(eventData ?? new())));
    public void AddConfigFromContext(string key, Func<string> valueProducer) { }
    public void RemoveConfigFromContext(string key) { }
    public void Start() { }
    public void Awake() { }
    public void Destroy() { }
    public bool IsReady() => true;
    public string GetImplementationId() => "funnel capture";
    public void DestroyAnalyticsData() { }
    public void MissionEvent(string missionId, bool begin) { }
    public void MissionFail(string missionId, string reason) { }
}

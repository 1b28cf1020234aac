using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.logging;

namespace Orrowin.services.datapolicy;

/// <summary>
/// The placeholder child of the driver canvas: on first use it makes the canvas that holds the real dialogs,
/// "GDPRCanvas_Legacy", beside itself, marks that canvas's controller as a passive holder and drops the placeholder.
/// </summary>
public sealed class GDPR_DUMMY : Component
{
    public const string k_holderTemplate = "GDPRCanvas_Legacy";

    /// <summary>The placeholder object that the holder canvas replaces.</summary>
    public SceneObject? Canvas;

    private SceneObject? m_instance;

    /// <summary>The holder canvas's controller, made on the first call; none when the build has no holder template.</summary>
    public GDPRDialogController? LoadGDPR()
    {
        if (m_instance is { IsDestroyed: false } made)
        {
            return made.GetComponent<GDPRDialogController>();
        }
        if (!PrefabDB.HasResource(k_holderTemplate) || PrefabDB.GetPrefab(k_holderTemplate) is not { } template)
        {
            EngineLog.Warning("[GDPR] no template " + k_holderTemplate + ": the data-policy dialogs cannot show");
            return null;
        }
        SceneObject instance = template.Instantiate(SceneObject.Parent);
        GDPRDialogController? holder = instance.GetComponent<GDPRDialogController>();
        if (holder == null)
        {
            EngineLog.Warning("[GDPR] the template " + k_holderTemplate + " has no dialog controller");
            instance.Destroy();
            return null;
        }
        holder.IsDummy = true;
        if (Canvas is { IsDestroyed: false } placeholder)
        {
            placeholder.Destroy();
        }
        Canvas = null;
        m_instance = instance;
        return holder;
    }
}

/// <summary>
/// The driver canvas "GDPRCanvas_Legacy_Dummy": a screen canvas over everything of the current scene, laid out for
/// 1920 × 1080, whose controller drives the dialogs it takes over from the holder canvas on its first lookup.
/// </summary>
public static class GDPRCanvas
{
    public const string k_templateName = GDPRClientService.k_canvasTemplate;
    public const string k_dummyName = "GDPR_DUMMY";

    /// <summary>Above every game canvas, the modal dialogs and the debug screen included.</summary>
    public const int k_sortOrder = 1000;

    public static readonly Vector2 k_referenceLandscape = new(1920f, 1080f);

    public static void RegisterTemplate() => PrefabDB.RegisterResource(k_templateName, Build);

    private static SceneObject Build(GameHost host, SceneObject? parent)
    {
        // Built inactive: the controller wakes (and takes over the holder's dialogs) once its placeholder child is in place.
        var root = new SceneObject(host, k_templateName, parent);
        root.SetActive(false);
        root.AddComponent(new UiCanvas { SortOrder = k_sortOrder, ReferenceResolution = k_referenceLandscape });
        GDPRDialogController controller = root.AddComponent<GDPRDialogController>();
        var dummyObject = new SceneObject(host, k_dummyName, root);
        GDPR_DUMMY dummy = dummyObject.AddComponent<GDPR_DUMMY>();
        dummy.Canvas = new SceneObject(host, "Canvas", dummyObject);
        controller.LoadHolder = dummy.LoadGDPR;
        root.SetActive(true);
        return root;
    }
}

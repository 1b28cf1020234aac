using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.levels.hud;
using Orrowin.levels.worldmap;
using Orrowin.shell.camera;

namespace Orrowin.debug;

/// <summary>
/// The camera's debug labels on the heads-up display of a level, the camp or the world map ("ToggleCameraDebug"):
/// the camera writes where it is and its zoom into the first, the second shows what it is doing.
/// </summary>
public sealed class CameraDebugLabels : Component
{
    public const string k_objectName = "CameraDebugLabels";

    public UiLabel? CameraText;
    public UiLabel? CameraState;

    /// <summary>The labels one game made last (a game has one heads-up display at a time).</summary>
    private sealed class Made
    {
        public CameraDebugLabels? Labels;
    }

    /// <summary>The label the camera writes its place into while the labels show, or none.</summary>
    public static IReadOnlyList<UiLabel>? ShownCameraLabels() =>
        GameContext.Current.Get<Made>().Labels is { IsDestroyed: false, CameraText: { } text } shown && shown.SceneObject.ActiveInHierarchy ? [text] : null;

    /// <summary>Shows (making them on first use) or hides the labels on the current heads-up display.</summary>
    public static void Show(GameHost host, bool on)
    {
        SceneObject? hud = shell.Game.InLevelOrHome ? InLevel_UIEventHandler.Current?.SceneObject
            : shell.Game.InWorld ? WorldMap_UIEventHandler.Current?.SceneObject : null;
        if (hud == null)
        {
            return;
        }
        CameraDebugLabels? labels = hud.GetComponentInChildren<CameraDebugLabels>(true);
        if (labels == null)
        {
            if (!on)
            {
                return;
            }
            labels = new SceneObject(host, k_objectName, hud).AddComponent<CameraDebugLabels>();
            labels.CameraText = Label(host, labels.SceneObject, "CameraText", -120f);
            labels.CameraState = Label(host, labels.SceneObject, "CameraState", -150f);
        }
        // The camera writes its place into the first label while the switches are on.
        GameContext.Current.Get<Made>().Labels = labels;
        labels.SceneObject.SetActive(on);
    }

    private static UiLabel Label(GameHost host, SceneObject parent, string name, float y)
    {
        UiLabel label = new SceneObject(host, name, parent).AddComponent(new UiLabel { FontSize = 18f, Color = Color.White, Effect = UiLabelEffect.Shadow, HorizontalAlign = UiTextAlign.Start, RaycastTarget = false });
        label.AnchorMin = label.AnchorMax = label.Pivot = new Vector2(0f, 1f);
        label.Position = new Vector2(18f, y);
        label.Size = new Vector2(420f, 26f);
        return label;
    }

    protected override void Update()
    {
        if (CameraState != null && CameraManager.Instance is { } camera)
        {
            CameraState.Text = "State: " + camera.State;
        }
    }
}

using System.Globalization;
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.levels.hud;
using Orrowin.levels.worldmap;
using Orrowin.shell.camera;

namespace Orrowin.debug;

/// <summary>
/// The camera's debug labels on the heads-up display of a level, the camp or the world map: where the camera is
/// and what it is doing, refreshed each frame ("ToggleCameraDebug").
/// </summary>
public sealed class CameraDebugLabels : Component
{
    public const string k_objectName = "CameraDebugLabels";

    public UiLabel? CameraText;
    public UiLabel? CameraState;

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
        if (CameraManager.Instance is not { } camera)
        {
            return;
        }
        if (CameraText != null)
        {
            CameraText.Text = "Camera: " + camera.X.ToString("0.00", CultureInfo.InvariantCulture) + ", " + camera.Y.ToString("0.00", CultureInfo.InvariantCulture);
        }
        if (CameraState != null)
        {
            CameraState.Text = "State: " + camera.State;
        }
    }
}

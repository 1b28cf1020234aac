using System.Numerics;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage.cloud;
using Orrowin.shell.camera;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The input of an open dialog is the dialog's: the wheel, drags and taps made anywhere while it shows leave
/// the board behind it as it was, and the zoom the board keeps stays inside the camera's limits.
/// </summary>
public sealed class InputUnderDialogsDriverTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    private (Vector3 At, float Zoom) Camera() => m_game.Read(() => (CameraManager.Instance!.Position, CameraManager.Instance.Zoom));

    private void WheelAt(Vector2 at, float notches)
    {
        using (m_game.Enter())
        {
            m_game.Input.Move(at.X, at.Y);
        }
        m_game.Wheel(notches);
        m_game.Frames(3);
    }

    [Fact]
    public void Wheel_drags_and_taps_under_the_settings_never_reach_the_camp_and_the_saved_zoom_stays_in_its_limits()
    {
        Boot();
        m_game.UntilWorldMap();
        m_game.ToCamp();
        m_game.Frames(30);
        DrawnObject flower = m_game.Read(() => m_game.Board.AllCells.Select(c => c.Occupant).First(o => o is { Draggable: true, Idle: true })!);
        Vector2 flowerAt = m_game.ScreenOf(flower);
        var cell = (flower.m_metaCell!.m_xCellIndexLowerLeft, flower.m_metaCell.m_yCellIndexLowerLeft);

        m_game.Click("SettingsButton");
        m_game.Until(() => PopupManager.CurrentDefinition?.PrefabName == Modal_Settings.k_templateName
            && PopupManager.GetCurrentTransition() is { State: UIStateTransitionID.FullyVisible }, "the settings");
        var before = Camera();
        Vector2 middle = m_game.Camera.ViewportSize * 0.5f;
        foreach (Vector2 at in new[] { middle, new Vector2(40f, middle.Y), flowerAt })
        {
            WheelAt(at, 3f);
            WheelAt(at, -2f);
        }
        m_game.Drag(new Vector2(60f, 200f), new Vector2(400f, 500f));
        m_game.Drag(flowerAt, flowerAt + new Vector2(150f, 0f));
        m_game.Frames(10);
        Assert.Equal(before, Camera());
        Assert.Equal(cell, (flower.m_metaCell!.m_xCellIndexLowerLeft, flower.m_metaCell.m_yCellIndexLowerLeft));
        Assert.False(flower.Selected);
        Assert.Equal(Modal_Settings.k_templateName, PopupManager.CurrentDefinition?.PrefabName);

        // Closed, the wheel zooms the camp again, up to its widest; that is the zoom saved and restored.
        m_game.Click("Close");
        m_game.Until(() => PopupManager.CurrentDefinition == null && Orrowin.ui.Component_WUI_IsModal.s_numShowing == 0, "the settings closed");
        for (int i = 0; i < 40; i++)
        {
            WheelAt(middle, -4f);
        }
        float widest = m_game.Read(() => CameraManager.Instance!.zoomMax);
        Assert.Equal(widest, Camera().Zoom, 3);
        Assert.Equal(widest, m_game.Read(() => CameraManager.Instance!.GetSaveDataObject().m_orthographicSize), 3);
        m_game.Restart();
        m_game.UntilInLevel();
        m_game.Frames(5);
        Assert.Equal(widest, Camera().Zoom, 3);

        // A stored zoom beyond the limits (a save of an older build) is brought inside them.
        foreach (float stored in new[] { 500f, 0.01f, float.NaN })
        {
            m_game.Do(() => CameraManager.Instance!.InitFromSaveData(new SaveData_Camera { m_position = CameraManager.Instance.Position, m_orthographicSize = stored }));
            float zoom = Camera().Zoom;
            Assert.InRange(zoom, m_game.Read(() => CameraManager.Instance!.zoomMin), widest);
        }
    }
}

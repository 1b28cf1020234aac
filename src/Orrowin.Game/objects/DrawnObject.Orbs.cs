using System.Collections;
using Orrowin.board;
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.shell;
using Orrowin.shell.camera;

namespace Orrowin.objects;

// Loot orbs handled together: every orb on the board, a tap made on the player's behalf, and opening them
// all one per frame.
public partial class DrawnObject
{
    /// <summary>Loot orbs with something inside that are not dead and do not keep their birth point, in registry order.</summary>
    public static List<DrawnObject> GetAllOrbs()
    {
        var orbs = new List<DrawnObject>();
        foreach (KeyValuePair<board.IBoardObjectDefinition, DrawnObjectList> pair in DrawnObjectLists)
        {
            foreach (DrawnObject o in pair.Value)
            {
                if (IsSortableOrb(o))
                {
                    orbs.Add(o);
                }
            }
        }
        return orbs;
    }

    /// <summary>How many of <see cref="GetAllOrbs"/> there are, counted up to <paramref name="atMost"/> without making a list.</summary>
    public static int CountOrbs(int atMost)
    {
        int n = 0;
        foreach (KeyValuePair<board.IBoardObjectDefinition, DrawnObjectList> pair in DrawnObjectLists)
        {
            foreach (DrawnObject o in pair.Value)
            {
                if (IsSortableOrb(o) && ++n >= atMost)
                {
                    return n;
                }
            }
        }
        return n;
    }

    private static bool IsSortableOrb(DrawnObject o) => o.IsLootOrb && o.HasCustomLoot && !o.Dead && !o.IsDestroyed && !o.Definition.KeepAtBirthPoint;

    /// <summary>Opens every loot orb on the board, one a frame; a board without room for two says so and opens none.</summary>
    public static void TapAllLootOrb() => SceneAttachment.AttachRoutine(TapAllLootOrbRoutine());

    private static IEnumerator TapAllLootOrbRoutine()
    {
        if (Board.Exists && Board.Instance!.BoardTooFullForCount(2))
        {
            if (CameraManager.Instance is { } camera)
            {
                var at = camera.Position;
                FloatingText.Create(ScriptLocalization.Get("Script/Info_NotEnoughSpace"), TextTypeID.Text, "FloatingTextPro_InfoNormal_" + InfoTextColorID.Red,
                    new System.Numerics.Vector3(at.X, at.Y, 20f), 1f, 0.1f, 0f, 1.2f);
            }
            yield break;
        }
        List<DrawnObject> orbs = GetAllOrbs();
        foreach (DrawnObject orb in orbs)
        {
            try
            {
                orb.TriggerTapBehavior();
            }
            catch (Exception e)
            {
                EngineLog.Error("打开所有泡泡失败: " + e);
                yield break;
            }
            yield return null;
        }
    }
}

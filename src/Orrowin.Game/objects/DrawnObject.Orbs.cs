using System.Collections;
using Orrowin.board;
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.shell;

namespace Orrowin.objects;

// Loot orbs handled together: every orb on the board, a tap made on the player's behalf, and opening them
// all one per frame; and the timed steps that celebrate a special object.
public partial class DrawnObject
{
    /// <summary>Loot orbs with something inside that are not dead and do not keep their birth point, in registry order.</summary>
    public static List<DrawnObject> GetAllOrbs()
    {
        var orbs = new List<DrawnObject>();
        foreach (DrawnObject o in GetAllDrawnObjects())
        {
            if (o.IsLootOrb && o.HasCustomLoot && !o.Dead && !o.IsDestroyed && !o.Definition.KeepAtBirthPoint)
            {
                orbs.Add(o);
            }
        }
        return orbs;
    }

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

    /// <summary>The celebration steps that follow a special object's creation: 2.5, 5, 6.5 and 8 s later, dropped when the scene changes.</summary>
    public void CelebrateSpecialObject_Steps(string victoryTextKey, Action<string>? showVictoryAnimation = null)
    {
        DrawnObject self = this;
        Globals.WaitThenDo(2.5f, () => (showVictoryAnimation ?? ShowVictoryAnimation)(victoryTextKey));
        Globals.WaitThenDo(5f, () => CelebrationText(self));
        Globals.WaitThenDo(6.5f, () => CelebrationText(self));
        Globals.WaitThenDo(8f, () =>
        {
            CelebrationText(self);
            if (!self.IsDestroyed && self.Root is { IsDestroyed: false } root)
            {
                ParticleManager.CreateFromPrefab("ParticleRoot_ShopBuyImpact").SetParent(root);
            }
        });
    }

    /// <summary>The in-level display's victory animation. SEAM: the heads-up display brings its own; until then the text rises over the board.</summary>
    public static Action<string> ShowVictoryAnimation = static key => EngineLog.Log("[celebration] victory " + key);

    /// <summary>Celebration texts shown (for the tests): the object and the step.</summary>
    public static event Action<DrawnObject>? OnCelebrationText;

    private static void CelebrationText(DrawnObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        OnCelebrationText?.Invoke(obj);
        FloatingText.CreateInfoText(ScriptLocalization.Get("Script/Celebration_1"), InfoTextColorID.Green, obj);
    }
}

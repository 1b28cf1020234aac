using Orrowin.Engine;
using Orrowin.objects;

namespace Orrowin.ui.tips;

/// <summary>
/// A level's tip object: the board object that shows the level's tip when tapped (also with tutorials off),
/// its marker lit until the tip is viewed, and gone when the tip says so once it is done.
/// </summary>
public sealed class Component_TomeTipObj : Component
{
    public DrawnObject? Owner;

    /// <summary>Whether the marker shows: the level's tip is not viewed yet.</summary>
    public bool MarkerOn { get; private set; } = true;

    public static Component_TomeTipObj Of(DrawnObject obj) =>
        obj.SceneObject.GetComponent<Component_TomeTipObj>() ?? obj.SceneObject.AddComponent(new Component_TomeTipObj { Owner = obj });

    /// <summary>The level's tip for a tap on the object: a manual request, its cinematic allowed.</summary>
    public bool Tapped(string tipId)
    {
        BouncingArrow.Disable(HelpArrowTypeID.TomeTipPointer);
        return tipId.Length > 0 && TomeTip.Tips.TryGetValue(tipId, out TomeTip? tip) && tip.Show(this, true, true);
    }

    public void UpdateQuestionMarkAndEffectsState() => MarkerOn = false;

    public void CompletedTheTip(TomeTip tip)
    {
        if (tip.DeleteOnDone && Owner is { IsDestroyed: false } owner)
        {
            owner.DestroyDrawnObject(DeathReasonID.PurposeFulfilled);
        }
    }
}

using System.Numerics;
using Orrowin.Engine;

namespace Orrowin.objects.components;

/// <summary>
/// Keeps one point of a board object (its <see cref="scalePoint"/>, usually the feet) fixed on the
/// ground while the object's resting scale changes: whenever the resting scale differs from the one
/// last seen, the object is moved so that the scale point lands where it stood at set-up.
/// </summary>
public sealed class PivotHelper : Component
{
    /// <summary>The child that stays in place (set on the template); without it the helper switches itself off.</summary>
    public SceneObject? scalePoint;

    private SceneObject? posAnimTarget;
    private IAnimatedObject? drawnObject;
    private Vector2 povitAtRootTarget;
    private Vector2 previewScale;

    public Vector2 PivotOffset => povitAtRootTarget;

    /// <summary>Called by the object when it is created, with its animation child and itself.</summary>
    public void SetUpTarget(SceneObject animationTarget, IAnimatedObject obj)
    {
        if (scalePoint == null)
        {
            Enabled = false;
            return;
        }
        posAnimTarget = animationTarget;
        drawnObject = obj;
        Vector3 d = scalePoint.Transform.Position - animationTarget.Transform.Position;
        povitAtRootTarget = new Vector2(d.X, d.Y);
        previewScale = obj.RestingScale;
    }

    protected override void Update()
    {
        if (drawnObject == null || drawnObject.IsDestroyed || scalePoint == null || scalePoint.IsDestroyed)
        {
            return;
        }
        Vector2 resting = drawnObject.RestingScale;
        if (resting == previewScale)
        {
            return;
        }
        Vector3 local = scalePoint.Transform.LocalPosition;
        drawnObject.SceneObject.Transform.LocalPosition = new Vector3(povitAtRootTarget.X - local.X * resting.X, povitAtRootTarget.Y - local.Y * resting.Y, 1f);
        previewScale = resting;
    }
}

using System.Numerics;

namespace Orrowin.creatures;

public sealed partial class Monster
{
    /// <summary>Whether the result of this dragon's next merge lands near <see cref="OverrideMatchingTargetPosition"/>.</summary>
    public bool NeedOverrideMatchingPosition { get; private set; }

    /// <summary>Where the result of this dragon's next merge should land (a merge from the dragon book: the middle of the view).</summary>
    public Vector3 OverrideMatchingTargetPosition { get; private set; }

    public void SetOverrideMatchingPosition(Vector3 position)
    {
        OverrideMatchingTargetPosition = position;
        NeedOverrideMatchingPosition = true;
    }

    public void ClearOverrideMatchingPosition() => NeedOverrideMatchingPosition = false;

    public void DisableOverrideMatchingPosition() => NeedOverrideMatchingPosition = false;
}

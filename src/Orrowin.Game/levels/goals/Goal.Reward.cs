using System.Numerics;
using Orrowin.data;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.levels.goals;

// The reward a star goal drops when the display shows it complete: the fallen star of its override index, or
// the level's goal reward, landing in a free cell near the middle of the view with an impact and a shake.
public sealed partial class Goal
{
    public const string k_rewardImpactParticles = "ParticleRoot_EarthImpact";

    public bool HasOverrideStar => OverrideStarRewardIndex >= 0 && OverrideStarRewardIndex < PrefabDB.kPrefabNames_FallenStars.Length;

    /// <summary>The template this goal drops: its override fallen star, else the current level's goal reward; none without either.</summary>
    public string? GetNormalRewardPrefab() =>
        HasOverrideStar ? PrefabDB.kPrefabNames_FallenStars[OverrideStarRewardIndex] : Game.Instance?.CurrentLevel?.Data.GoalRewardPrefab;

    /// <summary>Drops the reward in a free cell near the middle of the view (into a loot orb when the board is full); answers what was made.</summary>
    public DrawnObject? DropReward()
    {
        if (GetNormalRewardPrefab() is not { Length: > 0 } reward)
        {
            return null;
        }
        Vector3 at = CameraManager.Instance?.Position ?? Vector3.Zero;
        DrawnObject? created = DrawnObject.CreateInFreeCell(reward, new Vector2(at.X, at.Y), true, CreateReason.FromGoal);
        if (created == null)
        {
            return null;
        }
        SceneObjectAt(k_rewardImpactParticles, created);
        Tween.ShakeCamera();
        hud.HudSound.Play("SFX_StarImpact");
        return created;
    }

    private static void SceneObjectAt(string effect, DrawnObject obj)
    {
        Engine.SceneObject impact = ParticleManager.CreateFromPrefab(effect);
        impact.Transform.Position = new Vector3(obj.Position2D, obj.Z - 0.5f);
    }
}

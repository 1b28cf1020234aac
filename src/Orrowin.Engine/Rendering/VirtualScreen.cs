using System.Numerics;

namespace Orrowin.Engine.Rendering;

/// <summary>
/// The size of the screen the game lays itself out in: always 720 virtual pixels high, as wide as the
/// window's shape asks (1280 on a 16:9 window, 960 on a 4:3 one, 1707 on a 21:9 one), so a tablet-shaped
/// window gets the tablet layout and a wide one more of the world instead of black bars. The shape is taken
/// when the window opens; a window resized later shows that screen scaled and letterboxed.
/// </summary>
public static class VirtualScreen
{
    public const float k_height = 720f;

    /// <summary>Narrower than 1:2 or wider than 4:1 is not a screen the interface can lay out; such windows are letterboxed to these.</summary>
    public const float k_minAspect = 0.5f;
    public const float k_maxAspect = 4f;

    /// <summary>The virtual screen for a window of <paramref name="width"/> × <paramref name="height"/> pixels (1280 × 720 for a size that is not one).</summary>
    public static Vector2 ForWindow(float width, float height)
    {
        if (!(width > 0f) || !(height > 0f) || float.IsInfinity(width) || float.IsInfinity(height))
        {
            return RenderRegistry.k_defaultVirtualSize;
        }
        float aspect = Math.Clamp(width / height, k_minAspect, k_maxAspect);
        return new Vector2(MathF.Round(k_height * aspect), k_height);
    }
}

using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.camera;

namespace Orrowin.board;

/// <summary>
/// The scenery behind a board: far clouds drifting in the sky around the land. They sit on a background
/// parallax layer that follows the camera by most of its movement, so they pass slower than the board and
/// read as far away, and they wrap around so that the sky never runs out of clouds wherever the camera goes.
/// </summary>
public static class BoardScenery
{
    public const string k_layerName = "Scenery";
    public const string k_cloudSprite = "Scenery_Cloud";

    /// <summary>Share of the camera's movement the clouds follow: 0.7 makes them pass at 30 % of the board's speed.</summary>
    public const float k_movementFactor = 0.7f;

    /// <summary>Spacing of the clouds, in cell widths, and how far beyond the board they reach.</summary>
    private const float k_spacingInCells = 7f, k_marginInCells = 10f;

    /// <summary>Builds the layer under <paramref name="parent"/> around the board's bounds; returns the layer.</summary>
    public static ParallaxLayer Create(SceneObject parent, Rect boardBounds)
    {
        GameHost host = parent.Host;
        Vector2 centre = boardBounds.Center;
        var origin = new SceneObject(host, "SceneryCameraOrigin", parent);
        origin.Transform.Position = new Vector3(centre, 0f);

        var layerObject = new SceneObject(host, k_layerName, parent);
        layerObject.Transform.Position = Vector3.Zero;
        ParallaxLayer layer = layerObject.AddComponent(new ParallaxLayer
        {
            m_cameraOriginPoint = origin,
            m_parallaxType = ParallaxTypeID.Background,
            m_movementFactor = k_movementFactor,
            m_wrapX = true,
            m_wrapY = true,
        });

        float cell = DrawnObject.CellWorldWidth;
        float spacing = k_spacingInCells * cell, margin = k_marginInCells * cell;
        // A fixed scatter, so the sky is the same at every visit.
        var random = new Random(1187);
        int i = 0;
        for (float x = boardBounds.X - margin; x <= boardBounds.XMax + margin; x += spacing)
        {
            for (float y = boardBounds.Y - margin; y <= boardBounds.YMax + margin; y += spacing * 0.6f)
            {
                var cloud = new SceneObject(host, k_cloudSprite + "_" + i++, layerObject);
                float jx = (float)(random.NextDouble() - 0.5) * spacing * 0.8f;
                float jy = (float)(random.NextDouble() - 0.5) * spacing * 0.4f;
                cloud.Transform.Position = new Vector3(x + jx, y + jy, 0f);
                float scale = 1.2f + (float)random.NextDouble() * 1.6f;
                cloud.Transform.LocalScale = new Vector2(random.Next(2) == 0 ? scale : -scale, scale);
                cloud.AddComponent(new SpriteRenderer
                {
                    Sprite = k_cloudSprite,
                    PixelsPerUnit = DrawnObject.k_artUnitsPerCellWidth / cell,
                    SortingLayer = k_layerName,
                    Color = new Color(255, 255, 255, (byte)(150 + random.Next(80))),
                });
            }
        }
        return layer;
    }
}

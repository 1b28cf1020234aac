using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.objects;

namespace Orrowin.board;

public sealed partial class Cell
{
    /// <summary>The red highlight drawn on the ground of the cell, made on first use and then shown or hidden.</summary>
    private SceneObject? m_redHighlightView;

    /// <summary>The red highlight's scene object while it exists (made by the first highlight of a board with a scene).</summary>
    public SceneObject? RedHighlightView => m_redHighlightView is { IsDestroyed: false } view ? view : null;

    private void ShowRedHighlight(bool show)
    {
        if (RedHighlightView is { } view)
        {
            view.SetActive(show);
            return;
        }
        if (!show || m_board == null || m_board.IsDestroyed)
        {
            return;
        }
        var node = new SceneObject(m_board.Host, PrefabDB.kPrefabName_HighlightRed_Iso + " " + UniqueCellID, m_board.SceneObject);
        node.Transform.Position = new Vector3(Center.X, Center.Y, 0f);
        // The highlight art of one cell: a cell's diamond plus an 8-pixel margin, lying on the ground under the objects.
        var px = new Vector2(DrawnObject.k_artPixelsPerCell + 16f, DrawnObject.k_artPixelsPerCell / 2f + 16f);
        node.AddComponent(new SpriteRenderer
        {
            Sprite = PrefabDB.kPrefabName_HighlightRed_Iso,
            Pivot = new Vector2(0.5f, 0.5f),
            Size = px * DrawnObject.WorldUnitsPerArtPixel,
            SortingLayer = DrawnObject.k_objectSortingLayer,
            OrderInLayer = DrawnObject.k_highlightOrderInLayer,
        });
        m_redHighlightView = node;
    }
}

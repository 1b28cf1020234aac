
namespace Orrowin.objects;

// A work object gets its starting taps from its work when it is first placed.
public partial class DrawnObject
{
    public void SetTapsForWork(int taps)
    {
        if (taps < 1 || (MatchDefinition?.NumTaps.Max ?? 0) < 0)
        {
            return;
        }
        m_tapsLeft = taps;
        m_startingTaps = taps;
    }
}

// The work fog keyed to the cell an object stands on opens when the object's work is done.
public partial class DrawnObject
{
    public void CheckUnlockFog()
    {
        if (m_metaCell?.Anchor is not { WorkKey: not board.FogGroupID.NONE } cell || !board.Board.Exists || board.Board.Instance!.m_fogMap is not { } fog)
        {
            return;
        }
        fog.UnlockMap(cell.WorkKey, null);
        if (fog.FogAreas.TryGetValue(cell.WorkKey, out board.Component_FogArea? area))
        {
            area.Unfog();
        }
    }
}

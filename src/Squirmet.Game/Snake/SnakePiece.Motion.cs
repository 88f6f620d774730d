using System.Numerics;

namespace Squirmet.Game;

// Placement, skins and the per-frame motion of one segment.
public partial class SnakePiece
{
    public int index
    {
        get => _index;
        set { _index = value; UpdateSkin(); }
    }

    public bool isInside => pathPieces.Count > 0 && !pathPieces.Contains(null);

    public void Reset() { /* TODO */ }
    public void LocateAtOutsidePos(Vector3 pos) { /* TODO */ }
    public void UpdateSkin() { /* TODO */ }
}

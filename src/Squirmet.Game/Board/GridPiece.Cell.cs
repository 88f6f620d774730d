using Squirmet.Game.Data;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

// Properties, placement and housekeeping of a cell.
public partial class GridPiece
{
    public GridPieceData data
    {
        get => _data;
        set { _data = value; /* TODO: type, key, body material */ }
    }

    public bool isAllocated
    {
        get => _isAllocated;
        set { _isAllocated = value; /* TODO */ }
    }

    public bool isFinishLine
    {
        get => _isFinishLine;
        set { _isFinishLine = value; /* TODO */ }
    }

    public bool pieceCollected => snakePiece == null || !snakePiece.activeSelf;

    public void AddAllowedDirection(Direction d) { if (!allowedDirections.Contains(d)) allowedDirections.Add(d); }
    public void RemoveAllowedDirection(Direction d) => allowedDirections.Remove(d);
    public void ClearAllowedDirections() => allowedDirections.Clear();
    public void AddTargetPiece(GridPiece p) { if (!targetPieces.Contains(p)) targetPieces.Add(p); }
    public void ClearTargetPieces() => targetPieces.Clear();
    public void AddPathForDirection(Direction d, List<GridPiece> path) => pathsForDirections[d] = path;
    public List<GridPiece> GetPathForDirection(Direction d) =>
        pathsForDirections.TryGetValue(d, out var path) ? path : Config.blankGridPieceList;

    public void Locate() { /* TODO */ }
    public void RotateObject(SceneObject obj) { /* TODO */ }
    public void ConvertToDefault() { /* TODO */ }
    public void HidePiece(bool withFx) { /* TODO */ }
    public GridPiece? GetBridgeForRamp() => null; // TODO
    public bool IsHole() => hole != null && hole.activeSelf;
    public void UpdateSkin() { /* TODO */ }
    public void Reset() { /* TODO */ }
}

using Squirmet.Game.Data;

namespace Squirmet.Game;

// The board's registries and the bookkeeping that keeps several snakes consistent.
public partial class Engine
{
    public bool DoesPieceExistWithKey(GridPieceKey key) => pieceLocations.ContainsKey(key);
    public GridPiece GetPieceWithKey(GridPieceKey key) => pieceLocations[key];
    public void RegisterBridge(GridPiece bridgePiece) { /* TODO */ }
    public void RegisterDoorPiece(GridPieceKey doorKey) { if (!doorPieceKeys.Contains(doorKey)) doorPieceKeys.Add(doorKey); }
    public void RewindAllDoors() { /* TODO */ }
    public void RegisterPushHolePiece(GridPieceKey key) { if (!pushHolePieceKeys.Contains(key)) pushHolePieceKeys.Add(key); }
    public void AllocateGridPiece(GridPiece gridPiece) { if (!allocations.Contains(gridPiece)) allocations.Add(gridPiece); }
    public void ClearAllocations() { /* TODO */ }
    public void TerminateTargetPiece(GridPiece targetPiece) { /* TODO */ }
    public void MarkTargetsForSnakes(Snake sender, bool excludeSender, bool forceMark) { /* TODO */ }
    public void UpdateTargetPieceHistoriesForSnakes(Snake sender, bool excludeSender, bool forceMark) { /* TODO */ }
    public bool DidMultipleSnakesFillTheGrid() => false; // TODO
}

namespace Squirmet.Game;

// Target marking, allocation and the history of resting cells.
public partial class Snake
{
    public void MarkTargetsForPiece(GridPiece checkPiece, bool forceMark) { /* TODO */ }
    public void MarkTargetsForCurrentPiece(bool forceMark) { if (currentPiece != null) MarkTargetsForPiece(currentPiece, forceMark); }
    public void MarkTargetsForTargetPieceHistory(bool forceMark) { /* TODO */ }
    public void AddTargetPieceHistory(GridPiece cell)
    {
        if (targetPieceHistory.Count == 0 || targetPieceHistory[^1] != cell) targetPieceHistory.Add(cell);
    }
    public void MarkAllocations(bool forUndo) { /* TODO */ }
    public void UpdatePathPieceAddCounts() { /* TODO */ }
}

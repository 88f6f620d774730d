using Squirmet.Game.Data;

namespace Squirmet.Game;

// The timed door of a Door cell.
public partial class GridPiece
{
    public void ResetDoorValues()
    {
        doorAnimLastStartTime = 0f;
        doorAnimStartTime = -1f;
        doorAnimArriveTime = 0f;
        doorAnimStopEvent = "";
    }

    /// <summary>The door's state when a snake's head arrives at the given game-clock time.</summary>
    public GridPieceState GetStateAtTime(float value) => state; // TODO: door timing

    public override void AnimationEvent(string type) { /* TODO: door events */ }

    public void HideDoor() { if (door != null) door.SetActive(false); }

    /// <summary>Restarts the door's cycle; run as a routine on the game controller.</summary>
    public System.Collections.IEnumerator ResumeDoor() { yield break; } // TODO
}

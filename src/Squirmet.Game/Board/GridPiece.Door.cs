using System.Collections;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

// The timed door of a Door cell. The door's clip loops for ever; a move asks whether the door will
// be open when the head arrives, and that answer arms the clip to stop in the matching pose.
public partial class GridPiece
{
    public const string DoorClipName = "GridPieceDoorAnim";
    public const string DoorCloseStart = "DoorCloseStart";
    public const string DoorCloseComplete = "DoorCloseComplete";
    public const string DoorOpenStart = "DoorOpenStart";
    public const string DoorOpenComplete = "DoorOpenComplete";
    public const string DoorAnimationComplete = "DoorAnimationComplete";

    // One frame at 60 frames per second: long enough for the hidden door to restart its clip.
    private const float DoorResumeDelay = 0.016666668f;

    public void ResetDoorValues()
    {
        doorAnimLastStartTime = 0f;
        doorAnimStartTime = -1f;
        doorAnimArriveTime = 0f;
        doorAnimStopEvent = "";
    }

    /// <summary>The door's state when a snake's head arrives at the given game-clock time.</summary>
    public GridPieceState GetStateAtTime(float value)
    {
        if (door == null || !door.activeSelf) return GridPieceState.Passable;
        doorAnimArriveTime = value;
        float t = value - doorAnimStartTime;
        float duration = Config.doorAnimDuration;
        if (duration > 0f)
        {
            while (t > duration) t -= duration;
        }
        var closed = Config.doorAnimClosedTimes;
        var result = t >= closed[0] && t <= closed[1] ? GridPieceState.Blocked : GridPieceState.Passable;
        doorAnimLastStartTime = value - t;
        doorAnimStopEvent = result == GridPieceState.Blocked ? DoorCloseComplete : DoorOpenComplete;
        return result;
    }

    public override void AnimationEvent(string type)
    {
        switch (type)
        {
            case DoorCloseStart:
                if (doorAnimStartTime < 0f) doorAnimStartTime = GameTime();
                else DoorAnimationStopCheckForEvent(DoorOpenComplete);
                break;
            case DoorCloseComplete:
            case DoorOpenComplete:
                DoorAnimationStopCheckForEvent(type);
                break;
            case DoorOpenStart:
                DoorAnimationStopCheckForEvent(DoorCloseComplete);
                break;
        }
    }

    // Stops the door where it is once the armed cycle has come and the armed event is reached.
    private void DoorAnimationStopCheckForEvent(string eventName)
    {
        if (GameTime() >= doorAnimLastStartTime && doorAnimStopEvent == eventName) doorAnim?.Stop();
    }

    private float GameTime() => scene != null ? clock.time : 0f;

    public void HideDoor() { if (door != null) door.SetActive(false); }

    /// <summary>Restarts the door's cycle from its beginning; run as a routine on the game controller.</summary>
    public IEnumerator ResumeDoor()
    {
        HideDoor();
        yield return new WaitForSeconds(DoorResumeDelay);
        ResetDoorValues();
        door.SetActive(true);
    }

    private void LocateDoor()
    {
        ResetDoorValues();
        if (_data.dir == GridPieceDirection.Horizontal) door.localEulerAngles = new System.Numerics.Vector3(0f, 0f, 90f);
        door.SetActive(true);
        if (Config.doorAnimDuration == 0f) ReadDoorCycle();
        engine.RegisterDoorPiece(key);
    }

    // The cycle's length and closed interval come from the clip's events, the same for every door.
    private void ReadDoorCycle()
    {
        var clip = doorAnim?.GetClip(DoorClipName);
        if (clip == null) return;
        var events = clip.events;
        float duration = 0f;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.stringParameter == DoorAnimationComplete) duration = e.time;
            else if (e.stringParameter == DoorCloseStart) Config.doorAnimClosedTimes[0] = e.time;
            else if (e.stringParameter == DoorOpenStart) Config.doorAnimClosedTimes[1] = e.time;
        }
        // A clip without its end event would leave the cycle length at 0; its own length stands in.
        Config.doorAnimDuration = duration > 0f ? duration : clip.length;
    }
}

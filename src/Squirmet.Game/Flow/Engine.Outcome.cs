using Squirmet.Platform.Diagnostics;

namespace Squirmet.Game;

// What follows a won or lost level.
public partial class Engine
{
    public void DidCompleteLevel() { Log.Line("LEVEL COMPLETE"); /* TODO */ }
    public void DidCompleteZoneLevel() { /* TODO */ }
    public void DidCompleteZone() { /* TODO */ }
    public void GameOver() { Log.Line("GAME OVER"); /* TODO */ }
    public void DidCaptureLevel() { /* TODO */ }
}

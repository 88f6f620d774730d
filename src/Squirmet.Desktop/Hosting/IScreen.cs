namespace Squirmet.Desktop.Hosting;

/// <summary>What the window shows: the game's scene, or the error screen when it could not start.</summary>
public interface IScreen : IDisposable
{
    /// <summary>Advances one frame: input has been read, nothing is drawn yet.</summary>
    void Update(float deltaSeconds);

    /// <summary>Draws the frame between BeginDrawing and EndDrawing.</summary>
    void Draw();

    /// <summary>The program's exit code when the window closes on this screen.</summary>
    int ExitCode { get; }
}

using Squirmet.Platform.Diagnostics;

namespace Squirmet.Platform;

/// <summary>
/// A fault that stops the game from starting (for example a missing or malformed level file, or a
/// progress store that cannot be opened). Its message is written for the player: it names the file
/// and what is wrong with it. It is raised through <see cref="Report"/>, which writes the message to
/// the log once; the desktop host then shows it on an error screen instead of a stack trace.
/// </summary>
public class StartupException : Exception
{
    private StartupException(string message, Exception? inner) : base(message, inner) { }

    /// <summary>Logs the message and returns the fault to throw.</summary>
    public static StartupException Report(string message, Exception? inner = null)
    {
        Log.Line(message);
        return new StartupException(message, inner);
    }
}

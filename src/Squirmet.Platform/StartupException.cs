namespace Squirmet.Platform;

/// <summary>
/// A fault that stops the game from starting (for example a missing or malformed level file).
/// Its message is written for the player: it names the file and what is wrong with it, and the
/// desktop host shows it on an error screen and in the log instead of a stack trace.
/// </summary>
public class StartupException(string message, Exception? inner = null) : Exception(message, inner);

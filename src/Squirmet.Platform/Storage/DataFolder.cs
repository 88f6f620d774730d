namespace Squirmet.Platform.Storage;

/// <summary>
/// The player's writable data folder: XDG_DATA_HOME/squirmet (else ~/.local/share/squirmet) on
/// Linux, the application-data folder's "Squirmet" elsewhere, or the folder given on the command line.
/// </summary>
public static class DataFolder
{
    public const string StoreFileName = "progress.db";
    public const string LogFileName = "squirmet.log";

    /// <summary>Resolves the folder for this machine (without creating it).</summary>
    public static string Resolve(string? overrideFolder) =>
        Resolve(overrideFolder, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), Directory.Exists);

    /// <param name="home">The user's home as .NET finds it: HOME, else the account's home from the system.</param>
    internal static string Resolve(string? overrideFolder, Func<string, string?> environment, bool isLinux,
        string home, string applicationData, Func<string, bool> folderExists)
    {
        if (!string.IsNullOrWhiteSpace(overrideFolder)) return Path.GetFullPath(overrideFolder);
        if (isLinux)
        {
            // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
            var xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "squirmet");
            // Never a folder relative to wherever the game was started from: progress would be lost
            // the next time it starts elsewhere.
            var homeFolder = new[] { environment("HOME"), home }
                .FirstOrDefault(h => !string.IsNullOrEmpty(h) && Path.IsPathRooted(h) && folderExists(h));
            if (homeFolder == null)
                throw StartupException.Report(
                    "Squirmet could not find a folder for your progress: HOME does not name an existing folder and " +
                    "XDG_DATA_HOME is not set. Set one of them, or start Squirmet with --data-dir DIR.");
            return Path.Combine(homeFolder, ".local", "share", "squirmet");
        }
        return Path.Combine(applicationData, "Squirmet");
    }

    /// <summary>Resolves and creates the folder; returns its full path.</summary>
    public static string Prepare(string? overrideFolder)
    {
        var folder = Resolve(overrideFolder);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw StartupException.Report($"The data folder {folder} could not be created: {e.Message}", e);
        }
        return folder;
    }
}

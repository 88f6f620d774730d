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
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    internal static string Resolve(string? overrideFolder, Func<string, string?> environment, bool isLinux,
        string home, string applicationData)
    {
        if (!string.IsNullOrWhiteSpace(overrideFolder)) return Path.GetFullPath(overrideFolder);
        if (isLinux)
        {
            // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
            var xdg = environment("XDG_DATA_HOME");
            var dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(home, ".local", "share");
            return Path.Combine(dataHome, "squirmet");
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

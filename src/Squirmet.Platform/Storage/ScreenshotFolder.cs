using System.Globalization;

namespace Squirmet.Platform.Storage;

/// <summary>
/// Where the player's F12 pictures go and what they are called: the pictures folder of the desktop
/// (XDG_PICTURES_DIR, or the one named in user-dirs.dirs, or ~/Pictures when it exists), else the
/// game's data folder; named "Squirmet yyyy-MM-dd HH-mm-ss.png", with " (2)", " (3)" ... for more
/// pictures in the same second, so that no picture ever replaces another.
/// </summary>
public static class ScreenshotFolder
{
    public static string Resolve(string dataFolder) =>
        Resolve(dataFolder, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            File.Exists, Directory.Exists, File.ReadAllText);

    internal static string Resolve(string dataFolder, Func<string, string?> environment, string home,
        Func<string, bool> fileExists, Func<string, bool> folderExists, Func<string, string> readText)
    {
        if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home))
        {
            var named = environment("XDG_PICTURES_DIR") ?? FromUserDirs(environment, home, fileExists, readText);
            // A pictures folder that is the home folder itself means "not set up" to the XDG tools.
            if (named != null)
            {
                named = named.Replace("$HOME", home, StringComparison.Ordinal);
                if (Path.IsPathRooted(named) && Path.TrimEndingDirectorySeparator(named) != Path.TrimEndingDirectorySeparator(home))
                    return named;
            }
            var pictures = Path.Combine(home, "Pictures");
            if (folderExists(pictures)) return pictures;
        }
        return dataFolder;
    }

    // user-dirs.dirs holds shell lines such as XDG_PICTURES_DIR="$HOME/Pictures".
    private static string? FromUserDirs(Func<string, string?> environment, string home, Func<string, bool> fileExists, Func<string, string> readText)
    {
        var config = environment("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config)) config = Path.Combine(home, ".config");
        var file = Path.Combine(config, "user-dirs.dirs");
        if (!fileExists(file)) return null;
        try
        {
            foreach (var raw in readText(file).Split('\n'))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                return line["XDG_PICTURES_DIR=".Length..].Trim('"');
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    /// <summary>The first free name for a picture taken at <paramref name="now"/>.</summary>
    public static string NextName(string folder, DateTime now, Func<string, bool> exists)
    {
        var stem = "Squirmet " + now.ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (var n = 2; exists(path); n++)
            path = Path.Combine(folder, $"{stem} ({n.ToString(CultureInfo.InvariantCulture)}).png");
        return path;
    }
}

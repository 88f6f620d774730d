using Squirmet.Desktop.Rendering;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Publisher;

namespace Squirmet.Desktop.Hosting;

/// <summary>
/// What the game made before its scene, beside the window's opening: the data folder, the file log
/// (null when it cannot be written), the publisher and the language fonts. Disposing it closes the
/// publisher, then the file log.
/// </summary>
public sealed record GameStart(string DataFolder, string LogPath, FileLog? FileLog, LocalPublisher Publisher, LanguageFonts Fonts) : IDisposable
{
    public void Dispose()
    {
        Publisher.Dispose();
        FileLog?.Dispose();
    }
}

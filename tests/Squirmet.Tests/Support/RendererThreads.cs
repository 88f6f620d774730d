using System.Runtime.CompilerServices;

namespace Squirmet.Tests.Support;

/// <summary>
/// The window tests start the real program under Xvfb, where Mesa's software renderer starts one
/// rasterising thread per core in every game it draws. A few threads draw the small window as well,
/// and keep test runs side by side (several checkouts, CI beside other work) from crowding the
/// machine. A count set from outside is kept.
/// </summary>
internal static class RendererThreads
{
    [ModuleInitializer]
    internal static void Limit()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("LP_NUM_THREADS")))
            Environment.SetEnvironmentVariable("LP_NUM_THREADS", "4");
    }
}

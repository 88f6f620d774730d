using Raylib_cs;
using Squirmet.Desktop.Input;
using Squirmet.Desktop.Rendering;
using Squirmet.Platform;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Storage;

namespace Squirmet.Desktop.Hosting;

/// <summary>
/// The window and its frame loop: opens a resizable portrait window (where the player left it, see
/// <see cref="WindowKeeper"/>), builds the screen to show
/// (falling back to the error screen when the game cannot start), runs frames until the window
/// closes or the frame budget of --quit-after-frames is spent, and writes --screenshot from the
/// last frame.
/// </summary>
public sealed class DesktopHost(DesktopOptions options)
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string WindowTitle = "Squirmet";

    /// <summary>Shown when start-up failed for a reason the game did not foresee; details go to the log.</summary>
    public const string UnexpectedFault = "Something went wrong while starting. The details are in the log file:";

    private static readonly string[] ErrorTexts = [ErrorScreen.Title, ErrorScreen.Hint, UnexpectedFault];

    /// <summary>
    /// Runs the window until it closes; returns the program's exit code. The window opens at once, while
    /// <paramref name="starting"/> makes what the game needs besides (null when the data folder could not be
    /// made, which ends the program with 1); <paramref name="prepare"/> runs on a worker thread once that is
    /// there, while the window opens (it must not touch the window), and returns what makes the screen on the
    /// window's thread once the window and the font are there. Nothing is logged here before
    /// <paramref name="starting"/> has written the log's first line.
    /// </summary>
    public int Run(Task<GameStart?> starting, Func<GameStart, Func<UiFont, IScreen>> prepare)
    {
        var display = DisplayCheck.Open(out var problem);
        if (display == null)
        {
            if (Started(starting) != null) Log.Line(problem!);
            return 1;
        }
        // Both start on the thread pool once the game's start is there (the log's first line comes first).
        var preparing = starting.ContinueWith(done => done.GetAwaiter().GetResult() is { } start ? prepare(start) : null, TaskScheduler.Default);
        var glyphs = starting.ContinueWith(_ => UiFont.Rasterize(UiFont.FindFontFile(), UiFont.Codepoints(ErrorTexts)), TaskScheduler.Default);
        var raylibCode = starting.ContinueWith(_ => MouseButtonHook.FindRaylibCode(), TaskScheduler.Default);
        RendererWarmUp.Start();
        // Let the worker finish what it writes before the program closes the store.
        void FinishWorker()
        {
            try { preparing.Wait(); } catch (AggregateException) { }
        }
        bool opened;
        using (display) opened = OpenWindow(FinishWorker);
        var game = Started(starting);
        if (!opened || game == null)
        {
            if (!opened && game != null) Log.Line(WindowOpening.Failed);
            FinishWorker();
            glyphs.Result?.Dispose();
            if (opened) Raylib.CloseWindow();
            return 1;
        }
        WindowReady(raylibCode);
        // The audio device needs no window: it opens on a worker while the window's thread loads the font
        // and builds the screen.
        var sounding = Task.Run(GeneratedSounds.Open);
        var keeper = new WindowKeeper(Path.Combine(GameServices.DataFolder, WindowPlacement.FileName));
        keeper.Restore();
        var raylibCaptures = RedirectRaylibCaptures();
        using var font = UiFont.Load(glyphs.Result);

        var screen = Build(preparing, font, game.LogPath);
        using var sounds = sounding.Result;
        NativeHeap.GiveBackFreed();
        if (sounds != null) GameServices.Sounds = sounds;
        var frames = 0;
        var exitCode = -1;
        var screenshotFailed = false;
        string? pictures = null;
        try
        {
            while (true)
            {
                if (Raylib.WindowShouldClose()) break;
                if (screen is ErrorScreen { QuitRequested: true }) break;

                keeper.Update(DesktopInput.TakeFullScreenTaps());
                try
                {
                    screen.Update(Raylib.GetFrameTime());
                }
                catch (Exception e)
                {
                    screen = Fail(screen, font, e, game.LogPath);
                }

                frames++;
                var last = options.QuitAfterFrames > 0 && frames >= options.QuitAfterFrames;
                Raylib.BeginDrawing();
                try
                {
                    screen.Draw();
                }
                catch (Exception e)
                {
                    screen = Fail(screen, font, e, game.LogPath);
                    screen.Draw();
                }
                for (var taps = DesktopInput.TakeScreenshotTaps(); taps > 0; taps--)
                    Screenshot.SaveForPlayer(pictures ??= ScreenshotFolder.Resolve(GameServices.DataFolder), DateTime.Now);
                if (last && options.ScreenshotPath != null && !Screenshot.Save(options.ScreenshotPath)) screenshotFailed = true;
                Raylib.EndDrawing();

                if (last)
                {
                    // A picture asked for on the command line that could not be written is a failure.
                    exitCode = screenshotFailed ? Math.Max(1, screen.ExitCode) : screen.ExitCode;
                    break;
                }
            }
            return exitCode >= 0 ? exitCode : screen.ExitCode;
        }
        finally
        {
            keeper.Close();
            screen.Dispose();
            font.Dispose();
            Raylib.CloseWindow();
            try { Directory.Delete(raylibCaptures, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Opens the window; false when raylib has none (not logged yet).</summary>
    private static bool OpenWindow(Action beforeExit)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        WindowOpening.Open(DefaultWidth, DefaultHeight, WindowTitle, beforeExit);
        return Raylib.IsWindowReady();
    }

    /// <summary>The window's size on this monitor, its limits, its keys, its frame rate and the mouse button's hook.</summary>
    private static void WindowReady(Task<(nint start, nint end)?> raylibCode)
    {
        FitToMonitor();
        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        MouseButtonHook.Install(raylibCode);
    }

    /// <summary>Waits for what the game makes beside the window; its fault, one it did not foresee, ends the program as before.</summary>
    private static GameStart? Started(Task<GameStart?> starting) => starting.GetAwaiter().GetResult();

    /// <summary>
    /// raylib saves a picture of its own on F12, as screenshot000.png and up in the folder the game was
    /// started from, counting from 000 again every run. Its folder is the text its working-directory call
    /// last returned, so that call is made once from a scratch folder, which is removed at exit; the
    /// player's pictures are the game's own (<see cref="Screenshot.SaveForPlayer"/>).
    /// </summary>
    private static string RedirectRaylibCaptures()
    {
        var scratch = Directory.CreateTempSubdirectory("squirmet-raylib-").FullName;
        var current = Directory.GetCurrentDirectory();
        try
        {
            Directory.SetCurrentDirectory(scratch);
            unsafe { Raylib.GetWorkingDirectory(); }
        }
        finally
        {
            Directory.SetCurrentDirectory(current);
        }
        return scratch;
    }

    /// <summary>Shrinks the window, keeping its shape, on a monitor too small for it.</summary>
    private static void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var available = Raylib.GetMonitorHeight(monitor) - 40;
        if (available > 0 && available < DefaultHeight)
            Raylib.SetWindowSize(DefaultWidth * available / DefaultHeight, available);
    }

    private static IScreen Build(Task<Func<UiFont, IScreen>?> preparing, UiFont font, string logPath)
    {
        try
        {
            return preparing.GetAwaiter().GetResult()!(font);
        }
        catch (Exception e)
        {
            return ErrorScreenFor(e, font, $"{UnexpectedFault} {logPath}");
        }
    }

    /// <summary>Leaves the screen that failed during a frame (the game starts in its first frame) for the error screen.</summary>
    private static IScreen Fail(IScreen current, UiFont font, Exception e, string logPath)
    {
        try { current.Dispose(); } catch (Exception inner) { Log.Line($"Cleaning up after the fault failed too: {inner}"); }
        return ErrorScreenFor(e, font, $"Something went wrong. The details are in the log file: {logPath}");
    }

    /// <summary>
    /// A start-up fault carries a message written for the player (the file and what is wrong with it),
    /// logged where it was raised: it is shown as it is. Anything else is logged with its details and
    /// the player is pointed at the log.
    /// </summary>
    private static ErrorScreen ErrorScreenFor(Exception e, UiFont font, string unexpected)
    {
        if (e is StartupException startup) return new ErrorScreen(font, startup.Message);
        Log.Line($"Squirmet stopped: {e}");
        return new ErrorScreen(font, unexpected);
    }
}

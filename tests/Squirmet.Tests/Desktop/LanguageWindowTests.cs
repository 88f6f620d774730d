using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Desktop;

/// <summary>The real program started in another language draws that language's letters, not empty boxes.</summary>
[Collection(DisplayCollection.Name)]
public sealed class LanguageWindowTests(Display display) : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [DisplayTheory]
    [InlineData("ja", true)]     // レベル 1
    [InlineData("zh_CN", true)]  // 关卡 1
    [InlineData("ko", true)]     // 레벨 1
    // The same check on the English label finds the repeated letters of "LEVEL": it tells glyphs apart.
    [InlineData("en", false)]
    public void Started_in_a_language_the_level_label_shows_that_language_s_glyphs(string language, bool distinct)
    {
        var cells = Cells(Run(language), LevelLabelPixels());
        Assert.True(cells.Count >= 3, $"only {cells.Count} glyph cells in the level label");
        // Every cell a shape of its own; boxes drawn for missing glyphs would all look alike.
        Assert.True(AllDistinct(cells) == distinct,
            distinct ? "the level label repeats one shape: its glyphs are missing" : "the check did not see the repeated letters of LEVEL");
    }

    private PngImage Run(string language)
    {
        var shot = _folder.File($"shot-{language}.png");
        var result = GameProcess.Run(
            ["--quit-after-frames", "20", "--screenshot", shot, "--data-dir", _folder.File("data-" + language), "--language", language],
            display.Name);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}; standard error:\n{result.StandardError}");
        Assert.DoesNotContain("lacks", result.StandardError);
        return PngImage.Load(shot);
    }

    /// <summary>Where the HUD's level label lies in the 540 x 960 window (top-left origin), from the game's own layout.</summary>
    private static (int x0, int y0, int x1, int y1) LevelLabelPixels()
    {
        using var game = new TestGame((LevelData)TestLevels.Hook());
        var rect = game.Engine.uiController.levelTxt!.rectTransform!.ScreenRect(game.Scene.canvas!.mapping);
        // The headless screen is 1080 x 1920, twice the window in each direction; its y grows upwards.
        const float half = 0.5f;
        return ((int)(rect.x * half), (int)((1920 - rect.yMax) * half), (int)(rect.xMax * half), (int)((1920 - rect.y) * half));
    }

    /// <summary>The label's ink (pixels far from its background) cut into cells at the empty columns between glyphs.</summary>
    private static List<bool[,]> Cells(PngImage picture, (int x0, int y0, int x1, int y1) r)
    {
        var counts = new Dictionary<int, int>();
        for (var y = r.y0; y < r.y1; y++)
        for (var px = r.x0; px < r.x1; px++)
            counts[picture.Rgb(px, y)] = counts.GetValueOrDefault(picture.Rgb(px, y)) + 1;
        var background = counts.MaxBy(c => c.Value).Key;
        bool Ink(int x, int y) => Distance(picture.Rgb(x, y), background) > 150;

        var cells = new List<bool[,]>();
        var x = r.x0;
        while (x < r.x1)
        {
            while (x < r.x1 && !Column(x)) x++;
            var start = x;
            while (x < r.x1 && Column(x)) x++;
            if (x > start) cells.Add(Crop(start, x));
        }
        return cells;

        bool Column(int cx)
        {
            for (var y = r.y0; y < r.y1; y++) if (Ink(cx, y)) return true;
            return false;
        }

        bool[,] Crop(int cx0, int cx1)
        {
            int top = r.y1, bottom = r.y0;
            for (var y = r.y0; y < r.y1; y++)
            for (var cx = cx0; cx < cx1; cx++)
                if (Ink(cx, y)) { top = Math.Min(top, y); bottom = Math.Max(bottom, y); }
            var cell = new bool[cx1 - cx0, bottom - top + 1];
            for (var y = top; y <= bottom; y++)
            for (var cx = cx0; cx < cx1; cx++)
                cell[cx - cx0, y - top] = Ink(cx, y);
            return cell;
        }
    }

    /// <summary>No two cells have the same shape (same size and nearly the same ink).</summary>
    private static bool AllDistinct(List<bool[,]> cells)
    {
        for (var i = 0; i < cells.Count; i++)
        for (var j = i + 1; j < cells.Count; j++)
            if (Alike(cells[i], cells[j])) return false;
        return true;
    }

    private static bool Alike(bool[,] a, bool[,] b)
    {
        if (Math.Abs(a.GetLength(0) - b.GetLength(0)) > 1 || Math.Abs(a.GetLength(1) - b.GetLength(1)) > 1) return false;
        int w = Math.Min(a.GetLength(0), b.GetLength(0)), h = Math.Min(a.GetLength(1), b.GetLength(1));
        int differ = 0, ink = 0;
        for (var x = 0; x < w; x++)
        for (var y = 0; y < h; y++)
        {
            if (a[x, y] != b[x, y]) differ++;
            if (a[x, y] || b[x, y]) ink++;
        }
        return ink == 0 || differ <= ink / 5;
    }

    private static int Distance(int a, int b) =>
        Math.Abs((a >> 16) - (b >> 16)) + Math.Abs(((a >> 8) & 255) - ((b >> 8) & 255)) + Math.Abs((a & 255) - (b & 255));
}

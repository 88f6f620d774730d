/*
 * Paints one centred title on a plain background, ignores input and reports exit code 0.
 */
using System.Numerics;
using Raylib_cs;
using Squirmet.Desktop.Rendering;

namespace Squirmet.Desktop.Hosting;

/// <summary>A title card shown until the scene renderer exists.</summary>
public sealed class PlaceholderScreen(UiFont font) : IScreen
{
    private const string Title = "Squirmet";
    public int ExitCode => 0;

    public void Update(float deltaSeconds) { }

    public void Draw()
    {
        Raylib.ClearBackground(new Color(238, 232, 220, 255));
        var canvas = CanvasView.Current();
        var size = 140f;
        // Width and position stay in reference units, so the title is centred at any window size;
        // ToScreen and canvas.Scale convert them for drawing.
        var width = TextPainter.Measure(font.Font, Title, 0, Title.Length, size);
        TextPainter.Draw(font.Font, Title, 0, Title.Length,
            canvas.ToScreen(new Vector2((CanvasView.ReferenceWidth - width) / 2, 800)), size * canvas.Scale, new Color(70, 90, 140, 255));
    }

    public void Dispose() { }
}

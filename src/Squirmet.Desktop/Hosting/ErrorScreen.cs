/*
 * Lays out and paints a static page in the canvas's reference units: a title, the wrapped message
 * on a panel, and a hint. Draw redoes the layout on each call, wrapping first because the block's
 * height decides where it starts, then moves y down as it paints. Update only latches Esc into
 * QuitRequested; nothing here closes the window.
 */
using System.Numerics;
using Raylib_cs;
using Squirmet.Desktop.Rendering;

namespace Squirmet.Desktop.Hosting;

/// <summary>
/// Shown instead of the game when it could not start: a title, the reason (wrapped) and how to
/// leave. Esc quits with exit code 1.
/// </summary>
public sealed class ErrorScreen(UiFont font, string message) : IScreen
{
    public const string Title = "Squirmet could not start";
    public const string Hint = "Press Esc to quit";

    public static readonly Color Background = new(38, 42, 58, 255);
    private static readonly Color Panel = new(52, 58, 80, 255);
    private static readonly Color TitleColor = new(255, 214, 120, 255);
    private static readonly Color TextColor = new(232, 236, 245, 255);
    private static readonly Color HintColor = new(160, 170, 195, 255);

    /// <summary>
    /// Shared by both texts in one Draw: the title's line ranges come first, the message's follow,
    /// 64 in all.
    /// </summary>
    private readonly Range[] _lines = new Range[64];

    public string Message { get; } = message;
    public int ExitCode => 1;
    public bool QuitRequested { get; private set; }

    public void Update(float deltaSeconds)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) QuitRequested = true;
    }

    public void Draw()
    {
        Raylib.ClearBackground(Background);
        var canvas = CanvasView.Current();
        var f = font.Font;

        var margin = 90f;
        var width = CanvasView.ReferenceWidth - 2 * margin;
        var titleSize = 72f;
        var textSize = 46f;
        var hintSize = 40f;

        var titleLines = TextPainter.Wrap(f, Title, titleSize, width, _lines);
        var titleHeight = titleLines * TextPainter.LineHeight(titleSize);
        // Wrapped into the slots after the title's, whose ranges are still needed by the drawing
        // loop below.
        var messageLines = TextPainter.Wrap(f, Message, textSize, width - 60, _lines.AsSpan(titleLines));
        var messageHeight = messageLines * TextPainter.LineHeight(textSize);

        // The whole block sits a little above the middle of the canvas.
        var blockHeight = titleHeight + 80 + messageHeight + 120 + TextPainter.LineHeight(hintSize);
        // 0.5 would centre the block; 0.42 leaves 42% of the free height above it. A block too
        // tall for the canvas starts at the margin and runs on downwards.
        var y = MathF.Max(margin, (CanvasView.ReferenceHeight - blockHeight) * 0.42f);

        // A soft panel behind the message.
        var panel = canvas.ToScreen(new Rectangle(margin - 30, y + titleHeight + 40, width + 60, messageHeight + 80));
        Raylib.DrawRectangleRounded(panel, 0.08f, 12, Panel);

        for (var i = 0; i < titleLines; i++)
        {
            DrawCentred(f, Title, _lines[i], y, titleSize, TitleColor, canvas);
            y += TextPainter.LineHeight(titleSize);
        }
        // This 80 and the 120 below repeat the gaps in blockHeight, and the panel starts 40 into
        // this one, so change them together.
        y += 80;
        for (var i = 0; i < messageLines; i++)
        {
            var line = _lines[titleLines + i];
            var (start, end) = (line.Start.Value, line.End.Value);
            TextPainter.Draw(f, Message, start, end, canvas.ToScreen(new Vector2(margin, y)), textSize * canvas.Scale, TextColor);
            y += TextPainter.LineHeight(textSize);
        }
        y += 120;
        DrawCentred(f, Hint, new Range(0, Hint.Length), y, hintSize, HintColor, canvas);
    }

    private static void DrawCentred(Font f, string text, Range range, float y, float size, Color color, CanvasView canvas)
    {
        var (start, end) = (range.Start.Value, range.End.Value);
        // Measured at the unscaled size because the centring is in reference units; the scale is
        // applied only when drawing.
        var w = TextPainter.Measure(f, text, start, end, size);
        TextPainter.Draw(f, text, start, end, canvas.ToScreen(new Vector2((CanvasView.ReferenceWidth - w) / 2, y)), size * canvas.Scale, color);
    }

    public void Dispose() { }
}

using System.Globalization;
using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>
/// A short line under the header that says what just happened when the board alone does not: why a
/// free ride ended, which drawn move could not be played, what was wrong with a stroke on the pad.
/// A caption stays while its condition holds (the lost level is still on the board) or for a few
/// seconds, and goes with the level that asked for it.
/// </summary>
public sealed class BoardCaption : Component
{
    public const string OffTheEdgeText = "Off the edge!";
    public const string RanIntoItselfText = "You ran into yourself!";
    public const string FirstMoveUpText = "The first move must be up";
    public const string TooShortText = "Too short: draw a longer line";
    public const string TooSlantedText = "Too slanted: draw straight";
    public const string MoveRefusedText = "Move {0} can't be played";

    /// <summary>Seconds a caption about a stroke stays.</summary>
    public const float StrokeSeconds = 2f;

    public Engine engine = null!;
    public UiText text = null!;

    private Func<bool>? _showWhile;
    private float _until;

    /// <summary>The text shown now, or null while no caption shows.</summary>
    public string? shown => text.sceneObject.activeSelf ? text.text : null;

    protected override void Update()
    {
        if (!text.sceneObject.activeSelf) return;
        bool over = _showWhile != null ? !_showWhile() : (scene?.clock.time ?? 0f) >= _until;
        if (over) Hide();
    }

    /// <summary>Where a caption stands, as the height of its middle above the canvas' bottom edge.</summary>
    public enum Place
    {
        /// <summary>Under the header, where the hint's messages show: about strokes on the pad.</summary>
        UnderHeader,
        /// <summary>Just above the restart button: why the level was lost.</summary>
        AboveRestart,
        /// <summary>Above the drawing pad's row, risen over the restart button: which drawn move failed.</summary>
        AboveRisenRow,
    }

    public const float Height = 100f;

    /// <summary>Space between the caption and what it stands above.</summary>
    public const float Gap = 16f;

    /// <summary>The middle of the caption above the canvas' bottom edge at <paramref name="place"/>, as the screen lies now.</summary>
    public float MiddleOf(Place place)
    {
        float? below = place switch
        {
            Place.AboveRestart => engine.uiController.restartBtn?.GetComponent<RectTransform>()?.canvasRect.yMax,
            Place.AboveRisenRow => engine.drawPad?.drawingPadLegendContainer.canvasRect.yMax,
            _ => null,
        };
        return below is { } top ? top + Gap + Height / 2f : CanvasMapping.ReferenceHeight - 370f - Height / 2f;
    }

    /// <summary>Shows the text of <paramref name="id"/> at <paramref name="place"/> while <paramref name="showWhile"/> holds.</summary>
    public void Say(string id, string designed, Place place, Func<bool> showWhile, int number = 0)
    {
        Show(id, designed, number, place);
        _showWhile = showWhile;
    }

    /// <summary>Shows the text of <paramref name="id"/> under the header for <see cref="StrokeSeconds"/>.</summary>
    public void SayBriefly(string id, string designed)
    {
        Show(id, designed, 0, Place.UnderHeader);
        _showWhile = null;
        _until = (scene?.clock.time ?? 0f) + StrokeSeconds;
    }

    public void Hide()
    {
        _showWhile = null;
        text.sceneObject.SetActive(false);
    }

    private void Show(string id, string designed, int number, Place place)
    {
        if (text.rectTransform is { } rect)
            rect.anchoredPosition = new Vector2(0f, -(CanvasMapping.ReferenceHeight - MiddleOf(place) - Height / 2f));
        LocalizedText.ApplyFont(text);
        text.text = LocalizedText.Get(id, designed).Replace("{0}", number.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        text.sceneObject.SetActive(true);
    }

    /// <summary>Builds the caption's text on the canvas, under the header where the hint's messages also show.</summary>
    public static BoardCaption Build(Engine engine)
    {
        var canvas = engine.uiController.sceneObject;
        var o = HudKit.Element(canvas, "BoardCaption", new Vector2(0.5f, 1f), new Vector2(0f, -370f), new Vector2(960f, Height));
        var caption = o.AddComponent<BoardCaption>();
        caption.engine = engine;
        var text = o.AddComponent<UiText>();
        text.fontSize = 60f;
        text.wrap = false;
        text.color = Palette.caption;
        text.shadow = true;
        text.shadowColor = new Color(1f, 1f, 1f, 0.85f);
        caption.text = text;
        o.SetActive(false);
        engine.boardCaption = caption;
        return caption;
    }
}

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

    /// <summary>Shows the text of <paramref name="id"/> while <paramref name="showWhile"/> holds.</summary>
    public void Say(string id, string designed, Func<bool> showWhile, int number = 0)
    {
        Show(id, designed, number);
        _showWhile = showWhile;
    }

    /// <summary>Shows the text of <paramref name="id"/> for <see cref="StrokeSeconds"/>.</summary>
    public void SayBriefly(string id, string designed)
    {
        Show(id, designed, 0);
        _showWhile = null;
        _until = (scene?.clock.time ?? 0f) + StrokeSeconds;
    }

    public void Hide()
    {
        _showWhile = null;
        text.sceneObject.SetActive(false);
    }

    private void Show(string id, string designed, int number)
    {
        LocalizedText.ApplyFont(text);
        text.text = LocalizedText.Get(id, designed).Replace("{0}", number.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        text.sceneObject.SetActive(true);
    }

    /// <summary>Builds the caption's text on the canvas, under the header where the hint's messages also show.</summary>
    public static BoardCaption Build(Engine engine)
    {
        var canvas = engine.uiController.sceneObject;
        var o = HudKit.Element(canvas, "BoardCaption", new Vector2(0.5f, 1f), new Vector2(0f, -370f), new Vector2(960f, 100f));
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

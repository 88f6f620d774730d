using System.Numerics;
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Publisher;

namespace Squirmet.Tests.Support;

/// <summary>Taps on the UI canvas as a player's finger makes them: at the centre of an element, in screen pixels.</summary>
public static class CanvasTaps
{
    /// <summary>The screen pixel at the centre of the element, as it lies on the screen now.</summary>
    public static Vector2 CentreOf(this TestGame game, SceneObject element)
    {
        var rect = element.GetComponent<RectTransform>();
        Assert.True(rect != null, $"{element.name} is no UI element");
        return rect.ScreenRect(game.Scene.canvas!.mapping).center;
    }

    /// <summary>The active object of that name under the canvas; fails the test when there is none.</summary>
    public static SceneObject Element(this TestGame game, string name)
    {
        var found = game.Scene.canvas!.sceneObject.FindDeep(name);
        Assert.True(found != null, $"no UI element {name}");
        return found;
    }

    /// <summary>Presses and releases at the centre of the element.</summary>
    public static void Tap(this TestGame game, SceneObject element)
    {
        var at = game.CentreOf(element);
        game.Host.Tap(at.X, at.Y);
    }

    public static void Tap(this TestGame game, string elementName) => game.Tap(game.Element(elementName));

    /// <summary>Runs frames for about <paramref name="seconds"/> of game time.</summary>
    public static void Wait(this TestGame game, float seconds) => game.Host.Run(seconds);

    /// <summary>
    /// Watches the open rewarded video for <paramref name="seconds"/> (to its end unless told) and closes it
    /// with its ×, as a player does; the publisher's callback arrives between the frames after.
    /// </summary>
    public static void WatchVideo(this TestGame game, float seconds = AdOverlay.RewardedVideoLength + 0.2f)
    {
        Assert.Equal(AdOverlayKind.RewardedVideo, Pellora.overlay.kind);
        Assert.True(Utilities.touchDisabled);
        game.Wait(seconds);
        var close = game.Scene.canvas!.mapping.CanvasToScreen(AdLayout.VideoClose.center);
        game.Host.Tap(close.X, close.Y);
        game.StepFrames(2);
        Assert.False(Pellora.overlay.isOpen);
        Assert.False(Utilities.touchDisabled);
    }
}

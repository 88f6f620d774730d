using System.Numerics;
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;

namespace Squirmet.Tests.Support;

/// <summary>Playing a level with several snakes: a swipe that starts on a snake's tapper moves that snake.</summary>
public static class SeveralSnakes
{
    /// <summary>The screen pixel at the centre of snake <paramref name="index"/>'s tapper.</summary>
    public static Vector2 TapperPoint(this TestGame game, int index)
    {
        var rect = game.Engine.uiController.snakeTappers[index].GetComponent<RectTransform>()!;
        return game.Scene.canvas!.mapping.CanvasToScreen(rect.canvasRect.center);
    }

    /// <summary>Swipes snake <paramref name="index"/> from its tapper in each direction, letting every snake come to rest after each.</summary>
    public static void PlaySnake(this TestGame game, int index, params Direction[] directions)
    {
        foreach (var d in directions)
        {
            game.Swipe(game.TapperPoint(index), d);
            Assert.True(game.RunUntilResting(), "the snakes did not come to rest");
        }
    }

    /// <summary>
    /// Every cell that some body lies on (or that a running move has booked), with the snakes that
    /// hold it. A bridge may be held twice, once along each axis (over its deck and under it); any
    /// other cell only once. A body that turns on a bridge holds it along both axes.
    /// </summary>
    public static string? CellHeldTwice(Engine engine)
    {
        var holders = new Dictionary<GridPiece, int>();
        var bridgeAxes = new Dictionary<(GridPiece, bool vertical), int>();
        foreach (var snake in engine.snakes)
        {
            var path = snake.pathPieces;
            for (int k = 0; k < path.Count; k++)
            {
                var cell = path[k];
                if (cell == null) continue;
                holders.TryGetValue(cell, out int n);
                holders[cell] = n + 1;
                if (cell.type != GridPieceType.Bridge) continue;
                bool? before = k > 0 && path[k - 1] != null ? path[k - 1]!.key.x == cell.key.x : null;
                bool? after = k + 1 < path.Count && path[k + 1] != null ? path[k + 1]!.key.x == cell.key.x : null;
                foreach (var vertical in new[] { before, after }.Where(a => a.HasValue).Select(a => a!.Value).Distinct())
                {
                    bridgeAxes.TryGetValue((cell, vertical), out int m);
                    bridgeAxes[(cell, vertical)] = m + 1;
                }
            }
        }
        foreach (var (cell, n) in holders)
        {
            int allowed = cell.type == GridPieceType.Bridge ? 2 : 1;
            if (n > allowed) return $"{cell.key} is held {n} times";
        }
        foreach (var ((cell, vertical), n) in bridgeAxes)
        {
            if (n > 1) return $"{n} bodies lie {(vertical ? "up and down" : "left and right")} on the bridge {cell.key}";
        }
        return null;
    }
}

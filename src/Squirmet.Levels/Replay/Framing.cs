using System.Numerics;
using Squirmet.Game.Data;

namespace Squirmet.Levels.Replay;

/// <summary>
/// Finds a level's <c>cameraSize</c> in the real game: the narrowest field of view at which the whole
/// board and the snakes curled below it show inside the window, clear of the HUD at the top and the
/// snake buttons at the bottom. On a drawing-pad level the pad has to show whole too, above its row
/// of stroke icons, with the board and the snake clear above it. The window's shape is the default
/// portrait one (540 x 960).
/// </summary>
public static class Framing
{
    // The top margin keeps the board under the header's second row (the hint) and the line that names a new kind.
    private const float SideMargin = 0.05f, BottomMargin = 0.11f, TopMargin = 0.21f;

    /// <summary>The top of the row of stroke icons under the pad, as a share of the screen's height.</summary>
    private const float PadRowTop = (Squirmet.Platform.Publisher.AdLayout.BannerHeight + 90f + 60f + 20f) / 1920f;

    /// <summary>The field of view for level <paramref name="index"/>, or null when no field of view shows all of it.</summary>
    public static float? CameraSize(GameReplay game, int index)
    {
        var engine = game.Engine;
        engine.LoadLevel(index);
        game.Host.Step();
        var points = new List<Vector3>();
        foreach (var cell in engine.gridPieces)
        {
            var c = cell.transform.position;
            points.Add(c + new Vector3(-0.5f, -0.5f, 0f));
            points.Add(c + new Vector3(0.5f, 0.5f, 0f));
        }
        foreach (var snake in engine.snakes)
        {
            if (!snake.sceneObject.activeSelf) continue;
            AddBody(points, snake.snakeHead.position);
            foreach (var piece in snake.snakePieces)
                if (piece.sceneObject.activeSelf) AddBody(points, piece.transform.position);
        }
        var camera = engine.mainCamera;
        bool pad = engine.isDrawingPad;
        // Everything on the board keeps above the pad: that does not change with the field of view.
        if (pad && points.Min(p => p.Y) < PadTop(engine) + PadGap) return null;
        float lo = 20f, hi = MaximumSize;
        for (int i = 0; i < 30; i++)
        {
            float mid = (lo + hi) / 2f;
            camera.fov = mid;
            if (Fits(game, points) && (!pad || PadFits(game))) hi = mid; else lo = mid;
        }
        camera.fov = hi;
        if (pad && !(Fits(game, points) && PadFits(game))) return null;
        return MathF.Max(MinimumSize, MathF.Ceiling(hi));
    }

    /// <summary>Wider than this the board shrinks to a stamp; level files allow less than 180.</summary>
    public const float MaximumSize = 150f;

    /// <summary>World units between the lowest body segment and the pad's top edge.</summary>
    private const float PadGap = 0.1f;

    private static float PadTop(Game.Engine engine) => engine.drawPad.transform.position.Y + Game.HudLayout.DrawPadSize.Y / 2f;

    /// <summary>The pad shows whole between the side margins, above its row of stroke icons.</summary>
    private static bool PadFits(GameReplay game)
    {
        var (centre, size) = game.PadOnScreen();
        float w = game.Host.scene.screenWidth, h = game.Host.scene.screenHeight;
        return centre.X - size.X / 2 >= w * SideMargin && centre.X + size.X / 2 <= w * (1 - SideMargin)
            && centre.Y - size.Y / 2 >= h * PadRowTop && centre.Y + size.Y / 2 <= h * (1 - TopMargin);
    }

    /// <summary>Below this the tiniest boards would fill the window with a few giant cells.</summary>
    public const float MinimumSize = 50f;

    /// <summary>A segment or the head is about a cell wide: its edges have to show, not just its centre.</summary>
    private static void AddBody(List<Vector3> points, Vector3 centre)
    {
        points.Add(centre + new Vector3(-0.6f, -0.6f, 0f));
        points.Add(centre + new Vector3(0.6f, 0.6f, 0f));
    }

    private static bool Fits(GameReplay game, List<Vector3> points)
    {
        var cam = game.Engine.mainCamera.mainCam;
        float w = game.Host.scene.screenWidth, h = game.Host.scene.screenHeight;
        foreach (var p in points)
        {
            var s = cam.WorldToScreenPoint(p);
            if (s.Z <= 0f) return false;
            if (s.X < w * SideMargin || s.X > w * (1 - SideMargin)) return false;
            if (s.Y < h * BottomMargin || s.Y > h * (1 - TopMargin)) return false;
        }
        return true;
    }
}

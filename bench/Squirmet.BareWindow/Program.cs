using System.Numerics;
using Raylib_cs;

// The yardstick of the benchmarks: a Raylib-cs window of the game's size with the game's flags.
// Without arguments it draws one frame of text and closes (the start-up benchmark).
// With "--board COLS ROWS --frames N" it draws a board of COLS x ROWS cubes under a perspective
// camera for N frames (the render benchmark), the least a frame of the game could cost.
int cols = 0, rows = 0, frames = 1;
for (int i = 0; i + 1 < args.Length; i++)
{
    if (args[i] == "--frames") frames = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
    if (args[i] == "--board" && i + 2 < args.Length)
    {
        cols = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
        rows = int.Parse(args[i + 2], System.Globalization.CultureInfo.InvariantCulture);
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
Raylib.InitWindow(540, 960, "Bare window");
if (!Raylib.IsWindowReady()) return 1;
Raylib.SetTargetFPS(60);

var camera = new Camera3D(new Vector3(0, 0, 10), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
var light = new Color(236, 231, 220, 255);
var dark = new Color(214, 207, 193, 255);
for (int frame = 0; frame < frames; frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(38, 42, 58, 255));
    if (cols > 0)
    {
        Raylib.BeginMode3D(camera);
        for (int y = 0; y < rows; y++)
        for (int x = 0; x < cols; x++)
        {
            var at = new Vector3(x - (cols - 1) / 2f, y - (rows - 1) / 2f, 0);
            Raylib.DrawCube(at, 0.96f, 0.96f, 0.3f, (x + y) % 2 == 0 ? light : dark);
        }
        Raylib.EndMode3D();
    }
    Raylib.DrawText("bare", 20, 20, 40, Color.White);
    Raylib.EndDrawing();
}
Raylib.CloseWindow();
return 0;

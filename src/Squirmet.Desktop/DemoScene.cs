/*
 * Fills a scene handed in by the caller with fixed objects, using only literal positions, sizes
 * and colours. Build adds the camera, then has BuildBoard and BuildCanvas add two separate object
 * trees, one in world space and one for the UI. Board pieces get their places from Cell, which
 * turns a column and row into world coordinates, and UI pieces are made through Element. Within
 * each tree a parent is created before its children, because CreateObject takes the parent as an
 * argument.
 */
using System.Numerics;
using Squirmet.Platform.Engine;

namespace Squirmet.Desktop;

/// <summary>
/// A small scene built from platform types, shown until the game's own scene takes over: a snake of
/// rounded blocks on a checkered board, a gem, a path line, a title panel and a button.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Cell, the floor and the rim follow these two sizes, but the snake, stones, gem, path and
    /// label use literal cells. With fewer than 5 columns, for example, the gem in column 4 would
    /// lie off the floor.
    /// </summary>
    private const int Columns = 5;
    private const int Rows = 7;

    private static readonly Color Sky = Color.FromHex("#F3EDE2");
    private static readonly Color FloorLight = Color.FromHex("#E4DDD0");
    private static readonly Color FloorDark = Color.FromHex("#D5CCBC");
    private static readonly Color BodyLight = Color.FromHex("#7BC67E");
    private static readonly Color BodyDark = Color.FromHex("#4FA657");
    private static readonly Color HeadColor = Color.FromHex("#3C8C46");
    private static readonly Color Stone = Color.FromHex("#8D8AA6");
    private static readonly Color Gem = Color.FromHex("#F2B84B");
    private static readonly Color Ink = Color.FromHex("#35406B");

    /// <summary>
    /// Only adds objects and checks for none already there, so a second call on the same scene
    /// would add everything again.
    /// </summary>
    public static void Build(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.tag = "MainCamera";
        // The camera sits 1.9 below the board's centre and 12.5 in front of it. An upward tilt of
        // 8 degrees gains about 1.76 over that distance (12.5 × tan 8°), so the view is aimed
        // close to the board's middle.
        cameraObject.localPosition = new Vector3(0, -1.9f, -12.5f);
        cameraObject.localEulerAngles = new Vector3(-8f, 0, 0);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 52f;
        camera.backgroundColor = Sky;

        BuildBoard(scene);
        BuildCanvas(scene);
    }

    /// <summary>
    /// Centres the grid on the origin: columns 0 to 4 become x -2 to 2, and rows 0 to 6 become y -3
    /// to 3. Dividing by 2f keeps the half step that an even number of columns or rows would need.
    /// </summary>
    private static Vector3 Cell(int column, int row, float z = 0) =>
        new(column - (Columns - 1) / 2f, row - (Rows - 1) / 2f, z);

    /// <summary>
    /// The camera is on the negative z side, so a smaller z is nearer to it. The layers run from
    /// the rim at 0.8 and the floor at 0.5, through the snake, stones and gem, to the path at -0.5
    /// and the label at -0.6.
    /// </summary>
    private static void BuildBoard(Scene scene)
    {
        var board = scene.CreateObject("Board");

        var floor = scene.CreateObject("Floor", board);
        floor.localPosition = new Vector3(0, 0, 0.5f);
        floor.localScale = new Vector3(Columns, Rows, 1f);
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.shape = MeshShape.Quad;
        // The texture has 8 checks and the scale shows 5/8 of it across and 7/8 up, which gives
        // one check per board cell. The divisor 8 must stay equal to the cells argument.
        floorRenderer.material = new Material("Floor")
        {
            mainTexture = Texture.Checker(FloorLight, FloorDark, cells: 8, cellPixels: 1),
            textureScale = new Vector2(Columns / 8f, Rows / 8f),
        };

        var rim = scene.CreateObject("Rim", board);
        rim.localPosition = new Vector3(0, 0, 0.8f);
        // Half a unit larger than the floor both ways, so a border of 0.25 shows on each side.
        rim.localScale = new Vector3(Columns + 0.5f, Rows + 0.5f, 0.5f);
        var rimRenderer = rim.AddComponent<MeshRenderer>();
        rimRenderer.shape = MeshShape.RoundedBlock;
        rimRenderer.cornerRadius = 0.08f;
        rimRenderer.material = new Material(Color.FromHex("#B9AE9B"), "Rim");

        // The snake's body winds up from the entrance, its head two cells from the top.
        (int c, int r)[] body = [(0, 0), (1, 0), (2, 0), (2, 1), (2, 2), (1, 2), (0, 2), (0, 3), (0, 4)];
        // Cells are listed from tail to neck, each one step from the last, and the final one (0,
        // 4) touches the head at (0, 5). A size of 0.9 leaves a gap of 0.1 between neighbours, and
        // even indices take the light colour.
        for (var i = 0; i < body.Length; i++)
        {
            var segment = scene.CreateObject($"Segment{i}", board);
            segment.localPosition = Cell(body[i].c, body[i].r, 0.1f);
            segment.localScale = new Vector3(0.9f, 0.9f, 0.7f);
            var renderer = segment.AddComponent<MeshRenderer>();
            renderer.shape = MeshShape.RoundedBlock;
            renderer.cornerRadius = 0.22f;
            var colour = i % 2 == 0 ? BodyLight : BodyDark;
            renderer.material = new Material(colour, "Body") { topColor = Color.Lerp(colour, Color.white, 0.18f) };
        }

        var head = scene.CreateObject("Head", board);
        head.localPosition = Cell(0, 5, 0.05f);
        head.localScale = new Vector3(0.95f, 0.95f, 0.8f);
        var headRenderer = head.AddComponent<MeshRenderer>();
        headRenderer.shape = MeshShape.RoundedBlock;
        headRenderer.cornerRadius = 0.35f;
        headRenderer.material = new Material(HeadColor, "Head") { topColor = Color.Lerp(HeadColor, Color.white, 0.12f) };
        foreach (var side in new[] { -0.2f, 0.2f })
        {
            var eye = scene.CreateObject("Eye", head);
            // Eyes are children of the head, so these numbers are scaled by it: a width of 0.24
            // becomes 0.228. The negative z puts them on the side facing the camera.
            eye.localPosition = new Vector3(side, 0.18f, -0.5f);
            eye.localScale = new Vector3(0.24f, 0.24f, 0.24f);
            var eyeRenderer = eye.AddComponent<MeshRenderer>();
            eyeRenderer.shape = MeshShape.Sphere;
            eyeRenderer.material = new Material(Color.white, "Eye");
            var pupil = scene.CreateObject("Pupil", eye);
            // Relative to the eye, and pushed towards the camera so that the pupil shows in front
            // of the white.
            pupil.localPosition = new Vector3(0, 0.12f, -0.4f);
            pupil.localScale = new Vector3(0.5f, 0.5f, 0.5f);
            var pupilRenderer = pupil.AddComponent<MeshRenderer>();
            pupilRenderer.shape = MeshShape.Sphere;
            pupilRenderer.material = new Material(Ink, "Pupil");
        }

        foreach (var (c, r) in new[] { (4, 3), (3, 5) })
        {
            var stone = scene.CreateObject("Stone", board);
            stone.localPosition = Cell(c, r, 0f);
            stone.localScale = new Vector3(0.92f, 0.92f, 0.9f);
            var renderer = stone.AddComponent<MeshRenderer>();
            renderer.shape = MeshShape.Cube;
            renderer.material = new Material(Stone, "Stone") { topColor = Color.FromHex("#A9A6C2") };
        }

        var gem = scene.CreateObject("Gem", board);
        gem.localPosition = Cell(4, 6, -0.1f);
        gem.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        var gemRenderer = gem.AddComponent<MeshRenderer>();
        gemRenderer.shape = MeshShape.Sphere;
        gemRenderer.material = new Material(Gem, "Gem");

        // Where the next swipe would take the head.
        var path = scene.CreateObject("Path", board);
        var line = path.AddComponent<LineRenderer>();
        line.width = 0.12f;
        line.color = Color.FromHex("#E9785F");
        // Starts 0.45 above the head's centre, near its upper edge, at (-2, 2.45). It then goes up
        // to (-2, 3) and right to (1, 3), ending one cell short of the gem.
        line.points.Add(Cell(0, 5, -0.5f) + new Vector3(0, 0.45f, 0));
        line.points.Add(Cell(0, 6, -0.5f));
        line.points.Add(Cell(3, 6, -0.5f));

        var label = scene.CreateObject("MovesLabel", board);
        label.localPosition = Cell(3, 1, -0.6f);
        var text = label.AddComponent<TextLabel>();
        text.text = "3 moves";
        text.fontSize = 0.45f;
        text.color = Ink;
    }

    private static void BuildCanvas(Scene scene)
    {
        var canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<UiCanvas>();

        var panel = Element(scene, "TitlePanel", canvasObject, new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(820, 200));
        var panelImage = panel.AddComponent<UiImage>();
        panelImage.color = new Color(1, 1, 1, 0.82f);
        panelImage.cornerRadius = 48;
        var title = Element(scene, "Title", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 180));
        var titleText = title.AddComponent<UiText>();
        titleText.text = "Squirmet";
        titleText.fontSize = 120;
        titleText.color = Ink;

        var button = Element(scene, "PlayBtn", canvasObject, new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(560, 160));
        var buttonImage = button.AddComponent<UiImage>();
        buttonImage.color = Color.FromHex("#E9785F");
        // Half the button's height of 160, which makes its ends fully round.
        buttonImage.cornerRadius = 80;
        button.AddComponent<UiButton>();
        var label = Element(scene, "Label", button, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 150));
        var labelText = label.AddComponent<UiText>();
        labelText.text = "Play";
        labelText.fontSize = 80;
        labelText.color = Color.white;
        labelText.shadow = true;
        labelText.shadowColor = new Color(0.45f, 0.2f, 0.15f, 0.45f);
    }

    /// <summary>A UI element anchored (and pivoted) at a point of its parent.</summary>
    private static SceneObject Element(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = scene.CreateObject(name, parent);
        // The position is an offset from the anchor point, so elements at an edge need one that
        // points inward: -70 from the top for the title panel, 130 from the bottom for the button.
        var rt = o.AddComponent<RectTransform>();
        rt.SetAnchor(anchor);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return o;
    }
}

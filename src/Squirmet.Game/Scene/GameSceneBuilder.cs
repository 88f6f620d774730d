using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using static Squirmet.Game.SceneKit;

namespace Squirmet.Game;

/// <summary>
/// Builds in code what an editor would hold: templates, materials, colours, the camera rig, the
/// board parent, the floor, the HUD and the references between components. Both hosts call it.
/// <para>
/// Scene order matters, since components start and update in it: the main snake comes first (its
/// start-up notes the tail's rest scale before any level lays it out), then the game controller,
/// the board, the floor, the camera rig, and last the UI canvas (the HUD reads the settled variant)
/// with the hint, which asks <paramref name="hints"/> (none: no hint button).
/// </para>
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>Creates the game's objects in the scene; the engine starts with the scene.</summary>
    /// <param name="developer">Adds the developer's panels: the HUD's loader and the level navigator.</param>
    public static Engine Build(Scene scene, bool developer = false, IHintProvider? hints = null)
    {
        var snakeMaterials = new SnakeTemplates.Materials();
        var snakeTemplate = SnakeTemplates.Snake(snakeMaterials);
        var cellTemplate = BoardTemplates.Cell(BoardTemplates.Junction(), BoardTemplates.Arrow(), BoardTemplates.Bridge(),
            snakeMaterials.skinLight[0]);

        var game = scene.CreateObject("Game");
        var mainSnake = SceneObject.Instantiate(snakeTemplate, game);
        mainSnake.sceneObject.name = "MainSnake";

        var engineObject = scene.CreateObject("Engine", game);
        var engine = engineObject.AddComponent<Engine>();
        engine.snakeTemplate = snakeTemplate;
        engine.gridPieceTemplate = cellTemplate;
        engine.gemTemplate = BoardTemplates.Gem();
        mainSnake.engine = engine;
        engine.snakes.Add(mainSnake);
        engine.localizer = LocalizationFile.LoadPackaged();

        engine.grid = scene.CreateObject("Grid", game);
        engine.floor = BuildFloor(scene, game, engine);
        engine.mainCamera = BuildCameraRig(scene, engine, out var containerAnim);
        engine.cameraContainerAnim = containerAnim;
        engine.confettis = BuildConfettis(engine.mainCamera.cameraShaker);

        // The HUD and the drawing pad come last: the HUD starts after the engine has settled the variant.
        HudLayout.Build(scene, engine, developer);
        var hint = HintController.Build(scene, engine, hints);
        BoardCaption.Build(engine);
        KindCaption.Build(scene, engine);
        PanelsLayout.Build(engine, developer);
        // Last: the input's owner reads the finished HUD and panels, and its focus ring draws over them.
        InputOwner.Build(scene, engine, hint);
        return engine;
    }

    private static Floor BuildFloor(Scene scene, SceneObject game, Engine engine)
    {
        var floorObject = scene.CreateObject("Floor", game);
        var floor = floorObject.AddComponent<Floor>();
        floor.engine = engine;

        floor.floorMaterials = new Material[Palette.floors.Length];
        for (int i = 0; i < floor.floorMaterials.Length; i++) floor.floorMaterials[i] = Flat(Palette.floors[i], "Floor" + i);
        floor.floorColors = Palette.floors;
        floor.floorSideColors = Palette.floorSides;

        // The ground far behind the board; it fills the view in every direction.
        floor.floor3DRenderer = Mesh(floorObject, "Floor3D", MeshShape.Quad, floor.floorMaterials[0],
            new Vector3(0f, 0f, 0.02f), new Vector3(80f, 80f, 1f));
        var floor2D = scene.CreateObject("Floor2D", floorObject);
        floor2D.localPosition = new Vector3(0f, 0f, 0.02f);
        Sprite(floor2D, "Ground", Palette.floors[0], Vector3.Zero, new Vector2(80f, 80f), -10);
        floor.floor2D = floor2D;

        // Under the board's cells and over the ground: a chosen background shows around the board, not through its tiles.
        floor.floorColorSprite = Sprite(floorObject, "FloorColor", Color.white.WithAlpha(0.35f), new Vector3(0f, 0f, 0.01f), Vector2.One, -8);
        floor.floorColorSprite.sceneObject.SetActive(false);

        floor.floorSides = new SceneObject[2];
        floor.floorSideBackgrounds = new SpriteRenderer[2];
        floor.floorSideSpikes = new SpriteRenderer[2];
        floor.floorSideCaps = new SpriteRenderer[2];
        floor.floorSideSpikeCaps = new SpriteRenderer[2];
        var spikeTexture = SpikeTexture();
        for (int i = 0; i < 2; i++)
        {
            var side = scene.CreateObject(i == 0 ? "SideLeft" : "SideRight", floor2D);
            floor.floorSides[i] = side;
            floor.floorSideBackgrounds[i] = Sprite(side, "Background", Palette.floorSides[0], new Vector3(i == 0 ? -0.5f : 0.5f, 0f, -0.01f), new Vector2(1f, 1f), -5);
            // A row of teeth along the wall's inner edge, pointing at the board: the sides are deadly.
            floor.floorSideSpikes[i] = Spikes(side, "Spikes", i, spikeTexture);
            floor.floorSideCaps[i] = Sprite(side, "BackgroundCap", Palette.floorSides[0], new Vector3(i == 0 ? -0.5f : 0.5f, 0f, -0.01f), new Vector2(1f, 1f), -5);
            floor.floorSideSpikeCaps[i] = Spikes(side, "SpikesCap", i, spikeTexture);
        }

        floor.backgrounds = ShopCatalog.BackgroundTextures();

        floor.bonusLineTemplate = BonusLineTemplate();
        floor.bonusMaterials = [Flat(Palette.bonusLine, "BonusA"), Flat(Palette.bonusLineAlt, "BonusB")];
        floor.bonusLineContainer = scene.CreateObject("BonusLines", game);
        return floor;
    }

    /// <summary>A strip of spikes along the inner edge of side <paramref name="i"/>'s wall, pointing at the board.</summary>
    private static SpriteRenderer Spikes(SceneObject side, string name, int i, Texture texture)
    {
        var spikes = Sprite(side, name, Palette.floors[0], new Vector3(i == 0 ? SpikeDepth * 0.5f : -SpikeDepth * 0.5f, 0f, -0.012f), new Vector2(SpikeDepth, 1f), -4);
        spikes.texture = texture;
        spikes.tilesPerUnit = new Vector2(0f, 2f);
        spikes.flipX = i == 1;
        return spikes;
    }

    /// <summary>How far the side spikes reach from the wall toward the board, in cells.</summary>
    private const float SpikeDepth = 0.36f;

    /// <summary>
    /// One spike, its base on the left edge and its point on the right, lit from above: a lighter
    /// upper face and a darker lower one, tinted by the floor colour. Around it the texture is clear.
    /// </summary>
    private static Texture SpikeTexture()
    {
        const int size = 32;
        var t = new Texture(size, size, "Spike") { repeat = true };
        var clear = new Color(1f, 1f, 1f, 0f);
        for (int y = 0; y < size; y++)
        {
            float fromMiddle = MathF.Abs(y + 0.5f - size * 0.5f) / (size * 0.5f);
            for (int x = 0; x < size; x++)
            {
                bool inside = (x + 0.5f) / size < 1f - fromMiddle;
                t.SetPixel(x, y, !inside ? clear : y >= size / 2 ? Palette.spikeLight : Palette.spikeDark);
            }
        }
        t.Apply();
        return t;
    }

    private static BonusLine BonusLineTemplate()
    {
        var root = new SceneObject("BonusLine");
        var line = root.AddComponent<BonusLine>();
        var wall = Lit(Palette.bonusWall, "BonusWall");
        // A flat bar, one cell high: neighbouring bars meet and tell apart by their alternating colours.
        // The ladder hangs one unit behind the board; bar and label come forward to lie on the ground.
        line.meshRenderer = Mesh(root, "Bar", MeshShape.Quad, Flat(Palette.bonusLine, "BonusBar"), new Vector3(0f, 0f, -0.995f), Vector3.One);
        var label = Node(root, "Num", new Vector3(0f, 0f, -1.01f));
        line.numTxt = label.AddComponent<TextLabel>();
        line.numTxt.fontSize = 0.6f;
        line.numTxt.alignment = TextAlignment.MiddleRight;
        line.numTxt.color = Color.FromHex("#7A5A1E");
        line.sideWalls[0] = Mesh(root, "WallLeft", MeshShape.Cube, wall, Vector3.Zero, new Vector3(1f, 1f, 1f)).sceneObject;
        line.sideWalls[1] = Mesh(root, "WallRight", MeshShape.Cube, wall, Vector3.Zero, new Vector3(1f, 1f, 1f)).sceneObject;
        return line;
    }

    // container (moved by the follow and the drawing pad) -> shaker (jiggled) -> camera (posed per variant).
    private static MainCamera BuildCameraRig(Scene scene, Engine engine, out ClipAnimation containerAnim)
    {
        var container = scene.CreateObject("CameraContainer");
        var shaker = scene.CreateObject("CameraShaker", container);
        var cameraObject = scene.CreateObject("MainCamera", shaker);
        cameraObject.tag = "MainCamera";
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = Palette.backdrop;
        camera.fieldOfView = 60f;
        var mainCamera = cameraObject.AddComponent<MainCamera>();
        mainCamera.engine = engine;
        mainCamera.container = container;
        mainCamera.cameraShaker = shaker;
        mainCamera.mainCam = camera;

        var fader = scene.CreateObject("LevelCompleteFader", cameraObject);
        Sprite(fader, "Shade", Color.white.WithAlpha(0.45f), Vector3.Zero, new Vector2(60f, 60f), 50);
        fader.SetActive(false);
        mainCamera.levelCompleteFader = fader;

        // The rig's short pull-back at a level's end (build 15).
        containerAnim = container.AddComponent<ClipAnimation>();
        containerAnim.playAutomatically = false;
        containerAnim.clips.Add(new AnimationClip("CameraContainerAnim", 0.6f)
            .AddTrack("", ClipProperty.LocalPosition,
                new Keyframe(0f, Vector3.Zero),
                new Keyframe(0.6f, new Vector3(0f, 0.5f, -1.5f))));
        return mainCamera;
    }

    private static SceneObject[] BuildConfettis(SceneObject parent)
    {
        var colors = new[]
        {
            Palette.arrow, Palette.junction, Palette.door, Palette.pin, Palette.gem, Palette.skins[0].head, Palette.skins[4].head,
        };
        var confettis = new SceneObject[3];
        for (int i = 0; i < confettis.Length; i++)
        {
            var o = Node(parent, "Confetti" + i, new Vector3(0f, 4f, -2f));
            var burst = o.AddComponent<ParticleBurst>();
            burst.maxParticles = 160;
            burst.colors = colors;
            burst.direction = Vector3.UnitY;
            burst.spread = 0.6f;
            burst.minSpeed = 4f;
            burst.maxSpeed = 9f;
            burst.minLifetime = 1.2f;
            burst.maxLifetime = 2.2f;
            burst.gravity = new Vector3(0f, -6f, 0f);
            o.AddComponent<BurstOnEnable>().count = 120;
            o.SetActive(false);
            confettis[i] = o;
        }
        return confettis;
    }
}

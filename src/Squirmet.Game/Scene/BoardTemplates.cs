using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using static Squirmet.Game.SceneKit;

namespace Squirmet.Game;

/// <summary>
/// The templates of the board: the cell with every visual its types need, the junction and arrow
/// markers, the bridge and the gem. Templates live outside the scene; the engine copies them.
/// Heights: the board's surface is z = 0 and negative z is toward the viewer, so raised things have
/// negative z. A snake segment rides at z = -0.5, and at -1.25 on a bridge deck.
/// </summary>
internal static class BoardTemplates
{
    // Door cycle, in seconds: closing, closed, opening, open. The cycle starts with closing because a
    // door's rule counts time from the moment it is seen to start closing and compares it with these
    // times: with closing anywhere else the door would be judged shut while it looks open.
    public const float DoorCloseStartTime = 0f;
    public const float DoorCloseCompleteTime = 0.3f;
    public const float DoorOpenStartTime = 1.2f;
    public const float DoorOpenCompleteTime = 1.5f;
    public const float DoorCycleTime = 3.2f;

    public static Material[] CellBodyMaterials()
    {
        var wall = Lit(Palette.wall, "Wall", Palette.wallTop);
        var materials = new Material[14];
        for (int i = 0; i < materials.Length; i++) materials[i] = wall;
        materials[(int)GridPieceType.PushHole] = Lit(Palette.pushHoleBlock, "PushHoleBlock", Palette.pushHoleBlockTop);
        materials[(int)GridPieceType.PushCube] = Lit(Palette.pushCube, "PushCube", Palette.pushCubeTop);
        return materials;
    }

    public static GridPiece Cell(Junction junctionTemplate, Arrow arrowTemplate, SceneObject bridgeTemplate, Material pieceMaterial)
    {
        var root = new SceneObject("GridPiece");
        var cell = root.AddComponent<GridPiece>();
        cell.junctionTemplate = junctionTemplate;
        cell.arrowTemplate = arrowTemplate;
        cell.bridgeTemplate = bridgeTemplate;
        cell.bodyMaterials = CellBodyMaterials();

        // Every cell lies on a light tile; alternate cells show a slightly darker checker square in its place.
        cell.tileRenderer = Sprite(root, "Tile", Palette.tile, new Vector3(0f, 0f, -0.001f), new Vector2(1f, 1f), 0);
        cell.bottomRenderer = Sprite(root, "Bottom", Palette.checker, new Vector3(0f, 0f, -0.002f), new Vector2(1f, 1f), 1);
        cell.bottomColors = [Palette.checker, Palette.finishLine];

        var finish = Node(root, "FinishLine", new Vector3(0f, 0f, -0.003f));
        var finishSprite = finish.AddComponent<SpriteRenderer>();
        finishSprite.texture = Texture.Checker(Color.FromHex("#3A3A46"), Color.white, 4, 8, "FinishChecker");
        finishSprite.texture.filterMode = FilterMode.Point;
        finishSprite.size = new Vector2(1f, 0.5f);
        finishSprite.sortingOrder = 2;
        finish.SetActive(false);
        cell.finishLineBody = finish;

        // The block of Default, PushHole and PushCube cells; its pivot slides and drops in pushes.
        var body = Node(root, "Body");
        var block = Mesh(body, "Block", MeshShape.RoundedBlock, cell.bodyMaterials[0], new Vector3(0f, 0f, -0.4f), new Vector3(0.94f, 0.94f, 0.8f));
        block.cornerRadius = 0.18f;
        cell.body = body;

        var hole = Node(root, "Hole", new Vector3(0f, 0f, -0.004f));
        Sprite(hole, "Rim", Palette.holeRim, Vector3.Zero, new Vector2(0.86f, 0.86f), 3);
        Sprite(hole, "Pit", Palette.hole, new Vector3(0f, 0f, -0.001f), new Vector2(0.72f, 0.72f), 4);
        hole.SetActive(false);
        cell.hole = hole;

        var piece = Node(root, "SnakePiece", new Vector3(0f, 0f, -0.45f));
        Mesh(piece, "Bead", MeshShape.Sphere, pieceMaterial, Vector3.Zero, new Vector3(0.56f, 0.56f, 0.56f));
        Mesh(piece, "Shine", MeshShape.Sphere, Flat(Color.white.WithAlpha(0.8f), "PieceShine"), new Vector3(-0.1f, 0.1f, -0.24f), new Vector3(0.12f, 0.12f, 0.06f));
        piece.SetActive(false);
        cell.snakePiece = piece;

        cell.door = Door(root, cell);
        cell.doorAnim = cell.door.GetComponent<ClipAnimation>()!;
        cell.pullPin = PullPin(root);
        cell.pinBall = PinBall(root);

        var hitFx = Burst(root, "HitFx", new Vector3(0f, 0f, -0.6f), [Palette.pinBall, Palette.pinBallBumper, Color.white], 18, 3f);
        var collectFx = Burst(root, "CollectFx", new Vector3(0f, 0f, -0.6f), [Palette.skins[0].head, Color.white], 16, 2.5f);
        cell.fx = [hitFx, collectFx];
        return cell;
    }

    // Two posts on the sides and two leaves that swing shut across the cell, driven by the looping clip.
    private static SceneObject Door(SceneObject root, GridPiece cell)
    {
        var door = Node(root, "Door");
        var postMaterial = Lit(Palette.doorPost, "DoorPost", Color.FromHex("#9C86C4"));
        var leafMaterial = Lit(Palette.door, "DoorLeaf", Color.FromHex("#B9A2DE"));
        var stripeMaterial = Lit(Palette.doorStripe, "DoorStripe");
        // Two tall posts stand at the sides; the way between them is empty while the door is open and
        // barred by two thick leaves, each with a light stripe, while it is shut: a gap or a bar, not
        // only a shade of purple.
        Mesh(door, "PostL", MeshShape.RoundedBlock, postMaterial, new Vector3(-0.42f, 0f, -0.55f), new Vector3(0.16f, 0.46f, 1.1f));
        Mesh(door, "PostR", MeshShape.RoundedBlock, postMaterial, new Vector3(0.42f, 0f, -0.55f), new Vector3(0.16f, 0.46f, 1.1f));
        var leafL = Node(door, "LeafL", new Vector3(-0.34f, 0f, 0f));
        Mesh(leafL, "Mesh", MeshShape.Cube, leafMaterial, new Vector3(0.17f, 0f, -0.45f), new Vector3(0.34f, 0.3f, 0.86f));
        Mesh(leafL, "Stripe", MeshShape.Cube, stripeMaterial, new Vector3(0.17f, 0f, -0.9f), new Vector3(0.26f, 0.08f, 0.04f));
        var leafR = Node(door, "LeafR", new Vector3(0.34f, 0f, 0f));
        Mesh(leafR, "Mesh", MeshShape.Cube, leafMaterial, new Vector3(-0.17f, 0f, -0.45f), new Vector3(0.34f, 0.3f, 0.86f));
        Mesh(leafR, "Stripe", MeshShape.Cube, stripeMaterial, new Vector3(-0.17f, 0f, -0.9f), new Vector3(0.26f, 0.08f, 0.04f));

        var open = new Vector3(0.08f, 1f, 1f);
        var shut = Vector3.One;
        var clip = new AnimationClip(GridPiece.DoorClipName, DoorCycleTime, loop: true);
        foreach (var leaf in new[] { "LeafL", "LeafR" })
        {
            clip.AddTrack(leaf, ClipProperty.LocalScale,
                new Keyframe(DoorCloseStartTime, open),
                new Keyframe(DoorCloseCompleteTime, shut),
                new Keyframe(DoorOpenStartTime, shut),
                new Keyframe(DoorOpenCompleteTime, open),
                new Keyframe(DoorCycleTime, open));
        }
        clip.AddEvent(DoorCloseStartTime, GridPiece.DoorCloseStart, AnimationEventSender.EventMethod);
        clip.AddEvent(DoorCloseCompleteTime, GridPiece.DoorCloseComplete, AnimationEventSender.EventMethod);
        clip.AddEvent(DoorOpenStartTime, GridPiece.DoorOpenStart, AnimationEventSender.EventMethod);
        clip.AddEvent(DoorOpenCompleteTime, GridPiece.DoorOpenComplete, AnimationEventSender.EventMethod);
        clip.AddEvent(DoorCycleTime, GridPiece.DoorAnimationComplete, AnimationEventSender.EventMethod);

        var animation = door.AddComponent<ClipAnimation>();
        animation.clips.Add(clip);
        animation.playAutomatically = true;
        door.AddComponent<AnimationEventSender>().handler = cell;
        door.SetActive(false);
        return door;
    }

    // A rod across the cell with a knob on the side it is pulled out to (local +y before turning).
    private static SceneObject PullPin(SceneObject root)
    {
        var pin = Node(root, "PullPin");
        pin.tag = "PullPin";
        pin.layer = Engine.PickLayer;
        var rod = Lit(Palette.pin, "PinRod");
        var knob = Lit(Palette.pinKnob, "PinKnob");
        Mesh(pin, "Rod", MeshShape.Cylinder, rod, new Vector3(0f, -0.05f, -0.5f), new Vector3(0.2f, 0.9f, 0.2f));
        Mesh(pin, "Knob", MeshShape.Sphere, knob, new Vector3(0f, 0.42f, -0.5f), new Vector3(0.38f, 0.38f, 0.38f));
        Mesh(pin, "Collar", MeshShape.Cylinder, knob, new Vector3(0f, -0.46f, -0.5f), new Vector3(0.3f, 0.06f, 0.3f));
        var collider = pin.AddComponent<BoxCollider>();
        collider.center = new Vector3(0f, 0f, -0.5f);
        collider.size = new Vector3(1f, 1f, 1f);
        pin.SetActive(false);
        return pin;
    }

    // A round bumper with a shiny ball in it, and the chevron that shows the way a deflected snake usually leaves.
    private static SceneObject PinBall(SceneObject root)
    {
        var pinBall = Node(root, "PinBall");
        var ball = Lit(Palette.pinBall, "PinBallBall", Color.FromHex("#F08A80"));
        var bumper = Lit(Palette.pinBallBumper, "PinBallBumper");
        var shine = Lit(Color.white, "PinBallShine");
        Mesh(pinBall, "Bumper", MeshShape.Cylinder, bumper, new Vector3(0f, 0f, -0.12f), new Vector3(0.78f, 0.24f, 0.78f), new Vector3(90f, 0f, 0f));
        Mesh(pinBall, "Ball", MeshShape.Sphere, ball, new Vector3(0f, 0f, -0.42f), new Vector3(0.46f, 0.46f, 0.46f));
        Chevron(pinBall, "Exit", ball, new Vector3(-0.44f, 0f, -0.12f), 0.24f, 0.1f, 0.1f);
        pinBall.GetChild(2).localEulerAngles = new Vector3(0f, 0f, 90f);
        Mesh(pinBall, "Shine", MeshShape.Sphere, shine, new Vector3(-0.09f, 0.09f, -0.63f), new Vector3(0.12f, 0.12f, 0.06f));
        pinBall.SetActive(false);
        return pinBall;
    }

    public static Junction Junction()
    {
        var root = new SceneObject("Junction");
        var junction = root.AddComponent<Junction>();
        var hub = Lit(Palette.junctionHub, "JunctionHub");
        var arm = Lit(Palette.junction, "JunctionArm");
        Mesh(root, "Hub", MeshShape.Cylinder, hub, new Vector3(0f, 0f, -0.03f), new Vector3(0.62f, 0.05f, 0.62f), new Vector3(90f, 0f, 0f));
        Mesh(root, "Dot", MeshShape.Cylinder, arm, new Vector3(0f, 0f, -0.06f), new Vector3(0.2f, 0.04f, 0.2f), new Vector3(90f, 0f, 0f));
        var container = Node(root, "Arrows");
        for (int d = 0; d < 4; d++)
        {
            var armNode = Node(container, ((Direction)d).ToString(), Vector3.Zero, new Vector3(0f, 0f, -90f * d));
            Mesh(armNode, "Stem", MeshShape.Cube, arm, new Vector3(0f, 0.22f, -0.06f), new Vector3(0.14f, 0.3f, 0.06f));
            Chevron(armNode, "Tip", arm, new Vector3(0f, 0.45f, -0.06f), 0.26f, 0.13f, 0.06f);
            junction.arrows[d] = armNode;
        }
        junction.arrowContainer = container;
        return junction;
    }

    public static Arrow Arrow()
    {
        var root = new SceneObject("Arrow");
        var arrow = root.AddComponent<Arrow>();
        var material = Lit(Palette.arrow, "Arrow");
        var container = Node(root, "Arrows");
        for (int d = 0; d < 4; d++)
        {
            var node = Node(container, ((Direction)d).ToString(), Vector3.Zero, new Vector3(0f, 0f, -90f * d));
            Mesh(node, "Shaft", MeshShape.Cube, material, new Vector3(0f, -0.1f, -0.04f), new Vector3(0.16f, 0.5f, 0.06f));
            Chevron(node, "Head", material, new Vector3(0f, 0.3f, -0.04f), 0.36f, 0.16f, 0.06f);
            arrow.arrows[d] = node;
        }
        arrow.arrowContainer = container;
        var glow = Sprite(root, "Glow", Palette.arrowGlow, new Vector3(0f, 0f, -0.003f), new Vector2(0.9f, 0.9f), 3);
        glow.sceneObject.SetActive(false);
        arrow.fx = glow.sceneObject;
        return arrow;
    }

    // A plank deck over the cell with rails, and short ramps down into the two cells beside it.
    // Unturned, the bridge runs left to right; vertical bridges are turned by 90 degrees.
    public static SceneObject Bridge()
    {
        var root = new SceneObject("Bridge");
        var deck = Lit(Palette.bridgeDeck, "BridgeDeck", Color.FromHex("#E9C08E"));
        var rail = Lit(Palette.bridgeRail, "BridgeRail", Color.FromHex("#C08E5C"));
        var seam = Flat(Color.FromHex("#B98550"), "BridgeSeam");
        Mesh(root, "Deck", MeshShape.Cube, deck, new Vector3(0f, 0f, -0.8f), new Vector3(1.04f, 0.8f, 0.08f));
        for (int i = -1; i <= 1; i++)
            Mesh(root, "Seam" + (i + 1), MeshShape.Cube, seam, new Vector3(i * 0.26f, 0f, -0.845f), new Vector3(0.03f, 0.8f, 0.01f));
        Mesh(root, "RailTop", MeshShape.Cube, rail, new Vector3(0f, 0.43f, -0.98f), new Vector3(1.08f, 0.08f, 0.1f));
        Mesh(root, "RailBottom", MeshShape.Cube, rail, new Vector3(0f, -0.43f, -0.98f), new Vector3(1.08f, 0.08f, 0.1f));
        for (int side = -1; side <= 1; side += 2)
        {
            string name = side < 0 ? "Left" : "Right";
            Mesh(root, "Ramp" + name, MeshShape.Cube, deck,
                new Vector3(side * 0.78f, 0f, -0.64f), new Vector3(0.6f, 0.8f, 0.06f), new Vector3(0f, -side * 30f, 0f));
            Mesh(root, "PostTop" + name, MeshShape.Cylinder, rail,
                new Vector3(side * 0.5f, 0.43f, -0.5f), new Vector3(0.1f, 1f, 0.1f), new Vector3(90f, 0f, 0f));
            Mesh(root, "PostBottom" + name, MeshShape.Cylinder, rail,
                new Vector3(side * 0.5f, -0.43f, -0.5f), new Vector3(0.1f, 1f, 0.1f), new Vector3(90f, 0f, 0f));
        }
        return root;
    }

    public static Gem Gem()
    {
        var root = new SceneObject("Gem");
        var gem = root.AddComponent<Gem>();
        var body = Node(root, "Body", new Vector3(0f, 0f, -0.5f), new Vector3(35f, 35f, 45f));
        body.localScale = new Vector3(0.32f, 0.32f, 0.32f);
        AddMesh(body, MeshShape.Cube, Lit(Palette.gem, "Gem", Palette.gemTop));
        gem.body = body;
        gem.fx = Burst(root, "Fx", new Vector3(0f, 0f, -0.5f), [Palette.gem, Palette.gemTop, Color.white], 20, 3f);
        return gem;
    }
}

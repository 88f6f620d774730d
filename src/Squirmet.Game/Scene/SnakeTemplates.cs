/*
 * Builds the snake's object tree and fills in the fields that the Snake and SnakePiece components
 * work with. Snake makes the root, head and tail, calls Eyes twice for the two eye sets and
 * Segment once for the piece template. A Materials object supplies the looks: the parts start with
 * skin 0, and the components get the full arrays so they can switch. Sizes, node names and
 * animation clips depend on each other here, because a clip finds its target by node path and must
 * begin and end at that node's resting pose.
 */
using System.Numerics;
using Squirmet.Platform.Engine;
using static Squirmet.Game.SceneKit;

namespace Squirmet.Game;

/// <summary>
/// The snake: a head with two sets of eyes (ordinary and long-cat), a segment template (body,
/// connector toward the head, wobble clip) and a tail tip, with the materials of every skin and of
/// the extra snakes of multi-snake levels.
/// </summary>
internal static class SnakeTemplates
{
    /// <summary>
    /// The clips are created under these names, so code that plays one by name should use the
    /// constant.
    /// </summary>
    public const string EyesRollClip = "EyesRoll";
    public const string ShakeClip = "Shake";

    /// <summary>Size of a segment's mesh inside its body, whose full scale is the segment's default size.</summary>
    private const float SegmentMeshSize = 0.8f;

    /// <summary>
    /// Materials for every skin and extra snake, in arrays parallel to the palette: index i means
    /// the same skin in each skin array. Only the head materials are given a top colour.
    /// </summary>
    public sealed class Materials
    {
        public readonly Material[] skinHead;
        public readonly Material[] skinLight;
        public readonly Material[] skinDark;
        public readonly Material[] skinConnector;
        public readonly Material[] extraHead;
        public readonly Material[] extraBody;
        public readonly Material[] extraConnector;

        public Materials()
        {
            var skins = Palette.skins;
            skinHead = new Material[skins.Length];
            skinLight = new Material[skins.Length];
            skinDark = new Material[skins.Length];
            skinConnector = new Material[skins.Length];
            for (int i = 0; i < skins.Length; i++)
            {
                var s = skins[i];
                skinHead[i] = Lit(s.head, s.name + "Head", s.head);
                skinLight[i] = Lit(s.light, s.name + "Light");
                skinDark[i] = Lit(s.dark, s.name + "Dark");
                skinConnector[i] = Lit(s.connector, s.name + "Connector");
            }
            var extra = Palette.extraSnakes;
            extraHead = new Material[extra.Length];
            // Two entries per extra snake, light at 2i and dark at 2i + 1, so snake 2 uses 4 and
            // 5. Code that indexes this array must keep to that interleaving.
            extraBody = new Material[extra.Length * 2];
            extraConnector = new Material[extra.Length];
            for (int i = 0; i < extra.Length; i++)
            {
                var s = extra[i];
                extraHead[i] = Lit(s.head, s.name + "HeadExtra", s.head);
                extraBody[2 * i] = Lit(s.light, s.name + "LightExtra");
                extraBody[2 * i + 1] = Lit(s.dark, s.name + "DarkExtra");
                extraConnector[i] = Lit(s.connector, s.name + "ConnectorExtra");
            }
        }
    }

    public static Snake Snake(Materials materials)
    {
        var root = new SceneObject("Snake");
        var snake = root.AddComponent<Snake>();
        snake.skinHeadMaterials = materials.skinHead;
        snake.headBodyMaterials = materials.extraHead;
        snake.snakePieceTemplate = Segment(materials);

        var head = Node(root, "Head");
        var headBody = Node(head, "HeadBody", new Vector3(0f, 0f, -0.5f));
        // The eyes are children of this node and shrink with it: an eye placed at y 0.2 ends up
        // 0.184 from the head's centre.
        headBody.localScale = new Vector3(0.92f, 0.92f, 0.8f);
        AddMesh(headBody, MeshShape.RoundedBlock, materials.skinHead[0], 0.4f);
        snake.snakeHead = head;
        snake.headBody = headBody;

        // Index 0 is the ordinary set and 1 the long-cat set, in eyes and eyesRoll alike. Both
        // sets are built, and the second is hidden so that the head starts with one pair.
        snake.eyes[0] = Eyes(headBody, "Eyes", out snake.eyesRoll[0], longCat: false);
        snake.eyes[1] = Eyes(headBody, "LongCatEyes", out snake.eyesRoll[1], longCat: true);
        snake.eyes[1].SetActive(false);

        // Hangs from the root rather than the head, so it can be placed on its own. The sphere is
        // stretched along y to 0.72 against 0.5 across.
        var tail = Node(root, "Tail", new Vector3(0f, 0f, -0.5f));
        tail.localScale = new Vector3(0.5f, 0.72f, 0.46f);
        snake.tailRenderer = AddMesh(tail, MeshShape.Sphere, materials.skinLight[0]);
        snake.tail = tail;
        return snake;
    }

    // Eyes sit toward the head's front (local +y) and look up at the viewer; the roll clip circles the pupils.
    // Long-cat eyes are wider apart with tall slit pupils.
    private static SceneObject Eyes(SceneObject headBody, string name, out ClipAnimation roll, bool longCat)
    {
        var eyes = Node(headBody, name);
        // The two eyes of a set share these materials; the other set makes its own.
        var white = Flat(Palette.eyeWhite, name + "White");
        var pupil = Flat(Palette.pupil, name + "Pupil");
        float spread = longCat ? 0.27f : 0.22f;
        var pupilScale = longCat ? new Vector3(0.08f, 0.2f, 0.06f) : new Vector3(0.13f, 0.13f, 0.06f);
        var clip = new AnimationClip(EyesRollClip, 0.6f);
        // Runs twice, with side -1 and then 1, which puts ordinary eyes at x -0.22 and 0.22.
        for (int side = -1; side <= 1; side += 2)
        {
            string eyeName = side < 0 ? "Left" : "Right";
            var eye = Node(eyes, eyeName, new Vector3(side * spread, 0.2f, -0.5f));
            Mesh(eye, "White", MeshShape.Sphere, white, Vector3.Zero, new Vector3(0.26f, 0.26f, 0.12f));
            var pupilNode = Node(eye, "Pupil", new Vector3(0f, 0.03f, -0.06f));
            pupilNode.localScale = pupilScale;
            AddMesh(pupilNode, MeshShape.Sphere, pupil);
            // Must equal the pupil node's position above; otherwise the pupil would jump when the
            // clip starts or ends.
            var rest = new Vector3(0f, 0.03f, -0.06f);
            // The path is relative to the eyes node, which carries the ClipAnimation, so
            // "Left/Pupil" has to match the node names. The keys go from rest to +x, down, to -x
            // and back to rest in 0.6 seconds, a closed loop.
            clip.AddTrack(eyeName + "/Pupil", ClipProperty.LocalPosition,
                new Keyframe(0f, rest),
                new Keyframe(0.15f, new Vector3(0.06f, 0f, -0.06f)),
                new Keyframe(0.3f, new Vector3(0f, -0.05f, -0.06f)),
                new Keyframe(0.45f, new Vector3(-0.06f, 0f, -0.06f)),
                new Keyframe(0.6f, rest));
        }
        roll = eyes.AddComponent<ClipAnimation>();
        roll.clips.Add(clip);
        roll.playAutomatically = false;
        return eyes;
    }

    private static SnakePiece Segment(Materials materials)
    {
        var root = new SceneObject("SnakePiece");
        var piece = root.AddComponent<SnakePiece>();
        piece.skinLightMaterials = materials.skinLight;
        piece.skinDarkMaterials = materials.skinDark;
        piece.skinConnectorMaterials = materials.skinConnector;
        piece.materials = materials.extraBody;
        piece.connectorMaterials = materials.extraConnector;

        var body = Node(root, "Body", new Vector3(0f, 0f, -piece.defaultHeight));
        piece.body = body;
        body.localScale = new Vector3(piece.bodyDefaultSize, piece.bodyDefaultSize, piece.bodyDefaultSize);
        // Dividing by the body's scale cancels it, so the mesh measures 0.8 across whatever the
        // default size is. With a bodyDefaultSize of 0.5 the mesh scale is 1.6, and 1.6 * 0.5 =
        // 0.8; the height comes to 0.68.
        float mesh = SegmentMeshSize / piece.bodyDefaultSize;
        var meshNode = Node(body, "Mesh");
        meshNode.localScale = new Vector3(mesh, mesh, mesh * 0.85f);
        piece.bodyRenderer = AddMesh(meshNode, MeshShape.RoundedBlock, materials.skinLight[0], 0.5f);

        // The joint toward the head (the segment faces the one before it, local +y).
        float unit = 1f / piece.bodyDefaultSize;
        // The same cancelling with unit: at the body's default scale the connector sits 0.5 ahead
        // and is 0.6 long, covering 0.2 to 0.8 along y. As a child of the body it shrinks and
        // grows with it.
        var connector = Node(body, "Connector", new Vector3(0f, 0.5f * unit, 0f));
        connector.localScale = new Vector3(0.5f * unit, 0.6f * unit, 0.5f * unit);
        AddMesh(connector, MeshShape.Cube, materials.skinConnector[0]);
        piece.connector = connector;

        // The wobble acts on the mesh node, not the body, so it leaves the connector alone and
        // does not overwrite a scale set on the body.
        var shake = meshNode.AddComponent<ClipAnimation>();
        // Read after the mesh scale is set, since the keys are multiples of it: 0.8 across swells
        // to 0.944, dips to 0.736 and returns. The empty path targets the node that holds the
        // animation.
        var rest = meshNode.localScale;
        shake.clips.Add(new AnimationClip(ShakeClip, 0.3f)
            .AddTrack("", ClipProperty.LocalScale,
                new Keyframe(0f, rest),
                new Keyframe(0.1f, rest * 1.18f),
                new Keyframe(0.2f, rest * 0.92f),
                new Keyframe(0.3f, rest)));
        shake.playAutomatically = false;
        piece.shakeAnim = shake;
        root.SetActive(true);
        return piece;
    }
}

/*
 * Holds one segment's state, from its path slice and heading to its materials, which the placement
 * methods reset, skin and animate.
 */
using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>One body segment of a snake. It walks its slice of the snake's path one cell behind the segment in front.</summary>
public partial class SnakePiece : Component
{
    public Snake snake = null!;
    public SceneObject body = null!;
    public MeshRenderer bodyRenderer = null!;
    /// <summary>
    /// Used when the snake's index s is not 0, two per snake at 2 * s + _index % 2: for s = 1,
    /// _index = 3 picks entry 3.
    /// </summary>
    public Material[] materials = [];
    public Material[] connectorMaterials = [];
    public Material[] skinLightMaterials = [];
    public Material[] skinDarkMaterials = [];
    public Material[] skinConnectorMaterials = [];
    public ClipAnimation shakeAnim = null!;
    public SceneObject connector = null!;
    private int _index;
    public readonly List<Vector3> pathPositions = new();
    /// <summary>
    /// A null entry stands for a position off the board; a single one makes isInside false.
    /// </summary>
    public readonly List<GridPiece?> pathPieces = new();
    public GridPiece? currentPiece;
    public Direction currentDirection;
    public Direction targetDirection;
    public readonly Vector3[] rotationValues = new Vector3[2];
    /// <summary>
    /// Reset sets both to -defaultHeight, matching the body's local Z.
    /// </summary>
    public readonly float[] heightValues = new float[2];
    public readonly float bridgeAngle = 30f;
    public readonly float defaultHeight = 0.5f;
    public readonly float bridgeHeight = 1.25f;
    public bool isReversing;
    public readonly float bodyDefaultSize = 1.635f;
}

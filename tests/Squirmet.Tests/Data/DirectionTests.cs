/*
 * Pins down the board's direction rules through the static helpers of Utilities, the equality of
 * GridPieceKey and the step table in Config. The tests share no changing state and can run in any
 * order; most are tables of inputs with the expected answer. Together they fix one convention: x
 * grows to the right, y grows towards Top, no cell has coordinate 0, and angles turn from Top
 * through Left, Bottom and Right. Changing that convention in one helper means changing the others
 * with it.
 */
using System.Numerics;
using Squirmet.Game.Data;

namespace Squirmet.Tests.Data;

public class DirectionTests
{
    /// <summary>
    /// Each row is also walked back with OppositeDirection, so a wrong opposite fails here even
    /// when the forward step is right.
    /// </summary>
    [Theory]
    // Across the centre lines the step jumps over 0, both ways and on both axes.
    [InlineData(1, 5, Direction.Left, -1, 5)]
    [InlineData(-1, 5, Direction.Right, 1, 5)]
    [InlineData(3, -1, Direction.Top, 3, 1)]
    [InlineData(3, 1, Direction.Bottom, 3, -1)]
    // Away from the centre lines a step is a plain ±1.
    [InlineData(-2, 4, Direction.Right, -1, 4)]
    [InlineData(2, 4, Direction.Left, 1, 4)]
    [InlineData(-1, 4, Direction.Left, -2, 4)]
    [InlineData(1, -2, Direction.Top, 1, -1)]
    [InlineData(1, 2, Direction.Top, 1, 3)]
    public void Neighbour_steps_skip_coordinate_zero(int x, int y, Direction direction, int nx, int ny)
    {
        var key = Utilities.GetNeighbourKeyAtDirection(new GridPieceKey(x, y), direction);
        Assert.Equal(new GridPieceKey(nx, ny), key);
        // And the opposite step comes back.
        Assert.Equal(new GridPieceKey(x, y), Utilities.GetNeighbourKeyAtDirection(key, Utilities.OppositeDirection(direction)));
    }

    /// <summary>
    /// The expected values match counting quarter turns and rounding halves to the even number: 45
    /// is 0.5 and gives 0, Top; 135 is 1.5 and 225 is 2.5, and both give 2, Bottom; 315 is 3.5 and
    /// gives 4, Top again. So Top and Bottom own both their edges, Left and Right neither. Whole
    /// turns drop out on either side of zero: -630 and 7290 both come to 90, Left.
    /// </summary>
    [Theory]
    [InlineData(0f, Direction.Top)]
    [InlineData(10f, Direction.Top)]
    [InlineData(45f, Direction.Top)]
    [InlineData(45.01f, Direction.Left)]
    [InlineData(90f, Direction.Left)]
    [InlineData(134.99f, Direction.Left)]
    [InlineData(135f, Direction.Bottom)]
    [InlineData(180f, Direction.Bottom)]
    [InlineData(225f, Direction.Bottom)]
    [InlineData(225.01f, Direction.Right)]
    [InlineData(270f, Direction.Right)]
    [InlineData(314.99f, Direction.Right)]
    [InlineData(315f, Direction.Top)]
    [InlineData(360f, Direction.Top)]
    [InlineData(450f, Direction.Left)]
    [InlineData(-90f, Direction.Right)]
    [InlineData(-45f, Direction.Top)]
    [InlineData(-180f, Direction.Bottom)]
    [InlineData(-630f, Direction.Left)]
    [InlineData(7290f, Direction.Left)]
    public void Angle_bands_round_their_edges_to_even(float angle, Direction expected) =>
        Assert.Equal(expected, Utilities.GetDirectionForAngle(angle));

    /// <summary>
    /// Infinity stays infinite however many whole turns are taken off, so a loop that reduces the
    /// angle step by step would never end. Top is the agreed answer for all three values.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_non_finite_angle_gives_a_real_direction_without_hanging(float angle) =>
        Assert.Equal(Direction.Top, Utilities.GetDirectionForAngle(angle));

    /// <summary>
    /// Going clockwise from Top, each direction is a further -90 degrees, so a piece turned by its
    /// facing angle must read back as the same direction.
    /// </summary>
    [Theory]
    [InlineData(0f, Direction.Top)]
    [InlineData(-90f, Direction.Right)]
    [InlineData(-180f, Direction.Bottom)]
    [InlineData(-270f, Direction.Left)]
    public void Facing_turns_read_back_as_their_direction(float angle, Direction direction) =>
        Assert.Equal(direction, Utilities.GetDirectionForAngle(angle));

    /// <summary>
    /// Columns are the type, whether a run may target it, and whether it may cross it. The two
    /// answers differ in two rows: an Arrow can be targeted but not crossed, and a FinishLine
    /// crossed but not targeted.
    /// </summary>
    public static TheoryData<GridPieceType, bool, bool> TypeTable => new()
    {
        { GridPieceType.Default, false, false },
        { GridPieceType.Blank, true, true },
        { GridPieceType.Junction, false, false },
        { GridPieceType.Bridge, true, true },
        { GridPieceType.SnakePiece, true, true },
        { GridPieceType.Arrow, true, false },
        { GridPieceType.LongCat, false, false },
        { GridPieceType.Door, true, true },
        { GridPieceType.PinBall, true, true },
        { GridPieceType.PullPin, true, true },
        { GridPieceType.PushHole, true, true },
        { GridPieceType.PushCube, true, true },
        { GridPieceType.FinishLine, false, true },
        { GridPieceType.Entry, false, false },
    };

    [Theory]
    [MemberData(nameof(TypeTable))]
    public void Type_table_says_what_a_run_may_target_and_cross(GridPieceType type, bool targetable, bool passable)
    {
        Assert.Equal(targetable, Utilities.IsGridPieceTargetable(type));
        Assert.Equal(passable, Utilities.CanPassGridPiece(type));
    }

    /// <summary>
    /// C# lets any integer be cast to an enum, so the helpers must answer for values without a
    /// name. The value above the table's types is tried on one helper and a negative one on the
    /// other.
    /// </summary>
    [Fact]
    public void Unknown_types_are_neither_targetable_nor_passable()
    {
        Assert.False(Utilities.IsGridPieceTargetable((GridPieceType)14));
        Assert.False(Utilities.CanPassGridPiece((GridPieceType)(-1)));
    }

    [Theory]
    [InlineData(GridPieceDirection.Top, Direction.Top)]
    [InlineData(GridPieceDirection.Right, Direction.Right)]
    [InlineData(GridPieceDirection.Bottom, Direction.Bottom)]
    [InlineData(GridPieceDirection.Left, Direction.Left)]
    public void A_single_side_marker_points_its_direction(GridPieceDirection marker, Direction direction) =>
        Assert.Equal(direction, Utilities.GridDirectionToDirection(marker));

    /// <summary>
    /// The match is by equality, not by shared sides: TopRight does not match Top, and All does not
    /// match Left. Code that needs to know whether a combined marker includes a side cannot use
    /// this helper.
    /// </summary>
    [Theory]
    [InlineData(GridPieceDirection.Top, Direction.Top, true)]
    [InlineData(GridPieceDirection.Right, Direction.Right, true)]
    [InlineData(GridPieceDirection.Bottom, Direction.Bottom, true)]
    [InlineData(GridPieceDirection.Left, Direction.Left, true)]
    [InlineData(GridPieceDirection.Top, Direction.Bottom, false)]
    [InlineData(GridPieceDirection.Left, Direction.Right, false)]
    [InlineData(GridPieceDirection.Right, Direction.Top, false)]
    [InlineData(GridPieceDirection.None, Direction.Top, false)]
    [InlineData(GridPieceDirection.TopRight, Direction.Top, false)]
    [InlineData(GridPieceDirection.Vertical, Direction.Bottom, false)]
    [InlineData(GridPieceDirection.All, Direction.Left, false)]
    public void Only_a_single_side_marker_matches_a_direction_and_only_its_own(GridPieceDirection marker, Direction direction, bool matches) =>
        Assert.Equal(matches, Utilities.CompareTypeDirections(marker, direction));

    /// <summary>
    /// The direction leads from the first cell to the second. Two equal cells give Bottom, so
    /// callers cannot tell that answer from a real step down. No row differs on both axes, so the
    /// result for diagonal pairs is not fixed here.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 4, Direction.Top)]
    [InlineData(1, 4, 1, 1, Direction.Bottom)]
    [InlineData(2, 2, 2, 2, Direction.Bottom)]
    [InlineData(-1, 3, 1, 3, Direction.Right)]
    [InlineData(1, 3, -1, 3, Direction.Left)]
    public void Direction_between_cells(int fx, int fy, int tx, int ty, Direction expected) =>
        Assert.Equal(expected, Utilities.DirectionBetweenGridPieces(
            new GridPieceData(GridPieceType.Blank, GridPieceDirection.None, fx, fy),
            new GridPieceData(GridPieceType.Blank, GridPieceDirection.None, tx, ty)));

    /// <summary>
    /// Any difference in x wins, even 1 against 5 in y; with equal x the sign of y decides, and
    /// equal points end at Bottom. The two z values differ in each row, so a helper that used depth
    /// could show up.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 5f, Direction.Right)] // x decides before y
    [InlineData(0f, 0f, -1f, -5f, Direction.Left)]
    [InlineData(0f, 0f, 0f, 2f, Direction.Top)]
    [InlineData(0f, 0f, 0f, -2f, Direction.Bottom)]
    [InlineData(3f, 3f, 3f, 3f, Direction.Bottom)]
    public void Direction_towards_a_target_ignores_z(float cx, float cy, float tx, float ty, Direction expected) =>
        Assert.Equal(expected, Utilities.TargetDirection(new Vector3(cx, cy, 7f), new Vector3(tx, ty, -3f)));

    /// <summary>
    /// A direction counts as linear with itself as well as with its opposite, so a true result does
    /// not mean that the two point the same way.
    /// </summary>
    [Theory]
    [InlineData(Direction.Top, Direction.Bottom, true)]
    [InlineData(Direction.Left, Direction.Right, true)]
    [InlineData(Direction.Top, Direction.Top, true)]
    [InlineData(Direction.Top, Direction.Left, false)]
    [InlineData(Direction.Bottom, Direction.Right, false)]
    public void Linear_directions_share_an_axis(Direction a, Direction b, bool linear)
    {
        Assert.Equal(linear, Utilities.IsDirectionsLinear(a, b));
        // The first direction of the row must be exactly one of horizontal and vertical, never
        // both or neither.
        Assert.Equal(Utilities.IsDirectionHorizontal(a), !Utilities.IsDirectionVertical(a));
    }

    /// <summary>
    /// The answer is true whenever count is greater than index, so a caller that may hold a
    /// negative index has to rule it out before indexing the list.
    /// </summary>
    [Theory]
    [InlineData(3, 3, false)]
    [InlineData(3, 2, true)]
    [InlineData(0, 0, false)]
    [InlineData(3, -1, true)] // no lower bound test
    public void ListHasIndex_tests_only_the_upper_bound(int count, int index, bool expected) =>
        Assert.Equal(expected, Utilities.ListHasIndex(count, index));

    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(1f, 0f, -1f, 0f, 180f)]
    [InlineData(1f, 0f, 2f, 0f, 0f)]
    [InlineData(1f, 1f, 0f, 1f, 45f)]
    [InlineData(0f, 0f, 1f, 0f, 0f)] // a zero-length arm
    public void Angle_at_the_middle_point_in_the_board_plane(float ax, float ay, float cx, float cy, float expected)
    {
        // The middle point is at x = 0, y = 0, so the row's numbers are the two arms themselves.
        // Its z differs from both ends, which would change the angles if depth were counted.
        var b = new Vector3(0f, 0f, 5f);
        // Compared to three decimals, because the angle is a computed float. A zero-length arm has
        // no direction, and the helper must give 0 for it, not NaN.
        Assert.Equal(expected, Utilities.AngleBetweenPoints(new Vector3(ax, ay, -9f), b, new Vector3(cx, cy, 2f)), 3);
    }

    /// <summary>
    /// The differences are 3 and 4, which gives 5; the 100 between the z values would swamp that if
    /// it were counted.
    /// </summary>
    [Fact]
    public void Plane_distance_drops_z() =>
        Assert.Equal(5f, Utilities.Calculate2Distance(new Vector3(1, 1, 0), new Vector3(4, 5, 100)), 5);

    [Fact]
    public void Keys_with_equal_coordinates_find_the_same_cell()
    {
        // Lookups use freshly built keys, so they succeed only if equality and hash code go by the
        // coordinates. A key made from a cell's data must equal one made from plain numbers, and
        // swapped coordinates must not match.
        var board = new Dictionary<GridPieceKey, string> { [new GridPieceKey(-1, 3)] = "a", [new GridPieceKey(1, 3)] = "b" };
        Assert.Equal("a", board[new GridPieceKey(new GridPieceData(GridPieceType.Blank, GridPieceDirection.None, -1, 3))]);
        Assert.Equal("b", board[new GridPieceKey(1, 3)]);
        Assert.False(board.ContainsKey(new GridPieceKey(3, 1)));
        Assert.True(new GridPieceKey(2, -2) == new GridPieceKey(2, -2));
    }

    /// <summary>
    /// These are plain differences that do not skip 0: adding the Right step to column -1 gives 0,
    /// where no cell exists, while GetNeighbourKeyAtDirection gives 1.
    /// </summary>
    [Theory]
    [InlineData(Direction.Top, 0, 1)]
    [InlineData(Direction.Right, 1, 0)]
    [InlineData(Direction.Bottom, 0, -1)]
    [InlineData(Direction.Left, -1, 0)]
    public void Step_table_gives_one_cell_per_direction(Direction direction, int dx, int dy)
    {
        // The enum's number is the row of the table, with x in column 0 and y in column 1, so
        // reordering Direction without the table would break every step read from it.
        Assert.Equal(dx, Config.directionLocateDifs[(int)direction, 0]);
        Assert.Equal(dy, Config.directionLocateDifs[(int)direction, 1]);
    }
}

/*
 * Checks the floor that a running TestGame lays out from its level, its build number and its
 * stored settings. A test draws a board as text, starts a game with it and reads positions,
 * colours and materials back from game.Engine.floor. The first two tests use the default build,
 * build 16 brings up the free-ride floor with side walls, and build 17 brings up the ladder of
 * bonus bars. Settings such as BackgroundIndex and ZoneIndex go in through prepareStore, and the
 * checks rely on the floor having used them by the time the constructor returns.
 */
using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Board;

/// <summary>The floor under the board (cycled by level or zone, with the shop's background) and the long-level bonus ladder.</summary>
public sealed class FloorTests
{
    /// <summary>
    /// The list holds the same LevelData instance count times, so a test can pick a high level or
    /// zone index and still know which board it gets.
    /// </summary>
    private static List<LevelData> Levels(int count, LevelData level) => Enumerable.Repeat(level, count).ToList();

    private static LevelData Plain() => new AsciiLevel("....", "....").Build();

    [Theory]
    [InlineData(7, 0)]
    [InlineData(7, 2)]
    [InlineData(2, 0)]
    public void The_floor_takes_its_level_s_material_and_the_chosen_background(int levelIndex, int background)
    {
        using var game = new TestGame(Levels(10, Plain()), levelIndex: levelIndex, prepareStore: s => s.SetInt("BackgroundIndex", background));
        var floor = game.Engine.floor;
        // Materials cycle with the level index, so the expected slot is the remainder. The
        // overlay's colour is looked up with the same slot.
        int k = levelIndex % floor.floorMaterials.Length;
        var material = floor.floor3DRenderer.sharedMaterial;
        Assert.Same(floor.floorMaterials[k], material);
        // The stored background is one-based: 2 means backgrounds[1], and 0 means none, which
        // leaves the material without a texture.
        Assert.Same(background > 0 ? floor.backgrounds[background - 1] : null, material!.GetTexture(Material.MainTexProperty));
        Assert.Equal(background > 0, floor.floorColorSprite.sceneObject.activeSelf);
        if (background > 0)
        {
            // Plain() is four columns by two rows of one-unit cells, hence 4 by 2.
            Assert.Equal(new Vector3(4f, 2f, 1f), floor.floorColorSprite.transform.localScale);
            Assert.Equal(floor.floorColors[k], floor.floorColorSprite.color);
        }
    }

    [Theory]
    [InlineData(4, 2)]
    [InlineData(3, 5)]
    public void With_a_background_the_overlay_lies_under_the_board_s_cells_and_covers_them_exactly(int cols, int rows)
    {
        var board = new AsciiLevel(Enumerable.Repeat(new string('.', cols), rows).ToArray()).Build();
        using var game = new TestGame(Levels(2, board), prepareStore: s => s.SetInt("BackgroundIndex", 2));
        var overlay = game.Engine.floor.floorColorSprite.transform;
        var cells = game.Engine.gridPieces.Select(c => c.transform.position).ToArray();
        // Cell positions are centres, so the board's edge lies half a unit beyond the outermost
        // ones. Measuring from the cells keeps the check valid for three columns and five rows,
        // where the keys are not split evenly around zero.
        Assert.Equal(cells.Min(p => p.X) - 0.5f, overlay.position.X - overlay.localScale.X / 2f, 3);
        Assert.Equal(cells.Max(p => p.X) + 0.5f, overlay.position.X + overlay.localScale.X / 2f, 3);
        Assert.Equal(cells.Min(p => p.Y) - 0.5f, overlay.position.Y - overlay.localScale.Y / 2f, 3);
        Assert.Equal(cells.Max(p => p.Y) + 0.5f, overlay.position.Y + overlay.localScale.Y / 2f, 3);
        // Farther from the viewer than the cells' tiles (negative z is toward the viewer).
        Assert.True(overlay.position.Z > cells.Max(p => p.Z), "the overlay lies over the cells");
    }

    [Fact]
    public void In_free_ride_the_floor_follows_the_zone_and_its_side_walls_stand_beside_the_board()
    {
        var zone = new AsciiLevel("......", "......", "......", "......", "......", "......", "......", "......", "##E###").Length(2).Build();
        using var game = new TestGame(Levels(20, zone), build: 16, prepareStore: s => s.SetInt("ZoneIndex", 4));
        var floor = game.Engine.floor;
        // The stored zone, not the level index, picks the slot here, with the same wrap by
        // remainder.
        int h = 4 % floor.floorMaterials.Length;
        Assert.False(floor.floor3DRenderer.sceneObject.activeSelf);
        Assert.True(floor.floor2D.activeSelf);
        Assert.Equal(floor.floorColors[h], game.Engine.mainCamera.mainCam.backgroundColor);
        Assert.Equal(-3f, floor.floor2D.localPosition.Y);
        // Six columns reach 3 units to each side, and the walls are centred half a unit further
        // out.
        Assert.Equal(-3.5f, floor.floorSides[0].localPosition.X);
        Assert.Equal(3.5f, floor.floorSides[1].localPosition.X);
        Assert.All(floor.floorSideBackgrounds, b =>
        {
            Assert.Equal(3f, b.transform.localScale.Y);
            Assert.Equal(floor.floorSideColors[h], b.color);
        });
        Assert.All(floor.floorSideSpikes, s => Assert.Equal(3f, s.size.Y));

        // Above the side background the wall and its spikes go on past the board's top edge, as far
        // as the camera can see from the top of the board.
        var level = Config.levelData;
        for (int i = 0; i < 2; i++)
        {
            // The side background is 3 units tall, as checked above, so its top is 1.5 above its
            // centre.
            float wallTop = floor.floorSideBackgrounds[i].transform.position.Y + 1.5f;
            foreach (var cap in new[] { floor.floorSideCaps[i], floor.floorSideSpikeCaps[i] })
            {
                float y = cap.transform.position.Y;
                // The cap's lower end must coincide with the wall's top to three decimals, with
                // neither a gap nor an overlap.
                Assert.Equal(wallTop, y - cap.size.Y * 0.5f, 3);
                Assert.True(y + cap.size.Y * 0.5f >= level.rows * 0.5f + level.cameraSize, $"the cap ends at {y + cap.size.Y * 0.5f}");
            }
            Assert.Equal(floor.floorSideColors[h], floor.floorSideCaps[i].color);
        }
    }

    [Fact]
    public void A_long_level_lays_eighteen_numbered_bars_as_wide_as_the_board_above_its_top_edge()
    {
        var lines = new string[12];
        lines[0] = "F......";
        for (int i = 1; i < 11; i++) lines[i] = ".......";
        lines[11] = "##E####";
        using var game = new TestGame([new AsciiLevel(lines).Length(2).Build()], build: 17);
        var floor = game.Engine.floor;
        Assert.True(floor.floor3DRenderer.sceneObject.activeSelf);
        Assert.False(floor.floor2D.activeSelf);
        Assert.Equal(18, floor.bonusLines.Count);
        Assert.All(floor.bonusLines, l => Assert.True(l.sceneObject.activeSelf));
        // Neighbouring bars tell apart by their colours, alternating up the ladder.
        var materials = floor.bonusLines.Select(l => l.meshRenderer.sharedMaterial).ToList();
        Assert.NotSame(materials[0], materials[1]);
        // Range(2, 16) runs from 2 to 17 and compares each bar with the one two below it. Together
        // with the check above, that leaves exactly two materials taking turns.
        Assert.All(Enumerable.Range(2, 16), i => Assert.Same(materials[i - 2], materials[i]));
        // Labels rise in fives, from 5 on bar 0 to 90 on bar 17.
        Assert.Equal(Enumerable.Range(1, 18).Select(i => (5 * i).ToString()), floor.bonusLines.Select(l => l.numTxt.text));
        Assert.All(floor.bonusLines, l => Assert.Equal(7f, l.width));
        // Twelve rows put the top edge at 6, so 6.5 is the centre of a one-unit bar resting on it.
        // Bars are one unit apart, which puts bar 17 at a local height of 17.
        Assert.Equal(new Vector3(0f, 6.5f, 1f), floor.bonusLineContainer.localPosition);
        Assert.Equal(new Vector3(0f, 17f, 0f), floor.bonusLines[17].transform.localPosition);

        // Numbers end just inside the right wall.
        Assert.All(floor.bonusLines, l => Assert.Equal(2.5f, l.numTxt.transform.localPosition.X));

        // Indexes just outside 0 to 17 must be ignored, without an exception and without folding a
        // wall.
        floor.MarkBonusLine(-1);
        floor.MarkBonusLine(18);
        Assert.All(floor.bonusLines, l => Assert.Equal(Vector3.One, l.sideWalls[1].localScale));

        // Marked, the bar's right wall folds to a thin edge and its number moves out to the bar's end.
        floor.MarkBonusLine(4);
        var marked = floor.bonusLines[4];
        // Half the width of 7 is 3.5. A one-unit wall scaled to 0.2 and centred at 3.4 has its
        // outer face at 3.5, flush with the bar's end.
        Assert.Equal(new Vector3(3.4f, 0f, -1f), marked.sideWalls[1].localPosition);
        Assert.Equal(new Vector3(0.2f, 1f, 1f), marked.sideWalls[1].localScale);
        Assert.Equal(3.25f, marked.numTxt.transform.localPosition.X);
        // Index 0 is the lowest valid one, so a guard that dropped it along with -1 would fail
        // here.
        floor.MarkBonusLine(0);
        Assert.Equal(new Vector3(0.2f, 1f, 1f), floor.bonusLines[0].sideWalls[1].localScale);
    }
}

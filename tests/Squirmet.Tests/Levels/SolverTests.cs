using Squirmet.Game.Data;
using Squirmet.Levels.Files;
using Squirmet.Levels.Generation;
using Squirmet.Levels.Model;
using Squirmet.Levels.Replay;
using Squirmet.Levels.Solving;
using Squirmet.Platform.Randomness;

namespace Squirmet.Tests.Levels;

public sealed class SolverTests
{
    public static TheoryData<string[], SolveStatus, string, double> Boards => new()
    {
        { [". . .", ". # #", "S # #"], SolveStatus.Solved, "U R", 0 },
        // Two ways round the wall, both winning: a choice, but no wrong one.
        { [". . .", ". # .", "S . ."], SolveStatus.Solved, "U R D L", 0 },
        // Half the first choices and some later ones lead into dead ends.
        { [". . # #", ". . . .", ". . . .", "S . . ."], SolveStatus.Solved, "U R D R U L D", 1 },
        // The right column can never be reached.
        { [". # .", "S # ."], SolveStatus.NoSolution, "", double.PositiveInfinity },
        // The last cells lie beyond a push hole's block beside the snake's cell: the first U only
        // turns the head toward the block, which drops into its hole above, and the second runs on.
        { ["# . # # # #", "# H^# # # #", "S . # # # #"], SolveStatus.Solved, "R U U", 0 },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_solver_finds_a_winning_line_or_proves_there_is_none(string[] rows, SolveStatus status, string solution, double difficulty)
    {
        var board = new Squirmet.Levels.Model.Board(BoardText.Parse(rows));

        var result = new Solver(new Rules(board)).Solve();

        Assert.Equal(status, result.Status);
        Assert.Equal(solution, SolutionText.Format(board, result.Steps));
        Assert.Equal(difficulty, result.Difficulty, 3);
        // A position along the solution with a losing choice counts whenever the level has any.
        Assert.Equal(difficulty > 0 && double.IsFinite(difficulty), result.ChoicePoints > 0);
    }

    [Fact]
    public void After_a_turn_toward_a_block_the_swipe_back_the_way_the_snake_came_still_walks_back()
    {
        var level = BoardText.Parse(["# . # # # #", "# H^# # # #", "S . # # # #"]);
        var board = new Squirmet.Levels.Model.Board(level);
        var rules = new Rules(board);
        Assert.True(rules.Apply(rules.Start(), Act.Move(0, 1), out var beside));
        Assert.True(rules.Apply(beside, Act.Move(0, 0), out var turned));

        // The turn leaves the head where it was, facing up, the block dropped; left is still the walk back.
        Assert.Equal(beside.Head(0), turned.Head(0));
        Assert.Equal((0, 3), (turned.Heading(0), turned.Back(0)));
        Assert.False(rules.Apply(turned, Act.Move(0, 3), out _));
        using var game = new Squirmet.Tests.Support.TestGame([level]);
        game.Play(Direction.Right, Direction.Top, Direction.Left);
        Assert.Equal(game.Snake().entrancePiece, game.Snake().currentPiece);
    }

    public static TheoryData<string[], int, SolveStatus, string> PadBoards => new()
    {
        // Swiped, the board is won either way round; drawn, the first stroke must point up.
        { [". . .", ". # .", "S . ."], 4, SolveStatus.Solved, "U R D L" },
        // The programme must have exactly the level's strokes: one that wins sooner or later does not count.
        { [". . .", ". # .", "S . ."], 3, SolveStatus.NoSolution, "" },
        { [". . .", ". # .", "S . ."], 5, SolveStatus.NoSolution, "" },
        // Only a first move to the right wins, and the pad refuses it.
        { ["# # .", "S . ."], 2, SolveStatus.NoSolution, "" },
    };

    [Theory]
    [MemberData(nameof(PadBoards))]
    public void On_a_drawing_pad_the_solver_looks_for_a_programme_of_the_levels_stroke_count(string[] rows, int moveCount, SolveStatus status, string programme)
    {
        var board = new Squirmet.Levels.Model.Board(BoardText.Parse(rows) with { moveCount = moveCount });

        var result = new Solver(new Rules(board)).Solve();

        Assert.Equal(status, result.Status);
        Assert.Equal(programme, SolutionText.Format(board, result.Steps));
    }

    [Fact]
    public void A_generated_drawing_pad_level_asks_for_its_programmes_strokes_and_is_won_on_the_pad()
    {
        var recipe = new Recipe(6, 4, 0, 3, WallShare: 0.3, MinStrokes: 4, MaxStrokes: 6);

        var candidate = new Generator(5).Make(recipe);

        Assert.NotNull(candidate);
        Assert.Equal(candidate.Result.Steps.Count, candidate.Level.moveCount);
        Assert.InRange(candidate.Level.moveCount, 4, 6);
        var solution = SolutionText.Format(new Squirmet.Levels.Model.Board(candidate.Level), candidate.Result.Steps);
        Assert.StartsWith("U ", solution);
        Assert.True(Assert.Single(LevelCheck.Check([candidate.Level], [solution], build: 13)).Won);
    }

    [Fact]
    public void A_search_beyond_its_bound_answers_unknown()
    {
        var board = new Squirmet.Levels.Model.Board(BoardText.Parse([". . . .", ". . . .", ". . . .", "S . . ."]));

        Assert.Equal(SolveStatus.Unknown, new Solver(new Rules(board), bound: 3).Solve().Status);
    }

    [Fact]
    public void A_generated_level_meets_its_recipe_and_is_won_in_the_game()
    {
        var recipe = new Recipe(5, 5, 0.5, 4, Bridges: 1, Arrows: 1);

        var candidate = new Generator(21).Make(recipe);

        Assert.NotNull(candidate);
        Assert.InRange(candidate.Result.Difficulty, 0.5, 4);
        Assert.Contains(candidate.Level.grid, c => c.type == GridPieceType.Bridge);
        Assert.Contains(candidate.Level.grid, c => c.type == GridPieceType.Arrow);
        var solution = SolutionText.Format(new Squirmet.Levels.Model.Board(candidate.Level), candidate.Result.Steps);
        Assert.True(Assert.Single(LevelCheck.Check([candidate.Level], [solution], build: 13)).Won);
    }

    [Fact]
    public void A_board_mirrored_or_turned_counts_as_the_same_board()
    {
        var level = BoardText.Parse([". . .", ". # #", "S # #"]);
        var mirrored = BoardText.Parse([". . .", "# # .", "# # S"]);
        var turned = BoardText.Parse([". . .", "# # .", "# # ."]);
        var other = BoardText.Parse([". . .", ". . #", "S # #"]);

        Assert.Equal(Symmetry.Canonical(level), Symmetry.Canonical(mirrored));
        Assert.Equal(Symmetry.Canonical(level), Symmetry.Canonical(turned));
        Assert.NotEqual(Symmetry.Canonical(level), Symmetry.Canonical(other));
    }
}

public sealed class GeneratorTests
{
    [Fact]
    public void A_generated_level_asks_for_the_foresight_its_recipe_wants()
    {
        var recipe = new Recipe(7, 7, 0, double.PositiveInfinity, WallShare: 0.2) { MinGrade = 4, MinRealForks = 2, RejectGreedy = true };

        var candidate = new Generator(3).Make(recipe);

        Assert.NotNull(candidate);
        Assert.True(candidate.Grade.Value >= 4 && candidate.Grade.RealForks >= 2 && !candidate.Grade.GreedyWins, candidate.Grade.ToString());
        var board = new Squirmet.Levels.Model.Board(candidate.Level);
        Assert.Equal(candidate.Grade, new Foresight(new Rules(board)).Of(candidate.Result.Steps));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(11)]
    public void A_generated_pad_level_is_lost_by_the_greedy_player_and_won_on_the_pad(ulong seed)
    {
        // A small board and a short programme, where a board cut to one random play is nearly always a
        // corridor that the player who fills most at every stroke wins.
        var recipe = new Recipe(7, 5, 0, double.PositiveInfinity, WallShare: 0.3, MinStrokes: 6, MaxStrokes: 7) { MinGrade = 1, RejectGreedy = true };

        var candidate = new Generator(seed).Make(recipe, attempts: 4000);

        Assert.NotNull(candidate);
        Assert.False(candidate.Grade.GreedyWins, candidate.Grade.ToString());
        Assert.InRange(candidate.Level.moveCount, 6, 7);
        var board = new Squirmet.Levels.Model.Board(candidate.Level);
        Assert.Equal(candidate.Grade, new Foresight(new Rules(board)).Of(candidate.Result.Steps));
        Assert.True(Assert.Single(LevelCheck.Check([candidate.Level], [SolutionText.Format(board, candidate.Result.Steps)], build: 13)).Won);
    }

    [Fact]
    public void Filling_opens_walls_and_keeps_the_level_proven_within_its_recipe()
    {
        var recipe = new Recipe(8, 8, 0, double.PositiveInfinity, WallShare: 0.3) { MinGrade = 3, MinRealForks = 2, RejectGreedy = true };
        var generator = new Generator(6);
        var found = generator.Make(recipe);
        Assert.NotNull(found);
        static int Walls(LevelData l) => l.grid.Count(c => c.type == GridPieceType.Default);

        var filled = generator.Fill(found, recipe);

        Assert.True(Walls(filled.Level) < Walls(found.Level), $"{Walls(found.Level)} walls before, {Walls(filled.Level)} after");
        Assert.Equal(found.Level.grid.Length, filled.Level.grid.Length);
        Assert.True(filled.Grade.Value >= 3 && filled.Grade.RealForks >= 2 && !filled.Grade.GreedyWins, filled.Grade.ToString());
        var board = new Squirmet.Levels.Model.Board(filled.Level);
        Assert.True(Assert.Single(LevelCheck.Check([filled.Level], [SolutionText.Format(board, filled.Result.Steps)], build: 13)).Won);
    }

    [Fact]
    public void A_generated_pinball_level_is_won_only_by_a_line_that_bounces_off_a_pinball()
    {
        var candidate = new Generator(8).Make(new Recipe(6, 5, 0, double.PositiveInfinity, PinBalls: 1, WallShare: 0.3));

        Assert.NotNull(candidate);
        var rules = new Rules(new Squirmet.Levels.Model.Board(candidate.Level));
        Assert.True(Generator.Bounces(rules, candidate.Result.Steps));
        // Rolling straight over a pinball is no bounce: the snake runs up the column over it.
        var over = new Rules(new Squirmet.Levels.Model.Board(BoardText.Parse([". .", "O> .", "S ."]))) ;
        Assert.False(Generator.Bounces(over, SolutionText.Parse(over.Board, "U")));
    }

    public static TheoryData<int, GridPieceType, int> FirstLevels => new()
    {
        { Curriculum.TwoSquirmets, GridPieceType.LongCat, 2 },
        { Curriculum.Pins, GridPieceType.PullPin, 1 },
        { Curriculum.TrippleSquirmet, GridPieceType.LongCat, 3 },
        { Curriculum.Junctions, GridPieceType.Junction, 1 },
        { Curriculum.Doors, GridPieceType.Door, 2 },
        { Curriculum.PinBall, GridPieceType.PinBall, 1 },
    };

    [Theory]
    [MemberData(nameof(FirstLevels))]
    public void A_kinds_first_level_shows_it_alone(int index, GridPieceType kind, int count)
    {
        var recipe = Curriculum.For(index, 360, new SeededRandom(1));

        Assert.Equal([kind], recipe.Required());
        int made = kind switch
        {
            GridPieceType.LongCat => recipe.LongCats,
            GridPieceType.PullPin => recipe.Pins,
            GridPieceType.Junction => recipe.Junctions,
            GridPieceType.Door => recipe.Doors,
            _ => recipe.PinBalls,
        };
        Assert.Equal(count, made);
        Assert.True(Curriculum.TwoSquirmets < Curriculum.TrippleSquirmet && Curriculum.Pins < Curriculum.Doors);
    }

    public static TheoryData<string> UnevenClimbs => new()
    {
        // Rising by one per tenth, except that the sixth tenth is the easiest of all: easier levels
        // come forward from it.
        "sixth easiest",
        // The third tenth no harder than the second, every level of both alike, so none of the second
        // is easier to bring forward: harder levels come from the fourth tenth instead.
        "third flat",
    };

    [Theory]
    [MemberData(nameof(UnevenClimbs))]
    public void Smoothing_swaps_plain_levels_across_tenths_until_each_tenth_is_harder_and_leaves_the_rest_in_place(string climb)
    {
        const int n = 200;
        var levels = Enumerable.Range(0, n).Select(i => BoardText.Parse([". . .", ". # #", "S # #"]) with { duration = i }).ToList();
        var solutions = Enumerable.Range(0, n).Select(i => i.ToString()).ToList();
        var grades = Enumerable.Range(0, n).Select(i => climb == "sixth easiest"
            ? i / 20 == 5 ? 0.5 : 1.0 + i / 20
            : i / 20 is 1 or 2 ? 3.0 : 1.0 + i / 20).ToList();
        var fixedAt = Enumerable.Range(0, n).Where(i => i < Curriculum.Lessons || Curriculum.FirstLevels.Contains(i) || Curriculum.IsPad(i) || Curriculum.IsBreather(i)).ToList();

        int swaps = LevelSetBuilder.Smooth(levels, solutions, grades);

        Assert.True(swaps > 0);
        var tenths = Enumerable.Range(0, 10).Select(t => grades.Skip(t * 20).Take(20).Average()).ToList();
        Assert.All(tenths.Zip(tenths.Skip(1)), p => Assert.True(p.Second > p.First, string.Join(" ", tenths)));
        Assert.All(fixedAt, i => Assert.Equal(i.ToString(), solutions[i]));
        Assert.All(Enumerable.Range(0, n), i => Assert.Equal(solutions[i], ((int)levels[i].duration).ToString()));
    }
}

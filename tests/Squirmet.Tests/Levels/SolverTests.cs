using Squirmet.Game.Data;
using Squirmet.Levels.Files;
using Squirmet.Levels.Generation;
using Squirmet.Levels.Model;
using Squirmet.Levels.Replay;
using Squirmet.Levels.Solving;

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

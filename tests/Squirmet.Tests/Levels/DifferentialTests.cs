using Squirmet.Levels.Differential;
using Squirmet.Levels.Files;

namespace Squirmet.Tests.Levels;

/// <summary>
/// The level model against the game: random play on random boards must find them agreeing after every
/// action, and each place where they once parted is kept as a small board with its actions.
/// </summary>
public sealed class DifferentialTests
{
    [Theory]
    [InlineData(13)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    public void Random_play_on_random_boards_finds_the_model_and_the_game_agreeing(int build)
    {
        var found = DifferentialRun.Run(build, seed: 1, boards: 30, actions: 30);

        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    /// <summary>
    /// Boards and actions where the model and the game once parted. Actions: "U" swipes the main
    /// snake, "1R" the second, "~N" lets N frames pass first, "P(x,y)" drags a pin out, "wN" waits.
    /// </summary>
    public static TheoryData<string, string[], string> PartedOnce => new()
    {
        // The last swipe comes to rest on the bridge the body crossed two swipes before.
        { "rest on a bridge crossed before", [". . . # # #", ". # . # # #", ". P B|. . .", "S . . . . ."], "R~0 U~0 L~0 U~0 R~0 D~0" },
        // With pins on the board a press never picks a snake button: the swipe moves the main snake.
        { "pins and several snakes", [". . . .", "L . . .", ". . O<.", "L . # #", ". # Iv.", ". L . ."], "1R~7" },
        // The run ends on the cube itself: the cube turns into a wall where it stands, and nothing is pushed.
        { "a cube that is its own landing", [". O^. I^. .", ". . L L . #", "C O>B|J9B-J5", "Ja# C # . ."], "1D~30" },
        // The cube lands on the pin at the run's far end, which becomes a wall.
        { "a cube landing on a pin", ["O>I^. <", "Ovv < .", ". . D|.", ". . Ov.", ". . O<.", "S . C I>"], "P(-1,3) D~37 L~38 D~7 D~5 R~12 R~31 R~36" },
        // The swipe on past the pushed cube joined the run before it: walking back returns to its start in one swipe.
        { "walked back across a pushed cube", ["O>I^. <", "Ovv < .", ". . D|.", ". . Ov.", ". . O<.", "S . C I>"], "P(-1,3) D~37 L~38 D~7 D~5 R~12 R~31 R~36 L~26" },
        // A swipe into a pin next to the head turns the head there and moves nothing; the way
        // back is still the way to the last resting cell, so the other way is a forward move.
        { "turned in place at a pin", [". . . . B|", ". # . . I^", "IvL O^. ."], "L~34 P(3,1) P(-2,-1) R~19" },
        // A door the body left by a walk back stays hidden and is no obstacle; taken again, it is under the body, not gone.
        { "a hidden door taken again", ["L Ov# . . .", ". . . . . .", "B-. # . . .", "D-# . . ^ O^", "# # . . . <"], "L~20 U~4 D~12 U~12 R~16 U~27 L~0 L~26 R~36 D~5 U~37 U~26 U~12 L~5 D~9" },
        // Walked back to the cell it turned on to push, the snake has the moves that cell was marked
        // with when it first came to rest there, not ones worked out afresh with the cube pushed.
        { "a resting cell keeps its moves", ["# . . #", ". # I>#", ". J9# .", "L C . Ov", ". . . ."], "R~20 L~0 R~28 L~7 D~31" },
        // A junction right ahead of the entrance waits there like one ahead of any resting cell.
        { "a junction ahead of the entrance", ["I^J5# . # #", ". . P . . .", ". # I>v . .", "^ # . D-. .", "Jf. . . . .", "L # # . . #"], "U~14" },
        // A junction the snake stepped into waits for the next swipe like any resting cell, even with another junction ahead.
        { "from one junction into the next", ["Hv. . # . .", ". . J9O<. >", "# # . . . .", ". B-JaJa# Jf", "S # . Ov. #"], "U~8 w32 w138 R~31 L~9 D~15 D~23 w61 L~12 U~23 L~26 U~6 w13 D~33 U~4 L~11 R~22 w1 w137 w25 L~34 w61 U~16 w48 w21 R~38 R~7 D~17 R~19" },
        // Thrown by the pinball into the pin beside it the snake turns there and stays: the bounce does not repeat for ever.
        { "a bounce into a pin beside the pinball", [". # O^O<.", "# ^ IvIv#", ". # # # .", ". . J9. .", ". D-. . Jb", "S . OvI<."], "L~19 U~23 R~9 R~29 w139 U~32 D~13 D~6 P(2,2) w130 P(1,2) R~19" },
        // The block dropped into its hole is no snake's target any more: the other snake's run that
        // ended on the push hole has no target, so no forward move is left from its cell.
        { "a dropped block is no other snake's target", ["# L HvL L", "# . . . B-", "# . . . ."], "R~3 1D~0" },
        // Nor is it the target of the snake that pushed it when that is not the main snake.
        { "a dropped block pushed by the second snake", ["H>. . . .", ". . . . .", "O># J9L .", ". . . L ."], "1L~27 1U~39 1R~36" },
        // The other snakes keep the moves marked when the pushing move ended, before the block dropped
        // and opened the hole: the run across the hole is not theirs yet.
        { "other snakes marked before the block drops", [". . # . Jb", ". . L B-#", "L > J5. .", ". . . C .", "L H^. . v"], "1D~37 2R~10 1R~38" },
        // With several snakes a snake that only turned on its cell keeps the moves the cell had.
        { "several snakes: a turn keeps the cell's moves", [". B|L .", ". # . .", ". C L #", "^ L . ."], "1U~35 1D~29 1L~13 1D~5" },
        // Turned to push a cube, the run that way ends before the cube's landing: on the cube's own cell.
        { "several snakes: turned to push a cube", [". . . . .", "# . O>. .", ". C L J9.", "L . # . I^", ". . . . ."], "L~37 L~10" },
        // Walking back off a bridge another snake has crossed since leaves it taken: that body still lies on it.
        { "a walk back off a shared bridge", ["# B-. L . #", ". JfO^. B|L", ". . O^. O<#"], "R~20 D~39 1L~37 U~18" },
        // The walk back over runs joined across a push frees what the two runs took, not what another snake took meanwhile.
        { "a joined walk back beside another snake", ["# L . .", "Ov. . .", "< . O>.", ". H<. #", "L . . #"], "D~4 R~2 L~1 1R~39 D~37 U~27" },
        // A junction walked back off is no stop of a later swipe: stepped into again and left along an
        // arm, the walk back stops on it.
        { "a junction walked back off and stepped into again", [". . O>", "^ # #", ". D-Jb", ". L L"], "1L~1 1D~27 R~22 L~15 1U~38 1R~35 w72 1L~29 1R~16" },
        // A bounce stopped at once by a pin leaves the snake resting on the pinball: the walk back of a
        // later swipe stops there.
        { "a bounce stopped at once", [". L .", ". O<.", ". I>L"], "1D~7 R~16 L~8" },
        // With no move of its own, a bounce toward a junction waiting ahead steps into it as a swipe would.
        { "a bounce into a waiting junction", ["JfJ9O^.", "I>O<L .", ". . . #", "I<. # L", ". # . #"], "1U~24 1D~34 R~15 1U~9 1L~0" },
        // A resting cell left without a target by a dropped block is marked afresh when the snake walks back onto it.
        { "walked back onto a cell without a target", ["B|. . # . .", ". Iv. . . I>", "O^< P . . Hv", ". D-. L > .", ". I^. # . Jb"], "R~16 L~12 U~0 R~32 U~3 P(3,2) R~2 D~16 U~8 D~26" },
        // The way on out of a junction, stopped at once by a push hole, joins no runs: the walk back
        // from the junction returns to the cell the passage started from.
        { "a junction passage stopped by a push hole", ["L . JaHv", "D-# I^.", "> . . Jb"], "R~37 R~1 L~34" },
        // A swipe on toward a dropped block joins the runs on either side of it even when it is refused:
        // walked back, the run from the cell before leads across the block.
        { "a refused swipe on across a dropped block", ["# . I<", ". # .", "H^. L"], "L~27 L~15 R~16 L~10" },
        // Walked back through a junction to a cell left without a target, the snake heads back along
        // the passage's first slide as the cell is marked afresh.
        { "walked back through a junction onto a cell without a target", [". . I>. . #", "Ja. . . . .", "S . H<. . ."], "R~26 D~20 L~36 R~25 U~27 L~10 R~24" },
        // A cube landing on a push hole makes a wall of it: resting in front of it later pushes nothing.
        { "a push hole a cube landed on", ["L C . H>.", "# . # Jf.", "Ov. . . >"], "R~18 R~9" },
        // A cube landing on a pulled pin's cell makes a wall of it, pin pulled or not.
        { "a cube landing on a pulled pin", ["L O>. . .", ". # . D-D-", "C . . . Ov", ". . O^. .", "D|. . . #", "I<. . # ."], "P(-2,-3) D~39" },
        // The swipe on past a dropped block joins the runs and lands the cube on itself at the joined
        // run's far end: walked back and swiped again, the joined run ends before the wall.
        { "a joined run ending on a landed cube", ["# C . H<. S", ". . . . . ."], "L~0 L~0 R~0 L~0" },
        // The joined run's target takes the place of its direction among the cell's moves: walked back
        // to the entrance, a swipe up goes up, not to the target of the move to the right.
        { "a joined run keeps its target in step", [". . .", "H^. .", ". . .", "S . ."], "U~0 U~0 D~0 U~0" },
        // A door shut in front of the head stops the run before the cube beyond it: no landing turns into a wall.
        { "a shut door before a cube", [". # .", "# . .", ". HvL", "D|. .", "C # ."], "L~3 U~28 D~15 L~9 w68 D~31" },
        // Thrown by the pinball toward a long cat, the snake stays on the pinball: the bounce does not take the
        // way through the junction waiting below it, which only a swipe takes.
        { "a bounce beside a waiting junction", ["L I>.", "v . .", "OvL .", "Jb. ."], "1D~30" },
        // A cube that became a wall where it stood stops a later run that was marked through it before.
        { "a run marked through a cube that became a wall", ["L C . . O>B-", ". . JaB-. .", "# . . . . .", ". . . J5. .", ". # . B-B-#"], "D~0 R~0 U~0 L~0 U~0 R~0" },
        // A cube landing on a door makes the door's cell a wall, not a door shut for good.
        { "a cube landing on a door", ["# . I^# . .", "# # . . I^.", "# . B-. # O>", ". I^L # # .", "D|C . Jb. ."], "D~0 L~0" },
        // The bounce off the pinball only turned the head to push the cube beside it: walking back the
        // next swipe returns to the pinball and stops there.
        { "walked back to a pinball whose bounce went nowhere", ["B-C O<C .", "P Iv. . #", ". . I># .", "S . . # ."], "P(1,-1) R~0 U~0 R~0 L~0" },
        // The run on across a filled hole is joined to the run before it: walked back to that run's start,
        // the snake has the joined run's end as its target that way, and the way up is a move again.
        { "walked back to the start of a joined run", [". . < #", ". . . .", "S . H>."], "R~0 R~0 L~0 U~0" },
        // A swipe on toward the filled hole joins the runs even when it is refused; the walk back that
        // follows has the entrance marked afresh.
        { "a refused swipe joins the runs across a push", [". . # # . .", ". . . . . D-", "S . . . H^J5"], "R~0 R~0 L~0 U~0" },
        // The filled hole's cell stopped being the target of the cell the snake came from, which then had
        // none: walked back there, its moves are worked out again.
        { "walked back to a cell left without targets", ["L . . .", ". . # #", ". I>. .", ". . # .", ". . . H^"], "D~0 R~0 L~0 R~0" },
        // Worked out again on the walk back, the moves leave out the reverse of the way the snake walked:
        // it cannot go back the way it came.
        { "walked back to a cell left without targets, marked as it walks", ["# Jb.", "# Ja.", "S D|H^"], "D~29 R~27 L~0 R~0" },
        // The walk back through a junction passed in one swipe ends with the stretch out of the junction.
        { "walked back through a junction to a cell left without targets", [". . I>. . #", "Ja. . . . .", "S . H<. . ."], "R~0 D~0 L~0 R~0 U~0 L~0 R~0" },
        // The pinball is marked as the head arrives on it, before its bounce (into a pin) turns the head:
        // the way back along the arrival's cross line is still a move.
        { "a pinball marked before its bounce turned the head", [". . OvIv.", ". . . # .", ". # . . Ov", "S . J5. ."], "R~0 U~0 L~0" },
        // A piece stays collected when the swipe that took it is walked back: its segment, shown now, makes
        // the runs one cell longer.
        { "a piece collected by a swipe walked back", ["# # D|", ". # Iv", ". I<.", "P B|O>", "S . #"], "P(1,1) U~0 D~0 R~0 U~0 R~0 D~0" },
        // Walked back to a cell whose kept moves found no target, the snake waits at the junction ahead and
        // steps into it, though worked out afresh the cell would have a move.
        { "a junction waiting ahead of a cell whose kept moves have no target", ["^ . Ja", ". . O^", "J9HvO>", "S . Jb"], "U~0 R~0 D~0 U~0 R~0" },
        // A door shut for good ahead of a junction refuses the way on out of it: swiped along an arm, the
        // head goes into the junction and stays there.
        { "a door shut for good ahead of a junction", ["D|. . . .", "Jb. . . .", "B-# . JbO^", "S H<. . ."], "L~0 L~20 U~38 D~23 U~34 U~15 D~0 D~0 U~0 R~0" },
        // Passing through a junction, the head is stopped by a push hole right beyond it: the block was not
        // pushed yet, so nothing is joined, and a walk back returns to the junction's cell in front.
        { "stopped by a push hole beyond a junction", ["L . JaHv", "D-# I^.", "> . . Jb"], "R~0 R~0 L~0" },
    };

    [Theory]
    [MemberData(nameof(PartedOnce))]
    public void Where_the_model_and_the_game_once_parted_they_agree(string name, string[] rows, string actions)
    {
        var level = BoardText.Parse(rows, cameraSize: 90f);

        string? differs = DifferentialRun.Replay(level, 13, actions.Split(' '));

        Assert.True(differs == null, $"{name}: {differs}");
    }

    /// <summary>Boards with a set snake length (and a pad programme of so many strokes, or none) where the two once parted.</summary>
    public static TheoryData<string, string[], int, int, string> SetLengthsPartedOnce => new()
    {
        // The entrance is marked before the pieces' segments are hidden: the first run is as long as
        // the whole body, and on this board it wins at once, so the programme's second stroke is not played.
        { "the first run of a body with hidden segments", [". # P", "O^. .", ". . Ov", ". . B-", "S . #"], 5, 2, "U D U" },
        { "the first swipe of a body with hidden segments", [". # P", "O^. .", ". . Ov", ". . B-", "S . #"], 5, 0, "U~0" },
        // A piece collected before brings no segment when its cell is crossed again: the body covers it.
        { "a collected piece crossed again", [". . .", ". I>.", "I>. P", "S . Iv"], 7, 0, "P(2,-2) R~0 U~0 D~0 U~0 L~0" },
    };

    [Theory]
    [MemberData(nameof(SetLengthsPartedOnce))]
    public void Where_the_model_and_the_game_once_parted_with_a_set_length_they_agree(string name, string[] rows, int length, int strokes, string actions)
    {
        var level = BoardText.Parse(rows, snakeLength: length, cameraSize: 90f) with { moveCount = strokes };

        string? differs = DifferentialRun.Replay(level, 13, actions.Split(' '));

        Assert.True(differs == null, $"{name}: {differs}");
    }

    /// <summary>Long-level and free-ride boards where their model and the game once parted, with the swipes.</summary>
    public static TheoryData<string, int, string[], int, string> VariantsPartedOnce => new()
    {
        // On a board of odd width the finish cell in the rightmost column is finish line too.
        { "a finish cell in the last column", 17, [". . . . F", ". . . . .", "# . . . .", ". # . # .", ". . . . E"], 4, "D L L D U" },
        // The piece's segment shows after the body is booked: the swipe that collects it does not take one more cell.
        { "a piece collected on the last cell", 17, [". . F . .", ". . . . .", ". . # . P", ". . . . P", ". . E . ."], 3, "U R" },
        // Walking back frees the cells of the run walked back over, even one the path crossed long before.
        // The walk back frees the run it walks back over, but not the cell the tail comes back onto.
        { "a walk back that brings the tail onto its run", 17, [". . F .", ". . # .", "# . . #", ". P . .", ". # . .", ". . E ."], 3, "U L D R L" },
        // Walked back to a cell it rested on before, the snake finds its tail across the run it had from
        // there: the cell's moves are worked out afresh and the head does not run over its body.
        { "a walk back to a cell whose run the tail now crosses", 17, [". . F .", ". . . .", ". . # .", "# # . #", "P . # .", ". P . #", ". . E ."], 2, "U L D R U L R D U" },
        { "a walk back over a cell crossed before", 17, [". . . F . .", ". . # . . P", ". . # . # .", ". . . # . .", ". . . . . .", ". # . . . P", ". . . . . #", ". . . E . ."], 2, "L D L U U R D R R L R" },
    };

    [Theory]
    [MemberData(nameof(VariantsPartedOnce))]
    public void Where_the_variant_model_and_the_game_once_parted_they_agree(string name, int build, string[] rows, int length, string swipes)
    {
        var level = BoardText.Parse(rows, snakeLength: length, cameraSize: 90f);

        string? differs = DifferentialRun.ReplayVariant(level, build, swipes.Split(' '));

        Assert.True(differs == null, $"{name}: {differs}");
    }
}

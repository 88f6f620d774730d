using System.Globalization;
using System.Numerics;
using System.Text;
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Randomness;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Flow;

/// <summary>
/// A guard for what no one thought of: random presses, drags, holds, releases, tapper taps, pin drags
/// and direction keys over boards with every kind of cell and one to three snakes, checking after
/// every frame that the rules still hold. The seed is fixed, so a run is the same on every machine.
/// A bigger run: <c>SQUIRMET_MONKEY_FRAMES=500000 dotnet test Squirmet.slnx --filter MonkeyTests</c>
/// (<c>SQUIRMET_MONKEY_SEED</c> tries another seed). A failure prints the seed, the board and every
/// input since the level started; <c>SQUIRMET_MONKEY_TRACE=1</c> also prints the snakes after each input.
/// </summary>
public sealed class MonkeyTests
{
    private const int CiFrames = 20000;
    private const ulong CiSeed = 0x5A17;

    /// <summary>The boards, by name. Long cats ('L') give a level several snakes.</summary>
    public static TheoryData<string> Boards() => new(BoardsByName.Keys);

    /// <summary>The one-snake board with every kind of special cell, its push hole's hole facing <paramref name="holeFacing"/>.</summary>
    private static AsciiLevel OneSnake(GridPieceDirection holeFacing) => new AsciiLevel(
            "..>...",
            ".b.JO.",
            ".#P.P.",
            "..I.D.",
            ".C.H..",
            "......")
        .Dir(1, 2, GridPieceDirection.HorizontalBottom)
        .Dir(2, 2, GridPieceDirection.Top)
        .Dir(-1, -1, GridPieceDirection.Top)
        .Dir(2, -2, GridPieceDirection.Left)
        .Dir(1, -2, holeFacing);

    private static readonly Dictionary<string, Func<AsciiLevel>> BoardsByName = new()
    {
        // One snake among every kind of special cell.
        ["one snake"] = () => OneSnake(GridPieceDirection.Bottom),
        // The same with the push hole's hole on the side toward the cube: a block dropped there opens
        // the way to the cube, which lands on itself when the cell beyond is taken.
        ["one snake, hole toward the cube"] = () => OneSnake(GridPieceDirection.Left),
        // Bridges, arrows, a junction and a pinball shared by two snakes.
        ["two snakes"] = () => new AsciiLevel(
                "L.>.O",
                ".b.J.",
                "..B..",
                "#...L",
                ".....")
            .Dir(2, 3, GridPieceDirection.Left)
            .Dir(1, 2, GridPieceDirection.All),
        // Three snakes with a door, a push block and a junction at the crossing.
        ["three snakes"] = () => new AsciiLevel(
                "L...L",
                ".D.#.",
                "..J..",
                ".C...",
                "L..<.")
            .Dir(1, 1, GridPieceDirection.VerticalRight),
        // Small boards that random play fills often, so wins and restarts are checked too.
        ["bridge"] = () => new AsciiLevel(
            "...#",
            ".#.#",
            "..B.",
            "##.#"),
        ["crossroads"] = () => new AsciiLevel(
                "#####",
                "#...#",
                "#.J.#",
                "##O##",
                "##.##")
            .Dir(1, 1, GridPieceDirection.HorizontalTop)
            .Dir(1, -1, GridPieceDirection.Top),
        // Snakes that meet at a junction and a bridge in one column: waits at the junction while
        // another snake takes an arm, bodies over and under the deck, walks back off the bridge.
        ["junction by a bridge"] = () => new AsciiLevel(
                "#L.",
                "L.J",
                ".B.")
            .Dir(2, 1, GridPieceDirection.Top),
        ["three snakes, junction over a bridge"] = () => new AsciiLevel(
                "#L..",
                "L.J.",
                "..B.",
                "L...")
            .Dir(1, 1, GridPieceDirection.VerticalRight),
        ["two long cats"] = () => new AsciiLevel(
                "L..",
                "...",
                "..L")
            .Order((-1, 2), (2, -1)),
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void Random_play_never_breaks_the_rules(string board)
    {
        int frames = ReadInt("SQUIRMET_MONKEY_FRAMES", CiFrames);
        ulong seed = (ulong)ReadInt("SQUIRMET_MONKEY_SEED", (int)CiSeed);
        new Monkey(board, BoardsByName[board](), seed).Run(frames);
    }

    private static int ReadInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;

    private sealed class Monkey
    {
        private readonly string _board;
        private readonly LevelData _level;
        private readonly ulong _seed;
        private readonly SeededRandom _random;
        private readonly StringBuilder _inputs = new();
        private TestGame _game = null!;
        private Dictionary<GridPiece, bool> _setUpAllocations = new();
        private int[] _setUpOutside = [];
        private int _frame;
        private bool _down;
        private int _wins;
        private int[] _busyFrames = [];

        // The longest move, bounce chain or push on these boards takes well under two seconds.
        private const int MaxBusyFrames = 600;
        private int _rewinds;
        private int _restarts;

        public Monkey(string board, LevelData level, ulong seed)
        {
            _board = board;
            _level = level;
            _seed = seed;
            _random = new SeededRandom(_seed);
        }

        private Engine engine => _game.Engine;

        // SQUIRMET_MONKEY_TRACE=1 prints every input with the snakes' state, to follow a failure.
        private static readonly bool Tracing = Environment.GetEnvironmentVariable("SQUIRMET_MONKEY_TRACE") == "1";

        public void Run(int frames)
        {
            using var game = new TestGame(_level);
            _game = game;
            NoteSetUp();
            while (_frame < frames)
            {
                if (engine.levelStatus != LevelStatus.Started)
                {
                    Restart();
                    continue;
                }
                Act();
            }
            Assert.True(_frame >= frames);
            if (Tracing) Console.WriteLine($"{_board}: {_frame} frames, {_wins} wins, {_rewinds} rewinds, {_restarts} restarts, moves {string.Join(",", engine.snakes.Select(s => s.moveCount))} moving {string.Join(",", engine.snakes.Select(s => s.isMoving))}");
        }

        private void Restart()
        {
            if (engine.levelStatus == LevelStatus.Completed) _wins++;
            _restarts++;
            if (_down) Release();
            _game.StepFrames(3);
            Utilities.touchDisabled = false;
            engine.LoadLevel(0);
            _game.StepFrames(1);
            _inputs.Clear();
            _busyFrames = [];
            Note("level restarted");
            NoteSetUp();
        }

        private void NoteSetUp()
        {
            _setUpAllocations = engine.gridPieces.ToDictionary(c => c, c => c.isAllocated);
            _setUpOutside = engine.snakes.Select(s => s.outsideCount).ToArray();
            Check();
        }

        // ------------------------------------------------------------------ inputs

        private void Act()
        {
            int roll = _random.Range(0, 100);
            if (_down)
            {
                if (roll < 45) Drag(RandomOffset(), _random.Range(1, 5));
                else if (roll < 65) Hold(_random.Range(1, 20));
                else Release();
                return;
            }
            if (roll < 30) CleanSwipe();
            else if (roll < 40) Press(RandomBoardPoint());
            else if (roll < 55 && engine.snakes.Count > 1) Press(_game.TapperPoint(_random.Range(0, engine.snakes.Count)));
            else if (roll < 65 && engine.pinGridPieces.Count > 0) Press(PinPoint());
            else if (roll < 75) Press(TestGame.BoardFreePoint + new Vector2(_random.Range(-300f, 300f), _random.Range(-60f, 60f)));
            else if (roll < 85) Key((Squirmet.Platform.Engine.Key)_random.Range(0, 4));
            else if (roll < 88) Rewind();
            else Hold(_random.Range(1, 30));
        }

        /// <summary>A swipe as a player makes it: press, a short straight drag, release.</summary>
        private void CleanSwipe()
        {
            var from = engine.snakes.Count > 1 && _random.Range(0, 3) > 0
                ? _game.TapperPoint(_random.Range(0, engine.snakes.Count))
                : TestGame.BoardFreePoint;
            Press(from);
            Drag(TestGame.Offset((Direction)_random.Range(0, 4)) * _random.Range(50f, 120f), _random.Range(1, 4));
            Release();
        }

        private Vector2 RandomOffset()
        {
            float length = _random.Range(0f, 260f);
            float angle = _random.Range(0f, MathF.Tau);
            // Mostly along an axis, as players swipe; sometimes a diagonal, sometimes a tie.
            if (_random.Range(0, 3) > 0) angle = MathF.Round(angle / (MathF.PI / 2)) * (MathF.PI / 2);
            return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * length;
        }

        private Vector2 RandomBoardPoint()
        {
            var cell = engine.gridPieces[_random.Range(0, engine.gridPieces.Count)];
            return _game.ScreenPointOf(cell.transform.position) + new Vector2(_random.Range(-30f, 30f), _random.Range(-30f, 30f));
        }

        private Vector2 PinPoint()
        {
            var pins = engine.pinGridPieces.Values.ToList();
            return _game.ScreenPointOf(pins[_random.Range(0, pins.Count)].pullPin.position);
        }

        private void Press(Vector2 at)
        {
            Note($"press {at.X:0},{at.Y:0}");
            _game.Host.pointer.Press(at.X, at.Y);
            _down = true;
            Step();
        }

        private void Drag(Vector2 by, int frames)
        {
            var from = _game.Host.pointer.position;
            Note($"drag {by.X:0},{by.Y:0} over {frames}");
            for (int i = 1; i <= frames; i++)
            {
                var p = from + by * (i / (float)frames);
                _game.Host.pointer.MoveTo(p.X, p.Y);
                Step();
            }
        }

        private void Hold(int frames)
        {
            Note($"wait {frames}");
            for (int i = 0; i < frames; i++) Step();
        }

        private void Release()
        {
            Note("release");
            _game.Host.pointer.Release();
            _down = false;
            Step();
        }

        private void Key(Squirmet.Platform.Engine.Key key)
        {
            Note($"key {key}");
            _game.Scene.keyboard.Press(key);
            Step();
        }

        /// <summary>Every snake walks back to its entrance, one undo swipe at a time; the board must be as it was set up.</summary>
        private void Rewind()
        {
            if (engine.movingSnakeExists) return;
            Note("rewind");
            _rewinds++;
            for (int s = 0; s < engine.snakes.Count; s++)
            {
                var snake = engine.snakes[s];
                for (int tries = 0; snake.targetPieceHistory.Count > 1; tries++)
                {
                    if (engine.levelStatus != LevelStatus.Started) return;
                    if (tries > 100) Fail($"snake {s} could not walk back to its entrance");
                    var history = snake.targetPieceHistory;
                    var back = Utilities.DirectionBetweenGridPieces(history[^1].data, history[^2].data);
                    int before = history.Count;
                    var from = engine.snakes.Count > 1 ? _game.TapperPoint(s) : TestGame.BoardFreePoint;
                    Press(from);
                    Drag(TestGame.Offset(back) * TestGame.SwipeLength, 2);
                    Release();
                    for (int i = 0; i < 300 && engine.movingSnakeExists; i++) Step();
                    if (history.Count >= before) Fail($"an undo swipe {back} did not walk snake {s} back");
                }
            }
            Check();
            foreach (var (cell, allocated) in _setUpAllocations)
            {
                if (cell.isAllocated != allocated) Fail($"after walking back {cell.key} is {(cell.isAllocated ? "taken" : "free")}, at set-up it was not");
            }
            for (int s = 0; s < engine.snakes.Count; s++)
            {
                var snake = engine.snakes[s];
                if (snake.currentPiece != snake.entrancePiece) Fail($"snake {s} walked back to {snake.currentPiece?.key}, not its entrance");
                // A piece collected on the way stays collected: its segment is outside now as well.
                int outside = _setUpOutside[s] + snake.collectedPieceCountForLevel;
                if (snake.outsideCount != outside) Fail($"snake {s} has {snake.outsideCount} segments outside, {outside} after set-up and the pieces collected");
            }
        }

        private void Step()
        {
            _game.Host.Step();
            _frame++;
            Check();
        }

        private void Note(string input)
        {
            _inputs.Append("f").Append(_frame).Append(' ').Append(input).Append("; ");
            if (Tracing)
                Console.WriteLine($"f{_frame} {input} | " + string.Join(" | ", engine.snakes.Select((sn, i) => $"s{i} {sn.currentPiece?.key} idx{sn.currentPieceIndex} mv{sn.isMoving} hist[{string.Join(",", sn.targetPieceHistory.Select(c => c.key.ToString()))}] segs[{string.Join(",", sn.snakePieces.Take(3).Select(p => p.currentPiece?.key.ToString() ?? "-"))}] path[{string.Join(",", sn.pathPieces.Where(c => c != null).Select(c => c!.key.ToString()))}]")));
        }

        // ------------------------------------------------------------------ the rules

        private void Check()
        {
            var twice = SeveralSnakes.CellHeldTwice(engine);
            if (twice != null) Fail(twice);

            bool anyMoving = engine.movingSnakeExists;
            if (_busyFrames.Length != engine.snakes.Count) _busyFrames = new int[engine.snakes.Count];
            for (int s = 0; s < engine.snakes.Count; s++)
            {
                var snake = engine.snakes[s];
                _busyFrames[s] = snake.isMoving ? _busyFrames[s] + 1 : 0;
                if (_busyFrames[s] > MaxBusyFrames) Fail($"snake {s} has been busy for {MaxBusyFrames} frames");
                foreach (var cell in snake.pathPieces)
                {
                    if (cell != null && cell.type == GridPieceType.Default) Fail($"snake {s} lies on the wall {cell.key}");
                }
                if (snake.pathPieces.Count != snake.pathPositions.Count)
                    Fail($"snake {s} has {snake.pathPieces.Count} path cells but {snake.pathPositions.Count} path positions");
                if (!anyMoving)
                {
                    var off = BodyOffPath(snake);
                    if (off != null) Fail($"snake {s}: {off}");
                }
            }

            if (!anyMoving)
            {
                var wrong = AllocationOffBodies();
                if (wrong != null) Fail(wrong);
            }

            if (!anyMoving && engine.levelStatus == LevelStatus.Started && BoardIsFull())
                Fail("the board is full and the level is not won");
        }

        /// <summary>At rest a cell is taken exactly while some body lies on it (or it is a snake's entrance).</summary>
        private string? AllocationOffBodies()
        {
            foreach (var cell in engine.gridPieces)
            {
                if (cell.type == GridPieceType.Default) continue;
                bool held = engine.snakes.Any(s => s.entrancePiece == cell || s.pathPieces.Contains(cell));
                if (cell.isAllocated != held) return $"{cell.key} is {(cell.isAllocated ? "taken with no body on it" : "free under a body")}";
            }
            return null;
        }

        private bool BoardIsFull()
        {
            if (!engine.DidMultipleSnakesFillTheGrid()) return false;
            return engine.multipleSnakesExist || engine.snakes[0].outsideCount == 0;
        }

        /// <summary>
        /// At rest the head stands on its path entry and segment k on the entry k + 1 behind it, facing
        /// the cell of the one in front.
        /// </summary>
        private static string? BodyOffPath(Game.Snake snake)
        {
            // Before its first move the snake lies wholly outside, curled up as placed.
            if (snake.longCatLength == 0) return null;
            int head = snake.currentPieceIndex;
            if (head < 0 || head >= snake.pathPieces.Count) return $"head index {head} is outside its path of {snake.pathPieces.Count}";
            if (!ReferenceEquals(snake.pathPieces[head], snake.currentPiece)) return $"head is on {snake.currentPiece?.key}, path entry {head} is {snake.pathPieces[head]?.key}";
            if (!Near(snake.pathPositions[head], snake.snakeHead.position)) return "head is not at its path position";
            for (int k = 0; k < snake.snakePieces.Count; k++)
            {
                int at = head - 1 - k;
                if (at < 0) break;
                var piece = snake.snakePieces[k];
                var frontCell = k == 0 ? snake.currentPiece : snake.snakePieces[k - 1].currentPiece;
                if (piece.isInside && frontCell != null && piece.currentPiece != null && frontCell != piece.currentPiece && piece.body.activeSelf
                    && Utilities.GetDirectionForAngle(piece.body.localEulerAngles.Z) != Utilities.DirectionBetweenGridPieces(piece.currentPiece.data, frontCell.data))
                    return $"segment {k} on {piece.currentPiece.key} faces {Utilities.GetDirectionForAngle(piece.body.localEulerAngles.Z)} z={piece.body.localEulerAngles.Z}, front {frontCell.key}";
                if (!ReferenceEquals(snake.pathPieces[at], piece.currentPiece))
                    return $"segment {k} is on {piece.currentPiece?.key} but path entry {at} is {snake.pathPieces[at]?.key}";
                if (!Near(snake.pathPositions[at], piece.transform.position)) return $"segment {k} is not at its path position";
            }
            return null;
        }

        private static bool Near(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-3f && MathF.Abs(a.Y - b.Y) < 1e-3f;

        private void Fail(string what)
        {
            var heads = string.Join(", ", engine.snakes.Select((s, i) => $"snake {i} on {s.currentPiece?.key}"));
            Assert.Fail($"{what}\nboard \"{_board}\", seed {_seed}, frame {_frame}, {_wins} wins so far; {heads}\ninputs since the level started: {_inputs}");
        }
    }
}

using Squirmet.Platform.Randomness;

namespace Squirmet.Levels.Generation;

/// <summary>
/// The order in which the set teaches: tiny boards first, each special kind first at its level (by
/// index from 0) alone on an easy board and mixed in afterwards, boards and foresight growing to the
/// last level with a breather every few levels. The milestone table names the first level of ten
/// kinds; two snakes come before three, pins alone before they mix, and junctions, which the table
/// does not name, before doors.
/// </summary>
public static class Curriculum
{
    public const int Bridges = 4, Arrows = 11, Pieces = 22, TinySquirmet = 30, ShortTail = 40,
        PinBall = 51, PushCubes = 55, PushHoles = 58, TwoSquirmets = 70, Pins = 75, TrippleSquirmet = 89,
        Junctions = 110, Doors = 165;

    /// <summary>The milestone levels, where a kind shows for the first time.</summary>
    public static readonly int[] Milestones = [Bridges, Arrows, Pieces, TinySquirmet, ShortTail, PinBall, PushCubes, PushHoles, TrippleSquirmet, Doors];

    /// <summary>Every level where a kind shows for the first time: the milestones and the kinds the table does not name.</summary>
    public static readonly int[] FirstLevels = [.. Milestones, TwoSquirmets, Pins, Junctions];

    /// <summary>The levels, by index, that the first lessons end with; from here on a level asks for foresight.</summary>
    public const int Lessons = 9;

    /// <summary>Every sixth level is a breather, easier than the ones around it.</summary>
    public static bool IsBreather(int index) => index % 6 == 5;

    /// <summary>A breather, a kind's first level or a pad level: easier than its neighbours by design.</summary>
    public static bool EasyByDesign(int index) => IsBreather(index) || FirstLevels.Contains(index) || IsPad(index);

    /// <summary>
    /// The first drawing-pad level comes once swipes, dead ends, bridges and arrows are known; then one
    /// in every <see cref="PadEvery"/> levels, a change of pace, never beside a milestone.
    /// </summary>
    public const int FirstPad = 20, PadEvery = 12;

    public static bool IsPad(int index)
    {
        for (int due = FirstPad; due <= index; due += PadEvery)
        {
            // A pad level due beside a milestone moves on past it.
            int at = due;
            while (NearMilestone(at)) at++;
            if (at == index) return true;
        }
        return false;
    }

    private static bool NearMilestone(int index) => FirstLevels.Any(m => Math.Abs(m - index) <= 1);

    /// <summary>
    /// A drawing-pad level: a small board, so that the board, the curled snake and the pad share the
    /// window, and a short programme: five or six strokes the first time (seven where the programmes
    /// of six are taken), up to seven later. On every pad the stroke that fills most is wrong
    /// somewhere (four strokes of plain turns never allow that: the second stroke has one way on, and
    /// the last one fills what is left); later ones have a wrong stroke that lasts. They mix in the
    /// kinds already met, except those a programme cannot use (doors, pins, several snakes).
    /// </summary>
    private static Recipe Pad(int index, double target, SeededRandom rng)
    {
        int n = Enumerable.Range(0, index).Count(IsPad);
        // The first pad is small and short, but even there the stroke that fills most is not the one that wins.
        if (n == 0) return new Recipe(6, 3 + rng.Range(0, 2), 0, 2, WallShare: 0.2, MinStrokes: 5, MaxStrokes: 6) { MinGrade = 1, RejectGreedy = true };
        bool early = n < 3;
        // Later pads have room for more than one way to go wrong: up to nine by six, the snake still
        // curled in three rows above the pad.
        int rows = early ? 3 + rng.Range(0, 2) : 4 + rng.Range(0, 3);
        int cols = early ? 6 : 7 + rng.Range(0, 3);
        var r = new Recipe(cols, rows, 0, double.PositiveInfinity, WallShare: 0.3,
            MinStrokes: early ? 4 : 6, MaxStrokes: early ? 6 : Generator.MaxPadStrokes)
        {
            MinGrade = 1, MaxGrade = target * 1.2 + 2, MinRealForks = early ? 0 : 1, RejectGreedy = true,
        };
        bool Maybe(int from, float chance) => index > from && rng.Value() < chance;
        return r with
        {
            Bridges = Maybe(Bridges, 0.3f) ? 1 : 0,
            Arrows = Maybe(Arrows, 0.3f) ? 1 : 0,
            Pieces = Maybe(Pieces, 0.2f) ? 1 : 0,
            LongCats = Maybe(TinySquirmet, 0.12f) ? 1 : 0,
            // Once known, a pinball on every pad: it turns a stroke, so the next may point the same way
            // again, and the programmes of plain quarter turns, which are few, are left to the pads
            // that come before it.
            PinBalls = index > PinBall ? 1 : 0,
            Cubes = Maybe(PushCubes, 0.2f) ? 1 : 0,
            PushHoles = Maybe(PushHoles, 0.2f) ? 1 : 0,
        };
    }

    /// <summary>How far through a file of <paramref name="total"/> levels level <paramref name="index"/> lies, 0 to 1.</summary>
    private static double Through(int index, int total) => total <= 1 ? 1 : Math.Clamp(index / (double)(total - 1), 0, 1);

    /// <summary>
    /// The foresight grade aimed at for level <paramref name="index"/> of a file of <paramref name="total"/>:
    /// rising to the last level, half of it on a breather.
    /// </summary>
    public static double Target(int index, int total)
    {
        double t = 2.5 + 9.5 * Math.Pow(Through(index, total), 0.9);
        return IsBreather(index) ? t * 0.5 : t;
    }

    public static Recipe For(int index, int total, SeededRandom rng)
    {
        double target = Target(index, total), f = Through(index, total);
        // Boards grow from six by five to nine by twelve, what the window frames whole. At least six
        // wide: the body curls below the board in rows two narrower than it, so a narrow board would
        // stack its snake in a tall column that the camera cannot frame.
        int cols = Math.Min(9, 6 + (int)Math.Round(3 * f) + (rng.Value() < 0.3f ? 1 : 0));
        int rows = Math.Clamp(5 + (int)Math.Round(7 * f) + rng.Range(-1, 2), 4, 12);
        double walls = index < 60 ? 0.25 + rng.Value() * 0.1 : 0.12 + rng.Value() * 0.12;
        bool foresight = index >= Lessons;
        var r = new Recipe(cols, rows, 0, double.PositiveInfinity, WallShare: walls)
        {
            MinGrade = target * 0.75, MaxGrade = target * 1.6 + 1,
            MinRealForks = foresight && !IsBreather(index) ? 2 : 0, RejectGreedy = foresight,
        };

        // A kind's first level shows it alone on an easy board, with one way to go wrong that lasts.
        var first = new Recipe(6, 5, 0, double.PositiveInfinity, WallShare: 0.3)
        {
            MinGrade = 1, MaxGrade = Math.Max(4, target * 0.7), MinRealForks = foresight ? 1 : 0, RejectGreedy = foresight,
        };
        switch (index)
        {
            case Bridges: return first with { Bridges = 1 };
            case Arrows: return first with { Arrows = 1 };
            case Pieces: return first with { Pieces = 2 };
            case TinySquirmet: return first with { LongCats = 1 };
            case ShortTail: return first with { ShortTail = true, WallShare = 0.25 };
            case PinBall: return first with { PinBalls = 1 };
            case PushCubes: return first with { Cubes = 1, WallShare = 0.25 };
            case PushHoles: return first with { PushHoles = 1, WallShare = 0.25 };
            case TwoSquirmets: return first with { LongCats = 2, WallShare = 0.25 };
            case Pins: return first with { Pins = 1 };
            case TrippleSquirmet: return first with { LongCats = 3, WallShare = 0.25, MaxGrade = first.MaxGrade + 2 };
            case Junctions: return first with { Junctions = 1, WallShare = 0.25 };
            case Doors: return first with { Doors = 2 };
        }
        if (IsPad(index)) return Pad(index, target, rng);
        if (index < Bridges) return r with { Cols = 6, Rows = 4, WallShare = 0.45, MinGrade = 1, MaxGrade = 4 };

        // Mixed levels: each kind met comes in with some chance, the newest more often.
        var kinds = new List<string>();
        void Maybe(string kind, int from, float chance)
        {
            if (index <= from) return;
            float c = index - from < 8 ? 0.6f : chance;
            if (rng.Value() < c) kinds.Add(kind);
        }
        int squirmets = 0;
        if (index > TrippleSquirmet && rng.Value() < 0.08f) squirmets = 3;
        else if (index > TwoSquirmets && rng.Value() < (index - TwoSquirmets < 8 ? 0.3f : 0.1f)) squirmets = 2;
        else if (index > TinySquirmet && rng.Value() < (index - TinySquirmet < 8 ? 0.4f : 0.1f)) squirmets = 1;
        if (squirmets >= 2)
        {
            // Several snakes share plain boards with bridges, arrows and, once known alone, pins; the
            // rest belongs to one snake. Their boards stay small: each snake multiplies the positions.
            Maybe("bridge", Bridges, 0.3f);
            Maybe("arrow", Arrows, 0.3f);
            Maybe("pin", Pins, 0.2f);
            return r with
            {
                Cols = Math.Min(cols, 7), Rows = Math.Min(rows, 7), LongCats = squirmets,
                Bridges = kinds.Contains("bridge") ? 1 : 0, Arrows = kinds.Contains("arrow") ? 1 : 0, Pins = kinds.Contains("pin") ? 1 : 0,
                MinGrade = target * 0.5,
            };
        }
        Maybe("bridge", Bridges, 0.3f);
        Maybe("arrow", Arrows, 0.3f);
        Maybe("piece", Pieces, 0.25f);
        Maybe("short", ShortTail, 0.12f);
        Maybe("pinball", PinBall, 0.3f);
        Maybe("cube", PushCubes, 0.25f);
        Maybe("hole", PushHoles, 0.25f);
        Maybe("pin", Pins, 0.25f);
        Maybe("junction", Junctions, 0.25f);
        Maybe("door", Doors, 0.35f);
        if (squirmets == 1) kinds.Remove("short");
        if (kinds.Contains("short")) kinds.Remove("piece");
        return r with
        {
            LongCats = squirmets,
            Bridges = kinds.Contains("bridge") ? 1 + rng.Range(0, 2) : 0,
            Arrows = kinds.Contains("arrow") ? 1 + rng.Range(0, 3) : 0,
            Pieces = kinds.Contains("piece") ? 1 + rng.Range(0, 3) : 0,
            ShortTail = kinds.Contains("short"),
            PinBalls = kinds.Contains("pinball") ? 1 + rng.Range(0, 2) : 0,
            Cubes = kinds.Contains("cube") ? 1 : 0,
            PushHoles = kinds.Contains("hole") ? 1 : 0,
            Pins = kinds.Contains("pin") ? 1 + rng.Range(0, 2) : 0,
            Junctions = kinds.Contains("junction") ? 1 + rng.Range(0, 2) : 0,
            Doors = kinds.Contains("door") ? 1 + rng.Range(0, 3) : 0,
        };
    }
}

using Squirmet.Platform.Randomness;

namespace Squirmet.Levels.Generation;

/// <summary>
/// The order in which the set teaches: tiny boards first, each special kind first at its milestone
/// level (by index from 0) and mixed in afterwards, difficulty rising with a breather every few
/// levels. Pins, which have no milestone of their own, come in among the mixed levels.
/// </summary>
public static class Curriculum
{
    public const int Bridges = 4, Arrows = 11, Pieces = 22, TinySquirmet = 30, ShortTail = 40,
        PinBall = 51, PushCubes = 55, PushHoles = 58, TwoSquirmets = 70, Pins = 75, TrippleSquirmet = 89, Doors = 165;

    /// <summary>The milestone levels, where a kind shows for the first time.</summary>
    public static readonly int[] Milestones = [Bridges, Arrows, Pieces, TinySquirmet, ShortTail, PinBall, PushCubes, PushHoles, TrippleSquirmet, Doors];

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

    private static bool NearMilestone(int index) => Milestones.Any(m => Math.Abs(m - index) <= 1);

    /// <summary>
    /// A drawing-pad level: a small board, so that the board, the curled snake and the pad share the
    /// window, and a short programme: three or four strokes the first time, up to seven later. A
    /// programme drawn blind is a puzzle even where every step has one way on, so the first few pad
    /// levels may have no losing choice; later ones have one. They mix in the kinds already met, except
    /// those a programme cannot use (doors, pins, several snakes).
    /// </summary>
    private static Recipe Pad(int index, SeededRandom rng)
    {
        int n = Enumerable.Range(0, index).Count(IsPad);
        if (n == 0) return new Recipe(6, 3, 0, 1, WallShare: 0.3, MinStrokes: 3, MaxStrokes: 4);
        bool early = n < 4;
        int rows = early ? 3 + rng.Range(0, 2) : 4 + rng.Range(0, 2);
        var r = new Recipe(6, rows, early ? 0 : 0.3, Math.Max(1.5, Target(index) + 1), WallShare: 0.3,
            MinStrokes: early ? 4 : 5, MaxStrokes: early ? 6 : Generator.MaxPadStrokes);
        bool Maybe(int from, float chance) => index > from && rng.Value() < chance;
        return r with
        {
            Bridges = Maybe(Bridges, 0.3f) ? 1 : 0,
            Arrows = Maybe(Arrows, 0.3f) ? 1 : 0,
            Pieces = Maybe(Pieces, 0.2f) ? 1 : 0,
            LongCats = Maybe(TinySquirmet, 0.12f) ? 1 : 0,
            PinBalls = Maybe(PinBall, 0.3f) ? 1 : 0,
            Cubes = Maybe(PushCubes, 0.2f) ? 1 : 0,
            PushHoles = Maybe(PushHoles, 0.2f) ? 1 : 0,
        };
    }

    /// <summary>Bits of difficulty aimed at for level <paramref name="index"/>.</summary>
    public static double Target(int index)
    {
        double t = 0.8 + 4.5 * Math.Pow(Math.Min(index, 360) / 360.0, 0.8);
        // A breather after every run of harder levels.
        if (index % 6 == 5) t *= 0.45;
        return t;
    }

    public static Recipe For(int index, SeededRandom rng)
    {
        double target = Target(index);
        double lo = Math.Max(0.3, target * 0.6), hi = target * 1.5 + 0.4;
        // Boards at least six wide: the body curls below the board in rows two narrower than it, so a
        // narrow board would stack its snake in a tall column that the camera cannot frame.
        int cols = 6 + Math.Min(2, index / 120) + (rng.Value() < 0.3f ? 1 : 0);
        int rows = 5 + Math.Min(3, index / 60) + rng.Range(-1, 2);
        double walls = index < 60 ? 0.3 + rng.Value() * 0.1 : 0.18 + rng.Value() * 0.15;
        var r = new Recipe(cols, rows, lo, hi, WallShare: walls);

        // A milestone level shows its kind alone on an easy board.
        double easyHi = Math.Max(1.6, target * 0.8);
        switch (index)
        {
            case Bridges: return new Recipe(6, 5, 0.3, easyHi, Bridges: 1, WallShare: 0.3);
            case Arrows: return new Recipe(6, 5, 0.3, easyHi, Arrows: 1, WallShare: 0.3);
            case Pieces: return new Recipe(6, 5, 0.3, easyHi, Pieces: 2, WallShare: 0.3);
            case TinySquirmet: return new Recipe(6, 5, 0.3, easyHi, LongCats: 1, WallShare: 0.3);
            case ShortTail: return new Recipe(6, 5, 0.3, easyHi, ShortTail: true, WallShare: 0.25);
            case PinBall: return new Recipe(6, 5, 0.3, easyHi, PinBalls: 1, WallShare: 0.3);
            case PushCubes: return new Recipe(6, 5, 0.3, easyHi, Cubes: 1, WallShare: 0.25);
            case PushHoles: return new Recipe(6, 5, 0.3, easyHi, PushHoles: 1, WallShare: 0.25);
            case TrippleSquirmet: return new Recipe(6, 5, 0.3, easyHi + 1, LongCats: 3, WallShare: 0.25);
            case Doors: return new Recipe(6, 5, 0.3, easyHi, Doors: 2, WallShare: 0.3);
        }
        if (IsPad(index)) return Pad(index, rng);
        if (index < Bridges) return r with { Cols = 6, Rows = 4, MinDifficulty = 0.5, MaxDifficulty = 1.6, WallShare = 0.45 };

        // Mixed levels: each unlocked kind comes in with some chance, the newest more often.
        var kinds = new List<string>();
        void Maybe(string kind, int from, float chance)
        {
            if (index <= from) return;
            float c = index - from < 8 ? 0.7f : chance;
            if (rng.Value() < c) kinds.Add(kind);
        }
        int squirmets = 0;
        if (index > TrippleSquirmet && rng.Value() < 0.08f) squirmets = 3;
        else if (index > TwoSquirmets && rng.Value() < 0.1f) squirmets = 2;
        else if (index > TinySquirmet && rng.Value() < (index - TinySquirmet < 8 ? 0.4f : 0.1f)) squirmets = 1;
        if (squirmets >= 2)
        {
            // Several snakes share plain boards with bridges and arrows; the rest belongs to one snake.
            Maybe("bridge", Bridges, 0.3f);
            Maybe("arrow", Arrows, 0.3f);
            return r with
            {
                Cols = 6, Rows = Math.Min(rows, 6), LongCats = squirmets,
                Bridges = kinds.Contains("bridge") ? 1 : 0, Arrows = kinds.Contains("arrow") ? 1 : 0,
                MinDifficulty = Math.Max(0.3, lo * 0.6), MaxDifficulty = hi + 1,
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
            Doors = kinds.Contains("door") ? 1 + rng.Range(0, 3) : 0,
        };
    }
}

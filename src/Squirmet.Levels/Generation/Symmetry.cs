/*
 * Copies a level's cells into a character grid, writes that grid out in eight orientations and
 * keeps the ordinally smallest text, so boards differing only by a turn or flip give equal
 * strings.
 */
using Squirmet.Game.Data;

namespace Squirmet.Levels.Generation;

/// <summary>The same board up to mirroring and rotation: a canonical text of the cell kinds over all eight turns and flips.</summary>
public static class Symmetry
{
    public static string Canonical(LevelData level)
    {
        int w = level.cols, h = level.rows;
        var grid = new char[w, h];
        for (int x = 0; x < w; x++) for (int y = 0; y < h; y++) grid[x, y] = ' ';
        foreach (var c in level.grid)
        {
            int cx = Model.Board.IndexOfKey(c.x, w), cy = Model.Board.IndexOfKey(c.y, h);
            if (cx >= 0 && cy >= 0 && cx < w && cy < h) grid[cx, cy] = (char)('a' + (int)c.type);
        }
        string best = "";
        for (int t = 0; t < 8; t++)
        {
            bool swap = (t & 4) != 0;
            int tw = swap ? h : w, th = swap ? w : h;
            var chars = new char[tw * th + 8];
            int k = 0;
            // Rows follow with no separator, so the size prefix keeps a 2x3 board apart from a 1x6
            // one.
            foreach (char ch in $"{tw}x{th}:") chars[k++] = ch;
            for (int y = 0; y < th; y++)
            for (int x = 0; x < tw; x++)
            {
                int sx = swap ? y : x, sy = swap ? x : y;
                // Flips act on source coordinates, hence w and h rather than tw and th: on a 3x2
                // board with t = 5, target (0,0) reads source (2,0).
                if ((t & 1) != 0) sx = w - 1 - sx;
                if ((t & 2) != 0) sy = h - 1 - sy;
                if (k < chars.Length) chars[k++] = grid[sx, sy];
            }
            string s = new string(chars, 0, k);
            if (best.Length == 0 || string.CompareOrdinal(s, best) < 0) best = s;
        }
        return best;
    }
}

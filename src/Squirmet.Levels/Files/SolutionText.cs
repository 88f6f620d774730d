using System.Globalization;
using Squirmet.Levels.Model;

namespace Squirmet.Levels.Files;

/// <summary>
/// A solution as a line of words: U, R, D, L move the main snake; a snake number in front picks
/// another snake ("1L" moves the second); P(x,y) pulls the pin on cell (x, y). Example: "U R P(2,-1) L".
/// </summary>
public static class SolutionText
{
    public static string Format(Board board, IEnumerable<int> actions) =>
        string.Join(' ', actions.Select(a => Word(board, a)));

    public static string Word(Board board, int action)
    {
        if (Act.IsPull(action))
        {
            var (x, y) = board.KeyOf(board.Pins[Act.PinOf(action)]);
            return string.Create(CultureInfo.InvariantCulture, $"P({x},{y})");
        }
        int snake = Act.SnakeOf(action);
        char letter = CellKinds.Letter(Act.DirOf(action));
        return snake == 0 ? letter.ToString() : string.Create(CultureInfo.InvariantCulture, $"{snake}{letter}");
    }

    /// <summary>The actions of a solution line; throws <see cref="FormatException"/> with the word at fault.</summary>
    public static List<int> Parse(Board board, string text)
    {
        var actions = new List<int>();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (word.StartsWith("P(", StringComparison.Ordinal) && word.EndsWith(')'))
            {
                var parts = word[2..^1].Split(',');
                if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int x)
                    || !int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int y))
                    throw new FormatException($"\"{word}\" is not a pin pull P(x,y)");
                int cell = board.IndexOf(x, y);
                int pin = cell < 0 ? -1 : board.PinBitOfCell[cell];
                if (pin < 0) throw new FormatException($"\"{word}\": there is no pin at ({x}, {y})");
                actions.Add(Act.Pull(pin));
                continue;
            }
            int d = CellKinds.FromLetter(word[^1]);
            int snake = 0;
            if (d < 0 || (word.Length > 1 && (!int.TryParse(word[..^1], NumberStyles.None, CultureInfo.InvariantCulture, out snake) || snake >= board.Entrances.Length)))
                throw new FormatException($"\"{word}\" is not a move (U, R, D, L, with a snake number in front for another snake)");
            actions.Add(Act.Move(snake, d));
        }
        return actions;
    }
}

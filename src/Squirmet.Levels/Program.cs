/*
 * Runs the level tools from the command line: Main matches the argument array against a fixed
 * shape per command, and the chosen handler prints its result and returns the process exit code.
 * Handlers read the level file, and where needed its stored solutions, then pass them to the
 * solver, the level builder, the copy finder or the random comparison. Exit code 2 comes from Fail
 * and Refuse, while 1 covers both a negative result and a failure caught in Main. Level numbers
 * are 1-based in arguments and output but 0-based in lists. Commands with options parse them
 * through the nested Options class, and must look at its Error before using the values.
 */
using System.Globalization;
using Squirmet.Game.Data;
using Squirmet.Levels.Files;
using Squirmet.Levels.Generation;
using Squirmet.Levels.Model;
using Squirmet.Levels.Replay;
using Squirmet.Levels.Solving;
using Squirmet.Levels.Variants;

namespace Squirmet.Levels;

public static class Program
{
    private const string Usage = """
        usage: levels check FILE          replay every level's solution in the game; exit 1 if any is not won
               levels solve FILE INDEX    search level INDEX (1 = first) and print a solution (on a drawing-pad
                                          level a programme of its stroke count) and its difficulty
               levels show FILE INDEX     print level INDEX as text
               levels generate FILE [--seed N] [--count N]
                                          build the level file FILE (Levels-13.json or Levels-9.json) with its solutions
               levels copies FILE...      list the near-copies within and across the level files: one board
                                          up to shift, turns and flips, or inside another with at most four
                                          cells more, or one solution line up to turns and flips; exit 1 if any
               levels variants FOLDER     build Levels-16.json (free-ride zones) and Levels-17.json (long levels)
                                          with their solutions into FOLDER
               levels resolve FILE        solve every level of FILE again and store the solver's line wherever it
                                          differs from the stored one (the levels stay as they are)
               levels remake FILE INDEX [--seed N]
                                          make level INDEX (1 = first) of FILE anew to its place's recipe with the
                                          model as it is now, keeping every other level, and check the file
               levels differ [--builds 13,15,16,17] [--seed N] [--boards N] [--actions N] [--trace]
                                          random play on random boards through the model and the game side by
                                          side; prints every disagreement (board, seed, actions), with --trace
                                          the model's side of every action; exit 1 if any
        """;

    /// <summary>
    /// The array patterns fix the number of arguments as well as the command name, so "check" with
    /// two files or "copies" with none falls through to the last arm and prints the whole usage
    /// text. Only the commands whose pattern ends in a rest slice take anything further.
    /// </summary>
    public static int Main(string[] args)
    {
        // Only the exception types named in the filter become a one-line message with exit code 1;
        // any other type leaves Main unhandled with its stack trace. A handler that wants a clean
        // message has to throw one of these.
        try
        {
            return args switch
            {
                ["check", var file] => LevelCheck.Run(file, Console.Out),
                ["solve", var file, var index] => Solve(file, index),
                ["show", var file, var index] => Show(file, index),
                ["generate", var file, .. var rest] => Generate(file, rest),
                ["variants", var levelsFolder] => WriteVariants(levelsFolder),
                ["copies", .. var files] when files.Length > 0 => Copies(files),
                ["differ", .. var rest] => Differ(rest),
                ["resolve", var file] => Resolve(file),
                ["remake", var file, var index, .. var rest] => Remake(file, index, rest),
                _ => Fail("unknown command"),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException or LevelFileException)
        {
            Console.Error.WriteLine("levels: " + e.Message);
            return 1;
        }
    }

    private static int WriteVariants(string levelsFolder)
    {
        VariantLevelFiles.WriteAll(levelsFolder);
        Console.WriteLine($"levels: wrote Levels-16 and Levels-17 with their solutions into {levelsFolder}");
        return 0;
    }

    /// <summary>
    /// Finding copies is reported through the exit code too: 1 when there is at least one, 0 when
    /// there is none, so a script can test for it.
    /// </summary>
    private static int Copies(string[] files)
    {
        var found = NearCopies.Find(Shipped(files));
        foreach (var line in found) Console.WriteLine(line);
        Console.WriteLine($"levels: {found.Count} near-copies in {string.Join(", ", files.Select(Path.GetFileName))}");
        return found.Count == 0 ? 0 : 1;
    }

    /// <summary>Every level of the files with its name ("Levels-13 level 5") and its stored solution.</summary>
    public static IEnumerable<(string Name, LevelData Level, string Solution)> Shipped(IEnumerable<string> files)
    {
        // This is a lazy iterator: a file is opened only when the enumeration reaches it, so an
        // unreadable second file fails after the first file's levels have already been handed out.
        foreach (var file in files)
        {
            var levels = LevelFile.Read(file);
            var solutions = SolutionFile.Read(file);
            string name = Path.GetFileNameWithoutExtension(file);
            // The solution list may be shorter than the level list. With three levels and two
            // solutions, the third level is still yielded, paired with an empty solution, so no
            // level drops out of the comparison.
            for (int i = 0; i < levels.Count; i++) yield return ($"{name} level {i + 1}", levels[i], i < solutions.Count ? solutions[i] : "");
        }
    }

    /// <summary>
    /// For a command line that matches no command: the message is followed by the whole usage text,
    /// where Refuse prints its message alone.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine("levels: " + message);
        Console.Error.WriteLine(Usage);
        return 2;
    }

    /// <summary>A bad argument of a known command: one line that says what is wrong, exit code 2.</summary>
    private static int Refuse(string message)
    {
        Console.Error.WriteLine("levels: " + message);
        return 2;
    }

    /// <summary>
    /// Turns a 1-based index argument into the level and its 0-based position. A bad index throws
    /// FormatException, which Main turns into exit code 1, not the 2 that Remake returns for the
    /// same mistake.
    /// </summary>
    private static LevelData Level(string file, string index, out int i)
    {
        var levels = LevelFile.Read(file);
        if (!int.TryParse(index, out i) || i < 1 || i > levels.Count)
            throw new FormatException($"the level index must be 1 to {levels.Count}, not \"{index}\"");
        // The decrement comes before the lookup and also sets the out parameter: for "5" the
        // caller gets levels[4] and i = 4.
        return levels[--i];
    }

    private static int Show(string file, string index)
    {
        var level = Level(file, index, out _);
        foreach (var line in BoardText.Format(level)) Console.WriteLine(line);
        Console.WriteLine($"{level.cols} x {level.rows}, {LevelCheck.KindsOf(level)}, camera {level.cameraSize}, duration {level.duration}");
        return 0;
    }

    private static int Solve(string file, string index)
    {
        var level = Level(file, index, out _);
        var board = new Board(level);
        // Unsupported holds the reason the model cannot represent the level, or null. It has to be
        // tested before solving, since a search on such a board would say nothing about the real
        // level.
        if (board.Unsupported != null) throw new InvalidDataException("this level is outside the model: " + board.Unsupported);
        var result = new Solver(new Rules(board)).Solve();
        switch (result.Status)
        {
            case SolveStatus.Solved:
                Console.WriteLine(SolutionText.Format(board, result.Steps));
                string steps = board.IsPad ? $"a programme of {result.Steps.Count} strokes" : $"{result.Steps.Count} steps";
                Console.WriteLine($"difficulty {result.Difficulty:0.00}, {steps}, {result.Positions} positions, {result.DeadEnds} dead ends, {result.ChoicePoints} steps with a losing choice");
                Console.WriteLine(new Foresight(new Rules(board)).Of(result.Steps));
                return 0;
            // This answer is a proof, because the reachable positions were exhausted. The default
            // case below only says that the search hit its bound, so a solution may still exist;
            // both return 1.
            case SolveStatus.NoSolution:
                string what = board.IsPad ? $"no programme of {board.MoveCount} strokes starting up wins" : "no solution";
                Console.WriteLine($"{what}: all {result.Positions} reachable positions searched, {result.DeadEnds} dead ends");
                return 1;
            default:
                Console.WriteLine($"unknown: the search stopped at its bound of {result.Bound} positions");
                return 1;
        }
    }

    private static int Resolve(string file)
    {
        var levels = LevelFile.Read(file);
        var solutions = SolutionFile.Read(file);
        // Refusing here, before the loop, leaves the stored solutions of such a file untouched.
        if (VariantCheck.IsVariantBuild(LevelCheck.BuildForFile(file)))
            throw new InvalidDataException("the long-level and free-ride files are made with their solutions by \"levels variants\"");
        int replaced = 0;
        for (int i = 0; i < levels.Count; i++)
        {
            var board = new Board(levels[i]);
            // A level that the model cannot represent, or that the solver does not solve, keeps
            // its stored line.
            if (board.Unsupported != null) continue;
            var result = new Solver(new Rules(board)).Solve();
            if (result.Status != SolveStatus.Solved) continue;
            // The list is padded up to this index before it is read or assigned. With two stored
            // solutions and i = 4, three empty entries are added, so solutions[4] exists and
            // levels 3 and 4 stay blank unless they were solved.
            string line = SolutionText.Format(board, result.Steps);
            while (solutions.Count <= i) solutions.Add("");
            if (line == solutions[i]) continue;
            Console.WriteLine($"{i + 1,4}  {solutions[i]}  ->  {line}");
            solutions[i] = line;
            replaced++;
        }
        // Written once, after the loop, so an exception while solving leaves the file as it was.
        // It is written even when nothing was replaced.
        SolutionFile.Write(file, solutions);
        Console.WriteLine($"levels: {replaced} of {levels.Count} solutions replaced in {SolutionFile.PathFor(file)}");
        return 0;
    }

    private static int Differ(string[] rest)
    {
        ulong seed = 1;
        int boards = 200, actions = 40;
        int[] builds = [13, 15, 16, 17];
        // The flag takes no value, so it is removed before Options reads the rest in pairs; left
        // in, "--trace --seed 7" would be refused as an unknown option.
        bool trace = rest.Contains("--trace");
        rest = rest.Where(r => r != "--trace").ToArray();
        var options = new Options("differ", rest, "--seed", "--boards", "--actions", "--builds");
        foreach (var (option, value) in options.Pairs)
        {
            switch (option)
            {
                case "--seed": options.Seed(value, out seed); break;
                case "--boards": options.Number(option, value, 1, 1_000_000, "boards", out boards); break;
                case "--actions": options.Number(option, value, 1, 10_000, "actions", out actions); break;
                // Options lets through only the names passed to it, so what reaches the default
                // here is --builds.
                default: options.Builds(value, [13, 15, 16, 17], out builds); break;
            }
        }
        // A failed parse has already overwritten its variable, with 0 for example, so this test
        // must come before any of them is used.
        if (options.Error != null) return Refuse(options.Error);
        int found = 0;
        // Each build starts from the same seed, so one build's result does not depend on which
        // others were listed before it.
        foreach (int build in builds)
        {
            var disagreements = Differential.DifferentialRun.Run(build, seed, boards, actions, trace ? Console.Out : null);
            foreach (var d in disagreements) Console.WriteLine(d);
            Console.WriteLine($"build {build}: {boards} boards from seed {seed}, {actions} actions each: {disagreements.Count} disagreements");
            found += disagreements.Count;
        }
        return found == 0 ? 0 : 1;
    }

    private static int Remake(string file, string index, string[] rest)
    {
        ulong seed = 1;
        var options = new Options("remake", rest, "--seed");
        foreach (var (_, value) in options.Pairs) options.Seed(value, out seed);
        if (options.Error != null) return Refuse(options.Error);
        // Digits only: "+5" or " 5" is refused here, though Level accepts both.
        if (!int.TryParse(index, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1) return Refuse($"INDEX needs a level number from 1, not \"{index}\"");
        int count = LevelFile.Read(file).Count;
        if (n > count) return Refuse($"{Path.GetFileName(file)} has {count} levels, not {n}");
        if (n <= LevelSetBuilder.LessonCount) return Refuse($"level {n} is one of the hand-made first lessons, which are not generated");
        // The builder takes the 0-based position, so level 12 is passed as 11.
        return LevelSetBuilder.Remake(file, n - 1, seed, Console.Out);
    }

    private static int Generate(string file, string[] rest)
    {
        ulong seed = 1;
        int? count = null;
        // The whole file: 200 levels for the gem build's file, 360 for the others.
        int full = LevelCheck.BuildForFile(file) == 15 ? 200 : 360;
        var options = new Options("generate", rest, "--seed", "--count");
        foreach (var (option, value) in options.Pairs)
        {
            // count is assigned only after a successful parse and otherwise stays null, which
            // tells the builder that no number was asked for.
            if (option == "--seed") options.Seed(value, out seed);
            else if (options.Number(option, value, 1, full, "levels", out int n)) count = n;
        }
        if (options.Error != null) return Refuse(options.Error);
        return LevelSetBuilder.Run(file, seed, count, Console.Out);
    }

    /// <summary>
    /// The "--name value" options of a command, each one the command knows and with its value; the first
    /// fault (an unknown option, a missing value, a value out of its range) is kept as <see cref="Error"/>.
    /// </summary>
    private sealed class Options
    {
        public Options(string command, string[] rest, params string[] known)
        {
            // Names sit at even positions and values at odd ones. For "--seed 7 --count" the first
            // pair is stored, then --count is found to lack a value, the loop stops and the stored
            // pair is dropped again. A value is not checked here: "--seed --count" pairs the two,
            // and Seed rejects the value later.
            for (int i = 0; i < rest.Length && Error == null; i += 2)
            {
                if (Array.IndexOf(known, rest[i]) < 0)
                    Error = $"unknown option \"{rest[i]}\" for {command} (it takes {string.Join(", ", known.Select(k => k + " N"))})";
                else if (i + 1 >= rest.Length) Error = $"{rest[i]} needs a value";
                else Pairs.Add((rest[i], rest[i + 1]));
            }
            // With no pairs left, the caller's loop does nothing and goes straight to its Error
            // test.
            if (Error != null) Pairs.Clear();
        }

        /// <summary>
        /// Pairs keep the order typed, and repeats are allowed; since callers assign as they loop,
        /// the last one wins.
        /// </summary>
        public List<(string Option, string Value)> Pairs { get; } = new();

        /// <summary>
        /// Set by the constructor or later by the value parsers, so it is final only after the
        /// caller's loop. The parsers assign it with ??=, which keeps the first fault.
        /// </summary>
        public string? Error { get; private set; }

        public bool Seed(string value, out ulong seed)
        {
            if (ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out seed)) return true;
            Error ??= $"--seed needs a whole number from 0 to {ulong.MaxValue}, not \"{value}\"";
            return false;
        }

        /// <summary>
        /// Both limits are inclusive. When the value is a number outside them, n still holds it
        /// although the result is false.
        /// </summary>
        public bool Number(string option, string value, int min, int max, string what, out int n)
        {
            if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= min && n <= max) return true;
            Error ??= $"{option} needs a number of {what} from {min} to {max}, not \"{value}\"";
            return false;
        }

        public bool Builds(string value, int[] allowed, out int[] builds)
        {
            // An entry that is not plain digits becomes -1, which is not an allowed build, so one
            // bad entry refuses the whole list: "13,,16" and "13, 16" both fail. Repeats pass, and
            // "13,13" runs that build twice.
            builds = value.Split(',').Select(b => int.TryParse(b, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1).ToArray();
            if (builds.All(b => Array.IndexOf(allowed, b) >= 0)) return true;
            Error ??= $"--builds needs builds from {string.Join(", ", allowed)} separated by commas, not \"{value}\"";
            return false;
        }
    }
}

/*
 * Compares the package names in the README's apt-get lines with the bash arrays in .ci/run, and
 * checks that the README names its sources for the SDK. Both files are read from the repository
 * root, and both lists pass through Words, so flags and line breaks do not count as differences.
 */
using System.Text.RegularExpressions;

namespace Squirmet.Tests.Docs;

/// <summary>The README's install lines name exactly what .ci/run installs, so the two cannot drift apart.</summary>
public sealed partial class ReadmeTests
{
    [Theory]
    [InlineData("game_packages", "libgl1")]
    [InlineData("test_packages", "xvfb")]
    public void The_readme_installs_what_ci_installs(string list, string firstPackage)
    {
        var ci = CiPackages(File.ReadAllText(Path.Combine(Root, ".ci", "run")), list);
        var readme = ReadmeInstallLines(File.ReadAllText(Path.Combine(Root, "README.md")));
        // The first package picks the README line to compare, so exactly one install line may name
        // it.
        var line = Assert.Single(readme, packages => packages.Contains(firstPackage));
        // Sorting both sides leaves order free, while a missing, extra or repeated package still
        // fails.
        Assert.Equal(ci.Order(StringComparer.Ordinal), line.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_readme_says_where_the_dotnet_sdk_comes_from()
    {
        var readme = File.ReadAllText(Path.Combine(Root, "README.md"));
        Assert.Contains("dotnet-sdk-10.0", readme);
        Assert.Contains("dotnet-install.sh", readme);
    }

    /// <summary>The packages of a bash array such as <c>game_packages=( a b c )</c>.</summary>
    private static List<string> CiPackages(string script, string list)
    {
        // The capture ends at the first closing parenthesis, so an array entry cannot contain one.
        var match = Regex.Match(script, list + @"=\(([^)]*)\)");
        Assert.True(match.Success, $".ci/run has no {list}=(...)");
        return Words(match.Groups[1].Value);
    }

    /// <summary>The packages of every "apt-get install" line of the README.</summary>
    private static List<List<string>> ReadmeInstallLines(string readme) =>
        InstallLine().Matches(readme).Select(m => Words(m.Groups[1].Value)).ToList();

    /// <summary>
    /// A backslash separates words and a leading dash drops one, so "-y libgl1 \" yields just
    /// libgl1.
    /// </summary>
    private static List<string> Words(string text) =>
        text.Split((char[])[' ', '\n', '\r', '\t', '\\'], StringSplitOptions.RemoveEmptyEntries).Where(w => !w.StartsWith('-')).ToList();

    [GeneratedRegex(@"^(?:sudo )?apt-get install (.+)$", RegexOptions.Multiline)]
    private static partial Regex InstallLine();

    private static string Root
    {
        get
        {
            // Walks up from the test binaries until a folder holds the solution file; past the
            // drive root Parent is null and the loop ends.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Squirmet.slnx"))) return dir.FullName;
            throw new DirectoryNotFoundException("Squirmet.slnx was not found above " + AppContext.BaseDirectory);
        }
    }
}

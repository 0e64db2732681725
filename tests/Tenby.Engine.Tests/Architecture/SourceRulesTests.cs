/*
 * Reads the repository's own source files as text and fails when a name stands where the layering
 * forbids it. Lines supplies every line with its file and number, the rules filter them with a
 * regular expression, and a failure lists the places found. The tests need the source tree above
 * the folder they run from.
 */
using System.Text.RegularExpressions;

namespace Tenby.Engine.Tests.Architecture;

/// <summary>What the sources may name: the engine knows no game and no product, and only the desktop host names raylib.</summary>
public class SourceRulesTests
{
    // words of this game that have no business in a general engine
    private static readonly Regex GameWord = new(@"\b(tenby|board|bombs?|coins?|stars?|tutorial|revive|leaderboard|characters?|score)\b",
        RegexOptions.IgnoreCase | RegexOptions.Compiled);

    /// <summary>
    /// Case matters here: Raylib.InitWindow matches, but a namespace ending in Engine.Raylib does
    /// not, as no dot and capital follow.
    /// </summary>
    private static readonly Regex RaylibName = new(@"\bRaylib_cs\b|\bRaylib\.[A-Z]|\brlgl\b", RegexOptions.Compiled);

    /// <summary>
    /// Climbs from the test's output folder to the nearest folder that holds a solution file.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (dir.EnumerateFiles("*.sln").Any()) return dir.FullName;
        throw new InvalidOperationException("the repository was not found above " + AppContext.BaseDirectory);
    }

    private static IEnumerable<(string File, int Line, string Text)> Lines(string folder)
    {
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoRoot(), folder), "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(RepoRoot(), file);
            // Build output holds generated sources that nobody edits, so it is not judged.
            if (rel.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") ||
                rel.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            int n = 0;
            foreach (var line in File.ReadLines(file)) yield return (rel, ++n, line);
        }
    }

    /// <summary>
    /// Namespace and using lines are skipped because they carry the product name by need. Only
    /// whole words count, so "scoreboard" passes, and each line reports just its first match.
    /// </summary>
    public static IEnumerable<string> GameWordsIn(IEnumerable<(string File, int Line, string Text)> lines) =>
        from l in lines
        let text = l.Text.TrimStart()
        where !text.StartsWith("namespace ", StringComparison.Ordinal) && !text.StartsWith("using ", StringComparison.Ordinal)
        let m = GameWord.Match(text)
        where m.Success
        select $"{l.File}:{l.Line}: {m.Value}";

    [Fact]
    public void The_engine_names_no_game_word_and_no_product()
    {
        var found = GameWordsIn(Lines("src/Tenby.Engine")).ToList();
        Assert.True(found.Count == 0, "game words in the engine:\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_word_check_sees_a_product_name_in_a_string_and_a_game_word_in_a_comment()
    {
        // The first line must give nothing, which tests the namespace exception along with the two
        // matches.
        var sample = new[] { ("a.cs", 1, "namespace Tenby.Engine;"), ("a.cs", 2, "var ua = \"Tenby/1.0\";"), ("a.cs", 3, "// the board greys out") };
        Assert.Equal(new[] { "a.cs:2: Tenby", "a.cs:3: board" }, GameWordsIn(sample));
    }

    [Fact]
    public void Only_the_desktop_host_names_raylib()
    {
        // Paths from Lines are relative to the repository root, so a prefix is enough to leave out
        // the host.
        var host = Path.Combine("src", "Tenby.Engine.Raylib");
        var found = Lines("src").Concat(Lines("bench"))
            .Where(l => !l.File.StartsWith(host, StringComparison.Ordinal) && RaylibName.IsMatch(l.Text))
            .Select(l => $"{l.File}:{l.Line}")
            .ToList();
        Assert.True(found.Count == 0, "raylib named outside the desktop host:\n" + string.Join("\n", found));

        // A project could reference the package without naming it in code, so the project files of
        // the whole repository are checked too.
        var projects = Directory.EnumerateFiles(RepoRoot(), "*.csproj", SearchOption.AllDirectories)
            .Where(p => File.ReadAllText(p).Contains("\"Raylib-cs\"", StringComparison.Ordinal))
            .Select(p => Path.GetFileName(p))
            .ToList();
        Assert.Equal(new[] { "Tenby.Engine.Raylib.csproj" }, projects);
    }
}

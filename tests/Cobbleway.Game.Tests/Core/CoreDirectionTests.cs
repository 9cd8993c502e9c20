/*
 * Scans the game's source text with regular expressions instead of loading its types. A first pass
 * over the whole source tree sorts declared type names into core and the folders above it; a
 * second pass looks for the latter names in core's files. Both passes strip comments and string
 * texts first through Code, and NamesAbove also drops event payloads. The theory runs NamesAbove
 * on small snippets, so the filter is checked apart from the real tree.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Cobbleway.Game.Tests.Core;

/// <summary>
/// core/ is the bottom of the game: it names no type declared in another game folder, so it can be
/// read, changed and tested on its own. Event payloads are the one exception: an event class carries
/// whatever its listeners need (a passenger, a vehicle).
/// </summary>
public partial class CoreDirectionTests
{
    [Fact]
    public void Core_names_no_type_of_the_folders_above_it_except_in_event_payloads()
    {
        string game = GameSource();
        var coreTypes = new HashSet<string>(StringComparer.Ordinal);
        var aboveTypes = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string file in SourceFiles(game))
        {
            string folder = TopFolder(game, file);
            foreach (Match m in Declaration().Matches(Code(File.ReadAllText(file))))
            {
                // A name declared in several upper folders keeps the first folder found, which
                // only affects the failure message.
                if (folder == "core") coreTypes.Add(m.Groups[1].Value);
                else aboveTypes.TryAdd(m.Groups[1].Value, folder);
            }
        }
        // A partial class spread over core and another folder (Utils) is core's.
        foreach (string name in coreTypes) aboveTypes.Remove(name);
        Assert.NotEmpty(coreTypes);
        // A known upper type must turn up, otherwise a scan that found nothing above core would
        // let the test pass.
        Assert.Contains("TransportHouse", aboveTypes.Keys);

        var found = new List<string>();
        foreach (string file in SourceFiles(Path.Combine(game, "core")))
            foreach (string name in NamesAbove(File.ReadAllText(file), aboveTypes))
                found.Add($"{Path.GetRelativePath(game, file)} names {name} ({aboveTypes[name]}/)");
        Assert.True(found.Count == 0, "core/ reaches up:\n" + string.Join("\n", found));
    }

    [Theory]
    [InlineData("public sealed class Record { public TransportHouse house; }", "TransportHouse")]
    [InlineData("static void Go() => UIWelcome.Show();", "UIWelcome")]
    [InlineData("public sealed class BoardedEvent : AZentEvent<int, TransportHouse> { }", "")]
    [InlineData("// a TransportHouse asks\nstring s = \"UIWelcome\"; var k = date.TransportHouse;", "")]
    public void The_check_sees_a_named_type_but_not_payloads_comments_texts_or_members(string code, string expected)
    {
        var above = new Dictionary<string, string> { ["TransportHouse"] = "transport", ["UIWelcome"] = "ui" };
        Assert.Equal(expected, string.Join(",", NamesAbove(code, above)));
    }

    static IEnumerable<string> NamesAbove(string source, IReadOnlyDictionary<string, string> above)
    {
        // Cuts the whole generic argument list of an event base, so "BoardedEvent :
        // AZentEvent<int, TransportHouse>" leaves no TransportHouse to find.
        string code = Payload().Replace(Code(source), "");
        // Reports each name once per source, in ordinal order, which keeps the joined result
        // predictable.
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Match m in Identifier().Matches(code))
            if (above.ContainsKey(m.Value)) seen.Add(m.Value);
        return seen;
    }

    // Comments and string texts out: a name mentioned there is no dependency.
    static string Code(string source)
    {
        // A space takes the comment's place so that the words on either side of it don't merge
        // into one identifier.
        string s = BlockComment().Replace(source, " ");
        s = LineComment().Replace(s, "");
        return Text().Replace(s, "\"\"");
    }

    /// <summary>
    /// Build output under bin and obj is skipped. The separators on both sides make only whole
    /// folder names match.
    /// </summary>
    static IEnumerable<string> SourceFiles(string dir) =>
        Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"));

    static string TopFolder(string game, string file)
    {
        string rel = Path.GetRelativePath(game, file);
        int slash = rel.IndexOf(Path.DirectorySeparatorChar);
        // A file directly in the game folder gets ".", so its types count as above core.
        return slash < 0 ? "." : rel[..slash];
    }

    static string GameSource([CallerFilePath] string here = "")
    {
        // The compiler fills in this file's path, and the walk goes up from there until a parent
        // holds the game source, so the working directory doesn't matter.
        for (var d = new DirectoryInfo(Path.GetDirectoryName(here)!); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "src", "Cobbleway.Game");
            if (Directory.Exists(Path.Combine(candidate, "core"))) return candidate;
        }
        throw new DirectoryNotFoundException("No src/Cobbleway.Game above " + here);
    }

    /// <summary>
    /// For "record struct Foo" the match starts at "struct", because the name must begin with a
    /// capital, and captures Foo.
    /// </summary>
    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record)\s+([A-Z]\w*)")]
    private static partial Regex Declaration();
    // A name right after a dot is a member (date.Kind), not a type.
    [GeneratedRegex(@"(?<![\w.])[A-Z]\w*")]
    private static partial Regex Identifier();
    [GeneratedRegex(@"AZentEvent<[^{};]*>")]
    private static partial Regex Payload();
    [GeneratedRegex(@"/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex BlockComment();
    [GeneratedRegex(@"//[^\n]*")]
    private static partial Regex LineComment();
    /// <summary>
    /// Escaped characters are consumed in pairs, so \" doesn't end the text early.
    /// </summary>
    [GeneratedRegex(@"@?""(?:\\.|[^""\\\n])*""")]
    private static partial Regex Text();
}

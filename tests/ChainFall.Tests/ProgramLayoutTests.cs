using System.Text.RegularExpressions;

namespace ChainFall.Tests;

/// <summary>
/// The program's folders say what it does and reach only down: the commands use everything, the editor and
/// the demos build on the authoring scenes and the UI blocks, and launch, authoring, content and scenes never
/// use a command, the editor or a demo. Every source file's namespace is its folder. Read from the sources.
/// </summary>
public partial class ProgramLayoutTests
{
    private static readonly string Repository = FindRepository();

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "ChainFall.sln"))) return dir.FullName;
        throw new InvalidOperationException($"no ChainFall.sln above {AppContext.BaseDirectory}");
    }

    private static IEnumerable<string> Sources(string folder) =>
        Directory.EnumerateFiles(Path.Combine(Repository, folder), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"));

    [GeneratedRegex(@"^(?:public |internal |file )?(?:sealed |static |abstract |partial )*(?:class|record|struct|enum|interface) (\w+)", RegexOptions.Multiline)]
    private static partial Regex TypeDeclaration();

    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex FileNamespace();

    [GeneratedRegex(@"//[^\n]*|""(?:\\.|[^""\\\n])*""")]
    private static partial Regex CommentOrText();

    /// <summary>A source without its comments and texts: a scene named "GameScene" does not use the type.</summary>
    private static string Code(string source) => CommentOrText().Replace(source, "");

    /// <summary>The names of the types a folder of the program declares.</summary>
    private static HashSet<string> TypesOf(string folder) =>
        Sources(Path.Combine("src", "ChainFall", folder)).SelectMany(f => TypeDeclaration().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value)).ToHashSet();

    [Theory]
    [InlineData("Launch", "Commands Editor Demos")]
    [InlineData("Solving", "Commands Editor Demos")]
    [InlineData("Authoring", "Commands Editor Demos Launch")]
    [InlineData("Content", "Commands Editor Demos Launch Authoring Scenes")]
    [InlineData("Scenes", "Commands Editor Demos Launch Authoring")]
    [InlineData("Editor", "Commands Demos Launch")]
    [InlineData("Demos", "Commands Editor Launch")]
    public void AFolderOfTheProgramUsesNothingOfTheFoldersAboveOrBesideIt(string folder, string forbidden)
    {
        var reached = new List<string>();
        foreach (var other in forbidden.Split(' '))
        {
            var names = TypesOf(other);
            foreach (var file in Sources(Path.Combine("src", "ChainFall", folder)))
            {
                var text = Code(File.ReadAllText(file));
                if (text.Contains($"ChainFall.{other}")) reached.Add($"{Path.GetFileName(file)} names ChainFall.{other}");
                foreach (var word in Regex.Matches(text, @"\b[A-Z]\w*\b").Select(m => m.Value).Distinct())
                    if (names.Contains(word)) reached.Add($"{Path.GetFileName(file)} uses {other}'s {word}");
            }
        }
        Assert.Empty(reached);
    }

    [Theory]
    [InlineData("src/ChainFall", "ChainFall")]
    [InlineData("src/ChainFall.Engine", "ChainFall.Engine")]
    [InlineData("src/ChainFall.Game", "ChainFall.Game")]
    [InlineData("tests/ChainFall.Tests", "ChainFall.Tests")]
    [InlineData("tests/ChainFall.Game.Tests", "ChainFall.Game.Tests")]
    [InlineData("tests/ChainFall.Engine.Tests", "ChainFall.Engine.Tests")]
    [InlineData("tests/Shared", "ChainFall.Testing")]
    public void EverySourceFilesNamespaceIsItsFolder(string project, string rootNamespace)
    {
        var root = Path.Combine(Repository, project);
        var wrong = new List<string>();
        foreach (var file in Sources(project))
        {
            var folder = Path.GetRelativePath(root, Path.GetDirectoryName(file)!);
            var expected = folder == "." ? rootNamespace : rootNamespace + "." + folder.Replace(Path.DirectorySeparatorChar, '.');
            var found = FileNamespace().Match(File.ReadAllText(file)) is { Success: true } m ? m.Groups[1].Value : "(none)";
            if (found != expected) wrong.Add($"{Path.GetRelativePath(Repository, file)}: {found}, not {expected}");
        }
        Assert.Empty(wrong);
    }
}

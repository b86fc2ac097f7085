using System.Text.RegularExpressions;

namespace Brickwork.Engine.Tests.Layers;

/// <summary>
/// Every source file of every project under src/ holds at most one type that other files can see
/// (public or internal, at the top level), named after the file, and sits in the namespace of its
/// folder. Nested types and file-local ones are the file's own business.
/// </summary>
public class SourceLayoutTests
{
    // Folders whose namespace is not their name: the three engine areas named apart from the type
    // they hold (a namespace of the same name would hide it), and the game's door to the services,
    // which stays at the game's root beside the types that use it everywhere.
    private static readonly Dictionary<string, string> NamedApart = new(StringComparer.Ordinal)
    {
        ["Brickwork.Engine/physics"] = "Brickwork.Engine.Collision",
        ["Brickwork.Engine/scene"] = "Brickwork.Engine.Scenes",
        ["Brickwork.Engine/time"] = "Brickwork.Engine.Timing",
        ["Brickwork.Game/platform"] = "Brickwork.Game",
    };

    private static readonly Regex TopLevelType = new(
        @"^((?:(?:public|internal|file|sealed|static|abstract|readonly|partial|unsafe|ref|new)\s+)*)(?:class|struct|interface|enum|record(?:\s+(?:struct|class))?|delegate\s+[\w<>\[\]?,. ]+?)\s+(@?[A-Za-z_]\w*)",
        RegexOptions.Multiline);

    private static readonly Regex Namespace = new(@"^namespace\s+([\w.]+)\s*([;{])", RegexOptions.Multiline);

    /// <summary>The text with comments and string and character literals blanked, lines kept.</summary>
    public static string Code(string text)
    {
        static string Blank(Match m) => new('\n', m.Value.Count(c => c == '\n'));
        return Regex.Replace(
            text,
            "\"\"\"[\\s\\S]*?\"\"\"|/\\*[\\s\\S]*?\\*/|//[^\\n]*|@\"(?:\"\"|[^\"])*\"|\\$?\"(?:\\\\.|[^\"\\\\\\n])*\"|'(?:\\\\.|[^'\\\\\\n])+'",
            Blank);
    }

    /// <summary>What is wrong with one file's layout, if anything.</summary>
    public static IEnumerable<string> Faults(string fileName, string expectedNamespace, string text)
    {
        string code = Code(text);
        var namespaces = Namespace.Matches(code);
        if (namespaces.Count != 1 || namespaces[0].Groups[2].Value != ";")
        {
            yield return "wants one file-scoped namespace";
            yield break;
        }
        if (namespaces[0].Groups[1].Value != expectedNamespace)
            yield return $"is in namespace {namespaces[0].Groups[1].Value}, its folder's is {expectedNamespace}";
        // A part of a partial type is named Type.Part.cs.
        string name = Path.GetFileName(fileName).Split('.')[0];
        var visible = TopLevelType.Matches(code)
            .Where(m => !Regex.IsMatch(m.Groups[1].Value, @"\bfile\b"))
            .Select(m => m.Groups[2].Value.TrimStart('@'))
            .ToList();
        if (visible.Count > 1) yield return $"holds {visible.Count} types ({string.Join(", ", visible)})";
        else if (visible.Count == 1 && visible[0] != name) yield return $"holds {visible[0]}, not {name}";
    }

    /// <summary>The namespace a file of <paramref name="project"/> in <paramref name="folder"/> (relative, '/'-separated) sits in.</summary>
    public static string FolderNamespace(string project, string folder)
    {
        if (folder.Length == 0) return project;
        if (NamedApart.TryGetValue(project + "/" + folder, out var apart)) return apart;
        int slash = folder.LastIndexOf('/');
        string parent = slash < 0 ? project : FolderNamespace(project, folder[..slash]);
        string last = folder[(slash + 1)..];
        return parent + "." + char.ToUpperInvariant(last[0]) + last[1..];
    }

    public static TheoryData<string> Projects()
    {
        var data = new TheoryData<string>();
        foreach (var dir in Directory.GetDirectories(Path.Combine(Repository.Root(), "src")).Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(dir));
        return data;
    }

    [Theory]
    [MemberData(nameof(Projects))]
    public void EveryFile_HoldsOneTypeNamedAfterIt_InItsFoldersNamespace(string project)
    {
        string root = Path.Combine(Repository.Root(), "src", project);
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("obj/", StringComparison.Ordinal) && !f.StartsWith("bin/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.NotEmpty(files);
        var faults = new List<string>();
        foreach (var f in files)
        {
            int slash = f.LastIndexOf('/');
            string folder = slash < 0 ? "" : f[..slash];
            foreach (var fault in Faults(f, FolderNamespace(project, folder), File.ReadAllText(Path.Combine(root, f))))
                faults.Add($"{project}/{f} {fault}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}

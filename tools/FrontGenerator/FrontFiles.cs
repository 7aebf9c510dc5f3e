using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace GameTools;

/// <summary>
/// The two typed fronts of the registry's id-addressed commands, made from the command files: every public static
/// operation of <c>ObjectCache</c> there becomes one operation of each front with the same name and parameters, its
/// key parameters (<c>ObjectCacheKey</c>) typed by the front, calling the command with every argument as it came.
/// Commands come family by family (<see cref="Families"/>), each in the order its file declares them.
/// </summary>
public static class FrontFiles
{
    public const string CommandFolder = "src/Framework/facade/commands";
    public const string FrontFolder = "src/Framework/facade/fronts";

    private const string KeyType = "ObjectCacheKey";

    /// <summary>The command files, "ObjectCache.{family}.cs", in the order the fronts list them.</summary>
    public static readonly string[] Families = ["Objects", "TextsAndInputs", "Pools", "TweensAndSkeletons", "TimersAndQueues", "Animators", "LayoutAndEvents"];

    /// <summary>A front: its class, the type of its keys and the keys that keep another type.</summary>
    private sealed record Front(string Name, string KeyTypeName, string Keys, IReadOnlyDictionary<(string Command, string Parameter), string> Exceptions);

    private static readonly Front[] Fronts =
    [
        new("ObjectCacheInt", "int", "integer", new Dictionary<(string, string), string>()),
        // The object is named by text, its new parent by integer.
        new("ObjectCacheString", "string?", "text", new Dictionary<(string, string), string> { [("SetParent", "parentCacheId")] = "int" }),
    ];

    /// <summary>Each front's file name and text.</summary>
    public static IEnumerable<(string Name, string Text)> Generate(string commandFolder)
    {
        var trees = Trees(commandFolder);
        var usings = trees.SelectMany(t => t.GetCompilationUnitRoot().Usings).Select(u => u.ToString()).Distinct().Order(StringComparer.Ordinal).ToList();
        var commands = trees.SelectMany(Commands).ToList();
        foreach (var front in Fronts)
            yield return (front.Name + ".cs", Write(front, usings, commands));
    }

    // Every command file, family by family; a file of no listed family is an error, so that no command goes missing.
    private static List<SyntaxTree> Trees(string folder)
    {
        var files = Directory.GetFiles(folder, "ObjectCache.*.cs").Select(Path.GetFileName).ToHashSet(StringComparer.Ordinal);
        var trees = new List<SyntaxTree>();
        foreach (var family in Families)
        {
            var name = "ObjectCache." + family + ".cs";
            if (!files.Remove(name))
                throw new InvalidOperationException("No command file " + name + " in " + folder + ".");
            var path = Path.Combine(folder, name);
            var tree = CSharpSyntaxTree.ParseText(File.ReadAllText(path), path: path);
            var errors = tree.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
            if (errors.Count > 0)
                throw new InvalidOperationException(path + " does not parse: " + errors[0]);
            trees.Add(tree);
        }
        if (files.Count > 0)
            throw new InvalidOperationException("Command files of no listed family: " + string.Join(", ", files) + ".");
        return trees;
    }

    private static IEnumerable<MethodDeclarationSyntax> Commands(SyntaxTree tree) =>
        tree.GetRoot().DescendantNodes().OfType<ClassDeclarationSyntax>().Where(c => c.Identifier.Text == "ObjectCache")
            .SelectMany(c => c.Members.OfType<MethodDeclarationSyntax>())
            .Where(m => m.Modifiers.Any(SyntaxKind.PublicKeyword) && m.Modifiers.Any(SyntaxKind.StaticKeyword));

    private static string Write(Front front, List<string> usings, List<MethodDeclarationSyntax> commands)
    {
        var text = new StringBuilder();
        text.Append("// Made by tools/FrontGenerator from the commands in ").Append(CommandFolder).Append("; run it again after changing one.\n");
        foreach (var directive in usings)
            text.Append(directive).Append('\n');
        text.Append('\n');
        text.Append("/// <summary>\n");
        text.Append("/// The registry's id-addressed commands for ").Append(front.Keys).Append(" keys: each operation calls the <see cref=\"ObjectCache\"/>\n");
        text.Append("/// command of the same name with its ").Append(front.Keys).Append(" keys as registry keys and every other argument as it came, and\n");
        text.Append("/// returns what the command returns. It adds no check, log or state of its own. Main thread only.\n");
        text.Append("/// </summary>\n");
        text.Append("public static partial class ").Append(front.Name).Append('\n');
        text.Append("{\n");
        for (var i = 0; i < commands.Count; i++)
        {
            if (i > 0)
                text.Append('\n');
            WriteOperation(text, front, commands[i]);
        }
        text.Append("}\n");
        return text.ToString();
    }

    private static void WriteOperation(StringBuilder text, Front front, MethodDeclarationSyntax command)
    {
        var name = command.Identifier.Text;
        var parameters = command.ParameterList.Parameters.Select(p =>
        {
            var type = p.Type!.ToString();
            if (type == KeyType)
                type = front.Exceptions.TryGetValue((name, p.Identifier.Text), out var other) ? other : front.KeyTypeName;
            return (p.Modifiers.Count > 0 ? p.Modifiers + " " : "") + type + " " + p.Identifier.Text + (p.Default is null ? "" : " " + p.Default);
        });
        var arguments = command.ParameterList.Parameters.Select(p => (p.Modifiers.Count > 0 ? p.Modifiers + " " : "") + p.Identifier.Text);
        text.Append("    public static ").Append(command.ReturnType.ToString()).Append(' ').Append(name).Append('(')
            .AppendJoin(", ", parameters).Append(") =>\n");
        text.Append("        ObjectCache.").Append(name).Append('(').AppendJoin(", ", arguments).Append(");\n");
    }
}

using System.Reflection;
using System.Xml.Linq;

namespace GameEngine.Tests.architecture;

public sealed class EngineLayeringTests
{
    /// <summary>
    /// The folders of src/Engine each may use. Mathematics uses nothing; every other folder builds on Core. Core's
    /// own upward uses are the frame loop latching input, objects living in scenes and instantiation copying
    /// templates; font descriptors are read by the document parser; behaviours receive a camera's image as
    /// render textures. The video player streams through web requests and decodes into textures and audio clips;
    /// packs and built-in resources decode video clips as they decode sounds. Particle systems are renderers and
    /// animation clips drive graphics' colours, so Media draws through Rendering and reaches the UI toolkit. The
    /// renderer and the UI toolkit know each other (canvases draw through cameras); Hosting may
    /// use what it hosts. Invokable types are found by module name, so Serialization reads the module directory of
    /// Platform. The skeletal runtime in Media reads its skeletons and atlases as assets and writes its poses into
    /// meshes drawn with materials; the UI toolkit's skeleton graphic draws those poses on canvases.
    /// A new edge is a design decision: add it here on purpose, never to quiet the test.
    /// </summary>
    private static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["Mathematics"] = [],
        ["Strings"] = ["Core", "Mathematics"],
        ["Core"] = ["Mathematics", "Input", "Scenes", "Serialization", "Assets", "Rendering"],
        ["Events"] = ["Core"],
        ["Input"] = ["Core"],
        ["Platform"] = ["Core", "Mathematics"],
        ["Audio"] = ["Core", "Assets"],
        ["Media"] = ["Core", "Mathematics", "Serialization", "Assets", "Audio", "Rendering", "UI", "Web"],
        ["Text"] = ["Core", "Mathematics", "Assets", "Serialization"],
        ["Assets"] = ["Core", "Mathematics", "Platform", "Serialization", "Audio", "Text", "Media"],
        ["Serialization"] = ["Core", "Mathematics", "Events", "Assets", "Scenes", "Platform"],
        ["Scenes"] = ["Core", "Assets", "Serialization"],
        ["Web"] = ["Core", "Assets", "Platform"],
        ["Net"] = ["Core"],
        ["Rendering"] = ["Core", "Mathematics", "Assets", "Platform", "Serialization", "UI"],
        ["UI"] = ["Core", "Mathematics", "Events", "Input", "Platform", "Assets", "Serialization", "Text", "Rendering", "Media", "Strings"],
        ["Physics"] = ["Core", "Serialization"],
        ["Hosting"] = ["Core", "Platform", "Assets", "Rendering"],
    };

    [Fact]
    public void Engine_folders_depend_only_in_the_allowed_directions()
    {
        var files = FolderDependencies.Read(Path.Combine(RepositoryRoot.Path, "src", "Engine"));

        // Compiling the engine's sources alone also proves they use nothing of the framework.
        var edges = FolderDependencies.Find(files, excludedReferences: ["GameEngine", "Framework"]);

        Assert.Empty(FolderDependencies.Forbidden(edges, Allowed));
    }

    [Fact]
    public void The_engine_project_and_assembly_reference_no_framework()
    {
        var project = XDocument.Load(Path.Combine(RepositoryRoot.Path, "src", "Engine", "Engine.csproj"));
        var references = project.Descendants("ProjectReference").Select(r => (string?)r.Attribute("Include") ?? "").ToList();
        Assert.DoesNotContain(references, r => r.Contains("Framework", StringComparison.OrdinalIgnoreCase) || r.Contains("Client", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(typeof(Engine).Assembly.GetReferencedAssemblies(), (AssemblyName a) => a.Name is "Framework" or "Client");
    }

    [Theory]
    [InlineData("public class A { public Missing? M; }", "CS0246")]
    [InlineData("public class A { int F() => missingValue; }", "CS0103")]
    [InlineData("public class A { System.Nowhere.X? M; }", "CS0234")]
    [InlineData("public class A { string F() => nameof(Missing); }", "CS0103")]
    public void A_name_the_sources_neither_declare_nor_reference_fails_the_inspection(string source, string error)
    {
        SourceFile[] files = [new("Core", "Core/A.cs", "namespace GameEngine; " + source)];

        var failure = Assert.Throws<InvalidOperationException>(() => FolderDependencies.Find(files, excludedReferences: ["GameEngine"]));

        Assert.Contains(error, failure.Message);
    }

    [Fact]
    public void A_foundation_that_reaches_up_is_reported_with_the_use_that_does_it()
    {
        // A deliberately bad example: a core type holding a UI type, against a table where only UI may use Core.
        SourceFile[] files =
        [
            new("Core", "Core/Node.cs", "namespace GameEngine; public class Node { public Panel? Owner; }"),
            new("UI", "UI/Panel.cs", "namespace GameEngine; public class Panel { public Node? Root; }"),
        ];
        var allowed = new Dictionary<string, string[]> { ["Core"] = [], ["UI"] = ["Core"] };

        var forbidden = FolderDependencies.Forbidden(FolderDependencies.Find(files, excludedReferences: ["GameEngine"]), allowed);

        Assert.Equal(["Core → UI (Node.cs: Panel)"], forbidden);
    }
}

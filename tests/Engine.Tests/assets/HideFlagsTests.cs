/*
 * Writes an object holding two materials without an asset path and checks that both references
 * become null, while only the one not marked HideAndDontSave causes a warning.
 */
using GameEngine.Tests.support;

namespace GameEngine.Tests.assets;

[Collection(EngineCollection.Name)]
public sealed class HideFlagsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public HideFlagsTests() => TypeRegistry.Register<MaterialHolder>();

    public void Dispose() => _host.Dispose();

    public sealed class MaterialHolder : Behaviour
    {
        [Serialized] public Material? helper;
        [Serialized] public Material? made;
    }

    [Fact]
    public void A_document_refers_to_a_not_saved_asset_as_null_without_the_warning_an_unsaved_asset_gets()
    {
        var warnings = new List<string>();
        // Subscribed before the write, because the warnings are raised while the document is being
        // written.
        EngineLog.MessageReceived += (message, _, type) =>
        {
            if (type == LogType.Warning)
                warnings.Add(message);
        };
        var shader = Shader.Find(Shader.UIDefault)!;
        var holder = new SceneObject("holder", typeof(MaterialHolder)).GetComponent<MaterialHolder>()!;
        // Neither material is given an asset path, so the hide flags are what decides whether a
        // warning appears.
        holder.helper = new Material(shader) { Name = "helper", hideFlags = HideFlags.HideAndDontSave };
        holder.made = new Material(shader) { Name = "made" };

        var text = DocumentWriter.WriteObject(holder.SceneObject);

        Assert.Contains("\"helper\": null", text);
        Assert.Contains("\"made\": null", text);
        // Comparing the whole list also proves that "helper" caused no warning.
        Assert.Equal(["The asset 'made' has no asset path, so a document cannot refer to it; it is written as null."], warnings);
    }
}

/*
 * Follows persisted calls from stored type name and JSON text to a typed argument and an invoked
 * Recorder method. Document builds a page with one call, InvokeLoaded reads and runs it, and the
 * returned Calls show which Take overload received which value. Other tests build calls in code to
 * check the document round trip, failures inside a group, argument caching and default values. The
 * constructor registers the assemblies first, because loading depends on type lookup.
 */
using System.Text.Json;
using Framework.Tests.support;
using UDesign;

namespace Framework.Tests.ui.widgets.design;

[Collection(EngineCollection.Name)]
public sealed class PersistedCallTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log;

    public PersistedCallTests()
    {
        TypeRegistry.RegisterAssembly(typeof(Actor).Assembly);
        TypeRegistry.RegisterAssembly(typeof(Recorder).Assembly);
        ModuleDirectory.Register("Framework.Tests", typeof(Recorder).Assembly);
        // The capture starts after the registrations, so it holds nothing they may log.
        _log = new LogCapture();
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Each parameter's JSON is itself stored as a string, so it is serialized once more here: the
    /// text "Event" with its quotes is written with them escaped. In the raw literals only doubled
    /// braces interpolate; single braces are part of the document.
    /// </summary>
    private static string Document(params (string Typename, string Json)[] parameters)
    {
        var records = string.Join(", ", parameters.Select(p => $$"""{ "_typename": {{JsonSerializer.Serialize(p.Typename)}}, "_json": {{JsonSerializer.Serialize(p.Json)}} }"""));
        return $$"""
            { "name": "root", "components": [
              { "type": "Recorder" },
              { "type": "CallHolder", "group": { "_actions": [
                { "_target": { "ref": "", "component": "Recorder" }, "_funcName": "Take", "_paramsPersistent": [ {{records}} ] } ] } } ] }
            """;
    }

    /// <summary>
    /// Returns the loaded recorder's calls, an empty list when the call did not reach a method.
    /// </summary>
    private static List<string> InvokeLoaded(string document)
    {
        var root = DocumentReader.ReadObject(document, "page.json");
        root.GetComponent<CallHolder>()!.group.Invoke();
        return root.GetComponent<Recorder>()!.Calls;
    }

    /// <summary>
    /// The assembly part of a type name may be a framework alias, carry another version, have stray
    /// spaces or name an unknown module, and the type still resolves. Strings are stored bare while
    /// enum members are quoted. An unreadable number, "x" for an int, becomes 0 without an error.
    /// </summary>
    [Theory]
    [InlineData("System.Int32, mscorlib", "12", "int 12")]
    [InlineData("System.Int32, mscorlib", "x", "int 0")]
    [InlineData("System.Single, System.Private.CoreLib, Version=4.0.0.0", "2.5", "float 2.5")]
    [InlineData("System.Boolean, netstandard", "True", "bool True")]
    [InlineData("System.String, mscorlib", "hello", "string hello")]
    [InlineData("UDesign.Actor+ActionType,  Main ", "\"Event\"", "enum Event")]
    [InlineData("UDesign.Actor+ActionType, SomeOldModule", "\"Status\"", "enum Status")]
    [InlineData("Framework.Tests.ui.widgets.design.Offset, Framework.Tests", "{ \"X\": 3, \"Y\": -4 }", "offset 3,-4")]
    public void A_loaded_parameter_record_gives_the_call_its_typed_value(string typename, string json, string expected)
    {
        Assert.Equal([expected], InvokeLoaded(Document((typename, json))));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// With no value loaded, no Take overload runs: the failure is logged and Invoke returns
    /// normally.
    /// </summary>
    [Theory]
    [InlineData("System.IO.File, mscorlib")]
    [InlineData("System.Diagnostics.Process, System.Diagnostics.Process")]
    [InlineData("System.Int32")]
    public void A_record_naming_a_type_outside_the_invokable_types_loads_no_value_and_the_call_fails_softly(string typename)
    {
        Assert.Empty(InvokeLoaded(Document((typename, "\"/etc/passwd\""))));

        Assert.Contains("Invoke method failed:Take", _log.Errors);
        // Only the name without an assembly part is expected to log this message, even though
        // System.Int32 with an assembly part loads.
        if (!typename.Contains(','))
            Assert.Contains("unknow typename:System.Int32", _log.Errors);
    }

    [Fact]
    public void Values_set_in_code_survive_a_document_round_trip_with_their_types()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var recorder = root.AddComponent<Recorder>();
        var group = root.AddComponent<CallHolder>().group;
        group.Add(new FunctionPersistent(recorder, "Take", new FuncParamPersistent(typeof(float), 0.1f)));
        group.Add(new FunctionPersistent(recorder, "Take", new FuncParamPersistent(typeof(Offset), new Offset { X = 7, Y = 8 })));
        group.Add(new FunctionPersistent(recorder, "Take", new FuncParamPersistent(typeof(SceneObject), child)));
        // Two parameters select the two-argument overload. The null int becomes 0, and the string
        // prints as nothing, so the text ends with a space.
        group.Add(new FunctionPersistent(recorder, "Take", new FuncParamPersistent(typeof(int), null), new FuncParamPersistent(typeof(string), null)));

        Assert.Equal(["float 0.1", "offset 7,8", "object child", "pair 0 "], InvokeLoaded(DocumentWriter.WriteObject(root)));
    }

    /// <summary>
    /// The three bad calls stand between two good ones, so "last" proves that the group goes on
    /// after each kind of failure: no such method, a method that throws, and no target.
    /// </summary>
    [Fact]
    public void A_missing_or_failing_method_is_logged_and_the_rest_of_the_group_still_runs()
    {
        var recorder = new SceneObject("r").AddComponent<Recorder>();
        var group = new FunctionGroupPersistent();
        group.Add(Recorder.Call(recorder, "first"));
        group.Add(new FunctionPersistent(recorder, "Gone"));
        group.Add(new FunctionPersistent(recorder, "Fail"));
        group.Add(new FunctionPersistent(null, "Take"));
        group.Add(Recorder.Call(recorder, "last"));

        group.Invoke();

        Assert.Equal(["string first", "string last"], recorder.Calls);
        // Details of the exceptions are logged too, so the filter keeps only the summary lines;
        // the two assertions below look for the details.
        Assert.Equal(["Invoke method failed:Gone", "Invoke method failed:Fail", "Invoke method failed:Take"], _log.Errors.Where(e => e.StartsWith("Invoke", StringComparison.Ordinal)));
        Assert.Contains(_log.Errors, e => e.Contains("recorder refused", StringComparison.Ordinal));
        Assert.Contains(_log.Errors, e => e.Contains("MissingMethodException", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first Invoke fixes the argument list, so a later change to parameter.value has no effect
    /// on this call object.
    /// </summary>
    [Fact]
    public void Arguments_are_taken_on_the_first_call_and_kept()
    {
        var recorder = new SceneObject("r").AddComponent<Recorder>();
        var parameter = new FuncParamPersistent(typeof(string), "before");
        var call = new FunctionPersistent(recorder, "Take", parameter);

        call.Invoke();
        parameter.value = "after";
        call.Invoke();

        Assert.Equal(["string before", "string before"], recorder.Calls);
    }

    /// <summary>
    /// A value type gives its zero value and this class gives a new instance, but string gives
    /// null. An empty type name gives null, and a name made by GetTypeName leads back to the same
    /// type.
    /// </summary>
    [Fact]
    public void Default_values_follow_the_kind_of_type()
    {
        Assert.Equal(0, TypeInternalUtil.GetDefaultValue(typeof(int)));
        Assert.IsType<FunctionGroupPersistent>(TypeInternalUtil.GetDefaultValue(typeof(FunctionGroupPersistent)));
        Assert.Null(TypeInternalUtil.GetDefaultValue(typeof(string)));
        Assert.Null(TypeInternalUtil.GetType(""));
        Assert.Same(typeof(Actor), TypeInternalUtil.GetType(TypeInternalUtil.GetTypeName(typeof(Actor))));
    }
}

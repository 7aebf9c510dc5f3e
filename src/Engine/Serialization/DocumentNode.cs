namespace GameEngine;

/// <summary>
/// One value of a parsed document with the line and column it starts at, so that errors found while
/// building objects from it can point into the file. Object members keep their document order.
/// </summary>
internal sealed class DocumentNode
{
    private static readonly List<KeyValuePair<string, DocumentNode>> NoProperties = new();
    private static readonly List<DocumentNode> NoItems = new();

    public DocumentNode(DocumentNodeKind kind, string file, int line, int column)
    {
        Kind = kind;
        File = file;
        Line = line;
        Column = column;
    }

    public DocumentNodeKind Kind { get; }

    public string File { get; }

    public int Line { get; }

    public int Column { get; }

    /// <summary>The string value, or the number as written.</summary>
    public string? Text { get; init; }

    public bool Bool { get; init; }

    public List<KeyValuePair<string, DocumentNode>> Properties { get; init; } = NoProperties;

    public List<DocumentNode> Items { get; init; } = NoItems;

    public bool IsNull => Kind == DocumentNodeKind.Null;

    public DocumentNode? this[string key]
    {
        get
        {
            foreach (var p in Properties)
            {
                if (p.Key == key)
                    return p.Value;
            }
            return null;
        }
    }

    public DocumentException Error(string problem, Exception? inner = null) => new(File, Line, Column, problem, inner);

    /// <summary>
    /// Runs the value's <see cref="ISerializationCallbacks.OnAfterDeserialize"/>: what it refuses in the values it
    /// was given (a duplicate, a missing path, a malformed version) is a fault of this document, so it is reported at it.
    /// </summary>
    public void AfterDeserialize(object instance)
    {
        if (instance is not ISerializationCallbacks callbacks)
            return;
        try
        {
            callbacks.OnAfterDeserialize();
        }
        catch (Exception e) when (e is not DocumentException and not OutOfMemoryException)
        {
            throw Error($"The {instance.GetType().Name} it describes is not valid: {e.Message}", e);
        }
    }

    public string Describe() => Describe(Kind);

    public DocumentNode Expect(DocumentNodeKind kind, string what)
    {
        if (Kind != kind)
            throw Error($"{what} must be {Describe(kind)}, found {Describe()}.");
        return this;
    }

    private static string Describe(DocumentNodeKind kind) => kind switch
    {
        DocumentNodeKind.Object => "an object",
        DocumentNodeKind.Array => "an array",
        DocumentNodeKind.String => "a string",
        DocumentNodeKind.Number => "a number",
        DocumentNodeKind.Bool => "true or false",
        _ => "null",
    };

    public string ExpectString(string what) => Expect(DocumentNodeKind.String, what).Text!;

    /// <summary>The registered type this string names; it must derive from <paramref name="required"/> (a <paramref name="kind"/> type).</summary>
    public Type ExpectRegisteredType(string what, Type required, string kind)
    {
        var name = ExpectString(what);
        if (!TypeRegistry.TryResolve(name, out var type, out var problem))
            throw Error(problem);
        if (!required.IsAssignableFrom(type))
            throw Error($"'{name}' is not a {kind} type.");
        return type;
    }

    /// <summary>Throws on the first key not in <paramref name="allowed"/>: typos in hand-written documents fail loudly.</summary>
    public void RejectUnknownKeys(string what, params string[] allowed)
    {
        foreach (var p in Properties)
        {
            if (Array.IndexOf(allowed, p.Key) < 0)
                throw p.Value.Error($"{what} has no key \"{p.Key}\" (expected one of: {string.Join(", ", allowed)}).");
        }
    }
}

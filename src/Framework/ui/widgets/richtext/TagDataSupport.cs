namespace QuorvaneUI;

/// <summary>Holds a URL loader for tag data; nothing calls it yet.</summary>
public sealed class TagDataSupport : Behaviour
{
    public Func<string, string, string>? urlLoader;
}

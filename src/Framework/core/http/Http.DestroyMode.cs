public sealed partial class Http
{
    /// <summary>What a completed request removes.</summary>
    public enum DestroyMode
    {
        DoNot = 0,
        GameObject = 1,
        OnlyComponent = 2,
    }
}

public sealed partial class Http
{
    /// <summary>Completion listeners; each receives the finished component.</summary>
    public sealed class HttpEvent : EngineEvent<Http>
    {
    }
}

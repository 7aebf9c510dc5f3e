public sealed partial class Http
{
    /// <summary>
    /// Send() attaches the body or form only for Post.
    /// </summary>
    public enum HttpMode
    {
        /// <summary>
        /// Zero, so an unset mode sends GET.
        /// </summary>
        Get = 0,
        Post = 1,
    }
}

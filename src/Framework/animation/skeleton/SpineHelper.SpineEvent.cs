public abstract partial class SpineHelper
{
    /// <summary>A designer-wired reaction to an animation's completion or an animation event, matched by name.</summary>
    [Serializable]
    public sealed class SpineEvent
    {
        public string eventName = "";
        public EngineEvent eventAction = new();
    }
}

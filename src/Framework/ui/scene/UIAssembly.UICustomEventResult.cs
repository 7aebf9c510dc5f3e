public partial class UIAssembly
{
    /// <summary>A custom-event hook's answer: whether the event fires only once, and which entry to invoke next.</summary>
    public sealed class UICustomEventResult
    {
        /// <summary>One shared answer that fires nothing and records nothing.</summary>
        public static readonly UICustomEventResult Default = new();

        public bool TriggerOnce { get; set; }

        public string? NextEventName { get; set; }
    }
}

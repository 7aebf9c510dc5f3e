public sealed partial class RedPointManager
{
    /// <summary>The state of one badge key and its links in the tree.</summary>
    public sealed class RedPointData
    {
        public string key;
        public bool result;
        public int count;

        /// <summary>The filters the key answers to; empty answers to all.</summary>
        public readonly HashSet<string> filterMap = new(StringComparer.Ordinal);

        /// <summary>The count for the check data; none when the state only comes from the children.</summary>
        public Func<object?, int>? checkActiveFunc;

        public readonly List<string> childKeyList = new();
        public readonly List<string> parentKeyList = new();

        public RedPointData(string key) => this.key = key;
    }
}

public static partial class ArabicFixAdvance
{
    /// <summary>The measure of one line in a text: the box width, each unit's advance and whether it needs breaks.</summary>
    public sealed class _TextComponentDescribe
    {
        public float width;
        public List<int> charWidthList = new();
        public bool autoInsertLine;
    }
}

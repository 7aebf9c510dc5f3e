public sealed partial class UITextSpacing
{
    /// <summary>The stream vertices of one line of text: six per character, from start to end inclusive.</summary>
    public readonly record struct Line(int StartVertexIndex, int EndVertexIndex, int VertexCount)
    {
        public Line(int startVertexIndex, int length)
            : this(startVertexIndex, startVertexIndex + 6 * length - 1, 6 * length)
        {
        }
    }
}

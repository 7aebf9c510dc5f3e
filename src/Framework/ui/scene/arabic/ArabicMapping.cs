/// <summary>One row of the letter table: a general Arabic letter and its isolated presentation form.</summary>
public sealed class ArabicMapping
{
    public ArabicMapping(int from, int to)
    {
        this.from = from;
        this.to = to;
    }

    public int from { get; }

    public int to { get; }
}

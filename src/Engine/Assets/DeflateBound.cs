namespace GameEngine;

/// <summary>
/// How far deflate data can expand: a 258-byte match costs at least two bits, so no stream inflates past 1,032
/// bytes for each byte it has (plus a few for block headers). A decoder that knows both sizes from a header
/// can refuse a cut or lying file before it allocates for the size it declares.
/// </summary>
public static class DeflateBound
{
    /// <summary>The most bytes one byte of deflate data can inflate to.</summary>
    public const int MaxExpansion = 1032;

    // Covers the first literals and block headers a stream needs before its long matches start.
    private const int Slack = 1024;

    /// <summary>The most bytes <paramref name="compressedLength"/> bytes of deflate data can inflate to.</summary>
    public static long MaxInflatedLength(long compressedLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(compressedLength);
        return compressedLength > (long.MaxValue - Slack) / MaxExpansion ? long.MaxValue : compressedLength * MaxExpansion + Slack;
    }
}

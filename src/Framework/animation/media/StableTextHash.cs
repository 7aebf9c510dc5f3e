/// <summary>
/// The fixed 32-bit hash that names web-image cache files: two accumulators from 5381 over the UTF-16 units in pairs
/// (h1 = h1 × 33 ^ first, h2 = h2 × 33 ^ second), then h1 + h2 × 1566083941, all modulo 2^32. Unlike the runtime's
/// string hash it is the same in every run, so a file written in one run is found in the next. Every unit counts, a
/// zero unit too: text that differs after a zero unit is named differently (for text without one, the names are
/// those caches already hold).
/// </summary>
public static class StableTextHash
{
    public static int Compute(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        unchecked
        {
            uint h1 = 5381, h2 = 5381;
            for (var i = 0; i < text.Length; i += 2)
            {
                h1 = (h1 * 33) ^ text[i];
                if (i + 1 == text.Length)
                    break;
                h2 = (h2 * 33) ^ text[i + 1];
            }
            return (int)(h1 + h2 * 1566083941u);
        }
    }
}

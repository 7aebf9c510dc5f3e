namespace Framework.Tests.animation.media;

public sealed class StableTextHashTests
{
    [Theory]
    [InlineData("", 371857150)]                  // 5381 + 5381 × 1566083941 mod 2^32
    [InlineData("a", 372029373)]
    [InlineData("abc", 1099313834)]
    [InlineData("ab\0cd", 89413108)]             // a zero unit ends nothing: not the hash of "ab" below
    [InlineData("ab", 1093630535)]
    [InlineData("http://127.0.0.1/img.png", 67434898)]
    public void Known_values(string text, int expected) => Assert.Equal(expected, StableTextHash.Compute(text));
}

/// <summary>The factor by which the screen exceeds a reference aspect, along the fitted axis.</summary>
internal static class ScreenFit
{
    /// <summary>Vertical fitting: how much wider the screen is than the reference; otherwise how much taller; 1 when it is not.</summary>
    public static float Factor(bool isVerticalFitting, float referenceWidth, float referenceHeight)
    {
        float width = Screen.width, height = Screen.height;
        if (isVerticalFitting)
        {
            var aspect = width / height;
            var reference = referenceWidth / referenceHeight;
            return aspect > reference ? aspect / reference : 1f;
        }
        var inverse = height / width;
        var referenceInverse = referenceHeight / referenceWidth;
        return inverse > referenceInverse ? inverse / referenceInverse : 1f;
    }
}

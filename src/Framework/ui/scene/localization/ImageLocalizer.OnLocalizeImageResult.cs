public sealed partial class ImageLocalizer
{
    /// <summary>The asset an image loads: <see cref="ImagePath"/> + <see cref="ImageExt"/> + the image's extension.</summary>
    public sealed record OnLocalizeImageResult(string ImagePath, string ImageExt);
}

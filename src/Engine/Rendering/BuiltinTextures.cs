namespace GameEngine;

/// <summary>Textures the engine supplies: white for graphics that have none.</summary>
internal static class BuiltinTextures
{
    private static Texture2D? _white;

    /// <summary>A 4×4 opaque white texture; drawing with it is the same as drawing vertex colours alone.</summary>
    public static Texture2D White
    {
        get
        {
            if (_white is { IsDestroyed: false })
                return _white;
            var t = new Texture2D(4, 4) { Name = "White" };
            t.GetPixels32().Fill(Color32.White);
            t.Apply();
            _white = t;
            return t;
        }
    }
}

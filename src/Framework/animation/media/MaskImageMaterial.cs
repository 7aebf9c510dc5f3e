using System.Numerics;

/// <summary>What the mask images share: the near-equal test of their vectors and the material they start with.</summary>
internal static class MaskImageMaterial
{
    /// <summary>The leave-unchanged marker of a coordinate in <see cref="UIMultiMaskImage"/>'s setters.</summary>
    public const float KeepCoordinate = 999999f;

    /// <summary>Whether a new value differs enough from the stored one to rebuild (squared distance of at least 1e-10).</summary>
    public static bool Differs(Vector2 stored, Vector2 value) => Vector2.DistanceSquared(stored, value) >= 1e-10f;

    /// <summary>Gives the image a new material of the shader unless its material already uses it; a missing shader is logged.</summary>
    public static void EnsureShader(GameEngine.UI.Graphic image, string shaderName)
    {
        if (image.material.shader.Name == shaderName)
            return;
        var shader = Shader.Find(shaderName);
        if (shader is null)
        {
            QVDebug.LogWarning("Shader not found [" + shaderName + "]", QVLogFlags.Default, image);
            return;
        }
        image.material = new Material(shader);
    }

    /// <summary>The image's own copy of the masking's material, refreshed from it on every rebuild and made only once.</summary>
    public static Material Refresh(ref Material? copy, Material source)
    {
        copy ??= new Material(source) { Name = source.Name + " (masked)" };
        copy.CopyPropertiesFromMaterial(source);
        return copy;
    }
}

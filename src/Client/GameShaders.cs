/*
 * Creates each shader with its property names and then registers, under the same shader name, the
 * effect that goes with it. Register does this directly for the two glow shaders and the blur, and
 * through RegisterMask for the two masks. The names are constants, so other code can refer to the
 * same spelling.
 */
using GameEngine;

namespace GameClient;

/// <summary>The game's own UI, blur and mask shaders, registered at start as game resources (the framework only looks them up).</summary>
internal static class GameShaders
{
    public const string UIDefaultAdvanced = "UI/Default-Advanced";
    public const string UIDefaultETC1Advanced = "UI/DefaultETC1-Advanced";
    public const string UIBlurEffect = "Custom/UIBlurEffect";
    public const string DownSampleValueProperty = "_DownSampleValue";
    public const string UIMask = "UI/UI-Mask";
    public const string UIMask2 = "UI/UI-Mask-2";

    public static void Register()
    {
        // Both names share this one effect object, so any state it held would be shared too.
        var effect = new GlowCoverEffect();
        foreach (var name in (ReadOnlySpan<string>)[UIDefaultAdvanced, UIDefaultETC1Advanced])
        {
            Shader.Create(name, GlowCoverEffect.Properties);
            MaterialEffects.Register(name, effect);
        }
        Shader.Create(UIBlurEffect, DownSampleValueProperty);
        MaterialEffects.Register(UIBlurEffect, new SeparableBlurEffect(DownSampleValueProperty));
        RegisterMask(UIMask, "_Mask");
        RegisterMask(UIMask2, "_Mask_1", "_Mask_2");
    }

    /// <summary>
    /// The same mask names become shader properties and the effect's arguments, so the two cannot
    /// drift apart: UIMask2 gets the common properties, then _Mask_1 and _Mask_2.
    /// </summary>
    private static void RegisterMask(string name, params string[] masks)
    {
        Shader.Create(name, [.. Shader.CommonProperties, .. masks]);
        MaterialEffects.Register(name, new AlphaMaskEffect(masks));
    }
}

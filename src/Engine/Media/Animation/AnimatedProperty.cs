namespace GameEngine;

/// <summary>A value an animation clip's curve drives on its target object.</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    PositionZ,

    /// <summary>Local Euler angles in degrees.</summary>
    RotationX,
    RotationY,
    RotationZ,
    ScaleX,
    ScaleY,
    ScaleZ,

    /// <summary>The object's own active state: above 0.5 is active.</summary>
    Active,

    /// <summary>The colour of the object's graphic, or else of its sprite renderer.</summary>
    ColorR,
    ColorG,
    ColorB,
    ColorA,
}

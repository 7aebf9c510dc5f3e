/*
 * Groups four optional sprite references into a value compared by reference, so two states are
 * equal only when each slot holds the same object or is null in both.
 */
namespace GameEngine.UI;

/// <summary>The sprites of a sprite-swap transition; the normal state shows the image's own sprite.</summary>
[Serializable]
public struct SpriteState : IEquatable<SpriteState>
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? selectedSprite;
    public Sprite? disabledSprite;

    public readonly bool Equals(SpriteState other) =>
        ReferenceEquals(highlightedSprite, other.highlightedSprite) && ReferenceEquals(pressedSprite, other.pressedSprite)
        && ReferenceEquals(selectedSprite, other.selectedSprite) && ReferenceEquals(disabledSprite, other.disabledSprite);

    public override readonly bool Equals(object? obj) => obj is SpriteState other && Equals(other);

    /// <summary>
    /// Hashes the same four fields that Equals compares; a field hashed here but not compared there
    /// could give equal states different hashes.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(highlightedSprite, pressedSprite, selectedSprite, disabledSprite);
}

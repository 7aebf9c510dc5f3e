namespace UAnimation;

/// <summary>The coordinate space in which a tween player entry's action values are given.</summary>
public enum SpaceType
{
    Local = 0,
    World = 1,
    Custom = 2,
}

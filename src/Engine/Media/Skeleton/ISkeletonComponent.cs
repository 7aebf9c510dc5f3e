namespace GameEngine;

/// <summary>A component that shows a skeleton (the world and the UI renderers): what a bone follower and the controllers read.</summary>
public interface ISkeletonComponent
{
    /// <summary>The posed skeleton; null until skeleton data is loaded.</summary>
    Skeleton? Skeleton { get; }

    /// <summary>The animation tracks posing the skeleton; null without skeleton data or when the component has none.</summary>
    SkeletonTracks? State { get; }

    /// <summary>Whether skeleton data is loaded.</summary>
    bool IsValid { get; }

    /// <summary>The transform the skeleton's space is placed by.</summary>
    Transform Transform { get; }

    /// <summary>Raised after every (re)initialisation, so followers look their bones up again.</summary>
    event Action<ISkeletonComponent>? OnRebuild;
}

namespace GameEngine;

/// <summary>A notification waiting to be raised once the tracks are consistent again.</summary>
internal readonly record struct TrackNotice(TrackNoticeKind Kind, TrackEntry Entry, SkeletonEvent? Event);

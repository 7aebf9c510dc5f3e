/*
 * Tells which track notification a TrackNotice stands for, in one byte.
 */
namespace GameEngine;

internal enum TrackNoticeKind : byte
{
    Start,
    Event,
    Complete,
    End,
}

using System.Runtime.CompilerServices;

namespace GameEngine;

/// <summary>A behaviour's index in each frame list (-1: not listed), stored inline so no separate array is touched.</summary>
[InlineArray(4)]
internal struct FrameListSlots
{
    private int _first;
}

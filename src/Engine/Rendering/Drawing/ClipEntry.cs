using SkiaSharp;

namespace GameEngine;

/// <summary>One rect clip of a draw list: a local rectangle under its device matrix, inside its parent clip (-1: none).</summary>
internal readonly record struct ClipEntry(int Parent, SKMatrix Matrix, SKRect Rect)
{
    public bool SameAs(in ClipEntry other) =>
        Parent == other.Parent && Rect == other.Rect && DrawCommand.SameMatrix(Matrix, other.Matrix);
}

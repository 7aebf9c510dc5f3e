namespace GameEngine;

/// <summary>Line metrics of a font at one pixel size and style, in whole pixels (ascent above, descent below the baseline).</summary>
public readonly record struct FontMetrics(int Ascent, int Descent, int LineHeight);

namespace GameEngine;

/// <summary>One asset of a pack's manifest: its asset path, its type name and the archive entry holding its content.</summary>
public sealed record PackAssetInfo(string Path, string Type, string Entry);

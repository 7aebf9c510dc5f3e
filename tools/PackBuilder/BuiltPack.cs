using GameEngine;

namespace GameTools;

/// <summary>One built pack: its file, manifest and size in bytes.</summary>
public sealed record BuiltPack(string FilePath, PackManifest Manifest, long Size);

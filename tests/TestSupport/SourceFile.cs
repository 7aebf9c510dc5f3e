namespace TestSupport;

/// <summary>One source file of the code under inspection, with the top folder it belongs to.</summary>
public sealed record SourceFile(string Folder, string Path, string Text);

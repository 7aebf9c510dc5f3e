namespace Framework.Tests.support;

/// <summary>The repository's own content folder.</summary>
public static class RepositoryContent
{
    public static string Root => Path.Combine(RepositoryRoot.Path, "content");
}

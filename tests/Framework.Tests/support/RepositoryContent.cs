namespace Framework.Tests.support;

/// <summary>The repository's own content folder, found by walking up from the test binaries to the solution.</summary>
public static class RepositoryContent
{
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "ResidentClient.slnx")))
                    return Path.Combine(dir.FullName, "content");
            }
            throw new DirectoryNotFoundException("The repository root (ResidentClient.slnx) was not found above " + AppContext.BaseDirectory);
        }
    }
}

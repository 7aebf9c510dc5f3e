namespace TestSupport;

/// <summary>The repository's root folder, found by walking up from the test binaries to the solution file.</summary>
public static class RepositoryRoot
{
    public static string Path
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(System.IO.Path.Combine(dir.FullName, "ResidentClient.slnx")))
                    return dir.FullName;
            }
            throw new DirectoryNotFoundException("The repository root (ResidentClient.slnx) is not above " + AppContext.BaseDirectory);
        }
    }
}

using GameTools;

// Usage: FrontGenerator [repository root] [--check]
// Writes the fronts from the command files; with --check it writes nothing and fails when a front is out of date.
var check = args.Contains("--check");
var root = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? FindRoot(AppContext.BaseDirectory);
var commands = Path.Combine(root, FrontFiles.CommandFolder);
var fronts = Path.Combine(root, FrontFiles.FrontFolder);
var stale = 0;
foreach (var (name, text) in FrontFiles.Generate(commands))
{
    var path = Path.Combine(fronts, name);
    if (File.Exists(path) && File.ReadAllText(path) == text)
        continue;
    stale++;
    if (check)
    {
        Console.Error.WriteLine(path + " is out of date: run tools/FrontGenerator.");
        continue;
    }
    Directory.CreateDirectory(fronts);
    File.WriteAllText(path, text);
    Console.WriteLine("wrote " + path);
}
return check && stale > 0 ? 1 : 0;

static string FindRoot(string start)
{
    for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "ResidentClient.slnx")))
            return dir.FullName;
    }
    throw new InvalidOperationException("No repository root (ResidentClient.slnx) above " + start + "; pass it as the first argument.");
}

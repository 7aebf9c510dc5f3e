/*
 * Chooses the build by argument count, prints a line per pack, and returns 0 on success, 1 on a
 * handled build error and 2 on wrong usage.
 */
using GameTools;

if (args.Length is not (2 or 3))
{
    Console.Error.WriteLine("usage: PackBuilder <packs folder> <output folder> [<built-in resources folder>]");
    Console.Error.WriteLine("  with a resources folder: the whole package as package.json describes it, with the pack table and location caches");
    return 2;
}
try
{
    var report = args.Length == 3 ? PackageBuilder.Build(args[0], args[1], args[2]) : PackBuilder.BuildAll(args[0], args[1]);
    foreach (var pack in report.Packs)
        Console.WriteLine($"PackBuilder: {pack.Manifest.Name} {pack.Manifest.Hash} {pack.Size} bytes, {pack.Manifest.Assets.Count} assets");
    return 0;
}
catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
{
    // Missing files and folders arrive here as kinds of IOException; exception types outside the
    // filter go unhandled.
    Console.Error.WriteLine($"PackBuilder: error: {e.Message}");
    return 1;
}

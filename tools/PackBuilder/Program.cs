using GameTools;

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: PackBuilder <packs folder> <output folder>");
    return 2;
}
try
{
    var report = PackBuilder.BuildAll(args[0], args[1]);
    foreach (var pack in report.Packs)
        Console.WriteLine($"PackBuilder: {pack.Manifest.Name} {pack.Manifest.Hash} {pack.Size} bytes, {pack.Manifest.Assets.Count} assets");
    return 0;
}
catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"PackBuilder: error: {e.Message}");
    return 1;
}

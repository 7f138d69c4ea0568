using Tarvex.Tools.Package;

// Builds the archives a player downloads: the Linux native build, and self-contained builds for Windows and
// macOS (an app bundle), each with the program, raylib's native library, content/, the licences and a player README;
// and a Debian package of the Linux build.
// Usage: dotnet run --project tools/Package -c Release -- [--rid RID]... [--format archive|deb]... [--out DIR] [--version TEXT]
try
{
    var options = PackageOptions.Parse(args);
    if (options == null)
    {
        Console.WriteLine(PackageOptions.Usage);
        return 0;
    }
    var repository = Repository.Find();
    var version = options.Version ?? PackageOptions.CheckVersion(repository.DescribeVersion(), "git describe");
    Directory.CreateDirectory(options.OutDir);
    foreach (var target in options.Targets)
    {
        foreach (var made in new Packager(repository, options.OutDir, version, target).Build(options.Formats)) Console.WriteLine(made);
    }
    return 0;
}
catch (PackageException e)
{
    Console.Error.WriteLine($"package: {e.Message}");
    return 1;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"package: {e.Message}");
    return 1;
}

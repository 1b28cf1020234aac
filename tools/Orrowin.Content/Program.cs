using Orrowin.Content;

// Usage: Orrowin.Content <sheet source folder> <output folder>
// Compiles every <title>.csv (or <title>.<n>.csv parts) into "_Data_<title>" binaries, checking the data
// first. Errors print as "file(line,col): error ..." and make the exit code non-zero; nothing is written then.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Orrowin.Content <sheet source folder> <output folder>");
    return 2;
}
string source = Path.GetFullPath(args[0]);
string output = Path.GetFullPath(args[1]);
if (!Directory.Exists(source))
{
    Console.Error.WriteLine($"{source}(1,1): error the sheet source folder does not exist");
    return 1;
}

var compiler = new SheetCompiler();
foreach (string file in Directory.GetFiles(source, "*.csv").OrderBy(f => f, StringComparer.Ordinal))
{
    compiler.AddSource(file, File.ReadAllText(file));
}
if (!compiler.Compile())
{
    foreach (ContentError error in compiler.Errors)
    {
        Console.Error.WriteLine(error.ToString());
    }
    Console.Error.WriteLine($"Orrowin.Content: {compiler.Errors.Count} error(s); no sheets written.");
    return 1;
}

Directory.CreateDirectory(output);
foreach (string stale in Directory.GetFiles(output))
{
    if (!compiler.Outputs.ContainsKey(Path.GetFileName(stale)))
    {
        File.Delete(stale);
    }
}
foreach ((string name, byte[] bytes) in compiler.Outputs)
{
    string path = Path.Combine(output, name);
    if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
    {
        File.WriteAllBytes(path, bytes);
    }
}
Console.WriteLine($"Orrowin.Content: {compiler.Outputs.Count} sheet file(s) in {output}");
return 0;

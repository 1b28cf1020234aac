using Orrowin.Content;

// Usage: Orrowin.Content <sheet source folder> <output folder> [<map source folder> [<event source folder> [<bonus source folder>]]]
// Compiles every <title>.csv (or <title>.<n>.csv parts) into "_Data_<title>" binaries, checking the data
// first; with a map source folder also every *.tsx tileset into "Levels/<name>" and its sheet
// "_Data_Tiles_<id>", and every *.tmx map into "Levels/<name>" (the "Levels/" outputs go to the output's
// Levels subfolder); with an event source folder also every live-event record <name>.json into "events/<name>"
// (the output's events subfolder); with a bonus source folder also every make-up reward list <name>.json into
// "Bonus/<name>" (the output's Bonus subfolder). Errors print as "file(line,col): error ..." and make the exit code non-zero; nothing
// is written then.
// Options anywhere on the line: --phrases <folder> checks the data-policy phrase tables, --network-list <file> the
// ad-network list (checked when the file exists), --terms <folder> the game's term tables against English. All are
// checks only; they write nothing.
// Or: Orrowin.Content --pack-native <library> <packed file> packs a native library a published program carries
// inside itself (NativeLibraryPacker).
if (args is ["--pack-native", string library, string packedPath])
{
    return NativeLibraryPacker.Pack(library, packedPath);
}
string? phraseSource = null, networkList = null, termSource = null;
var positional = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] is "--phrases" or "--network-list" or "--terms" && i + 1 < args.Length)
    {
        if (args[i] == "--phrases") phraseSource = Path.GetFullPath(args[++i]);
        else if (args[i] == "--terms") termSource = Path.GetFullPath(args[++i]);
        else networkList = Path.GetFullPath(args[++i]);
    }
    else
    {
        positional.Add(args[i]);
    }
}
args = positional.ToArray();
if (args.Length is not (2 or 3 or 4 or 5))
{
    Console.Error.WriteLine("usage: Orrowin.Content <sheet source folder> <output folder> [<map source folder> [<event source folder> [<bonus source folder>]]] [--phrases <folder>] [--network-list <file>] [--terms <folder>]");
    return 2;
}
string source = Path.GetFullPath(args[0]);
string output = Path.GetFullPath(args[1]);
string? mapSource = args.Length >= 3 ? Path.GetFullPath(args[2]) : null;
string? eventSource = args.Length >= 4 ? Path.GetFullPath(args[3]) : null;
string? bonusSource = args.Length == 5 ? Path.GetFullPath(args[4]) : null;
if (!Directory.Exists(source))
{
    Console.Error.WriteLine($"{source}(1,1): error the sheet source folder does not exist");
    return 1;
}
if (mapSource != null && !Directory.Exists(mapSource))
{
    Console.Error.WriteLine($"{mapSource}(1,1): error the map source folder does not exist");
    return 1;
}

var compiler = new SheetCompiler();
foreach (string file in Directory.GetFiles(source, "*.csv").OrderBy(f => f, StringComparer.Ordinal))
{
    compiler.AddSource(file, File.ReadAllText(file));
}
bool sheetsOk = compiler.Compile();
var outputs = new Dictionary<string, byte[]>(compiler.Outputs, StringComparer.Ordinal);
var errors = new List<ContentError>(compiler.Errors);
if (mapSource != null)
{
    var maps = new MapCompiler(compiler.TemplateNames);
    foreach (string file in Directory.GetFiles(mapSource, "*.tsx").OrderBy(f => f, StringComparer.Ordinal))
    {
        maps.AddTileset(file, File.ReadAllText(file));
    }
    var worldMaps = new List<string>();
    foreach (string file in Directory.GetFiles(mapSource, "*.tmx").OrderBy(f => f, StringComparer.Ordinal))
    {
        if (WorldMapCompiler.IsWorldMap(file))
        {
            worldMaps.Add(file);
            continue;
        }
        maps.AddMap(file, File.ReadAllText(file));
    }
    bool mapsOk = maps.Compile();
    if (sheetsOk)
    {
        errors.AddRange(compiler.CheckLevelBoards(maps.Boards));
    }
    foreach (string worldMap in worldMaps)
    {
        var world = new WorldMapCompiler(compiler.LevelLinks, id => maps.Outputs.ContainsKey(MapCompiler.k_levelsFolder + id) || !mapsOk);
        if (world.Compile(worldMap, File.ReadAllText(worldMap)))
        {
            maps.Outputs[WorldMapCompiler.ResourceNameOf(worldMap)] = world.Output!;
        }
        errors.AddRange(world.Errors);
    }
    if (mapsOk)
    {
        foreach ((string name, byte[] bytes) in maps.Outputs)
        {
            if (!outputs.TryAdd(name, bytes))
            {
                errors.Add(new ContentError(mapSource, 1, 1, $"the map output \"{name}\" has the name of a sheet output"));
            }
        }
    }
    errors.AddRange(maps.Errors);
}
if (eventSource != null)
{
    if (!Directory.Exists(eventSource))
    {
        errors.Add(new ContentError(eventSource, 1, 1, "the event source folder does not exist"));
    }
    else
    {
        var levels = compiler.LevelLinks.Keys.ToHashSet(StringComparer.Ordinal);
        var events = new EventCompiler(compiler.TemplateNames, levels, id => outputs.ContainsKey(MapCompiler.k_levelsFolder + id));
        foreach (string file in Directory.GetFiles(eventSource, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            events.AddSource(file, File.ReadAllText(file));
        }
        if (events.Compile())
        {
            foreach ((string name, byte[] bytes) in events.Outputs)
            {
                outputs[name] = bytes;
            }
        }
        errors.AddRange(events.Errors);
    }
}
if (bonusSource != null)
{
    if (!Directory.Exists(bonusSource))
    {
        errors.Add(new ContentError(bonusSource, 1, 1, "the bonus source folder does not exist"));
    }
    else
    {
        var bonus = new BonusCompiler(compiler.TemplateNames);
        foreach (string file in Directory.GetFiles(bonusSource, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            bonus.AddSource(file, File.ReadAllText(file));
        }
        if (bonus.Compile(bonusSource))
        {
            foreach ((string name, byte[] bytes) in bonus.Outputs)
            {
                outputs[name] = bytes;
            }
        }
        errors.AddRange(bonus.Errors);
    }
}
if (phraseSource != null || networkList != null)
{
    var phrases = new PhraseLint();
    if (phraseSource != null)
    {
        phrases.CheckFolder(phraseSource);
    }
    if (networkList != null && File.Exists(networkList))
    {
        phrases.CheckNetworkList(networkList, File.ReadAllText(networkList));
    }
    errors.AddRange(phrases.Errors);
}
if (termSource != null)
{
    var terms = new TermLint();
    terms.CheckFolder(termSource);
    errors.AddRange(terms.Errors);
}
var targets = new Dictionary<string, string>(StringComparer.Ordinal);
foreach (string name in outputs.Keys)
{
    string? path = ContentPaths.Resolve(output, name);
    if (path == null)
    {
        errors.Add(new ContentError(mapSource ?? source, 1, 1, $"the output \"{name}\" is not a plain file name in the output folder"));
    }
    else
    {
        targets[name] = path;
    }
}
if (!sheetsOk || errors.Count > 0)
{
    foreach (ContentError error in errors)
    {
        Console.Error.WriteLine(error.ToString());
    }
    Console.Error.WriteLine($"Orrowin.Content: {errors.Count} error(s); nothing written.");
    return 1;
}

// Resource names map to files: "Levels/X" is the file Levels/X under the output folder.
Directory.CreateDirectory(output);
Directory.CreateDirectory(Path.Combine(output, "Levels"));
Directory.CreateDirectory(Path.Combine(output, "events"));
Directory.CreateDirectory(Path.Combine(output, "Bonus"));
foreach (string stale in Directory.GetFiles(output).Concat(Directory.GetFiles(Path.Combine(output, "Levels"))).Concat(Directory.GetFiles(Path.Combine(output, "events")))
    .Concat(Directory.GetFiles(Path.Combine(output, "Bonus"))))
{
    string name = Path.GetRelativePath(output, stale).Replace('\\', '/');
    if (!outputs.ContainsKey(name))
    {
        File.Delete(stale);
    }
}
foreach ((string name, byte[] bytes) in outputs)
{
    string path = targets[name];
    if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
    {
        File.WriteAllBytes(path, bytes);
    }
}
Console.WriteLine($"Orrowin.Content: {outputs.Count} file(s) in {output}");
return 0;

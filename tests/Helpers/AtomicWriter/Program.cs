using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Platform;

// Usage: Velmarsh.AtomicWriter <path> <mode> [payload-chars]
// Rewrites <path> in a loop, generation after generation, until killed. Each generation's
// content is checkable on its own (see GenerationContent), so a test that kills this process at
// random moments can tell a complete old/new file from a torn one. Prints "ready" once the
// loop starts, then "saved <generation>" after each save.
//   prefs  - a preference store with keys "gen" (int) and "payload" (string)
//   text   - AtomicFile.WriteAllText of "<generation>\n<payload>"
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: Velmarsh.AtomicWriter <path> <prefs|text> [payload-chars]");
    return 2;
}
var path = args[0];
var mode = args[1];
var size = args.Length > 2 ? int.Parse(args[2]) : 1 << 20;
Log.ConsoleEnabled = false;

Action<int> save;
int generation;
switch (mode)
{
    case "prefs":
        var store = new PreferenceStore(path);
        generation = store.GetInt("gen");
        save = g =>
        {
            store.SetInt("gen", g);
            store.SetString("payload", GenerationContent.Payload(g, size));
            if (!store.Save()) throw new IOException("save failed");
        };
        break;
    case "text":
        generation = File.Exists(path) && int.TryParse(File.ReadLines(path).FirstOrDefault(), out var g0) ? g0 : 0;
        save = g => AtomicFile.WriteAllText(path, $"{g}\n{GenerationContent.Payload(g, size)}");
        break;
    default:
        Console.Error.WriteLine($"unknown mode {mode}");
        return 2;
}

Console.Out.WriteLine("ready");
Console.Out.Flush();
while (true)
{
    save(++generation);
    Console.Out.WriteLine($"saved {generation}");
    Console.Out.Flush();
}

/// <summary>The payload of a generation: its number's letter repeated, so any mix of two generations shows.</summary>
internal static class GenerationContent
{
    public static string Payload(int generation, int size) => new((char)('a' + generation % 26), size);
}

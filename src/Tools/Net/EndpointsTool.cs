/*
 * Enciphers a plain JSON endpoint record and writes it as a one-member JSON file. Run settles the
 * arguments and key first, then validates the record, enciphers it, and deciphers the result for
 * comparison. The output file is written only after all of that succeeds, so a failed run leaves
 * an existing one as it was. Wrong usage throws UsageException, while an unusable record or a
 * cryptographic error prints a line and returns 1.
 */
using Velmarsh.Engine.Platform;
using Velmarsh.Game.Net;

namespace Velmarsh.Tools.Net;

/// <summary>
/// <c>endpoints &lt;plain.json&gt; &lt;out.json&gt; [--key TEXT]</c>: enciphers a plain endpoint record into
/// the endpoint file the game ships (<c>{"one":"…"}</c>). The key text comes from --key or the
/// environment variable the client reads it from; it is never stored by the tool.
/// </summary>
public sealed class EndpointsTool : ITool
{
    public string Name => "endpoints";
    public string Usage => $"endpoints <plain.json> <out.json> [--key TEXT]   encipher an endpoint record (key: --key or ${NetSecret.EnvironmentVariable})";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var positional = new List<string>();
        string? key = null;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--key")
            {
                if (i + 1 >= args.Count) throw new UsageException("--key needs the key text");
                // Advancing i here keeps the key text out of the positional arguments; if --key is
                // repeated, the last one wins.
                key = args[++i];
            }
            else positional.Add(args[i]);
        }
        if (positional.Count != 2) throw new UsageException("endpoints takes the plain record and the output file");
        // The variable is read only when --key was absent; an empty --key value is not null, so it
        // is refused below.
        key ??= Environment.GetEnvironmentVariable(NetSecret.EnvironmentVariable);
        if (string.IsNullOrEmpty(key)) throw new UsageException($"no key text: pass --key or set {NetSecret.EnvironmentVariable}");

        var (source, target) = (positional[0], positional[1]);
        // The trimmed text is what gets parsed, enciphered and compared, so whitespace around the
        // record never reaches the cipher.
        var plain = File.ReadAllText(source).Trim();
        var record = PathConfig.Parse(plain);
        if (record == null || !Uri.TryCreate(record.PhoneUrl, UriKind.Absolute, out _))
        {
            output.WriteLine($"{source}: not an endpoint record with an absolute PhoneUrl");
            return 1;
        }
        string cipher;
        try { cipher = Hypocrite.ToHypocrite(plain, key); }
        catch (System.Security.Cryptography.CryptographicException e)
        {
            output.WriteLine(e.Message);
            return 1;
        }
        if (Hypocrite.FromHypocrite(cipher, key) != plain) throw new InvalidOperationException("the enciphered record does not read back");
        File.WriteAllText(target, PlainJson.ToJson(new PathConfig.InfoOne { one = cipher }) + "\n");
        output.WriteLine($"{target}: {record.PhoneUrl} (version {record.VERISON}, guest {record.LOGINGUEST}, WeChat {record.LOGIN}, player {record.GETPLAYER})");
        return 0;
    }
}

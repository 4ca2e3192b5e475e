using System.Text;

namespace Velmarsh.Fuzz.Tests.Data;

/// <summary>
/// Seeded mutations of a valid input: bit flips, bytes that matter to JSON, deleted, repeated and
/// cut ranges, and tokens spliced in (of the format and of the target). The same seed always gives
/// the same input, so a failing case is named by its number alone.
/// </summary>
public sealed class Mutator(params string[] targetTokens)
{
    /// <summary>Largest input produced; repeated ranges stop growing there.</summary>
    public const int MaxLength = 256 * 1024;

    private static readonly byte[] Interesting = "\"{}[],:\\0-.eE \n\t"u8.ToArray().Concat(new byte[] { 0, 0x7F, 0x80, 0xC0, 0xFF }).ToArray();

    private static readonly string[] JsonTokens =
    [
        "null", "true", "false", "0", "-0", "1e400", "-1e400", "2147483648", "-2147483649", "9223372036854775808",
        "1.5", "NaN", "\"\"", "\"\\ud800\"", "\"\\u0000\"", "{}", "[]", "{\"\":1}", "\"x\":", ",", ":", "\"",
        new string('[', 3000), new string('{', 100) + "\"a\":" , new string('x', 70_000), "\"" + new string('中', 5000) + "\"",
    ];

    private readonly string[] _tokens = JsonTokens.Concat(targetTokens).ToArray();

    /// <summary>The input of case <paramref name="seed"/>: one to four mutations of <paramref name="original"/>.</summary>
    public byte[] Mutate(byte[] original, int seed)
    {
        var random = new Random(seed);
        var data = new List<byte>(original);
        var count = 1 + random.Next(4);
        for (var i = 0; i < count; i++) MutateOnce(data, random);
        return data.ToArray();
    }

    private void MutateOnce(List<byte> data, Random r)
    {
        var at = data.Count == 0 ? 0 : r.Next(data.Count);
        var span = data.Count == 0 ? 0 : 1 + r.Next(Math.Min(64, data.Count - at));
        switch (r.Next(7))
        {
            case 0 when data.Count > 0: data[at] ^= (byte)(1 << r.Next(8)); break;
            case 1 when data.Count > 0: data[at] = Interesting[r.Next(Interesting.Length)]; break;
            case 2 when data.Count > 0: data.RemoveRange(at, span); break;
            case 3 when data.Count > 0 && data.Count + span * 8 <= MaxLength:
                var piece = data.GetRange(at, span);
                for (var k = 1 + r.Next(8); k > 0; k--) data.InsertRange(at, piece);
                break;
            case 4 when data.Count > 0: data.RemoveRange(at, data.Count - at); break;
            default:
                var token = Encoding.UTF8.GetBytes(_tokens[r.Next(_tokens.Length)]);
                if (data.Count + token.Length <= MaxLength) data.InsertRange(at, token);
                break;
        }
    }
}

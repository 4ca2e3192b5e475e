/*
 * Mutate copies the text into one StringBuilder and runs MutateOnce on it the requested number of
 * times, so each edit works on the result of the one before. Every choice is drawn from a single
 * Random, which callers can reach too. A replay therefore needs the same draws in the same order,
 * besides the same seed.
 */
using System.Text;

namespace Velmarsh.Fuzz.Tests.Story;

/// <summary>
/// Seeded mutations of script text: syntax characters put in, spans cut or doubled, tokens
/// repeated thousands of times, spans wrapped in deep parentheses, lines swapped. The same seed
/// gives the same input, so a failing case is replayed from its seed.
/// </summary>
internal sealed class TextMutator(int seed)
{
    private static readonly string[] Tokens =
    [
        "(", ")", "{", "}", "[", "]", "\"", "'", "\\", "@", "#", ":", ";", "+", "-", "*", "/", "%", "!", "<", ">", "=", "==", "!=",
        "not ", " and ", " or ", ",", " ", "\n", "\r", "\r\n", "\t", "\uFEFF", "\0", "中", "𝄞", "\uD800", "\uDC00", "if:", "goto:", "[i]",
        "{x}", "{G_钟}", "x", "G_x", "99999999999999999999", "1e308", "0.", ".5e", "true", "false", "@set x = ", "@gosub .A", "@goto .A",
        "@return", "@stop", "# A", "@choice 走 goto:.A", "@if x", "@else", "@endif", "林夫人:", "<color=#D0494F>", "</color>",
    ];

    // long runs: what once overflowed the stack (chains of operators) or grew the log (errors along a line)
    private static readonly string[] Runs = ["+1", "-", "!", "not ", "(", "{", "[", "\"", " x:1", " and true", "@", "\\", "{x}"];

    private readonly Random _random = new(seed);

    /// <summary>
    /// Shared with the mutations: a draw made by the caller shifts each edit that follows.
    /// </summary>
    public Random Random => _random;

    public string Mutate(string text, int mutations)
    {
        var builder = new StringBuilder(text);
        for (var i = 0; i < mutations; i++) MutateOnce(builder);
        return builder.ToString();
    }

    private void MutateOnce(StringBuilder text)
    {
        // The upper bound is exclusive, so the position may equal the length, which appends and
        // also makes empty text valid.
        var at = _random.Next(text.Length + 1);
        switch (_random.Next(10))
        {
            case 0 or 1 or 2:
                text.Insert(at, Tokens[_random.Next(Tokens.Length)]);
                break;
            // The guard fails on empty text, and the switch then goes to the default branch, which
            // inserts a number.
            case 3 when text.Length > 0:
                // A position at the very end steps back by one so that something is removed: with
                // length 5 and position 5, removal starts at 4 and is capped to 1 character.
                text.Remove(at == text.Length ? at - 1 : at, Math.Min(_random.Next(1, 12), text.Length - Math.Max(0, at == text.Length ? at - 1 : at)));
                break;
            case 4 when text.Length > 0:
            {
                var start = _random.Next(text.Length);
                var length = Math.Min(_random.Next(1, 40), text.Length - start);
                text.Insert(at, text.ToString(start, length));
                break;
            }
            case 5:
            {
                var run = Runs[_random.Next(Runs.Length)];
                // One run in four is long, 1000 to 19,999 repeats; the others have 2 to 199.
                var count = _random.Next(4) == 0 ? _random.Next(1000, 20_000) : _random.Next(2, 200);
                text.Insert(at, string.Concat(Enumerable.Repeat(run, count)));
                break;
            }
            case 6:
            {
                var depth = _random.Next(4) == 0 ? _random.Next(100, 5000) : _random.Next(1, 80);
                // The parentheses balance: a depth of 2 gives {((1))}.
                text.Insert(at, "{" + new string('(', depth) + "1" + new string(')', depth) + "}");
                break;
            }
            case 7:
            {
                // Splitting on \n alone leaves a \r attached to its line when lines trade places.
                var lines = text.ToString().Split('\n');
                if (lines.Length > 1)
                {
                    int a = _random.Next(lines.Length), b = _random.Next(lines.Length);
                    (lines[a], lines[b]) = (lines[b], lines[a]);
                    text.Clear().Append(string.Join('\n', lines));
                }
                break;
            }
            case 8 when text.Length > 0:
                // The range stops below the surrogates, though overwriting half of an existing
                // pair still leaves the other half alone.
                text[_random.Next(text.Length)] = (char)_random.Next(0x20, 0x3000);
                break;
            default:
                text.Insert(at, _random.Next(int.MinValue, int.MaxValue).ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
        }
    }
}

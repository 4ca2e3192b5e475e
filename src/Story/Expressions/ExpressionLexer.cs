/*
 * Turns the text of an expression or assignment list into a flat token list that the parser walks
 * by index. Tokenize scans left to right with one index and passes it by reference to ReadNumber
 * and ReadString, which leave it just past what they consumed. Tokens carry their 0-based offset
 * in the source, and faults are thrown as ExpressionException with such an offset. The list closes
 * with an End token, so the parser can look at its current token without a bounds check.
 */
using System.Globalization;
using System.Text;

namespace Velmarsh.Story.Expressions;

/// <summary>
/// And, Or and Not each cover a word and a symbol spelling, so the parser does not distinguish
/// `&amp;&amp;` from `and`.
/// </summary>
internal enum TokenKind : byte
{
    End,
    Integer,
    Decimal,
    String,
    Identifier,
    True,
    False,
    Plus,
    Minus,
    Star,
    Slash,
    Percent,
    Equal,
    NotEqual,
    Less,
    Greater,
    LessEqual,
    GreaterEqual,
    And,
    Or,
    Not,
    LeftParen,
    RightParen,
    Assign,
    PlusAssign,
    MinusAssign,
    StarAssign,
    SlashAssign,
    PercentAssign,
    Semicolon,
}

/// <summary>
/// Text is set for identifiers and strings, Integer and Decimal for the number kind of the same
/// name; otherwise they keep their defaults.
/// </summary>
internal readonly record struct Token(TokenKind Kind, int Position, string? Text = null, long Integer = 0, double Decimal = 0);

/// <summary>Splits expression text into tokens; all of them at once, since expressions are short.</summary>
internal static class ExpressionLexer
{
    public static List<Token> Tokenize(string source)
    {
        var tokens = new List<Token>(8);
        var i = 0;
        while (true)
        {
            while (i < source.Length && char.IsWhiteSpace(source[i])) i++;
            if (i >= source.Length)
            {
                tokens.Add(new Token(TokenKind.End, source.Length));
                return tokens;
            }
            var start = i;
            var c = source[i];
            // A dot starts a number just when a digit follows, so `.5` is read here while a lone
            // `.` drops to the operator switch and is rejected.
            if (char.IsAsciiDigit(c) || (c == '.' && i + 1 < source.Length && char.IsAsciiDigit(source[i + 1])))
            {
                tokens.Add(ReadNumber(source, ref i));
                continue;
            }
            if (c is '"' or '\'')
            {
                tokens.Add(ReadString(source, ref i));
                continue;
            }
            if (IsIdentifierStart(c))
            {
                while (i < source.Length && IsIdentifierPart(source[i])) i++;
                var word = source.Substring(start, i - start);
                // Keywords must match the whole word and its case: `order` and `True` are plain
                // identifiers.
                tokens.Add(word switch
                {
                    "true" => new Token(TokenKind.True, start),
                    "false" => new Token(TokenKind.False, start),
                    "and" => new Token(TokenKind.And, start),
                    "or" => new Token(TokenKind.Or, start),
                    "not" => new Token(TokenKind.Not, start),
                    _ => new Token(TokenKind.Identifier, start, word),
                });
                continue;
            }
            // The look-ahead lets two-character operators win: `a<=b` gives LessEqual, not Less
            // and Assign. At the end of the text it is a null character, which matches none of
            // them. A single `&` or `|` is rejected.
            var next = i + 1 < source.Length ? source[i + 1] : '\0';
            (TokenKind kind, int length) op = c switch
            {
                '+' => next == '=' ? (TokenKind.PlusAssign, 2) : (TokenKind.Plus, 1),
                '-' => next == '=' ? (TokenKind.MinusAssign, 2) : (TokenKind.Minus, 1),
                '*' => next == '=' ? (TokenKind.StarAssign, 2) : (TokenKind.Star, 1),
                '/' => next == '=' ? (TokenKind.SlashAssign, 2) : (TokenKind.Slash, 1),
                '%' => next == '=' ? (TokenKind.PercentAssign, 2) : (TokenKind.Percent, 1),
                '=' => next == '=' ? (TokenKind.Equal, 2) : (TokenKind.Assign, 1),
                '!' => next == '=' ? (TokenKind.NotEqual, 2) : (TokenKind.Not, 1),
                '<' => next == '=' ? (TokenKind.LessEqual, 2) : (TokenKind.Less, 1),
                '>' => next == '=' ? (TokenKind.GreaterEqual, 2) : (TokenKind.Greater, 1),
                '&' when next == '&' => (TokenKind.And, 2),
                '|' when next == '|' => (TokenKind.Or, 2),
                '(' => (TokenKind.LeftParen, 1),
                ')' => (TokenKind.RightParen, 1),
                ';' => (TokenKind.Semicolon, 1),
                _ => throw new ExpressionException($"unexpected character '{c}'", i, source),
            };
            tokens.Add(new Token(op.kind, start));
            i += op.length;
        }
    }

    public static bool IsIdentifierStart(char c) => c == '_' || char.IsLetter(c);

    public static bool IsIdentifierPart(char c) => c == '_' || char.IsLetterOrDigit(c);

    private static Token ReadNumber(string source, ref int i)
    {
        var start = i;
        var isDecimal = false;
        while (i < source.Length && char.IsAsciiDigit(source[i])) i++;
        if (i < source.Length && source[i] == '.' && i + 1 < source.Length && char.IsAsciiDigit(source[i + 1]))
        {
            isDecimal = true;
            i++;
            while (i < source.Length && char.IsAsciiDigit(source[i])) i++;
        }
        else if (i < source.Length && source[i] == '.' && (i == start || i + 1 >= source.Length || !IsIdentifierStart(source[i + 1])))
        {
            // "3." is still a decimal; "3.x" is left for the error below
            isDecimal = true;
            i++;
        }
        // An exponent counts only with a digit after the optional sign. For `2e+3` the index moves
        // past all of it; for `2e` it stays on the `e`, and the check below reports '2e' as
        // malformed.
        if (i < source.Length && source[i] is 'e' or 'E')
        {
            var j = i + 1;
            if (j < source.Length && source[j] is '+' or '-') j++;
            if (j < source.Length && char.IsAsciiDigit(source[j]))
            {
                isDecimal = true;
                i = j;
                while (i < source.Length && char.IsAsciiDigit(source[i])) i++;
            }
        }
        if (i < source.Length && IsIdentifierPart(source[i]))
            throw new ExpressionException($"malformed number '{source.Substring(start, i - start + 1)}'", start, source);
        var text = source.AsSpan(start, i - start);
        if (!isDecimal)
        {
            // A minus is a token of its own, so the largest literal is 9223372036854775807 and the
            // digits of long.MinValue are too large even after a minus.
            if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var integer))
                return new Token(TokenKind.Integer, start, Integer: integer);
            throw new ExpressionException($"integer '{text}' is too large", start, source);
        }
        // The finite check rejects text such as `1e999`, which can parse to infinity instead of
        // failing.
        if (double.TryParse(text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out var number) && double.IsFinite(number))
            return new Token(TokenKind.Decimal, start, Decimal: number);
        throw new ExpressionException($"malformed number '{text}'", start, source);
    }

    private static Token ReadString(string source, ref int i)
    {
        var start = i;
        var quote = source[i++];
        // Stays null until the first escape, so a string without escapes takes a single Substring
        // call.
        StringBuilder? builder = null;
        var runStart = i;
        while (true)
        {
            if (i >= source.Length) throw new ExpressionException("unterminated string", start, source);
            var c = source[i];
            if (c == quote)
            {
                string text;
                if (builder is null) text = source.Substring(runStart, i - runStart);
                else text = builder.Append(source, runStart, i - runStart).ToString();
                i++;
                return new Token(TokenKind.String, start, text);
            }
            if (c == '\\' && i + 1 < source.Length)
            {
                // Copies the run before the backslash, then the decoded character, and starts a
                // new run after both. Only `n` and `t` are special; another character stands for
                // itself, which is how the enclosing quote or a backslash gets into the text. A
                // backslash that ends the source is no escape and leads to the unterminated fault.
                builder ??= new StringBuilder();
                builder.Append(source, runStart, i - runStart);
                var escaped = source[i + 1];
                builder.Append(escaped == 'n' ? '\n' : escaped == 't' ? '\t' : escaped);
                i += 2;
                runStart = i;
                continue;
            }
            i++;
        }
    }
}

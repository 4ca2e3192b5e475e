/*
 * Builds the node tree for one expression, or the assignments of a list, from tokens lexed up
 * front. Both static entry points create a fresh parser whose methods share one cursor, each
 * leaving it on the first token it did not consume. ParseOr descends through the precedence levels
 * to ParsePrimary, which returns to ParseOr for a parenthesised group. Parsing stops at the first
 * token that does not fit, so the entry points must then check that nothing is left over.
 */
namespace Velmarsh.Story.Expressions;

/// <summary>
/// Recursive-descent parser over the token list (recursing only into parentheses). Precedence, lowest first:
/// or, and, == !=, &lt; &gt; &lt;= &gt;=, + -, * / %, unary (not ! - +), primary.
/// </summary>
internal sealed class ExpressionParser(string source, List<Token> tokens)
{
    /// <summary>
    /// Read once per parser, so a change of the limit does not affect a parse already under way.
    /// </summary>
    private readonly int _maxDepth = ExpressionLimits.MaxNestingDepth;
    /// <summary>
    /// Advanced only after the current token was found to be something other than End, so it cannot
    /// run past the list.
    /// </summary>
    private int _index;
    /// <summary>
    /// Counts the parentheses open right now, not the total seen: `(a) + (b)` never gets above 1.
    /// </summary>
    private int _depth;

    private Token Current => tokens[_index];

    public static ExpressionNode ParseExpression(string source)
    {
        var parser = new ExpressionParser(source, ExpressionLexer.Tokenize(source));
        // Blank text lexes to End alone; testing for it here gives a clearer fault than
        // ParsePrimary would.
        if (parser.Current.Kind == TokenKind.End) throw new ExpressionException("empty expression", 0, source);
        var node = parser.ParseOr();
        parser.ExpectEnd(allowSemicolon: false);
        return node;
    }

    public static List<Assignment> ParseAssignments(string source)
    {
        var parser = new ExpressionParser(source, ExpressionLexer.Tokenize(source));
        var list = new List<Assignment>();
        while (parser.Current.Kind != TokenKind.End)
        {
            // Empty entries are skipped, so `a = 1;; b = 2;` gives two assignments, and text of
            // only semicolons reaches the empty-list fault below.
            if (parser.Current.Kind == TokenKind.Semicolon) { parser._index++; continue; }
            list.Add(parser.ParseAssignment());
            // An assignment must be followed by a semicolon or the end; `a = 1 b = 2` fails at the
            // b.
            if (parser.Current.Kind == TokenKind.Semicolon) parser._index++;
            else parser.ExpectEnd(allowSemicolon: true);
        }
        if (list.Count == 0) throw new ExpressionException("no assignment (expected: name = value)", 0, source);
        return list;
    }

    private Assignment ParseAssignment()
    {
        var target = Current;
        if (target.Kind != TokenKind.Identifier)
            throw Error("expected a variable name to assign to", target.Position);
        _index++;
        var op = Current;
        // A compound form keeps the plain arithmetic operator, which Assignment.Compute hands to
        // BinaryNode.Apply; null marks a simple `=`.
        TokenKind? compound = op.Kind switch
        {
            TokenKind.Assign => null,
            TokenKind.PlusAssign => TokenKind.Plus,
            TokenKind.MinusAssign => TokenKind.Minus,
            TokenKind.StarAssign => TokenKind.Star,
            TokenKind.SlashAssign => TokenKind.Slash,
            TokenKind.PercentAssign => TokenKind.Percent,
            _ => throw Error($"expected '=' after '{target.Text}'", op.Position),
        };
        _index++;
        var valueStart = Current.Position;
        if (Current.Kind is TokenKind.End or TokenKind.Semicolon) throw Error($"missing value for '{target.Text}'", valueStart);
        var value = ParseOr();
        // The value's text runs up to the token where parsing stopped. In `a = 1 + 2 ; b = 3` that
        // is offset 4 up to 10, trimmed to `1 + 2`. The full source is passed along because node
        // positions count from its start.
        var valueEnd = Current.Position;
        var expression = new ScriptExpression(source, value, source.Substring(valueStart, valueEnd - valueStart).TrimEnd());
        return new Assignment(target.Text!, expression, compound, target.Position);
    }

    private void ExpectEnd(bool allowSemicolon)
    {
        var token = Current;
        if (token.Kind == TokenKind.End || (allowSemicolon && token.Kind == TokenKind.Semicolon)) return;
        // Catches `x = 1` given as an expression, and the second `=` in `a = b = 1`.
        if (token.Kind == TokenKind.Assign) throw Error("'=' assigns; use '==' to compare", token.Position);
        if (token.Kind == TokenKind.RightParen) throw Error("')' without '('", token.Position);
        throw Error(allowSemicolon ? "expected ';' between assignments" : "expected an operator", token.Position);
    }

    // Each precedence level reads its whole chain in a loop into one node, so neither parsing nor
    // evaluation grows the stack with the length of a chain; only parentheses nest (bounded below).
    private ExpressionNode ParseOr()
    {
        var first = ParseAnd();
        // A lone operand is returned unwrapped, so a LogicNode has at least two operands and the
        // one position its constructor needs.
        if (Current.Kind != TokenKind.Or) return first;
        var operands = new List<ExpressionNode> { first };
        var positions = new List<int>();
        while (Current.Kind == TokenKind.Or)
        {
            positions.Add(Current.Position);
            _index++;
            operands.Add(ParseAnd());
        }
        return new LogicNode(isAnd: false, operands.ToArray(), positions.ToArray());
    }

    private ExpressionNode ParseAnd()
    {
        var first = ParseEquality();
        if (Current.Kind != TokenKind.And) return first;
        var operands = new List<ExpressionNode> { first };
        var positions = new List<int>();
        while (Current.Kind == TokenKind.And)
        {
            positions.Add(Current.Position);
            _index++;
            operands.Add(ParseEquality());
        }
        return new LogicNode(isAnd: true, operands.ToArray(), positions.ToArray());
    }

    private ExpressionNode ParseEquality() =>
        ParseChain(0, static k => k is TokenKind.Equal or TokenKind.NotEqual);

    /// <summary>
    /// Reads operands one level tighter for as long as operators of this level follow. At level 2,
    /// `1 + 2 * 3 - 4` becomes the operands 1, `2 * 3` and 4 with + and -. Comparisons chain the
    /// same way, so `1 &lt; 2 &lt; 3` parses but fails on evaluation, where a boolean meets 3.
    /// </summary>
    private ExpressionNode ParseChain(int level, Func<TokenKind, bool> isOperator)
    {
        var first = ParseLevel(level + 1);
        if (!isOperator(Current.Kind)) return first;
        var operands = new List<ExpressionNode> { first };
        var ops = new List<Token>();
        while (isOperator(Current.Kind))
        {
            ops.Add(Current);
            _index++;
            operands.Add(ParseLevel(level + 1));
        }
        return new BinaryNode(operands.ToArray(), ops.Select(o => o.Kind).ToArray(), ops.Select(o => o.Position).ToArray());
    }

    // binary levels below equality: comparison, additive, multiplicative, then unary
    private ExpressionNode ParseLevel(int level) => level switch
    {
        1 => ParseChain(1, static k => k is TokenKind.Less or TokenKind.Greater or TokenKind.LessEqual or TokenKind.GreaterEqual),
        2 => ParseChain(2, static k => k is TokenKind.Plus or TokenKind.Minus),
        3 => ParseChain(3, static k => k is TokenKind.Star or TokenKind.Slash or TokenKind.Percent),
        _ => ParseUnary(),
    };

    private ExpressionNode ParseUnary()
    {
        // Prefix operators bind tighter than any binary one: `not a == b` means `(not a) == b`.
        if (Current.Kind is not (TokenKind.Not or TokenKind.Minus or TokenKind.Plus)) return ParsePrimary();
        var ops = new List<Token>();
        while (Current.Kind is TokenKind.Not or TokenKind.Minus or TokenKind.Plus)
        {
            ops.Add(Current);
            _index++;
        }
        return new UnaryNode(ops.Select(o => o.Kind).ToArray(), ops.Select(o => o.Position).ToArray(), ParsePrimary());
    }

    private ExpressionNode ParsePrimary()
    {
        var token = Current;
        switch (token.Kind)
        {
            case TokenKind.Integer:
                _index++;
                return new ConstantNode(token.Position, ExpressionValue.Integer(token.Integer));
            case TokenKind.Decimal:
                _index++;
                return new ConstantNode(token.Position, ExpressionValue.Decimal(token.Decimal));
            case TokenKind.String:
                _index++;
                return new ConstantNode(token.Position, ExpressionValue.String(token.Text!));
            case TokenKind.True or TokenKind.False:
                _index++;
                return new ConstantNode(token.Position, ExpressionValue.Boolean(token.Kind == TokenKind.True));
            case TokenKind.Identifier:
                _index++;
                return new VariableNode(token.Position, token.Text!);
            case TokenKind.LeftParen:
                // Counted before descending, so with a limit of 64 the 65th open parenthesis fails
                // at its own position.
                if (++_depth > _maxDepth)
                    throw Error($"expression nested too deeply (more than {_maxDepth} parentheses)", token.Position);
                _index++;
                if (Current.Kind == TokenKind.RightParen) throw Error("empty parentheses", Current.Position);
                // Restarts at the lowest precedence. The parentheses get no node of their own,
                // since the shape of the tree carries the grouping.
                var inner = ParseOr();
                if (Current.Kind != TokenKind.RightParen) throw Error("missing ')'", Current.Position);
                _index++;
                _depth--;
                return inner;
            case TokenKind.End or TokenKind.Semicolon:
                throw Error("expression ends where a value is expected", token.Position);
            default:
                throw Error($"expected a value, found '{Describe(token)}'", token.Position);
        }
    }

    /// <summary>
    /// Symbol has no text for the four kinds listed here and would give their enum names.
    /// </summary>
    private string Describe(Token token) => token.Kind switch
    {
        TokenKind.RightParen => ")",
        TokenKind.Assign => "=",
        TokenKind.And => "and",
        TokenKind.Or => "or",
        _ => BinaryNode.Symbol(token.Kind),
    };

    private ExpressionException Error(string message, int position) => new(message, position, source);
}

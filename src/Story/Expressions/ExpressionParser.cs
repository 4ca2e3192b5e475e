namespace Velmarsh.Story.Expressions;

/// <summary>
/// Recursive-descent parser over the token list. Precedence, lowest first:
/// or, and, == !=, &lt; &gt; &lt;= &gt;=, + -, * / %, unary (not ! - +), primary.
/// </summary>
internal sealed class ExpressionParser(string source, List<Token> tokens)
{
    private int _index;

    private Token Current => tokens[_index];

    public static ExpressionNode ParseExpression(string source)
    {
        var parser = new ExpressionParser(source, ExpressionLexer.Tokenize(source));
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
            if (parser.Current.Kind == TokenKind.Semicolon) { parser._index++; continue; }
            list.Add(parser.ParseAssignment());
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
        var valueEnd = Current.Position;
        var expression = new ScriptExpression(source, value, source.Substring(valueStart, valueEnd - valueStart).TrimEnd());
        return new Assignment(target.Text!, expression, compound, target.Position);
    }

    private void ExpectEnd(bool allowSemicolon)
    {
        var token = Current;
        if (token.Kind == TokenKind.End || (allowSemicolon && token.Kind == TokenKind.Semicolon)) return;
        if (token.Kind == TokenKind.Assign) throw Error("'=' assigns; use '==' to compare", token.Position);
        if (token.Kind == TokenKind.RightParen) throw Error("')' without '('", token.Position);
        throw Error(allowSemicolon ? "expected ';' between assignments" : "expected an operator", token.Position);
    }

    private ExpressionNode ParseOr()
    {
        var left = ParseAnd();
        while (Current.Kind == TokenKind.Or)
        {
            var position = Current.Position;
            _index++;
            left = new LogicNode(position, isAnd: false, left, ParseAnd());
        }
        return left;
    }

    private ExpressionNode ParseAnd()
    {
        var left = ParseEquality();
        while (Current.Kind == TokenKind.And)
        {
            var position = Current.Position;
            _index++;
            left = new LogicNode(position, isAnd: true, left, ParseEquality());
        }
        return left;
    }

    private ExpressionNode ParseEquality()
    {
        var left = ParseComparison();
        while (Current.Kind is TokenKind.Equal or TokenKind.NotEqual)
        {
            var op = Current;
            _index++;
            left = new BinaryNode(op.Position, op.Kind, left, ParseComparison());
        }
        return left;
    }

    private ExpressionNode ParseComparison()
    {
        var left = ParseAdditive();
        while (Current.Kind is TokenKind.Less or TokenKind.Greater or TokenKind.LessEqual or TokenKind.GreaterEqual)
        {
            var op = Current;
            _index++;
            left = new BinaryNode(op.Position, op.Kind, left, ParseAdditive());
        }
        return left;
    }

    private ExpressionNode ParseAdditive()
    {
        var left = ParseMultiplicative();
        while (Current.Kind is TokenKind.Plus or TokenKind.Minus)
        {
            var op = Current;
            _index++;
            left = new BinaryNode(op.Position, op.Kind, left, ParseMultiplicative());
        }
        return left;
    }

    private ExpressionNode ParseMultiplicative()
    {
        var left = ParseUnary();
        while (Current.Kind is TokenKind.Star or TokenKind.Slash or TokenKind.Percent)
        {
            var op = Current;
            _index++;
            left = new BinaryNode(op.Position, op.Kind, left, ParseUnary());
        }
        return left;
    }

    private ExpressionNode ParseUnary()
    {
        var token = Current;
        if (token.Kind is TokenKind.Not or TokenKind.Minus or TokenKind.Plus)
        {
            _index++;
            return new UnaryNode(token.Position, token.Kind, ParseUnary());
        }
        return ParsePrimary();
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
                _index++;
                if (Current.Kind == TokenKind.RightParen) throw Error("empty parentheses", Current.Position);
                var inner = ParseOr();
                if (Current.Kind != TokenKind.RightParen) throw Error("missing ')'", Current.Position);
                _index++;
                return inner;
            case TokenKind.End or TokenKind.Semicolon:
                throw Error("expression ends where a value is expected", token.Position);
            default:
                throw Error($"expected a value, found '{Describe(token)}'", token.Position);
        }
    }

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

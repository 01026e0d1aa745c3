namespace VelmoEngine;

/// <summary>
/// A designer-written formula, parsed once into reverse Polish notation (shunting-yard) and then evaluated any number
/// of times on a stack of 32-bit floats: + - * / ^, unary minus, the functions abs, sqrt, int, sign, sin, cos, tan,
/// asin, acos, atan, atan2, min and max, and a caller's hook for variables and further functions. One instance
/// evaluates one call at a time; evaluating allocates nothing.
/// </summary>
public sealed partial class SimpleMathExpression
{
    /// <summary>Precedence of an open bracket or a function marker on the operator stack.</summary>
    public const int OPERATOR_PRECEDENCE_OPEN_BRACKET = 10;

    /// <summary>The built-in operators, lowest precedence first.</summary>
    private static readonly Operator[] _sOperators =
    [
        new("+", 1, true),
        new("-", 1, true),
        new("*", 2, true),
        new("/", 2, true),
        new("^", 3, false),
        new("~", 4, false),
    ];

    private readonly string _expr;
    private readonly SimpleMathParser.EParseOptions _parseOptions;
    private readonly List<RpnToken> _rpnTokens = new();
    private string? _cachedOpStr;
    private Operator? _cachedOp;

    /// <summary>Parses <paramref name="expr"/> once.</summary>
    /// <exception cref="MathExpressionException">"Failed to parse expression: " + the text, for text that is not an expression.</exception>
    public SimpleMathExpression(string expr, SimpleMathParser.EParseOptions parseOptions = SimpleMathParser.EParseOptions.ALGEBRA)
    {
        ArgumentNullException.ThrowIfNull(expr);
        _expr = expr;
        _parseOptions = parseOptions;
        CreateRpn();
        _program = Compile(_rpnTokens);
    }

    /// <summary>Receives a token that is not a number or a built-in: pushes what it stands for (it may pop arguments) and returns true, or false for a name it does not know.</summary>
    public delegate bool DNamedTokenHandler(string name, IValueStack valueStack);

    /// <summary>The text as given.</summary>
    public string _pExpression => _expr;

    /// <summary>How the text was read.</summary>
    public SimpleMathParser.EParseOptions _pParseOptions => _parseOptions;

    /// <summary>The tokens in reverse Polish order, as their texts (for diagnostics).</summary>
    public IReadOnlyList<RpnToken> _pRpnTokens => _rpnTokens;

    private void CreateRpn()
    {
        var stack = new List<Operator>();
        var failed = false;
        void MoveToMarker()
        {
            while (stack.Count > 0 && stack[^1]._prec != OPERATOR_PRECEDENCE_OPEN_BRACKET)
            {
                _rpnTokens.Add(new RpnToken(stack[^1]._str, null));
                stack.RemoveAt(stack.Count - 1);
            }
            // A ")" or "," with no bracket or function open is malformed.
            failed |= stack.Count == 0;
        }
        var parsed = SimpleMathParser.ParseExpression(
            _expr,
            onNumber: (text, value) => _rpnTokens.Add(new RpnToken(text, value)),
            onOperator: (text, arity) =>
            {
                if (arity == -1)
                {
                    stack.Add(FindOperator("~")!);
                    return;
                }
                var op = FindOperator(text);
                if (op == null)
                {
                    // "%" is read as an operator but has no meaning.
                    failed = true;
                    return;
                }
                while (stack.Count > 0 && stack[^1]._prec != OPERATOR_PRECEDENCE_OPEN_BRACKET
                    && (stack[^1]._prec > op._prec || (stack[^1]._prec == op._prec && op._left)))
                {
                    _rpnTokens.Add(new RpnToken(stack[^1]._str, null));
                    stack.RemoveAt(stack.Count - 1);
                }
                stack.Add(op);
            },
            onOpenParenthesis: function => stack.Add(new Operator(function ?? "(", OPERATOR_PRECEDENCE_OPEN_BRACKET, false)),
            onCloseParenthesis: () =>
            {
                MoveToMarker();
                if (stack.Count > 0)
                {
                    var marker = stack[^1];
                    stack.RemoveAt(stack.Count - 1);
                    if (marker._str != "(")
                    {
                        _rpnTokens.Add(new RpnToken(marker._str, null));
                    }
                }
            },
            onVariable: name => _rpnTokens.Add(new RpnToken(name, null)),
            onSeparator: MoveToMarker,
            onEnd: null,
            _parseOptions);
        if (!parsed || failed)
        {
            throw new MathExpressionException("Failed to parse expression: " + _expr);
        }
        // What is left, open brackets and functions included: a function left open is closed, a "(" stays a token.
        for (var i = stack.Count - 1; i >= 0; i--)
        {
            _rpnTokens.Add(new RpnToken(stack[i]._str, null));
        }
    }

    private Operator? FindOperator(string text)
    {
        if (text == _cachedOpStr)
        {
            return _cachedOp;
        }
        Operator? found = null;
        foreach (var op in _sOperators)
        {
            if (op._str == text)
            {
                found = op;
                break;
            }
        }
        (_cachedOpStr, _cachedOp) = (text, found);
        return found;
    }

    public override string ToString() => _expr;

    /// <summary>One token of the reverse Polish form: its text, and its value for a number.</summary>
    public readonly record struct RpnToken(string _str, float? _value);

    /// <summary>An operator of the table, or a bracket or function marker on the operator stack.</summary>
    public sealed record Operator(string _str, int _prec, bool _left);
}

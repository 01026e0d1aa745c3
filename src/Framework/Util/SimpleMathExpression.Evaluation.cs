/*
 * Compiles the parsed tokens once, in the constructor, into an instruction array that each
 * evaluation then interprets. The public methods differ in how names get their values (a handler
 * or one x) and in whether a failed run gives false or an exception; all of them go through Run,
 * which guards the instance's stack, and Execute, which walks the instructions. Missing or
 * leftover values make Execute return false, while an unknown name throws. A handler must not
 * evaluate the same instance again.
 */
namespace VelmoEngine;

// Evaluation: the reverse Polish tokens compiled to instructions, run on a reused value stack.
public sealed partial class SimpleMathExpression
{
    private readonly Instruction[] _program;
    private readonly ValueStack _stack = new();
    private bool _evaluating;

    /// <summary>Evaluates with <paramref name="namedTokenHandler"/> for variables and further functions; false (result 0) when values are missing or left over.</summary>
    /// <exception cref="MathExpressionException">"Unhandled token: " + the token, for a token neither built in nor known to the handler.</exception>
    public bool TryEvaluate(DNamedTokenHandler? namedTokenHandler, out float result) => Run(namedTokenHandler, false, 0f, out result);

    /// <summary>Evaluates with <paramref name="namedTokenHandler"/> for variables and further functions.</summary>
    /// <exception cref="MathExpressionException">"Failed to evaluate expression: " + the text when values are missing or left over; "Unhandled token: " + the token.</exception>
    public float Evaluate(DNamedTokenHandler? namedTokenHandler) =>
        Run(namedTokenHandler, false, 0f, out var result) ? result : throw new MathExpressionException("Failed to evaluate expression: " + _expr);

    /// <summary>Evaluates with <paramref name="x"/> for the variables "x" and "X".</summary>
    /// <exception cref="MathExpressionException">"Unexpected variable: " + the name for any other name; "Failed to evaluate expression: " + the text.</exception>
    public float EvaluateForX(float x) =>
        Run(null, true, x, out var result) ? result : throw new MathExpressionException("Failed to evaluate expression: " + _expr);

    /// <summary>Parses and evaluates once; see <see cref="TryEvaluate(DNamedTokenHandler?, out float)"/>.</summary>
    public static bool TryEvaluate(string expr, SimpleMathParser.EParseOptions parseOptions, DNamedTokenHandler? namedTokenHandler, out float result) =>
        new SimpleMathExpression(expr, parseOptions).TryEvaluate(namedTokenHandler, out result);

    /// <summary>Parses and evaluates once; see <see cref="Evaluate(DNamedTokenHandler?)"/>.</summary>
    public static float Evaluate(string expr, SimpleMathParser.EParseOptions parseOptions, DNamedTokenHandler? namedTokenHandler) =>
        new SimpleMathExpression(expr, parseOptions).Evaluate(namedTokenHandler);

    /// <summary>Parses (as <see cref="SimpleMathParser.EParseOptions.ALGEBRA"/>) and evaluates once for <paramref name="x"/>.</summary>
    public static float EvaluateForX(string expr, float x) => new SimpleMathExpression(expr, SimpleMathParser.EParseOptions.ALGEBRA).EvaluateForX(x);

    private bool Run(DNamedTokenHandler? handler, bool forX, float x, out float result)
    {
        // Tested before the try, so a nested call throws without reaching the finally, which would
        // clear the outer call's values and flag.
        if (_evaluating)
        {
            throw new InvalidOperationException("An expression is evaluated one call at a time: make another SimpleMathExpression for a nested evaluation.");
        }
        _evaluating = true;
        try
        {
            var ok = Execute(handler, forX, x);
            result = ok ? _stack._values[0] : 0f;
            return ok;
        }
        finally
        {
            // Runs after exceptions too, so an unknown name or a throwing handler leaves the
            // instance ready for the next call.
            _stack.Clear();
            _evaluating = false;
        }
    }

    /// <summary>
    /// Works on local copies of the stack's array (s) and count (n). The count must be written back
    /// before the stack is grown or handed to a handler, and the array read again afterwards, as it
    /// may have been replaced.
    /// </summary>
    private bool Execute(DNamedTokenHandler? handler, bool forX, float x)
    {
        var program = _program;
        _stack.EnsureRoom(_maxDepth);
        var s = _stack._values;
        var n = 0;
        for (var i = 0; i < program.Length; i++)
        {
            ref readonly var ins = ref program[i];
            var op = ins.Op;
            if (op >= EOp.Add && op <= EOp.Max)
            {
                if (n < 2)
                {
                    return false;
                }
                // The right operand is on top and the result overwrites the left one's slot: for 7
                // - 2 the values [7, 2] give b = 2, a = 7 and become [5]. Dividing by zero gives
                // infinity or NaN, not an exception.
                var b = s[--n];
                ref var a = ref s[n - 1];
                a = op switch
                {
                    EOp.Add => a + b,
                    EOp.Sub => a - b,
                    EOp.Mul => a * b,
                    EOp.Div => a / b,
                    EOp.Pow => MathF.Pow(a, b),
                    EOp.Atan2 => MathF.Atan2(a, b),
                    EOp.Min => MathF.Min(a, b),
                    _ => MathF.Max(a, b),
                };
                continue;
            }
            if (op >= EOp.Neg && op <= EOp.Atan)
            {
                if (n < 1)
                {
                    return false;
                }
                ref var v = ref s[n - 1];
                // Replaces the top value, so n stays the same. Int cuts toward zero (-2.7 gives
                // -2); Sign gives 1 for zero, and -1 for NaN because NaN >= 0 is false.
                v = op switch
                {
                    EOp.Neg => -v,
                    EOp.Abs => MathF.Abs(v),
                    EOp.Sqrt => MathF.Sqrt(v),
                    EOp.Int => MathF.Truncate(v),
                    EOp.Sign => v >= 0f ? 1f : -1f,
                    EOp.Sin => MathF.Sin(v),
                    EOp.Cos => MathF.Cos(v),
                    EOp.Tan => MathF.Tan(v),
                    EOp.Asin => MathF.Asin(v),
                    EOp.Acos => MathF.Acos(v),
                    _ => MathF.Atan(v),
                };
                continue;
            }
            if (op == EOp.Number)
            {
                if (n == s.Length)
                {
                    // A handler pushed more than the program's own depth.
                    _stack._count = n;
                    _stack.EnsureRoom(1);
                    s = _stack._values;
                }
                s[n++] = ins.Value;
                continue;
            }
            if (forX)
            {
                // Functions that are not built in and a "(" left open by the parse are Named as
                // well, so they also end in this exception.
                if (!ins.IsX)
                {
                    throw new MathExpressionException("Unexpected variable: " + ins.Name);
                }
                if (n == s.Length)
                {
                    _stack._count = n;
                    _stack.EnsureRoom(1);
                    s = _stack._values;
                }
                s[n++] = x;
                continue;
            }
            _stack._count = n;
            if (handler == null || !handler(ins.Name!, _stack))
            {
                throw new MathExpressionException("Unhandled token: " + ins.Name);
            }
            s = _stack._values;
            n = _stack._count;
        }
        _stack._count = n;
        // An empty program ends with n = 0, and two values with no operator to join them with n =
        // 2; both count as failure.
        return n == 1;
    }

    /// <summary>
    /// Highest value count Compile foresees, taking each name as one push: 1 + 2 * x is stored as 1
    /// 2 x * +, its depth runs 1, 2, 3, 2, 1, and 3 slots are reserved.
    /// </summary>
    private int _maxDepth;

    private Instruction[] Compile(List<RpnToken> tokens)
    {
        var program = new Instruction[tokens.Count];
        var depth = 0;
        for (var i = 0; i < tokens.Count; i++)
        {
            var token = tokens[i];
            var op = token._value.HasValue ? EOp.Number : OpOf(token._str);
            program[i] = new Instruction(op, token._value ?? 0f, op == EOp.Named ? token._str : null, token._str is "x" or "X");
            depth += op switch
            {
                EOp.Number or EOp.Named => 1,
                >= EOp.Add and <= EOp.Max => -1,
                _ => 0,
            };
            _maxDepth = Math.Max(_maxDepth, depth);
        }
        return program;
    }

    /// <summary>
    /// Matches the exact text, case included: a variable called "min" becomes the operator and does
    /// not reach the handler, while "Sin" is Named. Unary minus arrives as "~", which keeps it
    /// apart from the binary "-".
    /// </summary>
    private static EOp OpOf(string text) => text switch
    {
        "+" => EOp.Add,
        "-" => EOp.Sub,
        "*" => EOp.Mul,
        "/" => EOp.Div,
        "^" => EOp.Pow,
        "atan2" => EOp.Atan2,
        "min" => EOp.Min,
        "max" => EOp.Max,
        "~" => EOp.Neg,
        "abs" => EOp.Abs,
        "sqrt" => EOp.Sqrt,
        "int" => EOp.Int,
        "sign" => EOp.Sign,
        "sin" => EOp.Sin,
        "cos" => EOp.Cos,
        "tan" => EOp.Tan,
        "asin" => EOp.Asin,
        "acos" => EOp.Acos,
        "atan" => EOp.Atan,
        _ => EOp.Named,
    };

    /// <summary>
    /// Order matters: Execute and Compile treat Add to Max as taking two values, and Execute treats
    /// Neg to Atan as taking one. A new operation must go inside its block and get its own switch
    /// arm, since the default arms compute Max and Atan.
    /// </summary>
    private enum EOp : byte
    {
        Number,
        Named,
        Add,
        Sub,
        Mul,
        Div,
        Pow,
        Atan2,
        Min,
        Max,
        Neg,
        Abs,
        Sqrt,
        Int,
        Sign,
        Sin,
        Cos,
        Tan,
        Asin,
        Acos,
        Atan,
    }

    /// <summary>
    /// Name is set for Named instructions alone, so Execute can pass it to the handler as non-null;
    /// Value stays 0 for anything that is not a number.
    /// </summary>
    private readonly record struct Instruction(EOp Op, float Value, string? Name, bool IsX);
}

/*
 * Tests the expression evaluator with generated input in two ways. The first property builds a
 * random tree, computes its value directly, writes it out as fully and as minimally bracketed
 * text, and requires the evaluator to give the same float for both. The second damages valid
 * expressions and requires parsing and evaluation to succeed or to fail with
 * MathExpressionException and the expected message.
 */
using System.Globalization;
using System.Text;
using FsCheck;
using FsCheck.Fluent;
using VelmoEngine;

namespace Framework.Tests.Util;

/// <summary>The evaluator against a tree evaluation of generated expressions, and given any damaged text.</summary>
public sealed class ExpressionPropertyTests
{
    /// <summary>An expression tree: a number, x, a unary minus or a binary operator.</summary>
    private sealed record Node(char Op, float Value, Node? Left, Node? Right)
    {
        /// <summary>
        /// Works in float at each node, because the result is compared with the evaluator's
        /// exactly. Any operator not listed is a power.
        /// </summary>
        public float Eval(float x) => Op switch
        {
            'n' => Value,
            'x' => x,
            '~' => -Left!.Eval(x),
            '+' => Left!.Eval(x) + Right!.Eval(x),
            '-' => Left!.Eval(x) - Right!.Eval(x),
            '*' => Left!.Eval(x) * Right!.Eval(x),
            '/' => Left!.Eval(x) / Right!.Eval(x),
            _ => MathF.Pow(Left!.Eval(x), Right!.Eval(x)),
        };

        /// <summary>
        /// Unary minus ranks above the power, so the square of -x is written "-x^2" and has to be
        /// read back that way: for x = 3 the tree gives 9, not -9.
        /// </summary>
        private static int Precedence(char op) => op switch
        {
            '+' or '-' => 1,
            '*' or '/' => 2,
            '^' => 3,
            '~' => 4,
            _ => 5,
        };

        /// <summary>Fully bracketed text.</summary>
        public string Bracketed() => Op switch
        {
            'n' => Number(),
            'x' => "x",
            '~' => "(-" + Left!.Bracketed() + ")",
            _ => "(" + Left!.Bracketed() + Op + Right!.Bracketed() + ")",
        };

        /// <summary>Text with only the brackets precedence and associativity need.</summary>
        public string Minimal()
        {
            switch (Op)
            {
                case 'n':
                    return Number();
                case 'x':
                    return "x";
                case '~':
                    // A minus before a number would join it; the operand keeps brackets unless it is x or a bracket.
                    return "-" + (Left!.Op == 'x' ? "x" : "(" + Left.Minimal() + ")");
                default:
                    var p = Precedence(Op);
                    // Powers group to the right: 2^x^3 means 2^(x^3), while 1-2-3 means (1-2)-3.
                    var leftAssoc = Op != '^';
                    var left = Left!.Minimal();
                    var right = Right!.Minimal();
                    var lp = Precedence(Left.Op);
                    var rp = Precedence(Right.Op);
                    // A left operand of equal rank needs brackets only under a power: (2^x)^3
                    // keeps them, (1-2)-3 becomes 1-2-3.
                    if (lp < p || (lp == p && !leftAssoc) || (Op == '^' && Left.Op is '~' or 'n' && Left.Value < 0))
                    {
                        left = "(" + left + ")";
                    }
                    // The right side mirrors this: 1-(2-3) keeps its brackets and 2^(x^3) loses
                    // them. A unary minus on the right is bracketed in any case, as in x*(-x).
                    if (rp < p || (rp == p && leftAssoc) || Right.Op == '~')
                    {
                        right = "(" + right + ")";
                    }
                    return left + Op + right;
            }
        }

        /// <summary>
        /// A negative number carries its own brackets, so 2 minus -3 reads 2-(-3) and not 2--3.
        /// </summary>
        private string Number() => Value < 0 ? "(" + Value.ToString(CultureInfo.InvariantCulture) + ")" : Value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A unary node uses up one unit of size and a binary node halves it, so generation ends at the
    /// leaves. From size 12 binary nodes go 12, 6, 3, 1, 0, which allows at most 16 leaves.
    /// </summary>
    private static Gen<Node> Tree(int size) => size <= 0
        ? Gen.OneOf(Gen.Choose(-9, 9).Select(v => new Node('n', v, null, null)), Gen.Constant(new Node('x', 0, null, null)))
        : Gen.OneOf(
            Tree(0),
            Tree(size - 1).Select(n => new Node('~', 0, n, null)),
            from op in Gen.Elements('+', '-', '*', '/', '^')
            from l in Tree(size / 2)
            from r in Tree(size / 2)
            select new Node(op, 0, l, r));

    /// <summary>
    /// Compares without tolerance. NaN has to match NaN, since trees such as 0/0 are generated and
    /// are valid cases.
    /// </summary>
    private static bool Same(float expected, float actual) =>
        expected.Equals(actual) || (float.IsNaN(expected) && float.IsNaN(actual));

    [Fact]
    public void AnyGeneratedExpressionEvaluatesAsItsTree()
    {
        var cases = from tree in Gen.Sized(s => Tree(Math.Min(s, 12)))
                    from x in Gen.Choose(-4, 4)
                    select (tree, x);
        PropertyRuns.Check(Prop.ForAll(cases.ToArbitrary(), c =>
        {
            var expected = c.tree.Eval(c.x);
            foreach (var text in new[] { c.tree.Bracketed(), c.tree.Minimal() })
            {
                var actual = SimpleMathExpression.EvaluateForX(text, c.x);
                Assert.True(Same(expected, actual), $"{text} for x = {c.x}: expected {expected}, got {actual}");
                // The same text has to give the same value when x comes from a name handler, which
                // pushes the value and returns true for that name alone.
                Assert.True(Same(expected, SimpleMathExpression.Evaluate(text, SimpleMathParser.EParseOptions.PROGRAM, (name, stack) =>
                {
                    stack.PushValues(c.x);
                    return name == "x";
                })));
            }
        }));
    }

    [Fact]
    public void AnyDamagedExpressionParsesAndEvaluatesOrFailsWithItsOwnError()
    {
        var valid = new[] { "max(1,2)*-x^2", "2(x+1)/sin(x)", "atan2(1, x) - int(-2.7)", "((1))", "3x^2 + 2x - 1" };
        // The damage is done to bytes. Sequences that are no longer valid UTF-8 decode to
        // replacement characters instead of throwing, so each mutation still yields a string to
        // parse.
        var damaged = Mutations.Of([.. valid.Select(Encoding.UTF8.GetBytes)]).Select(bytes => Encoding.UTF8.GetString(bytes));
        var options = Gen.Elements(SimpleMathParser.EParseOptions.ALGEBRA, SimpleMathParser.EParseOptions.PROGRAM,
            SimpleMathParser.EParseOptions.IMPLICIT_MULTIPLICATION, SimpleMathParser.EParseOptions.SINGLE_LETTER_VARIABLES);
        PropertyRuns.Check(Prop.ForAll(damaged.ToArbitrary(), options.ToArbitrary(), (text, option) =>
        {
            SimpleMathExpression parsed;
            try
            {
                // Only MathExpressionException is caught here and below. Any other exception type
                // escapes and fails the property.
                parsed = new SimpleMathExpression(text, option);
            }
            catch (MathExpressionException e)
            {
                Assert.Equal("Failed to parse expression: " + text, e.Message);
                return;
            }
            try
            {
                // Only x is known in this call, so damage that leaves another name behind may fail
                // with the unexpected variable message.
                _ = parsed.EvaluateForX(1.5f);
            }
            catch (MathExpressionException e)
            {
                Assert.True(e.Message == "Failed to evaluate expression: " + text || e.Message.StartsWith("Unexpected variable: ", StringComparison.Ordinal), e.Message);
            }
            try
            {
                // This handler accepts any name, so no unknown variable can be blamed. A failed
                // evaluation may be reported through the return value, which is ignored, but not
                // by throwing.
                _ = parsed.TryEvaluate((_, stack) =>
                {
                    stack.PushValues(2f);
                    return true;
                }, out _);
            }
            catch (MathExpressionException e)
            {
                Assert.Fail("a handler that knows every name left " + e.Message);
            }
        }));
    }
}

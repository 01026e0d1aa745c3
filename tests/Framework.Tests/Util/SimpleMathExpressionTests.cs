/*
 * Tests an expression evaluator from its outer calls down to its parts: parsing text into reverse
 * Polish tokens, evaluating those tokens on a value stack, and the scanner and stack on their own.
 * Expressions are read either with the default options, where x is the only variable and 2x means
 * a product, or in program mode, where long names are resolved by a handler that pops arguments
 * from the stack and pushes results. The failure tests separate three stages: text that does not
 * parse, tokens nobody handles, and a wrong number of values at the end.
 */
using VelmoEngine;
using static VelmoEngine.SimpleMathParser.EParseOptions;

namespace Framework.Tests.Util;

/// <summary>The expression evaluator: precedence, associativity, functions, algebra reading, the hook and the failures.</summary>
public sealed class SimpleMathExpressionTests
{
    /// <summary>
    /// Some rows go against common expectation. Unary minus binds tighter than the power, so -2^2
    /// is 4, and powers group from the right, so 2^3^2 is 2^9 = 512. Spaces vanish before numbers
    /// are read, so "1 2" is 12. A missing closing bracket is tolerated, sign(0) is 1 and int cuts
    /// towards zero.
    /// </summary>
    public static TheoryData<string, float, float> ValuesForX => new()
    {
        { "1+2*3", 0, 7 },
        { "(1+2)*3", 0, 9 },
        { "2^3^2", 0, 512 },
        { "8-3-2", 0, 3 },
        { "8/4/2", 0, 1 },
        { "-2^2", 0, 4 },
        { "-x^2", 3, 9 },
        { "-(x^2)", 3, -9 },
        { "2*-3", 0, -6 },
        { "2^-x", 1, 0.5f },
        { "--x", 2, 2 },
        { "1 + 2", 0, 3 },
        { "1 2", 0, 12 },
        { " x\t*  2 ", 4, 8 },
        { "2x", 5, 10 },
        { "xx", 3, 9 },
        { "2(x+1)", 2, 6 },
        { "x(2)", 3, 6 },
        { "(x)(x)", 3, 9 },
        { "x2", 3, 6 },
        { "3x^2 + 2x - 1", 2, 15 },
        { ".5x", 4, 2 },
        { "5.", 0, 5 },
        { "X+x", 1.5f, 3 },
        { "sin(x)", 0.5f, 0.47942555f },
        { "cos(0)", 0, 1 },
        { "tan(1)", 0, 1.5574077f },
        { "asin(1)", 0, MathF.PI / 2 },
        { "acos(1)", 0, 0 },
        { "atan(1)", 0, MathF.PI / 4 },
        { "atan2(1,1)", 0, 0.7853982f },
        { "max(1,2)", 0, 2 },
        { "min(1,2)", 0, 1 },
        { "max(min(x,3),1)", 9, 3 },
        { "abs(-4)", 0, 4 },
        { "sqrt(16)", 0, 4 },
        { "sign(0)", 0, 1 },
        { "sign(-0.5)", 0, -1 },
        { "int(-2.7)", 0, -2 },
        { "int(2.7)", 0, 2 },
        { "sin(1", 0, 0.84147096f },
        { "max(1,x", 4, 4 },
        { "1/0", 0, float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(ValuesForX))]
    public void EvaluatesForX(string expr, float x, float expected)
    {
        Assert.Equal(expected, SimpleMathExpression.EvaluateForX(expr, x), 5);
        var parsed = new SimpleMathExpression(expr);
        // Parsed once, evaluated any number of times.
        Assert.Equal(expected, parsed.EvaluateForX(x), 5);
        // The second call would differ if the first had left values on the stack or used up the
        // tokens.
        Assert.Equal(expected, parsed.EvaluateForX(x), 5);
    }

    /// <summary>
    /// The tilde stands for unary minus, which keeps it apart from subtraction. In 2^3^2 both
    /// operators come last, so the right pair is computed first. An opening bracket that is never
    /// closed stays in the output as a token.
    /// </summary>
    [Theory]
    [InlineData("2x", "2,x,*")]
    [InlineData("xy", "x,y,*")]
    [InlineData("-x^2", "x,~,2,^")]
    [InlineData("2^3^2", "2,3,2,^,^")]
    [InlineData("max(1,2)", "1,2,max")]
    [InlineData("sin(1", "1,sin")]
    [InlineData("(1", "1,(")]
    public void TheReversePolishFormIsThatOfTheShuntingYard(string expr, string tokens) =>
        Assert.Equal(tokens, string.Join(",", new SimpleMathExpression(expr)._pRpnTokens.Select(t => t._str)));

    [Theory]
    [InlineData("speed * 2", 7)]
    [InlineData("speed_max-1", 9)]
    [InlineData("_base + speed", 103.5f)]
    [InlineData("twice(speed) + 1", 8)]
    [InlineData("max(speed, _base)", 100)]
    public void AProgramReadsLongNamesThroughTheHandler(string expr, float expected)
    {
        // The handler serves variables and functions alike: a variable only pushes its value,
        // while a function first pops its arguments. Returning false means the name is unknown.
        bool Handler(string name, IValueStack stack)
        {
            switch (name)
            {
                case "speed":
                    stack.PushValues(3.5f);
                    return true;
                case "speed_max":
                    stack.PushValues(10f);
                    return true;
                case "_base":
                    stack.PushValues(100f);
                    return true;
                case "twice":
                    // The argument is already evaluated when the function name arrives, so
                    // twice(speed) finds 3.5 on the stack and replaces it with 7.
                    Span<float> arg = stackalloc float[1];
                    if (!stack.PopValues(1, arg))
                    {
                        return false;
                    }
                    stack.PushValues(arg[0] * 2f);
                    return true;
                default:
                    return false;
            }
        }
        Assert.Equal(expected, SimpleMathExpression.Evaluate(expr, PROGRAM, Handler), 5);
        Assert.True(SimpleMathExpression.TryEvaluate(expr, PROGRAM, Handler, out var result));
        Assert.Equal(expected, result, 5);
    }

    [Fact]
    public void AHandlerMayPushMoreThanTheExpressionItselfNeeds()
    {
        var expr = new SimpleMathExpression("sum3(many)", PROGRAM);
        bool Handler(string name, IValueStack stack)
        {
            if (name == "many")
            {
                // The text has only two tokens, yet 103 values are pushed, so the stack must grow
                // beyond what the expression's length suggests.
                stack.PushValues(new float[100]);
                stack.PushValues(1f, 2f, 3f);
                return true;
            }
            Span<float> three = stackalloc float[3];
            Assert.True(stack.PopValues(3, three));
            Span<float> rest = stackalloc float[100];
            // The 100 fillers have to go as well, because an evaluation succeeds only if exactly
            // one value is left. The result is 1 * 100 + 2 * 10 + 3 = 123.
            Assert.True(stack.PopValues(100, rest));
            stack.PushValues(three[0] * 100 + three[1] * 10 + three[2]);
            return true;
        }
        Assert.Equal(123f, expr.Evaluate(Handler));
        Assert.Equal(123f, expr.Evaluate(Handler));
    }

    /// <summary>
    /// Program mode has no implicit multiplication and numbers have no exponent, so 1e5 reads as
    /// the number 1 followed directly by a name, which is as malformed as 2x.
    /// </summary>
    [Theory]
    [InlineData("%")]
    [InlineData("1%2")]
    [InlineData("1)")]
    [InlineData("(1))")]
    [InlineData("1,2")]
    [InlineData("*1")]
    [InlineData("1+*2")]
    [InlineData("1..2")]
    [InlineData("2x")]
    [InlineData("sin()")]
    [InlineData("1e5")]
    [InlineData("#")]
    [InlineData("1 = 1")]
    public void MalformedTextIsAParseFailureQuotingIt(string expr)
    {
        // "2x" is malformed only without implicit multiplication.
        var failure = Assert.Throws<MathExpressionException>(() => new SimpleMathExpression(expr, PROGRAM));
        Assert.Equal("Failed to parse expression: " + expr, failure.Message);
    }

    /// <summary>
    /// The same failures hold with the default options, so implicit multiplication does not rescue
    /// them. A comma outside any brackets is refused here, whereas (1,2) parses and fails only on
    /// evaluation.
    /// </summary>
    [Theory]
    [InlineData("%")]
    [InlineData("5%2")]
    [InlineData("1)")]
    [InlineData("1,2")]
    [InlineData("max(1,2))")]
    public void PercentAndUnmatchedClosersFailToParse(string expr)
    {
        var failure = Assert.Throws<MathExpressionException>(() => SimpleMathExpression.EvaluateForX(expr, 1));
        Assert.Equal("Failed to parse expression: " + expr, failure.Message);
    }

    /// <summary>
    /// These parse, but the values do not add up: "1+" and max(1) lack an operand, the empty text
    /// leaves none, and (1,2) leaves two.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1+")]
    [InlineData("(1,2)")]
    [InlineData("max(1)")]
    [InlineData("-")]
    public void MissingOrLeftOverValuesFailTheEvaluation(string expr)
    {
        var parsed = new SimpleMathExpression(expr);
        // A wrong number of values is the failure that the Try form reports by returning false,
        // with the result set to 0.
        Assert.False(parsed.TryEvaluate(null, out var result));
        Assert.Equal(0f, result);
        var failure = Assert.Throws<MathExpressionException>(() => parsed.Evaluate(null));
        Assert.Equal("Failed to evaluate expression: " + expr, failure.Message);
        Assert.Equal("Failed to evaluate expression: " + expr, Assert.Throws<MathExpressionException>(() => parsed.EvaluateForX(1)).Message);
    }

    /// <summary>
    /// In the last row the unclosed bracket is left as a token and treated like an unknown name.
    /// That is why "(1" fails here although "sin(1" evaluates.
    /// </summary>
    [Theory]
    [InlineData("y+1", "y")]
    [InlineData("2*z", "z")]
    [InlineData("foo(1)", "foo")]
    [InlineData("(1", "(")]
    public void EvaluatingForXRejectsEveryOtherName(string expr, string name) =>
        Assert.Equal("Unexpected variable: " + name, Assert.Throws<MathExpressionException>(() => SimpleMathExpression.EvaluateForX(expr, 2)).Message);

    /// <summary>
    /// Unlike a wrong number of values, an unknown token throws even from TryEvaluate. A null
    /// handler and one that returns false give the same message.
    /// </summary>
    [Theory]
    [InlineData("y+1", "y")]
    [InlineData("(1", "(")]
    [InlineData("hypot(3,4)", "hypot")]
    public void AnUnhandledTokenFailsEveryForm(string expr, string token)
    {
        var parsed = new SimpleMathExpression(expr, PROGRAM);
        var expected = "Unhandled token: " + token;
        Assert.Equal(expected, Assert.Throws<MathExpressionException>(() => parsed.TryEvaluate(null, out _)).Message);
        Assert.Equal(expected, Assert.Throws<MathExpressionException>(() => parsed.TryEvaluate((_, _) => false, out _)).Message);
        Assert.Equal(expected, Assert.Throws<MathExpressionException>(() => parsed.Evaluate(null)).Message);
    }

    [Fact]
    public void ANestedEvaluationOfTheSameExpressionIsRefused()
    {
        SimpleMathExpression? parsed = null;
        parsed = new SimpleMathExpression("a+1", PROGRAM);
        // The handler evaluates the very expression that is calling it. The inner call is refused,
        // and its exception passes through the handler and out of the outer call.
        var failure = Assert.Throws<InvalidOperationException>(() => parsed.Evaluate((_, stack) =>
        {
            stack.PushValues(parsed.Evaluate((_, s) =>
            {
                s.PushValues(1f);
                return true;
            }));
            return true;
        }));
        Assert.Contains("another SimpleMathExpression", failure.Message);
        // The expression still works afterwards.
        Assert.Equal(3f, parsed.Evaluate((_, s) =>
        {
            s.PushValues(2f);
            return true;
        }));
    }

    [Fact]
    public void TheParserReportsEachTokenAndWhereItStopped()
    {
        var seen = new List<string>();
        // The minus before 1.5 follows an opening bracket, so it belongs to the number and no
        // operator is reported for it. The final callback gets 13, the length of the text, because
        // everything was consumed.
        var ok = SimpleMathParser.ParseExpression("max(-1.5,x)*2", (t, v) => seen.Add("num " + t + "=" + v.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (t, a) => seen.Add("op " + t + " " + a), f => seen.Add("open " + (f ?? "none")), () => seen.Add("close"), n => seen.Add("var " + n),
            () => seen.Add("sep"), p => seen.Add("end " + p), PROGRAM);
        Assert.True(ok);
        Assert.Equal(["open max", "num -1.5=-1.5", "sep", "var x", "close", "op * 0", "num 2=2", "end 13"], seen);

        var end = -1;
        // Any callback may be null. On failure the end callback still runs and gives the index of
        // the offending character, here 2 for the dollar sign.
        Assert.False(SimpleMathParser.ParseExpression("1+$", null, null, null, null, null, null, p => end = p, PROGRAM));
        Assert.Equal(2, end);
        Assert.True(SimpleMathParser.ParseExpression("", null, null, null, null, null, null, p => end = p, PROGRAM));
        Assert.Equal(0, end);
        seen.Clear();
        // Before a name, a leading minus cannot be part of a number, so it is reported as an
        // operator.
        Assert.True(SimpleMathParser.ParseExpression("-x", null, (t, a) => seen.Add(t + a), null, null, null, null, null, PROGRAM));
        Assert.Equal(["--1"], seen);
    }

    /// <summary>
    /// The result is the length of the number at the start index, or 0 if there is none. In 1.2.3
    /// the scan stops at the second point after 3 characters, and a minus or point without digits
    /// does not count.
    /// </summary>
    [Theory]
    [InlineData("-12.5+", 0, 5)]
    [InlineData("1.2.3", 0, 3)]
    [InlineData(".5", 0, 2)]
    [InlineData("-.", 0, 0)]
    [InlineData("-", 0, 0)]
    [InlineData("a1", 1, 1)]
    public void NumbersAreAnOptionalMinusAndDigitsWithOnePoint(string text, int start, int length) =>
        Assert.Equal(length, SimpleMathParser.IsNumber(text, start));

    /// <summary>
    /// An underscore can open a name only in program mode. Digits may follow but not lead, so
    /// speed_2+1 gives 7, and the accented letter is not accepted.
    /// </summary>
    [Theory]
    [InlineData("speed_2+1", PROGRAM, 7)]
    [InlineData("_a", PROGRAM, 2)]
    [InlineData("_a", SINGLE_LETTER_VARIABLES, 0)]
    [InlineData("9a", PROGRAM, 0)]
    [InlineData("é", PROGRAM, 0)]
    public void NamesStartWithALetterOrAnUnderscore(string text, SimpleMathParser.EParseOptions options, int length) =>
        Assert.Equal(length, SimpleMathParser.IsName(text, 0, options));

    /// <summary>
    /// The tilde is refused because it exists only as a token in the parsed form, not as something
    /// to type.
    /// </summary>
    [Fact]
    public void OperatorsAreTheSixCharacters()
    {
        Assert.All("+-*/^%", ch => Assert.True(SimpleMathParser.IsOperator(ch)));
        Assert.All("~=()&,", ch => Assert.False(SimpleMathParser.IsOperator(ch)));
    }

    [Fact]
    public void TheValueStackPopsDeepestFirstAndRefusesShortPops()
    {
        // The initial capacity of 1 is only a starting size; pushing three values must make the
        // stack grow.
        var stack = new ValueStack(1);
        stack.PushValues(1f, 2f, 3f);
        Span<float> two = stackalloc float[2];
        Assert.True(stack.PopValues(2, two));
        // Popped values keep the order in which they were pushed, so a function reads its first
        // argument at index 0.
        Assert.Equal([2f, 3f], two.ToArray());
        // Only the value 1 is left, so a pop of two is refused, and so is a pop of one into a span
        // without room. Neither removes anything, as the count of 1 confirms.
        Assert.False(stack.PopValues(2, two));
        Assert.False(stack.PopValues(1, Span<float>.Empty));
        Assert.Equal(1, stack.Count);
        Assert.Equal(1f, stack.Peek());
        stack.Clear();
        Assert.Throws<InvalidOperationException>(() => stack.Peek());
    }
}

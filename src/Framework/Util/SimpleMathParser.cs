using System.Globalization;

namespace VelmoEngine;

/// <summary>
/// Tokenises an infix expression of numbers, names, the operators + - * / ^ %, brackets and "," and reports each
/// token through callbacks, alternating between expecting an operand and expecting an operator.
/// </summary>
public static class SimpleMathParser
{
    /// <summary>How names and neighbouring operands are read.</summary>
    [Flags]
    public enum EParseOptions
    {
        /// <summary>Names are identifiers; operands must be joined by operators.</summary>
        NONE = 0,

        /// <summary>An operand directly after an operand multiplies it (2x, 2(x+1), (a)(b)).</summary>
        IMPLICIT_MULTIPLICATION = 1,

        /// <summary>Names that are not functions are one letter each (xy is x times y); names start with a letter.</summary>
        SINGLE_LETTER_VARIABLES = 2,

        /// <summary>Both: written as in algebra.</summary>
        ALGEBRA = IMPLICIT_MULTIPLICATION | SINGLE_LETTER_VARIABLES,

        /// <summary>Written as in a program: the same as <see cref="NONE"/>.</summary>
        PROGRAM = NONE,
    }

    private static readonly string[] _operatorTexts = ["+", "-", "*", "/", "^", "%"];
    private const string OPERATOR_CHARACTERS = "+-*/^%";

    /// <summary>
    /// Reads <paramref name="expr"/> token by token, calling the matching callback for each; ends with
    /// <paramref name="onEnd"/> at the end (true) or at the position where reading failed (false). A text holding a blank
    /// has every run of white space removed first; an empty text succeeds with no token.
    /// </summary>
    public static bool ParseExpression(string expr, Action<string, float>? onNumber, Action<string, int>? onOperator,
        Action<string?>? onOpenParenthesis, Action? onCloseParenthesis, Action<string>? onVariable, Action? onSeparator,
        Action<int>? onEnd, EParseOptions parseOptions)
    {
        ArgumentNullException.ThrowIfNull(expr);
        if (expr.Contains(' ', StringComparison.Ordinal))
        {
            expr = RemoveWhiteSpace(expr);
        }
        var implicitMultiplication = (parseOptions & EParseOptions.IMPLICIT_MULTIPLICATION) != 0;
        var singleLetters = (parseOptions & EParseOptions.SINGLE_LETTER_VARIABLES) != 0;
        var expectOperand = true;
        var i = 0;
        while (i < expr.Length)
        {
            if (expectOperand)
            {
                int length;
                if ((length = IsNumber(expr, i)) > 0)
                {
                    var text = expr.Substring(i, length);
                    onNumber?.Invoke(text, float.Parse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture));
                    i += length;
                    expectOperand = false;
                }
                else if ((length = IsName(expr, i, parseOptions)) > 0)
                {
                    var isFunction = i + length < expr.Length && expr[i + length] == '(';
                    if (singleLetters && isFunction && length == 1 && implicitMultiplication)
                    {
                        isFunction = false;
                    }
                    if (isFunction)
                    {
                        onOpenParenthesis?.Invoke(expr.Substring(i, length));
                        i += length + 1;
                    }
                    else
                    {
                        if (singleLetters)
                        {
                            length = 1;
                        }
                        onVariable?.Invoke(expr.Substring(i, length));
                        i += length;
                        expectOperand = false;
                    }
                }
                else if (expr[i] == '(')
                {
                    onOpenParenthesis?.Invoke(null);
                    i++;
                }
                else if (expr[i] == '-')
                {
                    onOperator?.Invoke("-", -1);
                    i++;
                }
                else
                {
                    onEnd?.Invoke(i);
                    return false;
                }
            }
            else
            {
                var ch = expr[i];
                var op = OPERATOR_CHARACTERS.IndexOf(ch, StringComparison.Ordinal);
                if (op >= 0)
                {
                    onOperator?.Invoke(_operatorTexts[op], 0);
                    i++;
                    expectOperand = true;
                }
                else if (ch == ')')
                {
                    onCloseParenthesis?.Invoke();
                    i++;
                }
                else if (ch == ',')
                {
                    onSeparator?.Invoke();
                    i++;
                    expectOperand = true;
                }
                else if (implicitMultiplication && (ch == '(' || IsNumber(expr, i) > 0 || IsName(expr, i, parseOptions) > 0))
                {
                    onOperator?.Invoke("*", 0);
                    expectOperand = true;
                }
                else
                {
                    onEnd?.Invoke(i);
                    return false;
                }
            }
        }
        onEnd?.Invoke(i);
        return true;
    }

    /// <summary>
    /// The length of the number starting at <paramref name="start"/> (an optional "-", then digits with at most one "."
    /// among them, at least one digit), or 0 when none starts there.
    /// </summary>
    public static int IsNumber(string text, int start)
    {
        ArgumentNullException.ThrowIfNull(text);
        var i = start;
        if (i < text.Length && text[i] == '-')
        {
            i++;
        }
        var digits = 0;
        var point = false;
        for (; i < text.Length; i++)
        {
            var ch = text[i];
            if (ch is >= '0' and <= '9')
            {
                digits++;
            }
            else if (ch == '.' && !point)
            {
                point = true;
            }
            else
            {
                break;
            }
        }
        return digits > 0 ? i - start : 0;
    }

    /// <summary>Whether <paramref name="ch"/> is one of the operator characters + - * / ^ %.</summary>
    public static bool IsOperator(char ch) => OPERATOR_CHARACTERS.Contains(ch, StringComparison.Ordinal);

    /// <summary>
    /// The length of the name starting at <paramref name="start"/>: a letter A-Z or a-z (or "_" unless
    /// <see cref="EParseOptions.SINGLE_LETTER_VARIABLES"/> is set), then letters, digits and "_"; 0 when none starts there.
    /// </summary>
    public static int IsName(string text, int start, EParseOptions parseOptions)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (start >= text.Length)
        {
            return 0;
        }
        var first = text[start];
        if (!IsLetter(first) && (first != '_' || (parseOptions & EParseOptions.SINGLE_LETTER_VARIABLES) != 0))
        {
            return 0;
        }
        var i = start + 1;
        while (i < text.Length && (IsLetter(text[i]) || text[i] is >= '0' and <= '9' or '_'))
        {
            i++;
        }
        return i - start;
    }

    private static bool IsLetter(char ch) => ch is >= 'A' and <= 'Z' or >= 'a' and <= 'z';

    private static string RemoveWhiteSpace(string text) =>
        string.Create(text.Length - CountWhiteSpace(text), text, static (output, source) =>
        {
            var at = 0;
            foreach (var ch in source)
            {
                if (!char.IsWhiteSpace(ch))
                {
                    output[at++] = ch;
                }
            }
        });

    private static int CountWhiteSpace(string text)
    {
        var count = 0;
        foreach (var ch in text)
        {
            if (char.IsWhiteSpace(ch))
            {
                count++;
            }
        }
        return count;
    }
}

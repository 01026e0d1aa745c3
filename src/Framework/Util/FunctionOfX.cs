using System.Globalization;
using System.Text;

namespace VelmoEngine;

/// <summary>A sum of terms a·x^p set up as data (for example in a scene file), with a readable description.</summary>
[Serializable]
public sealed class FunctionOfX
{
    /// <summary>The terms of the sum.</summary>
    public FunctionSegment[] _segments = [];

    /// <summary>The description shown beside the data; set by tooling (<see cref="MakeFunctionDescriptionString"/>), not at run time.</summary>
    [FunctionOfXDescription]
    public string _functionDescriptionString = "";

    /// <summary>The sum of the terms for <paramref name="forX"/>.</summary>
    public float Run(float forX)
    {
        var sum = 0f;
        foreach (var segment in _segments)
        {
            sum += segment._multiplier * segment.Power(forX);
        }
        return sum;
    }

    /// <summary>
    /// The terms as text, highest power first: segments 2·x², 3·x, 5 give "2x^2 + 3x + 5", segments 2·x² and −1·x give
    /// "2x^2 -1x"; "0" for none. Numbers are written in the invariant culture.
    /// </summary>
    public static string MakeFunctionDescriptionString(FunctionSegment[]? segments)
    {
        if (segments == null || segments.Length == 0)
        {
            return "0";
        }
        var sorted = segments.OrderByDescending(static s => s.PowerValue).ToArray();
        var text = new StringBuilder();
        for (var i = 0; i < sorted.Length; i++)
        {
            var segment = sorted[i];
            var power = segment.PowerValue;
            if (i > 0 && segment._multiplier >= 0f)
            {
                text.Append("+ ");
            }
            if (segment._multiplier != 1f || power == 0f)
            {
                text.Append(segment._multiplier.ToString(CultureInfo.InvariantCulture));
            }
            if (power != 0f)
            {
                text.Append('x');
                if (power != 1f)
                {
                    text.Append('^').Append(segment._doUsePowerFloat
                        ? segment._powerFloat.ToString(CultureInfo.InvariantCulture)
                        : segment._powerInt.ToString(CultureInfo.InvariantCulture));
                }
            }
            if (i < sorted.Length - 1)
            {
                text.Append(' ');
            }
        }
        return text.ToString();
    }
}

/// <summary>One term a·x^p of a <see cref="FunctionOfX"/>: an integer power, or a float power when <see cref="_doUsePowerFloat"/> is set.</summary>
[Serializable]
public struct FunctionSegment
{
    /// <summary>Integer powers up to this are worked out by repeated multiplication; higher ones by the power function.</summary>
    public const int REPEATED_MULTIPLICATION_LIMIT = 64;

    /// <summary>The factor a.</summary>
    public float _multiplier;

    /// <summary>The power p when <see cref="_doUsePowerFloat"/> is not set; a negative power divides.</summary>
    public int _powerInt;

    /// <summary>Whether <see cref="_powerFloat"/> is the power.</summary>
    public bool _doUsePowerFloat;

    /// <summary>The power p when <see cref="_doUsePowerFloat"/> is set.</summary>
    public float _powerFloat;

    /// <summary>A term a·x^p of an integer power.</summary>
    public FunctionSegment(float multiplier, int power)
    {
        _multiplier = multiplier;
        _powerInt = power;
    }

    /// <summary>A term a·x^p of a float power.</summary>
    public FunctionSegment(float multiplier, float power)
    {
        _multiplier = multiplier;
        _doUsePowerFloat = true;
        _powerFloat = power;
    }

    /// <summary>The power as a number, whichever kind it is.</summary>
    public readonly float PowerValue => _doUsePowerFloat ? _powerFloat : _powerInt;

    /// <summary>x^p: a float power through the power function (0 gives 1, 1 gives x); an integer power by repeated multiplication, a negative one as 1 / x^|p|.</summary>
    public readonly float Power(float x)
    {
        if (_doUsePowerFloat)
        {
            return _powerFloat == 0f ? 1f : _powerFloat == 1f ? x : MathF.Pow(x, _powerFloat);
        }
        var times = _powerInt < 0 ? -(long)_powerInt : _powerInt;
        float product;
        if (times <= REPEATED_MULTIPLICATION_LIMIT)
        {
            product = 1f;
            for (var i = 0; i < times; i++)
            {
                product *= x;
            }
        }
        else
        {
            // Past a few dozen factors repeated multiplication only costs time.
            product = (float)Math.Pow(x, times);
        }
        return _powerInt < 0 ? 1f / product : product;
    }
}

/// <summary>Marks the field that holds a <see cref="FunctionOfX"/>'s description, shown beside its data.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class FunctionOfXDescriptionAttribute : Attribute
{
}

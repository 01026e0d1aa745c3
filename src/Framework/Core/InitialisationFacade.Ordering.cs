namespace VelmoEngine;

public partial class InitialisationFacade
{
    /// <summary>
    /// Sorts the queued objects by the number prefix of their names, keeping the queue order of names that compare
    /// equal, and makes each object from the first numbered one on wait for the one before it.
    /// </summary>
    internal void DoOrderByNumberPrefix()
    {
        // Insertion sort: stable, so a re-sort never swaps two equal names and reverses the link between them.
        for (var i = 1; i < _objects.Count; i++)
        {
            var current = _objects[i];
            var j = i - 1;
            while (j >= 0 && CompareByNumberPrefix(_objects[j].Name, current.Name) > 0)
            {
                _objects[j + 1] = _objects[j];
                j--;
            }
            _objects[j + 1] = current;
        }

        var first = -1;
        for (var i = 0; i < _objects.Count; i++)
        {
            if (IsNumbered(_objects[i].Name))
            {
                first = i;
                break;
            }
        }
        if (first < 0)
        {
            return;
        }
        for (var i = first + 1; i < _objects.Count; i++)
        {
            var before = _objects[i - 1];
            if (!_objects[i]._initDepends.Contains(before))
            {
                _objects[i]._initDepends.Add(before);
            }
        }
    }

    /// <summary>
    /// Compares two names as dot-separated numbers at their start, missing parts read as 0: unnumbered names first,
    /// then 1 before 2 before 2.1 before 2.10 before 10; whatever follows the number is ignored.
    /// </summary>
    internal static int CompareByNumberPrefix(string? a, string? b)
    {
        a ??= "";
        b ??= "";
        var numberedA = IsNumbered(a);
        var numberedB = IsNumbered(b);
        if (!numberedA)
        {
            return numberedB ? -1 : 0;
        }
        if (!numberedB)
        {
            return 1;
        }
        var posA = 0;
        var posB = 0;
        while (true)
        {
            var startA = posA;
            var startB = posB;
            SkipDigits(a, ref posA);
            SkipDigits(b, ref posB);
            var order = CompareDigitRuns(a, startA, posA, b, startB, posB);
            if (order != 0)
            {
                return order;
            }
            var endedA = posA >= a.Length;
            var endedB = posB >= b.Length;
            if (!endedA && a[posA] == '.')
            {
                posA++;
                if (!endedB && b[posB] == '.')
                {
                    posB++;
                }
                continue;
            }
            if (!endedB && b[posB] == '.')
            {
                posB++;
                continue;
            }
            return 0;
        }
    }

    private static bool IsNumbered(string? name) => !string.IsNullOrEmpty(name) && char.IsAsciiDigit(name[0]);

    private static void SkipDigits(string s, ref int pos)
    {
        while (pos < s.Length && char.IsAsciiDigit(s[pos]))
        {
            pos++;
        }
    }

    /// <summary>Compares two runs of decimal digits by value, at any length; an empty run reads as 0.</summary>
    private static int CompareDigitRuns(string a, int startA, int endA, string b, int startB, int endB)
    {
        while (startA < endA && a[startA] == '0')
        {
            startA++;
        }
        while (startB < endB && b[startB] == '0')
        {
            startB++;
        }
        var lengthA = endA - startA;
        var lengthB = endB - startB;
        if (lengthA != lengthB)
        {
            return lengthA < lengthB ? -1 : 1;
        }
        for (var i = 0; i < lengthA; i++)
        {
            var d = a[startA + i] - b[startB + i];
            if (d != 0)
            {
                return d < 0 ? -1 : 1;
            }
        }
        return 0;
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace VelmoEngine;

/// <summary>
/// A per-frame tree of named, timed sections with counters, from a fixed pool of sections recycled every frame. A
/// section begun again under the same parent in a frame adds to its accumulated time and iterations.
/// </summary>
public class DebugProfiler
{
    public const string LOG_TAG = "[DebugProfiler] ";

    /// <summary>Label of the section every frame starts in.</summary>
    public const string ROOT_LABEL = "root";

    /// <summary>One timed section.</summary>
    public sealed class Section
    {
        internal string _label = "";
        internal bool _isSplit;
        internal double _startTime;
        internal double _duration;
        internal readonly Dictionary<string, int> _intData = new();
        internal readonly Dictionary<string, float> _floatData = new();
        internal double _durationAcc;
        internal int _numIters;
        internal Section? _parent;
        internal Section? _firstChild;
        internal Section? _nextSibling;

        public string _pLabel => _label;
        public bool _pIsSplit => _isSplit;
        public float _pDuration => (float)_duration;
        public float _pDurationAcc => (float)_durationAcc;
        public int _pNumIters => _numIters;
        public Section? _pParent => _parent;
        public Section? _pFirstChild => _firstChild;
        public Section? _pNextSibling => _nextSibling;
        public IReadOnlyDictionary<string, int> _pIntData => _intData;
        public IReadOnlyDictionary<string, float> _pFloatData => _floatData;

        internal void Clear()
        {
            _label = "";
            _isSplit = false;
            _startTime = 0;
            _duration = 0;
            _durationAcc = 0;
            _numIters = 0;
            _parent = null;
            _firstChild = null;
            _nextSibling = null;
            _intData.Clear();
            _floatData.Clear();
        }
    }

    private readonly Section[] _sectionPool;
    private int _used;
    private Section? _rootSection;
    private Section? _currSection;
    private int _ignoredBegins;
    private readonly StringBuilder _outputString = new();
    private readonly Func<double> _now;

    /// <summary>A profiler of at most <paramref name="maxSections"/> sections a frame, timed by the real clock (or <paramref name="now"/>, in seconds).</summary>
    public DebugProfiler(int maxSections = 128, Func<double>? now = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSections, 1);
        _sectionPool = new Section[maxSections];
        for (var i = 0; i < maxSections; i++)
        {
            _sectionPool[i] = new Section();
        }
        _now = now ?? (static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
        Reset();
    }

    /// <summary>Whether the dump shows accumulated times (else the last).</summary>
    public bool _isShowAccumulated = true;

    public Section? _pRootSection => _rootSection;

    public Section? _pCurrSection => _currSection;

    /// <summary>Sections taken from the pool this frame.</summary>
    public int _pSectionsUsed => _used;

    /// <summary>Every section back to the pool; a new frame begins in "root".</summary>
    public void Reset()
    {
        for (var i = 0; i < _used; i++)
        {
            _sectionPool[i].Clear();
        }
        _used = 0;
        _rootSection = null;
        _currSection = null;
        _ignoredBegins = 0;
        var root = Take();
        if (root != null)
        {
            root._label = ROOT_LABEL;
            Begin(root);
            _rootSection = root;
        }
    }

    /// <summary>Begins a section under the current one (reusing a child of that label), optionally with a first split.</summary>
    public void BeginSection(string label, string? firstSplitLabel = null)
    {
        if (_currSection == null || _ignoredBegins > 0)
        {
            if (_currSection != null)
            {
                _ignoredBegins++;
            }
            return;
        }
        var section = Child(_currSection, label, split: false);
        if (section == null)
        {
            _ignoredBegins++;
            return;
        }
        Begin(section);
        if (firstSplitLabel != null)
        {
            var split = Child(section, firstSplitLabel, split: true);
            if (split != null)
            {
                Begin(split);
            }
        }
    }

    /// <summary>Ends the current split and begins its sibling split of that name; only inside a split.</summary>
    public void SplitSection(string splitLabel)
    {
        if (_currSection is not { _isSplit: true } split || _ignoredBegins > 0)
        {
            return;
        }
        End(split, false);
        var next = Child(split._parent!, splitLabel, split: true);
        if (next != null)
        {
            Begin(next);
        }
    }

    /// <summary>Ends the current section (and its split, if one is running); optionally writes its lines to the log.</summary>
    public void EndSection(bool isDumpToConsole = false)
    {
        if (_ignoredBegins > 0)
        {
            _ignoredBegins--;
            return;
        }
        if (_currSection == null)
        {
            return;
        }
        if (_currSection._isSplit)
        {
            End(_currSection, false);
        }
        if (_currSection != null)
        {
            End(_currSection, isDumpToConsole);
        }
    }

    /// <summary>Stores a value on the current section.</summary>
    public void SetInt(string data, int value)
    {
        if (_currSection != null && _ignoredBegins == 0)
        {
            _currSection._intData[data] = value;
        }
    }

    /// <summary>Stores a value on the current section.</summary>
    public void SetFloat(string data, float value)
    {
        if (_currSection != null && _ignoredBegins == 0)
        {
            _currSection._floatData[data] = value;
        }
    }

    /// <summary>Adds 1 to a value of the current section, starting at 1.</summary>
    public void Increment(string data)
    {
        if (_currSection != null && _ignoredBegins == 0)
        {
            _currSection._intData[data] = _currSection._intData.GetValueOrDefault(data) + 1;
        }
    }

    /// <summary>Ends the frame: the root when it is current; otherwise reports "[DebugProfiler] Finalize error".</summary>
    public void Finalise()
    {
        if (_currSection != null && ReferenceEquals(_currSection, _rootSection) && _ignoredBegins == 0)
        {
            End(_currSection, false);
            return;
        }
        Log.Warning(LOG_TAG + "Finalize error");
    }

    /// <summary>The tree as text, depth first: label, time in milliseconds, then its values.</summary>
    public string Dump()
    {
        _outputString.Clear();
        if (_rootSection != null)
        {
            Dump(_rootSection, 0, _outputString);
        }
        return _outputString.ToString();
    }

    private void Dump(Section section, int depth, StringBuilder sb)
    {
        var indent = depth * 2;
        sb.Append(' ', indent).Append(section._label).Append(':')
            .Append(((_isShowAccumulated ? section._durationAcc : section._duration) * 1000.0).ToString("F2", CultureInfo.InvariantCulture))
            .Append("ms\n");
        foreach (var (name, value) in section._intData)
        {
            sb.Append(' ', indent + 2).Append(name).Append(':').Append(value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        foreach (var (name, value) in section._floatData)
        {
            sb.Append(' ', indent + 2).Append(name).Append(':').Append(value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        for (var child = section._firstChild; child != null; child = child._nextSibling)
        {
            Dump(child, depth + 1, sb);
        }
    }

    private Section? Take() => _used < _sectionPool.Length ? _sectionPool[_used++] : null;

    private Section? Child(Section parent, string label, bool split)
    {
        Section? last = null;
        for (var child = parent._firstChild; child != null; child = child._nextSibling)
        {
            if (child._label == label && child._isSplit == split)
            {
                return child;
            }
            last = child;
        }
        var section = Take();
        if (section == null)
        {
            return null;
        }
        section._label = label;
        section._isSplit = split;
        section._parent = parent;
        if (last == null)
        {
            parent._firstChild = section;
        }
        else
        {
            last._nextSibling = section;
        }
        return section;
    }

    private void Begin(Section section)
    {
        section._startTime = _now();
        section._duration = 0;
        section._intData.Clear();
        section._floatData.Clear();
        _currSection = section;
    }

    private void End(Section section, bool isDumpToConsole)
    {
        section._duration = _now() - section._startTime;
        section._durationAcc += section._duration;
        section._numIters++;
        if (isDumpToConsole)
        {
            var sb = new StringBuilder();
            Dump(section, 0, sb);
            Log.Message(sb.ToString());
        }
        _currSection = section._parent;
    }
}

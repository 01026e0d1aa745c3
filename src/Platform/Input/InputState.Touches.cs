using System.Numerics;

namespace Platform.Input;

public sealed partial class InputState
{
    /// <summary>Most fingers the input follows at once.</summary>
    public const int MaxTouches = 10;

    /// <summary>Longest pause, in seconds, between taps that count as one multiple tap.</summary>
    public const float MultiTapTime = 0.5f;

    /// <summary>Farthest distance, in pixels, between taps that count as one multiple tap.</summary>
    public const float MultiTapDistance = 30f;

    /// <summary>Finger the primary mouse button stands in for.</summary>
    public const int MouseFingerId = 0;

    // Fingers reported by sources and tests.
    private readonly int[] _fingerIds = new int[MaxTouches];
    private readonly Vector2[] _fingerPositions = new Vector2[MaxTouches];
    private int _fingerCount;

    // Fingers down in the last frame, and their taps.
    private readonly int[] _downIds = new int[MaxTouches];
    private readonly Vector2[] _downPositions = new Vector2[MaxTouches];
    private readonly int[] _downTaps = new int[MaxTouches];
    private int _downCount;

    // Scratch for building the next frame's fingers.
    private readonly int[] _nextIds = new int[MaxTouches];
    private readonly Vector2[] _nextPositions = new Vector2[MaxTouches];
    private readonly int[] _nextTaps = new int[MaxTouches];
    private readonly int[] _currentIds = new int[MaxTouches];
    private readonly Vector2[] _currentPositions = new Vector2[MaxTouches];

    private readonly Touch[] _touches = new Touch[MaxTouches * 2];
    private double _lastTapTime = double.NegativeInfinity;
    private Vector2 _lastTapPosition;
    private int _lastTapCount;

    /// <summary>
    /// Touches this frame: fingers down, fingers lifted since the last frame (once, in phase Ended), and the
    /// primary mouse button as finger 0 at the pointer while it is held.
    /// </summary>
    public int TouchCount { get; private set; }

    /// <summary>This frame's touches.</summary>
    public ReadOnlySpan<Touch> Touches => _touches.AsSpan(0, TouchCount);

    /// <summary>The touch at <paramref name="index"/>, 0 to <see cref="TouchCount"/> - 1.</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {TouchCount} touches this frame.");
        }
        return _touches[index];
    }

    /// <summary>Reports a finger down at <paramref name="position"/>, or moved there.</summary>
    public void SetTouch(int fingerId, Vector2 position)
    {
        if (fingerId < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(fingerId), fingerId, "A finger id is 0 or more.");
        }
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            throw new ArgumentOutOfRangeException(nameof(position), position, "A touch position must be finite.");
        }
        var slot = Array.IndexOf(_fingerIds, fingerId, 0, _fingerCount);
        if (slot < 0)
        {
            if (_fingerCount == MaxTouches)
            {
                throw new InvalidOperationException($"At most {MaxTouches} fingers can be down at once.");
            }
            slot = _fingerCount++;
            _fingerIds[slot] = fingerId;
        }
        else if (_fingerPositions[slot] == position)
        {
            return;
        }
        Tap?.Touch(fingerId, position);
        _fingerPositions[slot] = position;
    }

    /// <summary>Reports a finger lifted.</summary>
    public void ReleaseTouch(int fingerId)
    {
        var slot = Array.IndexOf(_fingerIds, fingerId, 0, _fingerCount);
        if (slot < 0)
        {
            return;
        }
        Tap?.TouchReleased(fingerId);
        _fingerCount--;
        for (var i = slot; i < _fingerCount; i++)
        {
            _fingerIds[i] = _fingerIds[i + 1];
            _fingerPositions[i] = _fingerPositions[i + 1];
        }
    }

    /// <summary>Reports every finger lifted.</summary>
    public void ReleaseAllTouches()
    {
        if (_fingerCount > 0 && !_releasingAll)
        {
            Tap?.TouchesReleased();
        }
        _fingerCount = 0;
    }

    private void SampleTouches(float deltaTime, double time)
    {
        // The fingers down now: those reported, and the mouse as finger 0 while its primary button is held
        // (or was pressed since the last frame, so that a quick click still makes a touch).
        var current = 0;
        for (var i = 0; i < _fingerCount; i++)
        {
            _currentIds[current] = _fingerIds[i];
            _currentPositions[current++] = _fingerPositions[i];
        }
        var mouseDown = _buttons[0] || _buttonsDown[0];
        if (mouseDown && current < MaxTouches && Array.IndexOf(_fingerIds, MouseFingerId, 0, _fingerCount) < 0)
        {
            _currentIds[current] = MouseFingerId;
            _currentPositions[current++] = MousePosition;
        }

        var count = 0;
        var next = 0;
        for (var i = 0; i < _downCount; i++)
        {
            var id = _downIds[i];
            var at = Array.IndexOf(_currentIds, id, 0, current);
            var previous = _downPositions[i];
            if (at >= 0)
            {
                var position = _currentPositions[at];
                _touches[count++] = new Touch
                {
                    FingerId = id,
                    Position = position,
                    DeltaPosition = position - previous,
                    DeltaTime = deltaTime,
                    Phase = position == previous ? TouchPhase.Stationary : TouchPhase.Moved,
                    TapCount = _downTaps[i],
                };
                _nextIds[next] = id;
                _nextPositions[next] = position;
                _nextTaps[next++] = _downTaps[i];
            }
            else
            {
                var position = id == MouseFingerId && !mouseDown ? MousePosition : previous;
                _touches[count++] = new Touch
                {
                    FingerId = id,
                    Position = position,
                    DeltaPosition = position - previous,
                    DeltaTime = deltaTime,
                    Phase = TouchPhase.Ended,
                    TapCount = _downTaps[i],
                };
                _lastTapTime = time;
                _lastTapPosition = position;
                _lastTapCount = _downTaps[i];
            }
        }
        for (var i = 0; i < current; i++)
        {
            var id = _currentIds[i];
            if (Array.IndexOf(_downIds, id, 0, _downCount) >= 0)
            {
                continue;
            }
            var position = _currentPositions[i];
            var taps = time - _lastTapTime <= MultiTapTime && Vector2.Distance(position, _lastTapPosition) <= MultiTapDistance
                ? _lastTapCount + 1
                : 1;
            _touches[count++] = new Touch
            {
                FingerId = id,
                Position = position,
                DeltaTime = deltaTime,
                Phase = TouchPhase.Began,
                TapCount = taps,
            };
            _nextIds[next] = id;
            _nextPositions[next] = position;
            _nextTaps[next++] = taps;
        }
        TouchCount = count;
        Array.Copy(_nextIds, _downIds, next);
        Array.Copy(_nextPositions, _downPositions, next);
        Array.Copy(_nextTaps, _downTaps, next);
        _downCount = next;
    }
}

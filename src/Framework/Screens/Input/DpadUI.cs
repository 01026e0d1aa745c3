using System.Numerics;

namespace VelmoEngine;

/// <summary>
/// Directional focus navigation over on-screen elements, for a D-pad, a gamepad or the arrow keys. Screens and their
/// elements register through <see cref="IScreen"/> and <see cref="IElement"/>; <see cref="ChangeFocus"/> moves the
/// focus to the best element in a direction, and screens and elements that block keep the focus off what lies below.
/// </summary>
public partial class DpadUI
{
    /// <summary>Degrees off the direction within which an element counts as straight ahead.</summary>
    public const float CLOSE_ANGLE_MAX_DEFAULT = 10.0f;

    /// <summary>Degrees off the direction beyond which an element is not a candidate.</summary>
    public const float ALLOW_ANGLE_MAX_DEFAULT = 60.0f;

    private readonly string _instanceId;
    private readonly List<IScreen?> _activeScreens = new();
    private readonly List<IElement> _activeElements = new();
    private IElement? _focusElem;
    private int? _blockingScreenDepth;
    private int? _blockingElementDepth;

    /// <summary>A navigation named <paramref name="name"/> in its log lines.</summary>
    public DpadUI(string name) => _instanceId = name ?? "";

    /// <summary>Raised after the focus moved, with the element that had it and the one that has it now (either may be null).</summary>
    public event Action<IElement?, IElement?>? _pOnFocusElementChanged;

    /// <summary>Tag that starts the navigation's log lines.</summary>
    public string _pLogTag => "[DpadUI:" + _instanceId + "] ";

    /// <summary>Number of active screens.</summary>
    public int _pActiveScreenCount => _activeScreens.Count;

    /// <summary>Number of active elements.</summary>
    public int _pActiveElementCount => _activeElements.Count;

    /// <summary>The element with the focus, or null; setting it moves the focus there.</summary>
    public IElement? _pFocusElement
    {
        get => _focusElem;
        set => SetFocusElementInt(value);
    }

    /// <summary>The depth of the screen that blocks those below it, if any.</summary>
    public int? _pBlockingScreenDepth => _blockingScreenDepth;

    /// <summary>The depth of the blocking element on the blocking screen, if any.</summary>
    public int? _pBlockingElementDepth => _blockingElementDepth;

    /// <summary>Whether <paramref name="element"/> is active.</summary>
    public bool IsElementActive(IElement element) => _activeElements.Contains(element);

    /// <summary>
    /// Moves the focus to the best element in <paramref name="direction"/> (screen pixels, Y up); it stays where it
    /// is when there is none. A zero or non-finite direction does nothing.
    /// </summary>
    public void ChangeFocus(Vector2 direction)
    {
        if (!float.IsFinite(direction.X) || !float.IsFinite(direction.Y) || direction == Vector2.Zero)
        {
            return;
        }
        if (_focusElem == null)
        {
            Log.Warning(_pLogTag + "Cannot change focus because no current focus");
            return;
        }
        var best = GetBestLinkedElement(_focusElem, direction, CLOSE_ANGLE_MAX_DEFAULT * MathF.PI / 180f, ALLOW_ANGLE_MAX_DEFAULT * MathF.PI / 180f);
        if (best != null)
        {
            SetFocusElementInt(best);
        }
    }

    /// <summary>A screen begins to show: it becomes active (its elements join when it has finished showing).</summary>
    public void OnShowScreen(IScreen screen)
    {
        if (!_activeScreens.Contains(screen))
        {
            _activeScreens.Add(screen);
        }
        RefreshBlockingDepth();
        EnsureValidFocusElement(null);
    }

    /// <summary>A screen has finished showing: its elements become active, and its initial element takes a focus that is not valid.</summary>
    public void OnShowScreenComplete(IScreen screen)
    {
        var count = screen._pElementCount;
        for (var i = 0; i < count; i++)
        {
            ActivateElement(screen.GetElement(i));
        }
        EnsureValidFocusElement(screen._pInitialFocusElement);
    }

    /// <summary>A screen begins to exit: its elements stop being active.</summary>
    public void OnExitScreen(IScreen screen)
    {
        RemoveElementsOf(screen);
        EnsureValidFocusElement(null);
    }

    /// <summary>A screen has finished exiting: it stops being active.</summary>
    public void OnExitScreenComplete(IScreen screen)
    {
        _activeScreens.Remove(screen);
        RefreshBlockingDepth();
        EnsureValidFocusElement(null);
    }

    /// <summary>
    /// A screen's layout changed: with <paramref name="hasContentChanged"/> its <paramref name="newElements"/> become
    /// active (without a list, all its elements are taken afresh); then its element rectangles are read again.
    /// </summary>
    public void OnScreenLayoutChanged(IScreen screen, bool hasContentChanged = false, List<IElement>? newElements = null)
    {
        if (hasContentChanged)
        {
            if (newElements != null)
            {
                foreach (var element in newElements)
                {
                    ActivateElement(element);
                }
            }
            else
            {
                RemoveElementsOf(screen);
                var count = screen._pElementCount;
                for (var i = 0; i < count; i++)
                {
                    ActivateElement(screen.GetElement(i));
                }
            }
        }
        foreach (var element in _activeElements)
        {
            if (ReferenceEquals(element._pScreen, screen))
            {
                element.RefreshRect();
            }
        }
        RefreshBlockingDepth();
        EnsureValidFocusElement(null);
    }

    /// <summary>Whether the focus may land on <paramref name="element"/> now.</summary>
    public bool IsElementTargetable(IElement? element)
    {
        if (element == null || !element._pIsVisible)
        {
            return false;
        }
        var screen = element._pScreen;
        var depth = screen?._pDepth ?? 0;
        if (_blockingScreenDepth is { } blocking)
        {
            if (depth < blocking)
            {
                return false;
            }
            if (_blockingElementDepth is { } elementDepth && depth == blocking && element._pDepth < elementDepth)
            {
                return false;
            }
        }
        var rect = element._pRect;
        var size = ScreenSize();
        if ((rect.XMax < 0f || rect.XMin > size.X) && screen is not { _pIsScrollingHorizontal: true })
        {
            return false;
        }
        if ((rect.YMax < 0f || rect.YMin > size.Y) && screen is not { _pIsScrollingVertical: true })
        {
            return false;
        }
        return true;
    }

    /// <summary>
    /// The gap from <paramref name="fromRect"/> to <paramref name="toRect"/>: 0 on an axis where they overlap, else
    /// from the near edge of one to the near edge of the other, signed (positive to the right and up). Its direction
    /// is the gap over its length, or the raw difference of the centres when they overlap on both axes.
    /// </summary>
    public static void GetLinkVector(Rect fromRect, Rect toRect, out Vector2 dir, out float dist)
    {
        var gap = new Vector2(Gap(fromRect.XMin, fromRect.XMax, toRect.XMin, toRect.XMax), Gap(fromRect.YMin, fromRect.YMax, toRect.YMin, toRect.YMax));
        dist = gap.Length();
        dir = dist != 0f ? gap / dist : toRect.Center - fromRect.Center;
    }

    /// <summary>
    /// The best targetable element from <paramref name="from"/> in <paramref name="inDir"/>: one within
    /// <paramref name="closeAngleMax"/> (radians) beats any other within <paramref name="allowAngleMax"/>; among the same
    /// kind the nearer wins, and on equal distance the one listed first. Null when none lies within the allowed angle.
    /// </summary>
    public IElement? GetBestLinkedElement(IElement from, Vector2 inDir, float closeAngleMax, float allowAngleMax)
    {
        var direction = Vector2.Normalize(inDir);
        var cClose = MathF.Cos(closeAngleMax);
        var cAllow = MathF.Cos(allowAngleMax);
        var fromRect = from._pRect;
        IElement? best = null;
        var bestClose = false;
        var bestDist = float.MaxValue;
        foreach (var element in _activeElements)
        {
            if (ReferenceEquals(element, from) || !IsElementTargetable(element))
            {
                continue;
            }
            GetLinkVector(fromRect, element._pRect, out var dir, out var dist);
            var d = Vector2.Dot(dir, direction);
            if (d < cAllow)
            {
                continue;
            }
            var close = d >= cClose;
            if (best == null || (close && !bestClose) || (close == bestClose && dist < bestDist))
            {
                best = element;
                bestClose = close;
                bestDist = dist;
            }
        }
        return best;
    }

    private static float Gap(float fromMin, float fromMax, float toMin, float toMax) =>
        toMin > fromMax ? toMin - fromMax : toMax < fromMin ? toMax - fromMin : 0f;

    private static Vector2 ScreenSize()
    {
        var screen = Engine.Current?.Screen;
        return screen == null ? Vector2.Zero : new Vector2(screen.Width, screen.Height);
    }

    private void ActivateElement(IElement? element)
    {
        if (element == null)
        {
            return;
        }
        if (!_activeElements.Contains(element))
        {
            _activeElements.Add(element);
        }
        element.RefreshRect();
    }

    private void RemoveElementsOf(IScreen screen)
    {
        for (var i = _activeElements.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_activeElements[i]._pScreen, screen))
            {
                _activeElements.RemoveAt(i);
            }
        }
    }

    private void SetFocusElementInt(IElement? newFocus)
    {
        if (ReferenceEquals(newFocus, _focusElem))
        {
            return;
        }
        var old = _focusElem;
        _focusElem = newFocus;
        if (old != null)
        {
            old.OnLostFocus();
            old._pScreen?.OnElementLostFocus(old);
        }
        if (newFocus != null)
        {
            newFocus.OnGainedFocus();
            newFocus._pScreen?.OnElementGainedFocus(newFocus);
        }
        _pOnFocusElementChanged?.Invoke(old, newFocus);
    }

    private void RefreshBlockingDepth()
    {
        _blockingScreenDepth = null;
        _blockingElementDepth = null;
        foreach (var screen in _activeScreens)
        {
            if (screen == null)
            {
                Log.Error(_pLogTag + "Expected screen to have IScreen");
                continue;
            }
            var depth = screen._pDepth;
            if (screen._pIsBlocking)
            {
                if (_blockingScreenDepth == null || depth > _blockingScreenDepth)
                {
                    _blockingScreenDepth = depth;
                    _blockingElementDepth = null;
                }
            }
            else if (screen.GetBlockingElementDepth(out var d) && (_blockingScreenDepth == null || depth >= _blockingScreenDepth) &&
                     (_blockingScreenDepth == null || depth > _blockingScreenDepth || _blockingElementDepth == null || d > _blockingElementDepth))
            {
                _blockingScreenDepth = depth;
                _blockingElementDepth = d;
            }
        }
    }

    private void EnsureValidFocusElement(IElement? initFocus)
    {
        IElement? focus;
        if (_focusElem != null && _activeElements.Contains(_focusElem) && IsElementTargetable(_focusElem))
        {
            focus = _focusElem;
        }
        else if (initFocus != null && _activeElements.Contains(initFocus) && IsElementTargetable(initFocus))
        {
            focus = initFocus;
        }
        else
        {
            focus = null;
            foreach (var element in _activeElements)
            {
                if (IsElementTargetable(element))
                {
                    focus = element;
                    break;
                }
            }
        }
        SetFocusElementInt(focus);
    }
}

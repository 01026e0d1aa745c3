using System.Numerics;

namespace VelmoEngine;

/// <summary>
/// A long list of equally sized rows (or columns) in a scroll view that keeps only the rows in view, plus
/// <see cref="_listElementAllocPadding"/> on each side, as live objects: rows come from a <see cref="PrefabPool"/>
/// that never grows, and as the content scrolls the rows leaving the range go back to it and the rows entering are
/// taken from it and filled in by the owner (<see cref="IOwner"/>). Derived lists choose the axis.
/// </summary>
public abstract partial class ScrollingPooledListBase : Component
{
    /// <summary>Tag that starts the class's log lines.</summary>
    public const string LOG_TAG = "[ScrollingPooledListBase] ";

    public static readonly Vector2 VECTOR2_CENTRE = new(0.5f, 0.5f);
    public static readonly Vector2 VECTOR2_BOTTOM_LEFT = new(0f, 0f);
    public static readonly Vector2 VECTOR2_LEFT = new(0f, 0.5f);
    public static readonly Vector2 VECTOR2_TOP_LEFT = new(0f, 1f);
    public static readonly Vector2 VECTOR2_TOP = new(0.5f, 1f);
    public static readonly Vector2 VECTOR2_TOP_RIGHT = new(1f, 1f);

    /// <summary>An empty slot: no row, index -1.</summary>
    public static readonly ActiveElementUI NULL_ACTIVE_ELEMENT_UI = new(null, -1);

    // Set in the scene.
    protected internal EngineObject? _owner;
    protected internal SceneObject? _listElementUIPrefab;
    protected internal int _listElementUIPoolSize = 16;
    protected internal RectOffset _listPadding;
    protected internal float _listElementSpacing;
    protected internal int _listElementAllocPadding = 1;
    protected internal RectTransform? _scrollRectTrans;
    protected internal RectTransform? _contentTrans;
    protected internal ScrollView? _scrollRect;
    protected internal PrefabPool? _listElementUIPool;

    [NonSerialized] protected IOwner? _ownerInt;
    [NonSerialized] protected List<ActiveElementUI>? _activeElementUIs;
    [NonSerialized] protected float _viewportSize;
    [NonSerialized] protected float _listElementSize;
    [NonSerialized] protected int _activeElementFirst;
    [NonSerialized] protected int _activeElementCountTarget;

    /// <summary>What fills the list: its element count, and each row as it comes into use and goes out of it.</summary>
    public interface IOwner
    {
        /// <summary>Number of elements in the list.</summary>
        int _pElementCount { get; }

        /// <summary>Fills <paramref name="rowObject"/> to show element <paramref name="elementIdx"/>.</summary>
        void InitialiseElementUI(SceneObject rowObject, int elementIdx);

        /// <summary><paramref name="rowObject"/> no longer shows element <paramref name="elementIdx"/>.</summary>
        void UninitialiseElementUI(SceneObject rowObject, int elementIdx);
    }

    /// <summary>A slot of the active range: the row object and the element it shows (-1 for an empty slot).</summary>
    public readonly record struct ActiveElementUI(SceneObject? _go, int _idx);

    /// <summary>The axes a list scrolls along.</summary>
    protected enum EAxis
    {
        HORIZONTAL = 0,
        VERTICAL = 1,
    }

    /// <summary>The axis the list scrolls along.</summary>
    protected abstract EAxis _pScrollAxis { get; }

    /// <summary>Tag that starts the list's own log lines.</summary>
    protected virtual string _pLogTag => LOG_TAG;

    /// <summary>The scroll view.</summary>
    public ScrollView? _pScrollRect => _scrollRect;

    /// <summary>The viewport: the visible window onto the content.</summary>
    public RectTransform? _pViewport => _scrollRectTrans;

    /// <summary>The content holding the rows.</summary>
    public RectTransform? _pContent => _contentTrans;

    /// <summary>The pool of rows.</summary>
    public PrefabPool? _pPool => _listElementUIPool;

    /// <summary>The owner found at creation, or null.</summary>
    public IOwner? _pOwner => _ownerInt;

    /// <summary>The row size along the axis.</summary>
    public float _pListElementSize => _listElementSize;

    /// <summary>The viewport's size along the axis, as last laid out.</summary>
    public float _pViewportSize => _viewportSize;

    /// <summary>The first element index of the active range.</summary>
    public int _pActiveElementFirst => _activeElementFirst;

    /// <summary>Number of rows wanted: those that fit in the viewport and the padding on each side.</summary>
    public int _pActiveElementCountTarget => _activeElementCountTarget;

    /// <summary>The slots of the active range (rows and the elements they show), in no particular order.</summary>
    public IReadOnlyList<ActiveElementUI> _pActiveElementUIs => (IReadOnlyList<ActiveElementUI>?)_activeElementUIs ?? [];

    /// <summary>The row showing element <paramref name="elementIdx"/>, or null when it has none.</summary>
    public SceneObject? FindElementUI(int elementIdx)
    {
        if (_activeElementUIs != null)
        {
            foreach (var slot in _activeElementUIs)
            {
                if (slot._idx == elementIdx)
                {
                    return slot._go;
                }
            }
        }
        return null;
    }

    /// <summary>The owner changed its element count: the content is resized and the rows allocated again.</summary>
    public void OnElementCountChanged()
    {
        RefreshContentSize();
        RefreshFirstIndex();
        RefreshAllocation();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _ownerInt = _owner is SceneObject obj ? obj.GetComponent<IOwner>() : _owner as IOwner;
        CreateUIStructure();
        CreatePool();
        if (!_listElementUIPool!._pIsInitialised)
        {
            _listElementUIPool.Initialize();
        }
        var template = _listElementUIPrefab?.GetComponent<RectTransform>()?.SizeDelta ?? Vector2.Zero;
        SetListElementSize(_pScrollAxis == EAxis.VERTICAL ? template.Y : template.X);
        _activeElementUIs = new List<ActiveElementUI>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshViewportSize();
        RefreshContentSize();
        RefreshFirstIndex();
        RefreshCountTarget();
        RefreshAllocation();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        RefreshViewportSize();
        RefreshFirstIndex();
    }
}

/*
 * Builds the scroll view and row pool of a list, then keeps rows only for a window of indices near
 * the viewport. CreateUIStructure must run before CreatePool, which keeps its rows under the
 * content. A change of row size or viewport size leads through RefreshCountTarget, and a change of
 * scroll position through RefreshFirstIndex; each calls RefreshAllocation only when its own number
 * changes. RefreshAllocation then matches the rows held in _activeElementUIs to that window,
 * placing each new row by its index.
 */
using System.Numerics;

namespace VelmoEngine;

public abstract partial class ScrollingPooledListBase
{
    /// <summary>
    /// Distance from the start of one row to the start of the next: size 100 and spacing 10 give
    /// 110.
    /// </summary>
    private float Step => _listElementSize + _listElementSpacing;

    private bool IsVertical => _pScrollAxis == EAxis.VERTICAL;

    private float PadStart => IsVertical ? _listPadding.Top : _listPadding.Left;

    private float PadEnd => IsVertical ? _listPadding.Bottom : _listPadding.Right;

    /// <summary>Makes the viewport, the content and the scroll view where they are not set, and ties them together.</summary>
    private void CreateUIStructure()
    {
        // Each part is made only when missing, in this order because the content is parented to
        // the viewport and the scroll view sits on the viewport's object.
        if (_scrollRectTrans == null)
        {
            var view = new SceneObject("ScrollRect", Engine!);
            view.Transform.SetParent(Transform, false);
            ResetLocal(view.Transform);
            _scrollRectTrans = RectTransform.Of(view);
            _scrollRectTrans.Pivot = VECTOR2_CENTRE;
            _scrollRectTrans.AnchorMin = VECTOR2_BOTTOM_LEFT;
            _scrollRectTrans.AnchorMax = VECTOR2_TOP_RIGHT;
            _scrollRectTrans.AnchoredPosition = Vector2.Zero;
            _scrollRectTrans.SizeDelta = Vector2.Zero;
        }
        if (_contentTrans == null)
        {
            var content = new SceneObject("Content", Engine!);
            content.Transform.SetParent(_scrollRectTrans.Transform, false);
            ResetLocal(content.Transform);
            _contentTrans = RectTransform.Of(content);
            if (IsVertical)
            {
                // Pivot and anchors lie on the top edge, so the content grows downward when its
                // length changes and an anchored position of zero shows the first row.
                _contentTrans.Pivot = VECTOR2_TOP;
                _contentTrans.AnchorMin = VECTOR2_TOP_LEFT;
                _contentTrans.AnchorMax = VECTOR2_TOP_RIGHT;
            }
            else
            {
                _contentTrans.Pivot = VECTOR2_LEFT;
                _contentTrans.AnchorMin = VECTOR2_BOTTOM_LEFT;
                _contentTrans.AnchorMax = VECTOR2_TOP_LEFT;
            }
            _contentTrans.AnchoredPosition = Vector2.Zero;
            _contentTrans.SizeDelta = Vector2.Zero;
            // Invisible, but it catches drags that start between rows.
            content.AddComponent<Image>().Color = Color.Clear;
        }
        if (_scrollRect == null)
        {
            // The scroll axes are set only on a scroll view made here; one already set keeps its
            // own, though its viewport and content are still assigned below.
            _scrollRect = _scrollRectTrans.SceneObject.AddComponent<ScrollView>();
            _scrollRect.Horizontal = !IsVertical;
            _scrollRect.Vertical = IsVertical;
        }
        _scrollRect.Viewport = _scrollRectTrans;
        _scrollRect.Content = _contentTrans;
        if (_scrollRectTrans.GetComponent<RectMask>() == null)
        {
            _scrollRectTrans.SceneObject.AddComponent<RectMask>();
        }
    }

    /// <summary>Makes the pool of rows where it is not set: filled by hand, never growing, rows kept under the content.</summary>
    private void CreatePool()
    {
        // A pool that is already set is left as configured, so ShowRow and HideRow are not
        // attached to it here.
        if (_listElementUIPool != null)
        {
            return;
        }
        if (_contentTrans == null)
        {
            throw new InvalidOperationException("Must create UI structure first");
        }
        var poolObject = new SceneObject("ElementPool", Engine!);
        poolObject.Transform.SetParent(Transform, false);
        ResetLocal(poolObject.Transform);
        var pool = poolObject.AddComponent<PrefabPool>();
        pool._initType = EInitializeType.MANUAL;
        pool._prefabs = [new PrefabPool.PrefabInfo { _prefab = _listElementUIPrefab, _count = _listElementUIPoolSize }];
        pool._instanceName = "Element";
        pool._instanceContainerOverride = _contentTrans.Transform;
        // With the pool's default state setting off, the two handlers attached below do the
        // showing and hiding.
        pool._isEnableDefaultInstanceStateSetting = false;
        pool._isShuffleInstances = false;
        pool._isCreateOffline = false;
        pool._onInstantiateFailed = PrefabPool.EInstantiateFailedPolicy.FAIL;
        pool._OnSetInstanceStateAllocated += ShowRow;
        pool._OnSetInstanceStateFree += HideRow;
        _listElementUIPool = pool;
    }

    private static void ResetLocal(Transform t)
    {
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    // A row with a canvas of its own is shown and hidden by that canvas, which keeps the row's object (and its
    // components) awake; any other row is activated and deactivated.
    private static void ShowRow(SceneObject row)
    {
        var canvas = row.GetComponent<Canvas>();
        if (canvas != null)
        {
            canvas.Enabled = true;
        }
        // Checked even when there is a canvas, since enabling a canvas does not activate an
        // inactive object.
        if (!row.ActiveSelf)
        {
            row.SetActive(true);
        }
    }

    private static void HideRow(SceneObject row)
    {
        var canvas = row.GetComponent<Canvas>();
        if (canvas != null)
        {
            canvas.Enabled = false;
        }
        else
        {
            row.SetActive(false);
        }
    }

    private void SetListElementSize(float size)
    {
        if (size == _listElementSize)
        {
            return;
        }
        _listElementSize = size;
        // Both the content length and the number of rows that fit depend on the row size, so both
        // follow it.
        RefreshContentSize();
        RefreshCountTarget();
    }

    private void RefreshViewportSize()
    {
        if (_scrollRectTrans == null)
        {
            return;
        }
        var rect = _scrollRectTrans.LocalRect;
        var size = IsVertical ? rect.Height : rect.Width;
        if (size != _viewportSize)
        {
            _viewportSize = size;
            RefreshCountTarget();
        }
    }

    private void RefreshContentSize()
    {
        if (_ownerInt == null || _listElementSize <= 0f || _contentTrans == null)
        {
            return;
        }
        var count = _ownerInt._pElementCount;
        // An empty list is only its padding.
        var length = count > 0 ? Step * count + PadStart - _listElementSpacing + PadEnd : PadStart + PadEnd;
        var size = _contentTrans.SizeDelta;
        _contentTrans.SizeDelta = IsVertical ? new Vector2(size.X, length) : new Vector2(length, size.Y);
    }

    private void RefreshFirstIndex()
    {
        if (_ownerInt == null || _contentTrans == null || Step <= 0f)
        {
            return;
        }
        var count = _ownerInt._pElementCount;
        var position = _contentTrans.AnchoredPosition;
        // Scrolling forward moves vertical content up (positive Y) but horizontal content left
        // (negative X), so X is negated to make the offset grow either way.
        var v = IsVertical ? position.Y : -position.X;
        // At offset 560 with Step 110 and an allocation padding of 1, first is 5 - 1 = 4. Dragging
        // before the start clamps to 0. The empty list is handled apart because Math.Clamp throws
        // when its maximum, here -1, is below its minimum.
        var first = count > 0 ? Math.Clamp((int)(v / Step) - _listElementAllocPadding, 0, count - 1) : 0;
        if (first != _activeElementFirst)
        {
            _activeElementFirst = first;
            RefreshAllocation();
        }
    }

    private void RefreshCountTarget()
    {
        if (_listElementSize <= 0f || _viewportSize <= 0f)
        {
            return;
        }
        // Whole steps in the viewport, one more for a partly shown row, and the padding at both
        // ends: viewport 400, Step 110 and padding 1 give 2 + 3 + 1 = 6.
        var target = Math.Max(0, 2 * _listElementAllocPadding + (int)(_viewportSize / Step) + 1);
        if (target != _activeElementCountTarget)
        {
            _activeElementCountTarget = target;
            RefreshAllocation();
        }
    }

    /// <summary>Releases the rows outside the active range and takes rows for the indices entering it.</summary>
    private void RefreshAllocation()
    {
        if (_ownerInt == null || _activeElementUIs == null)
        {
            return;
        }
        var count = _ownerInt._pElementCount;
        var first = _activeElementFirst;
        // The range is inclusive and stops at the list's end: count 20, first 18 and target 6 give
        // last 19. An empty list puts last below first, so every row is released.
        var last = count > 0 ? first + Math.Min(_activeElementCountTarget, count - first) - 1 : first - 1;
        // These starting values form an impossible span, so when no row is kept the second loop
        // skips no index.
        var keptLow = int.MaxValue;
        var keptHigh = int.MinValue;
        for (var i = 0; i < _activeElementUIs.Count; i++)
        {
            var slot = _activeElementUIs[i];
            if (slot._go == null)
            {
                continue;
            }
            if (slot._idx < first || slot._idx > last)
            {
                // Releasing comes before allocating so that a pool of fixed size can hand the same
                // rows out again in this pass. The owner lets go of the row before the pool takes
                // it back.
                _ownerInt.UninitialiseElementUI(slot._go, slot._idx);
                // The slot is blanked, not removed, so the loop's indices stay valid and a new row
                // can reuse it.
                _activeElementUIs[i] = NULL_ACTIVE_ELEMENT_UI;
                _listElementUIPool?.ReturnToPool(slot._go);
            }
            else
            {
                keptLow = Math.Min(keptLow, slot._idx);
                keptHigh = Math.Max(keptHigh, slot._idx);
            }
        }
        for (var idx = first; idx <= last; idx++)
        {
            // Indices within the kept span are passed over without a search for their rows.
            if (idx >= keptLow && idx <= keptHigh)
            {
                continue;
            }
            var row = _listElementUIPool?.AllocateFromPool();
            if (row == null)
            {
                // The pool is used up: this index has no row.
                continue;
            }
            // Placed first, so the owner initialises a row that already has its position and size.
            PlaceRow(row, idx);
            _ownerInt.InitialiseElementUI(row, idx);
            var empty = _activeElementUIs.IndexOf(NULL_ACTIVE_ELEMENT_UI);
            if (empty >= 0)
            {
                _activeElementUIs[empty] = new ActiveElementUI(row, idx);
            }
            else
            {
                _activeElementUIs.Add(new ActiveElementUI(row, idx));
            }
        }
        // Drops the slots left blank, going backwards so that a removal does not shift entries
        // still to be visited.
        for (var i = _activeElementUIs.Count - 1; i >= 0; i--)
        {
            if (_activeElementUIs[i]._go == null)
            {
                _activeElementUIs.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Sets the anchors first, since size and position are measured from them, then the scroll axis
    /// from the index, then the cross axis from the padding.
    /// </summary>
    private void PlaceRow(SceneObject row, int idx)
    {
        var rt = RectTransform.Of(row);
        var inset = Step * idx + PadStart;
        var size = _listElementSize;
        if (IsVertical)
        {
            rt.AnchorMin = VECTOR2_TOP_LEFT;
            rt.AnchorMax = VECTOR2_TOP_RIGHT;
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, size);
            // The position is that of the pivot, so its distance from the row's top is added:
            // inset 225, size 100 and pivot 0.5 give -275.
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -(inset + size * (1f - rt.Pivot.Y)));
            // Only X changes here, stretching the row across the content between the side
            // paddings; Y keeps the placement made above.
            rt.OffsetMin = new Vector2(_listPadding.Left, rt.OffsetMin.Y);
            rt.OffsetMax = new Vector2(-_listPadding.Right, rt.OffsetMax.Y);
        }
        else
        {
            rt.AnchorMin = VECTOR2_BOTTOM_LEFT;
            rt.AnchorMax = VECTOR2_TOP_LEFT;
            rt.SizeDelta = new Vector2(size, rt.SizeDelta.Y);
            rt.AnchoredPosition = new Vector2(inset + size * rt.Pivot.X, rt.AnchoredPosition.Y);
            rt.OffsetMin = new Vector2(rt.OffsetMin.X, _listPadding.Bottom);
            rt.OffsetMax = new Vector2(rt.OffsetMax.X, -_listPadding.Top);
        }
    }
}

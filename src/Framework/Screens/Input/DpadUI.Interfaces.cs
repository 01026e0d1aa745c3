namespace VelmoEngine;

/// <summary>Directional focus navigation over on-screen elements: the screens and elements it moves the focus over.</summary>
public partial class DpadUI
{
    /// <summary>A screen whose elements the focus may move over.</summary>
    public interface IScreen
    {
        /// <summary>Number of elements on the screen.</summary>
        int _pElementCount { get; }

        /// <summary>The element at an index below <see cref="_pElementCount"/>.</summary>
        IElement GetElement(int i);

        /// <summary>The element that takes the focus when the screen has finished showing, or null.</summary>
        IElement? _pInitialFocusElement { get; }

        /// <summary>Stacking depth: higher screens lie over lower ones.</summary>
        int _pDepth { get; }

        /// <summary>Nothing on lower screens can take the focus while this screen is active.</summary>
        bool _pIsBlocking { get; }

        /// <summary>Elements outside the screen area horizontally still count.</summary>
        bool _pIsScrollingHorizontal { get; }

        /// <summary>Elements outside the screen area vertically still count.</summary>
        bool _pIsScrollingVertical { get; }

        /// <summary>Whether the screen has a blocking element, and its depth.</summary>
        bool GetBlockingElementDepth(out int blockingElementDepth);

        /// <summary>One of its elements took the focus.</summary>
        void OnElementGainedFocus(IElement element);

        /// <summary>One of its elements lost the focus.</summary>
        void OnElementLostFocus(IElement element);
    }

    /// <summary>An element that can hold the focus.</summary>
    public interface IElement
    {
        /// <summary>The screen the element belongs to.</summary>
        IScreen _pScreen { get; }

        /// <summary>Screen-space rectangle in pixels.</summary>
        Rect _pRect { get; }

        /// <summary>Depth within its screen.</summary>
        int _pDepth { get; }

        /// <summary>Whether it is shown, and so can take the focus.</summary>
        bool _pIsVisible { get; }

        /// <summary>Re-reads <see cref="_pRect"/> from the element's current layout.</summary>
        void RefreshRect();

        /// <summary>The element took the focus.</summary>
        void OnGainedFocus();

        /// <summary>The element lost the focus.</summary>
        void OnLostFocus();
    }
}

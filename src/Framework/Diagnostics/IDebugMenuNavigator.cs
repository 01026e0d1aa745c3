namespace VelmoEngine;

/// <summary>What a debug page needs of the open debug menu: its page stack and its button grid.</summary>
public interface IDebugMenuNavigator
{
    /// <summary>Pushes a page on the stack and shows it.</summary>
    void NavigateTo(VelmoDebugMenu page);

    /// <summary>Hides and removes the top page; the page below, if any, is shown again.</summary>
    void NavigateToPrevious();

    /// <summary>Buttons per row of a page that is not single-column.</summary>
    int _pButtonColumnCountDefault { get; }

    /// <summary>Rows of buttons shown without scrolling.</summary>
    int _pButtonRowCountDefault { get; }
}

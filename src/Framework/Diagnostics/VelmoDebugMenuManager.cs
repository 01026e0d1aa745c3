namespace VelmoEngine;

/// <summary>The in-game debug menu: the registry of its root pages, which works before any menu exists, and the open menu's page stack.</summary>
public partial class VelmoDebugMenuManager : VelmoMonoSingleton<VelmoDebugMenuManager>
{
    private static List<VelmoDebugMenu> _rootMenus => RootPages.Menus;

    /// <summary>Registered root pages, in registration order; the menu lists them on its first page.</summary>
    public static IReadOnlyList<VelmoDebugMenu> _pRootMenus => _rootMenus;

    /// <summary>The open menu's page stack, or null while no menu exists.</summary>
    public static IDebugMenuNavigator? _pNavigator
    {
        get => RootPages.Navigator;
        set => RootPages.Navigator = value;
    }

    /// <summary>Appends a root page unless that same page is registered already.</summary>
    public static void RegisterRootDebugMenu(VelmoDebugMenu newRootMenu)
    {
        ArgumentNullException.ThrowIfNull(newRootMenu);
        if (!_rootMenus.Contains(newRootMenu))
        {
            _rootMenus.Add(newRootMenu);
        }
    }

    /// <summary>Removes the first root page with that title; an unknown title does nothing.</summary>
    public static void UnregisterRootDebugMenu(string menuName)
    {
        var index = _rootMenus.FindIndex(m => m._pMenuName == menuName);
        if (index >= 0)
        {
            _rootMenus.RemoveAt(index);
        }
    }

    /// <summary>Removes that root page; a page not registered does nothing.</summary>
    public static void UnregisterRootDebugMenu(VelmoDebugMenu rootMenu) => _rootMenus.Remove(rootMenu);

    /// <summary>Whether a root page with that title is registered.</summary>
    public static bool HasRootDebugMenu(string menuName) => _rootMenus.Exists(m => m._pMenuName == menuName);

    /// <summary>Closes the top page of the open menu, if a menu exists.</summary>
    public static void NavigateBack() => _pNavigator?.NavigateToPrevious();

    /// <summary>Opens a page in the open menu, if a menu exists.</summary>
    public static void OpenPage(VelmoDebugMenu page) => _pNavigator?.NavigateTo(page);

    /// <summary>Forgets every root page and the menu, as at program start.</summary>
    public static void ResetRootPages()
    {
        _rootMenus.Clear();
        _pNavigator = null;
    }

    private static class RootPages
    {
        internal static readonly List<VelmoDebugMenu> Menus = new();
        internal static IDebugMenuNavigator? Navigator;

        static RootPages() => StaticStateReset.Register(ResetRootPages);
    }
}

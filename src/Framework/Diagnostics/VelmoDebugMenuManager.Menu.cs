using System.Numerics;

namespace VelmoEngine;

/// <summary>
/// The menu over the running game: opened by holding F12 (desktop) or three touches (touch devices) longer than
/// <see cref="_holdTimeToShowMenu"/>, it shows the top page of its stack (title, scrollable information text and a
/// scrollable grid of buttons) in the GUI pass, over everything else. It pauses nothing.
/// </summary>
public partial class VelmoDebugMenuManager : IDebugMenuNavigator
{
    public const string LOG_TAG = "[VelmoDebugMenuManager] ";

    public const string DEBUG_MENU_VERSION = "1.0";

    /// <summary>Inset of the information text inside its box, in pixels, on every side.</summary>
    public const float TEXT_AREA_PADDING = 5.0f;

    /// <summary>Operating-system font used for information texts.</summary>
    public const string MONOSPACE_FONT_NAME = "Droid Sans Mono";

    /// <summary>Input button reserved for D-pad use (not used by the menu).</summary>
    public const string DPADUI_BUTTON_NAME_DEFAULT = "Submit";

    /// <summary>The shipped fixed-width font, used when the system has none of that name.</summary>
    public const string MONOSPACE_FONT_FILE = "Fonts/NotoMono-Regular.ttf";

    /// <summary>Screen height the editor's sizes are given for.</summary>
    public const float REFERENCE_SCREEN_HEIGHT = 768f;

    public string DPADUI_BUTTON_NAME = DPADUI_BUTTON_NAME_DEFAULT;

    /// <summary>The title region as fractions of the screen (x and width of its width, y and height of its height).</summary>
    public Rect _titleArea = new(0.02f, 0.01f, 0.96f, 0.07f);

    /// <summary>The information region as fractions of the screen.</summary>
    public Rect _infoDisplayArea = new(0.02f, 0.09f, 0.96f, 0.45f);

    /// <summary>The button region as fractions of the screen.</summary>
    public Rect _buttonArea = new(0.02f, 0.55f, 0.96f, 0.44f);

    public int _buttonColoumns = 6;
    public int _buttonRows = 4;

    /// <summary>How long the opening input must be held, in unscaled seconds (strictly longer).</summary>
    public float _holdTimeToShowMenu = 1.0f;

    public float _buttonSpacing = 5f;

    /// <summary>Scroll bar thickness at the reference screen height.</summary>
    public float _scrollBarWidth = 20f;

    public GuiStyle _titleTextStyle = new(30f, new Color(1f, 0.84f, 0.35f), TextAnchor.MiddleCenter);
    public GuiStyle _infoTextStyle = new(15f, new Color(0.92f, 0.94f, 0.97f));
    public GuiStyle _buttonTextStyle = new(15f, Color.White, TextAnchor.MiddleCenter);
    public GuiSkin _debugMenuSkin = new();

    private readonly DebugPageStack _navigationStack = new();
    private GuiFont? _monoSpaceFont;
    private Rect _menuTitleArea;
    private Rect _menuInfoDisplayArea;
    private Rect _menuButtonArea;
    private Rect _infoTextDisplayArea;
    private float _menuTimer;
    private VelmoDebugMenu_MainMenu? _mainMenu;
    private float _titleTextFontHeight = -1f;
    private float _infoTextFontHeight = -1f;
    private float _buttonTextFont = -1f;
    private float _lastScreenWidth = -1f;
    private float _lastScreenHeight = -1f;
    private static readonly Color Backdrop = new(0f, 0f, 0f, 0.75f);

    /// <summary>The instance while one is registered, without making one.</summary>
    internal static VelmoDebugMenuManager? _pCurrent => _pExists ? _pInstance : null;

    /// <summary>Whether a page is open.</summary>
    public bool _pIsShowing => _navigationStack._pIsShowing;

    /// <summary>The open pages, bottom first.</summary>
    public IReadOnlyList<VelmoDebugMenu> _pNavigationStack => _navigationStack._pPages;

    /// <summary>The first page.</summary>
    public VelmoDebugMenu_MainMenu? _pMainMenu => _mainMenu;

    /// <summary>How long the opening input has been held.</summary>
    public float _pMenuTimer => _menuTimer;

    public int _pButtonColumnCountDefault => _buttonColoumns;

    public int _pButtonRowCountDefault => _buttonRows;

    /// <summary>The title region in pixels.</summary>
    public Rect _pMenuTitleArea => _menuTitleArea;

    /// <summary>The information region in pixels.</summary>
    public Rect _pMenuInfoDisplayArea => _menuInfoDisplayArea;

    /// <summary>The button region in pixels.</summary>
    public Rect _pMenuButtonArea => _menuButtonArea;

    /// <summary>The information region inset by <see cref="TEXT_AREA_PADDING"/>.</summary>
    public Rect _pInfoTextDisplayArea => _infoTextDisplayArea;

    /// <summary>The fixed-width font of information texts and button labels.</summary>
    public GuiFont _pMonoSpaceFont => _monoSpaceFont ??= GuiFont.FromFile("", MONOSPACE_FONT_NAME);

    public GuiStyle _pTitleTextStyle => _titleTextStyle;

    public GuiStyle _pInfoTextStyle => _infoTextStyle;

    public GuiStyle _pButtonTextStyle => _buttonTextStyle;

    /// <summary>Scroll bar thickness on the current screen.</summary>
    public float _pScrollBarWidth => _debugMenuSkin.VerticalScrollBarWidth;

    /// <summary>The widgets the pages draw with.</summary>
    internal GuiWidgets _pWidgets => Engine!.Widgets;

    public void NavigateTo(VelmoDebugMenu page) => _navigationStack.NavigateTo(page);

    public void NavigateToPrevious() => _navigationStack.NavigateToPrevious();

    /// <summary>Closes every page.</summary>
    public void ExitAllMenus() => _navigationStack.ExitAllMenus();

    /// <summary>
    /// Where button <paramref name="position"/> of a page sits, relative to the button region: columns and rows of
    /// equal cells with the spacing around them, "..." at 0. A page with more buttons than one screen of cells
    /// leaves room at the right for its scroll bar.
    /// </summary>
    public Rect GetButtonPosition(int position, VelmoDebugMenu menu)
    {
        ArgumentNullException.ThrowIfNull(menu);
        var columns = Math.Max(1, menu._pColumnCount);
        var rows = Math.Max(1, menu._pRowCount);
        var spacing = _buttonSpacing;
        var regionWidth = _menuButtonArea.Width;
        if (menu._pButtons.Count > columns * rows)
        {
            regionWidth -= _scrollBarWidth + 5f;
        }
        var width = (regionWidth - spacing * (columns + 1)) / columns;
        var height = (_menuButtonArea.Height - spacing * (rows + 1)) / rows;
        var column = position % columns;
        var row = position / columns;
        return new Rect(spacing + (width + spacing) * column, spacing + (height + spacing) * row, width, height);
    }

    /// <summary>Lays the menu out for the current screen: regions, font sizes, scroll bars; every open page resets its scrolling.</summary>
    public void RecalculateMenuSizes()
    {
        var screen = Engine!.Screen;
        float width = screen.Width, height = screen.Height;
        _menuTitleArea = Fraction(_titleArea, width, height);
        _menuInfoDisplayArea = Fraction(_infoDisplayArea, width, height);
        _menuButtonArea = Fraction(_buttonArea, width, height);
        _infoTextDisplayArea = new Rect(
            _menuInfoDisplayArea.X + TEXT_AREA_PADDING,
            _menuInfoDisplayArea.Y + TEXT_AREA_PADDING,
            MathF.Max(0f, _menuInfoDisplayArea.Width - 2f * TEXT_AREA_PADDING),
            MathF.Max(0f, _menuInfoDisplayArea.Height - 2f * TEXT_AREA_PADDING));
        var scale = height / REFERENCE_SCREEN_HEIGHT;
        _titleTextStyle.Size = MathF.Max(1f, MathF.Floor(scale * _titleTextFontHeight));
        _infoTextStyle.Size = MathF.Max(1f, MathF.Floor(scale * _infoTextFontHeight));
        _buttonTextStyle.Size = MathF.Max(1f, MathF.Floor(scale * _buttonTextFont));
        var bar = MathF.Floor(scale * _scrollBarWidth);
        _debugMenuSkin.VerticalScrollBarWidth = bar;
        _debugMenuSkin.HorizontalScrollBarHeight = bar;
        _debugMenuSkin.SliderThickness = MathF.Floor(scale * (_scrollBarWidth - 2f));
        foreach (var page in _navigationStack._pPages)
        {
            page.RecalculateSizes();
        }
        _lastScreenWidth = width;
        _lastScreenHeight = height;
    }

    protected override void OnInitialise()
    {
        base.OnInitialise();
        var engine = Engine!;
        var fallback = Path.Combine(engine.Scenes.AssetsFolder, MONOSPACE_FONT_FILE);
        _monoSpaceFont = GuiFont.Find(MONOSPACE_FONT_NAME, fallback, GuiFont.SystemFontFolders(Environment.GetEnvironmentVariable("HOME")), engine.Log);
        _infoTextStyle.Font = _monoSpaceFont;
        _buttonTextStyle.Font = _monoSpaceFont;
        _mainMenu = new VelmoDebugMenu_MainMenu();
        RegisterRootDebugMenu(new VelmoDebugMenu_SystemInfo());
        RegisterRootDebugMenu(new VelmoDebugMenu_BuildInfo());
        RegisterRootDebugMenu(new VelmoDebugMenu_SceneHierarchy());
        RegisterRootDebugMenu(new VelmoDebugMenu_SceneLoader());
        RegisterRootDebugMenu(new VelmoDebugMenu_AssetReport());
        _titleTextFontHeight = _titleTextStyle.Size;
        _infoTextFontHeight = _infoTextStyle.Size;
        _buttonTextFont = _buttonTextStyle.Size;
        _pNavigator = this;
        RecalculateMenuSizes();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        var engine = Engine!;
        if (_navigationStack._pIsShowing)
        {
            if (engine.Screen.Width != _lastScreenWidth || engine.Screen.Height != _lastScreenHeight)
            {
                RecalculateMenuSizes();
            }
            _menuTimer = 0f;
            return;
        }
        _menuTimer += engine.Time.UnscaledDeltaTime;
        var held = DeviceInfoFacade._pIsMobile ? engine.Input.TouchCount == 3 : engine.Input.GetKey(Key.F12);
        if (!held)
        {
            _menuTimer = 0f;
            return;
        }
        if (_menuTimer > _holdTimeToShowMenu)
        {
            OpenMainMenu();
        }
    }

    protected override void OnGui()
    {
        base.OnGui();
        var top = _navigationStack._pTopPage;
        if (top == null)
        {
            return;
        }
        var engine = Engine!;
        var gui = engine.Gui;
        var widgets = engine.Widgets;
        var layer = gui.Layer;
        var skin = widgets.Skin;
        gui.Layer = GuiLayer.Overlay;
        widgets.CapturePointer();
        widgets.Fill(new Rect(0f, 0f, engine.Screen.Width, engine.Screen.Height), Backdrop);
        widgets.Skin = _debugMenuSkin;
        widgets.Box(_menuTitleArea);
        widgets.Box(_menuInfoDisplayArea);
        widgets.Box(_menuButtonArea);
        top.OnGUI();
        widgets.Skin = skin;
        widgets.Tint = Color.White;
        gui.Layer = layer;
    }

    protected override void OnDestroy()
    {
        if (_pIsRegisteredInstance && ReferenceEquals(_pNavigator, this))
        {
            _pNavigator = null;
        }
        base.OnDestroy();
    }

    /// <summary>Rebuilds the main page (profiler toggle, one button per root page in registration order) and opens it.</summary>
    private void OpenMainMenu()
    {
        var main = _mainMenu!;
        main.RemoveAllButtons();
        main.AddButton(new VelmoDebugMenuButton(main, static () => MainProfiler._pIsMainProfilerEnabled ? "PROFILER [X]" : "PROFILER [ ]", MainProfiler.Toggle));
        foreach (var page in _rootMenus)
        {
            main.AddButton(new VelmoDebugMenuButton(main, page));
        }
        _menuTimer = 0f;
        NavigateTo(main);
    }

    private static Rect Fraction(Rect fraction, float width, float height) =>
        new(fraction.X * width, fraction.Y * height, fraction.Width * width, fraction.Height * height);
}

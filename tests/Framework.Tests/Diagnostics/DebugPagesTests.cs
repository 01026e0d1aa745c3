/*
 * Checks what the built-in debug pages show and what their buttons do, using a fresh default menu
 * scope for each test. Most tests open the menu, press buttons by label and read the texts and
 * labels of the page on top. Since Top changes with each page that opens, a page needed later is
 * kept in a variable before the next press. The build info and inspector tests call the page code
 * directly, without opening the menu. Two small nested types at the end serve as objects to
 * inspect.
 */
using VelmoEngine;

namespace Framework.Tests.Diagnostics;

[Collection(StaticStateCollection.Name)]
public sealed class DebugPagesTests : IDisposable
{
    private readonly MenuScope _menu = new();

    public void Dispose() => _menu.Dispose();

    /// <summary>
    /// Puts a line break after each line, the last one included, which is how the build info text
    /// ends as well.
    /// </summary>
    private static string Lines(params string[] lines) => string.Concat(lines.Select(l => l + VelmoDebugMenu.NEW_LINE));

    /// <summary>
    /// Keeps each line up to and including its first ": ", so that values which differ between
    /// machines don't matter. A line without that separator shrinks to its first character (-1 + 2
    /// = 1) and so fails the comparison.
    /// </summary>
    private static List<string> Labels(string text) =>
        text.Split(VelmoDebugMenu.NEW_LINE, StringSplitOptions.RemoveEmptyEntries).Select(l => l[..(l.IndexOf(": ", StringComparison.Ordinal) + 2)]).ToList();

    [Fact]
    public void SystemInfoListsTheDeviceFactsInTwoColumns()
    {
        _menu.Open();
        _menu.Press("SYSTEM INFO");
        var page = (VelmoDebugMenu_TwoInfoColumns)_menu.Top;

        Assert.Equal(
            ["DeviceModel: ", "DeviceName: ", "DeviceType: ", "MaxTextureSize: ", "NpotSupport: ", "OperatingSystem: ", "ProcessorCount: ",
             "ProcessorType: ", "MaxTextureSize: ", "SystemMemorySize: ", "SupportedRenderTargetCount: ", "Supports3DTextures: ",
             "SupportsAccelerometer: ", "SupportsComputeShaders: ", "SupportsGyroscope: "],
            Labels(page._pDebugText));
        Assert.Equal(
            ["SupportsImageEffects: ", "SupportsLocationService: ", "SupportsRenderTextures: ", "SupportsRenderToCubemap: ", "SupportsShadows: ",
             "SupportsSparseTextures: ", "SupportsVibration: ", "GraphicsDeviceID: ", "GraphicsDeviceName: ", "GraphicsDeviceType: ",
             "GraphicsDeviceVendor: ", "GraphicsDeviceVendorID: ", "GraphicsDeviceVersion: ", "GraphicsMemorySize: ", "GraphicsMultiThreaded: ",
             "GraphicsShaderLevel: "],
            Labels(page._pSecondDebugText));
        // Checked separately because Labels drops empty entries and would not notice a missing
        // final line break.
        Assert.EndsWith(VelmoDebugMenu.NEW_LINE, page._pDebugText);
        Assert.Contains("DeviceType: Desktop" + VelmoDebugMenu.NEW_LINE, page._pDebugText);
        Assert.Contains("ProcessorCount: " + _menu.Engine.Device.ProcessorCount + VelmoDebugMenu.NEW_LINE, page._pDebugText);
        Assert.Contains("SupportsVibration: True" + VelmoDebugMenu.NEW_LINE, page._pSecondDebugText);
        Assert.Equal(["...", "Refresh Info", "QUALITY", "DEVICE ANALYSER"], page._pButtons.Select(b => b._pButtonText));
    }

    [Fact]
    public void QualityShowsTheLevelAndItsButtonsSelectOne()
    {
        var settings = _menu.Engine.RenderSettings;
        _menu.Open();
        _menu.Press("SYSTEM INFO");
        _menu.Press("QUALITY");

        Assert.Equal("Level:\t" + settings.CurrentQuality.Name, _menu.Top._pDebugText);
        // Picks a level that isn't the current one, so the press must change something. It throws
        // if the engine offers only one level.
        var other = settings.QualityLevels.First(l => l != settings.CurrentQuality);
        _menu.Press(other.Name);
        Assert.Same(other, settings.CurrentQuality);
        // The text has to follow the new level at once, without a press on a refresh button.
        Assert.Equal("Level:\t" + other.Name, _menu.Top._pDebugText);
    }

    [Fact]
    public void TheDeviceAnalyserScoresOnceOnFirstDisplay()
    {
        _menu.Open();
        _menu.Press("SYSTEM INFO");
        // Taken before the next press, after which Top is the analyser page and no longer this
        // one.
        var system = (VelmoDebugMenu_SystemInfo)_menu.Top;
        _menu.Press("DEVICE ANALYSER");
        var analyser = system._pDeviceAnalyser;
        var text = _menu.Top._pDebugText;

        // The expected text is built from the analyser's own scores in the invariant culture, so
        // it holds on any machine and locale. Lines are joined by "\n\r", with none after the
        // last.
        Assert.Equal(
            $"OVERALL SCORE: {analyser._pOverallScore.ToString(System.Globalization.CultureInfo.InvariantCulture)}\n\r" +
            $"Processor Score: {analyser._pProcessorScore.ToString(System.Globalization.CultureInfo.InvariantCulture)}\n\r" +
            $"RAM Score: {analyser._pRAMScore.ToString(System.Globalization.CultureInfo.InvariantCulture)}\n\r" +
            $"Graphics RAM Score: {analyser._pGraphicsRAMScore.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
            text);
        Assert.True(analyser._pOverallScore > 0f);
        // Refreshing must keep the same analyser object instead of scoring the device again with a
        // new one.
        _menu.Press("Refresh Info");
        Assert.Same(analyser, system._pDeviceAnalyser);
    }

    [Fact]
    public void BuildInfoListsTheBuildFacts()
    {
        // The resource holds one KEY=value pair per line. Facts it leaves out show their defaults,
        // such as 0 for BambooVersion, the 1985 build date or an empty text, and "true" is parsed
        // and printed as "True".
        _menu.Engine.Resources.Register(BraskBuildInfo.RESOURCE_NAME, "APP_NAME=SquadRush\nBUILD_ID=42\nVERSION=1.2.3\nSPLIT_APK=true\nDEFINES=A B");

        Assert.Equal(
            Lines("AppName: SquadRush", "BambooVersion: 0", "BuildDate: 1985-08-26 01:20:00", "BuildId: 42", "BundleId: ", "BundleVersion: 0",
                "Certificate: ", "Defines: A B", "DeviceCapabilities: ", "OsVersion: ", "Platform: Web", "ProjectCode: TALVEK", "SplitApk: True",
                "Title: Project Title", "Version: 1.2.3"),
            VelmoDebugMenu_BuildInfo.BuildText());
    }

    [Fact]
    public void TheSceneLoaderOffersTheBuildScenes()
    {
        var scenes = _menu.Engine.Scenes.BuildScenes;
        _menu.Open();
        _menu.Press("SCENE LOADER");

        // Each button shows the scene's file name without folder or extension, in build order
        // after the "..." button.
        Assert.Equal(["...", .. scenes.Select(Path.GetFileNameWithoutExtension)], _menu.Top._pButtons.Select(b => b._pButtonText));
    }

    [Fact]
    public void TheHierarchyBrowsesObjectsActiveOrNotAndOpensTheInspector()
    {
        var engine = _menu.Engine;
        // Created before Apple on purpose: the page must sort the objects by name and not by age.
        var zebra = new SceneObject("zebra", engine);
        var apple = new SceneObject("Apple", engine);
        apple.SetActive(false);
        // An object with these flags must stay out of the list, whereas the merely inactive Apple
        // must be in it.
        var hidden = new SceneObject("Internal", engine) { HideFlags = HideOptions.HideAndDontSave };
        var child = new SceneObject("Child", engine);
        child.Transform.SetParent(zebra.Transform);
        var gone = new SceneObject("Gone", engine);
        child.AddComponent<Probe>();
        _menu.Open();
        _menu.Press("SCENE HIERARCHY");
        var page = (VelmoDebugMenu_SceneHierarchy)_menu.Top;
        // Destroyed only after the page has opened, so the list of roots must cope with an object
        // that vanished in the meantime.
        EngineObject.DestroyImmediate(gone);

        var roots = VelmoDebugMenu_SceneHierarchy._pRootObjects.Select(o => o.Name).ToList();
        Assert.Equal(["Apple", "Debug Menu", "zebra"], roots);
        Assert.DoesNotContain(hidden.Name, roots);

        _menu.Press("zebra");
        Assert.Equal("SCENE HIERARCHY: zebra", page._pMenuName);
        // For a selected object the buttons are back, the active switch, up to the parent, then
        // the children by name and the components marked with "# ". The transform gets no button.
        Assert.Equal(["...", "[ON]", "^", "Child"], page._pButtons.Select(b => b._pButtonText));
        _menu.Press("Child");
        Assert.Equal("SCENE HIERARCHY: zebra/Child", page._pMenuName);
        Assert.Equal(["...", "[ON]", "^", "# Probe"], page._pButtons.Select(b => b._pButtonText));
        _menu.Press("[ON]");
        Assert.False(child.ActiveSelf);
        Assert.Equal("[OFF]", page._pButtons[1]._pButtonText);
        _menu.Press("[OFF]");
        Assert.True(child.ActiveSelf);
        // "^" moves up inside the hierarchy and stays on the same page, while "..." leaves the
        // page.
        _menu.Press("^");
        Assert.Equal("SCENE HIERARCHY: zebra", page._pMenuName);
        _menu.Press("Child");

        // A component opens the inspector as a page of its own, on top of the hierarchy.
        _menu.Press("# Probe");
        var inspector = (VelmoDebugMenu_SystemObject)_menu.Top;
        Assert.Same(page._pComponentMenu, inspector);
        // The title is the object's path, the component and its type in brackets; the text below
        // it is what the target's ToString returns.
        Assert.Equal("zebra/Child/Probe (Probe)", inspector._pMenuName);
        Assert.Equal("Child (Probe)", inspector._pDebugText);
        // Its own fields, public and not, then those of the classes it derives from.
        Assert.Equal(["...", "Refresh Info", "Number", "Names", "_extra"], inspector._pButtons.Take(5).Select(b => b._pButtonText));
        Assert.Contains(inspector._pButtons, b => b._pButtonText == "_enabled");

        _menu.Press("Names");
        // Each step into a value lengthens the path, by ".Names" for a field and "[1]" for a list
        // element, and adds one to the depth. The type is shown by its reflection name, hence
        // List`1.
        Assert.Equal("zebra/Child/Probe.Names (List`1)", inspector._pMenuName);
        Assert.Equal(["...", "Refresh Info", "<--", "Element 0", "Element 1"], inspector._pButtons.Select(b => b._pButtonText));
        _menu.Press("Element 1");
        Assert.Equal(("zebra/Child/Probe.Names[1] (String)", "second"), (inspector._pMenuName, inspector._pDebugText));
        // Two steps back from the list element, past the list, return to the component at depth 1.
        _menu.Press("<--");
        _menu.Press("<--");
        Assert.Equal(1, inspector._pDepth);

        // The inspector still holds the destroyed component; refreshing must show "null" instead
        // of throwing.
        EngineObject.DestroyImmediate(child);
        inspector.RefreshText();
        Assert.Equal("null", inspector._pDebugText);
        // Back on the hierarchy, the object that went is passed over: the top-level list shows again.
        _menu.Press("...");
        Assert.Equal("SCENE HIERARCHY", page._pMenuName);
        Assert.Equal(["...", "Apple", "Debug Menu", "zebra"], page._pButtons.Select(b => b._pButtonText));
    }

    [Fact]
    public void AnInspectedTargetMayAddButtonsAndTheSamePathIsNotOpenedTwice()
    {
        var inspector = new VelmoDebugMenu_SystemObject("COMPONENT");
        var target = new CustomTarget();
        inspector.SetTarget("root", typeof(CustomTarget), target);
        // The path equals the one already open, so this call must not add a second level: the
        // depth stays 1.
        inspector.SetTarget("root", typeof(CustomTarget), target);

        Assert.Equal(1, inspector._pDepth);
        Assert.Equal("root (CustomTarget)", inspector._pMenuName);
        // The private field gets a button, but the public property Secret doesn't. The target's
        // own button comes after the fields.
        Assert.Equal(["...", "Refresh Info", "_secret", "Custom"], inspector._pButtons.Select(b => b._pButtonText));
        inspector.Reset();
        Assert.Equal(("", 0), (inspector._pMenuName, inspector._pDepth));
    }

    /// <summary>
    /// The hierarchy test expects these field names, in this order, as button labels, and the
    /// ToString result as the page text. Renaming or reordering the fields breaks it.
    /// </summary>
    private sealed class Probe : Component
    {
        public int Number = 7;
        public List<string> Names = ["first", "second"];
        private readonly string _extra = "x";

        public string Extra => _extra;

        public override string ToString() => SceneObject.Name + " (Probe)";
    }

    private sealed class CustomTarget : VelmoDebugMenu_SystemObject.ITarget
    {
        private readonly int _secret = 3;

        public int Secret => _secret;

        /// <summary>
        /// The button is built with the menu passed in, so it belongs to the inspector page that
        /// asked for it.
        /// </summary>
        public void OnRefreshButtons(Action<VelmoDebugMenuButton> addButton, VelmoDebugMenu parentMenuForButtonConstructor) =>
            addButton(new VelmoDebugMenuButton(parentMenuForButtonConstructor, "Custom", null));
    }
}

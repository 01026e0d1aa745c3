/*
 * Feeds four debug pages with text and buttons. The device page registers functions that build its
 * text when it is fetched, so the values are read then and not when the page is made. Its level
 * and scene buttons look up the current engine again at the press, because the engine may be
 * missing or different by then. The scene page throws away its buttons and builds them anew before
 * each showing. Rows of the device page go through small shared helpers that format numbers the
 * same in every culture.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace VelmoEngine;

/// <summary>The menu's first page: both texts empty; the manager fills its buttons each time it opens.</summary>
public class VelmoDebugMenu_MainMenu : VelmoDebugMenu_TwoInfoColumns
{
    public const string MENU_NAME = "MAIN DEBUG MENU";

    public VelmoDebugMenu_MainMenu()
        : base(MENU_NAME)
    {
    }
}

/// <summary>Device facts in two columns, with the quality levels and the device analyser as sub-pages.</summary>
public class VelmoDebugMenu_SystemInfo : VelmoDebugMenu_TwoInfoColumns
{
    public const string MENU_NAME = "SYSTEM INFO";

    private DeviceAnalyser? _deviceAnalyser;
    /// <summary>
    /// Set only after the calculation returns, so a calculation that throws is tried again at the
    /// next fetch. Once set, pressing refresh reads the same analyser's scores without calculating
    /// them anew.
    /// </summary>
    private bool _hasCalculated;

    public VelmoDebugMenu_SystemInfo()
        : base(MENU_NAME)
    {
        // The three-argument form stores the right column's function and hands the left one on to
        // the base page; true asks for the refresh button.
        AddInfoTextFunction(LeftColumn, RightColumn, true);
        var quality = new VelmoDebugMenu("QUALITY");
        quality.AddInfoTextFunction(static () => "Level:\t" + (Engine.Current?.RenderSettings.CurrentQuality.Name ?? ""), true);
        // Read once, as the page is made: with no current engine at that moment the quality page
        // gets no level buttons, and nothing here adds them later.
        var levels = Engine.Current?.RenderSettings.QualityLevels;
        if (levels != null)
        {
            for (var i = 0; i < levels.Count; i++)
            {
                // A for loop has one variable shared by all its lambdas. Without this copy each
                // button would use the value left after the loop: with three levels, every press
                // would set level 3 instead of 0, 1 or 2.
                var index = i;
                quality.AddButton(new VelmoDebugMenuButton(quality, levels[i].Name, () =>
                {
                    if (Engine.Current is { } engine)
                    {
                        engine.RenderSettings.QualityLevel = index;
                    }
                    // Fetches the text again so that the "Level:" line shows the choice just made.
                    quality.RefreshText();
                }));
            }
        }
        AddButton(new VelmoDebugMenuButton(this, quality));
        var analyser = new VelmoDebugMenu("DEVICE ANALYSER");
        // Passing the method, not its result, puts off making and scoring the analyser until the
        // text is fetched.
        analyser.AddInfoTextFunction(AnalyserText, true);
        AddButton(new VelmoDebugMenuButton(this, analyser));
    }

    /// <summary>The analyser, made on first use; its scores are calculated the first time the page shows them.</summary>
    public DeviceAnalyser _pDeviceAnalyser => _deviceAnalyser ??= new DeviceAnalyser();

    private string AnalyserText()
    {
        var analyser = _pDeviceAnalyser;
        if (!_hasCalculated)
        {
            analyser.CalculateScores();
            _hasCalculated = true;
        }
        return "OVERALL SCORE: " + Number(analyser._pOverallScore) + NEW_LINE
            + "Processor Score: " + Number(analyser._pProcessorScore) + NEW_LINE
            + "RAM Score: " + Number(analyser._pRAMScore) + NEW_LINE
            + "Graphics RAM Score: " + Number(analyser._pGraphicsRAMScore);
    }

    /// <summary>
    /// Works without an engine too: texts fall back to empty, sizes to 0, and the system text and
    /// processor count to what the .NET runtime reports.
    /// </summary>
    private static string LeftColumn()
    {
        var engine = Engine.Current;
        var device = engine?.Device;
        var facts = DesktopFacts.Of(engine);
        return Lines(
            ("DeviceModel: ", device?.DeviceModel ?? ""),
            ("DeviceName: ", Environment.MachineName),
            ("DeviceType: ", device?.DeviceType ?? ""),
            ("MaxTextureSize: ", Number(facts.MaxTextureSize)),
            ("NpotSupport: ", "Full"),
            ("OperatingSystem: ", engine?.Vibrator.OperatingSystemText ?? RuntimeInformation.OSDescription),
            ("ProcessorCount: ", Number(device?.ProcessorCount ?? Environment.ProcessorCount)),
            ("ProcessorType: ", facts.ProcessorType),
            ("MaxTextureSize: ", Number(facts.MaxTextureSize)),
            ("SystemMemorySize: ", Number(device?.SystemMemoryMegabytes ?? 0)),
            ("SupportedRenderTargetCount: ", Number(8)),
            ("Supports3DTextures: ", Bool(true)),
            ("SupportsAccelerometer: ", Bool(false)),
            ("SupportsComputeShaders: ", Bool(false)),
            ("SupportsGyroscope: ", Bool(false)));
    }

    private static string RightColumn()
    {
        var engine = Engine.Current;
        // The stand-by facts keep this variable non-null, so the rows below need no null checks
        // when there is no engine.
        var graphics = engine?.Device.Graphics ?? GraphicsFacts.None;
        // Vibration and the graphics name, vendor, version and memory are read from the engine;
        // the other rows are constants and do not change with the hardware.
        return Lines(
            ("SupportsImageEffects: ", Bool(true)),
            ("SupportsLocationService: ", Bool(false)),
            ("SupportsRenderTextures: ", Bool(true)),
            ("SupportsRenderToCubemap: ", Bool(true)),
            ("SupportsShadows: ", Bool(true)),
            ("SupportsSparseTextures: ", Bool(false)),
            ("SupportsVibration: ", Bool(engine?.Vibrator.HasVibrator ?? false)),
            ("GraphicsDeviceID: ", Number(0)),
            ("GraphicsDeviceName: ", graphics.DeviceName),
            ("GraphicsDeviceType: ", "OpenGLCore"),
            ("GraphicsDeviceVendor: ", graphics.Vendor),
            ("GraphicsDeviceVendorID: ", Number(0)),
            ("GraphicsDeviceVersion: ", graphics.Version),
            ("GraphicsMemorySize: ", Number(graphics.MemoryMegabytes)),
            ("GraphicsMultiThreaded: ", Bool(false)),
            ("GraphicsShaderLevel: ", Number(33)));
    }

    /// <summary>
    /// Joins the rows in the order given, each closed by a line break, the last one included. An
    /// empty value leaves its label standing alone.
    /// </summary>
    private static string Lines(params (string Label, string Value)[] lines)
    {
        var sb = new StringBuilder();
        foreach (var (label, value) in lines)
        {
            sb.Append(label).Append(value).Append(NEW_LINE);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Also used by the build page, so both pages write truth values alike.
    /// </summary>
    internal static string Bool(bool value) => value ? "True" : "False";

    /// <summary>
    /// The invariant culture keeps the decimal point: 7.5 gives "7.5" even where the system writes
    /// a comma.
    /// </summary>
    internal static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Without this overload whole numbers would be converted to float and lose digits above
    /// 16777216; 16777217 would be rounded to 16777216.
    /// </summary>
    internal static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Facts of this desktop platform the engine layer does not keep: the processor's name and the OpenGL 3.3 limits.</summary>
    private readonly record struct DesktopFacts(int MaxTextureSize, string ProcessorType)
    {
        /// <summary>
        /// Shared by all calls, so the processor's name is looked up once and then reused; the
        /// fallback name is kept in the same way.
        /// </summary>
        private static string? _processor;

        /// <summary>
        /// The texture size is a fixed number, not asked of the driver, and 0 when there is no
        /// engine.
        /// </summary>
        public static DesktopFacts Of(Engine? engine) => new(engine == null ? 0 : 16384, _processor ??= ReadProcessor());

        private static string ReadProcessor()
        {
            try
            {
                // Lines are read lazily, so returning at the first match leaves the rest unread,
                // and leaving the loop closes the file.
                foreach (var line in File.ReadLines("/proc/cpuinfo"))
                {
                    if (line.StartsWith("model name", StringComparison.Ordinal))
                    {
                        // Takes what follows the first colon, trimmed: "model name : Some CPU"
                        // gives "Some CPU". A line without a colon gives an empty name.
                        var colon = line.IndexOf(':', StringComparison.Ordinal);
                        return colon < 0 ? "" : line[(colon + 1)..].Trim();
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
            // Reached when the file is absent, unreadable or has no such line; the result is then
            // the architecture, such as "X64".
            return RuntimeInformation.ProcessArchitecture.ToString();
        }
    }
}

/// <summary>The build information, one fact a line.</summary>
public class VelmoDebugMenu_BuildInfo : VelmoDebugMenu
{
    public const string MENU_NAME = "BUILD INFO";

    public VelmoDebugMenu_BuildInfo()
        : base(MENU_NAME)
    {
        // False leaves out the refresh button that the device page asks for.
        AddInfoTextFunction(BuildText, false);
    }

    /// <summary>The page text.</summary>
    public static string BuildText() => new StringBuilder()
        .Append("AppName: ").Append(BraskBuildInfo._pAppName).Append(NEW_LINE)
        .Append("BambooVersion: ").Append(BraskBuildInfo._pBambooVersion).Append(NEW_LINE)
        .Append("BuildDate: ").Append(BraskBuildInfo._pBuildDate).Append(NEW_LINE)
        .Append("BuildId: ").Append(BraskBuildInfo._pBuildId).Append(NEW_LINE)
        .Append("BundleId: ").Append(BraskBuildInfo._pBundleId).Append(NEW_LINE)
        .Append("BundleVersion: ").Append(BraskBuildInfo._pBundleVersion).Append(NEW_LINE)
        .Append("Certificate: ").Append(BraskBuildInfo._pCertificate).Append(NEW_LINE)
        .Append("Defines: ").Append(BraskBuildInfo._pDefines).Append(NEW_LINE)
        .Append("DeviceCapabilities: ").Append(BraskBuildInfo._pDeviceCapabilities).Append(NEW_LINE)
        .Append("OsVersion: ").Append(BraskBuildInfo._pOsVersion).Append(NEW_LINE)
        .Append("Platform: ").Append(BraskBuildInfo._pPlatform).Append(NEW_LINE)
        .Append("ProjectCode: ").Append(BraskBuildInfo._pProjectCode).Append(NEW_LINE)
        .Append("SplitApk: ").Append(VelmoDebugMenu_SystemInfo.Bool(BraskBuildInfo._pSplitApk)).Append(NEW_LINE)
        .Append("Title: ").Append(BraskBuildInfo._pTitle).Append(NEW_LINE)
        .Append("Version: ").Append(BraskBuildInfo._pVersion).Append(NEW_LINE)
        .ToString();
}

/// <summary>One button per scene of the build, in build order; pressing loads it.</summary>
public class VelmoDebugMenu_SceneLoader : VelmoDebugMenu
{
    public const string MENU_NAME = "SCENE LOADER";

    public VelmoDebugMenu_SceneLoader()
        : base(MENU_NAME)
    {
    }

    /// <summary>
    /// The buttons depend on the engine's scene list, so they are made here and not in the
    /// constructor.
    /// </summary>
    public override void OnPreShow()
    {
        base.OnPreShow();
        // Must come before the new buttons, or each showing would add the whole list again. It
        // also comes before the null check, so scene buttons from an earlier showing do not stay
        // when there is no engine.
        RemoveAllButtons();
        var scenes = Engine.Current?.Scenes.BuildScenes;
        if (scenes == null)
        {
            return;
        }
        foreach (var scene in scenes)
        {
            // Only the label is shortened: "Levels/Intro.scene" reads "Intro", while the press
            // loads the full entry. Two scenes with the same file name in different folders look
            // alike but load separately.
            var name = Path.GetFileNameWithoutExtension(scene);
            // The loop variable of a foreach is new in each round, so the lambda can use it
            // without a copy.
            AddButton(new VelmoDebugMenuButton(this, name, () => Engine.Current?.Scenes.LoadScene(scene)));
        }
    }
}

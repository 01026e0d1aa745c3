using VelmoEngine.SaveData;

/// <summary>
/// The player's accessibility settings, kept in the save-data group "access": the keys and gamepad buttons of
/// <see cref="InputBindings"/> ("KEY_" and "PAD_" + the action, STRING, the key's or button's name), the colour-blind
/// palette ("PALETTE", BOOL), reduced motion ("REDUCED_MOTION", BOOL), captions ("CAPTIONS", BOOL) and the UI scale
/// ("UI_SCALE", INT percent, 100 to 150 in steps of <see cref="UI_SCALE_STEP"/>). <see cref="Apply"/> puts them into
/// the engine; each setter stores and applies at once. A stored value that cannot be read is the default, with a warning.
/// </summary>
public static class AccessSettings
{
    private static bool _captionsOn;
    private static bool? _palette;

    static AccessSettings() => VelmoEngine.StaticStateReset.Register(static () =>
    {
        _captionsOn = false;
        _palette = null;
    });

    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[AccessSettings] ";

    /// <summary>The save-data group the settings live in.</summary>
    public const string GROUP_ID = "access";

    public const string PALETTE_KEY = "PALETTE";
    public const string REDUCED_MOTION_KEY = "REDUCED_MOTION";
    public const string CAPTIONS_KEY = "CAPTIONS";
    public const string UI_SCALE_KEY = "UI_SCALE";

    /// <summary>The smallest and largest UI scale, in percent.</summary>
    public const int UI_SCALE_MIN = 100, UI_SCALE_MAX = 150;

    /// <summary>Percent between two UI scales a player can choose.</summary>
    public const int UI_SCALE_STEP = 25;

    /// <summary>Whether squad, runners, enemies and hazards are drawn in the colour-blind palette with their marks.</summary>
    /// <remarks>Read once and kept (members read it as they join, which must allocate nothing).</remarks>
    public static bool _pPalette => _palette ??= Group().GetBool(PALETTE_KEY, false);

    /// <summary>Whether the player asked for less motion.</summary>
    public static bool _pReducedMotion => Group().GetBool(REDUCED_MOTION_KEY, false);

    /// <summary>Whether sound cues are captioned.</summary>
    public static bool _pCaptions => Group().GetBool(CAPTIONS_KEY, false);

    /// <summary>The UI scale in percent, a stored value out of range read as the nearest allowed.</summary>
    public static int _pUiScale
    {
        get
        {
            var stored = Group().GetInt(UI_SCALE_KEY, UI_SCALE_MIN);
            var clamped = Math.Clamp(stored, UI_SCALE_MIN, UI_SCALE_MAX);
            return UI_SCALE_MIN + ((clamped - UI_SCALE_MIN + (UI_SCALE_STEP / 2)) / UI_SCALE_STEP * UI_SCALE_STEP);
        }
    }

    /// <summary>The key a binding of <paramref name="action"/> is stored under.</summary>
    public static string KeyKey(InputAction action) => "KEY_" + action.ToString().ToUpperInvariant();

    /// <summary>The key a gamepad binding of <paramref name="action"/> is stored under.</summary>
    public static string PadKey(InputAction action) => "PAD_" + action.ToString().ToUpperInvariant();

    /// <summary>Turns the colour-blind palette on or off (levels loaded from now on draw in it).</summary>
    public static void SetPalette(bool on)
    {
        Group().SetBool(PALETTE_KEY, on);
        _palette = on;
    }

    /// <summary>Turns reduced motion on or off, at once.</summary>
    public static void SetReducedMotion(bool on)
    {
        Group().SetBool(REDUCED_MOTION_KEY, on);
        Apply();
    }

    /// <summary>Turns captions on or off, at once.</summary>
    public static void SetCaptions(bool on)
    {
        Group().SetBool(CAPTIONS_KEY, on);
        _captionsOn = on;
    }

    /// <summary>Whether captions are on, as last applied or set: read each frame without touching the save data.</summary>
    public static bool _pCaptionsOn => _captionsOn;

    /// <summary>Sets the UI scale (percent, clamped and rounded to a step) and applies it at once.</summary>
    public static void SetUiScale(int percent)
    {
        Group().SetInt(UI_SCALE_KEY, Math.Clamp(percent, UI_SCALE_MIN, UI_SCALE_MAX));
        Apply();
    }

    /// <summary>The next UI scale up, back to the smallest after the largest.</summary>
    public static int NextUiScale(int percent) => percent + UI_SCALE_STEP > UI_SCALE_MAX ? UI_SCALE_MIN : percent + UI_SCALE_STEP;

    /// <summary>Binds a key to an action and stores the bindings; null when done, else the reason it was refused.</summary>
    public static string? Bind(InputAction action, Key key) => Bind(b => b.TryBind(action, key));

    /// <summary>Binds a gamepad button to confirm or back and stores the bindings; null when done, else the reason.</summary>
    public static string? Bind(InputAction action, GamepadButton button) => Bind(b => b.TryBind(action, button));

    private static string? Bind(Func<InputBindings, string?> bind)
    {
        var input = Engine.Current?.Input;
        if (input == null)
        {
            return "No input";
        }
        var refused = bind(input.Bindings);
        if (refused == null)
        {
            StoreBindings(input.Bindings);
        }
        return refused;
    }

    /// <summary>Puts every key and button back to its default and stores them.</summary>
    public static void ResetBindings()
    {
        var input = Engine.Current?.Input;
        if (input != null)
        {
            input.Bindings.Reset();
            StoreBindings(input.Bindings);
        }
    }

    /// <summary>Puts the stored settings into the running engine: the bindings, reduced motion and the UI scale of the screens' canvas.</summary>
    public static void Apply()
    {
        var engine = Engine.Current;
        if (engine == null)
        {
            return;
        }
        engine.ReducedMotion = _pReducedMotion;
        _captionsOn = _pCaptions;
        _palette = Group().GetBool(PALETTE_KEY, false);
        LoadBindings(engine.Input.Bindings);
        ApplyUiScale(_pUiScale);
    }

    /// <summary>
    /// Scales the screens' canvas to <paramref name="percent"/>: its reference shrinks, so each
    /// canvas unit covers more pixels; layouts that fit themselves to the window (stacks, fitted cards) keep everything on screen.
    /// </summary>
    public static void ApplyUiScale(int percent)
    {
        var canvas = AccessApplier._pCanvas;
        if (canvas == null)
        {
            return;
        }
        var k = percent / 100f;
        canvas.ReferenceResolution = new System.Numerics.Vector2(REFERENCE.X / k, REFERENCE.Y / k);
    }

    /// <summary>The screens' reference resolution at 100 %.</summary>
    public static readonly System.Numerics.Vector2 REFERENCE = new(1080f, 1920f);

    private static void LoadBindings(InputBindings bindings)
    {
        var group = Group();
        bindings.Reset();
        foreach (var action in InputBindings.Actions)
        {
            var stored = group.GetString(KeyKey(action), null);
            if (stored != null && (!Enum.TryParse<Key>(stored, out var key) || bindings.TryBind(action, key) != null))
            {
                Platform.Logging.Log.Warning(DEBUG_LOG_PREFIX + "Stored key [" + stored + "] for [" + action + "] is not used; the default stays");
            }
        }
        foreach (var action in InputBindings.PadActions)
        {
            var stored = group.GetString(PadKey(action), null);
            if (stored != null && (!Enum.TryParse<GamepadButton>(stored, out var button) || bindings.TryBind(action, button) != null))
            {
                Platform.Logging.Log.Warning(DEBUG_LOG_PREFIX + "Stored button [" + stored + "] for [" + action + "] is not used; the default stays");
            }
        }
    }

    private static void StoreBindings(InputBindings bindings)
    {
        var group = Group();
        foreach (var action in InputBindings.Actions)
        {
            group.SetString(KeyKey(action), bindings.KeyFor(action).ToString());
        }
        foreach (var action in InputBindings.PadActions)
        {
            group.SetString(PadKey(action), bindings.ButtonFor(action).ToString());
        }
    }

    /// <summary>The settings' save-data group, made on first use.</summary>
    public static ISaveDataGroup Group() =>
        SaveDataFacade._pGroups.TryGetValue(GROUP_ID, out var group) ? group : SaveDataFacade.CreateSaveDataGroup(GROUP_ID);
}

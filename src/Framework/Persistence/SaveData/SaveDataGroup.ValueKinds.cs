namespace VelmoEngine.SaveData;

public partial class SaveDataGroup
{
    /// <summary>
    /// The table of value kinds, in the order of <see cref="EValueType"/>. A new kind of stored value is a member of
    /// <see cref="EValueType"/>, a row here and the one-line typed members that name it.
    /// </summary>
    internal static class ValueKinds
    {
        public static readonly ValueKind<int> Ints = new(EValueType.INT, PlayerPrefsFacade.EValueType.INT, "Int", "int", 0,
            static (b, k, d) => b.GetInt(k, d), static (b, k, v) => b.SetInt(k, v), ValueText.FormatInt, ValueText.TryParseInt, JsonBuilder.WriteProperty);

        public static readonly ValueKind<float> Floats = new(EValueType.FLOAT, PlayerPrefsFacade.EValueType.FLOAT, "Float", "float", 0f,
            static (b, k, d) => b.GetFloat(k, d), static (b, k, v) => b.SetFloat(k, v), ValueText.FormatFloat, ValueText.TryParseFloat,
            static (k, v) => JsonBuilder.WriteProperty(k, (double)v));

        public static readonly ValueKind<string?> Strings = new(EValueType.STRING, PlayerPrefsFacade.EValueType.STRING, "String", "string", null,
            static (b, k, d) => b.GetString(k, d), static (b, k, v) => b.SetString(k, v!), static v => v, TakeText,
            static (k, v) => JsonBuilder.WriteProperty(k, v ?? ""));

        public static readonly ValueKind<bool> Bools = new(EValueType.BOOL, PlayerPrefsFacade.EValueType.BOOL, "Bool", "bool", false,
            static (b, k, d) => b.GetBool(k, d), static (b, k, v) => b.SetBool(k, v), ValueText.FormatBool, ValueText.TryParseBool, JsonBuilder.WriteProperty);

        public static readonly ValueKind<long> Longs = new(EValueType.LONG, PlayerPrefsFacade.EValueType.LONG, "Long", "long", 0L,
            static (b, k, d) => b.GetLong(k, d), static (b, k, v) => b.SetLong(k, v), ValueText.FormatLong, ValueText.TryParseLong, JsonBuilder.WriteProperty);

        public static readonly ValueKind<ulong> ULongs = new(EValueType.ULONG, PlayerPrefsFacade.EValueType.ULONG, "ULong", "ulong", 0UL,
            static (b, k, d) => b.GetULong(k, d), static (b, k, v) => b.SetULong(k, v), ValueText.FormatULong, ValueText.TryParseULong, JsonBuilder.WriteProperty);

        public static readonly ValueKind<double> Doubles = new(EValueType.DOUBLE, PlayerPrefsFacade.EValueType.DOUBLE, "Double", "double", 0d,
            static (b, k, d) => b.GetDouble(k, d), static (b, k, v) => b.SetDouble(k, v), ValueText.FormatDouble, ValueText.TryParseDouble, JsonBuilder.WriteProperty);

        public static readonly ValueKind<DateTime> DateTimes = new(EValueType.DATE_TIME, PlayerPrefsFacade.EValueType.DATE_TIME, "DateTime", "DateTime", DateTime.MinValue,
            static (b, k, d) => b.GetDateTime(k, d), static (b, k, v) => b.SetDateTime(k, v), ValueText.FormatDateTime, ValueText.TryParseDateTime,
            static (k, v) => JsonBuilder.WriteProperty(k, ValueText.FormatDateTime(v)));

        private static bool TakeText(string text, out string? value)
        {
            value = text;
            return true;
        }

        /// <summary>Every kind, in the order of <see cref="EValueType"/>.</summary>
        public static readonly ValueKind[] All = [Ints, Floats, Strings, Bools, Longs, ULongs, Doubles, DateTimes];

        /// <summary>The kind of a type, or null (UNKNOWN and NULL have none).</summary>
        public static ValueKind? Of(EValueType type) => Array.Find(All, k => k.Type == type);

        /// <summary>The kind of a tracked type, or null (NULL has none).</summary>
        public static ValueKind? Of(PlayerPrefsFacade.EValueType trackedType) => Array.Find(All, k => k.TrackedType == trackedType);
    }

    /// <summary>
    /// One kind of stored value: its type in key lists, the default the text views read with, its text form for
    /// entries and the debug pages, how a backend stores it, and how the preference dump writes it. Every typed
    /// member of the groups, the facades and the dump goes through one of these.
    /// </summary>
    internal abstract class ValueKind
    {
        protected ValueKind(EValueType type, PlayerPrefsFacade.EValueType trackedType, string name)
        {
            Type = type;
            TrackedType = trackedType;
            SetterName = "Set" + name;
        }

        /// <summary>The kind's type in the groups' key lists.</summary>
        public EValueType Type { get; }

        /// <summary>The kind's type in the preference store's tracking document.</summary>
        public PlayerPrefsFacade.EValueType TrackedType { get; }

        /// <summary>The name of the kind's setter in log lines, as "SetInt".</summary>
        public string SetterName { get; }

        /// <summary>The group's value of the key as text (read with the kind's default).</summary>
        public abstract string? ReadText(SaveDataGroup group, string key);

        /// <summary>Parses the text and stores it with the group's setter; false (logged) when it does not parse.</summary>
        public abstract bool WriteText(SaveDataGroup group, string key, string text);

        /// <summary>Writes the backend's value of the key (read with the kind's default) as a property of the open JSON document.</summary>
        public abstract void WriteJson(ISaveDataBackend backend, string key);
    }

    /// <summary>A value kind of values of type <typeparamref name="T"/>.</summary>
    internal sealed class ValueKind<T> : ValueKind
    {
        private readonly string _parseName;
        private readonly T _default;
        private readonly Func<ISaveDataBackend, string, T, T> _read;
        private readonly Action<ISaveDataBackend, string, T> _write;
        private readonly Func<T, string?> _format;
        private readonly PlayerPrefsUtils.TryParseFunc<T> _parse;
        private readonly Action<string, T> _writeJson;

        public ValueKind(EValueType type, PlayerPrefsFacade.EValueType trackedType, string name, string parseName, T defaultValue, Func<ISaveDataBackend, string, T, T> read,
            Action<ISaveDataBackend, string, T> write, Func<T, string?> format, PlayerPrefsUtils.TryParseFunc<T> parse, Action<string, T> writeJson)
            : base(type, trackedType, name)
        {
            _parseName = parseName;
            _default = defaultValue;
            _read = read;
            _write = write;
            _format = format;
            _parse = parse;
            _writeJson = writeJson;
        }

        /// <summary>The backend's value of the full key, or <paramref name="defaultValue"/>.</summary>
        public T Read(ISaveDataBackend backend, string fullKey, T defaultValue) => _read(backend, fullKey, defaultValue);

        /// <summary>Stores the value under the full key in the backend's form of this kind.</summary>
        public void Write(ISaveDataBackend backend, string fullKey, T value) => _write(backend, fullKey, value);

        public override string? ReadText(SaveDataGroup group, string key) => _format(group.Read(this, key, _default));

        public override bool WriteText(SaveDataGroup group, string key, string text)
        {
            if (!_parse(text, out var value))
            {
                group.LogParseFailure(_parseName, text);
                return false;
            }
            group.Write(this, key, value);
            return true;
        }

        public override void WriteJson(ISaveDataBackend backend, string key) => _writeJson(key, _read(backend, key, _default));
    }
}

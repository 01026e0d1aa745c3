using System.Globalization;
using System.Runtime.InteropServices;

namespace Platform.Device;

/// <summary>
/// Facts about the machine: processor count, system memory, the graphics context (set by a drawing host once its
/// context exists), the model and the kind of device. Read once and cached; tests may set every fact.
/// </summary>
public sealed class DeviceFacts
{
    /// <summary>Where Linux reports the memory of the machine.</summary>
    public const string MemInfoPath = "/proc/meminfo";

    private int? _processorCount;
    private int? _systemMemory;

    /// <summary>Logical processors the program may run on.</summary>
    public int ProcessorCount
    {
        get => _processorCount ??= Environment.ProcessorCount;
        set => _processorCount = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A machine has at least one processor.");
    }

    /// <summary>
    /// System memory in MB: "MemTotal" of /proc/meminfo on Linux, else what the runtime sees as available to it.
    /// </summary>
    public int SystemMemoryMegabytes
    {
        get => _systemMemory ??= ReadSystemMemory();
        set => _systemMemory = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Memory is 0 MB or more.");
    }

    /// <summary>The graphics context's facts; <see cref="GraphicsFacts.None"/> until a drawing host sets them.</summary>
    public GraphicsFacts Graphics { get; set; } = GraphicsFacts.None;

    /// <summary>Video memory in MB, 0 when unknown.</summary>
    public int GraphicsMemoryMegabytes => Graphics.MemoryMegabytes;

    /// <summary>The model of the machine: its processor's name where the system gives it, else its architecture.</summary>
    public string DeviceModel { get; set; } = ReadModel();

    /// <summary>What kind of device this is: always a desktop here.</summary>
    public string DeviceType { get; } = "Desktop";

    /// <summary>
    /// The total memory in MB of a /proc/meminfo text ("MemTotal:  24678060 kB"); null when the line is missing or
    /// cannot be read.
    /// </summary>
    public static int? ParseMemInfo(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var rawLine in text.Split('\n'))
        {
            var line = rawLine.Trim();
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal))
            {
                continue;
            }
            var parts = line["MemTotal:".Length..].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length is < 1 or > 2 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var amount))
            {
                return null;
            }
            var unit = parts.Length == 2 ? parts[1] : "B";
            long bytes;
            switch (unit)
            {
                case "kB": bytes = amount * 1024L; break;
                case "mB" or "MB": bytes = amount * 1024L * 1024L; break;
                case "B": bytes = amount; break;
                default: return null;
            }
            return (int)Math.Min(int.MaxValue, bytes / (1024L * 1024L));
        }
        return null;
    }

    private static int ReadSystemMemory()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                if (ParseMemInfo(File.ReadAllText(MemInfoPath)) is { } megabytes)
                {
                    return megabytes;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Fall back to the runtime's view below.
            }
        }
        return (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024L * 1024L));
    }

    private static string ReadModel()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                foreach (var line in File.ReadLines("/proc/cpuinfo"))
                {
                    if (line.StartsWith("model name", StringComparison.Ordinal) && line.IndexOf(':') is var colon and > 0)
                    {
                        var name = line[(colon + 1)..].Trim();
                        if (name.Length > 0)
                        {
                            return name;
                        }
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Fall back to the architecture.
            }
        }
        return "Desktop " + RuntimeInformation.OSArchitecture;
    }
}

using System.Diagnostics;

namespace Platform.Tests.Storage;

/// <summary>
/// Files marked immutable (chattr +i), which not even root may rename, replace or delete: the tests run as root, so a
/// mode cannot make a file that stays where it is.
/// </summary>
internal static class ImmutableFile
{
    /// <summary>Why files cannot be made immutable here, or null when they can.</summary>
    public static readonly string? Unavailable = Probe();

    /// <summary>Marks <paramref name="path"/> immutable until the result is disposed.</summary>
    public static IDisposable Hold(string path)
    {
        var error = Chattr("+i", path);
        Assert.True(error == null, error);
        return new Release(path);
    }

    private static string? Probe()
    {
        var path = Path.Combine(Path.GetTempPath(), "squadrush-immutable-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllText(path, "");
            if (Chattr("+i", path) is { } error)
            {
                return "Files cannot be made immutable here (chattr +i needs CAP_LINUX_IMMUTABLE and a file system that keeps the flag): " + error;
            }
            Chattr("-i", path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "Files cannot be made immutable here: " + e.Message;
        }
        finally
        {
            Chattr("-i", path);
            File.Delete(path);
        }
    }

    private static string? Chattr(string flag, string path)
    {
        try
        {
            using var chattr = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true })!;
            var error = chattr.StandardError.ReadToEnd();
            chattr.WaitForExit();
            return chattr.ExitCode == 0 ? null : error.Trim();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return e.Message;
        }
    }

    private sealed class Release(string path) : IDisposable
    {
        public void Dispose() => Chattr("-i", path);
    }
}

/// <summary>A table of tests that need immutable files: skipped, with the reason, where there are none.</summary>
public sealed class ImmutableFileTheoryAttribute : TheoryAttribute
{
    public ImmutableFileTheoryAttribute()
    {
        if (ImmutableFile.Unavailable is { } why)
        {
            Skip = why;
        }
    }
}

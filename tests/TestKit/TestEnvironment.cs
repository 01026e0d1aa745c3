using System.Globalization;

namespace TestKit;

/// <summary>Keeps test runs away from the real per-user data folder, in the invariant culture unless a test sets another.</summary>
public static class TestEnvironment
{
    private static string? _dataHome;

    /// <summary>Points XDG_DATA_HOME at a fresh temporary folder for this process (once).</summary>
    public static void UseTemporaryDataHome()
    {
        if (_dataHome != null)
        {
            return;
        }
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        _dataHome = Directory.CreateTempSubdirectory("squadrush-test-home-").FullName;
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dataHome);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(_dataHome, true);
            }
            catch (IOException)
            {
            }
        };
    }
}

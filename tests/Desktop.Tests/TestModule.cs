/*
 * Switches the test assembly to a temporary data home as its module loads.
 */
using System.Runtime.CompilerServices;

namespace Desktop.Tests;

internal static class TestModule
{
    [ModuleInitializer]
    internal static void Init() => TestKit.TestEnvironment.UseTemporaryDataHome();
}

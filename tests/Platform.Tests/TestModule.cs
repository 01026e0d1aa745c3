/*
 * Switches to a temporary data home when the assembly loads, before its tests run.
 */
using System.Runtime.CompilerServices;

namespace Platform.Tests;

internal static class TestModule
{
    [ModuleInitializer]
    internal static void Init() => TestKit.TestEnvironment.UseTemporaryDataHome();
}

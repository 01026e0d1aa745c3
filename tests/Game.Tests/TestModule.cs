/*
 * Switches to a temporary data home when the test assembly loads, before its other code runs.
 */
using System.Runtime.CompilerServices;

namespace Game.Tests;

internal static class TestModule
{
    [ModuleInitializer]
    internal static void Init() => TestKit.TestEnvironment.UseTemporaryDataHome();
}

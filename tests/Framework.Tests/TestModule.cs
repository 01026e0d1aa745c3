/*
 * Switches to a temporary data home as the module loads, ahead of the tests.
 */
using System.Runtime.CompilerServices;

namespace Framework.Tests;

internal static class TestModule
{
    [ModuleInitializer]
    internal static void Init() => TestKit.TestEnvironment.UseTemporaryDataHome();
}

using System.Runtime.CompilerServices;

namespace Engine.Tests;

static class Quiet
{
    // Tests log failures on purpose; keep them out of the test output.
    [ModuleInitializer]
    internal static void Init() => Engine.Diagnostics.Log.EchoToConsole = false;
}

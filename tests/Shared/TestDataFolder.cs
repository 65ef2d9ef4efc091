using System.Runtime.CompilerServices;

namespace TestSupport;

/// <summary>Keeps every test run's writable data (preferences, logs) out of the real user folder.</summary>
internal static class TestDataFolder
{
    [ModuleInitializer]
    internal static void Init() =>
        Engine.Device.Application.persistentDataPath = Directory.CreateTempSubdirectory("shell-tests-").FullName;
}

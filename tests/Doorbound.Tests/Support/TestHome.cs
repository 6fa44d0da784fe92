using System.Runtime.CompilerServices;
using Doorbound.Engine.Storage;

namespace Doorbound.Tests.Support;

/// <summary>Points the game's user folders at a fresh temporary folder, so tests never touch a player's saves.</summary>
internal static class TestHome
{
    [ModuleInitializer]
    internal static void Init()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(UserFolders.HomeVariable))) return;
        string dir = Path.Combine(Path.GetTempPath(), "doorbound-tests-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        Environment.SetEnvironmentVariable(UserFolders.HomeVariable, dir);
    }
}

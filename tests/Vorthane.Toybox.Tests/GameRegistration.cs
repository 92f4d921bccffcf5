using System.Runtime.CompilerServices;

namespace Vorthane.Toybox.Tests;

internal static class GameRegistration
{
    /// <summary>
    /// The test process is the game's composition root: the game's scenes and the reset of its
    /// process-wide state are registered before any test starts a host, so every host, however a
    /// test makes it, starts the game from a clean slate.
    /// </summary>
    [ModuleInitializer]
    internal static void RegisterGame() => ToyboxGame.RegisterAll();
}

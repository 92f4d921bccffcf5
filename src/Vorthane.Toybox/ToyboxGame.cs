using System.Reflection;
using Vorthane.Engine;

namespace Vorthane;

/// <summary>
/// Marks a static class that registers scenes, templates or sprites with the engine through a
/// <c>public static void Register()</c>: the menu, the shared panels, the developer scenes. A toy is
/// not a module: its folder declares an <see cref="Vorthane.Toys.IToy"/>, and the toys' scenes are
/// registered from those.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class GameModuleAttribute : Attribute;

/// <summary>The game as the engine sees it: everything registered, and the scene it opens on.</summary>
public static class ToyboxGame
{
    public const string MainScene = "主场景";
    public const string WindowTitle = "解压玩具箱 · Vorthane Toybox";

    /// <summary>Where the game keeps its data under the user's application-data folder.</summary>
    public static readonly string DataFolder = Path.Combine("Vorthane", "Toybox");

    private static bool registered;

    /// <summary>The version of the build that runs the game, set by its host; null where nothing stamps one (tests).</summary>
    public static string? Version { get; set; }

    /// <summary>The store channel given on the command line, if any; it wins over settings.json and the default.</summary>
    public static string? ChannelOverride { get; set; }

    /// <summary>
    /// Registers every scene, template and sprite of the game, and the reset of its process-wide
    /// state with the hosts to come. Call it before the first host starts; safe to call more than once.
    /// </summary>
    public static void RegisterAll()
    {
        if (registered) return;
        registered = true;
        ProcessState.Register(GameState.Reset);
        var modules = typeof(ToyboxGame).Assembly.GetTypes()
            .Where(t => t.GetCustomAttribute<GameModuleAttribute>() is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        foreach (var type in modules)
        {
            var register = type.GetMethod("Register", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes)
                ?? throw new InvalidOperationException($"{type.FullName} is a game module without a public static Register()");
            register.Invoke(null, null);
        }
        Vorthane.Toys.ToyRegistry.Register();
    }
}

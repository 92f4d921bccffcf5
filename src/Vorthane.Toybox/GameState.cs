using System.Reflection;
using Vorthane.Data;
using Vorthane.Engine;
using Vorthane.Services;
using Vorthane.Shell;
using Vorthane.Tool;
using Vorthane.UI;

namespace Vorthane;

/// <summary>
/// The game's process-wide state, put back by every host when it starts (registered with
/// <see cref="ProcessState"/> by <see cref="ToyboxGame.RegisterAll"/>). What a run is configured
/// with (the services, the clock, the command line's channel) is set again by whoever starts the
/// host, after it started and before its first scene. The painted sprites the scene builders keep
/// stay, as the engine's do: they are read-only pictures, the same for every host.
/// </summary>
internal static class GameState
{
    /// <summary>Every behaviour's "the one created last": a public static field named instance, of its own type.</summary>
    private static readonly FieldInfo[] Instances = typeof(GameState).Assembly.GetTypes()
        .Select(t => t.GetField("instance", BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
        .Where(f => f is not null && f.FieldType == f.DeclaringType && !f.IsInitOnly)
        .Select(f => f!)
        .ToArray();

    internal static void Reset()
    {
        ToyboxGame.ChannelOverride = null;
        ToyboxServices.UseDefaults();
        GameClock.Provider = TimeProvider.System;
        ToyboxSettings.Reload();
        AnalyticsManager.ForgetId();
        GameManager.ForgetListeners();

        foreach (var field in Instances) field.SetValue(null, null);

        UIHelper.uiCacheDict = null;
        UIHelper.uiGoCacheDict = null;
        UITool.t = null;
        UITool.time = UITool.CountdownStart;
        UITool.isDisplay = false;
        ManagerHelper.Forget();
        MenuCelebration.pending = null;
    }
}

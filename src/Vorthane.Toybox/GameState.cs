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
        // The engine's reset dropped every listener; this one is the game's own for the run.
        SceneManager.SceneLoaded += ForgetLeftScene;
    }

    /// <summary>
    /// A scene the player left must be free to collect: the "created last" fields of its destroyed
    /// behaviours and the sound limits keyed by its bodies would otherwise hold it, and its whole
    /// object tree, until the same toy is opened again. The menu's manager and panel stay: the
    /// manager is the way back from a toy and the panel takes a video's reward, both asked for
    /// after the menu's scene is gone (they hold one menu at most, replaced by the next).
    /// </summary>
    private static void ForgetLeftScene(Scene loaded)
    {
        foreach (var field in Instances)
            if (field.DeclaringType != typeof(GameManager) && field.DeclaringType != typeof(MainPanel) && field.GetValue(null) is Behaviour { IsDestroyed: true })
                field.SetValue(null, null);
        Vorthane.Sound.Impacts.ForgetBodies();
    }
}

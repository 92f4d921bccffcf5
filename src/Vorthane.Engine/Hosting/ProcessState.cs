namespace Vorthane.Engine;

/// <summary>
/// The state that lives in statics for the whole process: the open scene, the clock, input, the
/// preferences, the log's sinks, the physics settings, the built templates, and whatever the game
/// keeps the same way (its managers' instances, its services, its caches). Every host puts all of it
/// back to its first values when it starts, here and nowhere else, so a second host in the same
/// process (the tests start hundreds) begins where the first one did, whatever the first one left.
/// Game code that keeps such state registers its reset once, before its first host starts.
/// </summary>
public static class ProcessState
{
    private static readonly Lock gate = new();
    private static readonly List<Action> resets = [];

    /// <summary>Adds a reset that every host runs from now on, after the engine's own; the same method registered twice runs once.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (gate)
        {
            if (!resets.Contains(reset)) resets.Add(reset);
        }
    }

    /// <summary>
    /// The engine's statics first (the open scene is unloaded with its destruction steps while the
    /// old log sinks still listen), then the registered resets in the order they came.
    /// </summary>
    internal static void ResetAll()
    {
        SceneManager.Reset();
        Log.ClearSinks();
        Time.Reset();
        Input.Reset();
        Input.PointerOverUi = null;
        Preferences.Reset();
        Platform.Reset();
        Physics2D.Reset();
        Physics.Reset();
        Resources.ClearCaches();
        Screen.Covered = false;

        Action[] registered;
        lock (gate) registered = [.. resets];
        foreach (var reset in registered) reset();
    }
}

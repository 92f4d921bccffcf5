using Vorthane.Engine;
using Vorthane.Tool;

namespace Vorthane.Shell;

/// <summary>
/// The one behaviour through which the game changes scenes. Its <see cref="instance"/> and its
/// scene-loaded registration outlive its scene on purpose: the toys load "主场景" again through a
/// manager whose scene is gone, and that works because its operations touch only its own plain
/// fields, the preferences and the engine's scene loading. Once a newer manager has taken
/// <see cref="instance"/> over, nothing can reach the old one, so it lets go of the registration:
/// held, it would keep the old manager and its whole unloaded scene alive, one more with every
/// visit to the menu, and every load would call them all.
/// </summary>
public partial class GameManager : Behaviour
{
    public const string IsFirstLoginKey = "IsFirstLogin";

    public static GameManager? instance;

    private static StringEvent? sceneLoadedEvent;

    /// <summary>Raised with the loaded scene's name; made once, shared by every manager.</summary>
    public static StringEvent onSceneLoaded => sceneLoadedEvent ??= new StringEvent();

    /// <summary>A new host starts with no listeners left from the scenes of the last one.</summary>
    internal static void ForgetListeners() => sceneLoadedEvent = null;

    public string currentSceneName = "";
    public string lastSceneName = "";
    public int isFirstLogin;

    private bool listening;

    protected override void OnCreate()
    {
        // The manager this one replaces is kept only while its scene still holds it.
        if (instance is { } previous && previous != this && !previous.Exists()) previous.StopListening();
        instance = this;
        SoundSettings.Apply();
        currentSceneName = SceneManager.ActiveScene?.Name ?? "";
        SceneManager.SceneLoaded += OnSceneLoaded;
        listening = true;
    }

    /// <summary>The live manager goes on following loads after its scene is gone; a replaced one stops here.</summary>
    protected override void OnDestroy()
    {
        if (instance != this) StopListening();
    }

    private void StopListening()
    {
        if (!listening) return;
        listening = false;
        SceneManager.SceneLoaded -= OnSceneLoaded;
    }

    private void OnSceneLoaded(Scene scene)
    {
        lastSceneName = currentSceneName;
        currentSceneName = scene.Name;
        onSceneLoaded.Invoke(scene.Name);
    }

    public void LoadScene(string sceneName) => SceneManager.LoadScene(sceneName);

    public void LoadLastScene() => LoadScene(lastSceneName);

    /// <summary>The engine's open scene now, not the name last recorded.</summary>
    public string GetCurrentSceneName() => SceneManager.ActiveScene?.Name ?? "";

    public string GetLastSceneName() => lastSceneName;

    public void PauseGame() => Engine.Time.TimeScale = 0;

    /// <summary>Back to normal speed.</summary>
    public void ResumeGame() => Engine.Time.TimeScale = 1;

    public int GetIsFirstLogin() => Preferences.GetInt(IsFirstLoginKey, isFirstLogin);

    public void SetIsFirstLogin(int value) => Preferences.SetInt(IsFirstLoginKey, value);
}

using Vorthane.Engine;
using Vorthane.Tool;

namespace Vorthane.Shell;

/// <summary>
/// The one behaviour through which the game changes scenes. Its <see cref="instance"/> and its
/// scene-loaded registration outlive its scene on purpose: the toys load "主场景" again through a
/// manager whose scene is gone, and that works because its operations touch only its own plain
/// fields, the preferences and the engine's scene loading.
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

    protected override void OnCreate()
    {
        instance = this;
        SoundSettings.Apply();
        currentSceneName = SceneManager.ActiveScene?.Name ?? "";
        SceneManager.SceneLoaded += OnSceneLoaded;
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

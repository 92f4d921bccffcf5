using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Testing;
using Vorthane.UI;

namespace Vorthane.Toybox.Tests.Ui;

/// <summary>
/// The game headless on a small scene made for UI tests: a camera, the canvas tagged "MainCanvas"
/// and, under it, an object tagged "Middle"; or (<see cref="WithoutCanvas"/>) a camera alone. The
/// UI statics (caches, tip, countdown) start clean, as with every host. Either scene can be loaded
/// again by its name.
/// </summary>
public sealed class UiStage : IDisposable
{
    public const string WithCanvas = "ui-test-stage";
    public const string WithoutCanvas = "ui-test-bare";

    public HeadlessHost Host { get; }

    public UiStage(string scene = WithCanvas)
    {
        if (scene is not (WithCanvas or WithoutCanvas)) throw new ArgumentException($"no UI stage \"{scene}\"", nameof(scene));
        TestPanels.Register();
        SceneManager.Register(WithCanvas, Furnished);
        SceneManager.Register(WithoutCanvas, Bare);
        Host = TestStage.Start(scene, scene == WithCanvas ? Furnished : Bare, camera: false);
    }

    private static void Furnished(Scene scene)
    {
        var furniture = ToyScene.Furnish(scene, Color.White);
        var middle = SceneObject.CreateUi("Middle", furniture.Canvas.Transform);
        middle.Tag = UiNames.MiddleTag;
        middle.RectTransform!.Stretch();
        new SceneObject("Driver").AddBehaviour<Driver>();
    }

    private static void Bare(Scene scene)
    {
        TestStage.MainCamera();
        new SceneObject("Driver").AddBehaviour<Driver>();
    }

    public ScriptedInput Input => Host.Input;
    public MemoryLogSink Log => Host.Memory;
    public Scene Scene => SceneManager.ActiveScene!;
    public Driver Driver => Scene.FindBehaviour<Driver>()!;
    public RectTransform Canvas => SceneObject.FindWithTag(UiNames.MainCanvasTag)!.RectTransform!;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Loads a scene the way the game does: asked for during a frame, made at its end.</summary>
    public void Load(string scene)
    {
        SceneManager.LoadScene(scene);
        Step();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>A behaviour of the test scene to start routines on and to run code inside a frame.</summary>
public sealed class Driver : Behaviour
{
    public Action? onFrame;
    protected override void OnFrame() => onFrame?.Invoke();
}

public class TestPanel : BaseUI
{
    public int opened;
}

public class OtherPanel : BaseUI;

/// <summary>Templates for the panel tests: their size and anchors tell which one a copy came from.</summary>
public static class TestPanels
{
    public const string Panel = "UI/TestPanel";
    public const string PanelElsewhere = "UI/TestPanelElsewhere";
    public const string Other = "UI/OtherPanel";
    public const string ByName = "Named";

    public static void Register()
    {
        Resources.RegisterTemplate(Panel, () => Make<TestPanel>("TestPanel", new Vector2(0.5f), new Vector2(0.5f), new Vector2(600, 400)));
        Resources.RegisterTemplate(PanelElsewhere, () => Make<TestPanel>("TestPanelElsewhere", new Vector2(0.5f), new Vector2(0.5f), new Vector2(10, 10)));
        Resources.RegisterTemplate(Other, () => Make<OtherPanel>("OtherPanel", Vector2.Zero, Vector2.One, Vector2.Zero));
        Resources.RegisterTemplate(UiNames.PanelFolder + ByName, () =>
        {
            var o = SceneObject.CreateUi("Named");
            o.RectTransform!.SizeDelta = new Vector2(320, 240);
            o.RectTransform.AnchoredPosition = new Vector2(77, 88);
            return o;
        });
    }

    public static SceneObject Make<T>(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Vector2? pivot = null) where T : BaseUI, new()
    {
        var o = SceneObject.CreateUi(name);
        var rt = o.RectTransform!;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot ?? new Vector2(0.5f);
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = new Vector2(123, -45); // the template's own place, which the layout resets
        rt.LocalScale = new Vector3(2, 2, 1);
        o.AddBehaviour<T>();
        return o;
    }
}

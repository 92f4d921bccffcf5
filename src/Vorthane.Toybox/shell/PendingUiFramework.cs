// Stand-ins for the UI framework that is being built beside this branch, with its names, so the
// shell's logic can be built and tested before it lands. This file goes when it does.
#pragma warning disable CA2211, CA1051
using System.Numerics;

namespace Vorthane.Engine
{
    public class UiEvent
    {
        private readonly List<Action> listeners = [];
        public int ListenerCount => listeners.Count;
        public void AddListener(Action listener) => listeners.Add(listener);
        /// <summary>
        /// Listeners run in the order they were added. The loop walks a copy, so a listener may add
        /// another during the call without breaking it; the new one first runs at the next Invoke.
        /// </summary>
        public void Invoke() { foreach (var l in listeners.ToArray()) l(); }
    }

    public sealed class Button : Behaviour
    {
        public Graphic? targetGraphic;
        public bool interactable = true;
        public UiEvent onClick = new();
        public void Click() { if (interactable && IsActiveAndEnabled) onClick.Invoke(); }
    }

    public sealed class ScrollRect : Behaviour
    {
        public RectTransform? content;
        public RectTransform? viewport;
        public bool horizontal;
        public bool vertical = true;
        public float verticalNormalizedPosition { get; set; }
    }
}

namespace Vorthane.UI
{
    using Vorthane.Engine;
    using Vorthane.Tool;

    public class BaseUI : Behaviour
    {
        public RectTransform? parent;
        /// <summary>
        /// GetUI reads this field right after instantiating, so an override of OnCreate has to call
        /// the base or the copy is not put under the main canvas.
        /// </summary>
        protected override void OnCreate() => parent = SceneObject.FindWithTag(UIHelper.MainCanvasTag)?.RectTransform;
        public void Hide() { if (SceneObject.Exists()) { DebugTool.DebugCommon("面板隐藏", SceneObject.Name); SceneObject.SetActive(false); } }
        /// <summary>
        /// Unlike Hide, which leaves a panel that GetUI can show again, this destroys it, and the
        /// next GetUI builds a fresh copy.
        /// </summary>
        public void Close() { if (SceneObject.Exists()) { DebugTool.DebugCommon("面板销毁", SceneObject.Name); SceneObject.Destroy(); } }
    }

    public static class UIHelper
    {
        public const string MainCanvasTag = "MainCanvas";
        private static readonly Dictionary<string, BaseUI> cache = [];
        public static T? GetUI<T>(string path) where T : BaseUI
        {
            // The key is the panel's type and not the path, so one type has one cached panel
            // whichever template is asked for.
            var key = typeof(T).FullName!;
            if (cache.TryGetValue(key, out var c) && c.Exists()) { c.SceneObject.SetActive(true); return (T)c; }
            var template = Resources.LoadTemplate(path);
            if (template is null) return null;
            var copy = SceneObject.Instantiate(template);
            // The template must carry T on its root object; the next line relies on it.
            var panel = copy.GetBehaviour<T>()!;
            if (panel.parent is { } p) copy.Transform.SetParent(p, false);
            copy.RectTransform!.Stretch();
            cache[key] = panel;
            return panel;
        }
    }
}

namespace Vorthane.Tool
{
    using Vorthane.Engine;

    public static class UITool
    {
        public static float time = 5f;
        public static Text? t;
        public static void ShowTipText(string tipContent)
        {
            // A tip still on screen wins: a second text is dropped, not queued.
            if (t.Exists()) return;
            var obj = SceneObject.CreateUi("TipText", SceneObject.FindWithTag("MainCanvas")?.Transform);
            t = obj.AddBehaviour<Text>();
            t.text = tipContent;
        }
        public static void UpdateTextPosition()
        {
            if (!t.Exists()) return;
            // Each call lifts the tip one unit and takes 0.1 off the 5, so it lasts about fifty
            // calls, however far apart they come.
            if (time > 0) { time -= 0.1f; t.RectTransform.AnchoredPosition += new Vector2(0, 1); }
            // Resetting the time gives the next tip its full run.
            if (time <= 0) { t.SceneObject.Destroy(); time = 5f; }
        }
    }
}

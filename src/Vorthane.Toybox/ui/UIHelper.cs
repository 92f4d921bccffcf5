using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.UI;

/// <summary>
/// Loads UI templates, places the copies on the open scene's canvas with their layout reset, and
/// remembers them, so asking again returns the same panel instead of a second copy. The caches
/// outlive scenes but do not keep their panels alive: a closed panel, or one whose scene was
/// unloaded, reads as empty and is made afresh at the next request.
/// </summary>
public static class UIHelper
{

    /// <summary>Panels made by <see cref="GetUI{T}(string)"/>, by the panel type's full name.</summary>
    public static Dictionary<string, BaseUI>? uiCacheDict;

    /// <summary>Objects made by <see cref="GetUI(string)"/>, by panel name.</summary>
    public static Dictionary<string, SceneObject>? uiGoCacheDict;

    /// <summary>
    /// The live panel of type <typeparamref name="T"/> (shown again if hidden), else a new copy of the
    /// template at <paramref name="path"/> on the main canvas. The cache is keyed by type alone: while
    /// a copy lives, another path for the same type returns that copy. Null, with an error line,
    /// when the template is missing or the scene has no object tagged "MainCanvas".
    /// </summary>
    public static T? GetUI<T>(string path) where T : BaseUI
    {
        var key = typeof(T).FullName ?? typeof(T).Name;
        uiCacheDict ??= [];
        if (uiCacheDict.TryGetValue(key, out var cached))
        {
            if (IsLive(cached))
            {
                cached.SceneObject.SetActive(true);
                return (T)cached;
            }
            uiCacheDict.Remove(key);
        }

        var template = Resources.LoadTemplate(path);
        if (template is null)
        {
            Log.Error($"GetUI<{typeof(T).Name}>: there is no UI template \"{path}\"; no panel made.");
            return null;
        }
        if (template.GetBehaviour<T>() is null || template.RectTransform is null)
        {
            Log.Error($"GetUI<{typeof(T).Name}>: the template \"{path}\" is not a UI object carrying a {typeof(T).Name}; no panel made.");
            return null;
        }
        if (FindRect(UiNames.MainCanvasTag) is not { } canvas)
        {
            Log.Error($"GetUI<{typeof(T).Name}>: the scene \"{SceneManager.ActiveScene?.Name}\" has no object tagged \"{UiNames.MainCanvasTag}\"; \"{path}\" not shown.");
            return null;
        }

        var copy = SceneObject.Instantiate(template);
        var panel = copy.GetBehaviour<T>()!;
        var parent = panel.parent.Exists() ? panel.parent : canvas;
        PlaceUnder(copy.RectTransform!, parent);
        uiCacheDict[key] = panel;
        return panel;
    }

    /// <summary>
    /// The live object made for <paramref name="panelName"/> (shown again if hidden), else a new copy
    /// of the template "UI/" + <paramref name="panelName"/> under the object tagged "Middle". Null, with
    /// an error line, when the template or the "Middle" object is missing.
    /// </summary>
    public static SceneObject? GetUI(string panelName)
    {
        ArgumentNullException.ThrowIfNull(panelName);
        uiGoCacheDict ??= [];
        if (uiGoCacheDict.TryGetValue(panelName, out var cached))
        {
            if (cached.Exists() && !IsClosing(cached))
            {
                cached.SetActive(true);
                return cached;
            }
            uiGoCacheDict.Remove(panelName);
        }

        var path = UiNames.PanelFolder + panelName;
        var template = Resources.LoadTemplate(path);
        if (template is null || template.RectTransform is null)
        {
            Log.Error($"GetUI: there is no UI template \"{path}\"; no panel made.");
            return null;
        }
        if (FindRect(UiNames.MiddleTag) is not { } middle)
        {
            Log.Error($"GetUI: the scene \"{SceneManager.ActiveScene?.Name}\" has no object tagged \"{UiNames.MiddleTag}\"; \"{path}\" not shown.");
            return null;
        }

        var copy = SceneObject.Instantiate(template);
        PlaceUnder(copy.RectTransform!, middle);
        uiGoCacheDict[panelName] = copy;
        return copy;
    }

    /// <summary>
    /// Re-parents the copy keeping its world placement, then resets its layout: centred on its
    /// anchors, unit scale, no offsets, and the size it was made with.
    /// </summary>
    private static void PlaceUnder(RectTransform rt, RectTransform parent)
    {
        var size = rt.SizeDelta;
        rt.SetParent(parent, worldPositionStays: true);
        rt.LocalPosition = Vector3.Zero;
        rt.LocalScale = Vector3.One;
        rt.OffsetMax = Vector2.Zero;
        rt.OffsetMin = Vector2.Zero;
        rt.SizeDelta = size;
    }

    private static RectTransform? FindRect(string tag) => SceneObject.FindWithTag(tag)?.RectTransform;

    /// <summary>Alive and not on its way out: a panel closed this frame is already gone for the cache.</summary>
    private static bool IsLive(BaseUI panel) => panel.Exists() && panel.SceneObject.Exists() && !panel.IsClosing;

    private static bool IsClosing(SceneObject obj) => obj.GetBehaviour<BaseUI>() is { IsClosing: true };
}

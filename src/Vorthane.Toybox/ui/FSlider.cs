using System.Numerics;
using Vorthane.Engine;
using Vorthane.Tool;

namespace Vorthane.UI;

/// <summary>
/// A health bar placed over a world object on the main canvas; each call makes a new one. From its
/// first frame on, a value that drops to 0 or below removes it.
/// </summary>
public class FSlider : Behaviour
{
    public const string TemplatePath = "UITool/FSlider";

    public Slider? slider;

    /// <summary>A new health bar where <paramref name="target"/> shows on screen, offset by screen pixels. It is not moved again.</summary>
    public static FSlider? CreateBloodSlider(Transform target, float xOffset, float yOffset)
    {
        ArgumentNullException.ThrowIfNull(target);
        var template = Resources.LoadTemplate(TemplatePath);
        if (template?.GetBehaviour<FSlider>() is null)
        {
            Log.Error($"CreateBloodSlider: there is no UI template \"{TemplatePath}\" carrying an FSlider; no health bar made.");
            return null;
        }
        if (SceneObject.FindWithTag(UiNames.MainCanvasTag) is not { } canvas)
        {
            Log.Error($"CreateBloodSlider: the scene \"{SceneManager.ActiveScene?.Name}\" has no object tagged \"{UiNames.MainCanvasTag}\"; no health bar made.");
            return null;
        }
        var copy = SceneObject.Instantiate(template, canvas.Transform);
        copy.Transform.LocalScale = Vector3.One;
        // The bar goes by the target's local position, as it was placed when made.
        UITool.PlaceAtScreenPointOf(copy.Transform, target.LocalPosition, xOffset, yOffset, nameof(CreateBloodSlider));
        DebugTool.DebugCommon("创建血条*****************");
        return copy.GetBehaviour<FSlider>();
    }

    protected override void OnBeforeFirstFrame()
    {
        if (slider.Exists()) slider.onValueChanged.AddListener(OnValueChanged);
    }

    private void OnValueChanged(float value)
    {
        if (value <= 0 && SceneObject.Exists()) SceneObject.Destroy();
    }

    public void InitValue(float maxValue)
    {
        DebugTool.DebugCommon("传过来的数据*************血量", maxValue);
        if (!slider.Exists()) return;
        slider.maxValue = maxValue;
        slider.value = maxValue;
    }

    public void AddValue(float value)
    {
        if (slider.Exists()) slider.value += value;
    }

    public void ReduceValue(float value)
    {
        if (slider.Exists()) slider.value -= value;
    }
}

using System.Numerics;
using Vorthane.Engine;
using Vorthane.Tool;

namespace Vorthane.UI;

/// <summary>
/// A floating text on the main canvas, in one of two forms: it follows a world object on screen, or
/// it rises one unit a frame and vanishes when its time runs out (0.05 a frame: a time of 10 lasts
/// 200 frames). There is at most one; a new <c>Create</c> reuses it and replaces its mode, text and
/// placement.
/// </summary>
public class FText : BaseUI
{
    public const string TemplatePath = "UITool/FText";
    public const float DisappearStep = 0.05f;

    public Text? txt;
    public bool isUpdatePos;
    public float disappearTime;
    public Transform? target;
    public float xOffset;
    public float yOffse;

    protected override void OnCreate()
    {
        base.OnCreate();
        txt = GetBehaviour<Text>();
    }

    /// <summary>A text that follows <paramref name="target"/> on screen, offset by screen pixels.</summary>
    public static FText? Create(string content, Transform target, Color color, int fontSize, float xOffset, float yOffset)
    {
        ArgumentNullException.ThrowIfNull(target);
        var f = Obtain();
        if (f is null) return null;
        if (f.txt.Exists())
        {
            f.txt.color = color;
            f.txt.fontSize = fontSize;
            f.txt.text = content ?? "";
        }
        // The first placement goes by the target's local position; from the first frame on, by its world position.
        UITool.PlaceAtScreenPointOf(f.Transform, target.LocalPosition, xOffset, yOffset, nameof(FText));
        f.target = target;
        f.xOffset = xOffset;
        f.yOffse = yOffset;
        f.isUpdatePos = true;
        DebugTool.DebugCommon("*****创建动态更新位置的FText*****");
        return f;
    }

    /// <summary>A text that rises from the canvas centre plus the offsets and vanishes after <paramref name="disappearTime"/>.</summary>
    public static FText? Create(string content, Color color, float disappearTime, int fontSize, float xOffset, float yOffset)
    {
        var f = Obtain();
        if (f is null) return null;
        if (f.txt.Exists())
        {
            f.txt.text = content ?? "";
            f.txt.color = color;
            f.txt.RectTransform.AnchoredPosition = new Vector2(xOffset, yOffset);
            f.txt.fontSize = fontSize;
        }
        f.isUpdatePos = false;
        f.disappearTime = disappearTime;
        DebugTool.DebugCommon("*****创建特定时间自动消失的FText*****");
        return f;
    }

    private static FText? Obtain()
    {
        var f = UIHelper.GetUI<FText>(TemplatePath);
        if (f is null) return null;
        if (SceneObject.FindWithTag(UiNames.MainCanvasTag)?.Transform is { } canvas) f.Transform.SetParent(canvas);
        f.Transform.LocalScale = Vector3.One;
        return f;
    }

    /// <summary>Puts the text where <paramref name="pos"/> shows on screen, plus the offsets.</summary>
    public void UpdatePos(Transform pos, float xOffset, float yOffset)
    {
        ArgumentNullException.ThrowIfNull(pos);
        UITool.PlaceAtScreenPointOf(Transform, pos.Position, xOffset, yOffset, nameof(FText));
    }

    protected override void OnFrame()
    {
        if (isUpdatePos)
        {
            if (target.Exists()) UpdatePos(target, xOffset, yOffse);
            return;
        }
        if (!txt.Exists()) return;
        var rt = txt.RectTransform;
        var p = rt.AnchoredPosition;
        if (disappearTime > 0)
        {
            disappearTime -= DisappearStep;
            rt.AnchoredPosition = new Vector2(p.X, p.Y + 1);
        }
        if (disappearTime <= 0)
        {
            if (txt.SceneObject == SceneObject) DestroyPanel();
            else txt.SceneObject.Destroy();
        }
    }
}

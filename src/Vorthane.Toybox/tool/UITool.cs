using System.Numerics;
using Vorthane.Engine;
using Vorthane.UI;

namespace Vorthane.Tool;

/// <summary>
/// Short-lived texts and images on the main canvas: the single tip that rises and vanishes, a red
/// pop-up, a rising damage-style label, labels and images pinned to where a world object shows on
/// screen, and a typing effect. Every object made here goes under the object tagged "MainCanvas"
/// (looked up at each call) with unit scale; without that object nothing is made and an error line
/// says so.
/// </summary>
public static class UITool
{
    /// <summary>The font asked for by name; where the system lacks it, the renderer draws the game's own font.</summary>
    public const string FontName = "Arial";
    public const float CountdownStart = 5.0f;
    public const float CountdownStep = 0.1f;
    public static readonly Color TipColor = new(0, 1, 1, 1);

    /// <summary>
    /// How long a tip lives, by the clock rather than by frames: long enough to read a short line
    /// whatever the frame rate. The shared countdown runs from <see cref="CountdownStart"/> to 0 in it.
    /// </summary>
    public const float TipLifeSeconds = 2f;
    /// <summary>The last part of its life in which a tip fades out, rather than vanishing mid-word.</summary>
    public const float TipFadeSeconds = 0.5f;
    /// <summary>The rise, per second: a unit a frame at 60 frames a second.</summary>
    public const float RiseUnitsPerSecond = 60f;
    /// <summary>Cyan is pale; on the pastel menu it needs a dark plate under it to be read (8:1 or better, whatever is under the plate).</summary>
    public static readonly Color TipPlate = Color.FromBytes(34, 22, 48, 214);
    /// <summary>The size the tip is drawn at: large enough to read in a small landscape window.</summary>
    public const int TipDrawSize = 60;

    /// <summary>Countdown shared by the tip and <see cref="HurtText"/>: they shorten each other.</summary>
    public static float time = CountdownStart;

    /// <summary>The tip on show; empty once it has been destroyed (by the countdown or a scene load).</summary>
    public static Text? t;

    /// <summary>Whether the last typing effect ended with the whole content on show.</summary>
    public static bool isDisplay;

    /// <summary>A cyan tip at the centre of the canvas. Dropped if a tip is already on show.</summary>
    public static void ShowTipText(string tipContent)
    {
        if (t.Exists()) return;
        var label = MakeTip(tipContent, TipColor, nameof(ShowTipText));
        if (label is null) return;
        label.RectTransform.AnchoredPosition = Vector2.Zero;
        t = label;
    }

    /// <summary>
    /// A tip in the colour given, at the target's world position plus the offsets, taken as canvas
    /// units as they are. Dropped if a tip is already on show.
    /// </summary>
    public static void ShowTipText(string tipContent, int fontSize, Color color, Transform target, float xOffset, float yOffset)
    {
        if (t.Exists()) return;
        ArgumentNullException.ThrowIfNull(target);
        // The font size names the size the font is made at; the label keeps its own 45.
        _ = fontSize;
        var label = MakeTip(tipContent, color, nameof(ShowTipText));
        if (label is null) return;
        var p = target.Position;
        label.RectTransform.AnchoredPosition = new Vector2(p.X + xOffset, p.Y + yOffset);
        t = label;
    }

    private static Text? MakeTip(string content, Color color, string caller)
    {
        if (MainCanvas(caller) is not { } canvas) return null;
        var obj = SceneObject.CreateUi("TipText");
        // The plate comes first, so it is drawn under the text.
        var plate = obj.AddBehaviour<Image>();
        plate.color = TipPlate;
        plate.raycastTarget = false;
        var label = obj.AddBehaviour<Text>();
        label.font = FontName;
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = TipDrawSize;
        label.fontSize = 45;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.verticalOverflow = VerticalWrapMode.Overflow;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        obj.Transform.SetParent(canvas, worldPositionStays: false);
        obj.Transform.LocalScale = Vector3.One;
        label.text = content ?? "";
        var size = PlateSize(label.text, TipDrawSize);
        obj.RectTransform!.SizeDelta = size;
        plate.cornerRadius = size.Y / 2 - 1;
        return label;
    }

    /// <summary>
    /// A plate around a line of text drawn at <paramref name="fontSize"/>: a Chinese character is
    /// about one font size wide, a Latin letter about half, plus a margin all round.
    /// </summary>
    internal static Vector2 PlateSize(string text, int fontSize)
    {
        float ems = 0;
        foreach (var c in text) ems += c < 0x2E80 ? 0.56f : 1f;
        return new Vector2(MathF.Max(ems, 1) * fontSize + fontSize * 1.2f, fontSize * 1.8f);
    }

    /// <summary>
    /// One step of the tip's rise, called once a frame: up at <see cref="RiseUnitsPerSecond"/> while
    /// the countdown runs, fading out in its last half second, gone when it ends (the countdown then
    /// starts again from 5).
    /// </summary>
    public static void UpdateTextPosition()
    {
        if (!t.Exists()) { t = null; return; }
        if (Rise(t, 1f)) t = null;
    }

    /// <summary>One step of a rising label on the shared countdown, twice the tip's speed. Nothing in the game calls it.</summary>
    public static void HurtText(Text t)
    {
        if (!t.Exists()) return;
        if (Rise(t, 2f) && ReferenceEquals(t, UITool.t)) UITool.t = null;
    }

    /// <summary>
    /// Moves the label up while <see cref="time"/> runs, by the frame's real time (a paused game
    /// still lets its tip go); true when it ended and the label was destroyed.
    /// </summary>
    private static bool Rise(Text label, float speed)
    {
        var rt = label.RectTransform;
        var p = rt.AnchoredPosition;
        float dt = Math.Clamp(Time.UnscaledDeltaTime, 0f, Time.MaxFrameTime);
        if (time > 0)
        {
            time -= dt * CountdownStart / TipLifeSeconds;
            rt.AnchoredPosition = new Vector2(p.X, p.Y + speed * RiseUnitsPerSecond * dt);
        }
        // A hair above zero is float dust from the steps, not time left to show.
        if (time > 1e-4f)
        {
            Fade(label, Math.Clamp(time / (CountdownStart * TipFadeSeconds / TipLifeSeconds), 0f, 1f));
            return false;
        }
        label.SceneObject.Destroy();
        time = CountdownStart;
        return true;
    }

    /// <summary>The tip's opacity through its tint, so the colour it was given stays as it was.</summary>
    private static void Fade(Text label, float alpha)
    {
        var tint = new Color(1, 1, 1, alpha);
        label.tint = tint;
        if (label.SceneObject.GetBehaviour<Image>() is { } plate) plate.tint = tint;
    }

    /// <summary>A red label at <paramref name="createPos"/> that stays until its caller removes it.</summary>
    public static Text? TextControl(Vector2 createPos, string content)
    {
        if (MainCanvas(nameof(TextControl)) is not { } canvas) return null;
        var obj = SceneObject.CreateUi("PopUpText");
        Log.Warning(obj.Name);
        var label = obj.AddBehaviour<Text>();
        obj.Transform.SetParent(canvas, worldPositionStays: false);
        label.RectTransform.AnchoredPosition = createPos;
        label.alignment = TextAnchor.MiddleCenter;
        label.font = FontName;
        label.fontSize = 40;
        label.text = content ?? "";
        label.color = Color.Red;
        obj.Transform.LocalScale = Vector3.One;
        return label;
    }

    /// <summary>A label placed where <paramref name="worldTransform"/> shows on screen, plus the offsets (screen pixels).</summary>
    public static Text? CreateWorldToScreenPointText(string inSceneName, int fontSize, Color color, Transform worldTransform, float xOffset, float yOffset)
    {
        ArgumentNullException.ThrowIfNull(worldTransform);
        if (MainCanvas(nameof(CreateWorldToScreenPointText)) is not { } canvas) return null;
        var obj = SceneObject.CreateUi(inSceneName ?? "");
        var label = obj.AddBehaviour<Text>();
        label.font = FontName;
        label.resizeTextForBestFit = true;
        label.fontSize = fontSize;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.verticalOverflow = VerticalWrapMode.Overflow;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        obj.Transform.SetParent(canvas, worldPositionStays: false);
        obj.Transform.LocalScale = Vector3.One;
        PlaceAtScreenPointOf(obj.Transform, worldTransform.Position, xOffset, yOffset, nameof(CreateWorldToScreenPointText));
        return label;
    }

    /// <summary>An image of <paramref name="sprite"/> placed where <paramref name="transform"/> shows on screen, plus the offsets.</summary>
    public static Image? CreateWorldToScreenPointImage(string sceneName, Sprite? sprite, Vector2 sizeDalta, Transform transform, float xOffset, float yOffset)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (MainCanvas(nameof(CreateWorldToScreenPointImage)) is not { } canvas) return null;
        var obj = SceneObject.CreateUi(sceneName ?? "");
        var image = obj.AddBehaviour<Image>();
        image.sprite = sprite;
        image.RectTransform.SizeDelta = sizeDalta;
        obj.Transform.SetParent(canvas, worldPositionStays: false);
        obj.Transform.LocalScale = Vector3.One;
        PlaceAtScreenPointOf(obj.Transform, transform.Position, xOffset, yOffset, nameof(CreateWorldToScreenPointImage));
        return image;
    }

    /// <summary>Moves a canvas element to where the world point (pos, 0) shows on screen, plus the offsets.</summary>
    public static void UpdateScreenPos(Transform transform, Vector2 pos, float xOffset, float yOffset)
    {
        ArgumentNullException.ThrowIfNull(transform);
        PlaceAtScreenPointOf(transform, new Vector3(pos, 0), xOffset, yOffset, nameof(UpdateScreenPos));
    }

    /// <summary>
    /// A canvas's world space is screen pixels, so the screen point of a world position is the world
    /// position to give a canvas element.
    /// </summary>
    internal static bool PlaceAtScreenPointOf(Transform element, Vector3 world, float xOffset, float yOffset, string caller)
    {
        if (Camera.Main is not { } camera)
        {
            Log.Error($"UITool.{caller}: the scene has no camera to find where \"{element.SceneObject.Name}\" goes on screen.");
            return false;
        }
        var screen = camera.WorldToScreenPoint(world);
        element.Position = new Vector3(screen.X + xOffset, screen.Y + yOffset, 0);
        return true;
    }

    /// <summary>Whether the first finger on the screen is over a UI element; false with no finger down.</summary>
    public static bool IsTouchUI()
    {
        if (Input.TouchCount == 0) return false;
        return Input.IsPointerOverUi(Input.GetTouch(0).FingerId);
    }

    /// <summary>Takes <paramref name="value"/> off the slider (which keeps itself in range).</summary>
    public static void SliderValueControl(Slider slider, int value)
    {
        ArgumentNullException.ThrowIfNull(slider);
        slider.value -= value;
    }

    /// <summary>
    /// Types <paramref name="content"/> onto the label one character at a time, <paramref name="speed"/>
    /// seconds apart (count 1: all at once). If the label then shows exactly the content,
    /// <see cref="isDisplay"/> is set and <paramref name="callBack"/> is raised with <paramref name="t"/>.
    /// The characters are appended to whatever the label already shows. Start it with
    /// <see cref="Behaviour.StartRoutine"/>.
    /// </summary>
    public static IEnumerator<Wait> GradualShowTxt<T>(string content, Text showTxt, T t, SceneEvent<T>? callBack, int count, float speed)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(showTxt);
        return Typing();

        IEnumerator<Wait> Typing()
        {
            isDisplay = false;
            if (count == 1)
            {
                showTxt.text = content;
            }
            else
            {
                foreach (var c in content)
                {
                    if (!showTxt.Exists()) yield break;
                    showTxt.text += c;
                    yield return Wait.Seconds(speed);
                }
            }
            if (content == showTxt.text)
            {
                Log.Error("showed");
                isDisplay = true;
                callBack?.Invoke(t);
            }
        }
    }

    /// <summary>
    /// The same typing without the shortcut; raises <paramref name="callBack"/> with true when the
    /// label ends showing exactly the content, and otherwise clears <see cref="isDisplay"/>.
    /// </summary>
    public static IEnumerator<Wait> GradualShowTxtBool(string content, Text showTxt, BoolEvent? callBack, float speed)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(showTxt);
        return Typing();

        IEnumerator<Wait> Typing()
        {
            foreach (var c in content)
            {
                if (!showTxt.Exists()) { isDisplay = false; yield break; }
                showTxt.text += c;
                yield return Wait.Seconds(speed);
            }
            if (content == showTxt.text)
            {
                isDisplay = true;
                Log.Error("showed");
                callBack?.Invoke(true);
            }
            else
            {
                isDisplay = false;
            }
        }
    }

    private static Transform? MainCanvas(string caller)
    {
        var canvas = SceneObject.FindWithTag(UiNames.MainCanvasTag);
        if (canvas is null)
            Log.Error($"UITool.{caller}: the scene \"{SceneManager.ActiveScene?.Name}\" has no object tagged \"{UiNames.MainCanvasTag}\"; nothing shown.");
        return canvas?.Transform;
    }
}

using System.Globalization;
using System.Numerics;
using Vorthane.Engine;
using Vorthane.UI;
using Vorthane.Toys.Common;

namespace Vorthane.Toys.Tap.PinchBubbles;

/// <summary>
/// The sheet of bubble wrap: lays out thirteen staggered rows of bubbles, counts the pops and, when
/// every bubble of the sheet has popped, lays a fresh sheet in its place. The count runs on across
/// sheets for as long as the scene is open.
/// </summary>
public class PinchBubbles : Behaviour
{
    public const string BubblePath = "UI/PinchBubbles/Bubble";
    public const string BubbleSpritePath = "Sprites/Bubbles/BubbleImg";
    public const string InnerSpritePath = "Sprites/Bubbles/InnerImg";
    public const int Styles = 3;

    /// <summary>Bubbles on one sheet: seven rows of eight and six rows of seven.</summary>
    public const int PerSheet = 98;

    /// <summary>The distance between neighbouring bubbles, in canvas units.</summary>
    public const float Pitch = 100f;

    /// <summary>Where the sheet's first bubble sits, so the sheet is centred on the canvas.</summary>
    public static readonly Vector2 SheetPosition = new(-350, 450);

    /// <summary>The middle of a sheet, from its first bubble, in canvas units.</summary>
    private static readonly Vector2 SheetCentre = new(350, -600);

    public static PinchBubbles? instance;

    public Text? countTxt;
    [NonSerialized] public Action<int>? onFinished;
    public int count;
    public int maxRows = 13;
    public int maxCols = 8;
    public int total;

    /// <summary>The reward for a finished sheet; set by the scene.</summary>
    public Celebration? celebration;
    /// <summary>Bubbles popped, across sessions; set by the scene.</summary>
    public ToyRecord? record;

    public int Count
    {
        get => count;
        set
        {
            if (value > count && record.Exists()) record.Add(value - count);
            count = value;
            // Pops arrive one at a time, so this is true exactly when a sheet's last bubble goes.
            if (value % PerSheet == 0)
            {
                Log.Info("finished");
                onFinished?.Invoke(value);
            }
        }
    }

    protected override void OnCreate()
    {
        instance = this;
        InitBubbles();
    }

    protected override void OnBeforeFirstFrame() => onFinished += OnFinished;

    protected override void OnDestroy()
    {
        onFinished -= OnFinished;
        if (instance == this) instance = null;
    }

    protected override void OnFrame()
    {
        if (countTxt.Exists()) UiParts.ShowNumber(countTxt, count);
    }

    private void InitBubbles()
    {
        var template = Resources.LoadTemplate(BubblePath);
        if (template is null)
        {
            Log.Error($"PinchBubbles: there is no template \"{BubblePath}\"; the sheet stays empty.");
            return;
        }
        for (int i = 0; i < maxRows; i++)
        {
            float y = -Pitch * i;
            maxCols = i % 2 == 0 ? 8 : 7;
            float left = i % 2 == 0 ? 0 : Pitch / 2;
            for (int j = 0; j < maxCols; j++)
            {
                var copy = Instantiate(template, Transform);
                var bubble = copy.GetBehaviour<Bubble>();
                int style = GameRandom.Range(1, Styles + 1);
                if (bubble is not null)
                {
                    if (bubble.bubbleImg.Exists()) bubble.bubbleImg.sprite = Resources.LoadSprite(BubbleSpritePath + style);
                    if (bubble.innerImg.Exists()) bubble.innerImg.sprite = Resources.LoadSprite(InnerSpritePath + style);
                }
                if (copy.RectTransform is { } rt) rt.AnchoredPosition = new Vector2(left + Pitch * j, y);
                total++;
            }
        }
        if (SceneObject.RectTransform is { } sheet) sheet.AnchoredPosition = SheetPosition;
        Log.Info($"Total:{total}");
    }

    /// <summary>The sheet is done: clear it away and lay a fresh one, keeping the count.</summary>
    private void OnFinished(int finishedCount)
    {
        if (celebration.Exists())
        {
            if (SceneObject.RectTransform is { } sheet)
                celebration.Play(sheet.WorldRect.Center + SheetCentre * (SceneObject.GetBehaviourInParent<Canvas>()?.ScaleFactor ?? 1f), countTxt);
            else celebration.Play(new Vector2(Screen.Width / 2f, Screen.Height / 2f), countTxt);
        }
        var children = Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) children[i].SceneObject.Destroy();
        InitBubbles();
        PinchBubblesSounds.FreshSheet.Play(0.8f);
    }
}

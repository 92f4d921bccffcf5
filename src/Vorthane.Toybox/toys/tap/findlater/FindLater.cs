using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toys.Common;

namespace Vorthane.Toys.Tap.FindLater;

/// <summary>
/// The pile of letters: deals one target and many look-alikes over it, watches the accelerometer
/// for a shake, and deals again when the target is found.
/// </summary>
public class FindLater : Behaviour
{
    public const string SpritePath = "Sprites/Latters/";
    public const int Pictures = 5;

    public static FindLater? instance;

    /// <summary>Raised when a press on the target is released.</summary>
    public Action? onClickTargetLater;
    public int count = 100;
    /// <summary>The letter template; it carries a <see cref="Later"/>.</summary>
    public SceneObject? LaterGo;
    /// <summary>The letters of the pile, the target first.</summary>
    public List<Later> laterList = [];
    /// <summary>True during a frame in which a shake was felt.</summary>
    public bool isVibrate;
    public float lastAccelerationY;
    public float currentAccelerationY;
    public float currentDis;
    /// <summary>How far the y reading must rise from one frame to the next to count as a shake, in g.</summary>
    public float dis = 10f;

    /// <summary>The reward for a found letter; set by the scene.</summary>
    public Celebration? celebration;
    /// <summary>Letters found, across sessions; set by the scene.</summary>
    public ToyRecord? record;

    protected override void OnBeforeFirstFrame()
    {
        instance = this;
        InitLater();
        onClickTargetLater += OnClickTargetLater;
    }

    protected override void OnFrame() => Vibrate();

    protected override void OnDestroy()
    {
        onClickTargetLater -= OnClickTargetLater;
        if (instance == this) instance = null;
    }

    private void InitLater()
    {
        laterList.Clear();
        if (!LaterGo.Exists() || LaterGo.GetBehaviour<Later>() is not { } template)
        {
            Log.Error($"{Name}: no letter template to deal");
            return;
        }
        int t = GameRandom.Range(0, Pictures);
        Log.Info($"index:{t}");
        for (int i = 0; i < count; i++)
        {
            var later = Instantiate(template, Transform);
            later.SceneObject.SetActive(true);
            if (i == 0) MakeTarget(later, t);
            else MakeCommon(later, t);

            later.Transform.Position = new Vector3(GameRandom.Range(-2f, 2f), GameRandom.Range(-3f, 3f), 0);
            var euler = later.Transform.LocalEulerAngles;
            later.Transform.LocalEulerAngles = new Vector3(euler.X, euler.Y, GameRandom.Range(0, 180));
            laterList.Add(later);
        }
        LaterGo.SetActive(false);
    }

    /// <summary>The one to find: beneath every other letter, with its mark, and shown in the in-game panel.</summary>
    private static void MakeTarget(Later later, int picture)
    {
        later.laterType = Later.LaterType.Target;
        var sprite = Resources.LoadSprite(SpritePath + picture);
        if (later.spriteRenderer is { } renderer)
        {
            renderer.sortingOrder = 0;
            renderer.sprite = sprite;
        }
        if (later.Transform.ChildCount > 0) later.Transform.GetChild(0).SceneObject.SetActive(true);
        if (CommonInGamePanel.instance?.laterSprite is { } slot) slot.sprite = sprite;
        else Log.Warning("找信: no in-game panel to show the letter to find");
    }

    /// <summary>A look-alike: any picture but the target's, somewhere in the pile above it.</summary>
    private static void MakeCommon(Later later, int target)
    {
        int p;
        do p = GameRandom.Range(0, Pictures);
        while (p == target);
        Log.Info($"OtherIndex:{p}");
        later.laterType = Later.LaterType.Common;
        if (later.spriteRenderer is { } renderer)
        {
            renderer.sortingOrder = GameRandom.Range(2, 100);
            renderer.sprite = Resources.LoadSprite(SpritePath + p);
        }
    }

    /// <summary>A shake is a rise of the y reading by more than <see cref="dis"/> since the last frame; a fall never is.</summary>
    private void Vibrate()
    {
        float a = Input.Acceleration.Y;
        currentDis = a - lastAccelerationY;
        lastAccelerationY = a;
        currentAccelerationY = a;
        if (currentDis > dis)
        {
            Log.Info("震动...");
            isVibrate = true;
            FindLaterSounds.Rustle.Play(Math.Clamp(currentDis / (3 * dis), 0.5f, 1f));
        }
        else isVibrate = false;
    }

    private void OnClickTargetLater()
    {
        Log.Info("refresh...");
        if (record.Exists()) record.Add();
        var target = laterList.Count > 0 && laterList[0].Exists() ? laterList[0] : null;
        if (celebration.Exists())
        {
            if (target is not null) celebration.PlayAt(target.Transform.Position, record?.label, FindLaterSounds.Found);
            else celebration.Play(new Vector2(Screen.Width / 2f, Screen.Height / 2f), record?.label, FindLaterSounds.Found);
        }
        foreach (var later in laterList)
            if (later.Exists()) Destroy(later.SceneObject);
        InitLater();
    }
}

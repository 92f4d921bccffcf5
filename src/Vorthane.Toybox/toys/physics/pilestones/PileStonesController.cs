using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Toys.Physics.PileStones;

/// <summary>
/// Runs the pile: the opening cairn fades away, then a stone grows at the top; a press lets it fall
/// and be dragged, and every stone that leaves the spawn zone brings the next one.
/// <para>
/// The pile is bounded so that a long session costs what a short one does: a stone that leaves the
/// play area (flung over a side, fallen past the sand) goes, and once more stones are in play than
/// the tray can show, the oldest fade away.
/// </para>
/// </summary>
public class PileStonesController : Behaviour, ITriggerEnterHandler<Collider2D>, ITriggerExitHandler<Collider2D>
{
    public const string TemplatePath = "Sprites/Stones/Stone_";
    public const string CloseState = "ScaleClose";
    public static readonly Vector3 SpawnPoint = new(0, 4.5f, 0);

    /// <summary>
    /// Stones the tray holds before the oldest fade: it is 6.1 wide and 7.7 from the sand to the
    /// spawn zone, about 47 square units; a stone covers 0.8 on average and a loose pile fills a
    /// little over half its room, so some 30 stones fill it to the top. Piled as a heap in the
    /// middle, as players drop them, they reach the spawn zone sooner; 24 keeps it clear.
    /// </summary>
    public const int MaxStones = 24;

    /// <summary>Where a stone can be at all: the tray, its sides and the sky above it. Beyond this a stone is lost.</summary>
    public static readonly (float Left, float Right, float Bottom, float Top) PlayArea = (-6f, 6f, -9f, 20f);

    /// <summary>The stones let go of, oldest first.</summary>
    public readonly List<SceneObject> dropped = [];

    /// <summary>Whether the waiting stone has been seen in the spawn zone since it was let go; its exit brings the next one.</summary>
    private bool stoneEntered;

    /// <summary>Stones whose leaving was counted without the physics; if it reports them after all, that is not a second leaving.</summary>
    private readonly HashSet<SceneObject> countedUnseen = [];

    public static PileStonesController? instance;

    public SceneObject? stonesList;
    public int count;
    public List<Action> onFadeFinished = [];
    public Text? stoneTxt;
    public SceneObject? stone;

    /// <summary>Opening stones still fading; reaching 0 ends the opening.</summary>
    public int Count
    {
        get => count;
        set
        {
            count = value;
            if (value > 0) return;
            Log.Info("finished");
            if (onFadeFinished.Count > 0)
                foreach (var callback in onFadeFinished.ToArray()) callback();
        }
    }

    protected override void OnBeforeFirstFrame()
    {
        instance = this;
        count = stonesList.Exists() ? stonesList.Transform.ChildCount : 0;
        StartAutoHide();
        onFadeFinished.Add(OnFadeFinished);
        FRayCast.instance?.onPlayerClicked.AddListener(OnPlayerClicked);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (FRayCast.instance.Exists()) FRayCast.instance.onPlayerClicked.RemoveListener(OnPlayerClicked);
    }

    private void StartAutoHide()
    {
        if (!stonesList.Exists()) return;
        foreach (var child in stonesList.Transform.Children)
            if (child.SceneObject.GetBehaviour<Stone>() is { } s) s.isFade = true;
    }

    private void OnFadeFinished()
    {
        InitStone();
        if (stoneTxt.Exists()) stoneTxt.SceneObject.SetActive(true);
    }

    private void InitStone()
    {
        int n = GameRandom.Range(0, 4);
        var template = Resources.LoadTemplate(TemplatePath + n);
        if (template is null)
        {
            Log.Error($"No stone template at \"{TemplatePath}{n}\"");
            return;
        }
        stone = Instantiate(template);
        stoneEntered = false;
        stone.Transform.Position = SpawnPoint;
        stone.Transform.LocalScale = Vector3.Zero;
        if (stone.GetBehaviour<Stone>() is { } s) s.isScale = true;
        if (stone.GetBehaviour<Rigidbody2D>() is { } body) body.IsKinematic = true;
    }

    /// <summary>
    /// A press on a waiting stone lets that stone fall: the one pressed, found by the picker's
    /// mark, not merely the newest, so no stone can be left waiting in the air for good.
    /// </summary>
    private void OnPlayerClicked()
    {
        if (stoneTxt.Exists()) stoneTxt.GetBehaviour<Animator>()?.Play(CloseState);
        var pressed = PressedWaitingStone() ?? (stone.Exists() ? stone : null);
        if (pressed is null) return;
        if (!dropped.Contains(pressed)) dropped.Add(pressed);
        if (pressed.GetBehaviour<Rigidbody2D>() is { } body)
        {
            body.GravityScale = 1;
            body.BodyType = RigidbodyType2D.Dynamic;
        }
    }

    private static SceneObject? PressedWaitingStone()
    {
        var scene = SceneManager.ActiveScene;
        if (scene is null) return null;
        foreach (var pointer in scene.FindBehaviours<Pointer>())
            if (pointer.isClicked && pointer.GetBehaviour<Rigidbody2D>() is { gravityScale: 0 })
                return pointer.SceneObject;
        return null;
    }

    protected override void OnFrame()
    {
        BringNextIfMissed();
        dropped.RemoveAll(s => !s.Exists());
        LowerPileUnderRestingStone();
        int inPlay = 0;
        // From the newest back, so a stone taken out of the list leaves the ones still to look at where they were.
        for (int i = dropped.Count - 1; i >= 0; i--)
        {
            var s = dropped[i];
            var stoneOf = s.GetBehaviour<Stone>();
            if (stoneOf is { isRetiring: true }) continue;
            var p = s.Transform.Position;
            if (p.X < PlayArea.Left || p.X > PlayArea.Right || p.Y < PlayArea.Bottom || p.Y > PlayArea.Top)
            {
                dropped.RemoveAt(i);
                s.Destroy();
                continue;
            }
            inPlay++;
        }
        foreach (var s in dropped) // oldest first
        {
            if (inPlay <= MaxStones) break;
            if (s.GetBehaviour<Stone>() is not { isRetiring: false } old) continue;
            old.Retire();
            inPlay--;
        }
    }

    /// <summary>
    /// A pile heaped up to the spawn zone can catch the stone let go last while it is still in the
    /// zone: it comes to rest there, never leaves, and no next stone would ever come. Then the
    /// oldest stone fades away, one at a time, until the pile has settled low enough for the
    /// resting stone to leave the zone and bring the next.
    /// </summary>
    private void LowerPileUnderRestingStone()
    {
        if (!stoneEntered || !stone.Exists()) return;
        if (stone.GetBehaviour<Rigidbody2D>() is not { IsKinematic: false, IsSleeping: true }) return;
        if (stone.GetBehaviour<Pointer>() is { isClicked: true }) return;
        SceneObject? oldest = null;
        foreach (var s in dropped) // oldest first
        {
            if (s == stone || s.GetBehaviour<Stone>() is not { } fading) continue;
            if (fading.isRetiring) return; // the pile is already going down
            oldest ??= s;
        }
        oldest?.GetBehaviour<Stone>()!.Retire();
    }

    /// <summary>How far a stone reaches from its centre at most (the widest is 1.8 across, grown a little past full size).</summary>
    private const float StoneReach = 1.05f;

    /// <summary>
    /// A stone let go of and dragged off at once can be out of the zone before the physics ever
    /// reports it touching the zone, and then no exit comes: the pile would wait for a stone that
    /// never arrives. A released stone the zone never saw, whose centre is farther from the zone
    /// than any stone reaches, counts as having left it.
    /// </summary>
    private void BringNextIfMissed()
    {
        if (stoneEntered || !stone.Exists() || stone.GetBehaviour<Rigidbody2D>() is not { IsKinematic: false }) return;
        if (GetBehaviour<BoxCollider2D>() is not { } zone) return;
        var area = zone.Bounds;
        if (area.Width <= 0) return;
        var p = stone.Transform.Position;
        bool apart = p.X < area.X - StoneReach || p.X > area.XMax + StoneReach || p.Y < area.Y - StoneReach || p.Y > area.YMax + StoneReach;
        if (!apart) return;
        countedUnseen.Add(stone);
        Left(stone);
    }

    public void OnTriggerEnter(Collider2D other)
    {
        if (stone.Exists() && other.SceneObject == stone) stoneEntered = true;
    }

    public void OnTriggerExit(Collider2D other)
    {
        if (countedUnseen.Remove(other.SceneObject)) return;
        Left(other.SceneObject);
    }

    private void Left(SceneObject other)
    {
        Log.Info($"Trigger Exit:{other.Tag}");
        if (other.Tag != FRayCast.PlayerTag) return;
        // One stone waits at a time: a pile stone nudged in and out of the zone while one is
        // already waiting must not leave a second one there, and a third, for good.
        if (stone.Exists() && stone.GetBehaviour<Rigidbody2D>() is { IsKinematic: true }) return;
        InitStone();
    }
}

using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Toys.Physics.PileStones;

/// <summary>
/// Runs the pile: the opening cairn fades away, then a stone grows at the top; a press lets it fall
/// and be dragged, and a stone that leaves the spawn zone brings the next one unless one already waits.
/// </summary>
public class PileStonesController : Behaviour, ITriggerExitHandler<Collider2D>
{
    public const string TemplatePath = "Sprites/Stones/Stone_";
    public const string CloseState = "ScaleClose";
    public static readonly Vector3 SpawnPoint = new(0, 4.5f, 0);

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
        if (pressed?.GetBehaviour<Rigidbody2D>() is { } body)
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

    /// <summary>Whether the newest stone still waits at the top for its press.</summary>
    private bool StoneWaiting => stone.Exists() && stone!.GetBehaviour<Rigidbody2D>() is { gravityScale: 0 };

    public void OnTriggerExit(Collider2D other)
    {
        Log.Info("Trigger Exit:" + other.SceneObject.Tag);
        // A fallen stone dragged up through the zone and out again must not bring a second stone
        // while one still waits there: it would grow on top of the waiting one.
        if (other.SceneObject.Tag == FRayCast.PlayerTag && !StoneWaiting) InitStone();
    }
}

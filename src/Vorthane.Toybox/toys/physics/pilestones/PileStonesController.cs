using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Toys.Physics.PileStones;

/// <summary>
/// Runs the pile: the opening cairn fades away, then a stone grows at the top; a press lets it fall
/// and be dragged, and every stone that leaves the spawn zone brings the next one.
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

    private void OnPlayerClicked()
    {
        if (stoneTxt.Exists()) stoneTxt.GetBehaviour<Animator>()?.Play(CloseState);
        if (!stone.Exists()) return;
        if (stone.GetBehaviour<Rigidbody2D>() is { } body)
        {
            body.GravityScale = 1;
            body.BodyType = RigidbodyType2D.Dynamic;
        }
    }

    public void OnTriggerExit(Collider2D other)
    {
        Log.Info("Trigger Exit:" + other.SceneObject.Tag);
        if (other.SceneObject.Tag == FRayCast.PlayerTag) InitStone();
    }
}

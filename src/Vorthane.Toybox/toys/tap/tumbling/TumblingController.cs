using System.Numerics;
using Vorthane.Engine;
using Vorthane.Toys.Common;

namespace Vorthane.Toys.Tap.Tumbling;

/// <summary>
/// The memory board: deals the cards, turns the one under a press, and judges each pair a moment
/// after its second card is up. When every pair is found the board is dealt again at once.
/// </summary>
public class TumblingController : Behaviour
{
    public const int PickLayer = 8;
    public const int OpenLayer = 0;
    public const string SpritePath = "Sprites/Tumblings/";
    private const float Spacing = 1.4f;

    /// <summary>The card template; it carries a <see cref="Tumbling"/>.</summary>
    public SceneObject? tumbling;
    public int maxRow = 6;
    public int maxCol = 3;
    public float xIntervel;
    public float yIntervel;
    public List<Tumbling> tumblingList = [];
    public List<int> randomIDList = [];
    public List<int> coloneIDList = [];
    public int id = -1;
    public int clickIndex;
    public Tumbling? firstTumbing;
    public Tumbling? secondTumbing;
    public Text? stepTxt;
    public int step;
    public float timer = 0.1f;
    public int countIndex;

    /// <summary>The reward for a cleared board; set by the scene.</summary>
    public Celebration? celebration;
    /// <summary>Boards cleared, across sessions; set by the scene.</summary>
    public ToyRecord? record;

    // The label is rewritten only when the count changes, so a quiet frame makes no garbage.
    [NonSerialized] private int shownStep = -1;

    /// <summary>The number of pairs on the board.</summary>
    private int Pairs => maxRow * maxCol / 2;

    protected override void OnCreate() => Init();

    private void Init()
    {
        randomIDList.Clear();
        coloneIDList.Clear();
        RandomID();
        ColoneIDList();
        InitTumbling();
    }

    /// <summary>Every picture number once, in the order of its first draw; no number twice in a row.</summary>
    private void RandomID()
    {
        int n = Pairs;
        while (randomIDList.Count < n)
        {
            int r = GameRandom.Range(0, n);
            // With a single pair the only number is also the last one drawn; insisting on a fresh
            // draw would never end.
            if (r == id && n > 1) continue;
            id = r;
            if (!randomIDList.Contains(r)) randomIDList.Add(r);
        }
    }

    /// <summary>The deal: the shuffled pictures twice over, so card k matches card k + n.</summary>
    private void ColoneIDList()
    {
        for (int pass = 0; pass < 2; pass++)
            foreach (var r in randomIDList) coloneIDList.Add(r);
        foreach (var c in coloneIDList) Log.Info($"Colone:{c}");
    }

    private void InitTumbling()
    {
        if (!tumbling.Exists()) { Log.Error($"{Name}: no card template to deal"); return; }
        tumbling.SetActive(false);
        var template = tumbling.GetBehaviour<Tumbling>();
        if (template is null) { Log.Error($"{Name}: the card template has no Tumbling"); return; }
        for (int i = 0; i < maxRow; i++)
        {
            for (int j = 0; j < maxCol; j++)
            {
                var card = Instantiate(template, Transform);
                card.SceneObject.SetActive(true);
                card.Transform.LocalPosition = new Vector3(xIntervel, yIntervel, 0);
                xIntervel += Spacing;
                int k = i * maxCol + j;
                card.id = k < coloneIDList.Count ? coloneIDList[k] : 0;
                SetFace(card);
                tumblingList.Add(card);
            }
            xIntervel = 0;
            yIntervel -= Spacing;
        }
        Transform.Position = new Vector3(-1.4f, 4.2f, 0);
    }

    private static void SetFace(Tumbling card) => card.ShowPicture(Resources.LoadSprite(SpritePath + card.id));

    protected override void OnFrame()
    {
        if (!firstTumbing.Exists() || !secondTumbing.Exists()) RayCast2D();
        CheckID();
        if (countIndex >= Pairs)
        {
            countIndex = 0;
            if (record.Exists()) record.Add();
            // The board-cleared run of bells is the celebration's sound.
            if (celebration.Exists()) celebration.PlayAt(Transform.Position + new Vector3(Spacing * (maxCol - 1) / 2, -Spacing * (maxRow - 1) / 2, 0), record?.label, TumblingSounds.Cleared);
            Refresh();
            Log.Info("Finish...");
            step = 0;
        }
        if (stepTxt.Exists() && step != shownStep)
        {
            shownStep = step;
            stepTxt.text = step.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>On a press, turns the face-down card under the pointer, if any.</summary>
    public void RayCast2D()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        var camera = Camera.Main;
        if (camera is null) return;
        var point = camera.ScreenToWorldPoint(Input.MousePosition).XY();
        var hit = Physics2D.Raycast(point, Vector2.One, 0.1f, 1 << PickLayer);
        if (!hit) return;
        var card = hit.SceneObject!.GetBehaviour<Tumbling>();
        if (card is null)
        {
            Log.Warning($"'{hit.SceneObject.Name}' is on the card layer but is not a card");
            return;
        }
        step++;
        card.SceneObject.Layer = OpenLayer;
        card.OnClicked();
        TumblingSounds.Flip.Play(0.9f, PanOf(card));
        Log.Info($"click ID:{card.id}");
        if (clickIndex == 0)
        {
            firstTumbing = card;
            clickIndex = 1;
        }
        else
        {
            secondTumbing = card;
            clickIndex = 0;
        }
    }

    /// <summary>
    /// Judges the open pair once its countdown has run out. The countdown starts only when both
    /// faces are fully up: a pair judged while its second card is still turning would turn back
    /// before the player had seen the picture (the first pair's countdown is shorter than a turn).
    /// </summary>
    private void CheckID()
    {
        if (!firstTumbing.Exists() || !secondTumbing.Exists()) return;
        if (!firstTumbing.IsFaceUp || !secondTumbing.IsFaceUp) return;
        timer -= Time.DeltaTime;
        if (timer > 0) return;
        Log.Info($"firstTumbing.id :{firstTumbing.id}");
        Log.Info($"secondTumbing.id :{secondTumbing.id}");
        if (firstTumbing.id == secondTumbing.id)
        {
            firstTumbing.SceneObject.Layer = OpenLayer;
            secondTumbing.SceneObject.Layer = OpenLayer;
            firstTumbing = null;
            secondTumbing = null;
            countIndex++;
            // The last pair is greeted by the cleared board's run instead.
            if (countIndex < Pairs) TumblingSounds.Match.Play();
        }
        else
        {
            TumblingSounds.Miss.Play();
            // Both cards turn back: two softer flicks under the sigh.
            TumblingSounds.Flip.Play(0.5f, PanOf(firstTumbing));
            TumblingSounds.Flip.Play(0.5f, PanOf(secondTumbing));
            firstTumbing.PlayAnim();
            secondTumbing.PlayAnim();
            firstTumbing.SceneObject.Layer = PickLayer;
            secondTumbing.SceneObject.Layer = PickLayer;
            firstTumbing = null;
            secondTumbing = null;
        }
        timer = 1;
    }

    private static float PanOf(Tumbling card) =>
        Camera.Main is { } camera ? Audio.PanOf(camera.WorldToScreenPoint(card.Transform.Position).X) : 0f;

    /// <summary>A new deal on the same cards: all face down, pickable, new pictures.</summary>
    private void Refresh()
    {
        randomIDList.Clear();
        coloneIDList.Clear();
        RandomID();
        ColoneIDList();
        for (int k = 0; k < tumblingList.Count; k++)
        {
            var card = tumblingList[k];
            card.SceneObject.Layer = PickLayer;
            // The faces go as each card turns away (PlayAnim), not at once: a cleared board turns
            // back as one smooth flip rather than snapping to its backs.
            card.PlayAnim();
            card.id = k < coloneIDList.Count ? coloneIDList[k] : 0;
            SetFace(card);
        }
    }
}

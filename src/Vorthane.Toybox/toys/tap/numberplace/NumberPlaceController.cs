using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Toys.Tap.NumberPlace;

/// <summary>
/// Deals fifteen numbered tiles into a four-by-four frame, the top-right slot left empty, and
/// hands a press on a tile to that tile. There is no goal: the tiles are bodies that slide and
/// block each other, and the player pushes them about for as long as it pleases.
/// </summary>
public class NumberPlaceController : Behaviour
{
    public const string SpritePath = "Sprites/NumberPlace/";
    public const string TileTag = "Player";
    private const float Spacing = 1.1f;

    public int cols = 4;
    public int rows = 4;
    public NumberPlace? numberPlace;
    public SceneObject? env;
    public float x;
    public float y;
    public List<int> randomIDList = [];
    public int id = -1;

    protected override void OnBeforeFirstFrame()
    {
        RandomID();
        foreach (var n in randomIDList) Log.Info("ID:" + n);
        Init();
    }

    /// <summary>Every tile number once, in the order of its first draw; no number twice in a row.</summary>
    private void RandomID()
    {
        int n = cols * rows - 1;
        while (randomIDList.Count < n)
        {
            int r = GameRandom.Range(0, n);
            // With a single tile the only number is also the last one drawn; a fresh draw would never come.
            if (r == id && n > 1) continue;
            id = r;
            if (!randomIDList.Contains(r)) randomIDList.Add(r);
        }
    }

    private void Init()
    {
        if (!numberPlace.Exists()) { Log.Error($"{Name}: no tile template to deal"); return; }
        numberPlace.SceneObject.SetActive(false);
        int next = 0;
        for (int c = 0; c < cols; c++)
        {
            if (c == 3) rows = 3; // the top line is one short: that is the empty slot
            for (int r = 0; r < rows; r++)
            {
                var tile = Instantiate(numberPlace, Transform);
                var number = next < randomIDList.Count ? randomIDList[next] : 0;
                next++;
                if (tile.spriteRenderer is not null) tile.spriteRenderer.sprite = Resources.LoadSprite(SpritePath + number);
                tile.SceneObject.SetActive(true);
                tile.Transform.LocalPosition = new Vector3(x, y, 0);
                // Added after the sprite is set, so the outline is the tile's own.
                tile.SceneObject.AddBehaviour<PolygonCollider2D>();
                x += Spacing;
            }
            x = 0;
            y += Spacing;
        }
        Transform.Position = new Vector3(-1.7f, -0.45f, 0);
        StartRoutine(Wait());
    }

    private IEnumerator<Wait> Wait()
    {
        yield return Engine.Wait.Seconds(0.01f);
        if (env.Exists()) env.SetActive(true);
    }

    protected override void OnFrame() => RayCast2D();

    /// <summary>On a press, the tile under the finger starts to follow it.</summary>
    public void RayCast2D()
    {
        if (!Input.GetMouseButtonDown(0) || Camera.Main is not { } camera) return;
        var point = camera.ScreenToWorldPoint(Input.MousePosition).XY();
        var hit = Physics2D.Raycast(point, Vector2.Zero, float.PositiveInfinity, Physics2D.DefaultRaycastLayers);
        if (!hit || hit.SceneObject!.Tag != TileTag) return;
        if (hit.SceneObject.GetBehaviour<NumberPlace>() is { } tile) tile.isDrag = true;
    }
}

using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Toys.Tap.NumberPlace;

/// <summary>
/// Deals fifteen numbered tiles into a four-by-four frame, the top-right slot left empty, and
/// hands a press on a tile to that tile. There is no goal: the tiles are bodies that slide and
/// block each other, and the player pushes them about for as long as it pleases. On a keyboard
/// or a gamepad, an arrow slides the tile next to the gap into it, in the arrow's direction.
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

    [NonSerialized] private readonly List<NumberPlace> tiles = [];

    /// <summary>The dealt tiles, in the order they were laid.</summary>
    public IReadOnlyList<NumberPlace> Tiles => tiles;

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
                tiles.Add(tile);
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

    protected override void OnFrame()
    {
        RayCast2D();
        if (Input.Navigate != Vector2.Zero) MoveIntoGap(Input.Navigate);
    }

    /// <summary>The cell of the four-by-four grid a local position is nearest to.</summary>
    private static (int Col, int Row) CellOf(Vector3 local) =>
        (Math.Clamp((int)MathF.Round(local.X / Spacing), 0, 3), Math.Clamp((int)MathF.Round(local.Y / Spacing), 0, 3));

    /// <summary>The empty cell as the tiles lie now (each taken to be in the cell it is nearest), or null when none is.</summary>
    public (int Col, int Row)? Gap()
    {
        var taken = new HashSet<(int, int)>();
        foreach (var tile in tiles) if (tile.Exists()) taken.Add(CellOf(tile.SlideTarget ?? tile.Transform.LocalPosition));
        for (int row = 3; row >= 0; row--)
            for (int col = 3; col >= 0; col--)
                if (!taken.Contains((col, row))) return (col, row);
        return null;
    }

    /// <summary>
    /// Slides the tile beside the gap into it, moving in <paramref name="direction"/> (x or y, y up):
    /// left moves the tile right of the gap. False when no tile lies on that side.
    /// </summary>
    public bool MoveIntoGap(Vector2 direction)
    {
        if (Gap() is not var (gapCol, gapRow)) return false;
        int dx = Math.Sign(direction.X), dy = dx != 0 ? 0 : Math.Sign(direction.Y);
        if (dx == 0 && dy == 0) return false;
        var from = (gapCol - dx, gapRow - dy);
        NumberPlace? mover = null;
        float best = float.MaxValue;
        foreach (var tile in tiles)
        {
            if (!tile.Exists() || tile.isDrag) continue;
            var local = tile.SlideTarget ?? tile.Transform.LocalPosition;
            if (CellOf(local) != from) continue;
            float d = Vector2.Distance(local.XY(), new Vector2(from.Item1, from.Item2) * Spacing);
            if (d < best) { best = d; mover = tile; }
        }
        if (mover is null) return false;
        mover.SlideTo(new Vector3(gapCol * Spacing, gapRow * Spacing, 0));
        return true;
    }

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

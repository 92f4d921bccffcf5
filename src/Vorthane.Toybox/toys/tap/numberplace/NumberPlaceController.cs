using System.Numerics;
using Vorthane.Engine;
using Vorthane.Toys.Common;
using Vorthane.Sound;

namespace Vorthane.Toys.Tap.NumberPlace;

/// <summary>
/// Deals fifteen numbered tiles into a four-by-four frame, the top-right slot left empty, and
/// hands a press on a tile to that tile. The tiles are bodies that slide and block each other;
/// when they come to rest in order (1 to 15 read row by row from the top left, the gap last) the
/// puzzle is solved, celebrated and counted, and the player can go on pushing them about. On a
/// keyboard or a gamepad, an arrow slides the tile next to the gap into it, in the arrow's direction.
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

    /// <summary>The reward for a solved puzzle; set by the scene.</summary>
    public Celebration? celebration;
    /// <summary>Puzzles solved, across sessions; set by the scene.</summary>
    public ToyRecord? record;

    /// <summary>How far from the middle of its cell a tile may lie and still count as in it, in world units.</summary>
    public const float CellTolerance = 0.3f;
    /// <summary>Slower than this (world units a second) a tile counts as at rest.</summary>
    public const float RestSpeed = 0.3f;

    [NonSerialized] private readonly List<NumberPlace> tiles = [];
    // Starts as if solved, so a deal that happens to be in order is not a win the player made;
    // the puzzle must leave the order and come back to it.
    [NonSerialized] private bool solved = true;

    /// <summary>True while the tiles lie at rest in order.</summary>
    public bool IsSolved => solved;

    /// <summary>The dealt tiles, in the order they were laid.</summary>
    public IReadOnlyList<NumberPlace> Tiles => tiles;

    [NonSerialized] private readonly List<Vector2> lastVelocity = [];
    [NonSerialized] private readonly MotionLoop slide = new(NumberPlaceSounds.Slide, minSpeed: 0.15f, fullSpeed: 3f, pitchAtRest: 0.8f, pitchAtFull: 1.25f, volume: 0.8f);

    protected override void OnBeforeFirstFrame()
    {
        RandomID();
        foreach (var n in randomIDList) Log.Info($"ID:{n}");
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
                tile.number = number + 1;
                tiles.Add(tile);
                lastVelocity.Add(Vector2.Zero);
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
        Listen();
        CheckSolved();
    }

    /// <summary>The cell a local position lies in: column from the left, row from the top; null when it is between cells.</summary>
    public static (int Col, int Row)? CellOf(Vector2 local)
    {
        var cell = local / Spacing;
        float col = MathF.Round(cell.X), line = MathF.Round(cell.Y);
        if (Vector2.Distance(cell * Spacing, new Vector2(col, line) * Spacing) > CellTolerance) return null;
        if (col is < 0 or > 3 || line is < 0 or > 3) return null;
        return ((int)col, 3 - (int)line);
    }

    /// <summary>
    /// Whether every tile lies in the cell of its number; with <paramref name="settled"/>, also at
    /// rest and none held (the moment a solve is counted).
    /// </summary>
    public bool InOrder(bool settled = true)
    {
        if (tiles.Count != 15) return false;
        foreach (var tile in tiles)
        {
            if (!tile.Exists()) return false;
            if (settled && (tile.isDrag || tile.rb2D is { } body && body.Velocity.Length() > RestSpeed)) return false;
            if (CellOf(tile.Transform.LocalPosition.XY()) is not var (col, row)) return false;
            if (tile.number != row * 4 + col + 1) return false;
        }
        return true;
    }

    /// <summary>
    /// A solve counts when the tiles settle in order; it is undone only when the order breaks, so
    /// touching or nudging a tile of a solved board does not count it again.
    /// </summary>
    private void CheckSolved()
    {
        if (solved)
        {
            if (!InOrder(settled: false)) solved = false;
            return;
        }
        if (!InOrder()) return;
        solved = true;
        Log.Info("solved");
        if (record.Exists()) record.Add();
        if (celebration.Exists()) celebration.PlayAt(Transform.Position + new Vector3(Spacing * 1.5f, Spacing * 1.5f, 0), record?.label, NumberPlaceSounds.Solved);
    }

    /// <summary>The cell of the four-by-four grid a local position is nearest to (column, line from the bottom).</summary>
    private static (int Col, int Row) NearestCell(Vector3 local) =>
        (Math.Clamp((int)MathF.Round(local.X / Spacing), 0, 3), Math.Clamp((int)MathF.Round(local.Y / Spacing), 0, 3));

    /// <summary>The empty cell as the tiles lie now (each taken to be in the cell it is nearest), or null when none is.</summary>
    public (int Col, int Row)? Gap()
    {
        var taken = new HashSet<(int, int)>();
        foreach (var tile in tiles) if (tile.Exists()) taken.Add(NearestCell(tile.SlideTarget ?? tile.Transform.LocalPosition));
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
            if (NearestCell(local) != from) continue;
            float d = Vector2.Distance(local.XY(), new Vector2(from.Item1, from.Item2) * Spacing);
            if (d < best) { best = d; mover = tile; }
        }
        if (mover is null) return false;
        mover.SlideTo(new Vector3(gapCol * Spacing, gapRow * Spacing, 0));
        return true;
    }

    protected override void OnDestroy() => slide.Stop();

    /// <summary>
    /// The tiles as heard: a scrape that follows the fastest one, a knock when one stops or turns
    /// short (it hit a tile or the tray: its speed fell far more than the felt under it slows it),
    /// and a chime when they come to rest in order.
    /// </summary>
    private void Listen()
    {
        if (Camera.Main is not { } camera) return;
        float fastest = 0, fastestX = 0;
        for (int i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            if (!tile.Exists() || tile.rb2D is not { } body) continue;
            var v = body.Velocity;
            float speed = v.Length();
            float x = camera.WorldToScreenPoint(tile.Transform.Position).X;
            if (speed > fastest) { fastest = speed; fastestX = x; }
            float change = Vector2.Distance(v, lastVelocity[i]);
            float before = lastVelocity[i].Length();
            // A held tile stops when the finger stops, sharply enough to pass for a knock; it is not one.
            if (!tile.isDrag && before > 0.4f && change > 0.45f * before)
                Impacts.Hit(ImpactMaterial.Wood, change / 4f, Audio.PanOf(x), tile);
            lastVelocity[i] = v;
        }
        slide.Follow(fastest, Audio.PanOf(fastestX));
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

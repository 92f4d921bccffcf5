using System.Numerics;

namespace Vorthane.Toys.Physics.GravityMaze;

/// <summary>
/// A maze of corridors on a grid, carved by a depth-first walk from a fixed seed so each layout is
/// the same every time, with every cell reachable from the entrance (top left) and the goal
/// (bottom right). It describes its walls as straight segments in world units.
/// </summary>
public sealed class MazeLayout
{
    public const int Columns = 6;
    public const int Rows = 11;
    public const float Cell = 0.8f;

    /// <summary>Top-left corner of the grid: the entrance cell's centre is the ball's entrance point.</summary>
    public static readonly Vector2 Origin = new(GravityMazeController.Entrance.X - Cell / 2, GravityMazeController.Entrance.Y + Cell / 2);

    public readonly record struct Segment(Vector2 From, Vector2 To)
    {
        public Vector2 Centre => (From + To) / 2;
        public float Length => Vector2.Distance(From, To);
        public bool Horizontal => From.Y == To.Y;
    }

    // open[c, r, d]: the side d (0 up, 1 right, 2 down, 3 left) of cell (c, r) has no wall.
    private readonly bool[,,] open = new bool[Columns, Rows, 4];

    public MazeLayout(int seed)
    {
        Carve(new Random(seed));
        Segments = BuildSegments();
    }

    public IReadOnlyList<Segment> Segments { get; }

    public static Vector2 CellCentre(int column, int row) => Origin + new Vector2((column + 0.5f) * Cell, -(row + 0.5f) * Cell);

    public static Vector2 GoalCentre => CellCentre(Columns - 1, Rows - 1);

    public static Vector2 Centre => Origin + new Vector2(Columns * Cell / 2, -Rows * Cell / 2);

    public bool IsOpen(int column, int row, int side) => open[column, row, side];

    private void Carve(Random random)
    {
        var visited = new bool[Columns, Rows];
        var stack = new Stack<(int C, int R)>();
        stack.Push((0, 0));
        visited[0, 0] = true;
        Span<int> sides = stackalloc int[4];
        while (stack.Count > 0)
        {
            var (c, r) = stack.Peek();
            int n = 0;
            for (int d = 0; d < 4; d++)
            {
                var (nc, nr) = Step(c, r, d);
                if (nc >= 0 && nc < Columns && nr >= 0 && nr < Rows && !visited[nc, nr]) sides[n++] = d;
            }
            if (n == 0) { stack.Pop(); continue; }
            int side = sides[random.Next(n)];
            var (tc, tr) = Step(c, r, side);
            open[c, r, side] = true;
            open[tc, tr, (side + 2) % 4] = true;
            visited[tc, tr] = true;
            stack.Push((tc, tr));
        }
    }

    private static (int, int) Step(int c, int r, int side) => side switch
    {
        0 => (c, r - 1),
        1 => (c + 1, r),
        2 => (c, r + 1),
        _ => (c - 1, r),
    };

    /// <summary>Walls as segments, neighbouring pieces on one line joined so there are few bodies.</summary>
    private List<Segment> BuildSegments()
    {
        var segments = new List<Segment>();
        for (int r = 0; r <= Rows; r++)
        {
            int start = -1;
            for (int c = 0; c <= Columns; c++)
            {
                bool wall = c < Columns && (r == Rows ? !open[c, Rows - 1, 2] : !open[c, r, 0]);
                if (wall && start < 0) start = c;
                if (!wall && start >= 0)
                {
                    var y = Origin.Y - r * Cell;
                    segments.Add(new Segment(new Vector2(Origin.X + start * Cell, y), new Vector2(Origin.X + c * Cell, y)));
                    start = -1;
                }
            }
        }
        for (int c = 0; c <= Columns; c++)
        {
            int start = -1;
            for (int r = 0; r <= Rows; r++)
            {
                bool wall = r < Rows && (c == Columns ? !open[Columns - 1, r, 1] : !open[c, r, 3]);
                if (wall && start < 0) start = r;
                if (!wall && start >= 0)
                {
                    var x = Origin.X + c * Cell;
                    segments.Add(new Segment(new Vector2(x, Origin.Y - start * Cell), new Vector2(x, Origin.Y - r * Cell)));
                    start = -1;
                }
            }
        }
        return segments;
    }
}

using System.Numerics;
using Vorthane.Desktop.Rendering;
using Vorthane.Engine;

namespace Vorthane.Desktop.Tests;

/// <summary>How finely the meshes are sampled as the pass's measured cost moves, and which meshes may skip their far faces.</summary>
public sealed class SampleBudgetTests
{
    private static readonly double Budget = new SampleBudget().Budget;
    private static readonly double Slow = Budget + 8;
    private const double Quick = 1;

    private static void Frames(SampleBudget budget, int n, double ms)
    {
        for (int i = 0; i < n; i++) budget.Observe(ms);
    }

    [Fact]
    public void The_sampling_steps_down_while_the_pass_is_over_budget_but_not_for_one_slow_frame()
    {
        var budget = new SampleBudget();
        Assert.Equal(2f, budget.Scale);
        budget.Observe(Slow);
        budget.Observe(Quick);
        budget.Observe(Slow);
        Assert.Equal(2f, budget.Scale);

        budget.Observe(Slow);
        Assert.Equal(1.5f, budget.Scale);
        Frames(budget, 2, Slow);
        Assert.Equal(1f, budget.Scale);
        Frames(budget, 10, Slow * 3);
        Assert.Equal(1f, budget.Scale); // nothing coarser than one sample a pixel
    }

    [Fact]
    public void The_sampling_comes_back_up_after_a_second_of_frames_with_room_and_not_before()
    {
        var budget = new SampleBudget();
        budget.Set(SampleBudget.Scales.Length - 1);
        Frames(budget, 59, Quick);
        Assert.Equal(1f, budget.Scale);
        budget.Observe(Quick);
        Assert.Equal(1.5f, budget.Scale);

        // A frame without room starts the count again.
        Frames(budget, 40, Quick);
        budget.Observe(Budget * 0.9);
        Frames(budget, 59, Quick);
        Assert.Equal(1.5f, budget.Scale);
        budget.Observe(Quick);
        Assert.Equal(2f, budget.Scale);
    }

    [Fact]
    public void A_step_down_teaches_what_the_finer_step_costs_so_it_is_not_tried_again_while_it_would_not_fit()
    {
        var budget = new SampleBudget();
        // Four samples a pixel take 20 ms, two and a quarter 8: the finer step is two and a half times dearer.
        Frames(budget, 2, 20);
        Assert.Equal(1.5f, budget.Scale);
        Frames(budget, 600, 8);
        Assert.Equal(1.5f, budget.Scale);
        // The load drops: 3 ms at two and a quarter predicts 7.5 at four, which leaves room.
        Frames(budget, 60, 3);
        Assert.Equal(2f, budget.Scale);
    }

    [Fact]
    public void A_step_up_taken_back_makes_the_next_try_wait_twice_as_long()
    {
        var budget = new SampleBudget();
        budget.Set(1);
        Frames(budget, 60, Quick);
        Assert.Equal(2f, budget.Scale);
        Frames(budget, 2, Slow); // the finer step does not fit after all
        Assert.Equal(1.5f, budget.Scale);
        Frames(budget, 119, Quick);
        Assert.Equal(1.5f, budget.Scale);
        budget.Observe(Quick);
        Assert.Equal(2f, budget.Scale);
    }

    [Theory]
    [InlineData(0.5, 2f)]
    [InlineData(7, 1.5f)]
    [InlineData(9, 1f)]
    [InlineData(40, 1f)]
    public void A_new_scene_starts_at_the_finest_step_its_first_drawing_predicts_to_fit(double coarsestMilliseconds, float scale)
    {
        var budget = new SampleBudget();
        budget.Choose(SampleBudget.Scales.Length - 1, coarsestMilliseconds);
        Assert.Equal(scale, budget.Scale);
    }

    [Fact]
    public void A_larger_window_leaves_the_pass_less_of_the_frame()
    {
        var small = new SampleBudget { WindowPixels = 540 * 960 };
        var large = new SampleBudget { WindowPixels = 1080 * 1920 };
        Assert.True(large.Budget < small.Budget - 2, $"{large.Budget} against {small.Budget}");
        Assert.InRange(large.Budget, 6, 12);
        // What fits the small window's budget is over the large one's.
        double between = (small.Budget + large.Budget) / 2;
        Frames(small, 5, between);
        Frames(large, 5, between);
        Assert.Equal((2f, 1f), (small.Scale, large.Scale));
        // However slow, a window of a phone's size keeps two and a quarter samples a pixel.
        Frames(small, 10, Slow * 3);
        Assert.Equal(1.5f, small.Scale);
        small.Choose(SampleBudget.Scales.Length - 1, Slow * 3);
        Assert.Equal(1.5f, small.Scale);
    }

    [Fact]
    public void A_measured_time_that_is_no_time_changes_nothing()
    {
        var budget = new SampleBudget();
        Frames(budget, 5, double.NaN);
        Frames(budget, 5, -1);
        Frames(budget, 5, double.PositiveInfinity);
        Assert.Equal(2f, budget.Scale);
    }

    private static (Vector3[] Vertices, Vector3[] Normals, int[] Triangles) Parts(MeshData m) => (m.Vertices, m.Normals, m.Triangles.ToArray());

    public static TheoryData<string> ClosedShapes => new() { "rounded all round", "rounded on two sides, cut fine", "rounded on one side", "sharp box" };

    private static MeshData Shape(string name) => name switch
    {
        "rounded all round" => MeshData.RoundedBox(new Vector3(1, 2, 3), 0.2f),
        "rounded on two sides, cut fine" => MeshData.RoundedBox(new Vector3(0.4f, 1.1f, 3.2f), 0.15f, BoxSides.NegativeZ | BoxSides.PositiveZ, longestFlatEdge: 0.25f),
        "rounded on one side" => MeshData.RoundedBox(new Vector3(0.4f, 1.1f, 2f), 0.15f, BoxSides.PositiveY),
        _ => MeshData.RoundedBox(new Vector3(1, 1, 1), 0f, BoxSides.None),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void A_closed_shape_is_wound_with_its_normals_throughout_however_it_was_made(string name)
    {
        var (vertices, normals, triangles) = Parts(Shape(name));
        Assert.True(MeshFacing.OrientWithNormals(vertices, normals, triangles), $"{name} is closed");
        for (int t = 0; t < triangles.Length; t += 3)
        {
            var face = Vector3.Cross(vertices[triangles[t + 1]] - vertices[triangles[t]], vertices[triangles[t + 2]] - vertices[triangles[t]]);
            var n = normals[triangles[t]] + normals[triangles[t + 1]] + normals[triangles[t + 2]];
            Assert.True(Vector3.Dot(face, n) >= 0, $"triangle {t / 3} of {name} is wound against its normals");
        }
        Assert.Equal(MeshFacing.Winding.WithNormals, MeshFacing.Classify(vertices, normals, triangles));

        // Every triangle turned over: closed still, wound the other way.
        for (int t = 0; t < triangles.Length; t += 3) (triangles[t + 1], triangles[t + 2]) = (triangles[t + 2], triangles[t + 1]);
        Assert.Equal(MeshFacing.Winding.AgainstNormals, MeshFacing.Classify(vertices, normals, triangles));
    }

    [Fact]
    public void A_shape_with_a_hole_or_a_sheet_keeps_every_face()
    {
        var (vertices, normals, triangles) = Parts(MeshData.RoundedBox(new Vector3(1, 2, 3), 0.2f));
        // The last two triangles gone: a hole where a corner of a face was.
        var holed = triangles[..^6];
        Assert.False(MeshFacing.OrientWithNormals(vertices, normals, holed));
        Assert.Equal(MeshFacing.Winding.Unknown, MeshFacing.Classify(vertices, normals, holed));

        // A flat sheet of two triangles, and a closed shape wound both ways at once.
        Vector3[] quad = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)];
        Vector3[] up = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
        Assert.Equal(MeshFacing.Winding.Unknown, MeshFacing.Classify(quad, up, [0, 1, 2, 0, 2, 3]));
        var mixed = triangles.ToArray();
        (mixed[1], mixed[2]) = (mixed[2], mixed[1]);
        Assert.Equal(MeshFacing.Winding.Unknown, MeshFacing.Classify(vertices, normals, mixed));
    }
}

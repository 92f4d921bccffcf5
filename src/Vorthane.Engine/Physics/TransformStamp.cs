using System.Runtime.CompilerServices;

namespace Vorthane.Engine;

/// <summary>
/// The versions of a transform and of every parent above it, as they were when taken: while they
/// match, the transform's world pose and scale are as they were, told without any matrix work.
/// Moving a parent, or hanging the transform elsewhere (which bumps its own version), breaks the match.
/// The first few levels are kept in the stamp itself (hierarchies here are shallow), so a look at a
/// stamp does not also fetch an array from elsewhere in memory.
/// </summary>
internal struct TransformStamp
{
    private const int Near = 4;
    /// <summary>The versions of the first <see cref="Near"/> levels, the transform's own first.</summary>
    private NearVersions near;
    /// <summary>The versions past the first <see cref="Near"/> levels, for a deeper hierarchy.</summary>
    private int[]? deeper;
    /// <summary>How many levels were taken; 0 before the stamp is first taken (or once forgotten).</summary>
    private int depth;

    [InlineArray(Near)]
    private struct NearVersions
    {
        private int version;
    }

    // Indexed rather than picked by a switch: every body's stamp is looked at, and most taken
    // again, every step, and a switch kept these two from being folded into their loops.
    private readonly int At(int i) => i < Near ? near[i] : deeper![i - Near];

    private void Set(int i, int version)
    {
        if (i < Near) near[i] = version;
        else deeper![i - Near] = version;
    }

    public readonly bool Matches(Transform t)
    {
        if (depth == 0) return false;
        int i = 0;
        for (var x = t; x is not null; x = x.Parent, i++)
            if (i >= depth || At(i) != x.Version) return false;
        return i == depth;
    }

    public void Take(Transform t)
    {
        int d = 0;
        for (var x = t; x is not null; x = x.Parent) d++;
        if (d > Near && (deeper is null || deeper.Length < d - Near)) deeper = new int[d - Near];
        depth = d;
        int i = 0;
        for (var x = t; x is not null; x = x.Parent) Set(i++, x.Version);
    }

    /// <summary>
    /// Takes the transform's own version again, for a stamp that matched it until its own values
    /// (and nothing above it) were set: the same as <see cref="Take"/> then, without the walk up.
    /// </summary>
    public void TakeOwn(Transform t)
    {
        if (depth == 0) Take(t);
        else near[0] = t.Version;
    }

    public void Forget() => depth = 0;
}

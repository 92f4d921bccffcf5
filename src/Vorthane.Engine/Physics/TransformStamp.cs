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
    private int v0, v1, v2, v3;
    /// <summary>The versions past the first <see cref="Near"/> levels, for a deeper hierarchy.</summary>
    private int[]? deeper;
    /// <summary>How many levels were taken; 0 before the stamp is first taken (or once forgotten).</summary>
    private int depth;

    private readonly int At(int i) => i switch { 0 => v0, 1 => v1, 2 => v2, 3 => v3, _ => deeper![i - Near] };

    private void Set(int i, int version)
    {
        switch (i)
        {
            case 0: v0 = version; break;
            case 1: v1 = version; break;
            case 2: v2 = version; break;
            case 3: v3 = version; break;
            default: deeper![i - Near] = version; break;
        }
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
        else v0 = t.Version;
    }

    public void Forget() => depth = 0;
}

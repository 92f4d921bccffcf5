namespace Vorthane.Engine;

/// <summary>
/// The versions of a transform and of every parent above it, as they were when taken: while they
/// match, the transform's world pose and scale are as they were, told without any matrix work.
/// Moving a parent, or hanging the transform elsewhere (which bumps its own version), breaks the match.
/// </summary>
internal struct TransformStamp
{
    private int[]? versions;
    private int depth;

    public readonly bool Matches(Transform t)
    {
        if (versions is null) return false;
        int i = 0;
        for (var x = t; x is not null; x = x.Parent, i++)
            if (i >= depth || versions[i] != x.Version) return false;
        return i == depth;
    }

    public void Take(Transform t)
    {
        int d = 0;
        for (var x = t; x is not null; x = x.Parent) d++;
        if (versions is null || versions.Length < d) versions = new int[Math.Max(d, 4)];
        depth = d;
        int i = 0;
        for (var x = t; x is not null; x = x.Parent) versions[i++] = x.Version;
    }

    public void Forget() => versions = null;
}

using System.Numerics;
using System.Runtime.Intrinsics;

namespace Vorthane.Engine;

/// <summary>
/// A transform's world pose as it reads, kept in the pieces it is worked out from: the world
/// position, the transform's own rotation and (under a parent) the parent's world rotation, which
/// together give the world rotation. What a transform was last seen at, to tell whether code has
/// moved it since. Every body moved in a step is written back and seen again, and the transform is
/// looked at again only when code touched it, so the rotation (a product and a normalising) and,
/// in 2D, its turn about z (an arc tangent) are worked out only then.
/// </summary>
internal readonly struct SeenPose
{
    public readonly Vector3 Position;
    private readonly Quaternion local, parentRotation;
    private readonly bool parented;

    /// <summary>A transform seen at the root, or at a world rotation already worked out.</summary>
    public SeenPose(Vector3 position, Quaternion rotation) => (Position, local) = (position, rotation);

    /// <summary>A transform seen under a parent turned by <paramref name="parentRotation"/>.</summary>
    public SeenPose(Vector3 position, Quaternion local, Quaternion parentRotation) =>
        (Position, this.local, this.parentRotation, parented) = (position, local, parentRotation, true);

    private SeenPose(Vector3 position, in SeenPose turn) =>
        (Position, local, parentRotation, parented) = (position, turn.local, turn.parentRotation, turn.parented);

    /// <summary>The same sighting at another position.</summary>
    public SeenPose At(Vector3 position) => new(position, this);

    /// <summary>The world rotation, as the transform's own getter reads it.</summary>
    public Quaternion Rotation => parented ? Quaternion.Normalize(parentRotation * local) : local;

    /// <summary>Whether the rotation is worked out from the very same values (bit for bit) as <paramref name="other"/>'s: then it is the same.</summary>
    public bool SameRotationParts(in SeenPose other) =>
        parented == other.parented && SameBits(local, other.local) && (!parented || SameBits(parentRotation, other.parentRotation));

    public static bool SameBits(Quaternion a, Quaternion b) =>
        a.AsVector128().AsInt32() == b.AsVector128().AsInt32();
}

/// <summary>How one world reads and writes the poses of its bodies and of the transforms they follow.</summary>
internal interface IPoseBridge<TBody, TPose>
{
    SeenPose ReadTransform(Transform transform);
    /// <summary>Whether two poses of a body turn it alike, bit for bit.</summary>
    bool SameTurn(in TPose a, in TPose b);
    /// <summary>
    /// Moves the transform to the pose's position, leaving its rotation alone, and updates
    /// <paramref name="seen"/> (what it was seen at) to match: for a transform whose rotation and
    /// parents are as the last write left them, and a body that has not turned since.
    /// </summary>
    void WritePosition(Transform transform, TPose pose, ref SeenPose seen);
    /// <summary>
    /// Puts the transform at the pose and gives back what <see cref="ReadTransform"/> reads from it
    /// then, into <paramref name="seen"/> where it is kept (a returned copy of it is the larger part
    /// of a write's cost: the written pieces are read back whole).
    /// </summary>
    void WriteTransform(Transform transform, TPose pose, out SeenPose seen);
    /// <summary>Whether a transform seen at <paramref name="a"/> and at <paramref name="b"/> stands where its body would, both times, alike.</summary>
    bool SameSeen(in SeenPose a, in SeenPose b);
    /// <summary>The body's pose for a transform seen at <paramref name="seen"/>.</summary>
    TPose PoseOf(in SeenPose seen);
    TPose ReadBody(TBody body);
    /// <summary>Places the body where its transform was moved to by code (and wakes it, where the world lets it sleep).</summary>
    void PlaceBody(TBody body, TPose pose);
    /// <summary>The pose <paramref name="t"/> of the way from <paramref name="from"/> to <paramref name="to"/>.</summary>
    TPose Lerp(TPose from, TPose to, float t);
    /// <summary>Has the transform drawn at the pose this frame, leaving its own pose alone.</summary>
    void DrawTransform(Transform transform, TPose pose);
}

/// <summary>Which transform a body follows, and the poses last exchanged each way (the echo guards).</summary>
internal sealed class BodyLink<TBody, TPose>(TBody body, Transform transform, PhysicsBody? rigidbody)
{
    public readonly TBody Body = body;
    public readonly Transform Transform = transform;
    /// <summary>The rigidbody whose body this is; empty for a collider's own static body.</summary>
    public readonly PhysicsBody? Rigidbody = rigidbody;
    /// <summary>The transform's pose when it was last pushed into the body or written from it.</summary>
    public SeenPose TransformPose;
    /// <summary>The body's pose when it was last written to the transform.</summary>
    public TPose BodyPose = default!;
    /// <summary>The transform's versions at the last exchange: while they match, code has not moved it.</summary>
    public TransformStamp Stamp;
    /// <summary>The body's pose before the last step, for drawing it between steps.</summary>
    public TPose Previous = default!;
    /// <summary>
    /// Whether <see cref="Previous"/> holds: it is noted only while the body is drawn between steps
    /// (or put somewhere by code), so a body switched to that since has nothing to be drawn from yet.
    /// </summary>
    public bool Noted;
    /// <summary>
    /// Whether the last exchange was a write-back, so the transform's rotation is the one written
    /// for <see cref="BodyPose"/>'s turn (not one code gave it, which a write-back replaces).
    /// </summary>
    public bool Written;
    /// <summary>Whether another link's transform hangs under this one's, so writing this one moves that one too.</summary>
    public bool Carries;
}

/// <summary>
/// The bodies of one world and the transforms they follow, kept in step both ways: a transform
/// moved by code is pushed into its body before the next step or query, and after a step each body
/// that moved is written to its transform. Both ways are guarded by the pose last exchanged, so a
/// write does not echo back, and a body at rest (asleep, static, held) costs a comparison.
/// </summary>
internal sealed class BodyLinks<TBody, TPose>(IPoseBridge<TBody, TPose> bridge)
    where TBody : class
    where TPose : struct, IEquatable<TPose>
{
    private readonly List<BodyLink<TBody, TPose>> links = [];
    /// <summary>The links of rigidbodies alone: the colliders' own static bodies are never written back, drawn between steps or stepped.</summary>
    private readonly List<BodyLink<TBody, TPose>> ridden = [];
    /// <summary>
    /// <see cref="Transform.Changes"/> when every link was last known to match its transform; while
    /// it still reads the same, no transform anywhere has changed, and there is nothing to push.
    /// </summary>
    private long matchedAt = -1;

    public int Count => links.Count;
    public BodyLink<TBody, TPose> this[int index] => links[index];

    /// <summary>How many links belong to rigidbodies (see <see cref="Ridden"/>).</summary>
    public int RiddenCount => ridden.Count;
    /// <summary>The link of a rigidbody, by index among those.</summary>
    public BodyLink<TBody, TPose> Ridden(int index) => ridden[index];

    public BodyLink<TBody, TPose> Add(TBody body, Transform transform, PhysicsBody? rigidbody)
    {
        var link = new BodyLink<TBody, TPose>(body, transform, rigidbody);
        link.TransformPose = bridge.ReadTransform(transform);
        link.BodyPose = bridge.ReadBody(body);
        link.Previous = link.BodyPose;
        link.Noted = true;
        link.Stamp.Take(transform);
        links.Add(link);
        if (rigidbody is not null) ridden.Add(link);
        carriesAt = -1;
        return link;
    }

    public void Remove(TBody body)
    {
        for (int i = links.Count - 1; i >= 0; i--)
            if (links[i].Body == body) links.RemoveAt(i);
        for (int i = ridden.Count - 1; i >= 0; i--)
            if (ridden[i].Body == body) ridden.RemoveAt(i);
        carriesAt = -1;
    }

    public void Clear()
    {
        links.Clear();
        ridden.Clear();
        matchedAt = -1;
        carriesAt = -1;
    }

    /// <summary><see cref="Transform.ScaleChanges"/> (which every re-hanging bumps) when <see cref="BodyLink{TBody, TPose}.Carries"/> was last worked out; -1 once links came or went.</summary>
    private long carriesAt = -1;
    private readonly Dictionary<Transform, BodyLink<TBody, TPose>> riddenByTransform = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Works out again which rigidbodies' transforms carry another link's, after links came or went
    /// or something was hung elsewhere. A sprite's glow or a label under a body carries nothing, so
    /// writing that body leaves every other link matching.
    /// </summary>
    private void KnowCarries()
    {
        if (carriesAt == Transform.ScaleChanges) return;
        carriesAt = Transform.ScaleChanges;
        riddenByTransform.Clear();
        foreach (var link in ridden)
        {
            link.Carries = false;
            riddenByTransform[link.Transform] = link;
        }
        foreach (var link in links)
            for (var up = link.Transform.Parent; up is not null; up = up.Parent)
                if (riddenByTransform.TryGetValue(up, out var above)) above.Carries = true;
        riddenByTransform.Clear();
    }

    /// <summary>Pushes transforms moved by code since the last exchange into their bodies.</summary>
    public void PushMovedTransforms()
    {
        long changes = Transform.Changes;
        if (changes == matchedAt) return;
        for (int i = 0; i < links.Count; i++) PushMovedTransform(links[i]);
        matchedAt = changes; // pushing moves bodies, never transforms
    }

    /// <summary>Pushes one body's transform, when code moved it since the last exchange.</summary>
    public void PushMovedTransform(BodyLink<TBody, TPose> link)
    {
        if (link.Stamp.Matches(link.Transform) || link.Transform.SceneObject.IsDestroyed) return;
        link.Stamp.Take(link.Transform);
        // Touched by code, even where it still stands as its body does: the rotation may no longer
        // be the one last written, so the next write-back writes it whole.
        link.Written = false;
        var seen = bridge.ReadTransform(link.Transform);
        if (bridge.SameSeen(seen, link.TransformPose)) return;
        link.TransformPose = seen;
        bridge.PlaceBody(link.Body, bridge.PoseOf(seen));
        link.BodyPose = bridge.ReadBody(link.Body);
        // Put there by code: drawn there at once, not slid to from where it was.
        link.Previous = link.BodyPose;
        link.Noted = true;
        link.Transform.ClearDrawnPose();
    }

    private static bool Interpolated(BodyLink<TBody, TPose> link) =>
        link.Rigidbody is { interpolation: RigidbodyInterpolation.Interpolate };

    /// <summary>Notes where the interpolated bodies are before a step (after code's moves were pushed).</summary>
    public void NoteBeforeStep()
    {
        for (int i = 0; i < ridden.Count; i++) NoteBeforeStep(ridden[i]);
    }

    /// <summary>Notes where one rigidbody's body is before a step, if it is interpolated: for a world that walks its bodies before the step anyway.</summary>
    public void NoteBeforeStep(BodyLink<TBody, TPose> link)
    {
        link.Noted = Interpolated(link);
        if (link.Noted) link.Previous = bridge.ReadBody(link.Body);
    }

    /// <summary>
    /// Has every interpolated body drawn <paramref name="remainder"/> of the way from its pose
    /// before the last step to the pose the step left it in. The transforms keep the true pose.
    /// </summary>
    public void DrawBetweenSteps(float remainder)
    {
        for (int i = 0; i < ridden.Count; i++)
        {
            var link = ridden[i];
            if (!Interpolated(link) || link.Transform.SceneObject.IsDestroyed) continue;
            var now = bridge.ReadBody(link.Body);
            if (!link.Noted || link.Previous.Equals(now)) { link.Transform.ClearDrawnPose(); continue; }
            bridge.DrawTransform(link.Transform, bridge.Lerp(link.Previous, now, remainder));
        }
    }

    /// <summary>Writes every rigidbody's body that moved in the step to its transform.</summary>
    public void WriteMovedBodies()
    {
        var walk = BeginWrites();
        for (int i = 0; i < ridden.Count; i++) WriteMoved(ridden[i], ref walk);
        EndWrites(walk);
    }

    /// <summary>What a walk writing moved bodies back knows as it goes (see <see cref="WriteMoved"/>).</summary>
    public struct WriteWalk
    {
        /// <summary>Every link matched its transform when the walk began.</summary>
        internal bool Matched;
        /// <summary>A transform written so far carries another link's (a body hung under a body), whose world pose moved too.</summary>
        internal bool Carried;
    }

    /// <summary>Begins a walk writing moved bodies back, for a world that walks its rigidbodies after the step anyway; no transform may be set between it and its end but by <see cref="WriteMoved"/>.</summary>
    public WriteWalk BeginWrites()
    {
        KnowCarries();
        return new() { Matched = Transform.Changes == matchedAt };
    }

    /// <summary>Writes one rigidbody's body to its transform, if it moved in the step.</summary>
    public void WriteMoved(BodyLink<TBody, TPose> link, ref WriteWalk walk)
    {
        var pose = bridge.ReadBody(link.Body);
        if (pose.Equals(link.BodyPose)) return; // asleep, static or held: nothing to write
        // A body that has not turned since the last write (a bead or a tile whose rotation is
        // held, a box sliding flat), under parents that have not moved, keeps the rotation that
        // write gave its transform: only its position is worked out and set.
        bool turnKept = link.Written && bridge.SameTurn(pose, link.BodyPose)
            && ((walk.Matched && !walk.Carried) || link.Stamp.Matches(link.Transform));
        link.BodyPose = pose;
        link.Written = true;
        // Read back, not the pose written: the transform rounds it (a rotation is normalised),
        // and a later look that found the rounding would take it for a move by code.
        if (turnKept) bridge.WritePosition(link.Transform, pose, ref link.TransformPose);
        else bridge.WriteTransform(link.Transform, pose, out link.TransformPose);
        // While every link matched and no transform written so far carries another, this one's
        // stamp matched until the write, which changed its own values alone.
        if (walk.Matched && !walk.Carried) link.Stamp.TakeOwn(link.Transform);
        else link.Stamp.Take(link.Transform);
        walk.Carried |= link.Carries;
    }

    /// <summary>Ends a walk of <see cref="WriteMoved"/>: every link was written or left matching its transform, and each write was taken at once, so they still all match unless a written transform carries another link's.</summary>
    public void EndWrites(in WriteWalk walk)
    {
        if (walk.Matched && !walk.Carried) matchedAt = Transform.Changes;
    }
}

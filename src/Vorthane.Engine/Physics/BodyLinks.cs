namespace Vorthane.Engine;

/// <summary>How one world reads and writes the poses of its bodies and of the transforms they follow.</summary>
internal interface IPoseBridge<TBody, TPose>
{
    TPose ReadTransform(Transform transform);
    void WriteTransform(Transform transform, TPose pose);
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
    public TPose TransformPose = default!;
    /// <summary>The body's pose when it was last written to the transform.</summary>
    public TPose BodyPose = default!;
    /// <summary>The transform's versions at the last exchange: while they match, code has not moved it.</summary>
    public TransformStamp Stamp;
    /// <summary>The body's pose before the last step, for drawing it between steps.</summary>
    public TPose Previous = default!;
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

    public int Count => links.Count;
    public BodyLink<TBody, TPose> this[int index] => links[index];

    public BodyLink<TBody, TPose> Add(TBody body, Transform transform, PhysicsBody? rigidbody)
    {
        var link = new BodyLink<TBody, TPose>(body, transform, rigidbody);
        link.TransformPose = bridge.ReadTransform(transform);
        link.BodyPose = bridge.ReadBody(body);
        link.Previous = link.BodyPose;
        link.Stamp.Take(transform);
        links.Add(link);
        return link;
    }

    public void Remove(TBody body)
    {
        for (int i = links.Count - 1; i >= 0; i--)
            if (links[i].Body == body) links.RemoveAt(i);
    }

    public void Clear() => links.Clear();

    /// <summary>Pushes transforms moved by code since the last exchange into their bodies.</summary>
    public void PushMovedTransforms()
    {
        for (int i = 0; i < links.Count; i++) PushMovedTransform(links[i]);
    }

    /// <summary>Pushes one body's transform, when code moved it since the last exchange.</summary>
    public void PushMovedTransform(BodyLink<TBody, TPose> link)
    {
        if (link.Stamp.Matches(link.Transform) || link.Transform.SceneObject.IsDestroyed) return;
        link.Stamp.Take(link.Transform);
        var pose = bridge.ReadTransform(link.Transform);
        if (pose.Equals(link.TransformPose)) return;
        link.TransformPose = pose;
        bridge.PlaceBody(link.Body, pose);
        link.BodyPose = bridge.ReadBody(link.Body);
        // Put there by code: drawn there at once, not slid to from where it was.
        link.Previous = link.BodyPose;
        link.Transform.ClearDrawnPose();
    }

    private static bool Interpolated(BodyLink<TBody, TPose> link) =>
        link.Rigidbody is { interpolation: RigidbodyInterpolation.Interpolate };

    /// <summary>Notes where the interpolated bodies are before a step (after code's moves were pushed).</summary>
    public void NoteBeforeStep()
    {
        for (int i = 0; i < links.Count; i++)
            if (Interpolated(links[i])) links[i].Previous = bridge.ReadBody(links[i].Body);
    }

    /// <summary>
    /// Has every interpolated body drawn <paramref name="remainder"/> of the way from its pose
    /// before the last step to the pose the step left it in. The transforms keep the true pose.
    /// </summary>
    public void DrawBetweenSteps(float remainder)
    {
        for (int i = 0; i < links.Count; i++)
        {
            var link = links[i];
            if (!Interpolated(link) || link.Transform.SceneObject.IsDestroyed) continue;
            var now = bridge.ReadBody(link.Body);
            if (link.Previous.Equals(now)) { link.Transform.ClearDrawnPose(); continue; }
            bridge.DrawTransform(link.Transform, bridge.Lerp(link.Previous, now, remainder));
        }
    }

    /// <summary>Writes every rigidbody's body that moved in the step to its transform.</summary>
    public void WriteMovedBodies()
    {
        for (int i = 0; i < links.Count; i++)
        {
            var link = links[i];
            if (link.Rigidbody is null) continue;
            var pose = bridge.ReadBody(link.Body);
            if (pose.Equals(link.BodyPose)) continue; // asleep, static or held: nothing to write
            link.BodyPose = pose;
            bridge.WriteTransform(link.Transform, pose);
            // Read back, not the pose written: the transform rounds it (a rotation is normalised),
            // and a later look that found the rounding would take it for a move by code.
            link.TransformPose = bridge.ReadTransform(link.Transform);
            link.Stamp.Take(link.Transform);
        }
    }
}

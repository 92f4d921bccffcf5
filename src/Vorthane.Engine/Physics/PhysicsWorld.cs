namespace Vorthane.Engine;

/// <summary>
/// What a scene's physics world does alike in 2D and 3D: the list of its colliders, with each
/// membership change sent to the world's own way of making and removing bodies and shapes; the
/// links that keep bodies (<typeparamref name="TBody"/>) and transforms in step; the contact book.
/// A world says how its library reads and writes a pose and describes a contact.
/// </summary>
public abstract class PhysicsWorld<TCollider, TRigidbody, TBody, TPose, TCollision> : SceneModule, IPhysicsMembers
    where TCollider : PhysicsCollider
    where TRigidbody : PhysicsBody
    where TBody : class
    where TPose : struct, IEquatable<TPose>
    where TCollision : class
{
    private protected readonly List<TCollider> colliders = [];
    private protected readonly BodyLinks<TBody, TPose> links;
    private protected readonly ContactBook<TCollider, TCollision> contacts;

    private protected PhysicsWorld()
    {
        links = new BodyLinks<TBody, TPose>((IPoseBridge<TBody, TPose>)this);
        contacts = new ContactBook<TCollider, TCollision>((IContactWorld<TCollider, TCollision>)this);
    }

    /// <summary>Pushes transforms moved by code into their bodies now.</summary>
    public virtual void SyncTransforms() => links.PushMovedTransforms();

    protected internal override void AfterPhysics(float remainder) => links.DrawBetweenSteps(remainder);

    void IPhysicsMembers.Add(PhysicsCollider collider)
    {
        stirred = true;
        var c = (TCollider)collider;
        if (!colliders.Contains(c)) colliders.Add(c);
        Build(c);
    }

    void IPhysicsMembers.Remove(PhysicsCollider collider)
    {
        stirred = true;
        Unbuild((TCollider)collider);
        colliders.Remove((TCollider)collider);
    }

    void IPhysicsMembers.Rebuild(PhysicsCollider collider)
    {
        stirred = true;
        if (colliders.Contains((TCollider)collider)) Build((TCollider)collider);
    }

    void IPhysicsMembers.Add(PhysicsBody body)
    {
        stirred = true;
        var rb = (TRigidbody)body;
        AddBody(rb);
        // Colliders made before this body were static bodies of their own; join them up.
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            var c = colliders[i];
            if (c.InWorld && c.BodyObject != rb.SceneObject && c.SceneObject.GetBehaviourInParent<TRigidbody>() == rb) Build(c);
        }
    }

    void IPhysicsMembers.Remove(PhysicsBody body) { stirred = true; RemoveBody((TRigidbody)body); }
    void IPhysicsMembers.RefreshEnabled(PhysicsBody body) { stirred = true; RefreshEnabled((TRigidbody)body); }
    void IPhysicsMembers.RefreshMass(PhysicsBody body) { stirred = true; RefreshMass((TRigidbody)body); }
    void IPhysicsMembers.RefreshBody(PhysicsBody body) { stirred = true; RefreshBody((TRigidbody)body); }
    void IPhysicsMembers.Stir() => stirred = true;

    // ---- the quiet step ----
    // A pile at rest is most of what a toy's world is most of the time, and then the library's own
    // step costs next to nothing: it skips sleeping bodies. Going over every body to push, write
    // back and read contacts would cost many times that, and find nothing. So a step after which
    // every body was still, with nothing woken, moved or changed by code since, is left to the
    // library alone, and the trigger overlaps, which go on at rest, are told their stays again.
    // A rigidbody's fields written by code on a resting body have no effect until it moves; a
    // whole step every so often still reads them within a fraction of a second. (A collider's
    // setting remakes its shapes as it is set, and that stirs the world.)

    /// <summary>How many quiet steps in a row at most, before a whole one looks at every field again.</summary>
    private const int WholeStepEvery = 25;

    private bool stirred = true;
    private bool allStill;
    private long transformsSeen = -1;
    private int quietSteps;

    /// <summary>Whether this step may be left to the library alone (see above).</summary>
    private protected bool CanStepQuietly()
    {
        if (stirred || !allStill || Transform.Changes != transformsSeen) return false;
        return ++quietSteps < WholeStepEvery;
    }

    /// <summary>Ends a whole step: notes whether any body still moves, and how the transforms stand after the write-back.</summary>
    private protected void EndWholeStep(bool anyMoving)
    {
        allStill = !anyMoving;
        stirred = false;
        transformsSeen = Transform.Changes;
        quietSteps = 0;
    }

    /// <summary>(Re)makes the collider's shapes from its current settings and transform, on its rigidbody's body or a static body of its own.</summary>
    private protected void Build(TCollider c)
    {
        Unbuild(c);
        if (c.Wanted) MakeShapes(c, c.BodyToJoin<TRigidbody>());
    }

    /// <summary>Makes the shapes of a collider that has none, on the rigidbody's body or (with none) a static body of its own.</summary>
    private protected abstract void MakeShapes(TCollider c, TRigidbody? rb);
    private protected abstract void Unbuild(TCollider c);
    private protected abstract void AddBody(TRigidbody rb);
    private protected abstract void RemoveBody(TRigidbody rb);
    internal abstract void RefreshEnabled(TRigidbody rb);
    internal abstract void RefreshMass(TRigidbody rb);
    internal abstract void RefreshBody(TRigidbody rb);

    protected internal override void Dispose()
    {
        colliders.Clear();
        links.Clear();
        contacts.Clear();
    }
}

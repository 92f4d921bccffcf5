using System.Numerics;
using Vorthane.Engine;
using Vorthane.Sound;

namespace Vorthane.Toys.Physics;

/// <summary>
/// Makes a body knock when it hits something, as loud and as bright as the hit. The strength is
/// the closing speed along the contact's normal, from the velocities the two had before the step
/// that brought them together: the world reports a contact after it has solved it, when a stone
/// that landed is already at rest and its velocity says nothing of how hard it came down. A
/// sideways slide into a neighbour is therefore soft, and a pile settling, whose bodies touch
/// again at a crawl, is silent.
/// <para>
/// Works in either world. A body of the 2D world gives its velocity; anything else (a bead hung
/// on a hinge, whose body sits at the pivot) is timed by how far it moved in the last step.
/// When both bodies of a contact carry one, only the first to hear it plays, at the pair's speed.
/// </para>
/// </summary>
public class ImpactSound : Behaviour, ICollisionEnterHandler<Collision2D>, ICollisionEnterHandler<Collision>
{
    /// <summary>What this body is made of.</summary>
    public ImpactMaterial material;
    /// <summary>The closing speed (world units a second) of the hardest knock: faster is no louder.</summary>
    public float fullSpeed = 6f;
    /// <summary>The loudness of every knock, 0..1: a toy of many bodies hitting at once sounds each one softer.</summary>
    public float gain = 1f;
    /// <summary>Slower than this (world units a second) a contact is silent: a brick rocking on the floor, a body sliding over a bend.</summary>
    public float quietSpeed;
    /// <summary>What to sound instead when the body hits a given object (a ball in a glass cup rings the glass); null keeps the body's own.</summary>
    public Func<SceneObject, ImpactMaterial?>? materialAgainst;

    [NonSerialized] private Rigidbody2D? body2D;
    // Before the step: the 2D body's own velocity, and how fast the object moved in the step before.
    [NonSerialized] private Vector3 bodyVelocity, moved, lastPosition;
    [NonSerialized] private bool placed;
    [NonSerialized] private int stepsLived;
    // The partner this body last sounded a hit with, and the step: the partner's own call stays quiet.
    [NonSerialized] private SceneObject? soundedWith;
    [NonSerialized] private long soundedAt = -1;
    [NonSerialized] private static long stepCount;

    protected override void OnBeforeFirstFrame() => body2D = GetBehaviour<Rigidbody2D>();

    protected override void OnPhysicsStep()
    {
        stepCount++;
        var at = Transform.Position;
        moved = placed && Time.FixedDeltaTime > 0 ? (at - lastPosition) / Time.FixedDeltaTime : Vector3.Zero;
        // A 2D body carried by its parent (a bead's outline) is moved, not driven: its own velocity is nothing.
        bodyVelocity = body2D.Exists() && body2D!.BodyType == RigidbodyType2D.Dynamic && body2D.Velocity != Vector2.Zero ? new Vector3(body2D.Velocity, 0) : moved;
        lastPosition = at;
        placed = true;
        stepsLived++;
    }

    public void OnCollisionEnter(Collision2D collision)
    {
        var other = collision.SceneObject;
        var otherVelocity = other.GetBehaviour<ImpactSound>() is { } o ? o.bodyVelocity : collision.Rigidbody is { } b ? new Vector3(b.Velocity, 0) : Vector3.Zero;
        var closing = bodyVelocity - otherVelocity;
        float speed = closing.Length();
        if (speed / fullSpeed < Impacts.Threshold) return;
        var contacts = collision.Contacts;
        if (contacts.Count > 0) speed = MathF.Abs(Vector2.Dot(closing.XY(), contacts[0].Normal));
        Sound(other, speed, contacts.Count > 0 ? new Vector3(contacts[0].Point, 0) : Transform.Position);
    }

    public void OnCollisionEnter(Collision collision)
    {
        var other = collision.SceneObject;
        // A 3D body may sit away from what it carries (a bead's at the hinge): its collider's own motion tells.
        var otherVelocity = other.GetBehaviour<ImpactSound>() is { } o ? o.moved : collision.Rigidbody?.Velocity ?? Vector3.Zero;
        var closing = moved - otherVelocity;
        float speed = closing.Length();
        if (speed / fullSpeed < Impacts.Threshold) return;
        var contacts = collision.Contacts;
        if (contacts.Count > 0) speed = MathF.Abs(Vector3.Dot(closing, contacts[0].Normal));
        Sound(other, speed, contacts.Count > 0 ? contacts[0].Point : Transform.Position);
    }

    /// <summary>Steps after a body appears in which it makes no sound: a toy's bodies settling as it opens are not heard.</summary>
    public const int SettlingSteps = 15;

    private void Sound(SceneObject other, float speed, Vector3 where)
    {
        if (speed < quietSpeed || stepsLived <= SettlingSteps) return;
        if (other.GetBehaviour<ImpactSound>() is { } partner && partner.soundedAt == stepCount && partner.soundedWith == SceneObject) return;
        var made = materialAgainst?.Invoke(other) ?? material;
        float pan = Camera.Main is { } camera ? Audio.PanOf(camera.WorldToScreenPoint(where).X) : 0f;
        if (!Impacts.Hit(made, speed / fullSpeed, pan, key: this, gain: gain)) return;
        soundedWith = other;
        soundedAt = stepCount;
    }
}

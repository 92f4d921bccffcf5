namespace Vorthane.Engine;

/// <summary>
/// What a collision callback is told, in either world: the other collider and where the two touch.
/// Each world fills one report for every callback (a resting pile reports every contact every
/// step), so it is valid during the callback only: read what is needed, never keep the report.
/// </summary>
public abstract class CollisionReport<TCollider, TContact> where TCollider : PhysicsCollider
{
    private TCollider collider = null!;
    private TCollider ownCollider = null!;
    // One list for every callback, as the report is one: a body rolling along a wall reads its
    // contact points every step.
    private readonly List<TContact> contacts = new(4);
    private bool contactsRead;

    private protected void Fill(TCollider other, TCollider own)
    {
        collider = other;
        ownCollider = own;
        contactsRead = false;
    }

    /// <summary>The other object's collider.</summary>
    public TCollider Collider => collider;
    /// <summary>This object's own collider in the contact.</summary>
    public TCollider OwnCollider => ownCollider;
    public SceneObject SceneObject => collider.SceneObject;
    public Transform Transform => collider.Transform;
    /// <summary>The other object's tag.</summary>
    public string Tag => collider.SceneObject.Tag;

    /// <summary>
    /// Where the two touch, normals pointing away from the other collider; read from the world the
    /// first time it is asked for (most callbacks never ask), empty once they have parted. The list
    /// is the report's own and is refilled for the next callback: copy the points that are kept.
    /// </summary>
    public IReadOnlyList<TContact> Contacts
    {
        get
        {
            if (!contactsRead)
            {
                contacts.Clear();
                ReadContacts(contacts);
                contactsRead = true;
            }
            return contacts;
        }
    }

    private protected abstract void ReadContacts(List<TContact> into);
}

/// <summary>Surface of a collider: how it slides and how it bounces.</summary>
[Serializable]
public abstract class SurfaceMaterial
{
    public float friction;
    public float bounciness;

    private protected SurfaceMaterial(float friction, float bounciness)
    {
        this.friction = friction;
        this.bounciness = bounciness;
    }
}

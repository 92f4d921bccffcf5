namespace Vorthane.Engine;

// Listeners of contacts and of the pointer on world colliders. A behaviour implements the ones it
// wants and hears nothing else: the world asks each behaviour of the two objects in a contact
// whether it implements the listener for that moment, so a collision report is filled only for
// behaviours that read it. The collider type says the world: Collider2D for 2D, Collider for 3D.
// Who hears a contact: the collider's object and, when its body sits on another object, that
// object too.

/// <summary>The collider began to overlap a trigger, or a trigger began to overlap it.</summary>
public interface ITriggerEnterHandler<TCollider> where TCollider : PhysicsCollider { void OnTriggerEnter(TCollider other); }
/// <summary>Each physics step the overlap with a trigger goes on.</summary>
public interface ITriggerStayHandler<TCollider> where TCollider : PhysicsCollider { void OnTriggerStay(TCollider other); }
public interface ITriggerExitHandler<TCollider> where TCollider : PhysicsCollider { void OnTriggerExit(TCollider other); }

/// <summary>Two solid colliders began to touch. The report is the world's one object: read it during the call, never keep it.</summary>
public interface ICollisionEnterHandler<TCollision> where TCollision : class { void OnCollisionEnter(TCollision collision); }
/// <summary>Each physics step two solid colliders go on touching, while either of them moves (a pile asleep is not told).</summary>
public interface ICollisionStayHandler<TCollision> where TCollision : class { void OnCollisionStay(TCollision collision); }
public interface ICollisionExitHandler<TCollision> where TCollision : class { void OnCollisionExit(TCollision collision); }

/// <summary>The pointer went down over one of this object's colliders.</summary>
public interface IColliderPointerDownHandler { void OnPointerDownOnCollider(); }
/// <summary>The pointer went up after going down on this object's collider, wherever it is now.</summary>
public interface IColliderPointerUpHandler { void OnPointerUpAfterPress(); }
/// <summary>Each frame the pointer is held over this object's collider.</summary>
public interface IColliderPointerOverHandler { void OnPointerOverCollider(); }

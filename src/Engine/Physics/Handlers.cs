namespace Handheld.Engine.Physics;

/// <summary>
/// Trigger callbacks for behaviours. A behaviour implements this interface and writes only the methods it
/// needs (the others default to nothing, and the engine does not call them). Calls come after each fixed
/// step, never during the solver, to every active and enabled implementer on both objects of a pair (and
/// on the rigidbody's object when the collider is a child of it). Enter comes once when two colliders
/// start to overlap and at least one is a trigger, Stay every fixed step while they do, Exit once when they
/// stop, when either collider is disabled or its object deactivated, and when either is destroyed (the
/// surviving side still hears Exit; the destroyed side's behaviours are gone and are not called). Exits
/// caused by disabling or destroying come at the next fixed step. Overlaps are only followed where one
/// of the two objects (or a rigidbody's object) carries a handler, so a handler added while an overlap is
/// under way hears it begin (Enter) at the next step.
/// <para>Why interfaces: only implementers are looked at, a type writes just the methods it needs, and the
/// engine finds once per type which ones it wrote (the others are never called).</para>
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}

/// <summary>
/// Collision callbacks for behaviours, delivered like <see cref="ITriggerHandler"/> for solid contacts
/// (at least one side a non-kinematic rigidbody). The <see cref="Collision"/> passed in is reused by the
/// engine: it is valid only during the call; copy what you need to keep.
/// <para>Contacts are only followed for colliders whose object (or body's object) carries a handler, so
/// a handler added while a contact is under way may hear it begin (Enter) at the next step.</para>
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision) { }
    void OnCollisionStay(Collision collision) { }
    void OnCollisionExit(Collision collision) { }
}

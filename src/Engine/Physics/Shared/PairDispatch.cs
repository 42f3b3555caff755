namespace Handheld.Engine.Physics;

/// <summary>
/// What the 3D and 2D callbacks do not share: the names of their handler methods, and how a contact point
/// reads from the other collider's side. Everything else of the dispatch is <see cref="PairDispatch{TCollider, TContact, TCollision, TTrigger, TCollisionHandler, TKinds}"/>.
/// </summary>
internal interface IHandlerKinds<TCollider, TContact, TCollision>
{
    /// <summary>Calls the trigger handler's Enter, Stay or Exit (<see cref="HandlerInfo.Enter"/> and so on).</summary>
    static abstract void Trigger(Behaviour handler, byte kind, TCollider other);

    /// <summary>Calls the collision handler's Enter, Stay or Exit.</summary>
    static abstract void Collide(Behaviour handler, byte kind, TCollision collision);

    /// <summary>The contact as the pair's second collider sees it: normal reversed, the two colliders swapped.</summary>
    static abstract TContact Flip(TContact contact);
}

/// <summary>
/// The trigger and collision dispatch both worlds run once the pair table has an event: the handlers on a
/// collider's object and its body's object are called through structs, so nothing is allocated per contact.
/// </summary>
internal static class PairDispatch<TCollider, TContact, TCollision, TTrigger, TCollisionHandler, TKinds>
    where TCollider : class
    where TContact : struct
    where TCollision : class
    where TTrigger : class
    where TCollisionHandler : class
    where TKinds : IHandlerKinds<TCollider, TContact, TCollision>
{
    public static void SendTrigger(SceneObject? self, SceneObject? bodyObject, TCollider other, byte kind)
    {
        var call = new TriggerCall { other = other };
        HandlerInfo<TTrigger, TCollisionHandler>.Send(self, bodyObject, kind, ref call);
    }

    public static void SendCollision(SceneObject? self, SceneObject? bodyObject, TCollision collision, byte kind)
    {
        var call = new CollisionCall { collision = collision };
        HandlerInfo<TTrigger, TCollisionHandler>.Send(self, bodyObject, kind, ref call);
    }

    /// <summary>Copies a pair's contacts into a collision's buffer as one side sees them; returns how many.</summary>
    public static int CopyContacts(ReadOnlySpan<TContact> contacts, TContact[] buffer, bool forFirst)
    {
        for (int k = 0; k < contacts.Length; k++) buffer[k] = forFirst ? contacts[k] : TKinds.Flip(contacts[k]);
        return contacts.Length;
    }

    private struct TriggerCall : IHandlerCall
    {
        public TCollider other;
        public readonly int First => HandlerInfo.TriggerEnter;
        public readonly bool Implements(Behaviour b) => b is TTrigger;
        public readonly void Invoke(Behaviour b, byte kind) => TKinds.Trigger(b, kind, other);
    }

    private struct CollisionCall : IHandlerCall
    {
        public TCollision collision;
        public readonly int First => HandlerInfo.CollisionEnter;
        public readonly bool Implements(Behaviour b) => b is TCollisionHandler;
        public readonly void Invoke(Behaviour b, byte kind) => TKinds.Collide(b, kind, collision);
    }
}

/*
 * Shared helpers for the physics tests: behaviours that note the callbacks they receive, and
 * Build, which makes scene objects with colliders and bodies in one call. Tests attach a recorder
 * to a built object, step the engine, then inspect what was noted.
 */
using System.Numerics;
using Handheld.Engine;
using Handheld.Engine.Physics;

namespace Handheld.Engine.Tests.Physics;

using Physics = Handheld.Engine.Physics.Physics;

/// <summary>Records every physics callback its object receives, as "kind:otherName".</summary>
internal sealed class Recorder : Behaviour, ITriggerHandler, ICollisionHandler
{
    /// <summary>
    /// Entries are in order of arrival. Prefixes are tenter, tstay and texit for triggers, and
    /// center, cstay and cexit for collisions, where "center" means collision enter.
    /// </summary>
    public readonly List<string> log = new();
    public Vector3 lastNormal, lastRelativeVelocity;
    public int lastContactCount;
    /// <summary>
    /// Both hooks run last in their callback, so a test's code can already see the new log entry
    /// and, for collisions, the updated last values.
    /// </summary>
    public Action<Collision>? onCollisionEnter;
    public Action<Collider>? onTriggerEnter;

    public void OnTriggerEnter(Collider other) { log.Add("tenter:" + other.name); onTriggerEnter?.Invoke(other); }
    public void OnTriggerStay(Collider other) => log.Add("tstay:" + other.name);
    public void OnTriggerExit(Collider other) => log.Add("texit:" + other.name);

    public void OnCollisionEnter(Collision c)
    {
        log.Add("center:" + c.collider.name);
        lastContactCount = c.contactCount;
        // With no contacts the earlier normal is kept, as there is no first element to read.
        if (c.contactCount > 0) lastNormal = c.contacts[0].normal;
        lastRelativeVelocity = c.relativeVelocity;
        onCollisionEnter?.Invoke(c);
    }

    public void OnCollisionStay(Collision c) => log.Add("cstay:" + c.collider.name);
    public void OnCollisionExit(Collision c) => log.Add("cexit:" + c.collider.name);

    /// <summary>
    /// Matches the whole entry, prefix and name, for example "tenter:ball".
    /// </summary>
    public int Count(string entry) => log.Count(e => e == entry);
}

/// <summary>Only the enter callback is written: the others are interface defaults and must not be called.</summary>
internal sealed class EnterOnly : Behaviour, ITriggerHandler
{
    public int enters;
    public void OnTriggerEnter(Collider other) => enters++;
}

internal static class Build
{
    /// <summary>
    /// The position is in place before the collider is attached; query tests cast straight after
    /// this call with no SyncTransforms between. The setup action runs last, on the attached
    /// collider, so it can also reach the object's transform and layer.
    /// </summary>
    public static T Add<T>(string name, Vector3 position, Action<T>? setup = null, Transform? parent = null) where T : Collider
    {
        var o = new SceneObject(name, parent);
        o.transform.position = position;
        var c = o.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    public static BoxCollider Floor(float y = 0f)
    {
        // Top face at y.
        return Add<BoxCollider>("floor", new Vector3(0, y - 0.5f, 0), b => b.size = new Vector3(20, 1, 20));
    }

    /// <summary>
    /// Returns the body rather than the collider; the collider is reachable through the same scene
    /// object.
    /// </summary>
    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f)
    {
        var o = new SceneObject(name);
        o.transform.position = position;
        o.AddComponent<SphereCollider>().radius = radius;
        return o.AddComponent<Rigidbody>();
    }
}

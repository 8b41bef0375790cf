/*
 * Reflects over a behaviour type once and keeps one flag per callback, so later lookups cost a
 * dictionary read. For returns the cached instance, or builds one through Overrides and stores it.
 * Callers asking for the same type share that instance, so changing a flag afterwards would affect
 * them all.
 */
using System.Reflection;
using Skyreach.Platform.Physics;

namespace Skyreach.Platform.Core;

/// <summary>Which frame callbacks a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourHooks
{
    private static readonly Dictionary<Type, BehaviourHooks> cache = new();

    public bool fixedUpdate, update, lateUpdate, overlay, applicationPause, animatorMove;
    public bool collisionEnter, collisionStay, collisionExit, triggerEnter, triggerStay, triggerExit;

    public bool AnyCollision => collisionEnter || collisionStay || collisionExit;

    public static BehaviourHooks For(Type type)
    {
        // Held during the build too, so two threads asking for the same new type get one instance.
        lock (cache)
        {
            if (cache.TryGetValue(type, out var h)) return h;
            h = new BehaviourHooks
            {
                fixedUpdate = Overrides(type, nameof(Behaviour.FixedUpdate)),
                update = Overrides(type, nameof(Behaviour.Update)),
                lateUpdate = Overrides(type, nameof(Behaviour.LateUpdate)),
                overlay = Overrides(type, nameof(Behaviour.OnOverlay), typeof(IOverlay)),
                applicationPause = Overrides(type, nameof(Behaviour.OnApplicationPause), typeof(bool)),
                animatorMove = Overrides(type, nameof(Behaviour.OnAnimatorMove)),
                collisionEnter = Overrides(type, nameof(Behaviour.OnCollisionEnter), typeof(Collision)),
                collisionStay = Overrides(type, nameof(Behaviour.OnCollisionStay), typeof(Collision)),
                collisionExit = Overrides(type, nameof(Behaviour.OnCollisionExit), typeof(Collision)),
                triggerEnter = Overrides(type, nameof(Behaviour.OnTriggerEnter), typeof(Collider)),
                triggerStay = Overrides(type, nameof(Behaviour.OnTriggerStay), typeof(Collider)),
                triggerExit = Overrides(type, nameof(Behaviour.OnTriggerExit), typeof(Collider)),
            };
            cache[type] = h;
            return h;
        }
    }

    private static bool Overrides(Type type, string name, params Type[] args)
    {
        // The argument types select the exact signature; by name alone, an added overload such as
        // Update(int) would make the lookup ambiguous and throw.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        // A type that merely inherits Update finds Behaviour as the declarer and gets false; an
        // override in a base class between them gives true.
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}

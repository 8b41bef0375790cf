using System.Linq.Expressions;
using System.Reflection;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Animation;

/// <summary>
/// The public method an animation event calls on a behaviour type, found once per type and name and compiled into a
/// delegate, so delivering an event neither boxes nor allocates.
/// </summary>
internal static class AnimationEventReceivers
{
    private static readonly Dictionary<(Type, string), Action<Behaviour, float>?> cache = new();

    public static Action<Behaviour, float>? For(Type type, string function)
    {
        lock (cache)
        {
            if (cache.TryGetValue((type, function), out var call)) return call;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
            var method = type.GetMethod(function, flags, null, [typeof(float)], null) ??
                         type.GetMethod(function, flags, null, Type.EmptyTypes, null);
            if (method is not null)
            {
                var target = Expression.Parameter(typeof(Behaviour), "target");
                var value = Expression.Parameter(typeof(float), "value");
                var self = Expression.Convert(target, type);
                Expression body = method.GetParameters().Length == 1
                    ? Expression.Call(self, method, value)
                    : Expression.Call(self, method);
                call = Expression.Lambda<Action<Behaviour, float>>(body, target, value).Compile();
            }
            cache[(type, function)] = call;
            return call;
        }
    }
}

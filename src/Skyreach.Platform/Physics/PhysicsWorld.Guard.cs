using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Physics;

internal sealed partial class PhysicsWorld
{
    /// <summary>A body's pose and speeds as they last went into a step.</summary>
    private struct GoodState
    {
        public Rigidbody? body;
        public Vector3 position, velocity, angularVelocity;
        public Quaternion orientation;
    }

    // By body slot; a slot handed to another body since is told apart by the body it names.
    private GoodState[] goodStates = new GoodState[64];
    private readonly HashSet<Rigidbody> reportedBroken = new();

    /// <summary>
    /// Just before the solver: a body whose pose or speed is not a number (a broken input, a bad script, a game
    /// sum that overflowed) would stop the step for good, so it goes back to its last good state instead, with one
    /// log line per body. Good states are kept for the next time.
    /// </summary>
    private void RestoreBrokenBodies()
    {
        if (goodStates.Length < bodies.Count) Array.Resize(ref goodStates, Math.Max(bodies.Count, goodStates.Length * 2));
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            // A kinematic body with no colliders that did not move this step touches nothing in it (see PrepareBodies);
            // it is looked at again in the first step it has colliders, turns dynamic or moves, before the solver.
            if (b.IsKinematicFast && b.colliders.Count == 0 && !b.movedThisStep) continue;
            var jb = b.jbody!;
            Vector3 p = jb.Position, v = jb.Velocity, w = jb.AngularVelocity;
            Quaternion q = jb.Orientation;
            ref var good = ref goodStates[i];
            if (Finite(p) && Finite(v) && Finite(w) && Finite(q))
            {
                good = new GoodState { body = b, position = p, velocity = v, angularVelocity = w, orientation = q };
                continue;
            }

            var known = good.body == b;
            if (!known) good = FallbackState(b);
            jb.Position = good.position;
            jb.Orientation = good.orientation;
            jb.Velocity = b.IsKinematicFast ? Vector3.Zero : good.velocity;
            jb.AngularVelocity = b.IsKinematicFast ? Vector3.Zero : good.angularVelocity;
            b.ClearForces();
            // A kinematic move under way lands where the body now is, not on the broken target.
            b.moveRotationTarget = good.orientation;
            b.movePositionTarget = good.position - Vector3.Transform(b.com, good.orientation);
            WriteOne(b);
            PlaceColliders(b);
            if (reportedBroken.Add(b))
                Log.Warning($"Physics: '{b.gameObject.GetPath()}' was given a position, turn or speed that is not a number; it goes back to its last good state.");
        }
    }

    /// <summary>For a body broken before any good step: its object's pose if that is sound, else the origin, at rest.</summary>
    private static GoodState FallbackState(Rigidbody b)
    {
        var t = b.transform;
        var p = t.position;
        var q = t.rotation;
        if (!Finite(p) || !Finite(q)) (p, q) = (Vector3.Zero, Quaternion.Identity);
        return new GoodState { body = b, position = p + Vector3.Transform(b.com, q), orientation = q };
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}

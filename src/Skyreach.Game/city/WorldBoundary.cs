using System.Numerics;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;

namespace Skyreach.City;

/// <summary>
/// Keeps the hero in the world: a wall he cannot pass round the ground's area, and a fall far below the ground (the
/// body slipping through a roof or the floor) puts him back on the last ground he stood on.
/// </summary>
/// <remarks>Metres, world space. Runs in the physics step, so the body is held before the solver moves it on.</remarks>
public sealed class WorldBoundary : Behaviour
{
    private static readonly int OnGroundId = Animator.StringToHash("OnGround");
    private static readonly int IsCrawlingId = Animator.StringToHash("isCrawling");
    private static readonly int GrappleId = Animator.StringToHash("grapple");
    private static readonly int IsGlidingId = Animator.StringToHash("isGliding");

    /// <summary>The area the hero may stand in, on the ground plane.</summary>
    public float minX = -500f, minZ = -500f, maxX = 500f, maxZ = 500f;

    /// <summary>The top of the ground; nothing the hero can stand on lies lower.</summary>
    public float groundHeight;

    /// <summary>How far under the ground a fall is taken as lost.</summary>
    public float fallDepth = 25f;

    /// <summary>The last place the hero stood on solid ground inside the area; where he began until then.</summary>
    public Vector3 lastSafePosition;

    private Transform? hero;
    private Rigidbody? body;
    private Animator? animator;

    public override void FixedUpdate()
    {
        if (!hero.IsAlive() && !FindHero()) return;
        var p = hero!.position;

        if (p.Y < groundHeight - fallDepth)
        {
            PutBack();
            return;
        }

        var held = new Vector3(Math.Clamp(p.X, minX, maxX), p.Y, Math.Clamp(p.Z, minZ, maxZ));
        var outside = held.X != p.X || held.Z != p.Z;
        if (outside) Place(held);
        if (body is not null && !body.isKinematic)
        {
            // The speed that would carry him over the line in this step is cut to what takes him just up to it,
            // so he stops at it; he may still slide along it or fall.
            var v = body.velocity;
            var dt = Time.fixedDeltaTime;
            var cut = new Vector3(Reach(held.X, v.X, minX, maxX, dt), v.Y, Reach(held.Z, v.Z, minZ, maxZ, dt));
            if (cut != v) body.velocity = cut;
        }
        if (!outside && StandingOnGround()) lastSafePosition = p;
    }

    /// <summary>A speed along one axis, cut so that one step from x stays within min…max.</summary>
    private static float Reach(float x, float v, float min, float max, float dt)
    {
        if (v > 0f && x + v * dt > max) return MathF.Max(0f, (max - x) / dt);
        if (v < 0f && x + v * dt < min) return MathF.Min(0f, (min - x) / dt);
        return v;
    }

    private bool FindHero()
    {
        var go = GameObject.FindWithTag(WantedLevelManager.PlayerTag);
        if (go is null) return false;
        hero = go.transform;
        body = go.GetComponent<Rigidbody>();
        animator = go.GetComponent<Animator>();
        lastSafePosition = hero.position;
        return true;
    }

    private bool StandingOnGround() =>
        animator.IsAlive() && animator.GetBool(OnGroundId) && !animator.GetBool(IsCrawlingId) && !animator.GetBool(GrappleId) &&
        !animator.GetBool(IsGlidingId);

    private void PutBack()
    {
        Place(lastSafePosition);
        if (body is not null && !body.isKinematic)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
    }

    private void Place(Vector3 p)
    {
        if (body is null)
        {
            hero!.position = p;
            return;
        }
        body.position = p;
        // Overrides a move already asked for in this step (the glide's), which would carry him on past.
        body.MovePosition(p);
    }
}

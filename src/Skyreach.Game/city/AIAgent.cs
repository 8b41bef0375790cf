using System.Numerics;
using Skyreach.Hero;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;

namespace Skyreach.City;

/// <summary>
/// Moves a person without a navigation agent: straight at the hero or away from him, turning aside where three
/// feeler rays at eye height meet something.
/// </summary>
public sealed class AIAgent : Behaviour
{
    public const string PlayerTag = "Player";
    private const float EyeHeight = 0.5f;
    private const float FrontRayScale = 1.3f;
    // Fleeing aims far beyond the hero's mirror point, so the walk away never counts as arrived.
    private const float FleeScale = -100f;

    /// <summary>Length of the side rays, metres; the front one reaches 1.3 times as far.</summary>
    public float rayLength;

    /// <summary>Angle of the side rays off the heading, degrees; a second ray at half the angle tries when it misses.</summary>
    public float maxAngle;

    public int detectableLayers;

    /// <summary>Degrees per second of turning aside.</summary>
    public float turnSpeed;

    /// <summary>The hero, found by his tag when unset.</summary>
    public GameObject? player;

    private Vector3 moveDir;
    private bool leftSideRayHit;
    private bool rightSideRayHit;
    private bool frontRayHit;
    private AIBehaviour? aiBehaviour;
    private ThirdPersonCharacter? character;

    internal Vector3 MoveDir => moveDir;
    internal bool FrontRayHit => frontRayHit;
    internal bool LeftSideRayHit => leftSideRayHit;
    internal bool RightSideRayHit => rightSideRayHit;

    public override void Start()
    {
        character = GetComponent<ThirdPersonCharacter>();
        aiBehaviour = GetComponent<AIBehaviour>();
    }

    public override void Update()
    {
        if (!player.IsAlive() && GameObject.FindWithTag(PlayerTag) is { } hero) player = hero;
        // A motor switched off (a ragdoll, a seat in a car) is not walked.
        if (character is null || !character.enabled || aiBehaviour is null) return;

        var eye = transform.position + new Vector3(0f, EyeHeight, 0f);
        frontRayHit = Ray(eye, 0f, rayLength * FrontRayScale);
        rightSideRayHit = Ray(eye, maxAngle, rayLength) || Ray(eye, maxAngle * 0.5f, rayLength);
        leftSideRayHit = Ray(eye, -maxAngle, rayLength) || Ray(eye, -maxAngle * 0.5f, rayLength);

        var turn = 0f;
        var mayTurnBody = false;
        if (frontRayHit)
        {
            if (!leftSideRayHit) turn = -1f;
            else if (!rightSideRayHit) turn = 1f;
        }
        else if (leftSideRayHit) turn = 1f;
        else if (rightSideRayHit) turn = -1f;
        else mayTurnBody = true;
        if (turn != 0f) transform.Rotate(0f, turn * turnSpeed * Time.deltaTime, 0f);

        if (!player.IsAlive()) return;
        var d = player.transform.position - transform.position;
        bool running;
        var hostile = aiBehaviour.agentCurrentState != AgentState.Normal;
        if (aiBehaviour.agentBehaviour == AgentBehaviour.Aggressive && hostile)
        {
            moveDir = d;
            running = true;
        }
        else
        {
            moveDir = FleeScale * d;
            running = aiBehaviour.agentBehaviour == AgentBehaviour.Normal && hostile;
        }

        if (moveDir.Length() > aiBehaviour.minDistanceForWeaponAttack)
            character.Move(Vector3.Normalize(moveDir), false, false, false, mayTurnBody, !running);
        else
            character.Move(Vector3.Zero, false, false, false, false, false);
    }

    /// <summary>The horizontal unit vector at angle degrees off the current heading (positive to the right).</summary>
    public Vector3 DirectionFormAngle(float angle)
    {
        var a = (transform.eulerAngles.Y + angle) * Mathf.Deg2Rad;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    // Trigger volumes (road nodes, pickups) are nothing to walk round.
    private bool Ray(Vector3 eye, float angle, float length) =>
        Physics.Raycast(eye, DirectionFormAngle(angle), out _, length, detectableLayers, QueryTriggerInteraction.Ignore);
}

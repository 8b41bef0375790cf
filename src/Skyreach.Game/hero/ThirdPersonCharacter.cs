using System.Numerics;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;

namespace Skyreach.Hero;

/// <summary>
/// The locomotion motor of the hero and of people on foot: a rigid body whose ground speed comes from the
/// animation's root motion, with turning, jumping, extra gravity in the air, crouching and footsteps.
/// </summary>
/// <remarks>
/// <see cref="Move"/> runs once per physics step; the root motion is taken in OnAnimatorMove once per frame.
/// Turn rates are degrees per second, <see cref="m_TurnAmount"/> is radians.
/// </remarks>
public sealed class ThirdPersonCharacter : Behaviour, IReusable
{
    public const string GroundedState = "Grounded";

    private const float Half = 0.5f;
    private const float JumpGroundCheckDistance = 0.1f;
    private const float RisingGroundCheckDistance = 0.01f;
    private const float RayLift = 0.1f;
    /// <summary>What the feet stand on: everything a ray sees but road nodes, which are markers in the air.</summary>
    internal const int GroundLayers = Layers.DefaultRaycastLayers & ~(1 << Layers.Node);

    private static readonly int ForwardId = Animator.StringToHash("Forward");
    private static readonly int TurnId = Animator.StringToHash("Turn");
    private static readonly int CrouchId = Animator.StringToHash("Crouch");
    private static readonly int OnGroundId = Animator.StringToHash("OnGround");
    private static readonly int JumpId = Animator.StringToHash("Jump");
    private static readonly int JumpLegId = Animator.StringToHash("JumpLeg");
    private static readonly int FlipId = Animator.StringToHash("flip");
    private static readonly int IsSprintingId = Animator.StringToHash("isSprinting");
    private static readonly int IsCrawlingId = Animator.StringToHash("isCrawling");

    public float m_MovingTurnSpeed = 360f;
    public float m_StationaryTurnSpeed = 180f;

    /// <summary>Take-off speed of a sprinting jump, m/s; a normal jump uses 0.8 of it.</summary>
    public float jumpPower = 15f;

    /// <summary>The take-off speed in use; every Move rewrites it.</summary>
    public float m_JumpPower = 12f;

    public float m_GravityMultiplier = 2f;
    public float m_RunCycleLegOffset = 0.2f;
    public float m_MoveSpeedMultiplier = 1f;
    public float m_AnimSpeedMultiplier = 1f;

    /// <summary>Metres of the ground ray below its start, 0.1 m above the feet.</summary>
    public float m_GroundCheckDistance = 0.1f;

    /// <summary>Step-cycle distance between footsteps: seconds at full input. Set by the scene.</summary>
    public float m_StepInterval;

    public bool footsSoundActive;

    /// <summary>Footstep clips; element 0 is the one played last.</summary>
    public AudioClip[] m_FootstepSounds = [];

    /// <summary>Forward component of the requested move (2 while sprinting).</summary>
    public float m_ForwardAmount;

    internal Rigidbody? m_Rigidbody;
    internal Animator? m_Animator;
    internal CapsuleCollider? m_Capsule;
    internal AudioSource? m_AudioSource;
    internal float m_OrigGroundCheckDistance;
    internal bool m_IsGrounded;
    internal float m_TurnAmount;
    internal Vector3 m_GroundNormal = Vector3.UnitY;
    internal float m_CapsuleHeight;
    internal Vector3 m_CapsuleCenter;
    internal bool m_Crouching;
    // The last standing-up check found the headroom clear (it is taken once a move).
    private bool headroomClear;
    internal float m_StepCycle;
    internal float m_NextStep;

    private float jumpPowerGiven;
    private bool given;

    public override void Awake()
    {
        jumpPowerGiven = m_JumpPower;
        given = true;
    }

    void IReusable.OnReuse()
    {
        if (!given) return;
        // Standing at full height again before Start takes the capsule's measure.
        if (m_Crouching && m_Capsule is not null)
        {
            m_Capsule.height = m_CapsuleHeight;
            m_Capsule.center = m_CapsuleCenter;
        }
        m_GroundCheckDistance = m_OrigGroundCheckDistance;
        m_JumpPower = jumpPowerGiven;
        m_ForwardAmount = 0f;
        m_TurnAmount = 0f;
        m_IsGrounded = false;
        m_GroundNormal = Vector3.UnitY;
        m_Crouching = false;
        headroomClear = false;
    }

    public override void Start()
    {
        // The motor moves the body in world space; a parent moving under it would fight the physics.
        transform.SetParent(null);
        m_AudioSource = GetComponent<AudioSource>();
        m_Animator = GetComponent<Animator>();
        m_Rigidbody = GetComponent<Rigidbody>();
        m_Capsule = GetComponent<CapsuleCollider>();
        if (m_Capsule is not null)
        {
            m_CapsuleHeight = m_Capsule.height;
            m_CapsuleCenter = m_Capsule.center;
        }
        m_StepCycle = 0f;
        m_NextStep = 0f;
        if (m_Rigidbody is not null) m_Rigidbody.constraints = RigidbodyConstraints.FreezeRotation;
        m_OrigGroundCheckDistance = m_GroundCheckDistance;
    }

    /// <summary>
    /// One physics step of locomotion. move is a world direction whose length (clamped to 1) is the speed fraction;
    /// crouch and jump are this step's requests.
    /// </summary>
    public void Move(Vector3 move, bool crouch, bool jump, bool isSprinting = false, bool updateRotation = true,
        bool isWalking = false)
    {
        if (m_Rigidbody is null || m_Animator is null || m_Capsule is null) return;

        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        move = transform.InverseTransformDirection(move);
        CheckGroundStatus();
        move = Vec.ProjectOnPlane(move, m_GroundNormal);
        m_TurnAmount = MathF.Atan2(move.X, move.Z);

        if (!isSprinting)
        {
            m_JumpPower = jumpPower * 0.8f;
            m_ForwardAmount = move.Z;
        }
        else
        {
            m_ForwardAmount = 2f;
            m_JumpPower = jumpPower;
            if (m_IsGrounded) m_Rigidbody.velocity += transform.forward;
        }

        if (updateRotation) ApplyExtraTurnRotation();

        if (m_IsGrounded || m_Animator.GetBool(IsCrawlingId)) HandleGroundedMovement(crouch, jump);
        else HandleAirborneMovement();

        ScaleCapsuleForCrouching(crouch);
        PreventStandingInLowHeadroom();
        UpdateAnimator(move, isSprinting, updateRotation, isWalking);
    }

    private void CheckGroundStatus()
    {
        var origin = transform.position + Vector3.UnitY * RayLift;
        if (Physics.Raycast(origin, -Vector3.UnitY, out var hit, m_GroundCheckDistance, GroundLayers, HeroQueries.Triggers))
        {
            m_GroundNormal = hit.normal;
            m_IsGrounded = true;
            m_Animator!.applyRootMotion = true;
        }
        else
        {
            m_IsGrounded = false;
            m_GroundNormal = Vector3.UnitY;
            m_Animator!.applyRootMotion = false;
        }
    }

    private void ApplyExtraTurnRotation()
    {
        // Helps the animation turn faster; the rate grows with forward speed.
        // No turn leaves the transform alone: a rotation set marks the whole rig below it moved.
        if (m_TurnAmount == 0f) return;
        var turnSpeed = Mathf.Lerp(m_StationaryTurnSpeed, m_MovingTurnSpeed, m_ForwardAmount);
        transform.Rotate(0f, m_TurnAmount * turnSpeed * Time.deltaTime, 0f);
    }

    private void HandleGroundedMovement(bool crouch, bool jump)
    {
        if (!jump || crouch || !m_Animator!.GetCurrentAnimatorStateInfo(0).IsName(GroundedState)) return;
        var v = m_Rigidbody!.velocity;
        m_Rigidbody.velocity = new Vector3(v.X, m_JumpPower, v.Z) + transform.forward * m_ForwardAmount;
        m_IsGrounded = false;
        m_Animator.applyRootMotion = true;
        m_GroundCheckDistance = JumpGroundCheckDistance;
    }

    private void HandleAirborneMovement()
    {
        var g = Physics.gravity;
        m_Rigidbody!.AddForce(g * m_GravityMultiplier - g);
        // A short ray while rising, so the take-off does not count as landing.
        m_GroundCheckDistance = m_Rigidbody.velocity.Y < 0f ? m_OrigGroundCheckDistance : RisingGroundCheckDistance;
    }

    private void ScaleCapsuleForCrouching(bool crouch)
    {
        var capsule = m_Capsule!;
        if (m_IsGrounded && crouch)
        {
            if (m_Crouching) return;
            capsule.height /= 2f;
            capsule.center /= 2f;
            m_Crouching = true;
            return;
        }
        headroomClear = false;
        if (HeadroomBlocked())
        {
            m_Crouching = true;
            return;
        }
        headroomClear = true;
        capsule.height = m_CapsuleHeight;
        capsule.center = m_CapsuleCenter;
        m_Crouching = false;
    }

    private void PreventStandingInLowHeadroom()
    {
        // Standing up was just allowed on a clear headroom, which nothing has moved into since.
        if (!m_Crouching && !headroomClear && HeadroomBlocked()) m_Crouching = true;
    }

    /// <summary>Whether anything solid lies above the feet within the standing height.</summary>
    private bool HeadroomBlocked()
    {
        var r = m_Capsule!.radius * Half;
        var origin = m_Rigidbody!.position + Vector3.UnitY * r;
        return Physics.SphereCast(origin, r, Vector3.UnitY, out _, m_CapsuleHeight - r, Physics.AllLayers, HeroQueries.Triggers);
    }

    private void UpdateAnimator(Vector3 move, bool isSprinting, bool updateRotation, bool isWalking)
    {
        var a = m_Animator!;
        var dt = Time.deltaTime;
        a.SetFloat(ForwardId, isWalking ? m_ForwardAmount * 0.5f : m_ForwardAmount, 0.1f, dt);
        if (updateRotation) a.SetFloat(TurnId, m_TurnAmount, 0.1f, dt);
        a.SetBool(CrouchId, m_Crouching);
        a.SetBool(OnGroundId, m_IsGrounded);
        a.SetBool(IsSprintingId, isSprinting);
        if (!m_IsGrounded)
        {
            a.SetFloat(JumpId, m_Rigidbody!.velocity.Y);
            a.SetInteger(FlipId, Rng.Range(0, 4));
        }

        // Which leg leads in the run cycle decides the leg the jump takes off from.
        var runCycle = Mathf.Repeat(a.GetCurrentAnimatorStateInfo(0).normalizedTime + m_RunCycleLegOffset, 1f);
        var jumpLeg = (runCycle < Half ? 1f : -1f) * m_ForwardAmount;
        if (m_IsGrounded) a.SetFloat(JumpLegId, jumpLeg);

        if (!m_Crouching) ProgressStepCycle(move.Length());

        a.speed = m_IsGrounded && move.LengthSquared() > 0f ? m_AnimSpeedMultiplier : 1f;
    }

    private void ProgressStepCycle(float speed)
    {
        if (m_Rigidbody!.velocity.LengthSquared() > 0f) m_StepCycle += Time.fixedDeltaTime * speed;
        if (!(m_StepCycle > m_NextStep)) return;
        m_NextStep = m_StepCycle + m_StepInterval;
        if (footsSoundActive && m_IsGrounded) PlayFootStepAudio();
    }

    private void PlayFootStepAudio()
    {
        var clips = m_FootstepSounds;
        if (clips.Length < 2 || !m_AudioSource.IsAlive()) return;
        // Any clip but the last one played, which then takes its place at the front.
        var n = Rng.Range(1, clips.Length);
        var clip = clips[n];
        m_AudioSource.PlayOneShot(clip);
        clips[n] = clips[0];
        clips[0] = clip;
    }

    public override void OnAnimatorMove()
    {
        // Root motion sets the ground speed; gravity keeps the vertical one.
        if (!m_IsGrounded || !(Time.deltaTime > 0f) || m_Animator is null || m_Rigidbody is null) return;
        var v = m_Animator.deltaPosition * m_MoveSpeedMultiplier / Time.deltaTime;
        v.Y = m_Rigidbody.velocity.Y;
        m_Rigidbody.velocity = v;
    }
}

using System.Numerics;
using Skyreach.Content.Templates;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;
using static Skyreach.Platform.Animation.HumanBodyBones;

namespace Skyreach.Characters;

/// <summary>
/// A 1.8 m humanoid: a rig of child bone objects and one skinned body dressed by its <see cref="look"/>, feet at the
/// object's origin, facing +Z. It registers its bones with the object's <see cref="Animator"/> and poses them
/// procedurally from the animator's states, normalised times, parameters and weapon-layer weights.
/// </summary>
/// <remarks>
/// Posing runs in the animation step right after every animator has advanced (as an <see cref="IAnimatorRig"/>),
/// not in LateUpdate, so cameras, aiming and the eye laser see this frame's pose in their LateUpdate. A disabled
/// animator (a ragdoll) or one without a controller (a cutscene) leaves the bones alone.
/// </remarks>
public sealed partial class HumanoidRig : Behaviour, IAnimatorRig, IReusable
{
    /// <summary>Body and clothes; set before the rig is built, or change them later with <see cref="ApplyLook"/>.</summary>
    public CharacterLook look = CharacterLooks.Plain;

    [SerializeField] private Transform?[] bones = new Transform?[RigPose.BoneCount];
    [SerializeField] private Transform? weaponHolder;
    [SerializeField] private SkinnedMeshRenderer? body;

    private Animator? animator;
    private readonly RigPose pose = new();
    private readonly RigPose blendPose = new();
    private readonly RigPose layerPose = new();
    private readonly RigPose layerBlendPose = new();
    private readonly RigPose reloadPose = new();
    private PoseInput input;
    private bool wasAirborne;
    private int pistolLayer = -1, rifleLayer = -1;
    private AnimatorController? layersFor;
    // The last looks put on and their meshes, so a pooled person changing back into one builds nothing.
    private readonly (CharacterLook? look, Mesh? near, Mesh? far)[] wardrobe = new (CharacterLook?, Mesh?, Mesh?)[2];
    private int wardrobeNext;

    private static readonly int ForwardId = Animator.StringToHash(CharacterControllers.Forward);
    private static readonly int TurnId = Animator.StringToHash(CharacterControllers.Turn);
    private static readonly int JumpId = Animator.StringToHash(CharacterControllers.Jump);
    private static readonly int JumpLegId = Animator.StringToHash(CharacterControllers.JumpLeg);
    private static readonly int FlipId = Animator.StringToHash(CharacterControllers.Flip);
    private static readonly int CarStatusId = Animator.StringToHash(CharacterControllers.CarStatus);
    private static readonly int BikeStatusId = Animator.StringToHash(CharacterControllers.BikeStatus);
    private static readonly int AimPitchId = Animator.StringToHash(CharacterControllers.AimPitch);

    private static readonly int GroundedHash = Animator.StringToHash(CharacterControllers.Grounded);
    private static readonly int CrouchingHash = Animator.StringToHash(CharacterControllers.Crouching);
    private static readonly int AirborneHash = Animator.StringToHash(CharacterControllers.Airborne);
    private static readonly int GlideHash = Animator.StringToHash(CharacterControllers.Glide);
    private static readonly int CrawlHash = Animator.StringToHash(CharacterControllers.Crawl);
    private static readonly int GrappleHash = Animator.StringToHash(CharacterControllers.GrappleState);
    private static readonly int Punch1Hash = Animator.StringToHash(CharacterControllers.Punch1);
    private static readonly int Punch2Hash = Animator.StringToHash(CharacterControllers.Punch2);
    private static readonly int Punch3Hash = Animator.StringToHash(CharacterControllers.Punch3);
    private static readonly int HitReactionHash = Animator.StringToHash(CharacterControllers.HitReaction);
    private static readonly int DriveCarHash = Animator.StringToHash(CharacterControllers.DriveCarState);
    private static readonly int DriveBikeHash = Animator.StringToHash(CharacterControllers.DriveBikeState);
    private static readonly int ReloadHash = Animator.StringToHash(CharacterControllers.Reload);

    private static readonly HumanBodyBones[] RightArm = [RightUpperArm, RightLowerArm, RightHand];
    // A two-handed hold bends the spine to the aim and turns the chest and the head with the arms.
    private static readonly HumanBodyBones[] TwoHandedHold =
        [Spine, Chest, Head, LeftUpperArm, LeftLowerArm, LeftHand, RightUpperArm, RightLowerArm, RightHand];

    // A pooled person's look is matched by value against those it wore: comparing one look that has every piece, as
    // the first rig is made, has the runtime make its comparers for them then, not during some later reuse.
    static HumanoidRig()
    {
        var hero = CharacterLooks.Hero;
        var full = hero with
        {
            Glasses = new GlassesPiece(GlassesStyle.Frames, hero.Shirt.Color, hero.Shirt.Trim),
            Jacket = new JacketPiece(JacketStyle.Casual, hero.Shirt.Color),
            Shirt = hero.Shirt with { Tie = hero.Shirt.Trim },
        };
        _ = full == full with { };
    }

    /// <summary>Whether the bone objects exist.</summary>
    public bool isBuilt => bones.Length == RigPose.BoneCount && bones[(int)Hips].IsAlive();

    /// <summary>The child of the right hand that guns are held by.</summary>
    public Transform? WeaponHolder => weaponHolder.IsAlive() ? weaponHolder : null;

    public Transform? GetBone(HumanBodyBones bone) => bones[(int)bone] is { } t && t.IsAlive() ? t : null;

    /// <summary>The skinned body the bones bend, once built.</summary>
    public SkinnedMeshRenderer? Body => body.IsAlive() ? body : null;

    public override void Awake()
    {
        // A copy of a built rig already has its bones and shares its template's body mesh.
        if (!isBuilt) Build();
        animator = GetComponent<Animator>() ?? gameObject.AddComponent<Animator>();
        RegisterBones();
    }

    void IReusable.OnReuse()
    {
        input = default;
        wasAirborne = false;
    }

    public override void OnEnable()
    {
        if (!animator.IsAlive()) return;
        animator.AddRig(this);
        RegisterBones();
    }

    public override void OnDisable()
    {
        if (animator.IsAlive()) animator.RemoveRig(this);
    }

    /// <summary>Dresses the character in another look (a new body mesh of its own; its template keeps the old one).</summary>
    public void ApplyLook(CharacterLook next)
    {
        next.Validate();
        look = next;
        if (isBuilt) Dress();
    }

    /// <summary>Dresses the character in a look whose meshes are already made (a look another person wore).</summary>
    internal void ApplyLook(CharacterLook next, Mesh near, Mesh far)
    {
        look = next;
        if (!isBuilt || !body.IsAlive()) return;
        body.sharedMesh = near;
        body.farMesh = far;
        body.farDistance = CharacterMesh.FarDistance;
        transform.localScale = Vector3.One * (look.Body.Height / StandardHeight);
        wardrobe[wardrobeNext] = (look, near, far);
        wardrobeNext = (wardrobeNext + 1) % wardrobe.Length;
    }

    /// <summary>The meshes the body wears now.</summary>
    internal (Mesh? near, Mesh? far) Meshes => body.IsAlive() ? (body.sharedMesh, body.farMesh) : (null, null);

    private void RegisterBones()
    {
        // A template is built before it ever wakes, so its animator may not be known yet.
        if (!animator.IsAlive()) animator = GetComponent<Animator>();
        if (!animator.IsAlive() || !isBuilt) return;
        for (var i = 0; i < RigPose.BoneCount; i++) animator.SetBoneTransform((HumanBodyBones)i, bones[i]);
    }

    void IAnimatorRig.PoseRig(Animator a, float deltaTime)
    {
        if (!isBuilt) return;
        ReadInput(a, deltaTime);

        var current = a.GetCurrentAnimatorStateInfo(0);
        var blending = a.IsInTransition(0);
        var next = blending ? a.GetNextAnimatorStateInfo(0) : default;
        LatchJump(a, current, next);

        Compose(current, pose);
        if (blending)
        {
            Compose(next, blendPose);
            pose.BlendTo(blendPose, a.GetAnimatorTransitionInfo(0).normalizedTime);
        }
        WeaponLayers(a);
        Apply();
    }

    private void ReadInput(Animator a, float dt)
    {
        input.forward = a.GetFloat(ForwardId);
        input.turn = a.GetFloat(TurnId);
        input.jump = a.GetFloat(JumpId);
        input.carStatus = a.GetFloat(CarStatusId);
        input.bikeStatus = a.GetFloat(BikeStatusId);
        input.aimPitch = a.GetFloat(AimPitchId);
        // Every sway period divides 350 s, so wrapping the clock there keeps it precise without a jump.
        input.clock = Mathf.Repeat(input.clock + dt, 350f);
        input.stride = Mathf.Repeat(input.stride + dt * HumanoidPoses.StrideRate(input.forward), 1f);
        input.crawlCycle = Mathf.Repeat(input.crawlCycle + dt * 1.1f * Mathf.Clamp01(MathF.Abs(input.forward)), 1f);
    }

    /// <summary>
    /// The flip and leading leg are chosen once, as a jump begins: the motor redraws "flip" every step in the air,
    /// and a flip that changed its mind half-way would look broken.
    /// </summary>
    private void LatchJump(Animator a, AnimatorStateInfo current, AnimatorStateInfo next)
    {
        var airborne = current.shortNameHash == AirborneHash || next.shortNameHash == AirborneHash;
        if (airborne && !wasAirborne)
        {
            // Stepping off a ledge is a fall, not a jump.
            input.flip = input.jump > 1.5f ? Math.Clamp(a.GetInteger(FlipId), 0, 3) : 0;
            input.leadLeg = a.GetFloat(JumpLegId) >= 0f ? 1f : -1f;
        }
        wasAirborne = airborne;
    }

    private void Compose(AnimatorStateInfo state, RigPose p)
    {
        p.Clear();
        var h = state.shortNameHash;
        var t = state.normalizedTime;
        if (h == CrouchingHash) HumanoidPoses.Crouching(p, input);
        else if (h == AirborneHash) HumanoidPoses.Airborne(p, input, t);
        else if (h == GlideHash) HumanoidPoses.Glide(p, input);
        else if (h == CrawlHash) HumanoidPoses.Crawl(p, input);
        else if (h == GrappleHash) HumanoidPoses.Grapple(p, input);
        else if (h == Punch1Hash) HumanoidPoses.Punch(p, input, 1, t);
        else if (h == Punch2Hash) HumanoidPoses.Punch(p, input, 2, t);
        else if (h == Punch3Hash) HumanoidPoses.Punch(p, input, 3, t);
        else if (h == HitReactionHash) HumanoidPoses.HitReaction(p, input, t);
        else if (h == DriveCarHash) HumanoidPoses.DriveCar(p, input, t);
        else if (h == DriveBikeHash) HumanoidPoses.DriveBike(p, input, t);
        // "Grounded" and any state this rig does not know stand and walk.
        else HumanoidPoses.Locomotion(p, input);
        p.Finish();
    }

    private void WeaponLayers(Animator a)
    {
        if (!ReferenceEquals(layersFor, a.runtimeAnimatorController))
        {
            layersFor = a.runtimeAnimatorController;
            pistolLayer = a.GetLayerIndex(CharacterControllers.PistolAim);
            rifleLayer = a.GetLayerIndex(CharacterControllers.RifleAim);
        }
        if (pistolLayer > 0 && a.GetLayerWeight(pistolLayer) is var pw and > 0f)
        {
            layerPose.Clear();
            HumanoidPoses.PistolAim(layerPose, input.aimPitch);
            layerPose.Finish();
            pose.BlendBones(layerPose, pw, RightArm);
        }
        if (rifleLayer > 0 && a.GetLayerWeight(rifleLayer) is var rw and > 0f)
        {
            RiflePose(a.GetCurrentAnimatorStateInfo(rifleLayer), layerPose);
            if (a.IsInTransition(rifleLayer))
            {
                RiflePose(a.GetNextAnimatorStateInfo(rifleLayer), layerBlendPose);
                layerPose.BlendTo(layerBlendPose, a.GetAnimatorTransitionInfo(rifleLayer).normalizedTime);
            }
            pose.BlendBones(layerPose, rw, TwoHandedHold);
        }
    }

    private void RiflePose(AnimatorStateInfo state, RigPose p)
    {
        p.Clear();
        HumanoidPoses.RifleAim(p, input.aimPitch);
        p.Finish();
        if (state.shortNameHash != ReloadHash) return;
        reloadPose.Clear();
        HumanoidPoses.RifleReload(reloadPose, state.normalizedTime);
        reloadPose.Finish();
        p.BlendTo(reloadPose, HumanoidPoses.ReloadShare(state.normalizedTime));
    }

    private void Apply()
    {
        for (var i = 0; i < RigPose.BoneCount; i++)
        {
            var b = bones[i];
            if (!b.IsAlive()) continue;
            b.localRotation = pose.rotation[i];
        }
        var hips = bones[(int)Hips]!;
        hips.localPosition = new Vector3(0f, HipsHeight, 0f) + pose.hipsOffset;
    }
}

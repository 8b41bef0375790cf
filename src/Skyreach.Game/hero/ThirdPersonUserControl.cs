using System.Numerics;
using Skyreach.Hud;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;
using Skyreach.Platform.Rendering;
using Skyreach.Platform.UI;

namespace Skyreach.Hero;

/// <summary>
/// Turns the player's movement input into camera-relative <see cref="ThirdPersonCharacter.Move"/> calls, once per
/// physics step, with the sprint and jump rules.
/// </summary>
public sealed class ThirdPersonUserControl : Behaviour
{
    public const string NoCameraWarning =
        "Warning: no main camera found. Third person character needs a Camera tagged \"MainCamera\", for camera-relative controls.";

    private static readonly int IsHoldingWeaponId = Animator.StringToHash("isHoldingWeapon");

    internal ThirdPersonCharacter? m_Character;
    internal Transform? m_Cam;
    internal Vector3 m_CamForward;
    internal Vector3 m_Move;
    internal bool m_Jump;

    public bool isSprinting;

    /// <summary>The last horizontal and vertical input.</summary>
    public float h, v;

    private Animator? m_Animator;

    public override void Start()
    {
        m_Animator = GetComponent<Animator>();
        var cam = Camera.main;
        if (cam is not null) m_Cam = cam.transform;
        else Log.Warning(NoCameraWarning);
        m_Character = GetComponent<ThirdPersonCharacter>();
    }

    public override void Update()
    {
        // Latched until the next physics step takes it, so a press in a frame without one is not lost.
        if (m_Jump) return;
        m_Jump = Mode == ControlMode.touch ? VirtualInput.GetButtonDown("Jump") : Input.GetButtonDown("Jump");
    }

    public override void FixedUpdate()
    {
        var crouch = false;
        if (VirtualInput.GetButton("Sprint") && !(m_Animator.IsAlive() && m_Animator.GetBool(IsHoldingWeaponId)))
        {
            // Sprint runs straight along the camera, whatever the stick says.
            isSprinting = true;
            h = 0f;
            v = 1f;
        }
        else
        {
            isSprinting = false;
            switch (Mode)
            {
                case ControlMode.simple:
                    h = Input.GetAxis("Horizontal");
                    v = Input.GetAxis("Vertical");
                    break;
                case ControlMode.touch:
                    // The stick is doubled: half way out already asks for full speed.
                    var stick = GameplayUIHandler.Instance?.playerJoystick;
                    h = VirtualInput.GetAxis("HorizontalJoystick") + 2f * StickHorizontal(stick);
                    v = VirtualInput.GetAxis("VerticalJoystick") + 2f * StickVertical(stick);
                    break;
            }
            crouch = Input.GetKey(KeyCode.C);
        }

        if (m_Cam.IsAlive())
        {
            m_CamForward = (m_Cam.forward * new Vector3(1f, 0f, 1f)).Normalized();
            m_Move = v * m_CamForward + h * m_Cam.right;
        }
        else
        {
            m_Move = v * Vector3.UnitZ + h * Vector3.UnitX;
        }

        if (m_Character.IsAlive())
        {
            if (!m_Jump) KerbStep.Climb(m_Character, m_Move, onto: true);
            m_Character.Move(m_Move, crouch, m_Jump, isSprinting, updateRotation: true, isWalking: false);
        }
        m_Jump = false;
    }

    private static ControlMode Mode => GameControl.manager?.controlMode ?? ControlMode.simple;

    private static float StickHorizontal(Joystick? stick) => stick.IsAlive() ? stick.Horizontal : 0f;

    private static float StickVertical(Joystick? stick) => stick.IsAlive() ? stick.Vertical : 0f;
}

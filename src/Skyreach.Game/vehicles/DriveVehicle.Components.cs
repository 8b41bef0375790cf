using Skyreach.Combat;
using Skyreach.Hero;
using Skyreach.Platform.Core;
using Skyreach.Platform.Navigation;
using Skyreach.Platform.Physics;

namespace Skyreach.Vehicles;

public sealed partial class DriveVehicle
{
    /// <summary>The character's own parts that are switched off while it sits in a vehicle; any may be missing.</summary>
    [Serializable]
    public sealed class CharacterComponents
    {
        public Rigidbody? myBody;
        public Collider? myCollider;
        public NavMeshObstacle? myNavObstacle;
        public ThirdPersonCharacter? myThirdPersonCharacter;
        public ThirdPersonUserControl? myThirdPersonUserControl;
        /// <summary>Never switched: it only hands input to the abilities, which are.</summary>
        public OtherInputs? otherInputs;
        public GlidingSystem? glidingSystem;
        public GrappleSystem? grapplingSystem;
        public WallCrawlingSystem? wallCrawlingSystem;
        /// <summary>Never switched; its beam's start moves to the vehicle's laser point while the hero drives.</summary>
        public LaserAttack? laserattack;
        public WeaponManager? weaponManager;
        public IK? ik;
        public MeleeCombatSystem? meleeCombat;
        /// <summary>A person's walking brain, switched with the rest.</summary>
        public Behaviour? agent;

        /// <summary>Fills every entry from the components on the character's object.</summary>
        public static CharacterComponents Of(GameObject character) => new()
        {
            myBody = character.GetComponent<Rigidbody>(),
            myCollider = character.GetComponent<CapsuleCollider>(),
            myNavObstacle = character.GetComponent<NavMeshObstacle>(),
            myThirdPersonCharacter = character.GetComponent<ThirdPersonCharacter>(),
            myThirdPersonUserControl = character.GetComponent<ThirdPersonUserControl>(),
            otherInputs = character.GetComponent<OtherInputs>(),
            glidingSystem = character.GetComponent<GlidingSystem>(),
            grapplingSystem = character.GetComponent<GrappleSystem>(),
            wallCrawlingSystem = character.GetComponent<WallCrawlingSystem>(),
            laserattack = character.GetComponent<LaserAttack>(),
            weaponManager = character.GetComponent<WeaponManager>(),
            ik = character.GetComponent<IK>(),
            meleeCombat = character.GetComponent<MeleeCombatSystem>(),
        };
    }
}

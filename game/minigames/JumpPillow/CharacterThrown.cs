using Engine;
using GameMechBehaviours.MiniGames.MiniGame_JumpPillow.Triggers;

namespace GameMechBehaviours.MiniGames.MiniGame_JumpPillow;

/// <summary>The character on the pillow's far end: its body is kinematic until the impact catapults it.</summary>
public sealed class CharacterThrown : MonoBehaviour
{
    internal Rigidbody mainRigidbody = null!;
    internal Transform cameraFollowTransform = null!;
    internal Transform hips = null!;
    internal CharacterThrownTrigger sensor = null!;

    public Rigidbody Body => mainRigidbody;
    public Transform Hips => hips;
    public CharacterThrownTrigger Sensor => sensor;
}

using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_ThrowBallToBucket;

/// <summary>Marks the miss container: a ball that lands in it is lost.</summary>
public sealed class BallContainer : MonoBehaviour
{
}

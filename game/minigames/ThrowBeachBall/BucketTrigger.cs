using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_ThrowBallToBucket;

/// <summary>The bucket's opening: a ball that enters it scores.</summary>
public sealed class BucketTrigger : MonoBehaviour
{
    public static readonly int Shred = Animator.StringToHash("Basket");
    public static readonly int Closing = Animator.StringToHash("Closing");

    internal Animator animator = null!;
    /// <summary>Where a scored ball comes to rest.</summary>
    internal Transform ballBasketPos = null!;

    /// <summary>The bounce of a caught ball.</summary>
    public void BasketAnim() => animator.SetTrigger(Shred);

    /// <summary>The lid goes on: the level is won.</summary>
    public void FinishAnim() => animator.SetTrigger(Closing);
}

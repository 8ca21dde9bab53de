using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_ThrowBallToBucket;

/// <summary>Moves the bucket through its places, one on after every ball it catches.</summary>
public sealed class BucketPositionController : MonoBehaviour
{
    public const float MoveSeconds = 2f;

    internal Transform[] bucketPositions = Array.Empty<Transform>();
    internal GameObject bucketModel = null!;
    [NonSerialized] public int counter;

    /// <summary>The bucket at its first place.</summary>
    public void Init()
    {
        counter = 0;
        Tween.CancelAll(bucketModel);
        bucketModel.transform.position = bucketPositions[0].position;
    }

    /// <summary>On to the next place (round to the first after the last), in two seconds.</summary>
    public void MoveNext()
    {
        counter = (counter + 1) % bucketPositions.Length;
        Tween.Move(bucketModel, bucketPositions[counter].position, MoveSeconds).SetEase(Ease.InOutCubic);
    }
}

using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_ThrowBallToBucket;

/// <summary>The row of spare balls: the next ball at x = 0, the others lined up to its left; each throw takes the front one and the row rolls on.</summary>
public sealed class BallPositionController : MonoBehaviour
{
    public const float RollSeconds = 0.25f;

    internal GameObject[] balls = Array.Empty<GameObject>();
    /// <summary>The next ball to hide.</summary>
    [NonSerialized] public int counter;
    internal float moveDistanceX = 0.45f;

    /// <summary>Lines every ball up at world x = −spacing × index, hidden, and shows the first <paramref name="ballsCount"/>.</summary>
    public void SetBalls(int ballsCount)
    {
        for (int j = 0; j < balls.Length; j++)
        {
            Transform t = balls[j].transform;
            Tween.CancelAll(balls[j]);
            Vector3 p = t.position;
            t.position = new Vector3(-moveDistanceX * j, p.Y, p.Z);
            balls[j].SetActive(false);
        }
        for (int j = 0; j < ballsCount && j < balls.Length; j++) balls[j].SetActive(true);
    }

    /// <summary>A throw: the front ball goes and the row rolls one place to the right.</summary>
    public void MoveBalls()
    {
        DeactivateBulk();
        foreach (GameObject ball in balls)
            Tween.MoveX(ball, ball.transform.position.X + moveDistanceX, RollSeconds).SetEase(Ease.OutQuint);
    }

    /// <summary>Hides the next ball of the row.</summary>
    public void DeactivateBulk()
    {
        if (counter >= balls.Length) return;
        balls[counter].SetActive(false);
        counter++;
    }
}

using Engine;
using Utilities;

namespace GameMechBehaviours.MiniGames.MiniGame_LetThemShower;

/// <summary>
/// The camera of the level: it eases down to the lowest height a coloured drop has reached (the camera-move
/// triggers lower its target), halving the distance every 1 / <see cref="cameraLerpSpeed"/> seconds whatever the
/// frame rate, and at the first arrival in the collect area it moves to the level's end position for good.
/// </summary>
public sealed class CameraController : MonoBehaviour
{
    public const float EndMoveSeconds = 0.35f;

    internal Camera miniGameCamera = null!;
    internal float cameraLerpSpeed = 1.6f;
    [NonSerialized] internal Vector3 _targetCamPos;
    [NonSerialized] internal bool _finishMove;
    /// <summary>Invoked every frame while it has listeners.</summary>
    public event Action? cameraUpdate;
    [NonSerialized] private Action? _smoothMove;
    [NonSerialized] private TweenWrapper? _endMove;

    public Vector3 Target => _targetCamPos;
    public bool FinishMove => _finishMove;

    /// <summary>The camera at <paramref name="start"/>, easing towards its target from now on.</summary>
    public void Init(Vector3 start)
    {
        miniGameCamera.transform.position = start;
        _targetCamPos = start;
        _smoothMove ??= SmoothMove;
        cameraUpdate -= _smoothMove;
        cameraUpdate += _smoothMove;
    }

    /// <summary>A coloured drop reached <paramref name="height"/>: the target comes down to it (never up, never once finishing).</summary>
    public void LowerTarget(float height)
    {
        if (_finishMove || height >= _targetCamPos.Y) return;
        _targetCamPos.Y = height;
    }

    /// <summary>The easing stops and the camera moves to the level's end position in 0.35 s (again from where it is, at every call).</summary>
    public void StopCamera()
    {
        if (_smoothMove != null) cameraUpdate -= _smoothMove;
        _finishMove = true;
        Level? level = LetThemShowerController.Instance?.CurrentLevel;
        if (level == null) return;
        _endMove.CancelIfAny();
        _endMove = Tween.Move(miniGameCamera.gameObject, level.CameraEnd, EndMoveSeconds).GetWrapped(miniGameCamera.gameObject);
    }

    protected override void Update() => cameraUpdate?.Invoke();

    private void SmoothMove()
    {
        Transform t = miniGameCamera.transform;
        float f = Mathf.Clamp01(1f - MathF.Pow(0.5f, Time.deltaTime * cameraLerpSpeed));
        Vector3 p = t.position;
        t.position = p + (_targetCamPos - p) * f;
    }
}

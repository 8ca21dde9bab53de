using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_JumpPillow;

/// <summary>
/// The camera rig: during the fall the camera sits on the jumper's camera point, then flies to the flight view,
/// then follows the catapulted character's hips from behind, rising with it but never moving sideways or down.
/// The follow step runs every frame after the play has moved.
/// </summary>
public sealed class CameraController : MonoBehaviour
{
    /// <summary>Seconds of the flight to the flight view.</summary>
    public const float ChangeSeconds = 1.5f;

    internal Camera gameCamera = null!;
    internal Vector3 cameraOffset;
    internal Vector3 cameraOffset2;
    internal float smoothTime;
    [NonSerialized] private Transform? _cameraTransform;
    [NonSerialized] private Vector3 _newCamPos;
    [NonSerialized] private Transform? _followObject;

    /// <summary>The follow step run every frame, or none.</summary>
    [NonSerialized] public Action? CameraFollow;

    [NonSerialized] private Action? _withY, _withoutY, _followThrowed;

    public Camera GameCamera => gameCamera;

    private Transform Cam => _cameraTransform ??= gameCamera.transform;

    /// <summary>The transform the camera will sit on.</summary>
    public void InitCam(Transform target)
    {
        _followObject = target;
        _cameraTransform = gameCamera.transform;
    }

    /// <summary>
    /// Starts following the transform of <see cref="InitCam"/>: with <paramref name="withY"/> false the camera sits on
    /// it; with true it follows its x and z at its own height.
    /// </summary>
    public void StartCamera(bool withY)
    {
        _withY ??= CameraFollowCharacterWithY;
        _withoutY ??= CameraFollowCharacter;
        CameraFollow = withY ? _withoutY : _withY;
    }

    private void CameraFollowCharacterWithY() => Cam.position = _followObject!.position;

    private void CameraFollowCharacter()
    {
        Vector3 p = _followObject!.position;
        Cam.position = new Vector3(p.X, Cam.position.Y, p.Z);
    }

    /// <summary>No following; the camera flies to the flight view's pose in <see cref="ChangeSeconds"/>.</summary>
    public void CameraFollowThrowCharacter()
    {
        CameraFollow = null;
        Transform pose = WaterFallingController.Instance!.thrownCharacter.cameraFollowTransform;
        Tween.Move(Cam.gameObject, pose.position, ChangeSeconds).SetEase(Ease.OutCubic);
        Tween.Rotate(Cam.gameObject, pose.rotation, ChangeSeconds).SetEase(Ease.OutCubic);
    }

    /// <summary>From now on the camera follows the catapulted character.</summary>
    public void OnCameraSequenceComplete() => CameraFollow = _followThrowed ??= FollowThrowed;

    /// <summary>Towards (own x, the higher of own y and the hips' y + offset, the hips' z + offset), half the way every 1/<see cref="smoothTime"/> s.</summary>
    public void FollowThrowed()
    {
        Transform hips = WaterFallingController.Instance!.thrownCharacter.hips;
        Vector3 cam = Cam.position, h = hips.position;
        _newCamPos = new Vector3(cam.X, MathF.Max(cam.Y, h.Y + cameraOffset2.Y), h.Z + cameraOffset2.Z);
        float t = Mathf.Clamp01(1f - MathF.Pow(0.5f, Time.deltaTime * smoothTime));
        Cam.position = Vector3.LerpClamped(cam, _newCamPos, t);
    }

    protected override void LateUpdate() => CameraFollow?.Invoke();
}

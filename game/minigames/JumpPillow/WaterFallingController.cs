using System.Collections;
using Engine;
using GameMechBehaviours.Tutorial;
using Utilities;

namespace GameMechBehaviours.MiniGames.MiniGame_JumpPillow;

/// <summary>
/// The game of one JumpPillow level: the first press makes the jumper jump, the pillow's impact catapults the
/// other character and opens the gauge, a landing adds its score and finishes. Gravity is lowered from
/// <see cref="Init"/> until the end; the time scale and the touch listeners are given back at the end in every
/// case, and also when the copy is switched off early.
/// </summary>
public sealed class WaterFallingController : MonoBehaviour
{
    public static readonly int Hit = Animator.StringToHash("Hit");

    /// <summary>The gravity of the play.</summary>
    public static readonly Vector3 PlayGravity = new(0f, -5f, 0f);

    /// <summary>Seconds after the impact, the gauge opens.</summary>
    public const float GaugeDelay = 0.45f;

    /// <summary>Seconds from <see cref="Finish"/> to the level's win.</summary>
    public const float FinishDelay = 2f;

    /// <summary>Seconds of play after the impact by which the catapulted character has come down; a jump still in the air then finishes with nothing more.</summary>
    public const float LandingLimit = 10f;

    /// <summary>The one copy alive, set when its object is created.</summary>
    public static WaterFallingController? Instance { get; private set; }

    internal JumpPillowMinigameManager miniGame = null!;
    internal CharacterJumper jumperCharacter = null!;
    internal CharacterThrown thrownCharacter = null!;
    internal CameraController cameraController = null!;
    internal ThrowPowerController throwPowerController = null!;
    internal Canvas gameCanvas = null!;
    internal ParticleSystem splashParticle1 = null!;
    internal ParticleSystem splashParticle2 = null!;
    internal Animator pillowAnimator = null!;
    [NonSerialized] private Vector3 _defaultGravity;
    [NonSerialized] private bool _gravityLowered;
    [NonSerialized] private bool _finished;
    [NonSerialized] private Action? _jumpSequence;
    [NonSerialized] private EasyTutorialHandler? _tutorial;

    /// <summary><see cref="Finish"/> has run: the level is won <see cref="FinishDelay"/> later.</summary>
    public bool IsFinished => _finished;

    public CharacterJumper Jumper => jumperCharacter;
    public CharacterThrown Thrown => thrownCharacter;
    public CameraController CameraRig => cameraController;
    public ThrowPowerController Gauge => throwPowerController;

    internal EasyTutorialHandler? Tutorial => _tutorial ??= GetComponent<EasyTutorialHandler>();

    protected override void Awake() => Instance = this;

    [StaticReset]
    internal static void ResetStatics() => Instance = null;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Starts the level (the index is not used): waits for the first press, with the gravity of the play.</summary>
    public void Init(int levelIndex)
    {
        InputContainer.OnPointerDownInput += _jumpSequence ??= CharacterJumpSequence;
        _defaultGravity = Physics.gravity;
        _gravityLowered = true;
        Physics.gravity = PlayGravity;
        Tutorial?.ShowTutorial(0, 2f);
    }

    /// <summary>The first press on the play area: the jump.</summary>
    public void CharacterJumpSequence()
    {
        InputContainer.OnPointerDownInput -= _jumpSequence;
        Tutorial?.Finish();
        cameraController.InitCam(jumperCharacter.cameraFollowTransform);
        cameraController.StartCamera(false);
        StartJump();
        jumperCharacter.EnableInput();
    }

    /// <summary>The jumper sets off along the fall curve, over <see cref="CharacterJumper.fallingTime"/> seconds.</summary>
    public void StartJump()
    {
        SplineFollower path = jumperCharacter.follower;
        path.followMode = FollowMode.Time;
        path.followDuration = jumperCharacter.fallingTime;
        path.follow = true;
        jumperCharacter.StartJumpAnimation();
    }

    /// <summary>The jumper lands on the pillow: the other character is catapulted and the gauge opens a moment later.</summary>
    public void JumperCharacterHitSequence(float throwPower)
    {
        jumperCharacter.follower.follow = false;
        jumperCharacter.StartHitAnimation();
        jumperCharacter.DisableInput();
        StartPillowHitAnimation();
        Rigidbody body = thrownCharacter.mainRigidbody;
        body.isKinematic = false;
        body.AddForce(Vector3.UnitZ * -throwPower, ForceMode.Force);
        body.AddForce(Vector3.UnitY * (0.25f * throwPower), ForceMode.Force);
        SetFieldOfView();
        cameraController.OnCameraSequenceComplete();
        Tween.DelayedCall(gameObject, GaugeDelay, throwPowerController.OpenThrowPower);
        StartCoroutine(LandingWatch());
    }

    /// <summary>A catapulted character that has not come down on anything in time finishes the jump with nothing more.</summary>
    private IEnumerator LandingWatch()
    {
        yield return new WaitForSeconds(LandingLimit);
        thrownCharacter.sensor.LandWithoutScore();
    }

    public void StartPillowHitAnimation() => pillowAnimator.SetTrigger(Hit);

    /// <summary>The camera widens to 90 degrees over a second for the flight.</summary>
    public void SetFieldOfView()
    {
        Camera cam = cameraController.gameCamera;
        Tween.FieldOfView(cam, 90f, 1f);
    }

    /// <summary>Both splash effects at <paramref name="at"/>, shown and played.</summary>
    public void SplashParticle(Vector3 at)
    {
        Splash(splashParticle1, at);
        Splash(splashParticle2, at);
    }

    private static void Splash(ParticleSystem ps, Vector3 at)
    {
        ps.transform.position = at;
        ps.gameObject.SetActive(true);
        ps.Play();
    }

    public void GetScore(int score) => miniGame.GainScore(score);

    /// <summary>
    /// The end of the jump: gravity, the time scale and the touch listeners are given back (also while the gauge is
    /// still open), and the level is won <see cref="FinishDelay"/> seconds later. Only the first call counts.
    /// </summary>
    public void Finish()
    {
        if (_finished) return;
        _finished = true;
        Restore();
        Tutorial?.Finish();
        Tween.DelayedCall(gameObject, FinishDelay, () => miniGame.FinishMiniGame(true));
    }

    /// <summary>Gives back what the play changed: gravity (when it lowered it), the time scale and every touch listener of this copy.</summary>
    public void Restore()
    {
        if (_gravityLowered)
        {
            Physics.gravity = _defaultGravity;
            _gravityLowered = false;
        }
        Time.timeScale = 1f;
        InputContainer.OnPointerDownInput -= _jumpSequence;
        jumperCharacter.DisableInput();
        throwPowerController.RemoveInput();
    }
}

using Engine;
using Utilities;

namespace GameMechBehaviours.MiniGames.MiniGame_SaveTheGirl.Control;

/// <summary>
/// Steers a physics body after the first finger, on every fixed step: at the finger's first move the grab offset
/// (the world point under where the finger went down, less the body's position) is taken, and from then on the
/// body's velocity carries it towards the world point under the finger less that offset (at most
/// <see cref="maxVelocity"/> along x and along z before the damping; along y it is not limited), turning it to face
/// the way it goes. While the finger holds still, or after it is lifted, the body keeps the velocity it has; lifting
/// it forgets the offset, so the next touch takes a new one and the body never jumps to the finger.
/// </summary>
public sealed class FingerChaseBody : MonoBehaviour
{
    /// <summary>Raised at the first step with a finger down.</summary>
    public static event Action? OnFirstMove;

    /// <summary>A finger that moved less than this (squared pixels) since the last frame has not moved.</summary>
    public const float StillSquared = 1e-10f;

    internal bool IgnoreStartedOverGui = true;
    internal bool IgnoreIsOverGui;
    internal int RequiredFingerCount;
    internal float Dampening = -1f;
    internal float RotationDampening = -1f;
    internal ScreenDepth ScreenDepth = new();
    internal Rigidbody cachedRigidbody = null!;
    [NonSerialized] internal bool firstClick;
    [NonSerialized] internal bool centerTaken;
    [NonSerialized] internal Vector3 posDifference;
    internal float maxVelocity = 10f;
    [NonSerialized] private bool _stopped;
    [NonSerialized] private readonly List<Finger> _fingers = new();

    public Rigidbody Body => cachedRigidbody;

    /// <summary>Steering has been stopped for good (<see cref="Stop"/>).</summary>
    public bool IsStopped => _stopped;

    /// <summary>factor(speed, dt): 1 for a negative speed, else 1 - e^(-speed dt).</summary>
    public static float Factor(float speed, float deltaTime) => speed < 0f ? 1f : 1f - MathF.Exp(-speed * deltaTime);

    /// <summary>Ends the steering for good and brings the body to rest (the level is won).</summary>
    public void Stop()
    {
        _stopped = true;
        centerTaken = false;
        if (!cachedRigidbody.isKinematic) cachedRigidbody.velocity = Vector3.Zero;
    }

    protected override void FixedUpdate()
    {
        if (_stopped) return;
        FingerTracker.GetFingers(IgnoreStartedOverGui, IgnoreIsOverGui, RequiredFingerCount, _fingers);
        if (_fingers.Count == 0)
        {
            centerTaken = false;
            return;
        }
        Finger finger = _fingers[0];
        if (finger.ScreenDelta.LengthSquared() >= StillSquared) Steer(finger);
        if (!firstClick)
        {
            firstClick = true;
            OnFirstMove?.Invoke();
        }
    }

    private void Steer(Finger finger)
    {
        Vector3 body = cachedRigidbody.position;
        if (!centerTaken)
        {
            if (!ScreenDepth.Convert(finger.StartScreenPosition, out Vector3 start)) return;
            posDifference = start - body;
            centerTaken = true;
        }
        if (!ScreenDepth.Convert(finger.ScreenPosition, out Vector3 now)) return;
        Vector3 d = now - posDifference - body;
        if (d == Vector3.Zero) return;
        float dt = Time.fixedDeltaTime;
        float vx = d.X / dt, vz = d.Z / dt;
        if (MathF.Abs(vz) > maxVelocity)
        {
            float s = maxVelocity / MathF.Abs(vz);
            vx *= s;
            vz *= s;
        }
        if (MathF.Abs(vx) > maxVelocity)
        {
            float s = maxVelocity / MathF.Abs(vx);
            vx *= s;
            vz *= s;
        }
        Dampening = 10f;
        float k = Factor(Dampening, dt);
        cachedRigidbody.velocity = new Vector3(vx * k, d.Y / dt * k, vz * k);

        // Turn towards d about the vertical only; at once unless the turn is under a degree (with no damping).
        float yaw = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
        Vector3 up = transform.up;
        float a = Mathf.DeltaAngle(yaw, MathF.Atan2(up.X, up.Z) * (180f / MathF.PI));
        transform.rotation = Quaternion.SlerpClamped(transform.rotation, Quaternion.Euler(0f, yaw, 0f), MathF.Abs(a) * Factor(RotationDampening, dt));
    }

    [StaticReset]
    internal static void ResetStatics() => OnFirstMove = null;
}

namespace Engine;

/// <summary>
/// Game-style members on the System.Numerics types. The interpolations of System.Numerics (<c>Vector3.Lerp</c>,
/// <c>Quaternion.Slerp</c>, ...) do not clamp t, while game code means a clamped one: it calls
/// <c>LerpClamped</c> / <c>SlerpClamped</c>, or the <c>...Unclamped</c> forms where it overshoots on purpose
/// (tweens with back or elastic easing). The game and SDK projects have the System.Numerics forms banned.
/// </summary>
public static class VectorExtensions
{
    extension(Vector3)
    {
        public static Vector3 up => new(0f, 1f, 0f);
        public static Vector3 down => new(0f, -1f, 0f);
        public static Vector3 right => new(1f, 0f, 0f);
        public static Vector3 left => new(-1f, 0f, 0f);
        public static Vector3 forward => new(0f, 0f, 1f);
        public static Vector3 back => new(0f, 0f, -1f);
        public static Vector3 zero => default;
        public static Vector3 one => new(1f, 1f, 1f);

        /// <summary>From <paramref name="a"/> to <paramref name="b"/>, t clamped to [0, 1].</summary>
        public static Vector3 LerpClamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));
        /// <summary>From <paramref name="a"/> to <paramref name="b"/> and beyond: t is not clamped.</summary>
        public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, t);

        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
        {
            Vector3 d = target - current;
            float sq = d.LengthSquared();
            if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
            float dist = MathF.Sqrt(sq);
            return current + d / dist * maxDistanceDelta;
        }

        public static float Angle(Vector3 from, Vector3 to)
        {
            float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            if (denom < 1E-15f) return 0f;
            float dot = Mathf.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
            return MathF.Acos(dot) * Mathf.Rad2Deg;
        }

        public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        {
            // A NaN input gives NaN (MathF.Sign would throw).
            return Vector3.Angle(from, to) * (Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -1f : 1f);
        }

        public static Vector3 Project(Vector3 vector, Vector3 onNormal)
        {
            float sq = onNormal.LengthSquared();
            return sq < 1E-15f ? default : onNormal * (Vector3.Dot(vector, onNormal) / sq);
        }

        public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal)
        {
            float sq = planeNormal.LengthSquared();
            return sq < 1E-15f ? vector : vector - planeNormal * (Vector3.Dot(vector, planeNormal) / sq);
        }

        public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
        {
            float sq = vector.LengthSquared();
            return sq > maxLength * maxLength ? vector / MathF.Sqrt(sq) * maxLength : vector;
        }

        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime)
            => VectorMath.SmoothDampVector(current, target, ref currentVelocity, smoothTime, float.PositiveInfinity, Time.deltaTime);

        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed)
            => VectorMath.SmoothDampVector(current, target, ref currentVelocity, smoothTime, maxSpeed, Time.deltaTime);

        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
            => VectorMath.SmoothDampVector(current, target, ref currentVelocity, smoothTime, maxSpeed, deltaTime);
    }

    extension(Vector3 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        public Vector3 normalized
        {
            get
            {
                float m = v.Length();
                return m > 1E-05f ? v / m : default;
            }
        }
    }

}

/// <summary>Game-style members on <see cref="Vector2"/>.</summary>
public static class Vector2Extensions
{
    extension(Vector2)
    {
        public static Vector2 up => new(0f, 1f);
        public static Vector2 down => new(0f, -1f);
        public static Vector2 right => new(1f, 0f);
        public static Vector2 left => new(-1f, 0f);
        public static Vector2 zero => default;
        public static Vector2 one => new(1f, 1f);

        public static Vector2 LerpClamped(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Mathf.Clamp01(t));
        public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, t);

        public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
        {
            Vector2 d = target - current;
            float sq = d.LengthSquared();
            if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
            return current + d / MathF.Sqrt(sq) * maxDistanceDelta;
        }

        public static float Angle(Vector2 from, Vector2 to)
        {
            float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            if (denom < 1E-15f) return 0f;
            return MathF.Acos(Mathf.Clamp(Vector2.Dot(from, to) / denom, -1f, 1f)) * Mathf.Rad2Deg;
        }

        public static float SignedAngle(Vector2 from, Vector2 to)
        {
            return Vector2.Angle(from, to) * (from.X * to.Y - from.Y * to.X < 0f ? -1f : 1f);
        }

        public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime)
        {
            Vector3 vel = new(currentVelocity, 0f);
            Vector3 r = VectorMath.SmoothDampVector(new Vector3(current, 0f), new Vector3(target, 0f), ref vel, smoothTime, float.PositiveInfinity, Time.deltaTime);
            currentVelocity = new Vector2(vel.X, vel.Y);
            return new Vector2(r.X, r.Y);
        }
    }

    extension(Vector2 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        public Vector2 normalized
        {
            get
            {
                float m = v.Length();
                return m > 1E-05f ? v / m : default;
            }
        }
    }

}

/// <summary>The interpolations of <see cref="Vector4"/>, clamped and unclamped.</summary>
public static class Vector4Extensions
{
    extension(Vector4)
    {
        public static Vector4 LerpClamped(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Mathf.Clamp01(t));
        public static Vector4 LerpUnclamped(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, t);
    }
}

/// <summary>Game-style members on <see cref="Quaternion"/>.</summary>
public static class QuaternionExtensions
{
    extension(Quaternion)
    {
        public static Quaternion identity => Quaternion.Identity;

        /// <summary>Spherical interpolation, t clamped to [0, 1].</summary>
        public static Quaternion SlerpClamped(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Mathf.Clamp01(t));
        /// <summary>Spherical interpolation that goes on past either end (t not clamped).</summary>
        public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);
        /// <summary>Normalised linear interpolation (the shorter way round), t clamped to [0, 1].</summary>
        public static Quaternion LerpClamped(Quaternion a, Quaternion b, float t) => Quaternion.Lerp(a, b, Mathf.Clamp01(t));
        public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t) => Quaternion.Lerp(a, b, t);

        /// <summary>Rotation by z, then x, then y degrees.</summary>
        public static Quaternion Euler(float x, float y, float z)
            => Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

        public static Quaternion Euler(Vector3 euler) => Quaternion.Euler(euler.X, euler.Y, euler.Z);

        public static Quaternion AngleAxis(float angleDegrees, Vector3 axis)
        {
            float len = axis.Length();
            if (len < 1E-12f) return Quaternion.Identity;
            return Quaternion.CreateFromAxisAngle(axis / len, angleDegrees * Mathf.Deg2Rad);
        }

        /// <summary>The rotation whose +z looks along <paramref name="forward"/> and whose +y is as close to <paramref name="up"/> as possible.</summary>
        public static Quaternion LookRotation(Vector3 forward, Vector3 up)
        {
            float fl = forward.Length();
            if (fl < 1E-12f) return Quaternion.Identity;
            Vector3 z = forward / fl;
            Vector3 x = Vector3.Cross(up, z);
            if (x.LengthSquared() < 1E-12f)
            {
                // forward is parallel to up: pick any perpendicular
                x = Vector3.Cross(MathF.Abs(z.Y) < 0.999f ? new Vector3(0, 1, 0) : new Vector3(1, 0, 0), z);
            }
            x = Vector3.Normalize(x);
            Vector3 y = Vector3.Cross(z, x);
            var m = new Matrix4x4(
                x.X, x.Y, x.Z, 0f,
                y.X, y.Y, y.Z, 0f,
                z.X, z.Y, z.Z, 0f,
                0f, 0f, 0f, 1f);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }

        public static Quaternion LookRotation(Vector3 forward) => Quaternion.LookRotation(forward, new Vector3(0, 1, 0));

        /// <summary>The shortest rotation from one direction to another (identity when either is zero).</summary>
        public static Quaternion FromToRotation(Vector3 from, Vector3 to)
        {
            float fl = from.Length(), tl = to.Length();
            if (!(fl > 1E-12f) || !(tl > 1E-12f)) return Quaternion.Identity;
            Vector3 f = from / fl, t = to / tl;
            float dot = Vector3.Dot(f, t);
            if (dot >= 1f - 1E-6f) return Quaternion.Identity;
            if (dot <= -1f + 1E-6f)
            {
                Vector3 axis = Vector3.Cross(new Vector3(1, 0, 0), f);
                if (axis.LengthSquared() < 1E-6f) axis = Vector3.Cross(new Vector3(0, 1, 0), f);
                return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
            }
            Vector3 c = Vector3.Cross(f, t);
            return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
        }

        /// <summary>Angle in degrees between two rotations.</summary>
        public static float Angle(Quaternion a, Quaternion b)
        {
            float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
            return dot > 1f - 1E-06f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
        }

        public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
        {
            float angle = Quaternion.Angle(from, to);
            if (angle == 0f) return to;
            return Quaternion.SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle)); // a negative step turns away
        }

        public static Vector3 operator *(Quaternion rotation, Vector3 point) => Vector3.Transform(point, rotation);
    }

    extension(Quaternion q)
    {
        /// <summary>Euler angles in degrees (z, x, y order), each in [0, 360).</summary>
        public Vector3 eulerAngles => VectorMath.EulerFromQuaternion(q);
    }

}

internal static class VectorMath
{
    /// <summary>
    /// Euler angles of a rotation (z, x, y order), worked in double precision. The pitch comes from atan2 of the
    /// sine against the cosine, which stays exact near vertical; only within about 1e-6 of vertical, where yaw
    /// and roll can no longer be told apart, the roll is taken as 0 and the yaw carries the whole turn.
    /// </summary>
    internal static Vector3 EulerFromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Elements of the column-vector rotation matrix R = Ry * Rx * Rz.
        double m12 = 2 * (y * z - w * x);
        double m02 = 2 * (x * z + w * y);
        double m22 = 1 - 2 * (x * x + y * y);
        double m10 = 2 * (x * y + w * z);
        double m11 = 1 - 2 * (x * x + z * z);
        double cosPitch = Math.Sqrt(m02 * m02 + m22 * m22);
        double ex = Math.Atan2(-m12, cosPitch), ey, ez;
        if (cosPitch > GimbalCos)
        {
            ey = Math.Atan2(m02, m22);
            ez = Math.Atan2(m10, m11);
        }
        else
        {
            double m00 = 1 - 2 * (y * y + z * z);
            double m20 = 2 * (x * z - w * y);
            ey = Math.Atan2(-m20, m00);
            ez = 0;
        }
        const double toDeg = 180.0 / Math.PI;
        return new Vector3(Wrap360((float)(ex * toDeg)), Wrap360((float)(ey * toDeg)), Wrap360((float)(ez * toDeg)));
    }

    /// <summary>Below this cosine of the pitch (about 1e-6 rad from vertical) the rotation is read as gimbal-locked.</summary>
    internal const double GimbalCos = 1e-6;

    internal static float Wrap360(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0f) r += 360f;
        if (r >= 360f - 1E-4f) r = 0f;
        return r;
    }

    internal static Vector3 SmoothDampVector(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        Vector3 change = current - target;
        Vector3 originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        float sq = change.LengthSquared();
        if (sq > maxChange * maxChange) change = change / MathF.Sqrt(sq) * maxChange;
        target = current - change;
        Vector3 temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        Vector3 output = target + (change + temp) * exp;
        if (Vector3.Dot(originalTo - current, output - originalTo) > 0f)
        {
            output = originalTo;
            currentVelocity = deltaTime > 0f ? (output - originalTo) / deltaTime : default;
        }
        return output;
    }
}

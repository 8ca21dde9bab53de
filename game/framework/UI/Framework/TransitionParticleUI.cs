/*
 * Runs a timed particle screen on top of the open and close hooks of BaseUI. Opening first drops
 * any timer left from an earlier showing, then the subclass restarts its particles, and the base
 * hook schedules Close after the lifetime the subclass reports. That order matters, because
 * closing by hand leaves the old timer in place.
 */
using Engine;
using UI.Transition.Enums;
using Utilities;

namespace UI.Transition
{
    /// <summary>A particle transition over the game that closes itself after its particles' lifetime, in unscaled time.</summary>
    public abstract class TransitionParticleUI : BaseUI
    {
        internal TransitionParticleTypes _type;
        [NonSerialized] private TweenWrapper? _tweenWrapper;

        public TransitionParticleTypes TransitionType => _type;

        /// <summary>Seconds from opening until the last particle has died.</summary>
        public abstract float MaxParticleLifeTime { get; }

        protected override void OnBeforeOpen(object? parameters)
        {
            // Without this cancel, a timer left by a showing that was closed early could close the
            // new one too soon.
            TweenWrapper? pending = _tweenWrapper;
            _tweenWrapper = null;
            pending.CancelIfAny(true);
        }

        protected override void OnAfterOpen(object? parameters)
        {
            _tweenWrapper = Tween.DelayedCall(gameObject, MaxParticleLifeTime, Close).SetIgnoreTimeScale().GetWrapped(gameObject);
        }

        protected override void OnBeforeClose() { }
        protected override void OnAfterClose() { }
    }

    /// <summary>A transition that plays one particle effect.</summary>
    public sealed class MinigameTransitionParticleUI : TransitionParticleUI
    {
        internal ParticleSystem? _particleSystem;

        /// <summary>
        /// A particle emitted at the very end of the duration can still live the longest start
        /// lifetime: 2 s of emission and 1.5 s of life give 3.5 s.
        /// </summary>
        public override float MaxParticleLifeTime
            => _particleSystem == null ? 0f : _particleSystem.main.duration + _particleSystem.main.startLifetime.MaxValue;

        protected override void OnAfterOpen(object? parameters)
        {
            if (_particleSystem != null)
            {
                _particleSystem.Clear();
                _particleSystem.Play();
            }
            base.OnAfterOpen(parameters);
        }
    }
}

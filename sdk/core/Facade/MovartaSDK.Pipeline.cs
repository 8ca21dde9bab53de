namespace com.movarta.sdk;

public static partial class MovartaSDK
{
    /// <summary>
    /// A reusable decision: conditions that must all hold, conditions any of which vetoes, and callbacks
    /// for success and failure. Evaluated on demand or, once bound, on every "Engine_OnUpdate". A failure
    /// inside a condition or callback ends the evaluation and reaches whoever called <see cref="Evaluate"/>.
    /// </summary>
    public sealed class Pipeline
    {
        /// <summary>Every pipeline bound to the per-frame event (keeps them alive while bound).</summary>
        private static readonly HashSet<Pipeline> _eventCache = new();

        private readonly List<Func<bool>> _successPreconditions = new();
        private readonly List<Func<string, bool>> _successStringInputPreconditions = new();
        private readonly List<Func<bool>> _failPreconditions = new();
        private readonly List<Action?> _successCallbacks = new();
        private readonly List<Action?> _failCallbacks = new();
        private bool _runOnce = true;
        private bool _evaluated;
        private readonly Action _evaluate;

        public Pipeline() => _evaluate = Evaluate;

        /// <summary>A new run-once pipeline with no conditions.</summary>
        public static Pipeline Create() => new();

        public Pipeline AddSuccessCondition(Func<bool> condition) { _successPreconditions.Add(Required(condition)); return this; }

        /// <summary>Stores a condition with a text input; evaluation does not use it.</summary>
        public Pipeline AddSuccessCondition(Func<string, bool> condition) { _successStringInputPreconditions.Add(Required(condition)); return this; }

        public Pipeline AddFailCondition(Func<bool> condition) { _failPreconditions.Add(Required(condition)); return this; }
        public Pipeline AddSuccessCallback(Action? callback) { _successCallbacks.Add(callback); return this; }
        public Pipeline AddFailCallback(Action? callback) { _failCallbacks.Add(callback); return this; }
        public Pipeline SetRunOnce() { _runOnce = true; return this; }
        public Pipeline SetRunRepeatedly() { _runOnce = false; return this; }

        /// <summary>Evaluates once per frame from now on; binding twice evaluates twice per frame.</summary>
        public Pipeline BindEvaluationToEngineUpdate()
        {
            _eventCache.Add(this);
            AddListener(MovartaEvent.Engine.OnUpdate, _evaluate);
            return this;
        }

        /// <summary>Removes one per-frame binding and releases the pipeline.</summary>
        public Pipeline UnbindEvaluationFromEngineUpdate()
        {
            RemoveListener(MovartaEvent.Engine.OnUpdate, _evaluate);
            _eventCache.Remove(this);
            return this;
        }

        /// <summary>One evaluation: fail conditions first, then success conditions; the matching callbacks run in order.</summary>
        public void Evaluate()
        {
            if (_runOnce && _evaluated) return;
            bool failed = false;
            for (int i = 0; i < _failPreconditions.Count && !failed; i++) failed = _failPreconditions[i]();
            bool success = !failed;
            for (int i = 0; i < _successPreconditions.Count && success; i++) success = _successPreconditions[i]();
            if (success)
            {
                _evaluated = true;
                for (int i = 0; i < _successCallbacks.Count; i++) _successCallbacks[i]?.Invoke();
            }
            else
            {
                for (int i = 0; i < _failCallbacks.Count; i++) _failCallbacks[i]?.Invoke();
                _evaluated = true;
            }
        }

        private static T Required<T>(T d) where T : Delegate => d ?? throw new ArgumentNullException(nameof(d));

        internal static int BoundCount => _eventCache.Count;

        [Engine.StaticReset]
        internal static void Reset() => _eventCache.Clear();
    }
}

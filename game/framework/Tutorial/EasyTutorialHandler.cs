using Engine;
using Managers;
using Utilities;
using static Managers.TutorialManager;
using static Managers.TutorialManager.HandMovementData;

namespace GameMechBehaviours.Tutorial;

/// <summary>
/// A mini-game's tutorial phases, each a hand movement between two of its scene objects; shows one after a
/// delay (dropped by <see cref="Finish"/>, by the next show, or with the object) and hides the hand at the
/// player's first matching input.
/// </summary>
public sealed class EasyTutorialHandler : MonoBehaviour
{
    [Serializable]
    public sealed class HandMovementDataWithTransforms
    {
        public Camera? RenderingCamera;
        public HandActionTypes HandActionType;
        public Transform? FromObject;
        public Transform? ToObject;
        public LoopTypes LoopType;
        public float Time = 1f;
        [NonSerialized] private HandMovementData? _current;

        /// <summary>The movement between the two objects where they are now.</summary>
        public HandMovementData ToHandMovementData()
            => new(RenderingCamera!, HandActionType, FromObject!.position, ToObject!.position, LoopType, Time);

        /// <summary>The same movement, in the one instance this phase keeps (a phase shown again and again allocates nothing).</summary>
        internal HandMovementData Current()
        {
            if (_current == null) return _current = ToHandMovementData();
            _current.RenderingCam = RenderingCamera!;
            _current.HandActionType = HandActionType;
            _current.StartWorldPos = FromObject!.position;
            _current.EndWorldPos = ToObject!.position;
            _current.LoopType = LoopType;
            _current.Time = Time;
            return _current;
        }
    }

    internal List<HandMovementDataWithTransforms> _tutorialPhases = new();
    [NonSerialized] private TweenWrapper? _tweenWrapper;
    // One show waits at a time (each show drops the pending one), so what it shows lives in fields.
    [NonSerialized] private int _pendingIndex;
    [NonSerialized] private Action? _showPending;

    public IReadOnlyList<HandMovementDataWithTransforms> TutorialPhases => _tutorialPhases;

    /// <summary>Adds a phase (a template builder's call): the hand's movement from one object to another, seen through <paramref name="camera"/>.</summary>
    public EasyTutorialHandler AddPhase(Camera camera, HandActionTypes action, Transform from, Transform to, LoopTypes loop = LoopTypes.Normal, float time = 1f)
    {
        _tutorialPhases.Add(new HandMovementDataWithTransforms
        {
            RenderingCamera = camera, HandActionType = action, FromObject = from, ToObject = to, LoopType = loop, Time = time,
        });
        return this;
    }

    /// <summary>Shows phase <paramref name="index"/> after <paramref name="delay"/> seconds, from where its objects are then.</summary>
    public void ShowTutorial(int index, float delay)
    {
        _tweenWrapper.CancelIfAny();
        _pendingIndex = index;
        TweenHandle show = Tween.DelayedCall(gameObject, delay, _showPending ??= ShowPending);
        if (_tweenWrapper == null) _tweenWrapper = show.GetWrapped(gameObject);
        else _tweenWrapper.Wrap(show, gameObject);
    }

    private void ShowPending() => ShowHand(_tutorialPhases[_pendingIndex].Current());

    /// <summary>Shows phase <paramref name="index"/> through <paramref name="camera"/> after <paramref name="delay"/> seconds, from where its objects are now.</summary>
    public void ShowWithCustomCamera(int index, Camera camera, float delay)
    {
        _tweenWrapper.CancelIfAny();
        HandMovementData data = _tutorialPhases[index].ToHandMovementData();
        data.RenderingCam = camera;
        _tweenWrapper = Tween.DelayedCall(gameObject, delay, () => ShowHand(data)).GetWrapped(gameObject);
    }

    /// <summary>Drops a pending show and hides the hand.</summary>
    public void Finish()
    {
        _tweenWrapper.CancelIfAny();
        HideHand();
    }
}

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

        /// <summary>The movement between the two objects where they are now.</summary>
        public HandMovementData ToHandMovementData()
            => new(RenderingCamera!, HandActionType, FromObject!.position, ToObject!.position, LoopType, Time);
    }

    internal List<HandMovementDataWithTransforms> _tutorialPhases = new();
    [NonSerialized] private TweenWrapper? _tweenWrapper;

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
        _tweenWrapper = Tween.DelayedCall(gameObject, delay, () => ShowHand(_tutorialPhases[index].ToHandMovementData()))
            .GetWrapped(gameObject);
    }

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

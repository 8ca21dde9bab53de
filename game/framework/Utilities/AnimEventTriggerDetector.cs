using Engine;

namespace Utilities;

/// <summary>
/// Relays the animation events of the animator on its object to code. Clip tags ("Fall", "OpeningFinished")
/// and method events named <c>OnAnimEvent</c> with a string arrive as <see cref="AnimEventOccured"/>; clip
/// signals and method events named <c>OnAnimEventNonParam</c> as <see cref="AnimEventOccuredNonParam"/>.
/// </summary>
public sealed class AnimEventTriggerDetector : MonoBehaviour, IAnimationEventReceiver
{
    public event Action<string>? AnimEventOccured;
    public event Action? AnimEventOccuredNonParam;

    public void OnAnimEvent(string eventKey) => AnimEventOccured?.Invoke(eventKey);

    public void OnAnimEventNonParam() => AnimEventOccuredNonParam?.Invoke();

    void IAnimationEventReceiver.OnAnimationTag(string tag) => OnAnimEvent(tag);

    void IAnimationEventReceiver.OnAnimationSignal() => OnAnimEventNonParam();
}

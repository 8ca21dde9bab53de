using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_JumpPillow;

/// <summary>
/// The play area's touch surface: every press, drag and click on it is raised as a static event, which the
/// jumper's steering, the first press and the power gauge listen to while they need it.
/// </summary>
public sealed class InputContainer : MonoBehaviour, IPointerDownHandler, IDragHandler, IPointerClickHandler
{
    public static event Action<PointerEventData>? OnDragInput;
    public static event Action? OnClickInput;
    public static event Action? OnPointerDownInput;

    public void OnPointerDown(PointerEventData eventData) => OnPointerDownInput?.Invoke();

    public void OnDrag(PointerEventData eventData) => OnDragInput?.Invoke(eventData);

    public void OnPointerClick(PointerEventData eventData) => OnClickInput?.Invoke();

    /// <summary>Listeners on the three events (for checks that nothing of a gone copy still listens).</summary>
    internal static int ListenerCount => (OnDragInput?.GetInvocationList().Length ?? 0) + (OnClickInput?.GetInvocationList().Length ?? 0)
        + (OnPointerDownInput?.GetInvocationList().Length ?? 0);

    [StaticReset]
    internal static void ResetStatics()
    {
        OnDragInput = null;
        OnClickInput = null;
        OnPointerDownInput = null;
    }
}

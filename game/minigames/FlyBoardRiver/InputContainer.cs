using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_FlyBoardRiver;

/// <summary>The ride's touch surface: every press and every drag move on it is raised as a static event.</summary>
public sealed class InputContainer : MonoBehaviour, IPointerDownHandler, IDragHandler
{
    public static event Action<PointerEventData>? OnDragInput;
    public static event Action? OnClickInput;

    public void OnPointerDown(PointerEventData eventData) => OnClickInput?.Invoke();

    public void OnDrag(PointerEventData eventData) => OnDragInput?.Invoke(eventData);

    /// <summary>Listeners on the two events (for checks that nothing of a gone copy still listens).</summary>
    internal static int ListenerCount => (OnDragInput?.GetInvocationList().Length ?? 0) + (OnClickInput?.GetInvocationList().Length ?? 0);

    [StaticReset]
    internal static void ResetStatics()
    {
        OnDragInput = null;
        OnClickInput = null;
    }
}

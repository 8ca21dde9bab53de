using Engine;
using Utilities;

namespace GameMechBehaviours.MiniGames.MiniGame_SaveTheGirl;

/// <summary>
/// The full-screen press relay of the steering kinds (SaveTheGirl, GarbageBag): every press on it is raised as
/// <see cref="PointerDown"/>. It lets fingers through: a finger that starts on it still steers.
/// </summary>
public sealed class InputContainer : MonoBehaviour, IPointerDownHandler, IFingerPassThrough
{
    public event Action? PointerDown;

    public void OnPointerDown(PointerEventData eventData) => PointerDown?.Invoke();
}

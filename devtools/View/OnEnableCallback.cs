using Engine;

namespace com.Movarta.InGameConsole.ViewElements.Utils;

/// <summary>Runs an action each time its object becomes enabled.</summary>
public sealed class OnEnableCallback : MonoBehaviour
{
    [NonSerialized] private Action? _onEnable;

    public void SetCallback(Action action) => _onEnable = action;

    protected override void OnEnable() => _onEnable?.Invoke();
}

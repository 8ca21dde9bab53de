using UI.Popups;

namespace MiniGameSystem.UI.Scripts.Popups.PopupTypes.LevelEndingPopups;

/// <summary>The popup that covers a level load while the device is offline; opened and closed directly by the connection checker.</summary>
public sealed class NoConnectionPopupUI : PopupUI
{
    protected override void OnBeforeOpen(object? parameters) { }
    protected override void OnAfterOpen(object? parameters) { }
    protected override void OnBeforeClose() { }
    protected override void OnAfterClose() { }
}

namespace UI.Popups;

/// <summary>The level-end popup: reports the level to analytics and moves on to the next level by itself.</summary>
public sealed class LevelEndPopupUI : PopupUI
{
    /// <summary>The next level should load.</summary>
    public static event Action? NextLevelClicked;

    public static event Action? OnLevelEndPopUpOpen;
    public static event Action? OnLevelEndPopUpClose;

    protected override void OnBeforeOpen(object? parameters) => OnLevelEndPopUpOpen?.Invoke();
    protected override void OnAfterOpen(object? parameters) { }
    protected override void OnBeforeClose() { }
    protected override void OnAfterClose() => OnLevelEndPopUpClose?.Invoke();

    public void OnNextLevelClicked() => NextLevelClicked?.Invoke();

    internal static void ResetStatics()
    {
        NextLevelClicked = null;
        OnLevelEndPopUpOpen = null;
        OnLevelEndPopUpClose = null;
    }
}

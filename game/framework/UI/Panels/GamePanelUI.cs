namespace UI.Panels;

/// <summary>The HUD: level number, money with its gain and loss animations, feedback words, the restart button and the haptics switch.</summary>
public sealed class GamePanelUI : PanelUI
{
    /// <summary>The haptics switch was pressed.</summary>
    public static event Action? VibrationButtonClicked;

    /// <summary>The restart button was pressed.</summary>
    public static event Action? RestartLevelClicked;

    public void OnVibrateButtonPressed() => VibrationButtonClicked?.Invoke();

    public void OnRefreshButtonClicked() => RestartLevelClicked?.Invoke();

    protected override void OnBeforeOpen(object? parameters) { }
    protected override void OnAfterOpen(object? parameters) { }
    protected override void OnBeforeClose() { }
    protected override void OnAfterClose() { }

    internal static void ResetStatics()
    {
        VibrationButtonClicked = null;
        RestartLevelClicked = null;
    }
}

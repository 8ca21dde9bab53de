using UI.Overlays.Floating3DItemOverlayUIElements;

namespace UI.Overlays;

/// <summary>An overlay holding one floating balloon: opening puts it back in the middle and sets it floating; closing stops it.</summary>
public abstract class Floating3DItemOverlayUI : OverlayUI
{
    internal Floating3DItemOverlayUIElement? _floating3DItemOverlayUiElement;

    public Floating3DItemOverlayUIElement? Element => _floating3DItemOverlayUiElement;

    protected override void OnBeforeOpen(object? parameters)
    {
        if (_floating3DItemOverlayUiElement == null) return;
        _floating3DItemOverlayUiElement.Disable();
        _floating3DItemOverlayUiElement.transform.localPosition = System.Numerics.Vector3.Zero;
    }

    protected override void OnAfterOpen(object? parameters) => _floating3DItemOverlayUiElement?.StartFloating();

    protected override void OnBeforeClose() => _floating3DItemOverlayUiElement?.Disable();

    protected override void OnAfterClose() { }
}

/// <summary>The key balloon's overlay.</summary>
public sealed class Floating3DRewardedKeyBubbleOverlayUI : Floating3DItemOverlayUI
{
    private Floating3DRewardedKeyBubbleUIElement? KeyBubble => _floating3DItemOverlayUiElement as Floating3DRewardedKeyBubbleUIElement;

    public void ResetBubble() => KeyBubble?.ResetBubble();

    /// <summary>Pops the balloon at a successful finish; false when the player already popped it during the level.</summary>
    public bool PopIfNotPopped()
    {
        Floating3DRewardedKeyBubbleUIElement? bubble = KeyBubble;
        if (bubble == null || bubble.IsInGamePopped) return false;
        bubble.Pop(false);
        return true;
    }
}

/// <summary>The money balloon's overlay.</summary>
public sealed class Floating3DRewardedMoneyBubbleOverlayUI : Floating3DItemOverlayUI { }

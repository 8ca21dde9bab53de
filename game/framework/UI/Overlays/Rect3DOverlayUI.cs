using Engine;
using Managers;
using UI.Overlays.Rect3DOverlayUIElements;

namespace UI.Overlays;

/// <summary>An overlay of 3D elements laid out like UI rectangles in the overlay camera's view; opening places them.</summary>
public abstract class Rect3DOverlayUI : OverlayUI
{
    [NonSerialized] private readonly List<Rect3DOverlayUIElement> _elements = new();

    /// <summary>Places every element under the overlay (inactive ones too) in the view rectangle.</summary>
    public void UpdateElements()
    {
        gameObject.GetComponentsInChildren(true, _elements);
        foreach (Rect3DOverlayUIElement e in _elements)
            e.UpdatePositionInWorldRect(Floating3DItemOverlayUIsHandler.ViewportTopLeft, Floating3DItemOverlayUIsHandler.ViewportBottomRight);
        _elements.Clear();
    }

    protected override void OnBeforeOpen(object? parameters) => UpdateElements();
    protected override void OnAfterOpen(object? parameters) { }
    protected override void OnBeforeClose() { }
    protected override void OnAfterClose() { }
}

/// <summary>
/// The three key slots at the top of the screen: they show the collected keys, and a key taken from a
/// balloon flies into its slot. They follow the stored count while open, so the keys the chest room took
/// never stay on screen.
/// </summary>
public sealed class KeySlotsRect3DOverlayUI : Rect3DOverlayUI
{
    internal Transform? _movingKey;
    internal KeySlotRect3DOverlayUIElement[] _keySlots = [];
    [NonSerialized] private readonly Action _onKeyCountUpdated;

    public KeySlotsRect3DOverlayUI() => _onKeyCountUpdated = ShowCount;

    public IReadOnlyList<KeySlotRect3DOverlayUIElement> Slots => _keySlots;

    public Transform? MovingKey => _movingKey;

    protected override void OnBeforeOpen(object? parameters)
    {
        base.OnBeforeOpen(parameters);
        GameDataManager.KeyCountUpdated += _onKeyCountUpdated;
        ShowCount();
    }

    protected override void OnBeforeClose()
    {
        GameDataManager.KeyCountUpdated -= _onKeyCountUpdated;
        foreach (KeySlotRect3DOverlayUIElement slot in _keySlots) slot.CancelFlight();
        if (_movingKey != null) _movingKey.gameObject.SetActive(false);
    }

    /// <summary>Slots below the stored count show their key (those with a key still flying in wait for it); the others are empty.</summary>
    private void ShowCount()
    {
        int count = GameDataManager.KeyCount;
        for (int i = 0; i < _keySlots.Length; i++)
        {
            KeySlotRect3DOverlayUIElement slot = _keySlots[i];
            if (i >= count) slot.DeActivateKey();
            else if (!slot.IsKeyFlying) slot.ActivateKey();
        }
    }

    /// <summary>Flies a key from where <paramref name="keyObject"/> is into slot <paramref name="slotIndex"/>.</summary>
    public void PlaceKey(int slotIndex, Transform keyObject, Action? onComplete)
    {
        if (_movingKey == null || slotIndex < 0 || slotIndex >= _keySlots.Length)
        {
            onComplete?.Invoke();
            return;
        }
        Transform moving = _movingKey;
        moving.SetPositionAndRotation(keyObject.position, keyObject.rotation);
        moving.gameObject.SetActive(true);
        _keySlots[slotIndex].PlaceKey(moving, () =>
        {
            moving.gameObject.SetActive(false);
            onComplete?.Invoke();
        }, () => slotIndex < GameDataManager.KeyCount);
    }
}

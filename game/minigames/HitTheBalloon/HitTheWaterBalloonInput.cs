using Engine;

namespace GameMechBehaviours.MiniGames.HitTheBalloon;

/// <summary>
/// The play area's tap surface: a press starts the first shrink (<see cref="HitTheWaterBalloonMiniGameManager.OnInput"/>)
/// and each click (press and release) is a tap to judge (<see cref="HitTheWaterBalloonMiniGameManager.OnClick"/>).
/// </summary>
public sealed class HitTheWaterBalloonInput : PlayerInputBase, IPointerClickHandler
{
    [NonSerialized] internal HitTheWaterBalloonMiniGameManager? _hitTheWaterBalloonMiniGameManager;

    public override void OnObjectDragged(PointerEventData pointerEventData) { }

    public override void OnObjectSelected(PointerEventData pointerEventData)
    {
        if (enabled) _hitTheWaterBalloonMiniGameManager?.OnInput();
    }

    public override void OnObjectReleased(PointerEventData pointerEventData) { }

    public override void InitOnActivate() { }

    public void OnPointerClick(PointerEventData eventData) => _hitTheWaterBalloonMiniGameManager?.OnClick();
}

using Engine;

namespace GameMechBehaviours.MiniGames.WaterBall;

/// <summary>The invisible full-screen tap surface: a press anywhere is a tap on the timing bar.</summary>
public sealed class WaterBallInvisButton : PlayerInputBase
{
    internal WaterBallMatchBar _waterBallMatchBar = null!;

    public override void OnObjectDragged(PointerEventData pointerEventData) { }

    public override void OnObjectSelected(PointerEventData pointerEventData) => _waterBallMatchBar.OnClick();

    public override void OnObjectReleased(PointerEventData pointerEventData) { }

    public override void InitOnActivate() { }
}

using Engine;

namespace GameMechBehaviours.MiniGames.Template;

/// <summary>The empty starting point of a new mini-game kind: a camera, no canvas, no restart rules, hooks that do nothing.</summary>
public class TemplateMiniGameManager : MiniGameManager
{
    internal Camera? _camera;

    public override Camera MiniGameCamera => _camera!;
    public override Canvas? MiniGameCanvas => null;
    public override bool HideRestartButton => false;
    public override bool HasOwnRestartSystem => false;

    protected override void OnJustBeforeMiniGameActivated(int minigameLevelIndex) { }
    protected override void OnJustAfterMiniGameActivated() { }
    protected override void OnJustBeforeMiniGameDeActivated() { }
    protected override void OnJustAfterMiniGameDeActivated() { }
}

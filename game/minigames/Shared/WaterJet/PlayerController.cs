namespace GameMechBehaviours.MiniGames;

/// <summary>Toma's water-jet cannon: pitch from −20 to 10 degrees.</summary>
public sealed class PlayerController : WaterJetCannon
{
    public PlayerController() : base(10f) { }

    protected override void OnFirstPress() => FinishCurrentTutorial();
}

namespace GameMechBehaviours.MiniGames;

/// <summary>
/// A mini-game that sprays with <see cref="CleanBeachPlayerController"/> hears each lifted finger before the jet
/// stops (CleanTheBeach sets its castles back to idle).
/// </summary>
public interface IWaterJetInputRemovedListener
{
    void OnInputRemoved();
}

/// <summary>CleanTheBeach's water-jet cannon: pitch from −20 to 30 degrees; every release is told to the mini-game first.</summary>
public sealed class CleanBeachPlayerController : WaterJetCannon
{
    public CleanBeachPlayerController() : base(30f) { }

    protected override void OnFirstPress() => FinishCurrentTutorial();

    protected override void OnBeforeRelease()
    {
        if (OwnMiniGame is IWaterJetInputRemovedListener listener) listener.OnInputRemoved();
    }
}

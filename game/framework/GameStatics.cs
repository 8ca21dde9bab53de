using Engine;

/// <summary>The game's static state, returned to its start state whenever a world is created.</summary>
internal static class GameStatics
{
    [StaticReset]
    internal static void ResetStatics()
    {
        CoroutineManager.ResetStatics();
        Managers.AssetsManager.ResetStatics();
    }
}

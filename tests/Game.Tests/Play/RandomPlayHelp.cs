using Game.Tests.Flow;
using GameMechBehaviours.MiniGames.MiniGame_SunBedSorting;
using static Managers.MiniGameSystemManager;

namespace Game.Tests.Play;

/// <summary>
/// The purposeful moves the random player makes now and then in the kinds that random input alone cannot win in
/// its time (puzzles without a way to lose). Each is one move towards the win, made through the player's input.
/// </summary>
internal static class RandomPlayHelp
{
    /// <summary>The help for a kind in <paramref name="world"/>, or none when random input wins it by itself.</summary>
    public static Action? For(MiniGameTypes kind, GameWorld world) => kind switch
    {
        MiniGameTypes.SunBedSorting => SunBedSorting(world),
        _ => null,
    };

    /// <summary>The next ring of the always-winning order, dragged onto its place and settled there.</summary>
    private static Action SunBedSorting(GameWorld world)
    {
        ScriptedPlayer? player = null;
        SunBedSortingController? level = null;
        SunBedSortingSolver? solver = null;
        return () =>
        {
            if (CurrentMiniGameManager is not SunBedSortingMiniGameManager game || game.Controller.IsWon) return;
            player ??= new ScriptedPlayer(world);
            if (level != game.Controller) (level, solver) = (game.Controller, new SunBedSortingSolver(game.Controller.Places));
            (ObjectPlace from, ObjectPlace to) = solver!.Next();
            player.Drag(player.ScreenPointOf(from.Pivot.position), player.ScreenPointOf(to.Pivot.position), 0.3f, hold: 0.1f);
        };
    }
}

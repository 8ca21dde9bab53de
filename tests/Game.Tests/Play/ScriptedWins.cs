using static Managers.MiniGameSystemManager;

namespace Game.Tests.Play;

/// <summary>
/// The scripted winning play of each kind, in one place: given a player whose running level is of that kind (its
/// mini-game started), it plays as a player does until the win is decided, and leaves the level's end (the finish,
/// a chest room the level's key may open, the popup) to the caller. Each play lives beside its kind's own tests.
/// </summary>
internal static class ScriptedWins
{
    /// <summary>The winning play of <paramref name="kind"/>, or none when that kind has none yet.</summary>
    public static Action<ScriptedPlayer>? For(MiniGameTypes kind) => kind switch
    {
        MiniGameTypes.CrossySharks => CrossySharksTests.Win,
        MiniGameTypes.JumpPillow => JumpPillowScriptedPlayTests.Win,
        MiniGameTypes.SlipNSlide => SlipNSlideLevelTests.Win,
        MiniGameTypes.FlyBoardRiver => FlyBoardRiverLevelTests.Win,
        MiniGameTypes.Toma => TomaTests.Win,
        MiniGameTypes.ChickenFight => ChickenFightLevelTests.Win,
        MiniGameTypes.FitInTheSuitcase => FitInTheSuitcaseTests.Win,
        MiniGameTypes.WaterTank => WaterTankPlay.Win,
        MiniGameTypes.ThrowBeachBall => ThrowBeachBallTests.Win,
        MiniGameTypes.FindThePearl => FindThePearlTests.Win,
        MiniGameTypes.WaterBall => WaterBallScriptedPlayTests.Win,
        MiniGameTypes.BananaRace => BananaRaceLevelTests.Win,
        MiniGameTypes.SaveTheGirl => SaveTheGirlTests.Win,
        MiniGameTypes.DuckShoot => DuckShootTests.Win,
        MiniGameTypes.CannonShot => CannonShotPlay.Win,
        MiniGameTypes.SunBedSorting => SunBedSortingTests.Win,
        MiniGameTypes.SortingSeaShells => SortingSeaShellsLevelTests.Win,
        MiniGameTypes.CleanTheBeach => CleanTheBeachTests.Win,
        MiniGameTypes.CleanTheMess => CleanTheMessTests.Win,
        MiniGameTypes.GarbageBag => GarbageBagTests.Win,
        MiniGameTypes.RingStack => RingStackLevelTests.Win,
        MiniGameTypes.HitTheBalloon => HitTheBalloonScriptedPlayTests.Win,
        MiniGameTypes.LetThemShower => LetThemShowerTests.Win,
        MiniGameTypes.HolidayCommuters => HolidayCommutersLevelTests.Win,
        _ => null,
    };
}

/*
 * Checks how mini-games choose a layout from the level index and how they cope with content that
 * cannot be played. The first test builds a single mini-game scene on a bare host and counts what
 * the chosen layout holds. The second names a broken case, which Broken turns into a template
 * entry and a change to that template, and plays it in a full game world to see that an error is
 * logged and the next level is reached.
 */
using Engine;
using Game.Scene;
using Game.Tests.Flow;
using Game.Tests.Play;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames;
using GameMechBehaviours.MiniGames.CleanTheBeach;
using GameMechBehaviours.MiniGames.CrossRoad;
using GameMechBehaviours.MiniGames.Toma;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// The kinds that pick one of their layouts by the mini-game level index: the index wraps round their layouts,
/// and content that cannot be played is a clear error at the level's load, after which the level ends and the
/// game goes on.
/// </summary>
public sealed class LevelLayoutTests
{
    /// <summary>What a layout of a kind holds: castles, people.</summary>
    private static int Size(MiniGameManager game) => game switch
    {
        CleanTheBeachMiniGameManager c => c.CurrentLevel!.Castles.Count,
        TomaMiniGameManager t => t.People.Count,
        CrossySharkMiniGameManager s => s.Level!.Swimmers.Count,
        _ => throw new ArgumentException(game.GetType().Name),
    };

    /// <summary>
    /// The size tells the layouts apart. With three layouts, index 5 gives 5 % 3 = 2 and index 3
    /// gives 0, so CleanTheBeach shows 5 castles and then 3; for Toma, index 4 gives layout 1 with
    /// 8 people.
    /// </summary>
    [Theory]
    [InlineData(MiniGameTypes.CleanTheBeach, 5, 5)]  // layout 2 of three
    [InlineData(MiniGameTypes.CleanTheBeach, 3, 3)]  // layout 0
    [InlineData(MiniGameTypes.Toma, 4, 8)]           // layout 1 of three
    [InlineData(MiniGameTypes.Toma, 2, 10)]
    [InlineData(MiniGameTypes.CrossySharks, 5, 6)]   // layout 2 of three
    public void The_level_index_picks_a_layout_modulo_their_count(MiniGameTypes kind, int index, int size)
    {
        using HeadlessHost host = HeadlessHost.Create(new HostOptions { BuildScene = () => ManipulatorSceneBuilder.Build(kind, index) });
        // The game object's content is read only after the scene has run two frames, as the level
        // has to be loaded first.
        host.StepFrames(2);
        Assert.Equal(size, Size(SceneObject.FindObjectOfType<MiniGameManager>()!));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// These strings are both the test names and the keys of the switch in Broken, so a new case
    /// needs the same text in both places; an unknown one throws.
    /// </summary>
    public static TheoryData<string> BrokenContent => new()
    {
        "CleanTheBeach: no layouts", "CleanTheBeach: a layout without castles", "Toma: no layouts", "Toma: nobody in the crowd",
        "CrossySharks: no layouts", "CrossySharks: nobody in the queue",
    };

    /// <summary>
    /// Pairs the entry to play with an edit of its template root. The cases that spoil a single
    /// layout change number 0, because the test plays level index 0.
    /// </summary>
    private static (MiniGameEntry Entry, Action<GameObject> Change) Broken(string what) => what switch
    {
        "CleanTheBeach: no layouts" => (CleanTheBeachTemplate.Entry, root => root.GetComponent<CleanTheBeachMiniGameManager>()!.LevelPrefabs.Clear()),
        "CleanTheBeach: a layout without castles" => (CleanTheBeachTemplate.Entry, root =>
            root.GetComponent<CleanTheBeachMiniGameManager>()!.LevelPrefabs[0]!.CastleColliders.Clear()),
        "Toma: no layouts" => (TomaTemplate.Entry, root => root.GetComponent<TomaMiniGameManager>()!.LevelPrefabs.Clear()),
        "Toma: nobody in the crowd" => (TomaTemplate.Entry, root =>
        {
            // Inactive children are included in the search, and the people are switched off rather
            // than removed: the layout is still there but has nobody active in it.
            foreach (RagdollActivator p in root.GetComponent<TomaMiniGameManager>()!.LevelPrefabs[0]!.GetComponentsInChildren<RagdollActivator>(true))
                p.gameObject.SetActive(false);
        }),
        "CrossySharks: no layouts" => (CrossySharksTemplate.Entry, root => root.GetComponent<CrossySharkMiniGameManager>()!.LevelPrefabs.Clear()),
        "CrossySharks: nobody in the queue" => (CrossySharksTemplate.Entry, root =>
            root.GetComponent<CrossySharkMiniGameManager>()!.LevelPrefabs[0]!.RoadMoneys.Clear()),
        _ => throw new ArgumentException(what),
    };


    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Content_that_cannot_be_played_is_a_clear_error_and_the_level_ends_so_the_game_goes_on(string what)
    {
        (MiniGameEntry entry, Action<GameObject> change) = Broken(what);
        // The change is handed over with the entry, so the level is broken from its start.
        using var world = GameWorld.Playing(entry, 0, change);
        Assert.True(world.WaitForLoadingScreen());
        Assert.True(world.StepUntilNextLevel(0), "the broken level never ended");
        Assert.NotEmpty(world.Host.Errors);
        // Every logged error must start with the kind's name and give one of the known reasons, so
        // an unrelated exception on the way fails the test.
        Assert.All(world.Host.Errors, e => Assert.Matches($"^{entry.Type}.*: .*(LevelPrefabs is empty|no castles|nobody|RoadMoneys is empty)", e.Message));
        Assert.Equal(1, world.Session.CurrentLevelIndex); // the next level plays (the same broken one again, here)
    }
}

using Game.Tests.Flow;
using Engine;
using GameMechBehaviours.MiniGames.CleanTheBeach;
using GameMechBehaviours.MiniGames.MiniGame_GarbageBag;
using GameMechBehaviours.MiniGames.MiniGame_LetThemShower;
using GameMechBehaviours.MiniGames.MiniGame_SaveTheGirl;
using GameMechBehaviours.MiniGames.MiniGame_SaveTheGirl.Triggers;
using GameMechBehaviours.MiniGames.MiniGame_SunBedSorting;
using GameMechBehaviours.MiniGames.MiniGame_Suitcase;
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
        MiniGameTypes.SaveTheGirl => SaveTheGirl(world),
        MiniGameTypes.GarbageBag => GarbageBag(world),
        MiniGameTypes.FitInTheSuitcase => FitInTheSuitcase(world),
        MiniGameTypes.CleanTheBeach => CleanTheBeach(world),
        MiniGameTypes.LetThemShower => LetThemShower(world),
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

    /// <summary>
    /// The jet held on a castle still standing for a moment (random drags leave the cannon at its limits, over the
    /// castles or into the sand, most of the time).
    /// </summary>
    private static Action CleanTheBeach(GameWorld world)
    {
        CannonAim? cannon = null;
        return () =>
        {
            if (CurrentMiniGameManager is not CleanTheBeachMiniGameManager { CurrentLevel: { } level }) return;
            cannon ??= new CannonAim(new ScriptedPlayer(world));
            foreach (CastleCollider castle in level.Castles)
                if (!castle.Dead)
                {
                    cannon.SprayFor(castle.transform.position + new Vector3(0f, CleanTheBeachTemplate.Layout.CastleHeight * 0.45f, 0f), 0.4f);
                    return;
                }
        };
    }

    /// <summary>The boy led a few steps along a way round the obstacles, towards the girl and then the finish.</summary>
    private static Action SaveTheGirl(GameWorld world)
    {
        ScriptedPlayer? player = null;
        return () =>
        {
            if (CurrentMiniGameManager is not SaveTheGirlMiniGameManager game || game.Controller.IsWon || !game.Controller._fingerTracking.enabled) return;
            player ??= new ScriptedPlayer(world);
            SaveTheGirlGameController c = game.Controller;
            Vector3 goal = c.GetComponentInChildren<TargetTrigger>()!.reached ? SaveTheGirlTemplate.Layout.FinishCircle : SaveTheGirlTemplate.Layout.GirlCircle;
            LeadTowards(player, c.characterRigidbody, goal, SaveTheGirlTemplate.Layout.HalfWidth, SaveTheGirlTemplate.Layout.Near, SaveTheGirlTemplate.Layout.Far);
        };
    }

    /// <summary>The walker led a few steps along a way round the obstacles, towards the item nearest him.</summary>
    private static Action GarbageBag(GameWorld world)
    {
        ScriptedPlayer? player = null;
        return () =>
        {
            if (CurrentMiniGameManager is not GarbageBagMiniGameManager game || game.Controller.IsWon || game.Controller.CurrentLevel is not { } level) return;
            player ??= new ScriptedPlayer(world);
            Rigidbody body = game.Controller.Walker.Body;
            CollectibleTrigger? nearest = null;
            foreach (CollectibleTrigger c in level.ItemsRemaining)
                if (!c.IsCollected && (nearest == null || Vector3.Distance(c.transform.position, body.position) < Vector3.Distance(nearest.transform.position, body.position)))
                    nearest = c;
            if (nearest == null) return;
            LeadTowards(player, body, FingerChase.Flat(nearest.transform.position), GarbageBagTemplate.Layout.HalfWidth, GarbageBagTemplate.Layout.Near,
                GarbageBagTemplate.Layout.Far, reach: 0.8f);
        };
    }

    /// <summary>A thing taken out of the suitcase (lying still beside it) dragged onto its own spot.</summary>
    private static Action FitInTheSuitcase(GameWorld world)
    {
        ScriptedPlayer? player = null;
        return () =>
        {
            if (CurrentMiniGameManager is not FitInTheSuitcaseMiniGameManager game) return;
            ObjectToFit? item = null;
            foreach (ObjectToFit i in game.Controller.Removed)
                if (!i.Placed && !i.IsSnapping && i.gameObject.activeInHierarchy) { item = i; break; }
            if (item == null) return;
            player ??= new ScriptedPlayer(world);
            player.Drag(item, FitInTheSuitcaseTemplate.SpotPosition(item.TriggerId), 0.3f);
        };
    }

    /// <summary>The next stroke of the way that leads the level's blue drops down to the tank.</summary>
    private static Action LetThemShower(GameWorld world)
    {
        ScriptedPlayer? player = null;
        LetThemShowerController? level = null;
        int stroke = 0;
        return () =>
        {
            if (CurrentMiniGameManager is not LetThemShowerMiniGameManager game || game.Controller.IsFinished) return;
            LetThemShowerController c = game.Controller;
            if (level != c) (level, stroke) = (c, 0);
            Vector2[][] ways = SandDigging.BlueWays[world.Session.MiniGameLevelIndex];
            if (stroke >= ways.Length) return;
            player ??= new ScriptedPlayer(world);
            SandDigging.Stroke(player, c, ways[stroke++]);
        };
    }

    /// <summary>Leads a finger-chasing body up to <paramref name="steps"/> units along a way to <paramref name="goal"/> inside the play area.</summary>
    private static void LeadTowards(ScriptedPlayer player, Rigidbody body, Vector3 goal, float halfWidth, float near, float far, float steps = 3f, float reach = 0f)
    {
        var min = new Vector2(-halfWidth + 0.3f, near + 0.3f);
        var max = new Vector2(halfWidth - 0.3f, far - 0.3f);
        List<Vector3>? way = FingerChase.Route(FingerChase.Flat(body.position), goal, body, min, max, reach: reach);
        if (way == null) return;
        var part = new List<Vector3>();
        Vector3 at = FingerChase.Flat(body.position);
        float travelled = 0f;
        foreach (Vector3 p in way)
        {
            travelled += Vector3.Distance(at, p);
            part.Add(p);
            at = p;
            if (travelled >= steps) break;
        }
        FingerChase.Lead(player, body, part, settle: 1f);
    }
}

using Engine;
using Game.Tests.Flow;
using GameMechBehaviours.MiniGames;
using Managers;
using UI.Popups;
using UI.Popups.Enums;
using static Managers.MiniGameSystemManager;

namespace Game.Tests.Play;

/// <summary>
/// Plays a level of any kind through the headless game scene as a player would: it finds things of the running
/// mini-game (by path under its root or by component), taps and drags them where they are on screen (through the
/// real event system, so a tap reaches what the player's would), waits for a condition or a time on the stepped
/// clock, answers the second chance, and reads what the player sees: the HUD's money, the level number, the
/// level's result and the stored progress. A wait that runs out fails with what it waited for.
/// <code>
/// using var world = new GameWorld([WaterBallTemplate.Entry]);
/// var player = new ScriptedPlayer(world);
/// WaterBallMatchBar bar = player.Find&lt;WaterBallMatchBar&gt;();
/// player.WaitUntil(() => bar.WaitingForInput &amp;&amp; bar.IsIndicatorInGreen(), 10, "the indicator in the green zone");
/// player.TapMiniGame();
/// Assert.True(player.WaitForLevelEnd());
/// </code>
/// </summary>
public sealed class ScriptedPlayer
{
    private readonly List<bool> _results = new();

    /// <summary>Takes over a game world and waits until the loading screen has gone (it covers every press until then).</summary>
    public ScriptedPlayer(GameWorld world)
    {
        World = world;
        LevelManager.LevelSessionCompleted += ok => _results.Add(ok);
        if (!world.WaitForLoadingScreen()) throw new TimeoutException("the loading screen never went");
    }

    /// <summary>
    /// A game world with one kind and a player in it, past the loading screen: the store holds
    /// <paramref name="money"/> and <paramref name="keys"/> when the game starts.
    /// </summary>
    public static ScriptedPlayer Open(GameMechBehaviours.Level.MiniGameEntry entry, out GameWorld world, int money = 0, int keys = 0)
    {
        world = new GameWorld([entry], prefs: () =>
        {
            PlayerPrefs.SetInt(Managers.Data.GameData.SCOREKEY, money);
            PlayerPrefs.SetInt(Managers.Data.GameData.REWARDEDKEYKEY, keys);
        });
        return new ScriptedPlayer(world);
    }

    public GameWorld World { get; }
    public HeadlessHost Host => World.Host;

    /// <summary>The running mini-game (fails between levels).</summary>
    public MiniGameManager Game => CurrentMiniGameManager ?? throw new InvalidOperationException("no mini-game is running");

    /// <summary>The running mini-game as its own manager type.</summary>
    public T GameAs<T>() where T : MiniGameManager => Game as T ?? throw new InvalidOperationException($"the running mini-game is {Game.GetType().Name}, not {typeof(T).Name}");

    // ----- finding -----

    /// <summary>The object at a path under the running mini-game's root ("Camera/Bar/Green").</summary>
    public GameObject Find(string path)
        => Game.transform.Find(path)?.gameObject ?? throw new InvalidOperationException($"{Game.name} has no {path}");

    /// <summary>The first component of a type in the running mini-game (inactive parts too).</summary>
    public T Find<T>() where T : Component
        => Game.GetComponentInChildren<T>(true) ?? throw new InvalidOperationException($"{Game.name} has no {typeof(T).Name}");

    /// <summary>Every component of a type in the running mini-game (inactive parts too).</summary>
    public T[] FindAll<T>() where T : Component => Game.GetComponentsInChildren<T>(true);

    // ----- where things are on screen -----

    /// <summary>
    /// Where the player sees a thing (screen pixels, bottom-left origin): a UI element at its rectangle's centre (a
    /// world-space canvas through its camera), anything else at its position through the camera that draws its layer.
    /// </summary>
    public Vector2 ScreenPointOf(Component thing)
    {
        if (thing.transform is RectTransform rt && thing.GetComponentInParent<Canvas>() is { } canvas)
        {
            var c = new Vector3[4];
            rt.GetWorldCorners(c);
            Vector3 centre = (c[0] + c[2]) * 0.5f;
            if (canvas.rootCanvas.renderMode == RenderMode.ScreenSpaceOverlay) return new Vector2(centre.X, centre.Y);
            return ScreenPointOf(centre, canvas.rootCanvas.worldCamera ?? CameraFor(thing.gameObject));
        }
        return ScreenPointOf(thing.transform.position, CameraFor(thing.gameObject));
    }

    public Vector2 ScreenPointOf(GameObject thing) => ScreenPointOf(thing.transform);

    /// <summary>Where a camera (the mini-game's by default) shows a world point.</summary>
    public Vector2 ScreenPointOf(Vector3 world, Camera? camera = null)
    {
        Vector3 s = (camera ?? Game.MiniGameCamera).WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The camera that draws a layer: the mini-game's when it does, else the deepest enabled one that does.</summary>
    public Camera CameraFor(GameObject thing)
    {
        int bit = 1 << thing.layer;
        Camera? own = CurrentMiniGameManager?.MiniGameCamera;
        if (own != null && own.isActiveAndEnabled && (own.cullingMask & bit) != 0) return own;
        Camera? best = null;
        foreach (Camera cam in Camera.allCameras)
            if (cam.isActiveAndEnabled && cam.targetTexture == null && (cam.cullingMask & bit) != 0 && (best == null || cam.depth > best.depth)) best = cam;
        return best ?? own ?? throw new InvalidOperationException($"no camera draws {thing.name}");
    }

    // ----- input -----

    /// <summary>Presses and releases at a screen point, one frame apart.</summary>
    public void Tap(Vector2 screen) => Host.Tap(screen);

    /// <summary>What a press at a screen point would reach (UI or 3D, as the pointers see it), or none.</summary>
    public GameObject? HitAt(Vector2 screen) => EventSystem.current.Raycast(screen, out RaycastResult hit) ? hit.gameObject : null;

    /// <summary>
    /// Taps the running mini-game where nothing else covers it (no HUD button, balloon or popup takes the press):
    /// the tap of a kind that takes taps anywhere. The spot nearest the screen's middle is taken.
    /// </summary>
    public void TapMiniGame() => Tap(OpenSpot());

    /// <summary>The screen point nearest the middle whose press reaches the running mini-game itself.</summary>
    public Vector2 OpenSpot()
    {
        Vector2 middle = new(Screen.width * 0.5f, Screen.height * 0.5f), best = default;
        float bestDistance = float.MaxValue;
        for (int y = 1; y < 16; y++)
            for (int x = 1; x < 9; x++)
            {
                var p = new Vector2(Screen.width * x / 9f, Screen.height * y / 16f);
                float d = Vector2.DistanceSquared(p, middle);
                if (d < bestDistance && ReachesMiniGame(p))
                {
                    best = p;
                    bestDistance = d;
                }
            }
        return bestDistance < float.MaxValue ? best : throw new InvalidOperationException($"no spot of the screen reaches {Game.name}");
    }

    /// <summary>Whether a press at a screen point reaches the running mini-game (no HUD button, balloon or popup in the way).</summary>
    public bool ReachesMiniGame(Vector2 screen) => HitAt(screen) is { } hit && hit.transform.IsChildOf(Game.transform);

    /// <summary>
    /// Waits until nothing but the running mini-game would take a press at a screen point (a key balloon floating over
    /// it has moved on), as a player waits before a tap that must reach the level.
    /// </summary>
    public void WaitUntilFree(Vector2 screen, float seconds = 10f)
        => WaitUntil(() => HitAt(screen) is not { } hit || hit.transform.IsChildOf(Game.transform), seconds, $"nothing over {screen} but {Game.name}");

    /// <summary>Waits until a press where <paramref name="thing"/> is on screen would reach it (nothing floats over it, a balloon say).</summary>
    public void WaitUntilReached(Component thing, float seconds = 10f)
        => WaitUntil(() => HitAt(ScreenPointOf(thing)) is { } hit && hit.transform.IsChildOf(thing.transform), seconds, $"a press to reach {thing.name}");

    /// <summary>Taps a thing where it is on screen.</summary>
    public void Tap(Component thing) => Tap(ScreenPointOf(thing));

    public void Tap(GameObject thing) => Tap(ScreenPointOf(thing));

    /// <summary>
    /// Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="seconds"/>, releases; with
    /// <paramref name="hold"/>, keeps the finger still at <paramref name="to"/> that long first (as a player settles a drop).
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, float seconds = 0.3f, float hold = 0f)
    {
        int frames = Math.Max(1, (int)MathF.Round(seconds / HeadlessHost.DefaultDelta));
        if (hold <= 0f)
        {
            Host.Drag(from, to, frames);
            return;
        }
        Press(from);
        for (int i = 1; i <= frames; i++)
        {
            Host.Input.PointerMove(Vector2.LerpClamped(from, to, i / (float)frames));
            Host.Step();
        }
        Wait(hold);
        Release();
    }

    /// <summary>Drags a thing from where it is on screen to a world point (through the same camera).</summary>
    public void Drag(Component thing, Vector3 toWorld, float seconds = 0.3f)
        => Drag(ScreenPointOf(thing), ScreenPointOf(toWorld, CameraFor(thing.gameObject)), seconds);

    /// <summary>Drags a thing onto another.</summary>
    public void Drag(Component thing, Component onto, float seconds = 0.3f) => Drag(ScreenPointOf(thing), ScreenPointOf(onto), seconds);

    /// <summary>Holds the pointer down at a screen point (release with <see cref="Release"/>).</summary>
    public void Press(Vector2 screen)
    {
        Host.Input.PointerDown(screen);
        Host.Step();
    }

    public void Release()
    {
        Host.Input.PointerUp();
        Host.Step();
    }

    // ----- time -----

    /// <summary>Lets <paramref name="seconds"/> of play pass.</summary>
    public void Wait(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="seconds"/> with <paramref name="what"/>.</summary>
    public void WaitUntil(Func<bool> condition, float seconds = 10f, string what = "the condition")
    {
        if (!Host.StepUntil(condition, (int)MathF.Ceiling(seconds / HeadlessHost.DefaultDelta)))
            throw new TimeoutException($"waited {seconds} s for {what}");
    }

    // ----- the level -----

    /// <summary>The 1-based level number the HUD shows.</summary>
    public int LevelNumber => World.Session.CurrentLevelIndex + 1;

    /// <summary>The money the HUD shows.</summary>
    public int HudMoney => int.Parse(World.Scene.Hud._currentScoreText!.text, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The stored money.</summary>
    public int StoredMoney => PlayerPrefs.GetInt(Managers.Data.GameData.SCOREKEY, 0);

    /// <summary>The stored next-level number (0-based: it grows by one at every level's end).</summary>
    public int StoredLevel => PlayerPrefs.GetInt(Managers.Data.GameData.LEVELKEY, 0);

    /// <summary>The results of the levels that ended since the player took over, in order.</summary>
    public IReadOnlyList<bool> Results => _results;

    /// <summary>Waits until the running level ends and gives its result.</summary>
    public bool WaitForLevelEnd(float seconds = 60f)
    {
        int before = _results.Count;
        WaitUntil(() => _results.Count > before, seconds, "the level's end");
        return _results[^1];
    }

    /// <summary>Waits through the level-end popup until the next level's mini-game has started.</summary>
    public void WaitForNextLevel(float seconds = 20f)
    {
        int index = World.Session.CurrentLevelIndex;
        WaitUntil(() => LevelManager.Session is { } s && s.CurrentLevelIndex > index && CurrentMiniGameManager != null && !World.Scene.Host.IsDisposing,
            seconds, "the next level");
    }

    // ----- the key balloon -----

    /// <summary>The key balloon's overlay (open while a key balloon floats over the level).</summary>
    public UI.Overlays.Floating3DRewardedKeyBubbleOverlayUI KeyBalloon
        => UIManager.Instance!.GetOverlayUI<UI.Overlays.Floating3DRewardedKeyBubbleOverlayUI>(UI.Overlays.Enums.OverlayTypes.Floating3DRewardedKeyOverlayUI)!;

    /// <summary>Waits until the key balloon floats over the level and taps it where it is on screen.</summary>
    public void TapKeyBalloon(float seconds = 10f)
    {
        UI.Overlays.Floating3DRewardedKeyBubbleOverlayUI balloon = KeyBalloon;
        WaitUntil(() => balloon.IsOpen && balloon.Element != null && balloon.Element.gameObject.activeInHierarchy, seconds, "the key balloon");
        Tap(ScreenPointOf(balloon.Element!.transform.position, UI.Overlays.Floating3DItemOverlayUIsHandler.OverlayCamera!));
    }

    /// <summary>The stored key count.</summary>
    public int StoredKeys => PlayerPrefs.GetInt(Managers.Data.GameData.REWARDEDKEYKEY, 0);

    // ----- the chest room -----

    /// <summary>The chest room (shown while a visit plays).</summary>
    public GameMechBehaviours.MetaMiniGames.ChestOpening.ChestOpeningMetaMiniGameManager ChestRoom
        => RewardedKeysManager.ChestOpeningMetaMiniGameManager ?? throw new InvalidOperationException("the game has no chest room");

    /// <summary>
    /// Plays a visit of the chest room as a player who takes what the keys give: waits for the room, taps the first
    /// three closed chests where its camera shows them, then "No, thanks", and waits until the room has gone.
    /// </summary>
    public void PlayChestRoom(float seconds = 10f)
    {
        var room = ChestRoom;
        WaitUntil(() => room.IsShown, seconds, "the chest room");
        int tapped = 0;
        foreach (GameMechBehaviours.MetaMiniGames.ChestOpening.BaseChestBehaviour chest in room.Chests)
            if (tapped < RewardedKeysManager.KeysForChestRoom && chest is GameMechBehaviours.MetaMiniGames.ChestOpening.ChestBehaviour { IsOpened: false })
            {
                Tap(ScreenPointOf(chest.transform.TransformPoint(new Vector3(0f, 0.35f, 0f)), room.RoomCamera));
                tapped++;
            }
        WaitUntil(() => room.NoThanksButton!.gameObject.activeInHierarchy, seconds, "the room's no-thanks button");
        Tap(room.NoThanksButton!);
        WaitUntil(() => !room.IsShown, seconds, "the chest room to close");
    }

    // ----- popups -----

    public PopupTypes? Popup => UIManager.ActivePopupType;

    /// <summary>The second-chance content once its buttons have come on (after the popup's opening).</summary>
    public RewardedOptionPopupVariantUI WaitForSecondChance(float seconds = 10f)
    {
        RewardedOptionPopupVariantUI? content = null;
        WaitUntil(() => Popup == PopupTypes.RewardedOptionPopup
            && (content = UIManager.Instance!.GetPopupUI<RewardedOptionPopupUI>(PopupTypes.RewardedOptionPopup)!.CurrentContent) != null
            && content.NoThanksButton!.interactable, seconds, "the second-chance popup");
        return content!;
    }

    /// <summary>Presses the second chance's watch button.</summary>
    public void AcceptSecondChance() => Tap(WaitForSecondChance().RetryButton!);

    /// <summary>Presses the second chance's decline button.</summary>
    public void DeclineSecondChance() => Tap(WaitForSecondChance().NoThanksButton!);
}

using Engine;
using Game.Tests.Flow;
using Game.Tests.Play;
using GameMechBehaviours.MiniGames.MiniGame_JumpPillow;
using UI.Popups.Enums;
using Xunit;

namespace Game.Tests;

/// <summary>
/// JumpPillow played by the scripted player in the game scene: a press to jump, then taps on the power gauge while
/// it shows (spaced as a player taps). The level always ends won; what it books depends on the taps. Without
/// steering the jumper meets the two coins near the middle of his fall.
/// </summary>
public sealed class JumpPillowScriptedPlayTests : IDisposable
{
    private readonly GameWorld _world;
    private readonly ScriptedPlayer _player;

    public JumpPillowScriptedPlayTests()
    {
        _world = new GameWorld([JumpPillowTemplate.Entry]);
        _player = new ScriptedPlayer(_world);
    }

    public void Dispose() => _world.Dispose();

    private WaterFallingController Controller => _player.GameAs<JumpPillowMinigameManager>().Controller;

    /// <summary>The money of a fall straight down: the pillow and the two coins on the way.</summary>
    private const int FallMoney = JumpPillowTemplate.Layout.HitScore + 2 * CharacterJumper.PickUpScore;

    private void Play(int taps, float spacing = 0.3f) => Play(_player, taps, spacing);

    /// <summary>Jumps, and taps the gauge <paramref name="taps"/> times, <paramref name="spacing"/> seconds apart, while it shows.</summary>
    private static void Play(ScriptedPlayer player, int taps, float spacing = 0.3f)
    {
        player.TapMiniGame();
        WaterFallingController c = player.GameAs<JumpPillowMinigameManager>().Controller;
        player.WaitUntil(() => c.Gauge.Panel.activeInHierarchy, 10f, "the power gauge");
        for (int i = 0; i < taps; i++)
        {
            player.TapMiniGame();
            player.Wait(spacing);
        }
    }

    /// <summary>The winning play (every jump wins): a jump and four taps on the gauge, its best push.</summary>
    internal static void Win(ScriptedPlayer player) => Play(player, taps: 4);

    // gauge taps -> what the gauge pays, what the landing pays (a raft of 50, one of 100, the end line)
    [Theory]
    [InlineData(0, 50, 50)]
    [InlineData(1, 50, 50)]
    [InlineData(2, 100, 100)]
    [InlineData(3, 100, 100)] // three fifths never pass 0.6: the fill only comes close to its target
    [InlineData(4, 150, 200)]
    public void Gauge_taps_grade_the_push_and_the_landing_pays_its_score_then_the_level_is_won(int taps, int gauge, int landing)
    {
        Assert.Equal((1, 0, 0), (_player.LevelNumber, _player.HudMoney, _player.StoredLevel));
        Play(taps);
        Assert.True(_player.WaitForLevelEnd());
        int money = FallMoney + gauge + landing;
        Assert.Equal((money, 1), (_player.StoredMoney, _player.StoredLevel));
        _player.WaitUntil(() => _player.Popup == PopupTypes.LevelEndPopup, 5f, "the level-end popup");
        // The level is over: gravity and time are back, and nothing of it listens to the touch surface.
        Assert.Equal(new Vector3(0f, -9.81f, 0f), Physics.gravity);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, InputContainer.ListenerCount);
        _player.WaitForNextLevel();
        Assert.Equal((2, money), (_player.LevelNumber, _player.HudMoney));
        Assert.Equal(WaterFallingController.PlayGravity, Physics.gravity);
    }

    [Fact]
    public void In_the_game_the_level_is_lit_by_its_own_sun()
    {
        _player.Wait(0.5f);
        JumpPillowMinigameManager game = _player.GameAs<JumpPillowMinigameManager>();
        Light? sun = RenderSettings.ActiveSun;
        Assert.NotNull(sun);
        Assert.True(sun.transform.IsChildOf(game.transform), $"the sun is {sun.name}, not the level's own");
        Assert.False(_world.Scene.Sun.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_power_gauge_shows_whole_below_the_hud()
    {
        Play(taps: 0);
        _player.Wait(0.4f); // its opening has played out
        Camera camera = _player.Game.MiniGameCamera;
        RectTransform panel = (RectTransform)Controller.Gauge.Panel.transform;
        Rect gauge = OnScreen(camera, panel, (RectTransform)panel.Find("Window/Title")!);
        Assert.True(gauge.xMin >= 0f && gauge.xMax <= Screen.width && gauge.yMin >= 0f, $"the gauge {gauge} is off the window");
        foreach (RectTransform part in _world.Scene.Hud.GetComponentsInChildren<RectTransform>())
            if (part.name is "Level" or "Money" or "VibrateButton" or "Score")
                Assert.False(gauge.Overlaps(OnScreen(null, part)), $"the gauge {gauge} overlaps the HUD's {part.name}");
    }

    /// <summary>The screen rectangle (pixels) that <paramref name="parts"/> cover, drawn by <paramref name="camera"/> or (none) on a screen overlay.</summary>
    private static Rect OnScreen(Camera? camera, params RectTransform[] parts)
    {
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        var corners = new Vector3[4];
        foreach (RectTransform part in parts)
        {
            part.GetWorldCorners(corners);
            foreach (Vector3 c in corners)
            {
                Vector3 p = camera != null ? camera.WorldToScreenPoint(c) : c;
                (xMin, yMin, xMax, yMax) = (MathF.Min(xMin, p.X), MathF.Min(yMin, p.Y), MathF.Max(xMax, p.X), MathF.Max(yMax, p.Y));
            }
        }
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    [Fact]
    public void A_tap_on_the_key_balloon_gives_the_key_and_does_not_make_the_jumper_jump()
    {
        _player.TapKeyBalloon();
        Assert.Equal(1, _player.StoredKeys);
        _player.Wait(0.5f);
        Assert.False(Controller.Jumper.follower.follow);
        Play(taps: 4);
        Assert.True(_player.WaitForLevelEnd());
        Assert.Equal(1, _player.StoredKeys); // the level's key came once, from the balloon
    }
}

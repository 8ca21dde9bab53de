/*
 * Checks the TriggerAction value that an analytic event carries when it asks for game progress.
 * The constructor completes the remote configuration and builds a canvas holding a panel, a button
 * and a label. Each test then moves a simulated finger, steps the host so the input is processed,
 * and sends a probe event to read the value back.
 */
using com.movarta.sdk;
using Engine;
using Xunit;
using static com.movarta.sdk.SDKConstants;

namespace Sdk.Services.Tests;

/// <summary>A label that reacts to presses and clicks itself (so the press lands on it, inside its button).</summary>
public sealed class PressFeedback : MonoBehaviour, IPointerDownHandler, IPointerClickHandler
{
    public void OnPointerDown(PointerEventData eventData) { }
    public void OnPointerClick(PointerEventData eventData) { }
}

/// <summary>What the player last touched, as the game-progress parameters report it.</summary>
public sealed class GameContextTests : IDisposable
{
    private readonly Services _s = Services.Start();
    /// <summary>
    /// The centre of the 540 by 960 panel, where the button and its label sit; the point below lies
    /// outside both.
    /// </summary>
    private readonly Vector2 _onButton = new(270, 480);
    private readonly Vector2 _offButton = new(20, 20);

    public GameContextTests()
    {
        _s.CompleteRemoteConfig(new Dictionary<string, string>());
        var canvas = new GameObject("HUD", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        GameObject panel = Child(canvas, "LevelEndPanel", new Vector2(540, 960));
        GameObject button = Child(panel, "NextButton", new Vector2(200, 80));
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        // Same size as the button and centred on it, so the label covers the whole button and
        // takes the press.
        GameObject label = Child(button, "Label", new Vector2(200, 80));
        label.AddComponent<Image>();
        label.AddComponent<PressFeedback>();
        _s.Host.Step();
    }

    private static GameObject Child(GameObject parent, string name, Vector2 size)
        => RectTransform.Create(parent.transform, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size).gameObject;

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Earlier probes stay in the log, so the last one is read. Null means the parameter is missing
    /// or is itself null.
    /// </summary>
    private object? Trigger()
    {
        MovartaSDK.SendAnalyticEvent("Probe", null, new() { [AnalyticOptions.WithGameProgress] = true });
        return _s.DesignEvents("Probe").Last().GetValueOrDefault("TriggerAction");
    }

    /// <summary>The press lands on the button's label, which has a handler of its own: the button is reported.</summary>
    [Fact]
    public void The_trigger_follows_the_finger_and_keeps_the_last_release()
    {
        Assert.Equal("[NO_CLICKS_YET]", Trigger());
        _s.Host.Input.TouchDown(0, _onButton);
        _s.Host.Step();
        Assert.Equal("LevelEndPanel/NextButton", Trigger());
        // Holding the finger still for more frames must not change the reported button.
        _s.Host.StepFrames(3);
        Assert.Equal("LevelEndPanel/NextButton", Trigger());
        _s.Host.Input.TouchUp(0);
        _s.Host.StepFrames(2);
        Assert.Equal("[CachedTrack(Up)]LevelEndPanel/NextButton", Trigger());
    }

    [Fact]
    public void A_touch_on_nothing_clears_the_trigger()
    {
        _s.Host.Input.TouchDown(0, _offButton);
        _s.Host.Step();
        _s.Host.Input.TouchUp(0);
        _s.Host.StepFrames(2);
        Assert.Null(Trigger());
    }
}

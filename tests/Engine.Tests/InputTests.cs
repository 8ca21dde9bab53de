/*
 * Checks the static Input state that game code polls: an event queued on the headless host shows
 * after the next Step, and edges such as Began or key down last for that one frame.
 */
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Lists the touches in index order as "id:phase", or gives an empty string when there are
    /// none.
    /// </summary>
    private static string Phases()
        => string.Join(" ", Enumerable.Range(0, Input.touchCount).Select(i => $"{Input.GetTouch(i).fingerId}:{Input.GetTouch(i).phase}"));

    [Fact]
    public void Touches_go_through_their_phases_and_the_newest_is_last()
    {
        _host.Input.PointerDown(new Vector2(10, 20));
        _host.Step();
        Assert.Equal("0:Began", Phases());
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector3(10, 20, 0), Input.mousePosition);

        _host.Input.TouchDown(1, new Vector2(100, 100));
        _host.Step();
        Assert.Equal("0:Stationary 1:Began", Phases());
        // A second finger raises no new mouse press while the first still holds button 0.
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));

        _host.Input.PointerMove(new Vector2(15, 20));
        _host.Input.TouchCancel(1);
        _host.Step();
        Assert.Equal("0:Moved 1:Canceled", Phases());
        // Movement since the previous frame: from (10, 20) to (15, 20).
        Assert.Equal(new Vector2(5, 0), Input.GetTouch(0).deltaPosition);

        _host.Input.PointerUp();
        _host.Step();
        Assert.Equal("0:Ended", Phases());
        Assert.True(Input.GetMouseButtonUp(0));
        // An ended touch stays listed for one frame, then goes.
        _host.Step();
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void Keys_have_down_and_up_edges()
    {
        _host.Input.KeyDown(KeyCode.Space);
        _host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        _host.Step();
        Assert.True(Input.GetKey(KeyCode.Space));
        Assert.False(Input.GetKeyDown(KeyCode.Space));
        _host.Input.KeyUp(KeyCode.Space);
        _host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.Space));
    }
}

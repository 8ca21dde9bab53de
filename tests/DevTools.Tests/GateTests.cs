using com.Movarta.InGameConsole;
using com.Movarta.InGameConsole.ViewElements;
using com.movarta.sdk.Backends;
using Engine;
using Xunit;

namespace DevTools.Tests;

/// <summary>The device gate: the SHA-256 digest of the advertising id against the allow-list resource, decided once, on the main thread.</summary>
public sealed class GateTests
{
    private const string Zeros = "00000000-0000-0000-0000-000000000000";

    public static TheoryData<string, string?, bool, string?> Cases => new()
    {
        // device id, allow-list text, admitted, error the log shows
        { ConsoleWorld.DeviceId, ConsoleWorld.AllowList("someone else", ConsoleWorld.DeviceId), true, null },
        { ConsoleWorld.DeviceId, "{ \"_hashedIDFAs\": [\"" + ConsoleWorld.DeviceId.Sha256().ToUpperInvariant() + "\"] }", false, null },
        { ConsoleWorld.DeviceId, ConsoleWorld.AllowList("someone else"), false, null },
        { "", ConsoleWorld.AllowList(""), false, null },                // listed, but no id arrives
        { Zeros, ConsoleWorld.AllowList(ConsoleWorld.DeviceId), false, null }, // zeros are an id like any other
        { Zeros, ConsoleWorld.AllowList(Zeros), true, null },
        { ConsoleWorld.DeviceId, null, false, null },                   // the shipped list is empty
        { ConsoleWorld.DeviceId, "{ \"other\": 1 }", false, null },
        { ConsoleWorld.DeviceId, "{ \"_hashedIDFAs\": [\"" + ConsoleWorld.DeviceId.Sha256() + "\"", false, "is not valid JSON" },
        { ConsoleWorld.DeviceId, "{ \"_hashedIDFAs\": null }", false, "\"_hashedIDFAs\" = null" },
        { ConsoleWorld.DeviceId, "[\"" + ConsoleWorld.DeviceId.Sha256() + "\"]", false, "must hold one JSON object" },
        { ConsoleWorld.DeviceId, "{ \"_hashedIDFAs\": [7] }", false, "every entry must be a digest text" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_device_is_admitted_only_when_its_ids_digest_is_listed(string id, string? allowList, bool admitted, string? error)
    {
        using var w = new ConsoleWorld(allowList, beforeStart: c => c.Attribution.GoogleAdId = id);
        Debug.Log("logged before the decision");
        Assert.Equal(admitted, w.Decide());
        Assert.Equal(admitted, InGameConsole.Admitted);
        // The console's object exists on every device; only an admitted one has a view.
        Assert.NotNull(SceneObject.FindObjectOfType<InGameConsoleView>());
        w.Log("logged after the decision");
        if (admitted)
        {
            Assert.Contains(InGameConsole.Logs, l => l.Message == "logged before the decision");
            Assert.Contains(InGameConsole.Logs, l => l.Message == "logged after the decision");
        }
        else
        {
            Assert.Empty(InGameConsole.Logs);
            Assert.Null(InGameConsoleViewManager.Canvas);
        }
        if (error == null) Assert.Empty(w.ErrorMessages);
        else Assert.Contains(w.ErrorMessages, m => m.Contains(error, StringComparison.Ordinal) && m.Contains(InGameConsoleConfig.ConfigResourcePath, StringComparison.Ordinal));
    }

    [Fact]
    public void An_id_answered_on_another_thread_is_decided_on_the_main_thread()
    {
        int readOn = -1, main = Environment.CurrentManagedThreadId;
        WorkerThreadAttribution? attribution = null;
        using var w = new ConsoleWorld(allowList: null, beforeStart: c =>
        {
            BackendRegistry.Attribution = attribution = new WorkerThreadAttribution(c.Attribution);
            Resources.Register(InGameConsoleConfig.ConfigResourcePath, () =>
            {
                readOn = Environment.CurrentManagedThreadId;
                return new TextAsset(ConsoleWorld.AllowList(ConsoleWorld.DeviceId));
            });
        });
        // The answer comes from a real thread: once it was asked for, wait for that thread to have answered, so a
        // loaded machine cannot outrun it with stepped frames.
        Assert.True(w.Host.StepUntil(() => attribution!.Answering != null, 600));
        Assert.True(attribution!.Answering!.Join(TimeSpan.FromSeconds(30)));
        Assert.True(w.Host.StepUntil(() => InGameConsoleViewManager.Canvas != null, 600));
        Assert.Equal(main, readOn);
    }

    [Fact]
    public void The_program_ships_an_empty_allow_list()
    {
        using var w = new ConsoleWorld(allowList: null);
        Assert.True(File.Exists(Path.Combine(Resources.Root, InGameConsoleConfig.ConfigResourcePath + ".json")));
        Assert.Empty(InGameConsoleConfig.AllowedUsers);
    }

    /// <summary>An attribution service that answers the advertising id from a worker thread.</summary>
    private sealed class WorkerThreadAttribution(FakeAttribution inner) : IAttributionBackend
    {
        public void RequestTrackingAuthorization(Action<int> onAnswer) => inner.RequestTrackingAuthorization(onAnswer);
        public void Start(AttributionConfig config) => inner.Start(config);
        public AttributionInfo? GetAttribution() => inner.GetAttribution();
        public void TrackEvent(AttributionEvent e) => inner.TrackEvent(e);
        public void TrackAdRevenue(AdRevenueReport report) => inner.TrackAdRevenue(report);
        public Thread? Answering { get; private set; }

        public void GetGoogleAdId(Action<string> onAnswer)
        {
            var t = new Thread(() => onAnswer(inner.GoogleAdId));
            t.Start();
            Answering = t;
        }
    }
}

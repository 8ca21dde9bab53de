using Engine;

namespace com.movarta.sdk.Backends;

/// <summary>What the app-start dependency check answers.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdating = 5,
    UnavailableUpdateRequired = 6,
    UnavailableOther = 7,
}

/// <summary>How much the platform writes to the log, from everything (Verbose) to failures only (Assert).</summary>
public enum LogLevel { Verbose = 0, Debug = 1, Info = 2, Warning = 3, Error = 4, Assert = 5 }

/// <summary>The start of the analytics and remote-configuration platform: a dependency check answered later.</summary>
public interface IFirebaseApp
{
    /// <summary>Checks (and fixes) what the platform needs; <paramref name="onDone"/> runs on the main thread on a later frame.</summary>
    void CheckAndFixDependencies(Action<DependencyStatus> onDone);

    /// <summary>How much the platform logs (<see cref="LogLevel.Info"/> at start): from Debug on, every analytics event it logs.</summary>
    LogLevel LogLevel { get; set; }
}

/// <summary>Answers on the next frame with the status of the settings ("Available" unless told otherwise).</summary>
public sealed class DesktopFirebaseApp : IFirebaseApp
{
    private readonly DependencyStatus _answer;

    public DesktopFirebaseApp(FirebaseAppSettings settings)
    {
        if (!Enum.TryParse(settings.DependencyStatus, ignoreCase: true, out _answer) || !Enum.IsDefined(_answer))
        {
            Debug.LogError($"backend settings: FirebaseApp.DependencyStatus \"{settings.DependencyStatus}\" is not a status; answering {DependencyStatus.UnavailableInvalid}");
            _answer = DependencyStatus.UnavailableInvalid;
        }
    }

    public LogLevel LogLevel { get; set; } = LogLevel.Info;

    public void CheckAndFixDependencies(Action<DependencyStatus> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        DependencyStatus answer = _answer;
        MainThread.Post(() => onDone(answer));
    }
}

/// <summary>A dependency check the test answers: at once on a later frame (<see cref="AutoAnswer"/>), or by hand.</summary>
public sealed class FakeFirebaseApp : IFirebaseApp
{
    private readonly List<Action<DependencyStatus>> _waiting = new();

    /// <summary>When set, every check is answered with it on the next frame.</summary>
    public DependencyStatus? AutoAnswer { get; set; } = DependencyStatus.Available;

    public int Checks { get; private set; }
    public int Waiting => _waiting.Count;
    public LogLevel LogLevel { get; set; } = LogLevel.Info;

    public void CheckAndFixDependencies(Action<DependencyStatus> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        Checks++;
        if (AutoAnswer is { } a) MainThread.Post(() => onDone(a));
        else _waiting.Add(onDone);
    }

    /// <summary>Answers every waiting check now.</summary>
    public void Answer(DependencyStatus status)
    {
        Action<DependencyStatus>[] w = _waiting.ToArray();
        _waiting.Clear();
        foreach (Action<DependencyStatus> a in w) a(status);
    }
}

using Engine;
using Utilities;

namespace GameMechBehaviours.MiniGames.DuckShoot;

/// <summary>Sends the next duck of the pool off every three seconds or so, from a spawn point that differs from the one before.</summary>
public sealed class DuckSpawner : MonoBehaviour
{
    internal List<Transform> _spawnPoints = new();
    internal List<DuckBehaviour> _ducks = new();
    [NonSerialized] private readonly List<Transform> _temp = new();
    [NonSerialized] private readonly Queue<DuckBehaviour> _ducksList = new();
    internal float _duckSpawnFrequency = 3f;
    [NonSerialized] private Transform? _currentSpawnPoint;
    [NonSerialized] private DuckBehaviour? _lastSpawnedDuck;
    [NonSerialized] private TweenWrapper? spawnDuckTween;
    [NonSerialized] private readonly Transform[] _exclude = new Transform[1];
    [NonSerialized] private Action? _spawn;

    public Transform? CurrentSpawnPoint => _currentSpawnPoint;
    public DuckBehaviour? LastSpawnedDuck => _lastSpawnedDuck;
    public IReadOnlyList<DuckBehaviour> Ducks => _ducks;

    /// <summary>Queues the pool and sends the first duck.</summary>
    public void Initialize()
    {
        _ducksList.Clear();
        foreach (DuckBehaviour duck in _ducks) _ducksList.Enqueue(duck);
        SpawnDucks();
    }

    /// <summary>The next duck sets off; the one after follows in 3 ± 0.2 s.</summary>
    public void SpawnDucks()
    {
        _exclude[0] = _currentSpawnPoint!;
        _currentSpawnPoint = _spawnPoints.PickRandomNoRepeat(_temp, _exclude);
        DuckBehaviour duck = _ducksList.Dequeue();
        duck.Show();
        duck.SpawnDuck(_currentSpawnPoint.position);
        _ducksList.Enqueue(duck);
        _lastSpawnedDuck = duck;
        TweenHandle next = Tween.DelayedCall(gameObject, _duckSpawnFrequency + Random.Range(-0.2f, 0.2f), _spawn ??= SpawnDucks);
        if (spawnDuckTween == null) spawnDuckTween = next.GetWrapped(gameObject);
        else spawnDuckTween.Wrap(next, gameObject);
    }

    /// <summary>No more ducks (the level is won).</summary>
    public void StopSpawning() => spawnDuckTween.CancelIfAny();
}

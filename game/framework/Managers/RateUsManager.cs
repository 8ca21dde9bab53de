using com.movarta.sdk;
using Engine;

namespace Managers;

/// <summary>Asks the store for a review after every completed level (won or lost) from the configured level number on.</summary>
public sealed class RateUsManager : MonoBehaviour
{
    [NonSerialized] private readonly Action<bool> _onLevelSessionCompleted;

    public RateUsManager() => _onLevelSessionCompleted = OnLevelSessionCompleted;

    public void Initialize() => LevelManager.LevelSessionCompleted += _onLevelSessionCompleted;

    public void OnLevelSessionCompleted(bool isSuccessful)
    {
        if (LevelManager.Session is not { } s || LevelManager.Instance?.CurrentLevelData == null) return;
        if (s.CurrentLevelIndex + 1 >= GameConfig.ShowRateUsAfterLevel) MovartaSDK.ShowRateUs();
    }
}

using Engine;

namespace Managers.Data;

/// <summary>The game's stored progress: every setter writes its value to the preference store at once.</summary>
public sealed class GameData
{
    public const string LEVELKEY = "__FISHLEVELSAVEKEY__";
    public const string SCOREKEY = "__SCORESAVEKEY__";
    public const string VIBRATIONKEY = "__VIBRATIONKEY__";
    public const string REWARDEDKEYKEY = "__REWARDEDKEYKEY__";

    private int _score;
    private int _currentLevel;
    private int _currentKeyCount;
    private bool _vibration = true;

    /// <summary>The money balance.</summary>
    public int Score
    {
        get => _score;
        set { _score = value; PlayerPrefs.SetInt(SCOREKEY, value); }
    }

    /// <summary>The next level number, 0-based, never wrapped.</summary>
    public int CurrentLevel
    {
        get => _currentLevel;
        set { _currentLevel = value; PlayerPrefs.SetInt(LEVELKEY, value); }
    }

    /// <summary>Keys collected toward the chest room.</summary>
    public int CurrentKeyCount
    {
        get => _currentKeyCount;
        set { _currentKeyCount = value; PlayerPrefs.SetInt(REWARDEDKEYKEY, value); }
    }

    /// <summary>The haptics switch.</summary>
    public bool Vibration
    {
        get => _vibration;
        set { _vibration = value; PlayerPrefs.SetInt(VIBRATIONKEY, value ? 1 : 0); }
    }

    /// <summary>
    /// Reads the four values with their defaults. A level number below 0 (an edited file) cannot address a
    /// level, and the money balance never goes below 0: either is read as 0, with a warning.
    /// </summary>
    public void LoadFromStorage()
    {
        _currentLevel = PlayerPrefs.GetInt(LEVELKEY, 0);
        if (_currentLevel < 0)
        {
            Debug.LogWarning($"the stored level number {_currentLevel} is below 0; starting from level 1");
            _currentLevel = 0;
        }
        _score = PlayerPrefs.GetInt(SCOREKEY, 0);
        if (_score < 0)
        {
            Debug.LogWarning($"the stored money balance {_score} is below 0; it is read and stored as 0");
            Score = 0;
        }
        _currentKeyCount = PlayerPrefs.GetInt(REWARDEDKEYKEY, 0);
        _vibration = PlayerPrefs.GetInt(VIBRATIONKEY, 1) != 0;
    }
}

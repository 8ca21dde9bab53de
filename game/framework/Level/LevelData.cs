using GameMechBehaviours.Level.Enums;
using static Managers.MiniGameSystemManager;

namespace GameMechBehaviours.Level;

/// <summary>One level record: a level id, the mini-game kind that plays it and the kind's variant (mini-game level index).</summary>
[Serializable]
public sealed class LevelData
{
    internal readonly string _levelName = "";
    internal readonly LevelIDs _levelID;
    internal readonly MiniGameTypes _miniGameType;
    internal readonly int _miniGameLevelIndex;

    public LevelData() { }

    public LevelData(LevelIDs levelID, MiniGameTypes miniGameType, int miniGameLevelIndex, string? levelName = null)
    {
        _levelID = levelID;
        _miniGameType = miniGameType;
        _miniGameLevelIndex = miniGameLevelIndex;
        _levelName = levelName ?? $"{miniGameType} {levelID}";
    }

    /// <summary>A label for people; the player never sees it.</summary>
    public string LevelName => _levelName;
    public LevelIDs LevelID => _levelID;
    public MiniGameTypes MiniGameType => _miniGameType;
    public int MiniGameLevel => _miniGameLevelIndex;

    public override string ToString() => $"{_levelID}: {_miniGameType} #{_miniGameLevelIndex}";
}

using GameMechBehaviours.Level.Enums;
using static Managers.MiniGameSystemManager;

namespace GameMechBehaviours.Level;

/// <summary>
/// How a level reaches a meta game. <see cref="MiniGameTypes"/> has no member for the merge board or the wheel of
/// fortune; they are hosted like mini-games under kind values of their own past the letters' kinds: the merge board
/// is 24 (the free letter Y's position), the wheel 25 (a value with no letter). The letter Y, which no kind uses,
/// carries their level ids: "Ya" to "Ym" are merge-board levels and "Yn" to "Yz" wheel levels, each record pairing
/// its id with its meta kind (the index is not used). So the default level order, which has no id of Y, plays no
/// meta game, a remote "LevelOrder" places them where it names those ids, and since the host takes the first
/// template whose kind equals the level's, a meta template can only play a Y level and an ordinary one never does.
/// </summary>
public static class MetaGameKinds
{
    /// <summary>The game letter of the meta games' level ids.</summary>
    public const string Letter = "Y";

    /// <summary>The merge board's kind.</summary>
    public const MiniGameTypes MergeGems = (MiniGameTypes)24;

    /// <summary>The wheel of fortune's kind.</summary>
    public const MiniGameTypes Wheel = (MiniGameTypes)25;

    /// <summary>The first wheel level id: the ids of Y before it are the merge board's.</summary>
    public const LevelIDs FirstWheelId = LevelIDs.Yn;

    public static bool IsMeta(MiniGameTypes kind) => kind is MergeGems or Wheel;

    /// <summary>A level id of the meta games' letter.</summary>
    public static bool IsMetaId(LevelIDs id) => (int)id / 100 == (int)LevelIDs.Ya / 100;

    /// <summary>The meta kind that plays a meta level id.</summary>
    public static MiniGameTypes KindOf(LevelIDs id) => id >= FirstWheelId ? Wheel : MergeGems;

    /// <summary>A kind's name as the command line and the logs give it ("MergeGems", "Wheel", "WaterBall").</summary>
    public static string NameOf(MiniGameTypes kind) => kind switch
    {
        MergeGems => nameof(MergeGems),
        Wheel => nameof(Wheel),
        _ => kind.ToString(),
    };

    /// <summary>The level records of a meta kind: one per id of its half of the letter Y, in id order, each playing index 0.</summary>
    public static IReadOnlyList<LevelData> Records(MiniGameTypes kind)
    {
        if (!IsMeta(kind)) throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a meta game's kind");
        var records = new List<LevelData>(LevelVariants.IdsPerLetter / 2);
        for (var id = LevelIDs.Ya; id <= LevelIDs.Yz; id++)
            if (KindOf(id) == kind) records.Add(new LevelData(id, kind, 0, $"{NameOf(kind)} {id}"));
        return records.AsReadOnly();
    }
}

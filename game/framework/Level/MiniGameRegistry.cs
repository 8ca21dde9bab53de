using Engine;
using GameMechBehaviours.Level.Enums;
using GameMechBehaviours.MiniGames;
using static Managers.MiniGameSystemManager;

namespace GameMechBehaviours.Level;

/// <summary>
/// What a mini-game folder gives the framework: its kind, the builder of its template (the inactive object
/// tree with its <see cref="MiniGameManager"/> on the root) and its level variants. Its level records follow
/// from the variants: one per level id of the kind's letter that the variants accept (<see cref="LevelVariants.Records"/>).
/// </summary>
public sealed record MiniGameEntry(MiniGameTypes Type, Func<GameObject> BuildTemplate, LevelVariants Variants)
{
    /// <summary>
    /// The kind's level records, in id order: those of its variants, or for a meta game (<see cref="MetaGameKinds"/>)
    /// the ids of its half of the letter Y.
    /// </summary>
    public IReadOnlyList<LevelData> Levels { get; init; } = MetaGameKinds.IsMeta(Type) ? MetaGameKinds.Records(Type) : Variants.Records(Type);

    /// <summary>The kind's name ("WaterBall", "MergeGems"): what <c>--minigame</c> takes.</summary>
    public string Name => MetaGameKinds.NameOf(Type);

    /// <summary>The first level id that plays <paramref name="variant"/>.</summary>
    public LevelIDs IdOf(int variant)
    {
        foreach (LevelData record in Levels)
            if (record.MiniGameLevel == variant) return record.LevelID;
        throw new ArgumentOutOfRangeException(nameof(variant), variant, $"{Name} has no level of that variant");
    }
}

/// <summary>The mini-games the game plays. A new mini-game adds its one line to <see cref="Entries"/>.</summary>
public static class MiniGameRegistry
{
    /// <summary>Every playable mini-game, one line each.</summary>
    public static IReadOnlyList<MiniGameEntry> Entries { get; } =
    [
        GameMechBehaviours.MiniGames.WaterBall.WaterBallTemplate.Entry,
        GameMechBehaviours.MiniGames.HitTheBalloon.HitTheBalloonTemplate.Entry,
        GameMechBehaviours.MiniGames.WaterTank.WaterTankTemplate.Entry,
        GameMechBehaviours.MiniGames.CannonShotTemplate.Entry,
        GameMechBehaviours.MiniGames.SlipNSlide.SlipNSlideTemplate.Entry,
        GameMechBehaviours.MiniGames.MiniGame_ThrowBallToBucket.ThrowBeachBallTemplate.Entry,
        GameMechBehaviours.MiniGames.DuckShoot.DuckShootTemplate.Entry,
        global::SortingSeaShellsTemplate.Entry,
        global::RingStackTemplate.Entry,
        GameMechBehaviours.MiniGames.MiniGame_HolidayCommuters.HolidayCommutersTemplate.Entry,
        GameMechBehaviours.MiniGames.MiniGame_JumpPillow.JumpPillowTemplate.Entry,
        GameMechBehaviours.MiniGames.MiniGame_SunBedSorting.SunBedSortingTemplate.Entry,
        GameMechBehaviours.MiniGames.MiniGame_SaveTheGirl.SaveTheGirlTemplate.Entry,
        GameMechBehaviours.MiniGames.MiniGame_GarbageBag.GarbageBagTemplate.Entry,
        global::CleanTheMessTemplate.Entry,
        GameMechBehaviours.MetaMiniGames.MergeGems.MergeGemsTemplate.Entry,
        GameMechBehaviours.MetaMiniGames.WheelOfFortune.WheelTemplate.Entry,
        GameMechBehaviours.MiniGames.CleanTheBeach.CleanTheBeachTemplate.Entry,
        GameMechBehaviours.MiniGames.Toma.TomaTemplate.Entry,
        GameMechBehaviours.MiniGames.ChickenFight.ChickenFightTemplate.Entry,
        global::BananaRaceTemplate.Entry,
        GameMechBehaviours.MiniGames.MiniGame_FindThePearl.FindThePearlTemplate.Entry,
        GameMechBehaviours.MiniGames.MiniGame_Suitcase.FitInTheSuitcaseTemplate.Entry,
        GameMechBehaviours.MiniGames.CrossRoad.CrossySharksTemplate.Entry,
        GameMechBehaviours.MiniGames.MiniGame_FlyBoardRiver.FlyBoardRiverTemplate.Entry,
        GameMechBehaviours.MiniGames.MiniGame_LetThemShower.LetThemShowerTemplate.Entry,
    ];

    /// <summary>The entry of a kind, or none when that kind is not playable yet.</summary>
    public static MiniGameEntry? Find(IReadOnlyList<MiniGameEntry> entries, MiniGameTypes type)
    {
        foreach (MiniGameEntry e in entries)
            if (e.Type == type) return e;
        return null;
    }

    /// <summary>The entry of a kind by its name ("MergeGems"), or none.</summary>
    public static MiniGameEntry? Find(IReadOnlyList<MiniGameEntry> entries, string name)
    {
        foreach (MiniGameEntry e in entries)
            if (e.Name == name) return e;
        return null;
    }

    /// <summary>
    /// The level records of all entries, in entry order (the level manager's editor list). A record that would
    /// let a meta template play an ordinary kind's level or the other way round (a meta kind on an id of another
    /// letter than Y, an ordinary kind on an id of Y) is a configuration error: it is left out, with an error.
    /// </summary>
    public static List<LevelData> LevelRecords(IReadOnlyList<MiniGameEntry> entries)
    {
        var all = new List<LevelData>();
        foreach (MiniGameEntry e in entries)
            foreach (LevelData record in e.Levels)
            {
                if (MetaGameKinds.IsMeta(record.MiniGameType) != MetaGameKinds.IsMetaId(record.LevelID))
                {
                    Debug.LogError($"the level record {record.LevelID} names {MetaGameKinds.NameOf(record.MiniGameType)}, but the ids of the letter "
                        + $"{MetaGameKinds.Letter} and only they are meta-game levels; the record is left out");
                    continue;
                }
                all.Add(record);
            }
        return all;
    }

    /// <summary>
    /// Builds a template and parks it, inactive, under <paramref name="parent"/>. A template that is not of
    /// its entry's kind, or has no mini-game manager on its root, is a configuration error: none is returned.
    /// </summary>
    public static MiniGameManager? BuildTemplate(MiniGameEntry entry, Transform? parent)
    {
        GameObject root = entry.BuildTemplate();
        if (root.activeSelf)
        {
            Debug.LogError($"the template of {entry.Type} was built active; templates are kept inactive");
            root.SetActive(false);
        }
        if (parent != null) root.transform.SetParent(parent, true);
        MiniGameManager? manager = root.GetComponent<MiniGameManager>();
        if (manager == null || manager.GameType != entry.Type)
        {
            Debug.LogError($"the template of {entry.Type} has no mini-game manager of that kind on its root");
            SceneObject.Destroy(root);
            return null;
        }
        return manager;
    }
}
